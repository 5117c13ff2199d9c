using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Town;

/// <summary>
/// Builds the town from its file: the streets of the graph (north-south streets whole, east-west ones between
/// them, so no two road slabs overlap; marks and zebra crossings on every stretch between junctions), each block
/// the streets enclose filled by the block generator, the park, the bus depot and the graveyard, and round it all
/// a pavement and a hedge that go out round the graveyard, with more houses beyond. Everything is static.
/// </summary>
public static class TownBuilder
{
    private const float HedgeHeight = 1.8f;

    public static SceneObject Build(Scene scene, TownFile file) => Build(scene, file, new StreetGraph(file));

    public static SceneObject Build(Scene scene, TownFile file, StreetGraph graph)
    {
        var town = Parts.Place(scene, "Town", null, Vector3.Zero);
        var random = new RandomSource(file.Seed);
        var rim = Rim(graph);
        Ground(town, graph.Min - new Vector2(rim), graph.Max + new Vector2(rim, NorthRim(graph, file, rim)));
        var streets = scene.Create("Streets", town);
        foreach (var street in graph.Streets)
            BuildStreet(streets, street, graph);
        AreaSpec[] places = [file.Park, file.Depot, file.Graveyard];
        foreach (var block in graph.Blocks)
            BlockFiller.Fill(scene, town, block, file, graph, places, new RandomSource(file.Seed * 7919 + block.Number));
        Landmarks.Park(scene, town, file.Park, new RandomSource(file.Seed + 101));
        Landmarks.Depot(scene, town, file.Depot, graph);
        Landmarks.Graveyard(scene, town, file, new RandomSource(file.Seed + 303));
        Boundary(town, graph, file, rim, random);
        return town;
    }

    /// <summary>The pavement round the outside of the town, as wide as the widest street's.</summary>
    private static float Rim(StreetGraph graph)
    {
        var rim = 0f;
        foreach (var s in graph.Streets)
            rim = MathF.Max(rim, s.PavementWidth);
        return rim;
    }

    // Along the north edge the pavement reaches the graveyard's wall when the graveyard stands just beyond it.
    private static float NorthRim(StreetGraph graph, TownFile file, float p)
    {
        var yard = file.Graveyard;
        var reach = yard.MinZ - graph.Max.Y;
        return reach > p && reach < p + 6f && yard.MinX < graph.Max.X && yard.MaxX > graph.Min.X ? reach : p;
    }

    // ---- streets ----

    private static void BuildStreet(SceneObject parent, Street street, StreetGraph graph)
    {
        var layout = street.Layout;
        var (lo, hi) = street.Carriageway;
        var from = street.AlongZ ? lo.Y : lo.X;
        var to = street.AlongZ ? hi.Y : hi.X;
        var heading = street.AlongZ ? 0f : 90f;
        if (street.AlongZ)
        {
            // Whole, the junction squares included; the marks on each stretch between the crossing streets.
            var centre = Point(street, (from + to) / 2);
            var road = TownKit.Street(parent, street.Name, centre, to - from, heading, layout, marked: false);
            var stretch = 0;
            foreach (var (a, b) in Gaps(street, from, to, graph))
                TownKit.StreetMarks(road, $"Stretch{stretch++}", (a + b) / 2 - (from + to) / 2, b - a, layout);
            return;
        }
        var piece = 0;
        foreach (var (a, b) in Gaps(street, from, to, graph))
            TownKit.Street(parent, $"{street.Name} {piece++}", Point(street, (a + b) / 2), b - a, heading, layout);
    }

    private static Vector3 Point(Street s, float along) =>
        s.AlongZ ? new Vector3(s.Across, 0, along) : new Vector3(along, 0, s.Across);

