using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Driving;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Game.Level;

/// <summary>
/// The controller of one level scene. Starting the scene reads the chosen level and vehicle, switches that
/// level's content on, puts the vehicle on the level's spawn point, sets the driving widgets for the control
/// mode, and fades in (or, on the very first run, freezes the game behind the tutorial). The other files of
/// this class add the views and control modes, the outcome panels and the way out of a level, the continue
/// after a failure, and the level's sounds. Every other component of the level reaches it through
/// <see cref="Instance"/>; the level content fills the fields and binds its buttons to the operations.
/// </summary>
public sealed partial class GamePlay : Component
{
    /// <summary>Highest level index the gameplay scene holds.</summary>
    public const int LastLevelIndex = 14;

    /// <summary>Level index whose completion panel offers no next level.</summary>
    public const int PanelLastLevelIndex = 9;

    [Wired] public SceneObject? ObjectivePopUp;
    [Wired] public SceneObject? TimeOverImage, GameOverImage;
    public bool BusCollideWithCutScene;
    public bool TimerStopCheck;
    [Wired] public SceneObject? Chunk, Spray;
    [Wired] public SceneObject? LevelFailedZombiesScenario1, LevelFailedZombiesScenario2, LevelFailedZombiesScenario3, LevelFailedZombiesScenario4;
    [Wired] public SceneObject? ResetButton;
    [Wired] public SceneObject? Decal1, Decal2;
    [Wired] public SceneObject[] GraveYardZombies = [];
    [Wired] public SceneObject[] DriveCarZombiesFromBack = [];
    [Wired] public SceneObject[] BusStandZombiesLevel1 = [];
    [Wired] public SceneObject[] CutScene1Zombies = [];
    [Wired] public SceneObject[] CutScene2Zombies = [];
    [Wired] public SceneObject[] CutScene3Zombies = [];
    [Wired] public SceneObject? BusCutScene, CutSceneZombieBitting, BusPickUpOne, BusPickUpTwo, BusPickUpThree, LevelCompleteCutScene,
        ZombieEntranceInGraveYard, Camera1, Camera2, Camera3;
    public SceneObject? MainMenuLastLevel;
    [Wired] public SceneObject? RestartLastlevel, MainMenuSimple, RestartSimple;
    [Wired] public SceneObject? LayingBusDriver;
    private bool isChangeCamera;
    public SceneObject? temp;
    [Wired] public SceneObject? CameraButton;
    [Wired] public SceneObject? TrafficSpawner;
    public SceneObject? WaypointTutorialPopUp, CameraTutorialPopUp;
    [Wired] public SceneObject? ControlsSwitching;
    public SceneObject? BrakeTutorial, UseIndicatorWhileTurning, FollowTrafficRules, RightLeft;
    [Wired] public SceneObject? Tutorial;
    [Wired] public SceneObject? TopCamPosition1, TopCamPosition2, TopCamPosition3, TopCamPosition4, TopCamPosition5, TopCamPosition6;
    [Wired] public SceneObject? InteriorCamPosition1, InteriorCamPosition2, InteriorCamPosition3, InteriorCamPosition4,
        InteriorCamPosition5, InteriorCamPosition6;
    public bool right, left, front, back;
    public SceneObject? ParkingButton;
    [Wired] public SceneObject? PauseButton;
    public SceneObject? IndicatorRed, IndicatorGreen, TrafficLightRed, TrafficLightGreen, HitCollisionRed, HitCollisionGreen;
    [Wired] public SceneObject[] level1Waypoints = [];
    [Wired] public SceneObject[] level2Waypoints = [];
    [Wired] public SceneObject[] level3Waypoints = [];
    [Wired] public SceneObject[] level4Waypoints = [];
    [Wired] public SceneObject[] level5Waypoints = [];
    [Wired] public SceneObject[] level6Waypoints = [];
    [Wired] public SceneObject[] level7Waypoints = [];
    [Wired] public SceneObject[] level8Waypoints = [];
    [Wired] public SceneObject[] level9Waypoints = [];
    [Wired] public SceneObject[] level10Waypoints = [];
    [Wired] public SceneObject[] level11Waypoints = [];
    [Wired] public SceneObject[] level12Waypoints = [];
    [Wired] public SceneObject[] level13Waypoints = [];
    [Wired] public SceneObject[] level14Waypoints = [];
    [Wired] public SceneObject[] level15Waypoints = [];
    public SceneObject? RightIndicatorImage, LeftIndicatorImage;
    public bool isOneTime;
    [Wired] public SceneObject? VhcCanvas;
    public SceneObject? VhcCamera, LevelCompleteCamera;
    [Wired] public SceneObject[] allCar = [];
    public bool needBrake;
    public SceneObject? AllLevelController, MainMenuLevelComplete;
    [Wired] public SceneObject? LastLevelMainMenu;
    public SceneObject? LastLevelRestart, LevelFailed;
    [Wired] public SceneObject? TimerUI;
    [Wired] public SceneObject? Timer;
    [Wired] public SceneObject? SteeringWheelOldcar, SteeringWheelImage, TouchScreenOldCarRight, TouchScreenOldCarLeft, TouchScreenImage;
#pragma warning disable CS0169 // the vehicle package's camera, held for the level content; nothing uses it yet
    private ChaseCamera? vhc_camera;
#pragma warning restore CS0169
    public bool nextButtonClicked;
    [Wired] public SceneObject? LevelSpawnPosition0, LevelSpawnPosition1, LevelSpawnPosition2, LevelSpawnPosition3, LevelSpawnPosition4,
        LevelSpawnPosition5, LevelSpawnPosition6, LevelSpawnPosition7, LevelSpawnPosition8, LevelSpawnPosition9,
        LevelSpawnPosition10, LevelSpawnPosition11, LevelSpawnPosition12, LevelSpawnPosition13, LevelSpawnPosition14;
    public SceneObject? fpsController;
    public SceneObject[] Waypoint = [];
    [Wired] public SceneObject? NoAdAvailable, NoInternetConnection, rewardButton;
    public bool isInternetAvailable;
    [Wired] public SceneObject? LoadingAdImage, LoadingImage;
    [Wired] public SceneObject? nextButtonGO;
    [Wired] public FadeOverlay? FadeCanvasGroup;
    public bool FadeCheck;
    [Wired] public SceneObject? ParkingFillAmount;
    [Wired] public SceneObject? CanvasCamera;
    public int SkyBoxRotationSpeed = 100;
    [Wired] public SceneObject? LoadingScreenPanel;
    [Wired] public SceneObject? ThirdCount, SecondCount, FirstCount, GO;
    [Wired] public SceneObject? LevelComplete, GameOver, Continue, PausePanel;
    [Wired] public SceneObject? UIGamePlay;
    [Wired] public new SceneObject? Input;
    [Wired] public SoundSource? GraveYardAmbienceSound, ZombieInBus, LevelCompleteSound, GameOverFailed, GamePlaySound, Indicator,
        WayPointSound, TimerSound, CrashSound, AICarHornSound, AICarHornSound2;
    [Wired] public SceneObject? Controller;
    public int currentLevelIndex;
    private int currentCarIndex;
    [Wired] public List<SceneObject> Levels_Container = [];
    public bool isGameOver, isComplete;
    public bool isContinue;
#pragma warning disable CS0169 // held for the level content, which does not use it yet
    private int temp2;
#pragma warning restore CS0169
    public bool isSoundOn;

