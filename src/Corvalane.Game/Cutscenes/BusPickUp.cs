using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Game.Level;

namespace Corvalane.Game.Cutscenes;

/// <summary>
/// A pick-up view at the bus stop that opens the bus doors: the screen fades in and, half a game second after
/// each activation, both door clips run. The doors are frozen before the view's first frame.
/// </summary>
public sealed class BusPickUp : Component
{
    [Wired] public SceneObject? DoorRight;
    [Wired] public SceneObject? DoorLeft;
    [Wired] public SceneObject? SpawnZombies;

    protected override void OnBegin()
    {
        Door(DoorRight).Enabled = false;
        Door(DoorLeft).Enabled = false;
    }

    protected override void OnActivated()
    {
        GamePlay.Instance.For(this)!.FadeSetup();
        StartSequence(BusEnterance(), nameof(BusEnterance));
    }

    public TimedSequence BusEnterance()
    {
        yield return Wait.Seconds(0.5);
        Door(DoorRight).Enabled = true;
        Door(DoorLeft).Enabled = true;
    }

    private static ClipPlayer Door(SceneObject? door) => door!.Get<ClipPlayer>()!;
}

/// <summary>A pick-up view that only fades in.</summary>
public sealed class BusPickUpTwo : Component
{
    protected override void OnActivated() => GamePlay.Instance.For(this)!.FadeSetup();
}
