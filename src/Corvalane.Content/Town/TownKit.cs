using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Town;

/// <summary>
/// Builds streets, blocks, houses, trees and lamps from plain parts, every one static so the renderer merges
/// them and the physics keeps the solids in its grid. Heights are layered a few centimetres apart so no two
/// faces lie in one plane: ground -0.05, road top 0, lane marks 0.02, pavement 0.12, kerb 0.15, yard 0.16.
/// </summary>
public static class TownKit
{
    public const float RoadTop = 0f;
    public const float MarkHeight = 0.02f;
    public const float PavementTop = 0.12f;
    public const float KerbTop = 0.15f;
    public const float YardTop = 0.16f;
    private const float SlabBottom = -0.2f;
    internal const float KerbWidth = 0.3f;

    /// <summary>Height of the kerbs' solid for the physics: low, but above the ground vehicles stand on.</summary>
    public const float KerbSolidHeight = 0.6f;

    /// <summary>
    /// A grid of blocks with its streets, from the south-west corner <paramref name="origin"/> (the town runs
    /// towards +X and +Z). Returns the town's root; the street centre lines are at
    /// <see cref="StreetX"/> and <see cref="StreetZ"/>.
    /// </summary>
    public static SceneObject BuildTown(Scene scene, Vector3 origin, TownLayout layout, SceneObject? parent = null)
    {
        var town = Parts.Place(scene, "Town", parent, origin);
        var r = layout.RoadWidth;
        var random = new RandomSource(layout.Seed);
        Ground(town, layout);
        // North-south streets run the full depth; east-west streets fill the gaps between them, so no two
        // road slabs overlap. Marks go on the stretches between crossings only.
        for (var i = 0; i <= layout.Columns; i++)
        {
            var x = StreetX(layout, i);
            var street = Street(town, $"StreetNS{i}", new Vector3(x, 0, layout.Depth / 2), layout.Depth, 0, layout,
                marked: false);
            for (var j = 0; j < layout.Rows; j++)
            {
                var z = StreetZ(layout, j) + layout.Pitch / 2 - layout.Depth / 2;
                StreetMarks(street, $"Stretch{j}", z, layout.BlockSize, layout);
            }
        }
        for (var j = 0; j <= layout.Rows; j++)
        {
            for (var i = 0; i < layout.Columns; i++)
            {
                var x = StreetX(layout, i) + layout.Pitch / 2;
                Street(town, $"StreetEW{j}_{i}", new Vector3(x, 0, StreetZ(layout, j)), layout.BlockSize, 90, layout);
            }
        }
        for (var j = 0; j < layout.Rows; j++)
        {
            for (var i = 0; i < layout.Columns; i++)
            {
                var corner = new Vector3(r + i * layout.Pitch, 0, r + j * layout.Pitch);
                BuildBlock(scene, origin + corner, layout, town, $"Block{i}_{j}", random);
            }
        }
        if (layout.Boundary)
            Boundary(town, layout, random);
        return town;
    }

    /// <summary>Centre line of the i-th north-south street, relative to the town's origin.</summary>
    public static float StreetX(TownLayout layout, int i) => layout.RoadWidth / 2 + i * layout.Pitch;

    /// <summary>Centre line of the j-th east-west street, relative to the town's origin.</summary>
    public static float StreetZ(TownLayout layout, int j) => layout.RoadWidth / 2 + j * layout.Pitch;