    /// <summary>The controller of the loaded level scene; empty once its scene is unloaded.</summary>
    public static readonly Live<GamePlay> Instance = new();

    /// <summary>True while the driven vehicle is seen from its interior view.</summary>
    public bool IsInteriorView => isChangeCamera;

    // ---- hooks ----

    protected override void OnCreate()
    {
        Time.GameTimeScale = 1;
        Platform.ScreenSleep.SleepTimeout = -1;
        var restartClicked = Store.GetInt(StoredKeys.RestartButtonClicked);
        currentLevelIndex = LevelToPlay(Store.GetInt(StoredKeys.SaveLevelValue));
        if (restartClicked == 1)
            Store.SetInt(StoredKeys.RestartButtonClicked, 0);
        currentCarIndex = VehicleToDrive(Store.GetInt(StoredKeys.SaveBikeValue), report: false);
        CheckAllSoundsWorking();
    }

    protected override void OnBegin()
    {
        if (Store.GetInt(StoredKeys.TutorialTap) != 0)
        {
            FadeSetup();
            ObjectivePopUp!.Activate();
        }
        else
        {
            FadeCanvasGroup!.Opacity = 0;
            FadeCanvasGroup.PictureShown = false;
            Time.GameTimeScale = 0;
            Tutorial!.Activate();
        }
        Instance.Claim(this);
        WhichSwitch();
        LevelSelection();
        GunSelection();
    }

