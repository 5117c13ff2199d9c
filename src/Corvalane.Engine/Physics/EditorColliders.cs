namespace Corvalane.Engine.Physics;

/// <summary>
/// A collider shaped by its object's drawn mesh, as the level editor gives to static scenery. Only the editor's
/// tools read it; the physics world collides boxes.
/// </summary>
public sealed class MeshCollider : Component
{
    /// <summary>True for a convex hull of the mesh, false for the mesh itself.</summary>
    public bool Convex { get; set; }
}

/// <summary>A hinge between two bodies, as the level editor places it (a door, a gate).</summary>
public sealed class HingeJoint : Component
{
    public RigidBody? ConnectedBody { get; set; }
}
