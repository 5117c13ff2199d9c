using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Dressing;

/// <summary>
/// Builds one set piece under its root: static parts in the piece's own frame, a solid for the physics, and the
/// few moving things (fire, flashing lamps). <see cref="Pick"/> varies colours by the piece's place in the file,
/// the same on every load.
/// </summary>
public sealed class PieceKit(SceneObject root, int variant)
{
    private int picks;

    public SceneObject Root { get; } = root;

    private Scene Scene => Root.Scene;

    public T Pick<T>(T[] options) => options[(int)((uint)(variant * 7919 + picks++ * 31) % options.Length)];

    public ModelPart Add(string name, MeshShape shape, Vector3 centre, Vector3 size, Rgba colour, float glow = 0,
        float heading = 0, float pitch = 0, float roll = 0)
    {
        var part = Parts.Add(Root, name, shape, centre, size, colour, true, glow: glow);
        if (heading != 0 || pitch != 0 || roll != 0)
            part.Object.Placement.LocalRotation = Angles.FromEuler(new Vector3(pitch, heading, roll));
        return part;
    }

    public ModelPart Box(string name, Vector3 centre, Vector3 size, Rgba colour, float glow = 0, float heading = 0,
        float pitch = 0, float roll = 0) =>
        Add(name, MeshShape.Box, centre, size, colour, glow, heading, pitch, roll);

    /// <summary>A wheel lying across the piece (axis along X) with its hub.</summary>
    public void Wheel(Vector3 centre, float diameter, float width)
    {
        Add("Wheel", MeshShape.Cylinder, centre, new Vector3(diameter, width, diameter), Palette.Tyre, roll: 90);
        Add("Hub", MeshShape.Cylinder, centre + new Vector3(MathF.Sign(centre.X) * (width / 2 + 0.01f), 0, 0),
            new Vector3(diameter * 0.45f, 0.04f, diameter * 0.45f), Palette.Hub, roll: 90);
    }

    /// <summary>A static solid box standing on the piece's ground (base at y = 0 unless raised).</summary>
    public void Solid(Vector3 size, Vector3 offset = default) => Parts.Solid(Root, size, offset);

    /// <summary>Flames of a height that lick and sway, and the warm flickering light they throw.</summary>
    public void Fire(Vector3 at, float height)
    {
        var fire = Scene.Create("Fire", Root);
        fire.Placement.LocalPosition = at;
        var flicker = fire.Add<Flicker>();
        (Vector3 Offset, float Scale, Rgba Colour)[] tongues =
        [
            (new(0, 0, 0), 1f, new(255, 120, 30)),
            (new(0.18f, -0.05f, 0.15f), 0.7f, new(255, 170, 50)),
            (new(-0.15f, -0.08f, -0.12f), 0.6f, new(240, 80, 24)),
            (new(0.02f, 0.1f, -0.02f), 0.45f, new(255, 220, 120)),
        ];
        flicker.Flames = new SceneObject[tongues.Length];
        flicker.Rest = new Vector3[tongues.Length];
        for (var i = 0; i < tongues.Length; i++)
        {
            var (offset, scale, colour) = tongues[i];
            var h = height * scale;
            var centre = offset * height + new Vector3(0, h / 2, 0);
            var part = Parts.Add(fire, "Flame", MeshShape.Cone, centre, new Vector3(h * 0.55f, h, h * 0.55f), colour, false, glow: 1f);
            flicker.Flames[i] = part.Object;
            flicker.Rest[i] = centre;
        }
        var light = fire.Add<LampLight>();
        light.Color = new Rgba(255, 140, 60);
        light.Range = 8f + 5f * height;
        light.Intensity = 1.5f;
        flicker.Light = light;
        flicker.Phase = variant * 1.7f;
    }

    /// <summary>A light bar on a roof: a red and a blue lamp taking turns, and the light they throw round them.</summary>
    public void LightBar(Vector3 at, float width)
    {
        var bar = Scene.Create("Light Bar", Root);
        bar.Placement.LocalPosition = at;
        Parts.Box(bar, "Housing", Vector3.Zero, new Vector3(width * 0.9f, 0.1f, 0.3f), new Rgba(30, 30, 34), true);
        var flash = bar.Add<LightBarFlash>();
        flash.Red = Parts.Box(bar, "Red", new Vector3(-width / 4, LightBarFlash.Up, 0), new Vector3(width / 2 - 0.06f, 0.12f, 0.26f),
            new Rgba(255, 60, 50), false, glow: 1f).Object;
        flash.Blue = Parts.Box(bar, "Blue", new Vector3(width / 4, LightBarFlash.Down, 0), new Vector3(width / 2 - 0.06f, 0.12f, 0.26f),
            new Rgba(60, 110, 255), false, glow: 1f).Object;
        var light = bar.Add<LampLight>();
        light.Range = 12f;
        light.Intensity = 1.8f;
        light.Color = new Rgba(255, 60, 50);
        flash.Light = light;
        flash.Phase = variant * 0.37f;
    }
}
