using System.Numerics;

namespace Corvalane.Engine.Rendering;

public enum MeshShape
{
    Box,
    Cylinder,
    Cone,
    Sphere,
    /// <summary>A ramp: full height at the back (-Z), zero at the front (+Z).</summary>
    Wedge,
    /// <summary>A flat quad in the XZ plane facing +Y, Size.X by Size.Z.</summary>
    Plane,
}

/// <summary>
/// One drawn part of a model: a shape of a size and colour at its object's placement. Compound models are
/// objects with a part each. Static parts never move and are merged into batches by the renderer.
/// </summary>
public sealed class ModelPart : Component
{
    public MeshShape Shape { get; set; }

    /// <summary>Extent in metres, centred on the object's position (a plane lies at the object's height).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Light the part gives off on its own (windows, lamps, markers), 0 to 1.</summary>
    public float Glow { get; set; }

    /// <summary>A part that never moves after the scene starts; merged into static batches.</summary>
    public bool Static { get; set; }

    /// <summary>Procedural surface pattern: none, asphalt, window grid, grass, road marking.</summary>
    public SurfacePattern Pattern { get; set; }

    /// <summary>
    /// Which faces of a box or a wedge are drawn (a wedge's slope counts as its top; it has no front). Leaving
    /// out faces nobody can see (buried, against a neighbour, under a roof) spares the renderer their pixels.
    /// </summary>
    public BoxFaces Faces { get; set; } = BoxFaces.All;

    /// <summary>Offset of the surface pattern along its own axes, in pattern widths (a scrolling surface moves it).</summary>
    public Vector2 TextureOffset { get; set; }
}

/// <summary>The faces of a box, named by the local axis they face: right +X, left -X, top +Y, bottom -Y, front +Z, back -Z.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
    Front = 16,
    Back = 32,
    Sides = Right | Left | Front | Back,
    All = Sides | Top | Bottom,
}

public enum SurfacePattern
{
    None,
    Asphalt,
    Windows,
    Grass,
    Stripes,
}

/// <summary>A camera. The renderer draws through the most recently activated active camera.</summary>
public sealed class CameraView : Component
{
    private static long activations;

    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.4f;
    public float Far { get; set; } = 500f;

    /// <summary>Grows with every activation of any camera; the renderer draws through the highest.</summary>
    public long ActivatedOrder { get; private set; }

    protected internal override void OnActivated() => ActivatedOrder = Interlocked.Increment(ref activations);

    /// <summary>The camera to draw through: the active one activated last, or null.</summary>
    public static CameraView? Current(Scene scene)
    {
        CameraView? best = null;
        foreach (var c in scene.AllComponents)
        {
            if (c is CameraView v && v.IsAlive && v.Enabled && v.Object.ActiveInHierarchy &&
                (best is null || v.ActivatedOrder > best.ActivatedOrder))
                best = v;
        }
        return best;
    }
}

/// <summary>A warm pool of light (street lamp, window, headlight) the lit shader adds near its object.</summary>
public sealed class LampLight : Component
{
    public Rgba Color { get; set; } = new(255, 200, 120);
    public float Range { get; set; } = 12f;
    public float Intensity { get; set; } = 1f;
}

/// <summary>A soft dark blob on the ground under a vehicle or figure.</summary>
public sealed class ShadowBlob : Component
{
    public Vector2 Size { get; set; } = new(1f, 1f);
}

/// <summary>Sky, moon, ambient and fog of a scene.</summary>
public sealed class SceneLighting
{
    public Rgba SkyTop { get; set; } = new(24, 20, 58);
    public Rgba SkyHorizon { get; set; } = new(92, 70, 120);
    /// <summary>Direction the key light shines towards (world).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.6f, -0.6f, 0.35f));
    public Rgba SunColor { get; set; } = new(150, 165, 215);
    public Rgba Ambient { get; set; } = new(82, 78, 108);
    public Rgba FogColor { get; set; } = new(60, 52, 92);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;

    /// <summary>A lightning flash, 0 to 1, that brightens the whole scene for a moment.</summary>
    public float Flash { get; set; }
}
