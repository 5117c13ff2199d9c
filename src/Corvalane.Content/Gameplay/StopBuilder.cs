using System.Numerics;
using Corvalane.Content.Cutscenes;
using Corvalane.Content.Town;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Engine.Ui;
using Corvalane.Game.Driving;
using Corvalane.Game.Level;
using Corvalane.Packages.Traffic;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// What the bus meets on the road, from each level's file (content/levels/): in every level's root the bus stop (its bay marked
/// in yellow on the road, a shelter, a sign, the waiting passengers under the object tagged "BusStop", the stop
/// volume and the four bay sensors) and the end of the route (the "Level Complete" volume with its violet gate);
/// around the stop of the level being played, its zombie groups (where the level's data places them); the vehicle components and the sensor, horn and
/// stop tags of every bus; the town's traffic; and the in-level reset button, bound to the vehicle being driven.
/// </summary>
public static class StopBuilder
{
    public static readonly Rgba StopYellow = new(255, 220, 40);
    public static readonly Rgba EndViolet = new(170, 80, 255);

    /// <summary>Blocks whose kerb loop a traffic car drives, each by a point inside it.</summary>
    private static readonly Vector2[] TrafficBlocks = [new(-80, 40), new(80, 40), new(0, 120), new(-80, 200), new(80, 200), new(0, 200)];

    /// <summary>As many as <see cref="TrafficBlocks"/> lists.</summary>
    public const int TrafficBlockCount = 6;

    /// <summary>Two cars a block at most: the second starts at the far corner of the loop from the first.</summary>
    public const int MostTrafficCars = 2 * TrafficBlockCount;

    /// <param name="level">The level being played (index): its zombie groups and traffic are built.</param>
    /// <param name="town">The town's streets, which the stops, the ends and the traffic stand on.</param>
    /// <param name="gates">The graveyard's gates; the graveyard's zombies wait at the one nearest the end of the route.</param>
    public static void Build(Scene s, GamePlay game, VehicleCatalog garage, IReadOnlyList<LevelSpec> levels, int level,
        StreetGraph town, IReadOnlyList<Vector3> gates)
    {
        var vehicle = Fleet.Chosen(s, garage).Handling;
        for (var i = 0; i < levels.Count && i < game.Levels_Container.Count; i++)
        {
            BuildStop(s, game.Levels_Container[i], i, levels[i], town, vehicle);
            // The gate stands across the road where it arrives at the end.
            BuildEnd(s, game.Levels_Container[i], levels[i], levels[i].EndHeading(), town);
        }
        var played = Math.Clamp(level, 0, levels.Count - 1);
        BuildZombies(s, game, game.Levels_Container[played], levels[played], town, gates);
        for (var i = 0; i < game.allCar.Length; i++)
            FitVehicle(s, game.allCar[i]);
        BuildTraffic(s, game, garage, levels[played].TrafficCars, town);
        game.ResetButton!.Get<Button>()!.OnClick("VhcCollision.ResetButton", () => DrivenVehicle(game)?.ResetButton());
    }

    /// <summary>The vehicle component of the vehicle being driven (the one switched on), if any.</summary>
    public static VhcCollision? DrivenVehicle(GamePlay game)
    {
        for (var i = 0; i < game.allCar.Length; i++)
        {
            if (game.allCar[i].ActiveSelf)
                return game.allCar[i].Get<VhcCollision>();
        }
        return null;
    }

    // ---- the stop ----