    /// <summary>
    /// One block from its south-west kerb corner: kerbs, pavement with lamps and trees, houses facing the
    /// four streets and a yard behind them. The houses come from the given random source, else from the
    /// layout's seed, never from the scene's, so a reloaded level stands in the same town.
    /// </summary>
    public static SceneObject BuildBlock(Scene scene, Vector3 origin, TownLayout layout, SceneObject? parent = null,
        string name = "Block", RandomSource? random = null)
    {
        var s = layout.BlockSize;
        var block = Parts.Place(scene, name, null, origin + new Vector3(s / 2, 0, s / 2));
        if (parent is not null)
            block.SetParent(parent);
        var rnd = random ?? new RandomSource(layout.Seed);
        var half = s / 2;

        // The pavement is only the ring the yard leaves open: its outer edge hides inside the kerbs and its
        // inner edge under the yard, so it needs no sides and no middle.
        var inner = s - 2 * layout.PavementWidth;
        BlockFiller.Ground(block, new Vector2(half), new Vector2(-inner / 2), new Vector2(inner / 2));

        // Houses face outwards on all four sides; the east and west rows fit between the corner houses.
        var depth = MathF.Min(layout.HouseDepth, inner / 2 - 1f);
        var frontLine = inner / 2;
        for (var side = 0; side < 4; side++)
        {
            var heading = side * 90f;
            var full = side % 2 == 0;
            var length = full ? inner : inner - 2 * depth - 2f;
            if (length < 6f)
                continue;
            HouseRow(block, rnd, heading, frontLine, depth, length);
        }

        // Lamps along every kerb, facing the street, and a few pavement trees between them.
        for (var side = 0; side < 4; side++)
        {
            var heading = side * 90f;
            var count = Math.Max(1, (int)(s / layout.LampSpacing));
            for (var n = 0; n < count; n++)
            {
                var along = -half + (n + 0.5f) * s / count;
                var at = Rotate(new Vector2(along, half - 0.6f), heading);
                LampPost(scene, block, new Vector3(at.X, PavementTop, at.Y), heading);
                if (rnd.Range(0, 3) == 0 && n + 1 < count)
                {
                    // Small trees well back from the kerb, so their crowns stay over the pavement.
                    var t = Rotate(new Vector2(along + s / count / 2, half - 1.6f), heading);
                    Tree(scene, block, new Vector3(t.X, PavementTop, t.Y), 0.6f + rnd.Range(0f, 0.2f));
                }
            }
        }
        // Trees in the yard, clear of the houses.
        var yard = inner / 2 - depth - 2f;
        if (yard > 2f)
        {
            var trees = 2 + rnd.Range(0, 4);
            for (var n = 0; n < trees; n++)
            {
                var p = new Vector3(rnd.Range(-yard, yard), YardTop, rnd.Range(-yard, yard));
                Tree(scene, block, p, 1f + rnd.Range(0f, 0.6f));
            }
        }
        return block;
    }

    /// <summary>
    /// A straight street: asphalt, and unless told otherwise its marks (a dashed centre line, lane and edge
    /// lines, a zebra crossing at each end); centre and heading.
    /// </summary>
    public static SceneObject Street(SceneObject parent, string name, Vector3 centre, float length, float heading,
        TownLayout layout, bool marked = true)
    {
        var street = parent.Scene.Create(name, parent);
        street.Placement.LocalPosition = centre;
        street.Placement.LocalRotation = Angles.Yaw(heading);
        // Inside a hedged town every side of the asphalt meets a kerb, a pavement or another street.
        var faces = layout.Boundary ? BoxFaces.Top : BoxFaces.All & ~BoxFaces.Bottom;
        Slab(street, "Asphalt", Vector3.Zero, new Vector2(layout.RoadWidth, length), RoadTop, Palette.Asphalt,
            SurfacePattern.Asphalt, faces);
        if (marked)
            StreetMarks(street, "Marks", 0, length, layout);
        return street;
    }

