/*
 * Checks the state a level is in right after its start and over its first seconds: the stored
 * level and vehicle, the tutorial, the control widgets, the fade and the count-down. Tests put
 * their stored values in place through the arguments of TestLevel.Start or its before callback,
 * because the set-up reads them while starting. Waits are in game seconds, so a frozen game can
 * run frames without any delay moving on. Later tests call game methods directly or change the
 * store while the level runs.
 */
using Corvalane.Game.Core;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Game.Tests;

public sealed class LevelStartTests
{
    private static void AssertAt(TestLevel t, int vehicle, int spawnLevel)
    {
        var placement = t.Vehicle(vehicle).Placement;
        // Spawn points differ in position and by 10 degrees of heading per level, so spawn 5 means
        // a heading of 50 and a vehicle moved without being turned is noticed.
        Assert.Equal(TestLevel.SpawnAt(spawnLevel), placement.Position);
        Assert.Equal(10f * spawnLevel, placement.Euler.Y, 0.01f);
    }

    [Fact]
    public void First_run_freezes_behind_the_tutorial_and_moves_the_vehicle_only_after_the_tap()
    {
        var t = TestLevel.Start(level: 5, vehicle: 2, tutorialSeen: false);
        // The frames run at time scale 0, so the delayed move to the level's spawn point cannot
        // come due and the vehicle waits at point 0.
        t.Frames(120);

        Assert.Equal(0, t.Clock.GameTimeScale);
        Assert.True(t.Game.Tutorial!.ActiveSelf);
        Assert.False(t.Game.ObjectivePopUp!.ActiveSelf);
        Assert.Equal(0, t.Game.FadeCanvasGroup!.Opacity);
        Assert.False(t.Game.FadeCanvasGroup.PictureShown);
        Assert.False(t.Game.FadeCheck);
        AssertAt(t, 2, 0);

        Assert.True(t.TutorialButton.Click());
        Assert.Equal(1, t.Store.GetInt(StoredKeys.TutorialTap));
        Assert.Equal(1, t.Clock.GameTimeScale);
        Assert.False(t.Game.Tutorial.ActiveSelf);
        Assert.False(t.Game.ObjectivePopUp.ActiveSelf);
        // The tenth of a second counts from the tap, as no game time passed before it: at 0.08 s
        // the vehicle is still at point 0, at 0.11 s it is at point 5.
        t.WaitGame(0.08);
        AssertAt(t, 2, 0);
        t.WaitGame(0.03);
        AssertAt(t, 2, 5);
        t.AssertNoFaults();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(5, 2)]
    [InlineData(14, 5)]
    public void Later_run_plays_the_stored_level_with_the_stored_vehicle(int level, int vehicle)
    {
        var t = TestLevel.Start(level, vehicle);

        Assert.Equal(level, t.Game.currentLevelIndex);
        Assert.Equal(level, t.Store.GetInt(StoredKeys.UnlockLevel));
        // The whole event list is compared, so an extra or reordered event fails. Level indexes
        // start at 0 and reported numbers at 1: index 14 is reported as 15.
        Assert.Equal([$"progression start GamePlay Level {level + 1}", $"design LevelStart:levelNumber:{level + 1}"],
            t.Analytics.Events);
        for (var i = 0; i < 15; i++)
            Assert.Equal(i == level, t.Game.Levels_Container[i].ActiveSelf);
        for (var i = 0; i < 6; i++)
            Assert.Equal(i == vehicle, t.Vehicle(i).ActiveSelf);
        Assert.True(t.Game.ObjectivePopUp!.ActiveSelf);
        Assert.True(t.Game.FadeCheck);
        Assert.Equal(1, t.Clock.GameTimeScale);
        // Level 0 starts without the timer display and without these zombies at the bus stand.
        Assert.Equal(level > 0, t.Game.TimerUI!.ActiveSelf);
        Assert.Equal(level > 0, t.Game.BusStandZombiesLevel1[0].ActiveSelf);

        // Level 0 is placed at once; the others start on the first spawn point and move a tenth of a second on.
        AssertAt(t, vehicle, 0);
        t.WaitGame(0.2);
        AssertAt(t, vehicle, level);
        // Level 1 alone among these rows starts with its route at waypoint 1; the others start at
        // 0.
        Assert.Equal(level == 1 ? 1 : 0, t.Route.nextWP);
        t.AssertNoFaults();
    }

    [Fact]
    public void Start_resets_the_restart_flag_and_keeps_the_screen_awake()
    {
        // Stored as 1 first, so that the 0 read afterwards must come from the start itself.
        var t = TestLevel.Start(level: 4, before: t => t.Store.SetInt(StoredKeys.RestartButtonClicked, 1));

        Assert.Equal(0, t.Store.GetInt(StoredKeys.RestartButtonClicked));
        Assert.Equal(-1, t.ScreenSleep.SleepTimeout);
    }