    // Laid out in the parked bus's frame: +Z along the lane, +X towards the kerb, which stands `kerb` metres to the
    // right of the bus's centre line.
    private static void BuildStop(Scene s, SceneObject levelRoot, int level, LevelSpec spec, StreetGraph town, VehicleSettings vehicle)
    {
        var n = level + 1;
        var at = spec.Stop.Position;
        var stop = s.Create($"Bus Stop {n}", levelRoot);
        stop.Placement.LocalPosition = at;
        stop.Placement.LocalRotation = Angles.Yaw(spec.Stop.Yaw);
        var kerb = KerbOffset(town, at, spec.Stop.Yaw);

        BayMarks(stop, kerb);
        // The shelter and the sign stand clear of the queue along the kerb and of the doors' places.
        TownKit.BusShelter(s, stop, new Vector3(kerb + 1.65f, TownKit.PavementTop, -1.5f), -90);
        Sign(s, stop, new Vector3(kerb + 0.45f, TownKit.PavementTop, -6.2f));

        // The volume shares the vehicles' frame (the level root stands at the world's origin), so its own placement
        // is where the bus parks.
        var volume = s.Create(VhcCollision.StopTag, levelRoot);
        volume.Tag = VhcCollision.StopTag;
        volume.Placement.LocalPosition = at;
        volume.Placement.LocalEuler = new Vector3(0, spec.Stop.Yaw, 0);
        Volume(volume, new Vector3(3.2f, 3f, 4f), new Vector3(0, 1.5f, 0));
        volume.Add<StopVolumeOnce>();

        var waiting = s.Create("Passengers", stop);
        waiting.Tag = VhcCollision.BusStopTag;
        BoardingQueue.Lay(s, stop, waiting, kerb, vehicle, spec.Passengers, level);

        Sensor<BackCollide>(s, stop, "Bay Back", new Vector3(0, 1f, -5.3f), new Vector3(2f, 2f, 1.6f));
        Sensor<FrontCollide>(s, stop, "Bay Front", new Vector3(0, 1f, 5.3f), new Vector3(2f, 2f, 1.6f));
        Sensor<LeftCollide>(s, stop, "Bay Left", new Vector3(-1.2f, 1f, 0), new Vector3(0.9f, 2f, 3f));
        Sensor<RightCollide>(s, stop, "Bay Right", new Vector3(1.2f, 1f, 0), new Vector3(0.9f, 2f, 3f));
    }

    // Bright yellow lines round the bay and a yellow "zig-zag" band at each end, lit a little so they read at night.
    private static void BayMarks(SceneObject stop, float kerb)
    {
        const float length = 13f;
        const float y = TownKit.MarkHeight + 0.015f;
        var width = 2 * (kerb - 0.1f);
        var x = 0f;
        Mark(stop, "Bay Left Line", new Vector3(x - width / 2, y, 0), new Vector2(0.2f, length));
        Mark(stop, "Bay Back Line", new Vector3(x, y, -length / 2), new Vector2(width, 0.2f));
        Mark(stop, "Bay Front Line", new Vector3(x, y, length / 2), new Vector2(width, 0.2f));
        for (var i = 0; i < 3; i++)
            Mark(stop, "Bay Word", new Vector3(x, y, -1.2f + i * 1.2f), new Vector2(width * 0.55f, 0.35f));
        // The kerb face painted yellow along the bay.
        Parts.Box(stop, "Bay Kerb", new Vector3(kerb + 0.02f, TownKit.KerbTop / 2 + 0.01f, 0),
            new Vector3(0.06f, TownKit.KerbTop, length), StopYellow, true, glow: 0.3f).Faces = BoxFaces.All & ~BoxFaces.Bottom;
    }

    private static void Mark(SceneObject parent, string name, Vector3 centre, Vector2 size) =>
        Parts.Add(parent, name, MeshShape.Plane, centre, new Vector3(size.X, 1, size.Y), StopYellow, true, glow: 0.35f);

    // A tall post with a lit yellow plate and a dark bus pictogram on both faces, high enough to be seen over the
    // roof of the bus as it comes up the street.
    private static void Sign(Scene s, SceneObject stop, Vector3 at)
    {
        const float top = 4.8f;
        var sign = s.Create("Bus Stop Sign", stop);
        sign.Placement.LocalPosition = at;
        Parts.Add(sign, "Post", MeshShape.Cylinder, new Vector3(0, top / 2, 0), new Vector3(0.1f, top, 0.1f), Palette.Post, true);
        Parts.Box(sign, "Plate", new Vector3(0, top - 0.5f, 0), new Vector3(0.08f, 0.9f, 1.1f), StopYellow, true, glow: 0.9f);
        var dark = new Rgba(30, 30, 36);
        foreach (var face in new[] { -1f, 1f })
        {
            Parts.Box(sign, "Bus", new Vector3(face * 0.05f, top - 0.45f, 0), new Vector3(0.02f, 0.34f, 0.7f), dark, true);
            Parts.Box(sign, "Wheels", new Vector3(face * 0.05f, top - 0.7f, 0), new Vector3(0.02f, 0.08f, 0.5f), dark, true);
        }
        Parts.Solid(sign, new Vector3(0.2f, 3f, 0.2f));
    }

