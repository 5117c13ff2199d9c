using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Town;

/// <summary>
/// The block generator: fills one block of the street graph from a seeded random source, so the same seed builds
/// the same block and a block moved with its streets takes its buildings along. Kerbs and solids behind them, the
/// pavement ring with lamps along every kerb and a few trees, a row of houses and shops along each street facing
/// it, and a yard with trees behind them. Nothing is built on a place of the town (the park, the depot, the
/// graveyard) nor on a street or its pavement.
/// </summary>
public static class BlockFiller
{
    private const float KerbWidth = TownKit.KerbWidth;
    private const float SmallestLot = 6f;

    /// <summary>Shop signs: warm and cold lit colours that read against the muted walls.</summary>
    private static readonly Rgba[] Signs =
    [
        new(255, 96, 70), new(60, 210, 200), new(255, 190, 60), new(190, 110, 255), new(120, 230, 110),
    ];

    /// <summary>The four sides of a block, each with the heading its houses face (0 north, 90 east).</summary>
    private enum Side
    {
        North = 0,
        East = 90,
        South = 180,
        West = 270,
    }

    private static readonly Side[] Sides = [Side.North, Side.East, Side.South, Side.West];

    public static SceneObject Fill(Scene scene, SceneObject parent, Block block, TownFile file, StreetGraph graph,
        IReadOnlyList<AreaSpec> places, RandomSource rnd)
    {
        var centre = block.Centre;
        var o = Parts.Place(scene, $"Block{block.Number}", null, new Vector3(centre.X, 0, centre.Y));
        o.SetParent(parent);
        var half = block.Size / 2;
        var (innerMin, innerMax) = block.Inner;
        var (lo, hi) = (innerMin - centre, innerMax - centre);

        Ground(o, half, lo, hi);

        var depth = MathF.Min(file.HouseDepth, MathF.Min(hi.X - lo.X, hi.Y - lo.Y) / 2 - 1f);
        foreach (var side in Sides)
            Frontage(o, block, side, lo, hi, depth, file, graph, places, rnd);
        foreach (var side in Sides)
            Lamps(scene, o, side, half, file.LampSpacing, rnd);
        YardTrees(scene, o, block, lo + new Vector2(depth + 2f), hi - new Vector2(depth + 2f), places, rnd);
        return o;
    }

    // ---- the ground ----

    /// <summary>
    /// A block's ground about its centre: kerbs round its half-size, the pavement ring inside them, the grass yard
    /// from <paramref name="lo"/> to <paramref name="hi"/> and the solids behind the kerbs.
    /// </summary>
    internal static void Ground(SceneObject o, Vector2 half, Vector2 lo, Vector2 hi)
    {
        Kerbs(o, half);
        PavementRing(o, half, lo, hi);
        TownKit.Slab(o, "Yard", new Vector3((lo.X + hi.X) / 2, 0, (lo.Y + hi.Y) / 2), hi - lo, TownKit.YardTop,
            Palette.Grass, SurfacePattern.Grass);
        KerbSolids(o, half);
    }

    // Kerbs stand 2 cm proud of the pavement's edge; north and south run the full side, east and west fit between.
    private static void Kerbs(SceneObject o, Vector2 half)
    {
        var (kx, kz) = (half.X + 0.02f - KerbWidth / 2, half.Y + 0.02f - KerbWidth / 2);
        var width = 2 * half.X + 0.04f;
        TownKit.Slab(o, "KerbN", new Vector3(0, 0, kz), new Vector2(width, KerbWidth), TownKit.KerbTop, Palette.Kerb);
        TownKit.Slab(o, "KerbS", new Vector3(0, 0, -kz), new Vector2(width, KerbWidth), TownKit.KerbTop, Palette.Kerb);
        const BoxFaces between = BoxFaces.Right | BoxFaces.Left | BoxFaces.Top;
        var length = 2 * half.Y + 0.04f - 2 * KerbWidth;
        TownKit.Slab(o, "KerbE", new Vector3(kx, 0, 0), new Vector2(KerbWidth, length), TownKit.KerbTop, Palette.Kerb, faces: between);
        TownKit.Slab(o, "KerbW", new Vector3(-kx, 0, 0), new Vector2(KerbWidth, length), TownKit.KerbTop, Palette.Kerb, faces: between);
    }

