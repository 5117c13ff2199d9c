/*
 * Checks what a level does once it is reported failed or completed: the delayed panel, the stored
 * coins and progress, the recorded analytics, adverts and vibration, and the ways out through the
 * panel buttons. Each test starts its own TestLevel, which loads the gameplay scene on a headless
 * host, then calls the controller or clicks a bound button and steps frames until the result
 * shows. Game time and real time are waited for separately, because an outcome panel stops the
 * game clock. A reload replaces t.Game, so a test that needs the old controller afterwards keeps
 * it in a local first.
 */
using Corvalane.Engine.Platform;
using Corvalane.Game.Core;

namespace Corvalane.Game.Tests;

public sealed class OutcomeTests
{
    /// <summary>
    /// Levels are stored from 0 and reported from 1, so level index 3 appears as Level 4 in the
    /// analytics. The panel's delay is measured in game seconds and the advert's in real seconds,
    /// since the game clock stands still once the panel is up.
    /// </summary>
    [Fact]
    public void Failure_panel_comes_two_game_seconds_after_the_report_and_the_interstitial_half_a_real_second_later()
    {
        var t = TestLevel.Start(level: 3, vehicle: 1);
        var g = t.Game;
        // Starting the level may record events of its own; clearing them leaves just those of the
        // failure to compare.
        t.Analytics.Events.Clear();
        var reported = t.Now;

        g.LevelFailedAction();
        // 1.95 s stops just short of the two-second wait, so the panel must still be down and the
        // vehicle still drivable.
        t.WaitGame(1.95);
        Assert.False(g.GameOver!.ActiveSelf);
        Assert.True(t.Control(1).ControlEnabled);
        t.Until(() => g.GameOver.ActiveSelf, "failure panel");

        // The wait ends on a frame, and one frame at sixty a second is about 0.017 s, so the
        // tolerance is a little over one frame.
        Assert.Equal(2, t.Now - reported, 0.02);
        Assert.False(t.Control(1).ControlEnabled);
        Assert.Equal(["progression fail GamePlay Level 4", "design LevelFail:levelNumber:4"], t.Analytics.Events);
        Assert.Equal(0, t.Clock.GameTimeScale);
        // The report is taken back once its panel is up, so another sequence that ends later finds
        // no failure left to show.
        Assert.False(g.isGameOver);
        Assert.False(g.TimerUI!.ActiveSelf);
        Assert.True(g.CanvasCamera!.ActiveSelf);
        Assert.True(t.Listener.Paused);
        Assert.Equal(0, t.Listener.MasterVolume);
        Assert.True(g.GamePlaySound!.Mute);
        // The listener is paused and at volume 0, yet the failure sound must be heard: it has to
        // play, escape the pause and keep its full volume of 1.
        Assert.True(g.GameOverFailed!.IsPlaying);
        Assert.False(g.GameOverFailed.HeldByPause);
        Assert.Equal(1, g.GameOverFailed.EffectiveVolume);
        // Vibrate was not written in this test, so it reads 0, and 0 stands for on: one request is
        // expected.
        Assert.Equal([300], t.Vibration.Requests);
        Assert.False(g.LevelComplete!.ActiveSelf);

        // The two waits bracket the half second: no interstitial at 0.45 s, one at 0.55 s.
        t.WaitReal(0.45);
        Assert.Equal(0, t.Ads.Interstitials);
        t.WaitReal(0.1);
        Assert.Equal(1, t.Ads.Interstitials);
        Assert.Equal(0, t.Store.GetInt(StoredKeys.Coins));
        t.AssertNoFaults();
    }

    // A vehicle without its tagged part (or a tagged part outside any vehicle) cannot lose control, but the
    // panel must still come up.
    [Theory]
    [InlineData(false, "No object tagged Distance: the vehicle keeps its controls")]
    [InlineData(true, "The object tagged Distance is on no vehicle: the vehicle keeps its controls")]
    public void Failure_panel_comes_up_even_when_the_tagged_vehicle_part_is_missing(bool partOutsideVehicle, string line)
    {
        var t = TestLevel.Start(level: 3, vehicle: 2);
        var part = t.Vehicle(2).FindDescendant("Distance")!;
        // Taken off its parent, the part is still found by its tag but leads to no vehicle;
        // retagged, it is not found. The other vehicles have a part with the same tag, but they
        // are inactive and do not count, which is why the first row can expect that no such object
        // exists.
        if (partOutsideVehicle)
            part.SetParent(null);
        else
            part.Tag = "Untagged";
        t.FailAndShowPanel();
        Assert.True(t.Control(2).ControlEnabled);
        Assert.Equal(1, t.Log.Count(line));
        t.AssertNoFaults();
    }