    /// <summary>The marks of one stretch of a street between two crossings, centred at a distance along it.</summary>
    public static SceneObject StreetMarks(SceneObject street, string name, float along, float length, TownLayout layout)
    {
        var marks = street.Scene.Create(name, street);
        marks.Placement.LocalPosition = new Vector3(0, 0, along);
        var w = layout.RoadWidth;
        const float zebra = 3f;
        const float clear = 1.2f;
        // Lines stop short of the zebras, the zebras short of the crossing.
        var lines = length - 2 * (clear + zebra + 1f);
        if (lines > 0)
        {
            Mark(marks, "CentreLine", 0, 0, 0.15f, lines, SurfacePattern.Stripes, Palette.LaneMark);
            for (var lane = 1; lane < layout.LanesEachWay; lane++)
            {
                var x = lane * layout.LaneWidth;
                Mark(marks, $"LaneLineR{lane}", x, 0, 0.12f, lines, SurfacePattern.Stripes, Palette.LaneMark);
                Mark(marks, $"LaneLineL{lane}", -x, 0, 0.12f, lines, SurfacePattern.Stripes, Palette.LaneMark);
            }
        }
        var edge = w / 2 - 0.35f;
        Mark(marks, "EdgeLineR", edge, 0, 0.12f, length - 2 * clear, SurfacePattern.None, Palette.EdgeMark);
        Mark(marks, "EdgeLineL", -edge, 0, 0.12f, length - 2 * clear, SurfacePattern.None, Palette.EdgeMark);
        if (length < 2 * (clear + zebra) + 4f)
            return marks;
        var stripes = (int)((w - 1f) / 1f);
        foreach (var end in new[] { -1f, 1f })
        {
            var z = end * (length / 2 - clear - zebra / 2);
            for (var n = 0; n < stripes; n++)
            {
                var x = -w / 2 + 0.5f + (n + 0.5f) * (w - 1f) / stripes;
                // 1 cm above the lines they cross, so the two never share a plane.
                Mark(marks, $"Zebra{(end < 0 ? 'S' : 'N')}{n}", x, z, 0.5f, zebra, SurfacePattern.None, Palette.LaneMark,
                    MarkHeight + 0.01f);
            }
        }
        return marks;
    }

    /// <summary>
    /// A house standing on the ground, centred on its position, its front (+Z) to the street. Floors of 3 m;
    /// a flat or a pitched roof; a door with its light; windows from the wall pattern. A static solid.
    /// </summary>
    public static SceneObject House(Scene scene, SceneObject? parent, Vector3 position, float heading, float width,
        float depth, int floors, Rgba wall, Rgba roof, bool pitched)
    {
        var house = Parts.Place(scene, "House", parent, Vector3.Zero);
        house.Placement.LocalPosition = position;
        house.Placement.LocalRotation = Angles.Yaw(heading);
        var h = floors * 3f + 0.6f;
        const float plinth = 0.6f;
        // The walls stand on the plinth and under the roof, so they need neither a top nor a bottom.
        Parts.Box(house, "Walls", new Vector3(0, (h + plinth) / 2, 0), new Vector3(width, h - plinth, depth), wall, true,
            SurfacePattern.Windows).Faces = BoxFaces.Sides;
        // A plinth a shade darker, 4 cm proud of the walls.
        Parts.Box(house, "Plinth", new Vector3(0, plinth / 2, 0), new Vector3(width + 0.08f, plinth, depth + 0.08f),
            wall.Scale(0.7f), true).Faces = BoxFaces.All & ~BoxFaces.Bottom;
        // Door and lamp stand against the front wall: no back.
        const BoxFaces proud = BoxFaces.All & ~BoxFaces.Back;
        Parts.Box(house, "Door", new Vector3(0, 1.15f, depth / 2 + 0.05f), new Vector3(1.3f, 2.2f, 0.1f),
            Palette.Door, true).Faces = proud;
        Parts.Box(house, "DoorLight", new Vector3(0, 2.55f, depth / 2 + 0.08f), new Vector3(0.35f, 0.2f, 0.16f),
            Palette.LampGlow, true, glow: 1f).Faces = proud;
        if (pitched)
        {
            var rh = MathF.Min(3.2f, depth * 0.35f);
            // Two wedges back to back: high at the ridge, down to the eaves front and back. Their backs meet
            // at the ridge, hidden.
            var size = new Vector3(width + 0.4f, rh, depth / 2 + 0.3f);
            const BoxFaces open = BoxFaces.All & ~BoxFaces.Back;
            Parts.Add(house, "RoofFront", MeshShape.Wedge, new Vector3(0, h + rh / 2, size.Z / 2), size, roof, true)
                .Faces = open;
            Parts.Add(house, "RoofBack", MeshShape.Wedge, new Vector3(0, h + rh / 2, -size.Z / 2), size, roof.Scale(0.85f),
                true, heading: 180).Faces = open;
        }
        else
        {
            Parts.Box(house, "Roof", new Vector3(0, h + 0.15f, 0), new Vector3(width + 0.3f, 0.3f, depth + 0.3f), roof, true);
            Parts.Box(house, "Parapet", new Vector3(width * 0.2f, h + 0.8f, -depth * 0.15f),
                new Vector3(1.4f, 1f, 1.4f), roof.Scale(1.2f), true).Faces = BoxFaces.All & ~BoxFaces.Bottom;
        }
        Parts.Solid(house, new Vector3(width + 0.1f, h, depth + 0.1f));
        return house;
    }

