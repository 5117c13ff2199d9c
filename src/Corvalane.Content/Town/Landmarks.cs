using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Town;

/// <summary>
/// The places of the town that are not houses: the park (lawns, cross paths, a fountain, trees, benches and railings
/// with a gate on each side), the bus depot (an open shed, buses parked in marked bays, a low wall and a lit sign) and
/// the graveyard on the town's edge (a stone wall with gates onto the street, graves, crosses, dead trees and a
/// chapel). All static. The graveyard keeps the ground behind each gate clear, for the scene played there at the
/// end of a level.
/// </summary>
public static class Landmarks
{
    /// <summary>The graveyard's ground stands as high as the pavement, so figures walk in level.</summary>
    public const float GraveyardGround = TownKit.PavementTop;

    public const float WallHeight = 2.4f;
    public const float WallThickness = 0.6f;
    public const float GateWidth = 4.6f;

    /// <summary>Behind each gate this much ground stays clear each way across, and this deep.</summary>
    public static readonly Vector2 GateClearing = new(9f, 22f);

    private static readonly Rgba Gravel = new(112, 104, 92);
    private static readonly Rgba Stone = new(118, 116, 112);
    private static readonly Rgba StoneDark = new(86, 86, 88);
    private static readonly Rgba Iron = new(34, 34, 38);
    private static readonly Rgba Earth = new(58, 46, 36);
    private static readonly Rgba DeadGrass = new(50, 56, 38);
    private static readonly Rgba DeadWood = new(60, 48, 40);
    private static readonly Rgba Water = new(40, 70, 96);
    private static readonly Rgba Bench = new(86, 60, 40);
    private static readonly Rgba ChapelGlow = new(255, 170, 90);
    private static readonly Rgba[] DepotBuses = [new(196, 188, 150), new(92, 128, 112), new(150, 70, 60), new(110, 116, 140)];

    // ---- the park ----

    public static SceneObject Park(Scene scene, SceneObject town, AreaSpec area, RandomSource rnd)
    {
        var park = Parts.Place(scene, "Park", town, Ground(area.Centre));
        var (hx, hz) = (area.Size.X / 2, area.Size.Y / 2);
        const float y = TownKit.YardTop + 0.01f;
        const float path = 3f;
        Flat(park, "Path NS", new Vector2(0, 0), new Vector2(path, 2 * hz), y, Gravel);
        Flat(park, "Path EW", new Vector2(0, 0), new Vector2(2 * hx, path), y + 0.005f, Gravel);
        // The fountain in the middle, where the paths cross.
        Parts.Add(park, "Fountain Paving", MeshShape.Cylinder, new Vector3(0, y + 0.02f, 0), new Vector3(13f, 0.04f, 13f), Gravel, true);
        Parts.Add(park, "Fountain Basin", MeshShape.Cylinder, new Vector3(0, TownKit.YardTop + 0.3f, 0), new Vector3(8f, 0.6f, 8f), Stone, true);
        Parts.Add(park, "Fountain Water", MeshShape.Cylinder, new Vector3(0, TownKit.YardTop + 0.62f, 0), new Vector3(7.2f, 0.04f, 7.2f),
            Water, true, glow: 0.25f);
        Parts.Add(park, "Fountain Column", MeshShape.Cylinder, new Vector3(0, TownKit.YardTop + 1.2f, 0), new Vector3(0.6f, 2.4f, 0.6f), Stone, true);
        Parts.Add(park, "Fountain Bowl", MeshShape.Cylinder, new Vector3(0, TownKit.YardTop + 2.3f, 0), new Vector3(2.2f, 0.3f, 2.2f), StoneDark, true);
        Parts.Solid(park, new Vector3(8f, 1f, 8f));
        // Lamps round the fountain, benches along the paths.
        for (var i = 0; i < 4; i++)
        {
            var heading = 45f + 90f * i;
            var at = TownKit.Rotate(new Vector2(0, 8.5f), heading);
            TownKit.LampPost(scene, park, new Vector3(at.X, TownKit.YardTop, at.Y), heading + 180f);
        }
        for (var i = 0; i < 8; i++)
        {
            var heading = 90f * (i / 2);
            var along = (i % 2 == 0 ? 1 : -1) * (i % 4 < 2 ? 0.45f : 0.7f) * MathF.Min(hx, hz);
            var at = TownKit.Rotate(new Vector2(path / 2 + 0.9f, along), heading);
            BenchAt(park, new Vector3(at.X, TownKit.YardTop, at.Y), heading - 90f);
        }
        // Trees on the four lawns, clear of the paths and the fountain.
        var trees = 0;
        for (var tries = 0; tries < 80 && trees < 16; tries++)
        {
            var p = new Vector2(rnd.Range(-hx + 3f, hx - 3f), rnd.Range(-hz + 3f, hz - 3f));
            if (MathF.Abs(p.X) < path + 2f || MathF.Abs(p.Y) < path + 2f || p.Length() < 11f)
                continue;
            TownKit.Tree(scene, park, new Vector3(p.X, TownKit.YardTop, p.Y), 1.1f + rnd.Range(0f, 0.7f));
            trees++;
        }
        Railings(park, hx - 0.4f, hz - 0.4f, path + 1f);
        return park;
    }

