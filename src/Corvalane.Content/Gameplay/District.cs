using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// The first district of the town: a three-by-three grid of two-lane streets with pavements, houses of two
/// and three storeys along every block, street lamps at the corners and along the kerbs, on dark grass.
/// Streets run north-south at x = -80, 0, 80 and east-west at z = 0, 80, 160.
/// </summary>
public static class District
{
    public static readonly float[] StreetsX = [-80f, 0f, 80f];
    public static readonly float[] StreetsZ = [0f, 80f, 160f];
    public const float MinX = -130f, MaxX = 130f, MinZ = -60f, MaxZ = 220f;
    public const float RoadWidth = 7f;
    public const float PavementWidth = 2.5f;
    public const float KerbHeight = 0.15f;

    private static readonly Rgba Asphalt = new(46, 46, 52);
    private static readonly Rgba Pavement = new(150, 142, 128);
    private static readonly Rgba Grass = new(58, 66, 38);
    private static readonly Rgba Marking = new(225, 222, 205);
    private static readonly Rgba[] HouseColours =
        [new(142, 78, 62), new(176, 138, 64), new(64, 116, 116), new(212, 200, 170), new(120, 70, 60)];
    private static readonly Rgba Roof = new(70, 50, 48);

    /// <summary>Builds the district under one root object and returns it.</summary>
    public static SceneObject Build(Scene scene)
    {
        var root = scene.Create("District");
        var cx = (MinX + MaxX) / 2;
        var cz = (MinZ + MaxZ) / 2;
        Part(scene, root, "Ground", MeshShape.Plane, new Vector3(cx, -0.02f, cz), new Vector3(MaxX - MinX + 200, 0, MaxZ - MinZ + 200),
            Grass, SurfacePattern.Grass);
        foreach (var x in StreetsX)
            Street(scene, root, new Vector3(x, 0, cz), MaxZ - MinZ, northSouth: true);
        foreach (var z in StreetsZ)
            Street(scene, root, new Vector3(cx, 0.005f, z), MaxX - MinX, northSouth: false);
        var seed = 0;
        for (var bx = 0; bx <= StreetsX.Length; bx++)
        {
            for (var bz = 0; bz <= StreetsZ.Length; bz++)
                Block(scene, root, BlockSpan(StreetsX, bx, MinX, MaxX), BlockSpan(StreetsZ, bz, MinZ, MaxZ), ref seed);
        }
        return root;
    }

    // The open ground between two streets (or a street and the district's edge).
    private static (float From, float To) BlockSpan(float[] streets, int i, float min, float max)
    {
        var half = RoadWidth / 2 + PavementWidth;
        var from = i == 0 ? min : streets[i - 1] + half;
        var to = i == streets.Length ? max : streets[i] - half;
        return (from, to);
    }

    private static void Street(Scene scene, SceneObject root, Vector3 centre, float length, bool northSouth)
    {
        Vector3 Along(float l, float w, float h = 0) => northSouth ? new Vector3(w, h, l) : new Vector3(l, h, w);
        var street = scene.Create(northSouth ? $"Street x{centre.X}" : $"Street z{centre.Z}", root);
        Part(scene, street, "Road", MeshShape.Plane, centre, Along(length, RoadWidth), Asphalt, SurfacePattern.Asphalt);
        Part(scene, street, "Centre Line", MeshShape.Plane, centre + new Vector3(0, 0.01f, 0), Along(length, 0.15f), Marking,
            SurfacePattern.Stripes);
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = side * (RoadWidth / 2 + PavementWidth / 2);
            Part(scene, street, "Pavement", MeshShape.Box, centre + Along(0, offset, KerbHeight / 2),
                Along(length, PavementWidth, KerbHeight), Pavement);
            for (var l = -length / 2 + 10; l < length / 2; l += 30)
                Lamp(scene, street, centre + Along(l, side * (RoadWidth / 2 + 0.6f)));
        }
    }

    private static void Lamp(Scene scene, SceneObject parent, Vector3 at)
    {
        var lamp = scene.Create("Street Lamp", parent);
        lamp.Placement.Position = at;
        Part(scene, lamp, "Post", MeshShape.Cylinder, at + new Vector3(0, 2.5f, 0), new Vector3(0.18f, 5f, 0.18f), new Rgba(40, 40, 46));
        var head = Part(scene, lamp, "Lantern", MeshShape.Box, at + new Vector3(0, 5.1f, 0), new Vector3(0.6f, 0.25f, 0.6f),
            new Rgba(255, 214, 140));
        head.Glow = 1f;
        var light = head.Object.Add<LampLight>();
        light.Range = 14f;
    }

    private static void Block(Scene scene, SceneObject root, (float From, float To) x, (float From, float To) z, ref int seed)
    {
        var block = scene.Create("Block", root);
        const float Depth = 12f, Gap = 4f, Setback = 3f;
        // A row of houses facing each of the block's four sides.
        for (var side = 0; side < 4; side++)
        {
            var alongX = side < 2;
            var (from, to) = alongX ? x : z;
            var length = to - from;
            if (length < 14 || (alongX ? z.To - z.From : x.To - x.From) < 2 * Depth + 2 * Setback)
                continue;
            for (var p = from + 2; p + 10 <= to - 2; p += 0)
            {
                seed++;
                var width = 10f + seed * 7 % 6;
                if (p + width > to - 2)
                    break;
                var storeys = 2 + seed % 2;
                var height = storeys * 3.2f;
                var c = p + width / 2;
                var d = side switch
                {
                    0 => z.From + Setback + Depth / 2,
                    1 => z.To - Setback - Depth / 2,
                    2 => x.From + Setback + Depth / 2,
                    _ => x.To - Setback - Depth / 2,
                };
                var centre = alongX ? new Vector3(c, height / 2, d) : new Vector3(d, height / 2, c);
                var size = alongX ? new Vector3(width, height, Depth) : new Vector3(Depth, height, width);
                House(scene, block, centre, size, HouseColours[seed % HouseColours.Length], seed);
                p += width + Gap;
            }
        }
    }

    private static void House(Scene scene, SceneObject parent, Vector3 centre, Vector3 size, Rgba colour, int seed)
    {
        var house = scene.Create("House", parent);
        house.Placement.Position = centre with { Y = 0 };
        var walls = Part(scene, house, "Walls", MeshShape.Box, centre, size, colour, SurfacePattern.Windows);
        walls.Glow = seed % 3 == 0 ? 0.35f : 0f;
        Part(scene, house, "Roof", MeshShape.Box, centre + new Vector3(0, size.Y / 2 + 0.3f, 0),
            new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f), Roof);
        var wall = house.Add<Collider>();
        wall.Static = true;
        wall.Center = new Vector3(0, size.Y / 2, 0);
        wall.Size = size;
    }

    private static ModelPart Part(Scene scene, SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size,
        Rgba colour, SurfacePattern pattern = SurfacePattern.None)
    {
        var part = scene.Create<ModelPart>(name, parent);
        part.Object.Placement.Position = at;
        part.Shape = shape;
        part.Size = size;
        part.Color = colour;
        part.Pattern = pattern;
        part.Static = true;
        return part;
    }
}