    /// <summary>A street lamp on its base point, the head reaching out towards +Z (the street). A thin solid.</summary>
    public static SceneObject LampPost(Scene scene, SceneObject? parent, Vector3 position, float heading)
    {
        var lamp = Parts.Place(scene, "LampPost", parent, Vector3.Zero);
        lamp.Placement.LocalPosition = position;
        lamp.Placement.LocalRotation = Angles.Yaw(heading);
        Parts.Add(lamp, "Pole", MeshShape.Cylinder, new Vector3(0, 2.8f, 0), new Vector3(0.16f, 5.6f, 0.16f),
            Palette.Post, true);
        Parts.Box(lamp, "Arm", new Vector3(0, 5.5f, 0.55f), new Vector3(0.1f, 0.1f, 1.1f), Palette.Post, true);
        var head = Parts.Box(lamp, "Head", new Vector3(0, 5.38f, 1.05f), new Vector3(0.45f, 0.16f, 0.36f),
            Palette.LampGlow, true, glow: 1f);
        var light = head.Object.Add<LampLight>();
        light.Range = 13f;
        light.Intensity = 1.1f;
        Parts.Solid(lamp, new Vector3(0.3f, 3f, 0.3f));
        return lamp;
    }

    /// <summary>A tree on its base point, scaled (1 = a 6 m tree). The trunk is a thin solid.</summary>
    public static SceneObject Tree(Scene scene, SceneObject? parent, Vector3 position, float scale)
    {
        var tree = Parts.Place(scene, "Tree", parent, Vector3.Zero);
        tree.Placement.LocalPosition = position;
        var trunk = 2.2f * scale;
        Parts.Add(tree, "Trunk", MeshShape.Cylinder, new Vector3(0, trunk / 2, 0), new Vector3(0.35f, trunk, 0.35f) * new Vector3(scale, 1, scale),
            Palette.Trunk, true);
        Parts.Add(tree, "Crown", MeshShape.Cone, new Vector3(0, trunk + 1.9f * scale, 0), new Vector3(3.2f, 4.2f, 3.2f) * scale,
            Palette.Leaves, true);
        Parts.Add(tree, "CrownLow", MeshShape.Sphere, new Vector3(0, trunk + 0.5f * scale, 0), new Vector3(3.4f, 1.8f, 3.4f) * scale,
            Palette.LeavesDark, true);
        Parts.Solid(tree, new Vector3(0.5f, 3f, 0.5f) * new Vector3(scale, 1, scale));
        return tree;
    }

