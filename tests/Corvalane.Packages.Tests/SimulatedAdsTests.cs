/*
 * Checks the simulated adverts by moving their clock by hand. A Rig joins a capturing log, a fake
 * network and the SimulatedAds under test, and counts what the two callbacks of a rewarded video
 * report. Loading, retrying and playing go forward with the seconds passed to Advance, so no test
 * waits for real time. Tests that need a loaded advert call Started first, which initialises and
 * then lets 1.1 s pass.
 */
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Packages.Ads;

namespace Corvalane.Packages.Tests;

public class SimulatedAdsTests
{
    private sealed class Rig
    {
        public readonly PlatformLog Log = new() { Capturing = true };
        public readonly FakeNetwork Network = new();
        public readonly SimulatedAds Ads;
        public int Earned, Failed;

        public Rig(AdSettings? settings = null) => Ads = new SimulatedAds(Log, Network, settings);

        public void Started()
        {
            Ads.Initialize();
            Ads.Advance(1.1);
        }

        public void Video() => Ads.ShowRewarded(() => Earned++, () => Failed++);
    }

    [Fact]
    public void StartingTwiceDoesNothingAndOfflineItTriesAgainEveryFiveRealSeconds()
    {
        var rig = new Rig();
        rig.Network.Reachability = Reachability.NotReachable;
        rig.Ads.Initialize();
        rig.Ads.Initialize();
        const string retry = "Ads: no network, trying again in 5 s";
        // Attempts fall at 0, 5 and 10 s. The clock reads 4.9 here, then 5.1 after the second
        // attempt; the network returns at 5.1 but is not noticed at 9.1, only by the attempt
        // before 10.1.
        rig.Ads.Advance(4.9);
        Assert.Equal(1, rig.Log.Count(retry));
        rig.Ads.Advance(0.2);
        Assert.Equal(2, rig.Log.Count(retry));
        rig.Network.Reachability = Reachability.ViaLocalNetwork;
        rig.Ads.Advance(4.0);
        Assert.False(rig.Ads.Initialized);
        rig.Ads.Advance(1.0);
        Assert.True(rig.Ads.Initialized);
        rig.Ads.Initialize();
        Assert.Equal(1, rig.Log.Count("Ads: initialised (simulated adverts, no advertiser)"));
    }

    [Fact]
    public void TheBannerShowsOnceStartedAndLoadedAndWhileAskedFor()
    {
        var rig = new Rig();
        rig.Ads.ShowBanner();
        Assert.False(rig.Ads.BannerVisible);
        rig.Ads.Initialize();
        rig.Ads.Advance(0.5);
        Assert.False(rig.Ads.BannerVisible);
        rig.Ads.Advance(0.6);
        Assert.True(rig.Ads.BannerVisible);
        rig.Ads.HideBanner();
        Assert.False(rig.Ads.BannerVisible);
    }

    [Fact]
    public void AnInterstitialShowsAtOnceWhenLoadedOtherwiseItLoadsAndShowsNothing()
    {
        var rig = new Rig();
        rig.Started();
        rig.Ads.ShowInterstitial();
        Assert.Equal(AdScreen.Interstitial, rig.Ads.Screen);
        rig.Ads.Close();
        // The closed advert is spent, so this request finds none loaded; 1.1 s later another is
        // ready.
        rig.Ads.ShowInterstitial();
        Assert.Equal(AdScreen.None, rig.Ads.Screen);
        rig.Ads.Advance(1.1);
        rig.Ads.ShowInterstitial();
        Assert.Equal(AdScreen.Interstitial, rig.Ads.Screen);
    }

    // settings, seconds watched before the close control (null: never closed), earned, failed
    public static TheoryData<string, double?, int, int> Videos => new()
    {
        { "fill", null, 1, 0 },
        { "fill", 2.0, 0, 0 },
        { "nofill", null, 0, 1 },
        { "fail", null, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void ARewardedVideoRunsSuccessOnlyWhenWatchedToTheEnd(string settings, double? closeAfter, int earned, int failed)
    {
        var rig = new Rig(AdSettings.Parse(settings));
        rig.Started();
        rig.Video();
        if (closeAfter is { } t)
        {
            rig.Ads.Advance(t);
            rig.Ads.Close();
        }
        // 400 frames are about 6.7 s, longer than the video of about 5 s, so a callback arriving
        // late after Close would be counted too.
        for (var i = 0; i < 400; i++)
            rig.Ads.Advance(1 / 60.0);
        Assert.Equal((earned, failed), (rig.Earned, rig.Failed));
        Assert.Equal(AdScreen.None, rig.Ads.Screen);
    }

    [Fact]
    public void WithNoVideoReadyTheFailureRunsInsideTheRequest()
    {
        var rig = new Rig();
        rig.Video();
        Assert.Equal(1, rig.Failed);
        rig.Started();
        rig.Video();
        Assert.Equal(0, rig.Earned);
        // A request made while a video is playing fails at once, but the first video goes on and
        // still earns its reward between 4.9 and 5.1 s.
        rig.Video();
        Assert.Equal(2, rig.Failed);
        rig.Ads.Advance(4.9);
        Assert.Equal(0, rig.Earned);
        rig.Ads.Advance(0.2);
        Assert.Equal(1, rig.Earned);
    }
}
