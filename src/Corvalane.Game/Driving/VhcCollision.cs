using System.Globalization;
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Level;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Game.Driving;

/// <summary>
/// Sits on each drivable vehicle beside its controller and rigid body, and turns the volumes the vehicle drives
/// into level events. The stop volume ("RandomCutScene") parks and freezes the bus, sends the waiting passengers
/// walking and switches on the level's zombie groups; one of three pick-up views plays and control comes back 9
/// or 12 game seconds after the entry. The end volume ("Level Complete") freezes the bus, takes the controls and
/// the countdown away and starts one of four completion scenes. It also keeps the countdown's tick audible in the
/// last ten seconds, and lifts the bus out of trouble when the in-level reset button is pressed.
/// </summary>
public sealed class VhcCollision : Component
{
    public const string StopTag = "RandomCutScene";
    public const string EndTag = "Level Complete";
    public const string BusStopTag = "BusStop";
    public const string WalkingFlag = "Walking";

    /// <summary>The level index from which the stop has no waiting passengers.</summary>
    private const int NoPassengersFrom = 10;

    public bool isFirstTime = true;
    public bool isLastTime = true;
    public int currentLevelvalue;
    public bool isOneTime = true;

    /// <summary>The first vehicle component to begin in the loaded level; empty once its scene is unloaded.</summary>
    public static readonly Live<VhcCollision> Instance = new();

    protected override void OnBegin()
    {
        Instance.Claim(this);
        currentLevelvalue = Store.GetInt(StoredKeys.SaveLevelValue);
    }

    // In the last ten seconds the countdown sets the flag every frame, so whatever muted the tick is undone here.
    protected override void OnFrame()
    {
        var game = GamePlay.Instance.For(this)!;
        if (!game.TimerStopCheck)
            return;
        game.TimerSound!.Mute = false;
        game.TimerStopCheck = false;
    }

