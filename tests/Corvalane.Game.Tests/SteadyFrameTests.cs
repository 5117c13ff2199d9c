using System.Globalization;

namespace Corvalane.Game.Tests;

[Collection(SteadyAllocation.Name)]
public sealed class SteadyFrameTests
{
    // A level in play allocates nothing per frame: the fade running, the countdown in its last ten seconds with
    // its display changing every second, and the last-level check of level 9 swapping its buttons.
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void Steady_play_allocates_nothing_per_frame(int level)
    {
        var t = TestLevel.Start(level, options: new LevelOptions(CountdownSeconds: 9.8f));
        t.Frames(30);
        t.Game.FadeSetup();
        t.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(t.Game.FadeCheck || t.Game.FadeCanvasGroup!.Opacity == 0);
        Assert.True(t.Countdown.currentTimeLeft < 5);
        Assert.True(t.Game.TimerStopCheck);
        Assert.Equal(0, allocated);
    }

    // The display is the time written with the "0" format (nearest whole second, halves away from zero).
    [Theory]
    [InlineData(29.5f)]
    [InlineData(29.49f)]
    [InlineData(2.5f)]
    [InlineData(10.51f)]
    [InlineData(0.5f)]
    [InlineData(999.6f)]
    [InlineData(1234.4f)]
    public void Display_matches_the_whole_number_format(float left)
    {
        var t = TestLevel.Start(level: 3);
        t.Game.TimeScale(true);
        t.Countdown.currentTimeLeft = left;
        t.Frames(1);
        Assert.Equal(left.ToString("0", CultureInfo.InvariantCulture), t.TimeShown);
    }
}