    // The stretches of a street between the carriageways of the streets that cross it.
    private static List<(float From, float To)> Gaps(Street street, float from, float to, StreetGraph graph)
    {
        var cuts = new List<(float, float)>();
        foreach (var other in graph.Streets)
        {
            if (other.AlongZ == street.AlongZ)
                continue;
            var (lo, hi) = other.Carriageway;
            var (crossLo, crossHi) = street.AlongZ ? (lo.X, hi.X) : (lo.Y, hi.Y);
            if (street.Across < crossLo || street.Across > crossHi)
                continue;
            cuts.Add((other.Across - other.HalfWidth, other.Across + other.HalfWidth));
        }
        cuts.Sort();
        var gaps = new List<(float, float)>();
        var at = from;
        foreach (var (a, b) in cuts)
        {
            if (a > at + 0.01f)
                gaps.Add((at, MathF.Min(a, to)));
            at = MathF.Max(at, b);
        }
        if (to > at + 0.01f)
            gaps.Add((at, to));
        return gaps;
    }

    // ---- ground and edge ----

    // The ground only shows outside the town: inside, streets, blocks and the boundary pavement tile it edge to
    // edge, so it is laid as four pieces round that hole, tucked a little under the town's edge.
    private static void Ground(SceneObject town, Vector2 min, Vector2 max)
    {
        const float margin = 400f;
        const float tuck = 0.5f;
        var (x0, z0, x1, z1) = (min.X + tuck, min.Y + tuck, max.X - tuck, max.Y - tuck);
        GroundPiece(town, "GroundS", x0 - margin, z0 - margin, x1 + margin, z0);
        GroundPiece(town, "GroundN", x0 - margin, z1, x1 + margin, z1 + margin);
        GroundPiece(town, "GroundW", x0 - margin, z0, x0, z1);
        GroundPiece(town, "GroundE", x1, z0, x1 + margin, z1);
    }

    private static void GroundPiece(SceneObject town, string name, float x0, float z0, float x1, float z1) =>
        Parts.Add(town, name, MeshShape.Plane, new Vector3((x0 + x1) / 2, -0.05f, (z0 + z1) / 2),
            new Vector3(x1 - x0, 1, z1 - z0), Palette.Grass, true, pattern: SurfacePattern.Grass);

    // An outer pavement round the town, and a hedge outside it that goes out round the graveyard; houses beyond.
    private static void Boundary(SceneObject town, StreetGraph graph, TownFile file, float p, RandomSource rnd)
    {
        var (min, max) = (graph.Min, graph.Max);
        var (w, d) = (max.X - min.X, max.Y - min.Y);
        var mid = (min + max) / 2;
        var yard = file.Graveyard;
        var north = NorthRim(graph, file, p);
        Pavement(town, "North", new Vector2(mid.X, max.Y + north / 2), new Vector2(w + 2 * p, north));
        Pavement(town, "South", new Vector2(mid.X, min.Y - p / 2), new Vector2(w + 2 * p, p));
        Pavement(town, "East", new Vector2(max.X + p / 2, mid.Y), new Vector2(p, d));
        Pavement(town, "West", new Vector2(min.X - p / 2, mid.Y), new Vector2(p, d));

        // The hedge stands on the outer half of the pavement, out of the lamps' way, and goes on round the
        // graveyard on the grass beyond its wall.
        const float band = 1.4f;
        var (townW, townE) = (min.X - p + band / 2, max.X + p - band / 2);
        var west = MathF.Min(townW, yard.MinX - band / 2 - 0.2f);
        var east = MathF.Max(townE, yard.MaxX + band / 2 + 0.2f);
        var south = min.Y - p + band / 2;
        var hedgeN = MathF.Max(max.Y + north - band / 2, yard.MaxZ + band / 2 + 0.2f);
        var townTop = max.Y + north;
        var outward = hedgeN > townTop;
        var top = outward ? townTop + band / 2 : hedgeN;
        Hedge(town, "South", new Vector2(townW, south), new Vector2(townE, south), band);
        Hedge(town, "West", new Vector2(townW, south), new Vector2(townW, top), band);
        Hedge(town, "East", new Vector2(townE, south), new Vector2(townE, top), band);
        if (outward)
        {
            // Out along the town's north edge to the graveyard's corners, and round it.
            Hedge(town, "NorthWest", new Vector2(west, top), new Vector2(townW, top), band);
            Hedge(town, "NorthEast", new Vector2(townE, top), new Vector2(east, top), band);
            Hedge(town, "GraveyardWest", new Vector2(west, top), new Vector2(west, hedgeN), band);
            Hedge(town, "GraveyardEast", new Vector2(east, top), new Vector2(east, hedgeN), band);
        }
        Hedge(town, "North", new Vector2(west, hedgeN), new Vector2(east, hedgeN), band);

        // Houses beyond the hedge, facing in, so a street ends in more town rather than in empty fields.
        var back = band / 2 + file.HouseDepth / 2 + 1.5f;
        var (outW, outE, outS, outN) = (west - back, east + back, south - back, hedgeN + back);
        var rows = new (Vector2 Centre, float Heading, float Length)[]
        {
            (new Vector2((outW + outE) / 2, outN), 180, outE - outW + 2 * back),
            (new Vector2((outW + outE) / 2, outS), 0, outE - outW + 2 * back),
            (new Vector2(outE, (outS + outN) / 2), 270, outN - outS),
            (new Vector2(outW, (outS + outN) / 2), 90, outN - outS),
        };
        foreach (var (centre, heading, length) in rows)
        {
            var row = town.Scene.Create("Outskirts", town);
            row.Placement.LocalPosition = new Vector3(centre.X, 0, centre.Y);
            row.Placement.LocalRotation = Angles.Yaw(heading);
            OutskirtRow(row, rnd, file.HouseDepth, length);
        }
    }