    protected override void OnFrame()
    {
        FadeStep();
        if (needBrake)
        {
            Log.Write("Brake Now");
            Scene.Find("Player")!.Get<VehicleController>()!.ControlEnabled = false;
        }
        EndLevel();
    }

    protected override void OnAppQuit() => Analytics.LogEvent(this, "Gameplay", "QuitGame", 1);

    // ---- the fade that opens a level and every cut-scene ----

    /// <summary>Makes the overlay opaque and fades it out over 2 game seconds; a running fade starts again.</summary>
    public void FadeSetup()
    {
        FadeCanvasGroup!.PictureShown = true;
        FadeCanvasGroup.Opacity = 1;
        FadeCheck = true;
    }

    private void FadeStep()
    {
        if (!FadeCheck)
            return;
        var overlay = FadeCanvasGroup!;
        overlay.Opacity -= 0.5f * Time.DeltaTime;
        if (overlay.Opacity > 0)
            return;
        overlay.Opacity = 0;
        overlay.PictureShown = false;
        FadeCheck = false;
    }

    // ---- level set-up ----

    /// <summary>Shows the driving widgets of the vehicle package's current control mode.</summary>
    public void WhichSwitch()
    {
        CameraButton!.Activate();
        var mode = MobileControls.Of(Runtime).Mode;
        if (mode == ControlMode.SteeringWheel)
        {
            SteeringWheelOldcar!.Activate();
            TouchScreenOldCarLeft!.Deactivate();
            TouchScreenOldCarRight!.Deactivate();
            TouchScreenImage!.Activate();
        }
        else if (mode == ControlMode.TouchButtons)
        {
            TouchScreenOldCarLeft!.Activate();
            TouchScreenOldCarRight!.Activate();
            SteeringWheelOldcar!.Deactivate();
            SteeringWheelImage!.Activate();
        }
    }

    /// <summary>Switches on the content of the level being played and starts the vehicle's placement.</summary>
    public void LevelSelection()
    {
        Analytics.LogLevelStart(this, Store.GetInt(StoredKeys.SaveLevelValue) + 1);
        for (var i = 0; i < Levels_Container.Count; i++)
            Levels_Container[i].Deactivate();
        if (currentLevelIndex == 0)
        {
            allCar[currentCarIndex].Placement.CopyWorld(LevelSpawnPosition0!.Placement);
            BusStandZombiesLevel1[0].Deactivate();
        }
        else if (currentLevelIndex is >= 1 and <= LastLevelIndex)
        {
            TimerUI!.Activate();
            Levels_Container[currentLevelIndex].Activate();
            WhichSwitch();
            StartSequence(CarPositionassignDelay(), nameof(CarPositionassignDelay));
        }
        Store.SetInt(StoredKeys.UnlockLevel, currentLevelIndex);
        Levels_Container[currentLevelIndex].Activate();
    }

    /// <summary>Switches the chosen vehicle on and puts it on the first level's spawn point.</summary>
    public void GunSelection()
    {
        currentCarIndex = VehicleToDrive(Store.GetInt(StoredKeys.SaveBikeValue), report: true);
        var vehicle = allCar[currentCarIndex];
        vehicle.Activate();
        vehicle.Placement.CopyWorld(LevelSpawnPosition0!.Placement);
    }

