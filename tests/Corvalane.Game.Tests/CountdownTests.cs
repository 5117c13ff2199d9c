/*
 * Checks the level countdown: its display, its tick sound, and what happens when it runs out.
 * Short CountdownSeconds values bring the expiry within half a second of game time, and the tests
 * wait for LevelFailedCheck to see it. BusCollideWithCutScene picks the path: unset, the level
 * fails in the same frame; set, the zombie bus scene plays and the failure follows ten game
 * seconds later.
 */
using Corvalane.Game.Core;

namespace Corvalane.Game.Tests;

public sealed class CountdownTests
{
    [Fact]
    public void Display_shows_the_nearest_whole_second()
    {
        var t = TestLevel.Start(level: 3, options: new LevelOptions(CountdownSeconds: 30));
        Assert.Equal("30", t.TimeShown);
        // After 0.45 s 29.55 s remain, shown as 30; another 0.1 s leaves 29.45, shown as 29.
        t.WaitGame(0.45);
        Assert.Equal("30", t.TimeShown);
        t.WaitGame(0.1);
        Assert.Equal("29", t.TimeShown);
        Assert.Equal(30, t.Countdown.StartTime);
        Assert.False(t.Game.TimerStopCheck);

        // Every frame writes the time, within a second as well: a text put there by anything else lasts one frame.
        t.Countdown.TimeValue!.Text = "Go!";
        t.Frames(1);
        Assert.Equal("29", t.TimeShown);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Last_ten_seconds_start_the_tick_a_quarter_second_in_when_sound_is_on(int sound, bool ticks)
    {
        // Eight seconds lie inside the last ten from the first frame, so the tick is due without a
        // long wait.
        var t = TestLevel.Start(level: 3, options: new LevelOptions(CountdownSeconds: 8),
            before: t => t.Store.SetInt(StoredKeys.Sound, sound));
        var tick = t.Game.TimerSound!;
        Assert.True(t.Game.TimerStopCheck);
        Assert.False(t.Countdown.isOneTime);

        // The checks at 0.2 s and 0.3 s bracket the quarter second; the one 3 s later shows that
        // the tick is not started again.
        t.WaitGame(0.2);
        Assert.Equal(0, tick.PlayCount);
        t.WaitGame(0.1);
        Assert.Equal(ticks ? 1 : 0, tick.PlayCount);
        t.WaitGame(3);
        Assert.Equal(ticks ? 1 : 0, tick.PlayCount);
    }

    [Fact]
    public void Expiry_before_the_stop_fails_the_level_in_the_same_frame_once()
    {
        var t = TestLevel.Start(level: 3, options: new LevelOptions(CountdownSeconds: 0.5f));
        t.Until(() => t.Countdown.LevelFailedCheck, "the countdown expired");

        Assert.True(t.Game.isGameOver);
        // The time left ends at exactly 0, not at the small negative rest of the last frame.
        Assert.Equal(0, t.Countdown.currentTimeLeft);
        Assert.Equal("0", t.TimeShown);
        Assert.False(t.Game.BusCutScene!.ActiveSelf);
        Assert.Equal(0, t.Log.Count("Time Delay Level Failed Called"));

        t.Until(() => t.Game.GameOver!.ActiveSelf, "the failure panel");
        // Time is let run again by hand so that a repeated failure would have 5 s to show up as a
        // second event.
        t.Game.TimeScale(false);
        t.WaitGame(5);
        // The event number is the level index plus one, so level 3 reports 4.
        Assert.Equal(1, t.Analytics.Events.Count(e => e == "design LevelFail:levelNumber:4"));
    }

    // After the stop the zombies take the bus first, and the level fails ten game seconds later; a pause in
    // between holds the failure.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Expiry_after_the_stop_plays_the_zombie_bus_scene_then_fails_ten_game_seconds_later(int level)
    {
        var t = TestLevel.Start(level, options: new LevelOptions(CountdownSeconds: 0.5f));
        var g = t.Game;
        g.BusCollideWithCutScene = true;
        // Gives the expiry a sound to stop, which the IsPlaying check below relies on.
        g.TimerSound!.Play();
        t.Until(() => t.Countdown.LevelFailedCheck, "the countdown expired");
        var expired = t.Now;

        Assert.True(g.BusCutScene!.ActiveSelf);
        Assert.Equal(1, t.Log.Count("Time Delay Level Failed Called"));
        Assert.False(g.TimerSound.IsPlaying);
        Assert.False(g.WayPointSound!.Enabled);
        Assert.All(new[] { g.VhcCanvas!, g.TimerUI!, g.PauseButton!, g.ResetButton! }, o => Assert.False(o.ActiveSelf));
        Assert.True(g.Timer!.ActiveSelf);
        // Level 0 leaves these zombies off, which is why the rows include it beside a later level.
        Assert.Equal(level != 0, g.LevelFailedZombiesScenario1!.ActiveSelf);
        Assert.False(g.isGameOver);

        t.WaitGame(5);
        g.TimeScale(true);
        // Twenty real seconds pass with game time frozen; a delay counted in real time would fail
        // the level here.
        t.WaitReal(20);
        Assert.False(g.isGameOver);
        g.TimeScale(false);
        t.Until(() => g.isGameOver, "the delayed failure");
        Assert.Equal(10, t.Now - expired, 0.02);
        t.AssertNoFaults();
    }

    [Fact]
    public void After_a_continue_a_second_expiry_fails_the_level_again_without_a_second_tick()
    {
        var t = TestLevel.Start(level: 3, options: new LevelOptions(CountdownSeconds: 0.5f));
        t.Until(() => t.Countdown.LevelFailedCheck, "the countdown expired");
        var g = t.Game;
        // Stands in for the outcome and the continue: only the countdown's side is looked at here.
        g.StopSequence("TimeDelay");
        g.isGameOver = false;

        t.Countdown.currentTimeLeft = 150;
        // The flag is still set from the first expiry, and the Until below would be met at once if
        // it stayed so.
        t.Countdown.LevelFailedCheck = false;
        t.WaitGame(1);
        Assert.Equal("149", t.TimeShown);
        Assert.False(g.isGameOver);

        t.Countdown.currentTimeLeft = 0.5f;
        t.Until(() => t.Countdown.LevelFailedCheck, "the second expiry");
        Assert.True(g.isGameOver);
        // The single play belongs to the first run, a quarter second in; the second run through
        // the last seconds adds none.
        Assert.Equal(1, g.TimerSound!.PlayCount);
    }
}
