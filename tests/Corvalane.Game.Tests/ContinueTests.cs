/*
 * Checks the offer on the failure panel to watch a video and play on. Each test fails a level,
 * sets how the ad or the network will answer, clicks the reward button and then steps real or game
 * time. The two clocks matter: the panel freezes game time, so WaitReal moves on what must work
 * while frozen, and WaitGame what waits for play to resume.
 */
using Corvalane.Engine.Platform;
using Corvalane.Game.Core;

namespace Corvalane.Game.Tests;

public sealed class ContinueTests
{
    [Fact]
    public void Reward_button_locks_for_two_real_seconds_while_the_level_is_frozen()
    {
        var t = TestLevel.Start(level: 3);
        t.Ads.Rewarded = RewardedOutcome.Close;
        t.FailAndShowPanel();

        Assert.True(t.RewardButton.Click());
        Assert.False(t.RewardButton.Interactable);
        // The lock is tested on both sides of its two seconds: 1.5 s is still locked, and 0.55 s
        // more makes 2.05 s, when it is open.
        t.WaitReal(1.5);
        Assert.False(t.RewardButton.Click());
        Assert.Equal(1, t.Ads.RewardedRequests);
        t.WaitReal(0.55);
        Assert.True(t.RewardButton.Interactable);
        // Game time is still stopped, so the lock cannot have been counted in game seconds.
        Assert.Equal(0, t.Clock.GameTimeScale);

        // The video was closed early: nothing changed, and the offer can be taken again.
        Assert.True(t.Game.GameOver!.ActiveSelf);
        Assert.True(t.RewardButton.Click());
        Assert.Equal(2, t.Ads.RewardedRequests);
    }

    [Fact]
    public void Without_network_the_notice_stays_while_frozen_and_goes_a_game_second_after_time_runs()
    {
        var t = TestLevel.Start(level: 3);
        t.FailAndShowPanel();
        t.Network.Reachability = Reachability.NotReachable;
        t.Analytics.Events.Clear();

        t.RewardButton.Click();
        Assert.True(t.Game.NoInternetConnection!.ActiveSelf);
        // With no network the click stops at the notice: no video is requested and no event is
        // sent.
        Assert.Equal(0, t.Ads.RewardedRequests);
        Assert.Empty(t.Analytics.Events);
        t.WaitReal(3);
        Assert.True(t.Game.NoInternetConnection.ActiveSelf);

        // Passing false lets game time run again. The notice then lasts one game second: still up
        // after 0.95 s, gone after 1.05 s.
        t.Game.TimeScale(false);
        t.WaitGame(0.95);
        Assert.True(t.Game.NoInternetConnection.ActiveSelf);
        t.WaitGame(0.1);
        Assert.False(t.Game.NoInternetConnection.ActiveSelf);
    }

