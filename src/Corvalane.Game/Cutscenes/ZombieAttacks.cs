using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Game.Cutscenes;

/// <summary>
/// A zombie of an attack scene that breaks in through a window grille: on reaching a volume tagged "Jali" it
/// punches and turns straight; 1.2 game seconds later both grille pieces drop away under physics, and 2 game
/// seconds after that the scene cuts to the biting scene. Every entry starts the attack again.
/// </summary>
public sealed class ZombieJaliDetection : Component
{
    public const string JaliTag = "Jali";

    public bool isOneTime = true;
    [Wired] public SceneObject? Jali1;
    [Wired] public SceneObject? Jali2;
    [Wired] public SceneObject? CutSceneBitting;
    [Wired] public SceneObject? CutSceneZombieActive;

    protected override void OnActivated() => GamePlay.Instance.For(this)!.FadeSetup();

    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.Tag != JaliTag)
            return;
        Object.Animation!.SetBool("Punching", true);
        Placement.LocalRotation = Quaternion.Identity;
        StartSequence(BreakJali(), nameof(BreakJali));
    }

    /// <summary>
    /// Ends every grille attack of a zombie bus scene: their sequences stop, their attack scenes and the scene
    /// itself go off. A continue after the failure calls it, so the resumed level is left alone.
    /// </summary>
    public static void CallOff(SceneObject? busScene)
    {
        if (busScene is null)
            return;
        var attackers = new List<ZombieJaliDetection>();
        busScene.GetInChildren(attackers);
        foreach (var zombie in attackers)
        {
            zombie.StopAllSequences();
            zombie.CutSceneZombieActive?.Deactivate();
        }
        busScene.Deactivate();
    }

    /// <summary>The grille attack, from the punch on.</summary>
    public TimedSequence BreakJali()
    {
        yield return Wait.Seconds(1.2);
        Jali1!.Get<RigidBody>()!.IsKinematic = false;
        Jali2!.Get<RigidBody>()!.IsKinematic = false;
        yield return Wait.Seconds(2);
        CutSceneBitting!.Activate();
        CutSceneZombieActive!.Deactivate();
    }
}

/// <summary>
/// The biting scene: fades in, shows the bus driver lying on the floor (on the first level it also clears the
/// first level's failure zombies and effects), and 0.3 game seconds later two zombies start biting.
/// </summary>
public sealed class ZombieBitting : Component
{
    [Wired] public SceneObject? Zombie3;
    [Wired] public SceneObject? Zombie4;
    public bool isCheck;

    protected override void OnActivated()
    {
        GamePlay.Instance.For(this)!.FadeSetup();
        StartSequence(CutSceneActive(), nameof(CutSceneActive));
    }

    public TimedSequence CutSceneActive()
    {
        var game = GamePlay.Instance.For(this)!;
        game.LayingBusDriver!.Activate();
        if (Store.GetInt(StoredKeys.SaveLevelValue) == 0)
        {
            game.LevelFailedZombiesScenario3!.Deactivate();
            game.Chunk!.Deactivate();
            game.Spray!.Deactivate();
        }
        yield return Wait.Seconds(0.3);
        Zombie3!.Animation!.SetBool("Bitting", true);
        Zombie4!.Animation!.SetBool("Bitting", true);
    }
}

/// <summary>A zombie that climbs stairs (a volume tagged "Stairs"): it climbs, and 2 game seconds later walks on.</summary>
public sealed class StairsActive : Component
{
    public const string StairsTag = "Stairs";

    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.Tag != StairsTag)
            return;
        Object.Animation!.SetBool("Stairs", true);
        StartSequence(TimeDelay(), nameof(TimeDelay));
    }

    public TimedSequence TimeDelay()
    {
        yield return Wait.Seconds(2);
        Object.Animation!.SetBool("Walking", true);
    }
}
