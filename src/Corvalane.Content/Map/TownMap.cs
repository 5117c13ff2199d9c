using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Rendering;
using Corvalane.Engine.Storage;

namespace Corvalane.Content.Map;

/// <summary>
/// The town seen from above (`corvalane map`): every fixed part of the gameplay scene (streets, pavements, grass,
/// houses, the stops' furniture) drawn as its footprint in its own colour, lowest first, and over it each level's
/// route from its start to the end of the route, its stop and its end, in the level's colour and numbered 1 to 15.
/// The picture is drawn in memory and needs no window.
/// </summary>
public static class TownMap
{
    public const int Width = 1280;
    public const int Height = 960;

    /// <summary>The map's square on the left; the key stands to its right.</summary>
    private const int MapSide = Height;

    private static readonly Rgba Background = new(18, 18, 28);
    private static readonly Rgba Ink = new(14, 14, 20);
    private static readonly Rgba Paper = new(240, 238, 230);
    private static readonly Rgba Title = new(255, 200, 40);

    /// <summary>Builds the gameplay scene from the content folder and draws its map.</summary>
    public static MapCanvas DrawGame()
    {
        var runtime = new Runtime(new SettingsStore(), PlatformServices.Recording());
        GameScenes.RegisterAll(runtime);
        var scene = runtime.BuildScene(GameplayScene.Name);
        return Draw(scene, LevelTable.Load());
    }

