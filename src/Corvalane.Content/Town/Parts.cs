using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Town;

/// <summary>
/// The few calls every model of the town is built from: a drawn part on its own child object, and a solid
/// box for the physics. Town pieces pass <c>isStatic</c> so the renderer merges them and the physics grids them.
/// </summary>
public static class Parts
{
    /// <summary>A drawn part centred at a local position under the parent.</summary>
    public static ModelPart Add(SceneObject parent, string name, MeshShape shape, Vector3 centre, Vector3 size,
        Rgba colour, bool isStatic, float heading = 0, SurfacePattern pattern = SurfacePattern.None,
        float glow = 0)
    {
        var o = parent.Scene.Create(name, parent);
        o.Placement.LocalPosition = centre;
        if (heading != 0)
            o.Placement.LocalRotation = Angles.Yaw(heading);
        var part = o.Add<ModelPart>();
        part.Shape = shape;
        part.Size = size;
        part.Color = colour;
        part.Static = isStatic;
        part.Pattern = pattern;
        part.Glow = glow;
        return part;
    }

    public static ModelPart Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Rgba colour,
        bool isStatic, SurfacePattern pattern = SurfacePattern.None, float glow = 0) =>
        Add(parent, name, MeshShape.Box, centre, size, colour, isStatic, 0, pattern, glow);

    /// <summary>A wheel: a cylinder lying across the vehicle (axis along X), centred at a local position.</summary>
    public static ModelPart Wheel(SceneObject parent, string name, Vector3 centre, float diameter, float width,
        Rgba colour)
    {
        var part = Add(parent, name, MeshShape.Cylinder, centre, new Vector3(diameter, width, diameter), colour, false);
        part.Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        return part;
    }

    /// <summary>A solid box standing on the object's ground: base at y = 0 unless raised.</summary>
    public static Collider Solid(SceneObject o, Vector3 size, Vector3 offset = default, bool isStatic = true)
    {
        var c = o.Add<Collider>();
        c.Size = size;
        c.Center = offset + new Vector3(0, size.Y / 2f, 0);
        c.Static = isStatic;
        return c;
    }

    /// <summary>An object placed in the world (or under a parent) at a position and heading.</summary>
    public static SceneObject Place(Scene scene, string name, SceneObject? parent, Vector3 position, float heading = 0)
    {
        var o = scene.Create(name, parent);
        o.Placement.Position = position;
        if (heading != 0)
            o.Placement.Rotation = Angles.Yaw(heading);
        return o;
    }
}