    private static void Sensor<T>(Scene s, SceneObject stop, string name, Vector3 centre, Vector3 size) where T : Component, new()
    {
        var o = s.Create(name, stop);
        Volume(o, size, centre);
        o.Add<T>();
    }

    // ---- the end of the route ----

    private static void BuildEnd(Scene s, SceneObject levelRoot, LevelSpec spec, float heading, StreetGraph town)
    {
        var end = s.Create(VhcCollision.EndTag, levelRoot);
        end.Tag = VhcCollision.EndTag;
        end.Placement.LocalPosition = spec.End.Position;
        end.Placement.LocalRotation = Angles.Yaw(heading);
        var road = RoadWidth(town, spec.End.Position, heading);
        Volume(end, new Vector3(road + 0.5f, 3f, 4f), new Vector3(0, 1.5f, 0));
        // Child 0: the gate over the road, taken down when the level completes.
        var gate = s.Create("End Marker", end);
        var half = road / 2 + 0.4f;
        foreach (var side in new[] { -1f, 1f })
            Parts.Box(gate, side < 0 ? "Post L" : "Post R", new Vector3(side * half, 2.4f, 0), new Vector3(0.3f, 4.8f, 0.3f),
                EndViolet, false, glow: 0.6f);
        Parts.Box(gate, "Beam", new Vector3(0, 4.9f, 0), new Vector3(2 * half + 0.3f, 0.4f, 0.3f), EndViolet, false, glow: 0.9f);
        Parts.Add(gate, "Line", MeshShape.Plane, new Vector3(0, TownKit.MarkHeight + 0.02f, 0),
            new Vector3(2 * half - 0.6f, 1, 1.2f), EndViolet, false, glow: 0.5f);
    }

    // ---- the zombie groups round the stop of the level being played ----

    private static void BuildZombies(Scene s, GamePlay game, SceneObject levelRoot, LevelSpec spec, StreetGraph town,
        IReadOnlyList<Vector3> gates)
    {
        var root = s.Create("Stop Zombies", levelRoot);
        root.Placement.LocalPosition = spec.Stop.Position;
        root.Placement.LocalRotation = Angles.Yaw(spec.Stop.Yaw);
        var kerb = KerbOffset(town, spec.Stop.Position, spec.Stop.Yaw);
        var road = RoadWidth(town, spec.Stop.Position, spec.Stop.Yaw);
        var groups = spec.StopZombies;
        game.CutScene1Zombies = Group(s, root, "CutScene1Zombies", groups.CutScene1Zombies, kerb, road);
        game.CutScene2Zombies = Group(s, root, "CutScene2Zombies", groups.CutScene2Zombies, kerb, road);
        game.CutScene3Zombies = Group(s, root, "CutScene3Zombies", groups.CutScene3Zombies, kerb, road);
        game.DriveCarZombiesFromBack = Group(s, root, "DriveCarZombiesFromBack", groups.DriveCarZombiesFromBack, kerb, road);

        // The graveyard's zombies wait on the pavement outside the gate nearest the end of the route, and go in
        // through it to the graves when the level is won.
        var graveyard = s.Create("Graveyard Zombies", levelRoot);
        graveyard.Placement.LocalPosition = GraveyardStage.Nearest(gates, spec.End.Position) with { Y = 0 };
        game.GraveYardZombies = Group(s, graveyard, "GraveYardZombies", 0, 0f, new(1.0f, -2.4f), new(-0.9f, -3.4f));
    }

    // A group laid out in the parked bus's frame, each zombie across from the line its data names.
    private static SceneObject[] Group(Scene s, SceneObject root, string name, ZombieGroup group, float kerb, float road)
    {
        var at = new Vector2[group.Zombies.Count];
        for (var i = 0; i < at.Length; i++)
            at[i] = new Vector2(group.Zombies[i].Across(kerb, road), group.Zombies[i].Z);
        return Group(s, root, name, group.Heading, road, at);
    }

    // Figures standing on the road within half the road's width of the group's line, else on the pavement.
    private static SceneObject[] Group(Scene s, SceneObject root, string name, float heading, float road, params Vector2[] at)
    {
        var group = s.Create(name, root);
        var members = new SceneObject[at.Length];
        for (var i = 0; i < at.Length; i++)
        {
            var y = MathF.Abs(at[i].X) > road / 2 ? TownKit.PavementTop : 0f;
            members[i] = Figures.Zombie(s, $"{name} {i}", group, new Vector3(at[i].X, y, at[i].Y), heading, i, active: false);
        }
        return members;
    }