    /// <summary>
    /// A bus shelter on its base point, open to the street at +Z: a glass back, a roof, a bench and a sign
    /// post with a lit plate at the kerb end. A static solid (the back wall only, so figures can stand inside).
    /// </summary>
    public static SceneObject BusShelter(Scene scene, SceneObject? parent, Vector3 position, float heading)
    {
        var shelter = Parts.Place(scene, "BusShelter", parent, Vector3.Zero);
        shelter.Placement.LocalPosition = position;
        shelter.Placement.LocalRotation = Angles.Yaw(heading);
        const float w = 4f;
        const float d = 1.6f;
        const float h = 2.5f;
        Parts.Box(shelter, "Back", new Vector3(0, h / 2, -d / 2), new Vector3(w, h - 0.1f, 0.06f), Palette.Glass, true,
            glow: 0.15f);
        foreach (var side in new[] { -1f, 1f })
        {
            Parts.Box(shelter, side < 0 ? "PostL" : "PostR", new Vector3(side * (w / 2 - 0.05f), h / 2, d / 2 - 0.05f),
                new Vector3(0.1f, h, 0.1f), Palette.Post, true);
            Parts.Box(shelter, side < 0 ? "SideL" : "SideR", new Vector3(side * (w / 2 - 0.05f), h / 2 + 0.1f, -0.1f),
                new Vector3(0.05f, h - 0.6f, d - 0.4f), Palette.Glass, true, glow: 0.15f);
        }
        Parts.Box(shelter, "Roof", new Vector3(0, h + 0.06f, 0), new Vector3(w + 0.3f, 0.12f, d + 0.3f),
            new Rgba(200, 190, 60), true);
        Parts.Box(shelter, "Bench", new Vector3(0, 0.45f, -d / 2 + 0.3f), new Vector3(w - 1f, 0.08f, 0.4f), Palette.Door,
            true);
        Parts.Add(shelter, "SignPost", MeshShape.Cylinder, new Vector3(w / 2 + 0.6f, 1.5f, d / 2), new Vector3(0.1f, 3f, 0.1f),
            Palette.Post, true);
        Parts.Box(shelter, "SignPlate", new Vector3(w / 2 + 0.6f, 2.75f, d / 2), new Vector3(0.6f, 0.5f, 0.06f),
            new Rgba(255, 214, 60), true, glow: 0.8f);
        Parts.Solid(shelter, new Vector3(w, h, 0.2f), new Vector3(0, 0, -d / 2));
        return shelter;
    }

    // ---- pieces ----

    private static void HouseRow(SceneObject block, RandomSource rnd, float heading, float frontLine,
        float depth, float length)
    {
        var x = -length / 2;
        while (length / 2 - x >= 6f)
        {
            var width = MathF.Min(rnd.Range(8f, 14f), length / 2 - x);
            var d = depth * rnd.Range(0.8f, 1f);
            var floors = rnd.Range(2, 4);
            var wall = Palette.Walls[rnd.Range(0, Palette.Walls.Length)];
            var roof = Palette.Roofs[rnd.Range(0, Palette.Roofs.Length)];
            // Front line a little back from the pavement, varying by a few tens of centimetres.
            var local = Rotate(new Vector2(x + width / 2, frontLine - d / 2 - rnd.Range(0.3f, 1f)), heading);
            House(block.Scene, block, new Vector3(local.X, 0, local.Y), heading, width - 0.8f, d, floors, wall, roof,
                pitched: rnd.Range(0, 2) == 0);
            x += width + rnd.Range(0.5f, 3f);
        }
    }

    // The ground only shows outside the town: inside, streets, blocks and the boundary pavement tile it
    // edge to edge, so it is laid as four pieces round that hole. They reach a little under the town's edge
    // (out of sight below its slabs) so no seam can open along it.
    private static void Ground(SceneObject town, TownLayout layout)
    {
        const float margin = 400f;
        const float tuck = 0.5f;
        var rim = (layout.Boundary ? layout.PavementWidth : 0f) - tuck;
        var (x0, z0, x1, z1) = (-rim, -rim, layout.Width + rim, layout.Depth + rim);
        var (outX0, outZ0, outX1, outZ1) = (-margin, -margin, layout.Width + margin, layout.Depth + margin);
        GroundPiece(town, "GroundS", outX0, outZ0, outX1, z0);
        GroundPiece(town, "GroundN", outX0, z1, outX1, outZ1);
        GroundPiece(town, "GroundW", outX0, z0, x0, z1);
        GroundPiece(town, "GroundE", x1, z0, outX1, z1);
    }

