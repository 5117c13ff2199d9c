using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Ui;

namespace Corvalane.Scenarios.Tests;

/// <summary>
/// A small bus depot for the scenario runner's tests: a controller with the kinds of fields and operations the
/// game's components have (a static instance, values, object arrays, a label, a timed sequence, a freeze).
/// </summary>
public sealed class Depot : Component
{

    public int visits;
    public bool isOpen = true;
    public float speed = 1.5f;
    public string sign = "closed";
    public SceneObject[] bays = [];
    public Label? board;

    public static readonly Live<Depot> Instance = new();

    protected override void OnCreate() => Instance.Set(this);

    protected override void OnBegin() => Log.Write("Depot Ready");

    protected override void OnAppQuit() => Store.SetInt("DepotQuit", Store.GetInt("DepotQuit") + 1);

    public void OpenGate()
    {
        visits++;
        board!.Text = "Gate " + visits;
    }

    public void Visit(int count, string who) => Log.Write($"{who} x{count}");

    /// <summary>Closes the depot two game seconds after it is asked to.</summary>
    public IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(2);
        isOpen = false;
        sign = "shut";
    }

    /// <summary>Asks for a rewarded video; the depot logs what came of it.</summary>
    public void WatchVideo() => Platform.Ads.ShowRewarded(() => Log.Write("Reward"), () => Log.Write("No Reward"));

    public void Celebrate()
    {
        Platform.Vibration.Vibrate(300);
        Platform.Analytics.DesignEvent("Depot:Open");
        Platform.Analytics.ProgressionEvent(ProgressionStatus.Complete, "Depot", "Visit", visits);
    }

    /// <summary>Freezes the game, as an outcome panel does.</summary>
    public void Freeze() => Time.GameTimeScale = 0;

    public void Break() => throw new InvalidOperationException("the depot has no roof");
}

public static class DepotScene
{
    public const string Name = "Depot";

    public static void Register(Runtime runtime) => runtime.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var depot = scene.Create<Depot>("DepotRoot");
        var board = scene.Create<Label>("Board");
        board.Text = "Welcome";
        depot.board = board;
        var gate = scene.Create<Button>("Gate");
        gate.OnClick("Depot.OpenGate", depot.OpenGate);
        var locked = scene.Create<Button>("LockedGate");
        locked.Interactable = false;
        locked.OnClick("Depot.OpenGate", depot.OpenGate);
        var yard = scene.Create("Yard");
        yard.Tag = "Bus Yard";
        var bay0 = scene.Create("Bay0", yard);
        bay0.Placement.Position = new(4, 0, 2);
        var bay1 = scene.Create("Bay1", yard, active: false);
        bay1.Placement.Position = new(8, 0, 2);
        depot.bays = [bay0, bay1];
        scene.Create<SoundSource>("Horn").Clip = new SoundClip("horn", 1);
        scene.Create<AnimationState>("Walker");
        scene.Create<RigidBody>("Bus");
    }
}
