using System.Numerics;
using Corvalane.Engine;
using Corvalane.Game.Level;

namespace Corvalane.Game.Cutscenes;

/// <summary>
/// The zombie bus scene of a time-out after the stop: the screen fades in and, a game second later, two
/// zombies are set down near the scene (their positions taken in their own parent's frame from the scene
/// object's parent-relative z), turned towards their look-at points, and start walking.
/// </summary>
public sealed class BusCutScene : Component
{
    public const string WalkingFlag = "Walking";
    private const float Height = -1.3f;

    [Wired] public SceneObject? LookAt1;
    [Wired] public SceneObject? LookAt2;
    [Wired] public SceneObject? Zombie1;
    [Wired] public SceneObject? Zombie2;

    protected override void OnActivated()
    {
        GamePlay.Instance.For(this)!.FadeSetup();
        StartSequence(CutSceneActive(), nameof(CutSceneActive));
    }

    public TimedSequence CutSceneActive()
    {
        yield return Wait.Seconds(1);
        var z = Placement.LocalPosition.Z;
        Send(Zombie1!, new Vector3(0, Height, z), LookAt1!);
        Send(Zombie2!, new Vector3(1, Height, z - 1), LookAt2!);
    }

    private static void Send(SceneObject zombie, Vector3 local, SceneObject lookAt)
    {
        zombie.Animation!.SetBool(WalkingFlag, true);
        zombie.Placement.LocalPosition = local;
        zombie.Placement.LookAt(lookAt.Placement.Position, Vector3.UnitY);
    }
}
