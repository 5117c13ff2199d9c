using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Level;

namespace Corvalane.Game.Driving;

/// <summary>
/// A side sensor on its own trigger volume: while it overlaps a volume tagged for its side it keeps its flag of
/// <see cref="GamePlay"/> up; when that overlap ends it drops the flag and hides the parking gauge. The flag
/// follows the last enter or exit, so leaving one of two overlapping volumes of the tag drops it.
/// </summary>
public abstract class SideSensor : Component
{
    /// <summary>The tag of the volumes this side answers to.</summary>
    protected abstract string SideTag { get; }

    protected abstract void SetFlag(GamePlay game, bool value);

    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.Tag == SideTag)
            SetFlag(GamePlay.Instance.For(this)!, true);
    }

    protected override void OnVolumeExit(Collider other)
    {
        if (other.Object.Tag != SideTag)
            return;
        var game = GamePlay.Instance.For(this)!;
        SetFlag(game, false);
        game.ParkingFillAmount!.Deactivate();
    }
}

/// <summary>The bus's front sensor ("FrontCollider" volumes, <see cref="GamePlay.front"/>).</summary>
public sealed class FrontCollide : SideSensor
{
    protected override string SideTag => "FrontCollider";
    protected override void SetFlag(GamePlay game, bool value) => game.front = value;
}

/// <summary>The bus's back sensor ("BackCollider" volumes, <see cref="GamePlay.back"/>).</summary>
public sealed class BackCollide : SideSensor
{
    protected override string SideTag => "BackCollider";
    protected override void SetFlag(GamePlay game, bool value) => game.back = value;
}

/// <summary>The bus's left sensor ("LeftCollider" volumes, <see cref="GamePlay.left"/>).</summary>
public sealed class LeftCollide : SideSensor
{
    protected override string SideTag => "LeftCollider";
    protected override void SetFlag(GamePlay game, bool value) => game.left = value;
}

/// <summary>The bus's right sensor ("RightCollider" volumes, <see cref="GamePlay.right"/>).</summary>
public sealed class RightCollide : SideSensor
{
    protected override string SideTag => "RightCollider";
    protected override void SetFlag(GamePlay game, bool value) => game.right = value;
}
