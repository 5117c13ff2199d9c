using System.Numerics;

namespace Corvalane.Engine.Physics;

/// <summary>
/// A body the physics step moves: a velocity on the ground plane and a turn rate. A kinematic body is frozen:
/// physics no longer moves it (its owner may still place it). Solid colliders push it back without tunnelling.
/// </summary>
public sealed class RigidBody : Component
{
    private bool kinematic;

    /// <summary>World velocity in metres per second (Y is ignored: bodies stay on the ground).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn rate about +Y in degrees per second (positive turns +Z towards +X).</summary>
    public float YawRate { get; set; }

    public float Mass { get; set; } = 1000f;

    /// <summary>Share of the speed into a wall kept as a bounce (0 stops dead, 1 bounces fully).</summary>
    public float Bounce { get; set; } = 0.1f;

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                YawRate = 0;
            }
        }
    }

    /// <summary>Colliders moving with this body (its own object's and its descendants').</summary>
    public List<Collider> Colliders { get; } = [];

    /// <summary>Set when a solid contact pushed the body back during the last step.</summary>
    public bool Blocked { get; internal set; }

    /// <summary>The normal of the last push on the ground plane (X, Z), pointing away from what was hit.</summary>
    public Vector2 LastPushNormal { get; internal set; }

    /// <summary>The world height of the top of what gave the last push (a kerb is low, a house tall).</summary>
    public float LastPushTop { get; internal set; }

    protected internal override void OnCreate() => Runtime.Physics.Add(this);
}