    // Four strips round the yard, north and south the full width, east and west between them, each tucked 10 cm
    // under the kerb and the yard so no seam shows along either.
    private static void PavementRing(SceneObject o, Vector2 half, Vector2 lo, Vector2 hi)
    {
        const float tuck = 0.1f;
        var outer = half - new Vector2(KerbWidth - 0.02f - tuck);
        Strip(o, "PavementN", new Vector2(-outer.X, hi.Y - tuck), new Vector2(outer.X, outer.Y));
        Strip(o, "PavementS", new Vector2(-outer.X, -outer.Y), new Vector2(outer.X, lo.Y + tuck));
        Strip(o, "PavementE", new Vector2(hi.X - tuck, lo.Y + tuck), new Vector2(outer.X, hi.Y - tuck));
        Strip(o, "PavementW", new Vector2(-outer.X, lo.Y + tuck), new Vector2(lo.X + tuck, hi.Y - tuck));
    }

    private static void Strip(SceneObject o, string name, Vector2 min, Vector2 max)
    {
        var c = (min + max) / 2;
        Parts.Add(o, name, MeshShape.Plane, new Vector3(c.X, TownKit.PavementTop, c.Y), new Vector3(max.X - min.X, 1, max.Y - min.Y),
            Palette.Pavement, true, pattern: SurfacePattern.Asphalt);
    }

    // The kerbs keep vehicles on the road: a low solid a metre deep behind each kerb face, which a vehicle driven at
    // it slides along instead of mounting the pavement.
    private static void KerbSolids(SceneObject o, Vector2 half)
    {
        const float depth = 1f;
        var face = half + new Vector2(0.02f);
        var (ix, iz) = (face.X - depth / 2, face.Y - depth / 2);
        Parts.Solid(o, new Vector3(2 * face.X, TownKit.KerbSolidHeight, depth), new Vector3(0, 0, iz));
        Parts.Solid(o, new Vector3(2 * face.X, TownKit.KerbSolidHeight, depth), new Vector3(0, 0, -iz));
        Parts.Solid(o, new Vector3(depth, TownKit.KerbSolidHeight, 2 * face.Y - 2 * depth), new Vector3(ix, 0, 0));
        Parts.Solid(o, new Vector3(depth, TownKit.KerbSolidHeight, 2 * face.Y - 2 * depth), new Vector3(-ix, 0, 0));
    }

    // ---- houses and shops ----

    // The row along one side, fronts on the inner edge of the pavement; the east and west rows fit between the
    // north and south ones.
    private static void Frontage(SceneObject o, Block block, Side side, Vector2 lo, Vector2 hi, float depth, TownFile file,
        StreetGraph graph, IReadOnlyList<AreaSpec> places, RandomSource rnd)
    {
        var heading = (float)side;
        var northSouth = side is Side.North or Side.South;
        var (along, outward) = (TownKit.Rotate(Vector2.UnitX, heading), TownKit.Rotate(Vector2.UnitY, heading));
        var front = side switch
        {
            Side.North => new Vector2((lo.X + hi.X) / 2, hi.Y),
            Side.South => new Vector2((lo.X + hi.X) / 2, lo.Y),
            Side.East => new Vector2(hi.X, (lo.Y + hi.Y) / 2),
            _ => new Vector2(lo.X, (lo.Y + hi.Y) / 2),
        };
        var length = northSouth ? hi.X - lo.X : hi.Y - lo.Y - 2 * depth - 2f;
        var x = -length / 2;
        while (length / 2 - x >= SmallestLot)
        {
            var width = MathF.Min(rnd.Range(8f, 14f), length / 2 - x);
            var d = depth * rnd.Range(0.8f, 1f);
            var floors = rnd.Range(2, 4);
            var wall = Palette.Walls[rnd.Range(0, Palette.Walls.Length)];
            var roof = Palette.Roofs[rnd.Range(0, Palette.Roofs.Length)];
            var shop = rnd.Range(0f, 1f) < file.ShopShare;
            var pitched = rnd.Range(0, 2) == 0;
            var sign = Signs[rnd.Range(0, Signs.Length)];
            // Front line a little back from the pavement, varying by a few tens of centimetres.
            var at = front + along * (x + width / 2) - outward * (d / 2 + rnd.Range(0.3f, 1f));
            x += width + rnd.Range(0.5f, 3f);
            var size = northSouth ? new Vector2(width, d) : new Vector2(d, width);
            var world = block.Centre + at;
            if (Blocked(world - size / 2, world + size / 2, graph, places))
                continue;
            var house = TownKit.House(o.Scene, o, new Vector3(at.X, 0, at.Y), heading, width - 0.8f, d, floors, wall, roof,
                pitched && !shop);
            if (shop)
                Shopfront(house, width - 0.8f, d, sign);
        }
    }