    private static void GroundPiece(SceneObject town, string name, float x0, float z0, float x1, float z1) =>
        Parts.Add(town, name, MeshShape.Plane, new Vector3((x0 + x1) / 2, -0.05f, (z0 + z1) / 2),
            new Vector3(x1 - x0, 1, z1 - z0), Palette.Grass, true, pattern: SurfacePattern.Grass);

    private static void Boundary(SceneObject town, TownLayout layout, RandomSource rnd)
    {
        var p = layout.PavementWidth;
        var (w, d) = (layout.Width, layout.Depth);
        // An outer pavement and a hedge all round: north and south full width, east and west between them.
        Edge(town, "North", new Vector3(w / 2, 0, d + p / 2), new Vector2(w + 2 * p, p));
        Edge(town, "South", new Vector3(w / 2, 0, -p / 2), new Vector2(w + 2 * p, p));
        Edge(town, "East", new Vector3(w + p / 2, 0, d / 2), new Vector2(p, d));
        Edge(town, "West", new Vector3(-p / 2, 0, d / 2), new Vector2(p, d));
        // Houses beyond the hedge, facing in, so a street ends in more town rather than in empty fields.
        var back = p + layout.HouseDepth / 2 + 1.5f;
        var sides = new (Vector3 Centre, float Heading, float Length)[]
        {
            (new Vector3(w / 2, 0, d + back), 180, w + 2 * back),
            (new Vector3(w / 2, 0, -back), 0, w + 2 * back),
            (new Vector3(w + back, 0, d / 2), 270, d),
            (new Vector3(-back, 0, d / 2), 90, d),
        };
        foreach (var (centre, heading, length) in sides)
        {
            var row = town.Scene.Create("Outskirts", town);
            row.Placement.LocalPosition = centre;
            row.Placement.LocalRotation = Angles.Yaw(heading);
            HouseRow(row, rnd, 0, layout.HouseDepth / 2 + 0.5f, layout.HouseDepth, length);
        }
    }

    private static void Edge(SceneObject town, string name, Vector3 centre, Vector2 size)
    {
        var edge = town.Scene.Create($"Boundary{name}", town);
        edge.Placement.LocalPosition = centre;
        Slab(edge, "Pavement", Vector3.Zero, size, PavementTop, Palette.Pavement, SurfacePattern.Asphalt);
        var hedge = new Vector3(size.X - 0.6f, 1.8f, size.Y - 0.6f);
        Parts.Box(edge, "Hedge", new Vector3(0, PavementTop + hedge.Y / 2 - 0.02f, 0), hedge, Palette.LeavesDark, true,
            SurfacePattern.Grass).Faces = BoxFaces.All & ~BoxFaces.Bottom;
        // The hedge is solid and taller than it looks, so nothing climbs over it.
        Parts.Solid(edge, new Vector3(size.X, 4f, size.Y));
    }

    /// <summary>A flat slab from below the ground up to a top height: road, pavement, kerb, yard.</summary>
    /// <remarks>Its bottom lies below the ground, never seen; the faces drawn can be narrowed further.</remarks>
    internal static void Slab(SceneObject parent, string name, Vector3 centre, Vector2 size, float top, Rgba colour,
        SurfacePattern pattern = SurfacePattern.None, BoxFaces faces = BoxFaces.All & ~BoxFaces.Bottom)
    {
        var h = top - SlabBottom;
        Parts.Box(parent, name, centre + new Vector3(0, SlabBottom + h / 2, 0), new Vector3(size.X, h, size.Y), colour,
            true, pattern).Faces = faces;
    }

    internal static void Mark(SceneObject parent, string name, float x, float z, float width, float length,
        SurfacePattern pattern, Rgba colour, float height = MarkHeight) =>
        Parts.Add(parent, name, MeshShape.Plane, new Vector3(x, height, z), new Vector3(width, 1, length), colour,
            true, pattern: pattern);

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * Angles.DegToRad;
        var (sin, cos) = MathF.SinCos(r);
        // A positive heading turns +Z towards +X.
        return new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
    }
}