    /// <summary>Moves the vehicle to the level's own spawn point a tenth of a game second after the set-up.</summary>
    public TimedSequence CarPositionassignDelay()
    {
        yield return Wait.Seconds(0.1);
        if (currentLevelIndex is < 1 or > LastLevelIndex)
            yield break;
        allCar[currentCarIndex].Placement.CopyWorld(SpawnPosition(currentLevelIndex)!.Placement);
        if (currentLevelIndex == 1)
            WaypointController.Instance.For(this)!.ChangeTarget();
    }

    /// <summary>The three-two-one count-down (only the go display when <see cref="isContinue"/> is set).</summary>
    public TimedSequence StartPoints()
    {
        Input!.Deactivate();
        Controller!.Deactivate();
        if (!isContinue)
        {
            ThirdCount!.Activate();
            yield return Wait.Seconds(1);
            ThirdCount.Deactivate();
            SecondCount!.Activate();
            yield return Wait.Seconds(1);
            SecondCount.Deactivate();
            FirstCount!.Activate();
            yield return Wait.Seconds(1);
            FirstCount.Deactivate();
        }
        GO!.Activate();
        UIGamePlay!.Activate();
        Input.Activate();
        Controller.Activate();
        yield return Wait.Seconds(0.5);
        GO.Deactivate();
    }

    /// <summary>At the last level of the completion panel, swaps its buttons for the last-level pair.</summary>
    public void EndLevel()
    {
        if (Store.GetInt(StoredKeys.SaveLevelValue) != PanelLastLevelIndex)
            return;
        nextButtonGO!.Deactivate();
        MainMenuSimple!.Deactivate();
        RestartSimple!.Deactivate();
        LastLevelMainMenu!.Activate();
        RestartLastlevel!.Activate();
    }

    // ---- tutorial controls ----

    public void TutorialTap()
    {
        Store.SetInt(StoredKeys.TutorialTap, 1);
        Time.GameTimeScale = 1;
        Tutorial!.Deactivate();
    }

    public void TutorialComplete()
    {
        Time.GameTimeScale = 1;
        Store.SetInt(StoredKeys.Tutorial, 1);
    }

    public void WaypointTutorial() => Time.GameTimeScale = 1;

    public void NextWayPoint()
    {
        for (var i = 0; i < Waypoint.Length; i++)
            Waypoint[i].Deactivate();
    }

    // ---- helpers ----

    /// <summary>The spawn point of a level index, or null outside 0 to 14.</summary>
    public SceneObject? SpawnPosition(int level) => level switch
    {
        0 => LevelSpawnPosition0,
        1 => LevelSpawnPosition1,
        2 => LevelSpawnPosition2,
        3 => LevelSpawnPosition3,
        4 => LevelSpawnPosition4,
        5 => LevelSpawnPosition5,
        6 => LevelSpawnPosition6,
        7 => LevelSpawnPosition7,
        8 => LevelSpawnPosition8,
        9 => LevelSpawnPosition9,
        10 => LevelSpawnPosition10,
        11 => LevelSpawnPosition11,
        12 => LevelSpawnPosition12,
        13 => LevelSpawnPosition13,
        14 => LevelSpawnPosition14,
        _ => null,
    };

    // A stored level the scene cannot play (out of 0 to 14, or beyond the level content) would stop the set-up
    // half-way and leave the player in an empty level: the nearest level there is gets played instead. The
    // stored value itself is left as it is.
    private int LevelToPlay(int stored)
    {
        var highest = Math.Min(LastLevelIndex, Levels_Container.Count - 1);
        if (stored >= 0 && stored <= highest)
            return stored;
        var level = Math.Max(0, Math.Min(stored, highest));
        Log.Write($"Stored level {stored} is not in this scene: playing level {level}");
        return level;
    }

    // Likewise a stored vehicle the level does not hold: the first vehicle is driven instead.
    private int VehicleToDrive(int stored, bool report)
    {
        if (stored >= 0 && stored < allCar.Length)
            return stored;
        if (report)
            Log.Write($"Stored vehicle {stored} is not in this level: driving vehicle 0");
        return 0;
    }
}