    /// <summary>True where nothing of a block may stand: on a place of the town, a street or a pavement.</summary>
    public static bool Blocked(Vector2 min, Vector2 max, StreetGraph graph, IReadOnlyList<AreaSpec> places)
    {
        foreach (var place in places)
        {
            if (place.Overlaps(min, max))
                return true;
        }
        return graph.OnStreetOrPavement(min, max);
    }

    // A shop's ground floor: lit windows either side of the door, and a lit sign board above them.
    private static void Shopfront(SceneObject house, float width, float depth, Rgba sign)
    {
        const BoxFaces proud = BoxFaces.All & ~BoxFaces.Back;
        var pane = width / 2 - 1.3f;
        if (pane > 0.8f)
        {
            foreach (var side in new[] { -1f, 1f })
                Parts.Box(house, side < 0 ? "ShopWindowL" : "ShopWindowR", new Vector3(side * (0.95f + pane / 2), 1.55f, depth / 2 + 0.04f),
                    new Vector3(pane, 1.7f, 0.08f), Palette.LitWindow, true, glow: 0.75f).Faces = proud;
        }
        Parts.Box(house, "ShopSign", new Vector3(0, 3.15f, depth / 2 + 0.12f), new Vector3(width * 0.7f, 0.6f, 0.22f), sign, true,
            glow: 0.85f).Faces = proud;
    }

    // ---- lamps and trees ----

    // Lamps along every kerb, facing the street, and a few pavement trees between them.
    private static void Lamps(Scene scene, SceneObject o, Side side, Vector2 half, float spacing, RandomSource rnd)
    {
        var heading = (float)side;
        var northSouth = side is Side.North or Side.South;
        var (length, kerb) = northSouth ? (2 * half.X, half.Y) : (2 * half.Y, half.X);
        var count = Math.Max(1, (int)(length / spacing));
        var step = length / count;
        for (var n = 0; n < count; n++)
        {
            var along = -length / 2 + (n + 0.5f) * step;
            var at = TownKit.Rotate(new Vector2(along, kerb - 0.6f), heading);
            TownKit.LampPost(scene, o, new Vector3(at.X, TownKit.PavementTop, at.Y), heading);
            if (rnd.Range(0, 3) == 0 && n + 1 < count)
            {
                // Small trees well back from the kerb, so their crowns stay over the pavement.
                var t = TownKit.Rotate(new Vector2(along + step / 2, kerb - 1.6f), heading);
                TownKit.Tree(scene, o, new Vector3(t.X, TownKit.PavementTop, t.Y), 0.6f + rnd.Range(0f, 0.2f));
            }
        }
    }

    // Trees in the yard, clear of the houses and of any place of the town.
    private static void YardTrees(Scene scene, SceneObject o, Block block, Vector2 lo, Vector2 hi, IReadOnlyList<AreaSpec> places,
        RandomSource rnd)
    {
        if (hi.X - lo.X < 4f || hi.Y - lo.Y < 4f)
            return;
        var trees = 2 + rnd.Range(0, 4);
        for (var n = 0; n < trees; n++)
        {
            var p = new Vector2(rnd.Range(lo.X, hi.X), rnd.Range(lo.Y, hi.Y));
            var world = block.Centre + p;
            var inPlace = false;
            foreach (var place in places)
                inPlace |= place.Overlaps(world - new Vector2(2f), world + new Vector2(2f));
            if (!inPlace)
                TownKit.Tree(scene, o, new Vector3(p.X, TownKit.YardTop, p.Y), 1f + rnd.Range(0f, 0.6f));
        }
    }
}