    /// <summary>Draws the map and writes it as a PNG file (its folder made if need be).</summary>
    public static void Write(string path)
    {
        var png = DrawGame().EncodePng();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, png);
    }

    public static MapCanvas Draw(Scene scene, IReadOnlyList<LevelSpec> levels)
    {
        var canvas = new MapCanvas(Width, Height, Background);
        var parts = FixedParts(scene);
        var roads = new List<(int Index, Vector2[] Road)>();
        for (var i = 0; i < levels.Count; i++)
            roads.Add((i, levels[i].Road()));
        var view = View.Fit(parts, roads);

        foreach (var part in parts)
            DrawPart(canvas, view, part);
        foreach (var (index, road) in roads)
            DrawRoute(canvas, view, road, index, roads.Count);
        // Markers last, so no route runs over a number; one that would cover another moves aside on a short lead.
        var placed = new List<Vector2>();
        foreach (var (index, road) in roads)
        {
            var colour = LevelColour(index);
            var number = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Place(canvas, placed, view.Pixel(road[0]), colour, number, MarkerShape.Start);
            Place(canvas, placed, view.Pixel(levels[index].Stop.Ground), colour, number, MarkerShape.Stop);
            Place(canvas, placed, view.Pixel(road[^1]), colour, number, MarkerShape.End);
        }
        Key(canvas, roads.Count);
        return canvas;
    }

    /// <summary>A distinct bright colour for each level index, told apart on the dark town.</summary>
    public static Rgba LevelColour(int index) => Levels[(uint)index % (uint)Levels.Length];

    private static readonly Rgba[] Levels =
    [
        Rgba.Hex("#ff3b4e"), Rgba.Hex("#3cd45b"), Rgba.Hex("#ffe119"), Rgba.Hex("#4f7bff"), Rgba.Hex("#ff8a2a"),
        Rgba.Hex("#b44cff"), Rgba.Hex("#42e0ff"), Rgba.Hex("#ff4fe8"), Rgba.Hex("#c6f24a"), Rgba.Hex("#ffb8d0"),
        Rgba.Hex("#1fc4b0"), Rgba.Hex("#d8c4ff"), Rgba.Hex("#d09050"), Rgba.Hex("#ffffff"), Rgba.Hex("#a8ffc8"),
    ];

    private readonly record struct FixedPart(ModelPart Part, float Top);

    // Every fixed drawn part, lowest top first. A part below the ground or far bigger than a town's street stands
    // out of the picture's bounds but is still drawn.
    private static List<FixedPart> FixedParts(Scene scene)
    {
        var list = new List<FixedPart>();
        foreach (var c in scene.AllComponents)
        {
            if (c is ModelPart { Static: true } p && p.Shape != MeshShape.Sphere)
                list.Add(new FixedPart(p, p.Object.Placement.Position.Y + p.Size.Y / 2));
        }
        list.Sort((a, b) => a.Top.CompareTo(b.Top));
        return list;
    }

    private static void DrawPart(MapCanvas canvas, View view, FixedPart fixedPart)
    {
        var p = fixedPart.Part;
        var placement = p.Object.Placement;
        var colour = p.Glow > 0.5f ? p.Color : Rgba.Lerp(p.Color, Paper, 0.08f);
        if (p.Shape is MeshShape.Cylinder or MeshShape.Cone)
        {
            var radius = MathF.Max(p.Size.X, p.Size.Z) / 2 * view.Scale;
            canvas.FillCircle(view.Pixel(Flat(placement.Position)), MathF.Max(radius, 0.8f), colour);
            return;
        }
        var m = placement.WorldMatrix;
        var (hx, hz) = (p.Size.X / 2, p.Size.Z / 2);
        Span<Vector2> corners =
        [
            view.Pixel(Flat(Vector3.Transform(new Vector3(-hx, 0, -hz), m))),
            view.Pixel(Flat(Vector3.Transform(new Vector3(hx, 0, -hz), m))),
            view.Pixel(Flat(Vector3.Transform(new Vector3(hx, 0, hz), m))),
            view.Pixel(Flat(Vector3.Transform(new Vector3(-hx, 0, hz), m))),
        ];
        // Buildings get a dark edge, so houses standing wall to wall stay apart on the map.
        if (p.Size.Y > 2.5f && fixedPart.Top > 3f)
        {
            canvas.FillConvex(corners, colour.Scale(0.55f));
            Shrink(corners, 1.3f);
        }
        canvas.FillConvex(corners, colour);
    }

    private static void DrawRoute(MapCanvas canvas, View view, Vector2[] road, int index, int count)
    {
        // Routes that share a street run side by side, each a little off the street's middle line.
        var offset = (index - (count - 1) / 2f) * 0.35f;
        var colour = LevelColour(index);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i + 1 < road.Length; i++)
            {
                var d = road[i + 1] - road[i];
                if (d.LengthSquared() < 1e-4f)
                    continue;
                var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * offset;
                var a = view.Pixel(road[i] + n);
                var b = view.Pixel(road[i + 1] + n);
                if (pass == 0)
                    canvas.Line(a, b, 6.5f, Ink);
                else
                    canvas.Line(a, b, 4f, colour);
            }
        }
    }

    private enum MarkerShape { Start, Stop, End }

    /// <summary>Pixels between two markers' centres below which one would cover the other's number.</summary>
    private const float MarkerGap = 32f;

    private static readonly Vector2[] Asides =
    [
        new(0, 0), new(0, -1), new(1, 0), new(0, 1), new(-1, 0), new(1, -1), new(1, 1), new(-1, 1), new(-1, -1),
        new(0, -2), new(2, 0), new(0, 2), new(-2, 0),
    ];

    private static void Place(MapCanvas canvas, List<Vector2> placed, Vector2 at, Rgba colour, string number, MarkerShape shape)
    {
        var spot = at;
        foreach (var aside in Asides)
        {
            var candidate = at + aside * MarkerGap;
            var free = true;
            foreach (var p in placed)
                free &= Vector2.Distance(p, candidate) >= MarkerGap;
            if (free)
            {
                spot = candidate;
                break;
            }
        }
        if (spot != at)
        {
            canvas.Line(at, spot, 4f, Ink);
            canvas.Line(at, spot, 2f, colour);
        }
        placed.Add(spot);
        Marker(canvas, spot, colour, number, shape);
    }

    private static void Marker(MapCanvas canvas, Vector2 at, Rgba colour, string number, MarkerShape shape)
    {
        const float r = 14f;
        switch (shape)
        {
            case MarkerShape.Start:
                canvas.FillCircle(at, r + 2, Ink);
                canvas.FillCircle(at, r, colour);
                break;
            case MarkerShape.Stop:
                canvas.FillRect(at.X - r - 2, at.Y - r - 2, 2 * r + 4, 2 * r + 4, Paper);
                canvas.FillRect(at.X - r, at.Y - r, 2 * r, 2 * r, colour);
                break;
            default:
                canvas.FillConvex([at + new Vector2(0, -r - 5), at + new Vector2(r + 5, 0), at + new Vector2(0, r + 5), at + new Vector2(-r - 5, 0)], Paper);
                canvas.FillConvex([at + new Vector2(0, -r - 2), at + new Vector2(r + 2, 0), at + new Vector2(0, r + 2), at + new Vector2(-r - 2, 0)], colour);
                break;
        }
        var w = MapCanvas.TextWidth(number, 2);
        canvas.Text((int)MathF.Round(at.X - w / 2f), (int)MathF.Round(at.Y - 7f), number, 2, Ink);
    }

    // The key on the right: the levels' colours, then what the three markers mean.
    private static void Key(MapCanvas canvas, int levels)
    {
        var x = MapSide + 28;
        canvas.Text(x, 28, "CORVALANE", 4, Title);
        var y = 88;
        for (var i = 0; i < levels; i++, y += 40)
        {
            canvas.Line(new Vector2(x + 4, y + 7), new Vector2(x + 64, y + 7), 5.5f, Ink);
            canvas.Line(new Vector2(x + 4, y + 7), new Vector2(x + 64, y + 7), 3.5f, LevelColour(i));
            canvas.Text(x + 80, y, $"LEVEL {i + 1}", 2, Paper);
        }
        y += 16;
        Marker(canvas, new Vector2(x + 14, y + 7), Paper, "", MarkerShape.Start);
        canvas.Text(x + 44, y, "START", 2, Paper);
        y += 46;
        Marker(canvas, new Vector2(x + 14, y + 7), Paper, "", MarkerShape.Stop);
        canvas.Text(x + 44, y, "STOP", 2, Paper);
        y += 46;
        Marker(canvas, new Vector2(x + 14, y + 7), Paper, "", MarkerShape.End);
        canvas.Text(x + 44, y, "END", 2, Paper);
    }

    /// <summary>From the town's metres (x east, z north) to the picture's pixels (north up).</summary>
    private readonly record struct View(float MinX, float MaxZ, float Scale, float OffsetX, float OffsetY)
    {
        public Vector2 Pixel(Vector2 world) => new(OffsetX + (world.X - MinX) * Scale, OffsetY + (MaxZ - world.Y) * Scale);

        // The bounds of the routes and of the town's ordinary parts (ground sheets bigger than a few blocks are
        // left out of the bounds), with a margin, fitted into the map's square.
        public static View Fit(List<FixedPart> parts, List<(int Index, Vector2[] Road)> roads)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            void Take(Vector2 p)
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Y);
                maxZ = MathF.Max(maxZ, p.Y);
            }
            foreach (var f in parts)
            {
                var p = f.Part;
                if (MathF.Max(p.Size.X, p.Size.Z) > 200f)
                    continue;
                var c = Flat(p.Object.Placement.Position);
                Take(c - new Vector2(p.Size.X, p.Size.Z) / 2);
                Take(c + new Vector2(p.Size.X, p.Size.Z) / 2);
            }
            foreach (var (_, road) in roads)
            {
                foreach (var p in road)
                    Take(p);
            }
            if (minX > maxX)
                (minX, maxX, minZ, maxZ) = (-100, 100, -100, 100);
            const float margin = 12f;
            minX -= margin;
            maxX += margin;
            minZ -= margin;
            maxZ += margin;
            var scale = MathF.Min(MapSide / (maxX - minX), MapSide / (maxZ - minZ));
            var offsetX = (MapSide - (maxX - minX) * scale) / 2;
            var offsetY = (MapSide - (maxZ - minZ) * scale) / 2;
            return new View(minX, maxZ, scale, offsetX, offsetY);
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static void Shrink(Span<Vector2> corners, float pixels)
    {
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
        for (var i = 0; i < corners.Length; i++)
        {
            var d = corners[i] - centre;
            var length = d.Length();
            if (length > pixels * 2)
                corners[i] = centre + d * (1 - pixels / length);
        }
    }

}

/// <summary>`corvalane map --out FILE`: writes the town map; a content problem or a file that cannot be written exits 1.</summary>
public static class MapCommand
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        try
        {
            TownMap.Write(path);
        }
        catch (Data.ContentException e)
        {
            foreach (var p in e.Problems)
                errors.WriteLine($"corvalane: {p}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"corvalane: the map could not be written to {path}: {e.Message}");
            return 1;
        }
        output.WriteLine($"map: {TownMap.Width}x{TownMap.Height} written to {path}");
        return 0;
    }
}
