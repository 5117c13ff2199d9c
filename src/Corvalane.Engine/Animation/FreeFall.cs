using System.Numerics;
using Corvalane.Engine.Physics;

namespace Corvalane.Engine.Animation;

/// <summary>
/// Makes a rigid body that is handed to physics (kinematic cleared) drop under gravity and tumble until it
/// lies on the ground: a loose piece knocked off (a window grille). While the body is kinematic nothing moves.
/// </summary>
public sealed class FreeFall : Component
{
    private const float Gravity = 9.81f;
    private RigidBody? body;
    private bool falling;
    private Vector3 velocity;
    private Vector3 spin;

    /// <summary>Velocity the piece leaves with when released, in its parent's frame (metres per second).</summary>
    public Vector3 Kick { get; set; } = new(0, 1.5f, 0);

    /// <summary>Tumble in degrees per second about the piece's own axes when released.</summary>
    public Vector3 Tumble { get; set; } = new(220, 60, 140);

    /// <summary>World height at which the piece comes to rest.</summary>
    public float Ground { get; set; } = 0.03f;

    public bool Resting { get; private set; }

    protected internal override void OnBegin() => body = Object.Get<RigidBody>();

    protected internal override void OnFrame()
    {
        if (body is null || body.IsKinematic)
        {
            falling = false;
            Resting = false;
            return;
        }
        if (!falling)
        {
            falling = true;
            velocity = Object.Parent is { } parent ? parent.Placement.TransformDirection(Kick) : Kick;
            spin = Tumble;
        }
        var dt = Time.DeltaTime;
        if (Resting || dt <= 0)
            return;
        velocity.Y -= Gravity * dt;
        var p = Placement;
        var next = p.Position + velocity * dt;
        p.Rotation *= Quaternion.Normalize(Angles.FromEuler(spin * dt));
        if (next.Y <= Ground)
        {
            next.Y = Ground;
            if (MathF.Abs(velocity.Y) < 1.2f)
            {
                Resting = true;
                var e = Angles.ToEuler(p.Rotation);
                // It settles flat, keeping its heading.
                p.Rotation = Angles.Yaw(e.Y) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            }
            velocity = new Vector3(velocity.X * 0.4f, -velocity.Y * 0.3f, velocity.Z * 0.4f);
            spin *= 0.4f;
        }
        p.Position = next;
    }
}
