using Corvalane.Engine;
using Corvalane.Packages.Platform;

namespace Corvalane.Packages.Tests;

public class StandInTests
{
    [Fact]
    public void ARewardedVideoEarnsItsRewardOnlyOnceItHasPlayedAndOneAtATime()
    {
        var log = new PlatformLog { Capturing = true };
        var ads = new SimulatedAds(log);
        int earned = 0, failed = 0;
        ads.ShowRewarded(() => earned++, () => failed++);
        ads.ShowRewarded(() => earned++, () => failed++);
        Assert.Equal(1, failed);
        ads.Advance(2.9);
        Assert.Equal(0, earned);
        ads.Advance(0.2);
        ads.Advance(5);
        Assert.Equal(1, earned);
        Assert.Equal(["Ads: rewarded video started", "Ads: rewarded video already playing", "Ads: rewarded video earned"], log.Lines);
    }

    [Fact]
    public void TheRatingPromptShowsItselfOnceFromTheThirdQualifyingEvent()
    {
        var log = new PlatformLog { Capturing = true };
        var prompt = new LoggedRatingPrompt(log);
        for (var i = 0; i < 5; i++)
        {
            prompt.CountEvent();
            prompt.ShowIfDue();
            Assert.Equal(i >= 2, prompt.Shown);
        }
        Assert.Single(log.Lines);
    }

    [Fact]
    public void OfflineOverridesTheMachine() =>
        Assert.Equal(Engine.Platform.Reachability.NotReachable, new MachineNetwork { Offline = true }.Reachability);
}