    // The widgets follow the vehicle package's mode alone: a stored "Switch" choice is not consulted.
    [Theory]
    [InlineData(ControlMode.TouchButtons, 1)]
    [InlineData(ControlMode.SteeringWheel, 0)]
    [InlineData(ControlMode.Tilt, 1)]
    public void Start_shows_the_widgets_of_the_current_control_mode(ControlMode mode, int storedSwitch)
    {
        var t = TestLevel.Start(level: 3, before: t =>
        {
            // Set before the start, since the widgets are chosen during it.
            MobileControls.Of(t.Runtime).Mode = mode;
            t.Store.SetInt(StoredKeys.Switch, storedSwitch);
        });
        var g = t.Game;

        Assert.True(g.CameraButton!.ActiveSelf);
        Assert.Equal(mode, MobileControls.Of(t.Runtime).Mode);
        // Tilt is neither of the two compared modes, so it shows the wheel and both touch controls
        // together, and neither image.
        Assert.Equal(mode != ControlMode.TouchButtons, g.SteeringWheelOldcar!.ActiveSelf);
        Assert.Equal(mode != ControlMode.SteeringWheel, g.TouchScreenOldCarLeft!.ActiveSelf);
        Assert.Equal(mode != ControlMode.SteeringWheel, g.TouchScreenOldCarRight!.ActiveSelf);
        Assert.Equal(mode == ControlMode.SteeringWheel, g.TouchScreenImage!.ActiveSelf);
        Assert.Equal(mode == ControlMode.TouchButtons, g.SteeringWheelImage!.ActiveSelf);
    }

    // A stored choice the scene cannot play must not leave the set-up stopped half-way: the nearest level (or
    // the first vehicle) is played, the log says so once, and the stored value stays as it was.
    [Theory]
    [InlineData(15, 0, 14, 0, "Stored level 15 is not in this scene: playing level 14")]
    [InlineData(-3, 1, 0, 1, "Stored level -3 is not in this scene: playing level 0")]
    [InlineData(4, 6, 4, 0, "Stored vehicle 6 is not in this level: driving vehicle 0")]
    [InlineData(7, -1, 7, 0, "Stored vehicle -1 is not in this level: driving vehicle 0")]
    public void Stored_choice_out_of_range_plays_the_nearest_valid_one(int storedLevel, int storedVehicle, int level,
        int vehicle, string line)
    {
        // The two fallbacks differ. A level goes to the nearer end, 15 to 14 and -3 to 0, while a
        // vehicle goes to 0 from either side, so 6 becomes 0 and not 5.
        var t = TestLevel.Start(storedLevel, storedVehicle);
        t.WaitGame(0.2);

        Assert.Equal(level, t.Game.currentLevelIndex);
        Assert.True(t.Game.Levels_Container[level].ActiveSelf);
        Assert.True(t.Vehicle(vehicle).ActiveSelf);
        AssertAt(t, vehicle, level);
        Assert.Equal(1, t.Log.Count(line));
        Assert.Equal(storedLevel, t.Store.GetInt(StoredKeys.SaveLevelValue));
        Assert.Equal(storedVehicle, t.Store.GetInt(StoredKeys.SaveBikeValue));
        t.AssertNoFaults();
    }

    [Fact]
    public void Fade_takes_two_game_seconds_stands_still_while_frozen_and_restarts()
    {
        var t = TestLevel.Start(level: 2);
        var fade = t.Game.FadeCanvasGroup!;
        Assert.True(fade.PictureShown);

        // The fade is linear over 2 s, so one second leaves half the opacity.
        t.WaitGame(1);
        Assert.Equal(0.5f, fade.Opacity, 0.02f);
        t.Game.TimeScale(true);
        // Ninety frames without game time must leave the opacity where it was.
        t.Frames(90);
        Assert.Equal(0.5f, fade.Opacity, 0.02f);

        t.Game.TimeScale(false);
        // Called halfway through, it begins again at full opacity with the full two seconds: still
        // running at 1.95 s, finished at 2.05 s.
        t.Game.FadeSetup();
        Assert.Equal(1, fade.Opacity);
        t.WaitGame(1.95);
        Assert.True(t.Game.FadeCheck);
        Assert.True(fade.PictureShown);
        t.WaitGame(0.1);
        Assert.False(t.Game.FadeCheck);
        Assert.False(fade.PictureShown);
        Assert.Equal(0, fade.Opacity);
    }

