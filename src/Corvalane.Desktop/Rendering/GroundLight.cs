using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// The street lamps' light on the ground, worked out once into a map over the town (half a metre a texel) that the
/// ground's shader reads: every lamp's pool shows, at the cost of one texture read a pixel instead of a loop over
/// lamps. The map is remade when a lamp is switched on or off, added or destroyed.
/// </summary>
public sealed class GroundLight
{
    /// <summary>Height of the ground surfaces the light is worked out for (between road and yard tops).</summary>
    public const float GroundHeight = 0.1f;

    /// <summary>Light values are stored halved, so two lamps' pools overlapping still fit a byte.</summary>
    public const float StoredScale = 0.5f;

    private const float Texel = 0.5f;
    private const int MaxSide = 1024;

    private readonly List<LampLight> lamps = [];
    private readonly List<bool> shown = [];
    private readonly List<Vector3> builtAt = [];
    private bool dirty;

    /// <summary>World X and Z of the map's first texel corner, and the metres one texel spans.</summary>
    public Vector2 Origin { get; private set; }
    public float TexelSize { get; private set; } = Texel;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row along +Z; empty when no lamp shines.</summary>
    public byte[] Pixels { get; private set; } = [];

    public void Add(LampLight lamp)
    {
        lamps.Add(lamp);
        shown.Add(false);
        dirty = true;
    }

    /// <summary>True when every lamp stands where it stood when the map was made (a map made ahead, on another thread).</summary>
    public bool StillPlaced()
    {
        if (builtAt.Count != lamps.Count)
            return false;
        for (var i = 0; i < lamps.Count; i++)
        {
            if (lamps[i].Object.Placement.Position != builtAt[i])
                return false;
        }
        return true;
    }

    /// <summary>Makes the next <see cref="Refresh"/> remake the map.</summary>
    public void Invalidate() => dirty = true;

    public void Clear()
    {
        builtAt.Clear();
        lamps.Clear();
        shown.Clear();
        Pixels = [];
        Width = Height = 0;
        dirty = false;
    }

    /// <summary>True when the map was remade since the last call (the lamps shining changed).</summary>
    public bool Refresh()
    {
        for (var i = 0; i < lamps.Count; i++)
        {
            var now = SceneRenderer.Shows(lamps[i]) && lamps[i].Range > 0f && lamps[i].Intensity > 0f;
            if (now != shown[i])
            {
                shown[i] = now;
                dirty = true;
            }
        }
        if (!dirty)
            return false;
        dirty = false;
        Build();
        return true;
    }

    private void Build()
    {
        builtAt.Clear();
        for (var i = 0; i < lamps.Count; i++)
            builtAt.Add(lamps[i].Object.Placement.Position);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < lamps.Count; i++)
        {
            if (!shown[i])
                continue;
            var p = lamps[i].Object.Placement.Position;
            var r = lamps[i].Range;
            min = Vector2.Min(min, new Vector2(p.X - r, p.Z - r));
            max = Vector2.Max(max, new Vector2(p.X + r, p.Z + r));
        }
        if (min.X > max.X)
        {
            Pixels = [];
            Width = Height = 0;
            return;
        }
        var span = max - min;
        TexelSize = MathF.Max(Texel, MathF.Max(span.X, span.Y) / MaxSide);
        Width = Math.Max(1, (int)MathF.Ceiling(span.X / TexelSize));
        Height = Math.Max(1, (int)MathF.Ceiling(span.Y / TexelSize));
        Origin = min;
        var light = new Vector3[Width * Height];
        for (var i = 0; i < lamps.Count; i++)
        {
            if (shown[i])
                Shine(lamps[i], light);
        }
        var pixels = new byte[light.Length * 4];
        for (var i = 0; i < light.Length; i++)
        {
            var c = Vector3.Clamp(light[i] * (StoredScale * 255f), Vector3.Zero, new Vector3(255f));
            pixels[i * 4] = (byte)MathF.Round(c.X);
            pixels[i * 4 + 1] = (byte)MathF.Round(c.Y);
            pixels[i * 4 + 2] = (byte)MathF.Round(c.Z);
            pixels[i * 4 + 3] = 255;
        }
        Pixels = pixels;
    }

    // The lit shader's lamp term on an up-facing surface: colour × fall² × facing, fall = 1 - d²/range².
    private void Shine(LampLight lamp, Vector3[] light)
    {
        var p = lamp.Object.Placement.Position;
        var h = p.Y - GroundHeight;
        var range2 = lamp.Range * lamp.Range;
        var color = SceneRenderer.ToVector(lamp.Color) * lamp.Intensity;
        var x0 = Math.Max(0, (int)((p.X - lamp.Range - Origin.X) / TexelSize));
        var x1 = Math.Min(Width - 1, (int)((p.X + lamp.Range - Origin.X) / TexelSize));
        var z0 = Math.Max(0, (int)((p.Z - lamp.Range - Origin.Y) / TexelSize));
        var z1 = Math.Min(Height - 1, (int)((p.Z + lamp.Range - Origin.Y) / TexelSize));
        for (var z = z0; z <= z1; z++)
        {
            var dz = Origin.Y + (z + 0.5f) * TexelSize - p.Z;
            for (var x = x0; x <= x1; x++)
            {
                var dx = Origin.X + (x + 0.5f) * TexelSize - p.X;
                var d2 = dx * dx + dz * dz + h * h;
                var fall = 1f - d2 / range2;
                if (fall <= 0f)
                    continue;
                var facing = 0.35f + 0.65f * MathF.Max(h, 0f) / MathF.Sqrt(d2 + 1e-4f);
                light[z * Width + x] += color * (fall * fall * facing);
            }
        }
    }
}