    /// <summary>
    /// Sound and Vibrate store 0 for on and 1 for off: the first row expects the jingle and a
    /// vibration request, the second neither, the third the jingle alone. A completion pays 100
    /// coins, so 250 becomes 350, while 2147483600 is only 47 below the integer limit and stops
    /// there.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 250, 350)]
    [InlineData(1, 1, 250, 350)]
    // The balance holds at the integer's limit instead of wrapping round to a debt.
    [InlineData(0, 1, 2147483600, int.MaxValue)]
    public void Completion_awards_coins_and_plays_the_jingle_only_with_sound_on(int sound, int vibrate, int coins, int awarded)
    {
        // The settings are written before the scene loads, so the level starts with them already
        // in the store.
        var t = TestLevel.Start(level: 6, before: t =>
        {
            t.Store.SetInt(StoredKeys.Sound, sound);
            t.Store.SetInt(StoredKeys.Vibrate, vibrate);
            t.Store.SetInt(StoredKeys.Coins, coins);
        });
        var g = t.Game;
        t.Analytics.Events.Clear();
        var reported = t.Now;

        g.LevelCompleteAction();
        t.Until(() => g.LevelComplete!.ActiveSelf, "completion panel");

        Assert.Equal(2, t.Now - reported, 0.02);
        Assert.Equal(awarded, t.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(["progression complete GamePlay Level 7", "design LevelComplete:levelNumber:7"], t.Analytics.Events);
        Assert.Equal((1, 1), (t.Rating.Counted, t.Rating.Asked));
        Assert.False(t.Control(0).ControlEnabled);
        Assert.Equal(0, t.Clock.GameTimeScale);
        Assert.False(g.isComplete);
        Assert.False(g.TimerUI!.ActiveSelf);
        Assert.True(g.CanvasCamera!.ActiveSelf);
        Assert.True(t.Listener.Paused);
        Assert.True(g.GamePlaySound!.Mute);
        var jingle = g.LevelCompleteSound!;
        Assert.Equal(sound == 0, jingle.IsPlaying);
        // Ignoring both the listener's pause and its volume is what keeps the jingle audible
        // behind the panel; with sound off the two must not both be set.
        Assert.Equal(sound == 0, jingle.IgnoreListenerPause && jingle.IgnoreListenerVolume);
        Assert.Equal(vibrate == 0 ? [300] : [], t.Vibration.Requests);
        Assert.False(g.GameOver!.ActiveSelf);

        t.WaitReal(0.55);
        Assert.Equal(1, t.Ads.Interstitials);
    }

    // Both outcomes reported within 2 s: the flags hold the later report; the first sequence to end its wait
    // shows that one, and the second finds nothing left to show but still takes control away.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_reports_inside_two_seconds_show_the_later_outcome_once(bool failedLast)
    {
        var t = TestLevel.Start(level: 2);
        var g = t.Game;
        t.Analytics.Events.Clear();
        // With failedLast the completion is reported first and the failure second, so the failure
        // must be the one shown.
        Action first = failedLast ? g.LevelCompleteAction : g.LevelFailedAction;
        Action second = failedLast ? g.LevelFailedAction : g.LevelCompleteAction;

        first();
        // One second between the reports puts the end of the first wait at 2 s and the end of the
        // second at 3 s, so both sequences are waiting when the second report arrives.
        t.WaitGame(1);
        second();
        t.Until(() => g.GameOver!.ActiveSelf || g.LevelComplete!.ActiveSelf, "an outcome panel");
        Assert.Equal(failedLast, g.GameOver!.ActiveSelf);
        Assert.Equal(!failedLast, g.LevelComplete!.ActiveSelf);

        // Let time run again so the second sequence ends its wait.
        t.Control(0).ControlEnabled = true;
        // The panel stopped the clock with about one game second of the second wait left; 1.1 s
        // lets it run out.
        g.TimeScale(false);
        t.WaitGame(1.1);
        // Control was handed back above, so finding it off again proves that the second sequence
        // ran to its end.
        Assert.False(t.Control(0).ControlEnabled);
        // One progression and one design event belong to the outcome shown; the second sequence
        // must add none.
        Assert.Equal(2, t.Analytics.Events.Count);
        // The balance starts at 0, so 100 is exactly one award: a completion overtaken by a
        // failure pays nothing, and one that is shown pays once.
        Assert.Equal(failedLast ? 0 : 100, t.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(failedLast, g.GameOver.ActiveSelf);
        Assert.Equal(!failedLast, g.LevelComplete.ActiveSelf);
    }

    /// <summary>
    /// Go is still off when the failure panel appears and on 0.55 s later. The wait is in real
    /// seconds because the panel has stopped the game clock.
    /// </summary>
    [Fact]
    public void Continue_levels_run_the_short_count_down_after_an_outcome()
    {
        var t = TestLevel.Start(level: 2, options: new LevelOptions(IsContinue: true));
        t.FailAndShowPanel();
        Assert.False(t.Game.GO!.ActiveSelf);
        t.WaitReal(0.55);
        Assert.True(t.Game.GO.ActiveSelf);
        Assert.True(t.Game.Input!.ActiveSelf);
    }

    /// <summary>
    /// The completion panel button that a row presses. MainMenu leaves the level scene, while the
    /// other two load it again.
    /// </summary>
    public enum Way { NextLevel, MainMenu, Restart }

    // Level progress as the three panel buttons leave it: the stored level moves on by one and the unlock count
    // rises past it; at U = S only the next-level path raises it; nothing lowers it.
    [Theory]
    [InlineData(Way.NextLevel, 0, 0, 2)]
    [InlineData(Way.MainMenu, 0, 0, 2)]
    [InlineData(Way.Restart, 0, 0, 2)]
    [InlineData(Way.NextLevel, 1, 2, 3)]
    [InlineData(Way.MainMenu, 1, 2, 2)]
    [InlineData(Way.Restart, 1, 2, 2)]
    [InlineData(Way.NextLevel, 1, 5, 5)]
    [InlineData(Way.MainMenu, 1, 5, 5)]
    [InlineData(Way.Restart, 1, 5, 5)]
    [InlineData(Way.NextLevel, 9, 7, 11)]
    public void Panel_buttons_store_the_next_level_and_the_unlock_count(Way way, int level, int unlocked, int expected)
    {
        var t = TestLevel.Start(level, before: t => t.Store.SetInt(StoredKeys.UnlockLevelValue, unlocked));
        // The reload replaces t.Game, so the controller that was played is kept here to see when
        // it is gone.
        var played = t.Game;
        played.LevelCompleteAction();
        t.Until(() => played.LevelComplete!.ActiveSelf, "completion panel");

        switch (way)
        {
            case Way.NextLevel: t.Game.NextButtonMain(); break;
            case Way.MainMenu: t.Game.MainMenuButtonHit(); break;
            case Way.Restart: t.Game.Restart(); break;
        }
        var scene = way == Way.MainMenu ? "MainMenu" : TestLevel.SceneName;
        // The scene name alone would match at once for NextLevel and Restart, which load the same
        // scene again. Requiring the old controller to be dead and the new scene to have started
        // makes sure the load has happened.
        t.Until(() => t.SceneLoaded == scene && !played.IsAlive && t.Runtime.Scene!.Started, $"{scene} loaded");

        // With level 1 and 2 unlocked the stored level becomes 2, equal to the count: NextLevel
        // raises the count to 3 and the others leave it at 2. With level 9 and 7 unlocked it
        // becomes 10, past the count, which rises to 11. A count of 5 is already ahead of level 2
        // and stays.
        Assert.Equal(level + 1, t.Store.GetInt(StoredKeys.SaveLevelValue));
        Assert.Equal(expected, t.Store.GetInt(StoredKeys.UnlockLevelValue));
        // The menu scene builds no controller, so after MainMenu t.Game is still the dead one and
        // says nothing about the next level.
        if (way != Way.MainMenu)
            Assert.Equal(level + 1, t.Game.currentLevelIndex);
        t.AssertNoFaults();
    }

    /// <summary>
    /// The completion panel has stopped the clock, and the delay before the reload counts game
    /// seconds, so the button must set the time scale back to 1 or the reload would not come.
    /// </summary>
    [Fact]
    public void Next_button_shows_the_loading_screen_and_reloads_two_game_seconds_later()
    {
        var t = TestLevel.Start(level: 3);
        var first = t.Game;
        first.LevelCompleteAction();
        t.Until(() => first.LevelComplete!.ActiveSelf, "completion panel");
        // Both objects are built inactive, so they are switched on here to give the button
        // something to hide.
        first.PausePanel!.Activate();
        first.Continue!.Activate();

        var pressed = t.Now;
        first.NextButtonMain();
        Assert.Equal(1, t.Clock.GameTimeScale);
        Assert.True(first.LoadingScreenPanel!.ActiveSelf);
        Assert.False(first.LevelComplete!.ActiveSelf || first.PausePanel.ActiveSelf || first.Continue.ActiveSelf);

        // Building the scene again sets a new controller, so a different instance marks the moment
        // of the reload.
        t.Until(() => t.Game != first, "the level reloaded");
        Assert.Equal(2, t.Now - pressed, 0.02);
        Assert.True(first.nextButtonClicked);
        Assert.Equal(4, t.Game.currentLevelIndex);
    }

    // Completing the fifteenth level by the next-level button stores level index 15, which the scene does not
    // have: the next load plays the last level it has rather than stopping half-way through its set-up.
    [Fact]
    public void Next_level_after_the_last_level_of_the_scene_replays_the_last_level()
    {
        var t = TestLevel.Start(level: 14, vehicle: 3);
        var first = t.Game;
        first.LevelCompleteAction();
        t.Until(() => first.LevelComplete!.ActiveSelf, "completion panel");
        first.NextButtonMain();
        t.Until(() => t.Game != first, "the level reloaded");
        // A few frames let the new scene start and place the vehicle before its position is read.
        t.WaitGame(0.2);

        // The store keeps 15 and the unlock count rises past it to 16; only the level that is
        // played falls back to 14.
        Assert.Equal(15, t.Store.GetInt(StoredKeys.SaveLevelValue));
        Assert.Equal(16, t.Store.GetInt(StoredKeys.UnlockLevelValue));
        Assert.Equal(14, t.Game.currentLevelIndex);
        Assert.True(t.Game.Levels_Container[14].ActiveSelf);
        Assert.Equal(TestLevel.SpawnAt(14), t.Vehicle(3).Placement.Position);
        Assert.Equal(1, t.Log.Count("Stored level 15 is not in this scene: playing level 14"));
        t.AssertNoFaults();
    }

    /// <summary>
    /// Restart on the completion panel stores the next level before it loads, so index 3 is
    /// followed by 4. The failure panel's restart leaves the stored 4 alone and plays it again.
    /// </summary>
    [Fact]
    public void Restart_after_a_completion_plays_the_next_level_and_the_failure_restart_plays_the_same()
    {
        var t = TestLevel.Start(level: 3);
        t.Game.LevelCompleteAction();
        t.Until(() => t.Game.LevelComplete!.ActiveSelf, "completion panel");
        t.Game.Restart();
        Assert.Equal(1, t.Store.GetInt(StoredKeys.RestartButtonClicked));
        Assert.Equal(1, t.Clock.GameTimeScale);
        // One frame is enough here, because a restart loads without the two-second loading screen
        // of the next-level button. After the load the RestartButtonClicked mark reads 0 again.
        t.Frames(1);
        Assert.Equal(4, t.Game.currentLevelIndex);
        Assert.Equal(0, t.Store.GetInt(StoredKeys.RestartButtonClicked));

        t.FailAndShowPanel();
        var failed = t.Game;
        Assert.True(t.FailedRestartButton.Click());
        Assert.Equal(1, t.Clock.GameTimeScale);
        t.Frames(1);
        // The level index is 4 before and after this restart, so only a new controller shows that
        // a load took place.
        Assert.NotSame(failed, t.Game);
        Assert.Equal(4, t.Game.currentLevelIndex);
        Assert.Equal(4, t.Store.GetInt(StoredKeys.SaveLevelValue));
    }

    // Back to the menu: with the network the advert's loading picture and an interstitial 2 game seconds on, the
    // menu 2 seconds after that; without it the plain picture and the menu after 2 seconds. The failure panel's
    // button leaves stored progress alone; the completion panel's stores the next level.
    [Theory]
    [InlineData(false, Reachability.ViaLocalNetwork)]
    [InlineData(false, Reachability.NotReachable)]
    [InlineData(true, Reachability.ViaCarrierData)]
    [InlineData(true, Reachability.NotReachable)]
    public void Menu_return_waits_for_the_loading_screen_and_the_advert_when_online(bool fromCompletion, Reachability network)
    {
        var t = TestLevel.Start(level: 5);
        var g = t.Game;
        if (fromCompletion)
            g.LevelCompleteAction();
        else
            g.LevelFailedAction();
        t.Until(() => g.LevelComplete!.ActiveSelf || g.GameOver!.ActiveSelf, "outcome panel");
        // The outcome brings its own interstitial half a second after the panel. It has to be in
        // the count taken below, or it would pass for the advert of the menu return.
        t.WaitReal(0.6);
        var interstitials = t.Ads.Interstitials;
        t.Analytics.Events.Clear();
        t.Network.Reachability = network;
        var online = network != Reachability.NotReachable;

        var pressed = t.Now;
        if (fromCompletion)
            Assert.True(t.MenuButton.Click());
        else
            Assert.True(t.FailedMenuButton.Click());
        Assert.Equal(1, t.Clock.GameTimeScale);
        Assert.True(g.LoadingScreenPanel!.ActiveSelf);
        Assert.Equal(online, g.LoadingAdImage!.ActiveSelf);
        Assert.Equal(!online, g.LoadingImage!.ActiveSelf);
        Assert.Equal(online, g.isInternetAvailable);
        // The failure button runs GameplayToMainMenu, which shows a banner and records the move to
        // the menu; the completion button runs MainMenuButtonHit, which does neither.
        Assert.Equal(fromCompletion ? 0 : 1, t.Ads.BannerShows);
        Assert.Equal(fromCompletion ? [] : ["design Gameplay:MoveToMainMenuFromGameplay:1"], t.Analytics.Events);

        if (online)
        {
            t.Until(() => t.Ads.Interstitials > interstitials, "the interstitial asked for");
            Assert.Equal(2, t.Now - pressed, 0.02);
        }
        t.Until(() => t.SceneLoaded == "MainMenu", "the menu loaded");
        Assert.Equal(online ? 4 : 2, t.Now - pressed, 0.02);
        Assert.Equal(interstitials + (online ? 1 : 0), t.Ads.Interstitials);
        Assert.Equal(fromCompletion ? 6 : 5, t.Store.GetInt(StoredKeys.SaveLevelValue));
    }

    /// <summary>
    /// Music stores 0 for on and 1 for off, so resuming lifts the mute only in the first row.
    /// PauseButtonHit leaves the time scale at 1; stopping time is a separate call to TimeScale.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Pause_mutes_the_music_and_resume_follows_the_music_switch(int music, bool mutedAfterResume)
    {
        var t = TestLevel.Start(level: 2, before: t => t.Store.SetInt(StoredKeys.Music, music));
        t.Analytics.Events.Clear();

        t.Game.PauseButtonHit();
        Assert.True(t.Game.GamePlaySound!.Mute);
        Assert.Equal(1, t.Clock.GameTimeScale);
        t.Game.ResumeButtonHit();
        t.Game.AnalyticsOnResumeButton();
        Assert.Equal(mutedAfterResume, t.Game.GamePlaySound.Mute);
        Assert.Equal(["design Gameplay:Paused:1", "design Gameplay:Resume:1"], t.Analytics.Events);
    }

    /// <summary>
    /// TimeScale takes true to stop the clock and false to run it at 1, while SettingTimeScale sets
    /// the factor it is given.
    /// </summary>
    [Fact]
    public void Time_controls_and_quitting_during_a_level()
    {
        var t = TestLevel.Start(level: 2);
        t.Game.TimeScale(true);
        Assert.Equal(0, t.Clock.GameTimeScale);
        t.Game.TimeScale(false);
        Assert.Equal(1, t.Clock.GameTimeScale);
        t.Game.SettingTimeScale(0.5f);
        Assert.Equal(0.5f, t.Clock.GameTimeScale);

        t.Analytics.Events.Clear();
        // The request goes to the runtime rather than the controller, so the recorded event shows
        // that the running level responds to a quit.
        t.Runtime.RequestQuit();
        Assert.Equal(["design Gameplay:QuitGame:1"], t.Analytics.Events);
    }
}