    // ---- the vehicles ----

    // The vehicle's own components, and its tagged volumes: the four side tags the bay sensors answer to and the
    // "Horn" that traffic cars honk at. Each volume has a body of its own (frozen, carried along by the vehicle),
    // so what it touches is not reported to the vehicle as well.
    private static void FitVehicle(Scene s, SceneObject vehicle)
    {
        vehicle.Add<VhcCollision>();
        var settings = vehicle.Get<VehicleController>()!.Settings;
        var (l, w, h) = (settings.LengthM, settings.WidthM, settings.HeightM);
        Tagged(s, vehicle, "FrontCollider", new Vector3(0, 1f, l / 2 - 0.3f), new Vector3(w * 0.6f, 1.4f, 0.5f));
        Tagged(s, vehicle, "BackCollider", new Vector3(0, 1f, -l / 2 + 0.3f), new Vector3(w * 0.6f, 1.4f, 0.5f));
        Tagged(s, vehicle, "LeftCollider", new Vector3(-w / 2 + 0.2f, 1f, 0), new Vector3(0.3f, 1.4f, 2f));
        Tagged(s, vehicle, "RightCollider", new Vector3(w / 2 - 0.2f, 1f, 0), new Vector3(0.3f, 1.4f, 2f));
        Tagged(s, vehicle, "Horn", new Vector3(0, h / 2, l / 2 + 0.6f), new Vector3(w + 0.4f, h, 1.6f));
    }

    private static void Tagged(Scene s, SceneObject vehicle, string tag, Vector3 centre, Vector3 size)
    {
        var o = s.Create(tag, vehicle);
        o.Tag = tag;
        o.Add<RigidBody>().IsKinematic = true;
        Volume(o, size, centre);
    }

    private static void Volume(SceneObject o, Vector3 size, Vector3 centre)
    {
        var c = o.Add<Collider>();
        c.IsTrigger = true;
        c.Size = size;
        c.Center = centre;
    }

    // ---- traffic ----

    private static void BuildTraffic(Scene s, GamePlay game, VehicleCatalog garage, int count, StreetGraph town)
    {
        var spawner = s.Create<TrafficSpawner>("Traffic");
        game.TrafficSpawner = spawner.Object;
        for (var i = 0; i < Math.Min(count, MostTrafficCars); i++)
        {
            if (town.BlockAt(TrafficBlocks[i % TrafficBlockCount]) is not { } block)
                continue;
            var loop = block.Loop(District.LaneWidth);
            var paint = garage.TrafficPaints[i % garage.TrafficPaints.Count];
            var car = VehicleBuilder.Traffic(s, garage.Traffic, paint, loop, (i % TrafficBlockCount + i / TrafficBlockCount * 2) % loop.Length,
                $"TrafficCar{i + 1}", spawner.Object);
            car.Object.Tag = "TrafficCar";
            car.Object.Deactivate();
            TrafficHorn.Attach(car);
            spawner.Add(car);
        }
    }

    // How far the kerb on the bus's right stands from a point of a lane, on the street the point lies on.
    private static float KerbOffset(StreetGraph town, Vector3 at, float yaw)
    {
        var alongZ = MathF.Abs(MathF.Cos(yaw * Angles.DegToRad)) > 0.5f;
        var p = new Vector2(at.X, at.Z);
        if (town.StreetBy(p, alongZ) is not { } street)
            return District.RoadWidth / 2;
        return street.HalfWidth - MathF.Abs((alongZ ? p.X : p.Y) - street.Across);
    }

    // The width of the street a point heading one way lies on (the town's usual width off every street).
    private static float RoadWidth(StreetGraph town, Vector3 at, float yaw)
    {
        var alongZ = MathF.Abs(MathF.Cos(yaw * Angles.DegToRad)) > 0.5f;
        return town.StreetBy(new Vector2(at.X, at.Z), alongZ)?.RoadWidth ?? District.RoadWidth;
    }
}

/// <summary>
/// The stop volume lets a vehicle in once: the first vehicle to enter it switches it off, so the bus cannot come
/// back into the stop and be parked and frozen a second time with nothing left to give it back its controls.
/// </summary>
public sealed class StopVolumeOnce : Component
{
    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.Get<VhcCollision>() is not null)
            Object.Deactivate();
    }
}
