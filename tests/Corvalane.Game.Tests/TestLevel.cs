/*
 * Builds a playable level for the tests and drives it frame by frame. Start stores the level,
 * vehicle and tutorial values, runs the caller's own set-up and then loads the scene, so the level
 * starts with those values in place. The load calls Build, which creates the controller first and
 * then fills its fields with levels, vehicles, widgets, panels and sounds. Build runs again at
 * each load of the level scene and replaces the controller, countdown, route, arrow and panel
 * buttons held here. The waiting methods fail the test when the time or condition does not come.
 */
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Driving;
using Corvalane.Game.Level;
using Corvalane.Packages.Vehicles;
using Timer = Corvalane.Game.Driving.Timer;


namespace Corvalane.Game.Tests;

/// <summary>What the smallest gameplay scene holds; the defaults are those of the real one.</summary>
public sealed record LevelOptions(int Levels = 15, int Vehicles = 6, float CountdownSeconds = 120, bool IsContinue = false);

/// <summary>
/// The smallest gameplay scene "Corvalane" that <see cref="GamePlay"/> can run: fifteen level roots, each with its
/// spawn point, six vehicles with their two views, the route arrow, the countdown, the driving widgets, the
/// panels with their buttons bound as the real scene binds them, and the level's sounds. It is registered after
/// an empty "MainMenu" (build positions 0 and 1, as in the game) on a headless host with recording platform
/// services, so reloads and menu returns really happen. Every load builds the scene afresh; <see cref="Game"/>
/// and <see cref="Countdown"/> are those of the latest build.
/// </summary>
public sealed class TestLevel
{
    public const string SceneName = "Corvalane";

    /// <summary>
    /// Read again at each build, so a reloaded scene has the same number of levels and vehicles and
    /// the same countdown.
    /// </summary>
    private readonly LevelOptions options;

    /// <summary>
    /// Registers both scenes but loads neither: Game and the other scene members stay null until a
    /// load has run Build.
    /// </summary>
    public TestLevel(LevelOptions? options = null)
    {
        this.options = options ?? new LevelOptions();
        Host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        Runtime.Register("MainMenu", s => s.Create("Menu"));
        Runtime.Register(SceneName, Build);
    }