    [Fact]
    public void Last_level_of_the_panel_swaps_its_buttons_as_soon_as_the_stored_level_is_nine()
    {
        var t = TestLevel.Start(level: 8);
        var g = t.Game;
        Assert.All(SceneObjectStates(g.nextButtonGO, g.MainMenuSimple, g.RestartSimple), Assert.True);
        Assert.All(SceneObjectStates(g.LastLevelMainMenu, g.RestartLastlevel), Assert.False);

        t.Store.SetInt(StoredKeys.SaveLevelValue, 9);
        // Nothing but the store has changed, and one frame is enough for the swap: the level is
        // read while the game runs and not just at the start.
        t.Frames(1);
        Assert.All(SceneObjectStates(g.nextButtonGO, g.MainMenuSimple, g.RestartSimple), Assert.False);
        Assert.All(SceneObjectStates(g.LastLevelMainMenu, g.RestartLastlevel), Assert.True);
    }

    private static List<bool> SceneObjectStates(params Engine.SceneObject?[] objects) =>
        objects.Select(o => o!.ActiveSelf).ToList();

    // Which count-down displays are up at a moment, and whether the driving input is shown.
    private static string CountdownState(TestLevel t)
    {
        var g = t.Game;
        // The order is fixed, so displays that overlap read as "2,1", and a moment with none and
        // the input up reads as "+input". The input counts as shown only when Input and Controller
        // are both active.
        var shown = new[] { (g.ThirdCount, "3"), (g.SecondCount, "2"), (g.FirstCount, "1"), (g.GO, "go") }
            .Where(d => d.Item1!.ActiveSelf).Select(d => d.Item2);
        return string.Join(",", shown) + (g.Input!.ActiveSelf && g.Controller!.ActiveSelf ? "+input" : "");
    }

    /// <summary>
    /// Each moment lies inside a display's time and away from its edges. A continue skips the three
    /// numbers and opens with "go" and the input, which a normal start reaches after 3 s.
    /// </summary>
    public static TheoryData<bool, (double At, string State)[]> CountDowns => new()
    {
        { false, [(0.5, "3"), (1.5, "2"), (2.5, "1"), (3.25, "go+input"), (3.6, "+input")] },
        { true, [(0.25, "go+input"), (0.6, "+input")] },
    };

    [Theory]
    [MemberData(nameof(CountDowns))]
    public void Count_down_shows_its_displays_in_game_seconds(bool isContinue, (double At, string State)[] timeline)
    {
        var t = TestLevel.Start(level: 3, options: new LevelOptions(IsContinue: isContinue));
        var start = t.Now;
        Assert.NotNull(t.Game.StartSequence("StartPoints"));
        // Read before any frame has run: the first display comes up within the call that starts
        // the sequence.
        Assert.Equal(isContinue ? "go+input" : "3", CountdownState(t));
        foreach (var (at, state) in timeline)
        {
            // Each wait is worked out from the common start, so overshoot from earlier waits does
            // not add up along the timeline.
            t.WaitGame(start + at - t.Now);
            Assert.Equal(state, CountdownState(t));
        }
        Assert.True(t.Game.UIGamePlay!.ActiveSelf);
    }

    [Fact]
    public void Brake_request_takes_control_from_the_player_vehicle_every_frame()
    {
        var t = TestLevel.Start(level: 2, vehicle: 1);
        Assert.True(t.Control(1).ControlEnabled);

        t.Game.needBrake = true;
        t.Frames(3);
        Assert.False(t.Control(1).ControlEnabled);
        // Control is handed back by hand to show that the next frame takes it away again.
        t.Control(1).ControlEnabled = true;
        t.Frames(1);
        Assert.False(t.Control(1).ControlEnabled);
        // Three frames and then one more, with one log line each.
        Assert.Equal(4, t.Log.Count("Brake Now"));
    }

    [Fact]
    public void Tutorial_controls_let_time_run_and_hide_the_route_markers()
    {
        var t = TestLevel.Start(level: 2, tutorialSeen: false);
        t.Game.TutorialComplete();
        Assert.Equal(1, t.Clock.GameTimeScale);
        Assert.Equal(1, t.Store.GetInt(StoredKeys.Tutorial));

        // Frozen again so that the time scale of 1 below must come from WaypointTutorial.
        t.Game.TimeScale(true);
        t.Game.WaypointTutorial();
        Assert.Equal(1, t.Clock.GameTimeScale);

        // Switches one marker on, so that hiding them has something to do.
        t.Game.Waypoint[1].Activate();
        t.Game.NextWayPoint();
        Assert.All(t.Game.Waypoint, w => Assert.False(w.ActiveSelf));
    }
}