    // Houses seen only over the hedge: walls with their lit windows and a flat roof, nothing a street would show.
    private static void OutskirtRow(SceneObject row, RandomSource rnd, float depth, float length)
    {
        var x = -length / 2;
        while (length / 2 - x >= 6f)
        {
            var width = MathF.Min(rnd.Range(8f, 14f), length / 2 - x);
            var d = depth * rnd.Range(0.8f, 1f);
            var h = rnd.Range(2, 4) * 3f + 0.6f;
            var wall = Palette.Walls[rnd.Range(0, Palette.Walls.Length)];
            var roof = Palette.Roofs[rnd.Range(0, Palette.Roofs.Length)];
            var house = row.Scene.Create("House", row);
            house.Placement.LocalPosition = new Vector3(x + width / 2, 0, depth / 2 + 0.5f - d / 2 - rnd.Range(0.3f, 1f));
            Parts.Box(house, "Walls", new Vector3(0, h / 2 - 0.1f, 0), new Vector3(width - 0.8f, h + 0.2f, d), wall, true,
                SurfacePattern.Windows).Faces = BoxFaces.Sides;
            Parts.Box(house, "Roof", new Vector3(0, h + 0.15f, 0), new Vector3(width - 0.5f, 0.3f, d + 0.3f), roof, true);
            Parts.Solid(house, new Vector3(width - 0.7f, h, d + 0.1f));
            x += width + rnd.Range(0.5f, 3f);
        }
    }

    private static void Pavement(SceneObject town, string name, Vector2 centre, Vector2 size)
    {
        var edge = town.Scene.Create($"Boundary{name}", town);
        edge.Placement.LocalPosition = new Vector3(centre.X, 0, centre.Y);
        TownKit.Slab(edge, "Pavement", Vector3.Zero, size, TownKit.PavementTop, Palette.Pavement, SurfacePattern.Asphalt);
    }

    // A straight hedge between two points, on the ground or a pavement, its foot tucked below both: an east-west
    // one reaches over its end points, a north-south one stops between the east-west ones it meets there, so no
    // two overlap. Solid and taller than it looks, so nothing climbs over it.
    private static void Hedge(SceneObject town, string name, Vector2 a, Vector2 b, float band)
    {
        var hedge = town.Scene.Create($"Hedge{name}", town);
        var centre = (a + b) / 2;
        hedge.Placement.LocalPosition = new Vector3(centre.X, 0, centre.Y);
        var size = a.X == b.X
            ? new Vector3(band, HedgeHeight, MathF.Abs(b.Y - a.Y) - band)
            : new Vector3(MathF.Abs(b.X - a.X) + band, HedgeHeight, band);
        Parts.Box(hedge, "Hedge", new Vector3(0, HedgeHeight / 2 - 0.1f, 0), size, Palette.LeavesDark, true,
            SurfacePattern.Grass).Faces = BoxFaces.All & ~BoxFaces.Bottom;
        Parts.Solid(hedge, size with { Y = 4f });
    }
}