    /// <summary>A level scene loaded with the given stored values (the player has seen the tutorial unless told).</summary>
    public static TestLevel Start(int level = 0, int vehicle = 0, bool tutorialSeen = true, LevelOptions? options = null,
        Action<TestLevel>? before = null)
    {
        var t = new TestLevel(options);
        t.Store.SetInt(StoredKeys.SaveLevelValue, level);
        t.Store.SetInt(StoredKeys.SaveBikeValue, vehicle);
        t.Store.SetInt(StoredKeys.TutorialTap, tutorialSeen ? 1 : 0);
        // Runs after the three values above, so it can overwrite them, and before the load, so the
        // level starts with what it stores. Game is still null at this point, so the callback can
        // use the store and the services but not the scene.
        before?.Invoke(t);
        t.Host.Load(SceneName);
        return t;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SettingsStore Store => Runtime.Store;
    public PlatformLog Log => Runtime.Log;
    public Clock Clock => Runtime.Clock;
    public AudioSystem Listener => Runtime.Audio;
    /// <summary>
    /// This cast and those below hold because the constructor asks for the recording services; a
    /// host with other services would make them throw.
    /// </summary>
    public RecordingAds Ads => (RecordingAds)Runtime.Platform.Ads;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Runtime.Platform.Analytics;
    public RecordingVibration Vibration => (RecordingVibration)Runtime.Platform.Vibration;
    public RecordingRating Rating => (RecordingRating)Runtime.Platform.Rating;
    public FakeNetwork Network => (FakeNetwork)Runtime.Platform.Network;
    public RecordingScreenSleep ScreenSleep => (RecordingScreenSleep)Runtime.Platform.ScreenSleep;

    /// <summary>The level controller of the latest build.</summary>
    public GamePlay Game { get; private set; } = null!;

    /// <summary>The countdown of the latest build.</summary>
    public Timer Countdown { get; private set; } = null!;

    /// <summary>
    /// Replaced at each build like the controller, so a reference kept across a reload belongs to
    /// the old scene.
    /// </summary>
    public WaypointController Route { get; private set; } = null!;
    public SceneObject Arrow { get; private set; } = null!;

    // Buttons of the panels that are not fields of the controller.
    public Button TutorialButton { get; private set; } = null!;
    public Button FailedRestartButton { get; private set; } = null!;
    public Button FailedMenuButton { get; private set; } = null!;

    /// <summary>
    /// Needs a loaded scene; before the first load there is no name to give.
    /// </summary>
    public string SceneLoaded => Runtime.Scene!.Name;
    /// <summary>
    /// The index counts from 0 in allCar and is the number that Start stores under SaveBikeValue.
    /// </summary>
    public SceneObject Vehicle(int index) => Game.allCar[index];
    /// <summary>
    /// These buttons are looked up through the current controller at each use, so after a reload
    /// they are the new scene's. The menu scene sets no controller, so there they still reach into
    /// the last level built.
    /// </summary>
    public Button RewardButton => Game.rewardButton!.Get<Button>()!;
    public Button NextButton => Game.nextButtonGO!.Get<Button>()!;
    public Button RestartButton => Game.RestartSimple!.Get<Button>()!;
    public Button MenuButton => Game.MainMenuSimple!.Get<Button>()!;
    public string TimeShown => Countdown.TimeValue!.Text;

    /// <summary>Where the spawn point of a level index stands (its yaw is 10 degrees per level).</summary>
    public static Vector3 SpawnAt(int level) => new(100 * level, 0, 5);

    public void Frames(int count) => Host.Frames(count);

    /// <summary>
    /// Needs a running game clock: with the time scale at 0 no game time passes and the wait fails
    /// the test. Use WaitReal behind an outcome panel.
    /// </summary>
    public void WaitGame(double seconds) => Assert.True(Host.WaitGame(seconds), $"{seconds} game seconds did not pass");

    /// <summary>
    /// Counts real time, so it also ends while a panel holds the game clock at 0.
    /// </summary>
    public void WaitReal(double seconds) => Assert.True(Host.WaitReal(seconds), $"{seconds} real seconds did not pass");

    /// <summary>Steps until the condition holds, at most a minute of frames.</summary>
    public void Until(Func<bool> condition, string what) => Assert.True(Host.Until(condition, 3600), what);

    /// <summary>Game seconds since the start of the run.</summary>
    public double Now => Clock.GameTime;

    public VehicleController Control(int vehicle) => Vehicle(vehicle).Get<VehicleController>()!;

    /// <summary>Faults that stopped a hook, a sequence step or a button action.</summary>
    public IEnumerable<string> Faults => Log.DistinctLines.Where(l => l.StartsWith("Error in ", StringComparison.Ordinal));

    /// <summary>
    /// Faults are only written to the log and do not throw into the test, so one that leaves the
    /// checked values right would go unnoticed without this call.
    /// </summary>
    public void AssertNoFaults() => Assert.Empty(Faults);

    /// <summary>Reports a failure as the countdown does and steps until the failure panel is up.</summary>
    public void FailAndShowPanel()
    {
        // The panel comes two game seconds after the report, so the clock must be running here;
        // once the panel is up it is stopped.
        Game.LevelFailedAction();
        Until(() => Game.GameOver!.ActiveSelf, "the failure panel came up");
    }

    // ---- the scene ----

    private void Build(Scene s)
    {
        // The controller comes first because the builders below fill its fields and bind buttons
        // to its methods.
        var game = s.Create<GamePlay>("GamePlay");
        Game = game;
        game.isContinue = options.IsContinue;

        BuildLevels(s, game);
        BuildVehicles(s, game);
        BuildCutScenes(s, game);
        Arrow = s.Create("Route Arrow");
        Arrow.Tag = "ArrowIndicator";
        Route = s.Create<WaypointController>("Route");
        // The arrow template that the route knows by ArrowName is an object called Pointer with
        // nothing on it.
        s.Runtime.Global<ObjectTemplates>().Register(WaypointController.ArrowName, scene => scene.Create("Pointer"));
        // A one-waypoint route, the same on every level, with the arrow that points along it.
        var waypoint = s.Create<Waypoint>("Route Waypoint", active: false);
        // The link goes both ways: the waypoint needs the controller to advance the route when a
        // vehicle comes near, and the list below gives the controller its waypoints.
        waypoint.waypointController = Route;
        Route.waypointList = [new WaypointComponents { waypointName = "Route Waypoint", waypoint = waypoint }];
        Arrow.Add<ArrowIndicator>().WaypointPosition = new Placement?[1];
        for (var level = 1; level <= 15; level++)
            typeof(GamePlay).GetField($"level{level}Waypoints")!.SetValue(game, new[] { waypoint.Object });
        game.Waypoint = [s.Create("Waypoint 1"), s.Create("Waypoint 2", active: false)];

        var countdown = s.Create<Timer>("Countdown");
        countdown.currentTimeLeft = options.CountdownSeconds;
        Countdown = countdown;
        game.Timer = countdown.Object;

        // The countdown has to exist by now, since its label is created inside the display that
        // this call builds.
        BuildHud(s, game, countdown);
        BuildPanels(s, game);
        BuildSounds(s, game);
    }

    private void BuildLevels(Scene s, GamePlay game)
    {
        for (var i = 0; i < options.Levels; i++)
            game.Levels_Container.Add(s.Create($"Level {i + 1}"));
        // Spawn points go up to LastLevelIndex however many level roots the options ask for,
        // because the controller's spawn fields are numbered that far. With Levels at 3, spawn
        // points 0 to 2 sit under their roots and the rest have no parent.
        for (var i = 0; i <= GamePlay.LastLevelIndex; i++)
        {
            var parent = i < options.Levels ? game.Levels_Container[i] : null;
            var spawn = s.Create($"Spawn {i + 1}", parent);
            // Place and heading differ from level to level, so a vehicle put at the wrong spawn
            // point shows: index 3 gives x 300 and a yaw of 30.
            spawn.Placement.Position = SpawnAt(i);
            spawn.Placement.Euler = new Vector3(0, 10 * i, 0);
            Assign(game, $"LevelSpawnPosition{i}", spawn);
        }
        // With no levels at all there is no first root, and the zombies are created without a
        // parent.
        var firstLevel = options.Levels > 0 ? game.Levels_Container[0] : null;
        game.BusStandZombiesLevel1 = [s.Create("Bus Stand Zombies", firstLevel)];
    }

    // Every vehicle is named "Player", as the vehicle package names them: only the chosen one is active, so
    // a look-up by that name finds it.
    private void BuildVehicles(Scene s, GamePlay game)
    {
        var cars = new SceneObject[options.Vehicles];
        for (var i = 0; i < cars.Length; i++)
        {
            var car = s.Create("Player", active: false);
            // Parked at x -50, -60 and so on, while the spawn points start at x 0, so a vehicle
            // that was not moved to its spawn point cannot pass for one that was.
            car.Placement.Position = new Vector3(-50 - 10 * i, 0, -50);
            car.Add<VehicleController>();
            car.Add<RigidBody>();
            var body = s.Create("Body", car);
            body.Tag = "Body";
            body.Add<SoundSource>().Clip = new SoundClip("engine", 1);
            // A failure finds the vehicle to take control from through the active object with this
            // tag; without it the vehicle stays drivable.
            s.Create("Distance", car).Tag = "Distance";
            var top = s.Create("Top View", car);
            // Both views are children with local positions, so they go along when the vehicle is
            // placed at its spawn point.
            top.Placement.LocalPosition = new Vector3(0, 4, -8);
            var interior = s.Create("Interior View", car, active: false);
            interior.Placement.LocalPosition = new Vector3(0.4f, 1.6f, 2);
            interior.Placement.LocalEuler = new Vector3(5, 0, 0);
            // The view fields are numbered 1 to 6 while vehicles count from 0. A seventh vehicle
            // is built without view fields, as Assign throws for a name it does not find.
            if (i < 6)
            {
                Assign(game, $"TopCamPosition{i + 1}", top);
                Assign(game, $"InteriorCamPosition{i + 1}", interior);
            }
            cars[i] = car;
        }
        game.allCar = cars;
    }

    private static void BuildCutScenes(Scene s, GamePlay game)
    {
        game.BusCutScene = s.Create("Zombie Bus Scene", active: false);
        game.CutSceneZombieBitting = s.Create("Zombie Biting", game.BusCutScene);
        game.LayingBusDriver = s.Create("Fallen Driver", active: false);
        game.LevelFailedZombiesScenario1 = s.Create("Failure Zombies 1");
    }

    /// <summary>
    /// Widgets created inactive are those the level switches on itself, so finding TimerUI or GO
    /// active in a test is the controller's doing.
    /// </summary>
    private static void BuildHud(Scene s, GamePlay game, Timer countdown)
    {
        var canvas = s.Create("Canvas");
        game.VhcCanvas = s.Create("Driving Controls", canvas);
        game.SteeringWheelOldcar = s.Create("Steering Wheel", game.VhcCanvas);
        game.TouchScreenOldCarLeft = s.Create("Steer Left", game.VhcCanvas);
        game.TouchScreenOldCarRight = s.Create("Steer Right", game.VhcCanvas);
        game.TouchScreenImage = s.Create("Mode Button Touch Face", canvas, active: false);
        game.SteeringWheelImage = s.Create("Mode Button Wheel Face", canvas, active: false);
        game.CameraButton = s.Create("View Button", canvas, active: false);
        game.PauseButton = s.Create("Pause Button", canvas);
        game.ResetButton = s.Create("Reset Button", canvas);
        game.TimerUI = s.Create("Countdown Display", canvas, active: false);
        countdown.TimeValue = s.Create<Label>("Time Left", game.TimerUI);
        game.UIGamePlay = s.Create("In-Level Interface", canvas, active: false);
        game.Input = s.Create("Input Widgets", canvas);
        game.Controller = s.Create("Driving Controller", canvas);
        game.ThirdCount = s.Create("Count 3", canvas, active: false);
        game.SecondCount = s.Create("Count 2", canvas, active: false);
        game.FirstCount = s.Create("Count 1", canvas, active: false);
        game.GO = s.Create("Go", canvas, active: false);
        game.ObjectivePopUp = s.Create("Objective", canvas, active: false);
        game.FadeCanvasGroup = s.Create<FadeOverlay>("Fade", canvas);
    }

    /// <summary>
    /// Buttons get the controller's methods of this build, so a reload makes new buttons bound to
    /// the new controller.
    /// </summary>
    private void BuildPanels(Scene s, GamePlay game)
    {
        var canvas = s.Create("Panels");
        game.Tutorial = s.Create("Tutorial", canvas, active: false);
        TutorialButton = s.Create<Button>("Tap To Start", game.Tutorial).OnClick("GamePlay.TutorialTap", game.TutorialTap);

        game.LevelComplete = s.Create("Level Complete", canvas, active: false);
        game.nextButtonGO = Bound(s, "Next", game.LevelComplete, "GamePlay.NextButtonMain", game.NextButtonMain);
        game.MainMenuSimple = Bound(s, "Main Menu", game.LevelComplete, "GamePlay.MainMenuButtonHit", game.MainMenuButtonHit);
        game.RestartSimple = Bound(s, "Restart", game.LevelComplete, "GamePlay.Restart", game.Restart);
        // This button and the next repeat the actions of Main Menu and Restart above but start
        // hidden, for the last-level check to swap in.
        game.LastLevelMainMenu = Bound(s, "Last Level Main Menu", game.LevelComplete, "GamePlay.MainMenuButtonHit",
            game.MainMenuButtonHit, active: false);
        game.RestartLastlevel = Bound(s, "Last Level Restart", game.LevelComplete, "GamePlay.Restart", game.Restart, active: false);

        game.GameOver = s.Create("Level Failed", canvas, active: false);
        game.TimeOverImage = s.Create("Time Over", game.GameOver);
        game.GameOverImage = s.Create("Game Over", game.GameOver, active: false);
        game.rewardButton = s.Create("Watch Video To Continue", game.GameOver);
        // One button carries two actions, RewardButtonClick and then Reward, so a click stands for
        // both.
        game.rewardButton.Add<Button>()
            .OnClick("GamePlay.RewardButtonClick", game.RewardButtonClick)
            .OnClick("GamePlay.Reward", game.Reward);
        // Unlike Restart on the completion panel, this action leaves the stored level as it is, so
        // the failed level is played again.
        FailedRestartButton = s.Create<Button>("Restart", game.GameOver)
            .OnClick("GamePlay.RestartForPausedAndLevelFailed", game.RestartForPausedAndLevelFailed);
        // Bound to GameplayToMainMenu and not to MainMenuButtonHit, which would store the next
        // level after a failure.
        FailedMenuButton = s.Create<Button>("Main Menu", game.GameOver)
            .OnClick("GamePlay.GameplayToMainMenu", game.GameplayToMainMenu);

        game.Continue = s.Create("Continue", canvas, active: false);
        game.PausePanel = s.Create("Paused", canvas, active: false);
        game.CanvasCamera = s.Create("Panel Camera", active: false);
        game.NoAdAvailable = s.Create("No Video Available", canvas, active: false);
        game.NoInternetConnection = s.Create("No Internet", canvas, active: false);
        game.LoadingScreenPanel = s.Create("Loading", canvas, active: false);
        // Both pictures start hidden under the loading panel; on the way to the menu the
        // controller shows this one offline and the other when the network can be reached.
        game.LoadingImage = s.Create("Loading Picture", game.LoadingScreenPanel, active: false);
        game.LoadingAdImage = s.Create("Loading Picture With Ad", game.LoadingScreenPanel, active: false);
    }

    /// <summary>
    /// A clip is given just a name and a length in seconds, which is enough for tests that ask
    /// whether a source plays, is muted or is held by a pause.
    /// </summary>
    private static void BuildSounds(Scene s, GamePlay game)
    {
        var sounds = s.Create("Sounds");
        SoundSource Sound(string name, double seconds, bool loop = false)
        {
            var source = s.Create<SoundSource>(name, sounds);
            source.Clip = new SoundClip(name, seconds);
            source.Loop = loop;
            return source;
        }
        game.GraveYardAmbienceSound = Sound("Graveyard Ambience", 8, loop: true);
        game.ZombieInBus = Sound("Zombie In Bus", 3);
        game.LevelCompleteSound = Sound("Level Complete", 3);
        game.GameOverFailed = Sound("Level Failed", 3);
        game.GamePlaySound = Sound("Music", 60, loop: true);
        // The music starts with the scene, so tests judge pausing and outcomes by its Mute.
        game.GamePlaySound.PlayOnStart = true;
        game.Indicator = Sound("Indicator", 1, loop: true);
        game.WayPointSound = Sound("Waypoint", 1);
        game.TimerSound = Sound("Tick", 10);
        game.CrashSound = Sound("Crash", 1);
        game.AICarHornSound = Sound("Horn", 1);
        game.AICarHornSound2 = Sound("Horn 2", 1);
    }

    /// <summary>
    /// Returns the object and not the Button, because the controller's fields hold scene objects;
    /// properties such as NextButton get the component back from it.
    /// </summary>
    private static SceneObject Bound(Scene s, string name, SceneObject parent, string action, Action run, bool active = true)
    {
        var button = s.Create<Button>(name, parent, active);
        button.OnClick(action, run);
        return button.Object;
    }

    // The numbered fields (spawn points, views) are set by name, as the level editor does.
    private static void Assign(GamePlay game, string field, SceneObject value) =>
        (typeof(GamePlay).GetField(field) ?? throw new InvalidOperationException($"GamePlay has no field {field}"))
            .SetValue(game, value);
}
