using Corvalane.Engine.Physics;

namespace Corvalane.Engine.Animation;

/// <summary>
/// A figure's ragdoll: the rigid bodies and colliders on the figure's root and its active descendants (an
/// inactive object and everything under it are left as they are).
/// </summary>
public static class Ragdoll
{
    /// <summary>On: bodies under physics and colliders on. Off: bodies held (kinematic) and colliders off.</summary>
    public static void Set(SceneObject root, bool active)
    {
        var bodies = new List<RigidBody>();
        Collect(root, bodies);
        foreach (var b in bodies)
            b.IsKinematic = !active;
        var colliders = new List<Collider>();
        Collect(root, colliders);
        foreach (var c in colliders)
            c.Enabled = active;
    }

    /// <summary>Every component of that type on the object and on its active descendants, in scene order.</summary>
    public static void Collect<T>(SceneObject root, List<T> into) where T : class
    {
        foreach (var c in root.Components)
        {
            if (c is T match)
                into.Add(match);
        }
        foreach (var child in root.Children)
        {
            if (child.ActiveSelf)
                Collect(child, into);
        }
    }
}