    private static void BenchAt(SceneObject parent, Vector3 at, float heading)
    {
        var bench = parent.Scene.Create("Bench", parent);
        bench.Placement.LocalPosition = at;
        bench.Placement.LocalRotation = Angles.Yaw(heading);
        Parts.Box(bench, "Seat", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.9f, 0.5f), Bench, true).Faces = BoxFaces.All & ~BoxFaces.Bottom;
        Parts.Box(bench, "Back", new Vector3(0, 0.8f, -0.3f), new Vector3(1.8f, 0.6f, 0.08f), Bench.Scale(0.8f), true);
    }

    // Iron railings round the park on its edge, an opening for each path with a stone pillar either side.
    private static void Railings(SceneObject park, float hx, float hz, float opening)
    {
        foreach (var heading in new[] { 0f, 90f, 180f, 270f })
        {
            var (half, reach) = heading % 180 == 0 ? (hx, hz) : (hz, hx);
            foreach (var side in new[] { -1f, 1f })
            {
                var length = half - opening / 2;
                var mid = side * (opening / 2 + length / 2);
                var run = park.Scene.Create("Railing", park);
                var at = TownKit.Rotate(new Vector2(mid, reach), heading);
                run.Placement.LocalPosition = new Vector3(at.X, TownKit.YardTop, at.Y);
                run.Placement.LocalRotation = Angles.Yaw(heading);
                Parts.Box(run, "Top Rail", new Vector3(0, 1.1f, 0), new Vector3(length, 0.06f, 0.06f), Iron, true);
                Parts.Box(run, "Low Rail", new Vector3(0, 0.25f, 0), new Vector3(length, 0.06f, 0.06f), Iron, true);
                var posts = Math.Max(2, (int)(length / 7f));
                for (var n = 1; n < posts; n++)
                    Parts.Box(run, "Post", new Vector3(-length / 2 + n * length / posts, 0.6f, 0), new Vector3(0.07f, 1.2f, 0.07f), Iron, true);
                Parts.Box(run, "Pillar", new Vector3(-side * length / 2, 0.7f, 0), new Vector3(0.45f, 1.4f, 0.45f), StoneDark, true);
                Parts.Solid(run, new Vector3(length, 1.2f, 0.2f));
            }
        }
    }

    // ---- the bus depot ----

    public static SceneObject Depot(Scene scene, SceneObject town, AreaSpec area, StreetGraph graph)
    {
        var depot = Parts.Place(scene, "Bus Depot", town, Ground(area.Centre));
        var (hx, hz) = (area.Size.X / 2, area.Size.Y / 2);
        // It opens onto the east-west street nearest its north or south edge.
        var north = graph.StreetBy(new Vector2(area.Centre.X, area.MaxZ), alongZ: false) is { } street && street.Across > area.MaxZ;
        var face = north ? 1f : -1f;
        const float y = TownKit.YardTop + 0.01f;
        Flat(depot, "Yard", Vector2.Zero, new Vector2(2 * hx, 2 * hz), y, Palette.Asphalt);
        // The shed across the back, open to the yard: a back wall, end walls, columns and a long roof.
        var shedDepth = MathF.Min(16f, hz);
        var back = -face * (hz - shedDepth / 2);
        var shedWidth = 2 * hx - 4f;
        var roofColour = new Rgba(70, 74, 82);
        Parts.Box(depot, "Shed Back", new Vector3(0, 3.5f, back - face * (shedDepth / 2 - 0.2f)), new Vector3(shedWidth, 7f, 0.4f),
            StoneDark, true, SurfacePattern.Windows);
        foreach (var end in new[] { -1f, 1f })
            Parts.Box(depot, "Shed End", new Vector3(end * (shedWidth / 2 - 0.2f), 3.5f, back), new Vector3(0.4f, 7f, shedDepth), StoneDark, true);
        Parts.Box(depot, "Shed Roof", new Vector3(0, 7.2f, back), new Vector3(shedWidth + 0.6f, 0.4f, shedDepth + 0.8f), roofColour, true);
        var columns = Math.Max(2, (int)(shedWidth / 12f));
        for (var n = 1; n < columns; n++)
            Parts.Add(depot, "Shed Column", MeshShape.Cylinder, new Vector3(-shedWidth / 2 + n * shedWidth / columns, 3.5f, back + face * (shedDepth / 2 - 0.4f)),
                new Vector3(0.5f, 7f, 0.5f), Palette.Post, true);
        Parts.Solid(depot, new Vector3(shedWidth, 7f, 0.6f), new Vector3(0, 0, back - face * (shedDepth / 2 - 0.2f)));
        // Marked bays: buses inside the shed and out in the yard, noses to the street.
        var bays = Math.Max(2, (int)(shedWidth / 5f));
        var bayWidth = shedWidth / bays;
        for (var n = 0; n <= bays; n++)
            Flat(depot, "Bay Line", new Vector2(-shedWidth / 2 + n * bayWidth, back + face * 2f), new Vector2(0.15f, 13f), y + 0.01f, Palette.LaneMark);
        Flat(depot, "Bay Front Line", new Vector2(0, back + face * 8.5f), new Vector2(shedWidth, 0.2f), y + 0.01f, Palette.EdgeMark);
        for (var n = 0; n < bays; n += 2)
        {
            var paint = DepotBuses[n / 2 % DepotBuses.Length];
            ParkedBus(depot, new Vector3(-shedWidth / 2 + (n + 0.5f) * bayWidth, y, back + face * 2f), north ? 0f : 180f, paint);
        }
        // A low wall round the yard, open to the street, and the depot's lit sign by the opening.
        var wall = new Rgba(96, 92, 88);
        Parts.Box(depot, "Wall Back", new Vector3(0, 0.6f, -face * (hz - 0.2f)), new Vector3(2 * hx, 1.2f, 0.3f), wall, true);
        foreach (var end in new[] { -1f, 1f })
        {
            Parts.Box(depot, "Wall Side", new Vector3(end * (hx - 0.2f), 0.6f, 0), new Vector3(0.3f, 1.2f, 2 * hz), wall, true);
            Parts.Box(depot, "Wall Front", new Vector3(end * (hx * 0.6f + 1f), 0.6f, face * (hz - 0.2f)), new Vector3(hx * 0.8f - 2f, 1.2f, 0.3f),
                wall, true);
        }
        var sign = depot.Scene.Create("Depot Sign", depot);
        sign.Placement.LocalPosition = new Vector3(hx * 0.2f + 2f, TownKit.YardTop, face * (hz - 1.2f));
        foreach (var post in new[] { -1.8f, 1.8f })
            Parts.Add(sign, "Post", MeshShape.Cylinder, new Vector3(post, 2f, 0), new Vector3(0.14f, 4f, 0.14f), Palette.Post, true);
        Parts.Box(sign, "Board", new Vector3(0, 4.2f, 0), new Vector3(4.4f, 1.4f, 0.12f), new Rgba(255, 196, 40), true, glow: 0.9f);
        Parts.Box(sign, "Bus", new Vector3(0, 4.25f, face * 0.07f), new Vector3(2.6f, 0.6f, 0.02f), new Rgba(30, 30, 36), true);
        Parts.Box(sign, "Wheels", new Vector3(0, 3.8f, face * 0.07f), new Vector3(1.8f, 0.16f, 0.02f), new Rgba(30, 30, 36), true);
        foreach (var side in new[] { -1f, 1f })
            TownKit.LampPost(scene, depot, new Vector3(side * hx * 0.5f, TownKit.YardTop, 0), north ? 0f : 180f);
        return depot;
    }

    // A parked bus in a bay: body, window band, roof and wheels, a solid.
    private static void ParkedBus(SceneObject parent, Vector3 at, float heading, Rgba paint)
    {
        var bus = parent.Scene.Create("Parked Bus", parent);
        bus.Placement.LocalPosition = at;
        bus.Placement.LocalRotation = Angles.Yaw(heading);
        Parts.Box(bus, "Body", new Vector3(0, 1.55f, 0), new Vector3(2.5f, 2.3f, 11f), paint, true);
        Parts.Box(bus, "Windows", new Vector3(0, 2.05f, 0.2f), new Vector3(2.54f, 0.9f, 9.6f), Palette.Glass, true, glow: 0.1f);
        Parts.Box(bus, "Roof", new Vector3(0, 2.78f, 0), new Vector3(2.3f, 0.16f, 10.4f), paint.Scale(0.8f), true);
        foreach (var axle in new[] { -3.6f, 3.4f })
            Parts.Add(bus, "Wheels", MeshShape.Cylinder, new Vector3(0, 0.5f, axle), new Vector3(1f, 2.56f, 1f), Palette.Tyre, true)
                .Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Parts.Solid(bus, new Vector3(2.5f, 3f, 11f));
    }

    // ---- the graveyard ----

    /// <summary>Where each gate of the graveyard stands: the middle of its opening on the ground, facing in (north).</summary>
    /// <remarks>West to east.</remarks>
    public static Vector3[] Gates(GraveyardSpec yard)
    {
        var xs = yard.Gates.ToArray();
        Array.Sort(xs);
        var gates = new Vector3[xs.Length];
        for (var i = 0; i < gates.Length; i++)
            gates[i] = new Vector3(xs[i], GraveyardGround, yard.MinZ + WallThickness / 2);
        return gates;
    }

    public static SceneObject Graveyard(Scene scene, SceneObject town, TownFile file, RandomSource rnd)
    {
        var area = file.Graveyard;
        var yard = Parts.Place(scene, "Graveyard", town, Vector3.Zero);
        var c = area.Centre;
        TownKit.Slab(yard, "Ground", new Vector3(c.X, 0, c.Y), area.Size, GraveyardGround, DeadGrass, SurfacePattern.Grass);
        Walls(yard, area);
        var gates = Gates(area);
        foreach (var gate in gates)
            Gate(yard, gate);
        // Street lamps on the pavement along the wall, half way between the gates, facing the street.
        var lampZ = area.MinZ - 0.7f;
        for (var i = 0; i + 1 < gates.Length; i++)
            TownKit.LampPost(scene, yard, new Vector3((gates[i].X + gates[i + 1].X) / 2, TownKit.PavementTop, lampZ), 180f);
        var chapel = new Vector2(c.X, area.MaxZ - 14f);
        Chapel(yard, chapel);
        // The main path along the graveyard, past the gates' clearings, and up to the chapel.
        var pathZ = area.MinZ + GateClearing.Y + 2f;
        Flat(yard, "Path", new Vector2(c.X, pathZ), new Vector2(area.Size.X - 4f, 2.4f), GraveyardGround + 0.01f, Gravel);
        Flat(yard, "Chapel Path", new Vector2(chapel.X, (pathZ + chapel.Y - 7f) / 2), new Vector2(2.4f, chapel.Y - 7f - pathZ),
            GraveyardGround + 0.015f, Gravel);
        bool Free(Vector2 p, float room)
        {
            if (p.X < area.MinX + 2f + room || p.X > area.MaxX - 2f - room || p.Y < area.MinZ + 3f + room || p.Y > area.MaxZ - 2f - room)
                return false;
            if (MathF.Abs(p.Y - pathZ) < 2.2f + room || (MathF.Abs(p.X - chapel.X) < 2.2f + room && p.Y > pathZ))
                return false;
            if (MathF.Abs(p.X - chapel.X) < 8f + room && MathF.Abs(p.Y - chapel.Y) < 10f + room)
                return false;
            foreach (var g in gates)
            {
                if (MathF.Abs(p.X - g.X) < GateClearing.X + room && p.Y < g.Z + GateClearing.Y + room)
                    return false;
            }
            return true;
        }
        // Graves in rows, a little crooked, the kind of each drawn from the seed.
        var taken = new HashSet<(int, int)>();
        for (var tries = 0; tries < file.Graves * 6 && taken.Count < file.Graves; tries++)
        {
            var column = rnd.Range(0, (int)(area.Size.X / 2.8f));
            var row = rnd.Range(0, (int)(area.Size.Y / 4.5f));
            var p = new Vector2(area.MinX + 1.4f + column * 2.8f + rnd.Range(-0.2f, 0.2f), area.MinZ + 2f + row * 4.5f);
            var kind = rnd.Range(0, 4);
            var lean = rnd.Range(-6f, 6f);
            if (Free(p, 0.6f) && taken.Add((column, row)))
                Grave(yard, p, kind, lean);
        }
        // Dead trees between the rows.
        var trees = 0;
        for (var tries = 0; tries < 80 && trees < 12; tries++)
        {
            var p = new Vector2(rnd.Range(area.MinX, area.MaxX), rnd.Range(area.MinZ, area.MaxZ));
            var (scale, turn) = (0.9f + rnd.Range(0f, 0.6f), rnd.Range(0f, 360f));
            if (!Free(p, 1.5f))
                continue;
            DeadTree(yard, p, scale, turn);
            trees++;
        }
        return yard;
    }

    // The walls round the graveyard: the south wall broken by the gates, the other three whole. Each a solid.
    private static void Walls(SceneObject yard, GraveyardSpec area)
    {
        var t = WallThickness;
        var edges = new List<float> { area.MinX };
        foreach (var gate in Gates(area))
            edges.AddRange([gate.X - GateWidth / 2 - 0.45f, gate.X + GateWidth / 2 + 0.45f]);
        edges.Add(area.MaxX);
        for (var i = 0; i + 1 < edges.Count; i += 2)
            Wall(yard, "Wall South", new Vector2(edges[i], area.MinZ), new Vector2(edges[i + 1], area.MinZ + t));
        Wall(yard, "Wall North", new Vector2(area.MinX, area.MaxZ - t), new Vector2(area.MaxX, area.MaxZ));
        Wall(yard, "Wall West", new Vector2(area.MinX, area.MinZ + t), new Vector2(area.MinX + t, area.MaxZ - t));
        Wall(yard, "Wall East", new Vector2(area.MaxX - t, area.MinZ + t), new Vector2(area.MaxX, area.MaxZ - t));
    }

    private static void Wall(SceneObject yard, string name, Vector2 min, Vector2 max)
    {
        if (max.X - min.X < 0.1f || max.Y - min.Y < 0.1f)
            return;
        var wall = yard.Scene.Create(name, yard);
        var c = (min + max) / 2;
        wall.Placement.LocalPosition = new Vector3(c.X, GraveyardGround, c.Y);
        var size = max - min;
        Parts.Box(wall, "Stones", new Vector3(0, WallHeight / 2 - 0.1f, 0), new Vector3(size.X, WallHeight + 0.2f, size.Y), Stone, true,
            SurfacePattern.Asphalt).Faces = BoxFaces.All & ~BoxFaces.Bottom;
        Parts.Box(wall, "Coping", new Vector3(0, WallHeight + 0.08f, 0), new Vector3(size.X + 0.16f, 0.16f, size.Y + 0.16f), StoneDark, true);
        Parts.Solid(wall, new Vector3(size.X, 4f, size.Y));
    }

    // A gate: two tall pillars with lanterns, an iron arch, and the two iron leaves standing open against the wall inside.
    private static void Gate(SceneObject yard, Vector3 at)
    {
        var gate = yard.Scene.Create("Graveyard Gate", yard);
        gate.Placement.LocalPosition = at;
        const float pillar = 0.9f;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (GateWidth / 2 + pillar / 2 - 0.45f);
            Parts.Box(gate, "Pillar", new Vector3(x, 1.6f, 0), new Vector3(pillar, 3.2f, pillar), StoneDark, true).Faces = BoxFaces.All & ~BoxFaces.Bottom;
            Parts.Box(gate, "Pillar Cap", new Vector3(x, 3.3f, 0), new Vector3(pillar + 0.2f, 0.2f, pillar + 0.2f), Stone, true);
            var lantern = Parts.Box(gate, "Lantern", new Vector3(x, 3.65f, 0), new Vector3(0.32f, 0.5f, 0.32f), Palette.LampGlow, true, glow: 1f);
            var light = lantern.Object.Add<LampLight>();
            light.Range = 11f;
            light.Intensity = 1f;
            // Swung right back, flat against the wall's inner face beside the opening.
            Parts.Box(gate, "Leaf", new Vector3(side * (GateWidth / 2 + pillar + 0.7f), 1.1f, WallThickness / 2 + 0.06f),
                new Vector3(2.2f, 2f, 0.06f), Iron, true);
            Parts.Solid(gate, new Vector3(pillar, 3.2f, pillar), new Vector3(x, 0, 0));
        }
        Parts.Box(gate, "Arch", new Vector3(0, 3.4f, 0), new Vector3(GateWidth, 0.18f, 0.18f), Iron, true);
        Parts.Box(gate, "Arch Cross", new Vector3(0, 3.8f, 0), new Vector3(0.12f, 0.7f, 0.12f), Iron, true);
    }

    // A small stone chapel facing the town, a warm light in its door and a cross on its ridge.
    private static void Chapel(SceneObject yard, Vector2 at)
    {
        var chapel = yard.Scene.Create("Chapel", yard);
        chapel.Placement.LocalPosition = new Vector3(at.X, GraveyardGround, at.Y);
        chapel.Placement.LocalRotation = Angles.Yaw(180);
        const float w = 9f, d = 13f, h = 6f, rh = 3.6f;
        Parts.Box(chapel, "Walls", new Vector3(0, h / 2 - 0.1f, 0), new Vector3(w, h + 0.2f, d), Stone.Scale(0.9f), true).Faces = BoxFaces.All & ~BoxFaces.Bottom;
        // Two wedges back to back along the ridge, each high at the middle and down to the eaves; their run lies
        // across the chapel, so their depth is its length.
        var half = new Vector3(d + 0.6f, rh, (w + 0.6f) / 2);
        const BoxFaces open = BoxFaces.All & ~BoxFaces.Back;
        Parts.Add(chapel, "Roof Left", MeshShape.Wedge, new Vector3(-half.Z / 2, h + rh / 2, 0), half, StoneDark, true, heading: -90)
            .Faces = open;
        Parts.Add(chapel, "Roof Right", MeshShape.Wedge, new Vector3(half.Z / 2, h + rh / 2, 0), half, StoneDark.Scale(0.85f), true,
            heading: 90).Faces = open;
        Parts.Box(chapel, "Door", new Vector3(0, 1.4f, d / 2 + 0.05f), new Vector3(1.8f, 2.8f, 0.1f), ChapelGlow, true, glow: 0.7f);
        Parts.Box(chapel, "Window", new Vector3(0, 4.3f, d / 2 + 0.05f), new Vector3(0.9f, 1.4f, 0.1f), ChapelGlow, true, glow: 0.6f);
        Parts.Box(chapel, "Cross", new Vector3(0, h + rh + 0.8f, d / 2 - 0.6f), new Vector3(0.2f, 1.6f, 0.2f), StoneDark, true);
        Parts.Box(chapel, "Cross Arm", new Vector3(0, h + rh + 1.0f, d / 2 - 0.6f), new Vector3(0.9f, 0.2f, 0.2f), StoneDark, true);
        Parts.Box(chapel, "Step", new Vector3(0, 0.1f, d / 2 + 0.8f), new Vector3(3f, 0.2f, 1.4f), Stone, true);
        var light = chapel.Add<LampLight>();
        light.Color = ChapelGlow;
        light.Range = 12f;
        light.Intensity = 0.8f;
        Parts.Solid(chapel, new Vector3(w, h + rh, d));
    }

    // One grave: a headstone, a cross, a flat slab or a tall cross, each over its mound, headstones to the south.
    private static void Grave(SceneObject yard, Vector2 at, int kind, float lean)
    {
        var grave = yard.Scene.Create("Grave", yard);
        grave.Placement.LocalPosition = new Vector3(at.X, GraveyardGround, at.Y);
        grave.Placement.LocalRotation = Angles.Yaw(lean);
        var stone = kind % 2 == 0 ? Stone : StoneDark;
        switch (kind)
        {
            case 0:
                Parts.Box(grave, "Headstone", new Vector3(0, 0.45f, -1.05f), new Vector3(0.75f, 1f, 0.18f), stone, true);
                break;
            case 1:
                Parts.Box(grave, "Cross", new Vector3(0, 0.7f, -1.05f), new Vector3(0.14f, 1.5f, 0.14f), stone, true);
                Parts.Box(grave, "Cross Arm", new Vector3(0, 1.05f, -1.05f), new Vector3(0.7f, 0.14f, 0.14f), stone, true);
                break;
            case 2:
                Parts.Box(grave, "Slab", new Vector3(0, 0.2f, 0), new Vector3(1f, 0.4f, 2.1f), stone, true);
                return;
            default:
                Parts.Box(grave, "Headstone", new Vector3(0, 0.6f, -1.05f), new Vector3(0.9f, 1.3f, 0.22f), stone, true);
                Parts.Box(grave, "Cap", new Vector3(0, 1.3f, -1.05f), new Vector3(1.05f, 0.14f, 0.3f), stone.Scale(0.85f), true);
                break;
        }
        Parts.Box(grave, "Mound", new Vector3(0, 0.04f, 0), new Vector3(0.9f, 0.16f, 1.9f), Earth, true);
    }

    // A bare, crooked tree: a trunk and three branches reaching out.
    private static void DeadTree(SceneObject yard, Vector2 at, float scale, float turn)
    {
        var tree = yard.Scene.Create("Dead Tree", yard);
        tree.Placement.LocalPosition = new Vector3(at.X, GraveyardGround, at.Y);
        tree.Placement.LocalRotation = Angles.Yaw(turn);
        var trunk = 4.2f * scale;
        Parts.Add(tree, "Trunk", MeshShape.Cylinder, new Vector3(0, trunk / 2, 0), new Vector3(0.4f * scale, trunk, 0.4f * scale), DeadWood, true);
        for (var i = 0; i < 3; i++)
        {
            var reach = TownKit.Rotate(new Vector2(0.6f * scale, 0), 120f * i);
            var branch = Parts.Box(tree, "Branch", new Vector3(reach.X, trunk * (0.55f + 0.15f * i), reach.Y),
                new Vector3(0.14f, 2f * scale, 0.14f), DeadWood, true);
            // Leaning out from the trunk: tipped about the axis across its own heading.
            branch.Object.Placement.LocalRotation = Angles.Yaw(120f * i) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.8f);
        }
        Parts.Solid(tree, new Vector3(0.5f, 3f, 0.5f) * new Vector3(scale, 1, scale));
    }

    // ---- helpers ----

    private static Vector3 Ground(Vector2 p) => new(p.X, 0, p.Y);

    private static void Flat(SceneObject parent, string name, Vector2 centre, Vector2 size, float y, Rgba colour) =>
        Parts.Add(parent, name, MeshShape.Plane, new Vector3(centre.X, y, centre.Y), new Vector3(size.X, 1, size.Y), colour, true);
}