    // The time-out came after the stop, so the zombie attack scene is up when the reward arrives.
    [Fact]
    public void Earned_reward_gives_the_bus_back_with_150_seconds_and_the_next_expiry_fails_the_same_way()
    {
        // Music is switched off so that the resume can be seen to respect the switches: the music
        // stays muted while the effects come back.
        var t = TestLevel.Start(level: 3, vehicle: 3, options: new LevelOptions(CountdownSeconds: 1), before: t =>
            t.Store.SetInt(StoredKeys.Music, 1));
        var g = t.Game;
        // Set by hand to make the time-out take the path through the zombie attack scene without
        // driving to the stop.
        g.BusCollideWithCutScene = true;
        t.Until(() => t.Countdown.LevelFailedCheck, "the countdown expired");
        // Shown by hand so that there is something for the reward to hide again.
        g.LayingBusDriver!.Activate();
        t.Until(() => g.GameOver!.ActiveSelf, "the failure panel");
        Assert.True(g.CutSceneZombieBitting!.ActiveInHierarchy);
        Assert.False(t.Control(3).ControlEnabled);
        // Also drops the first failure's events, so the one LevelFail counted at the end belongs
        // to the second failure. The log is not cleared, which is why its line is counted twice
        // there.
        t.Analytics.Events.Clear();

        t.RewardButton.Click();
        t.Until(() => !g.GameOver!.ActiveSelf, "play resumed");

        Assert.Equal(["design Gameplay:RewardGiven On LevelFailed:1"], t.Analytics.Events);
        Assert.Equal(1, t.Clock.GameTimeScale);
        Assert.False(g.CutSceneZombieBitting.ActiveSelf);
        Assert.False(g.LayingBusDriver.ActiveSelf);
        Assert.All(new[] { g.VhcCanvas!, g.Timer!, g.TimerUI!, g.PauseButton!, g.ResetButton! }, o => Assert.True(o.ActiveSelf));
        Assert.Equal(150, t.Countdown.currentTimeLeft);
        Assert.False(t.Countdown.LevelFailedCheck);
        Assert.True(t.Control(3).ControlEnabled);
        Assert.False(g.TimerSound!.IsPlaying);
        Assert.False(t.Listener.Paused);
        Assert.Equal(1, t.Listener.MasterVolume);
        Assert.False(g.ZombieInBus!.Mute);
        Assert.True(g.GamePlaySound!.Mute);

        t.WaitGame(1);
        Assert.Equal("149", t.TimeShown);

        // Time runs out again: the cut-scene path again, and a second failure.
        t.Countdown.currentTimeLeft = 0.5f;
        t.Until(() => t.Countdown.LevelFailedCheck, "the countdown expired again");
        Assert.Equal(2, t.Log.Count("Time Delay Level Failed Called"));
        t.Until(() => g.GameOver!.ActiveSelf, "the failure panel again");
        // The level started as 3 is reported as 4.
        Assert.Equal(1, t.Analytics.Events.Count(e => e == "design LevelFail:levelNumber:4"));
        t.AssertNoFaults();
    }

    // No video ready (the failure comes at once, inside the request) or a video that fails to show.
    [Theory]
    [InlineData(RewardedOutcome.NoFill)]
    [InlineData(RewardedOutcome.Fail)]
    public void Without_a_video_the_notice_shows_and_time_runs_behind_the_panel(RewardedOutcome outcome)
    {
        var t = TestLevel.Start(level: 3);
        t.Ads.Rewarded = outcome;
        t.FailAndShowPanel();
        t.Analytics.Events.Clear();

        t.RewardButton.Click();
        t.Until(() => t.Game.NoAdAvailable!.ActiveSelf, "the no-video notice");
        // Gives the notice 120 frames in which it might wrongly go away, with game time running.
        t.Frames(120);

        Assert.Equal(1, t.Log.Count("FailedReward inside"));
        Assert.Equal(["design Gameplay:RewardFailed:1"], t.Analytics.Events);
        Assert.False(t.Game.Input!.ActiveSelf);
        Assert.Equal(1, t.Clock.GameTimeScale);
        Assert.True(t.Game.GameOver!.ActiveSelf);
        Assert.True(t.Game.NoAdAvailable!.ActiveSelf);
    }

    // A video answer that arrives after the level was left must not touch the scene the player is in now.
    [Theory]
    [InlineData(RewardedOutcome.Earn)]
    [InlineData(RewardedOutcome.Fail)]
    public void A_late_video_answer_leaves_the_next_scene_alone(RewardedOutcome outcome)
    {
        var t = TestLevel.Start(level: 3);
        t.Ads.Rewarded = outcome;
        t.FailAndShowPanel();

        t.RewardButton.Click();
        t.Runtime.LoadScene("MainMenu");
        // Lets the scene change take place before the clock is set, so that the new scene is the
        // one being watched.
        t.Frames(2);
        // A stopped clock serves as the marker: both an earned reward and a failed video set the
        // scale to 1 when handled in the level, so an answer that still acted would show here.
        t.Clock.GameTimeScale = 0;
        // Real time, since the game clock is stopped and the answer must still have its chance to
        // arrive.
        t.WaitReal(4);

        Assert.Equal(0, t.Clock.GameTimeScale);
        Assert.Equal(0, t.Log.Count("FailedReward inside"));
        t.AssertNoFaults();
    }
}
