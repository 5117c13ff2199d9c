using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Packages.Vehicles;

/// <summary>
/// Follows a target from behind and above, easing after it so turns swing the view round, and pulls in
/// in front of a building that would stand between the camera and the target. A target that jumps far
/// (placed on a spawn point) is followed at once rather than flown after.
/// </summary>
public sealed class ChaseCamera : Component
{
    private float yaw;
    private float pulledDistance;
    private Vector3 lastTarget;
    private bool placed;
    private SceneObject? target;
    private RigidBody? targetBody;

    public SceneObject? Target
    {
        get => target;
        set
        {
            target = value;
            targetBody = value?.Get<RigidBody>();
            placed = false;
        }
    }
    public float Distance { get; set; } = 15f;
    public float Height { get; set; } = 6f;

    /// <summary>Height above the target's ground point that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.8f;

    /// <summary>How far ahead of the target the camera looks.</summary>
    public float LookAhead { get; set; } = 5f;

    /// <summary>How quickly the camera closes on where it should be (per second).</summary>
    public float PositionStiffness { get; set; } = 6f;

    /// <summary>How quickly the camera swings round behind a turning target (per second).</summary>
    public float YawStiffness { get; set; } = 3f;

    /// <summary>Gap kept in front of a building between the target and the camera.</summary>
    public float Clearance { get; set; } = 0.8f;

    public float SnapDistance { get; set; } = 25f;

    protected override void OnBegin() => Snap();

    // Switched back to after another view: start from behind the target, not from where it was left.
    protected override void OnActivated() => placed = false;

    protected override void OnLateFrame()
    {
        if (Target is null)
            return;
        var target = Target.Placement.Position;
        if (!placed || Vector3.DistanceSquared(target, lastTarget) > SnapDistance * SnapDistance)
        {
            Snap();
            return;
        }
        Follow(Time.DeltaTime);
    }

    /// <summary>Puts the camera straight where it belongs behind the target.</summary>
    public void Snap()
    {
        if (Target is null)
            return;
        placed = true;
        yaw = Target.Placement.Heading;
        pulledDistance = Distance;
        lastTarget = Target.Placement.Position;
        Placement.Position = Desired(lastTarget, FreeDistance(lastTarget));
        Aim(lastTarget);
    }

    private void Follow(float dt)
    {
        var target = Target!.Placement.Position;
        lastTarget = target;
        if (dt <= 0)
            return;
        yaw += Angles.Delta(yaw, Target.Placement.Heading) * Ease(YawStiffness, dt);
        var free = FreeDistance(target);
        // Pull in at once, ease back out.
        pulledDistance = free < pulledDistance ? free : pulledDistance + (free - pulledDistance) * Ease(2f, dt);
        var desired = Desired(target, pulledDistance);
        var p = Placement.Position;
        Placement.Position = p + (desired - p) * Ease(PositionStiffness, dt);
        Aim(target);
    }

    private Vector3 Desired(Vector3 target, float distance)
    {
        var back = Back();
        var height = Height * MathF.Max(0.5f, distance / MathF.Max(Distance, 0.01f));
        return target + new Vector3(back.X, 0, back.Y) * distance + Vector3.UnitY * height;
    }

    private float FreeDistance(Vector3 target)
    {
        var back = Back();
        var pivot = target + Vector3.UnitY * LookHeight;
        var hit = Runtime.Physics.CastSolid(pivot, new Vector3(back.X, 0, back.Y), Distance + Clearance, targetBody, 1f);
        return hit is { } d ? MathF.Max(2f, d - Clearance) : Distance;
    }

    private void Aim(Vector3 target)
    {
        var ahead = Back() * -LookAhead;
        Placement.LookAt(target + new Vector3(ahead.X, LookHeight, ahead.Y));
    }

    private Vector2 Back()
    {
        var r = yaw * Angles.DegToRad;
        return new Vector2(-MathF.Sin(r), -MathF.Cos(r));
    }

    private static float Ease(float stiffness, float dt) => 1f - MathF.Exp(-stiffness * dt);
}