    protected override void OnVolumeEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == StopTag)
            ArriveAtStop(other.Object);
        if (tag == EndTag && isOneTime && !TimeIsUp())
            ReachEndOfRoute(other.Object);
    }

    // Once the countdown has run out the level is lost: the zombie bus scene and the failure are on their way, and
    // driving on into the end volume must not hide the countdown (which would stop the failure) and win instead.
    private bool TimeIsUp() => Timer.Instance.For(this) is { LevelFailedCheck: true };

    // A solid contact means nothing to the level.
    protected override void OnContact(Collider other) { }

    // ---- the stop ----

    private void ArriveAtStop(SceneObject stop)
    {
        var game = GamePlay.Instance.For(this)!;
        game.TimeOverImage!.Deactivate();
        game.GameOverImage!.Activate();
        game.BusCollideWithCutScene = true;
        if (Store.GetInt(StoredKeys.Sound) == 0)
            game.ZombieInBus!.Play();
        game.TimerSound!.Mute = true;
        var groups = LevelGroupSize(currentLevelvalue);
        SetFirst(game.CutScene1Zombies, Math.Min(groups, 3), 3);
        SetFirst(game.CutScene2Zombies, Math.Min(groups, 6), 6);
        SetFirst(game.CutScene3Zombies, Math.Min(groups, 6), 6);
        game.ControlsActive(false);
        game.FadeSetup();
        Placement.LocalEuler = stop.Placement.LocalEuler;
        Placement.LocalPosition = stop.Placement.LocalPosition;
        SetPassengers(walking: true);
        StartSequence(TimeDelay1(), nameof(TimeDelay1));
        Object.Get<RigidBody>()!.IsKinematic = true;
        StartSequence(Jerk(), nameof(Jerk));
    }

    /// <summary>Two seconds after the entry: the driver loses control and one of the three pick-up views plays.</summary>
    public TimedSequence TimeDelay1()
    {
        yield return Wait.Seconds(2);
        if (!isLastTime)
            yield break;
        isLastTime = false;
        Object.Get<VehicleController>()!.ControlEnabled = false;
        var game = GamePlay.Instance.For(this)!;
        var c = Random.Range(0, 3);
        game.BusPickUpOne!.SetActive(c == 0);
        game.BusPickUpTwo!.SetActive(c == 1);
        game.BusPickUpThree!.SetActive(c == 2);
        if (c == 0)
            StartSequence(TimeDelayOne(), nameof(TimeDelayOne));
        else
            StartSequence(TimeDelay(), nameof(TimeDelay));
        StartSequence(ComingInsideBus(), nameof(ComingInsideBus));
    }

    /// <summary>Two seconds after the entry the bus may move again, and the zombies behind it give chase.</summary>
    public TimedSequence Jerk()
    {
        yield return Wait.Seconds(2);
        Object.Get<RigidBody>()!.IsKinematic = false;
        var chasers = GamePlay.Instance.For(this)!.DriveCarZombiesFromBack;
        var count = Math.Min(LevelGroupSize(currentLevelvalue), 3);
        for (var i = 0; i < 3; i++)
            chasers[i].SetActive(i < count);
    }

    /// <summary>The passengers have boarded: they leave the stop.</summary>
    public TimedSequence ComingInsideBus()
    {
        yield return Wait.Seconds(1.5);
        SetPassengers(walking: false);
    }

    /// <summary>The end of pick-up views two and three.</summary>
    public TimedSequence TimeDelay()
    {
        yield return Wait.Seconds(7);
        EndPickUp(GamePlay.Instance.For(this)!);
    }

    /// <summary>The end of pick-up view one, which also brings back the tick of the last seconds.</summary>
    public TimedSequence TimeDelayOne()
    {
        yield return Wait.Seconds(10);
        var game = GamePlay.Instance.For(this)!;
        if (game.TimerStopCheck)
        {
            game.TimerSound!.Mute = false;
            game.TimerSound.Play();
        }
        game.TimerSound!.Mute = false;
        EndPickUp(game);
    }

    private void EndPickUp(GamePlay game)
    {
        game.BusPickUpOne!.Deactivate();
        game.BusPickUpTwo!.Deactivate();
        game.BusPickUpThree!.Deactivate();
        Object.Get<VehicleController>()!.ControlEnabled = true;
        game.ControlsActive(true);
    }

    // Walking starts the passengers of the level towards the bus; afterwards the same passengers are removed.
    // The stop is looked up afresh for each one.
    private void SetPassengers(bool walking)
    {
        var (first, last) = Passengers(currentLevelvalue);
        for (var i = first; i <= last; i++)
        {
            var passenger = Scene.FindWithTag(BusStopTag)!.Child(i);
            if (walking)
                passenger.Animation!.SetBool(WalkingFlag, true);
            else
                passenger.Deactivate();
        }
    }

    /// <summary>The child indices of the stop's passengers on a level (an empty range when last is below first).</summary>
    public static (int First, int Last) Passengers(int level) => level switch
    {
        0 => (1, 1),
        >= 1 and < NoPassengersFrom => (0, level),
        _ => (0, -1),
    };

    // The zombie groups grow with the level: one element on the first level, one more on each level after.
    private static int LevelGroupSize(int level) => level + 1;

    // Switches on the first elements of a group and off the rest, in ascending order.
    private static void SetFirst(SceneObject[] group, int on, int count)
    {
        for (var i = 0; i < count; i++)
            group[i].SetActive(i < on);
    }

    // ---- the end of the route ----

    private void ReachEndOfRoute(SceneObject end)
    {
        var game = GamePlay.Instance.For(this)!;
        game.Decal1!.Activate();
        game.Decal2!.Activate();
        game.ZombieInBus!.Stop();
        game.GamePlaySound!.Stop();
        if (currentLevelvalue == 0)
        {
            game.GraveYardZombies[0].Activate();
            game.GraveYardZombies[1].Deactivate();
        }
        else if (currentLevelvalue == 1)
        {
            game.GraveYardZombies[0].Activate();
            game.GraveYardZombies[1].Activate();
        }
        Object.Get<RigidBody>()!.IsKinematic = true;
        game.TimerSound!.Stop();
        game.Timer!.Deactivate();
        game.ControlsActive(false);
        isOneTime = false;
        var r1 = Random.Range(0, 2);
        Log.Write(r1.ToString(CultureInfo.InvariantCulture));
        if (r1 == 0)
        {
            game.ZombieEntranceInGraveYard!.Activate();
            game.LevelCompleteCutScene!.Activate();
        }
        else
        {
            var r2 = Random.Range(0, 3);
            Log.Write("Second Temp: " + r2.ToString(CultureInfo.InvariantCulture));
            game.ZombieEntranceInGraveYard!.Activate();
            game.Camera1!.SetActive(r2 == 0);
            game.Camera2!.SetActive(r2 == 1);
            game.Camera3!.SetActive(r2 == 2);
        }
        end.Child(0).Deactivate();
    }

    // ---- reset ----

    /// <summary>Lifts the vehicle 3 m and turns it 15° to the right, then locks the in-level reset button for 3 game seconds.</summary>
    public void ResetButton()
    {
        var p = Placement;
        p.Position += new Vector3(0, 3, 0);
        var e = p.Euler;
        p.Euler = e with { Y = e.Y + 15 };
        GamePlay.Instance.For(this)!.ResetButton!.Get<Button>()!.Interactable = false;
        StartSequence(Reset_Co(), nameof(Reset_Co));
    }

    /// <summary>Unlocks the in-level reset button.</summary>
    public TimedSequence Reset_Co()
    {
        yield return Wait.Seconds(3);
        GamePlay.Instance.For(this)!.ResetButton!.Get<Button>()!.Interactable = true;
    }
}
