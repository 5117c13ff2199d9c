using Corvalane.Engine;
using Corvalane.Packages.Platform;

namespace Corvalane.Packages.Tests;

public class StandInTests
{
    [Fact]
    public void TheRatingPromptShowsItselfOnceFromTheThirdQualifyingEvent()
    {
        var log = new PlatformLog { Capturing = true };
        var prompt = new LoggedRatingPrompt(log);
        for (var i = 0; i < 5; i++)
        {
            prompt.CountEvent();
            prompt.ShowIfDue();
            // The third event has i = 2, so Shown turns true there and stays true.
            Assert.Equal(i >= 2, prompt.Shown);
        }
        Assert.Single(log.Lines);
        Assert.True(prompt.DialogOpen);
        prompt.Answer(rate: false);
        // The dialog is already closed by the first answer, so this one must log nothing.
        prompt.Answer(rate: true);
        Assert.False(prompt.DialogOpen);
        Assert.Equal(["Rating prompt: shown", "Rating prompt: later"], log.Lines);
    }

    [Fact]
    public void OfflineOverridesTheMachine() =>
        Assert.Equal(Engine.Platform.Reachability.NotReachable, new MachineNetwork { Offline = true }.Reachability);
}
