using System.Numerics;
using Corvalane.Content.Cutscenes;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Game.Driving;
using Corvalane.Game.Level;

namespace Corvalane.Content.Checks;

/// <summary>
/// The checks of the fifteen levels: in the data, every leg of a route runs along the district's streets, the
/// stop lies on the route, facing along it, before the end; in the built scene, no waypoint stands inside a
/// building, the end volume comes after the last waypoint, each stop holds the passengers who board there, the
/// graveyard scene set down for the level's end stands clear of houses and walls, and nothing the game switches
/// off holds it; and, driven headless by the autopilot, each level is
/// won with its countdown at least a quarter longer than the drive.
/// </summary>
public static class LevelChecks
{
    /// <summary>The countdown must be at least this many times the autopilot's driving time.</summary>
    public const double CountdownMargin = 1.25;

    /// <summary>The stop's bay may lie this far to the side of the route's line (the lane is 3.5 m wide).</summary>
    public const float StopOffRoute = District.LaneWidth;

    private const float HeadingTolerance = 45f;
    private const float SampleStep = 0.5f;
    private const float StreetEdge = 0.25f;


    /// <summary>
    /// The level data and the drives, for a build that holds the gameplay scene: nothing when the data does not
    /// load (building the scene has reported why).
    /// </summary>
    public static List<string> Run(Action<Runtime>? scenes = null)
    {
        var problems = StrayFiles();
        LevelTable levels;
        StreetGraph town;
        try
        {
            levels = LevelTable.Load();
            town = District.Load().Graph;
        }
        catch (ContentException)
        {
            return problems;
        }
        problems.AddRange(OfData(levels, town));
        problems.AddRange(Margins(Drives(levels.Count, scenes)));
        return problems;
    }

    // ---- the data ----

    // A data file in the levels' folder that the game does not read: a sixteenth level, or a misnamed copy.
    private static List<string> StrayFiles()
    {
        var p = new List<string>();
        var folder = Path.Combine(ContentFolder.Locate(), LevelTable.Folder);
        if (!Directory.Exists(folder))
            return p;
        var read = new HashSet<string>(StringComparer.Ordinal) { LevelDefaults.FileName };
        for (var i = 0; i < LevelTable.LevelCount; i++)
            read.Add(LevelTable.FileOf(i));
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = $"{LevelTable.Folder}/{Path.GetFileName(file)}";
            if (!read.Contains(name))
                p.Add($"{ContentFolder.Name}/{name}: the file: is not read; the game reads defaults.json and the {LevelTable.LevelCount} levels 01.json to {LevelTable.LevelCount}.json");
        }
        return p;
    }

    /// <param name="town">The town's streets the routes must keep to.</param>
    public static List<string> OfData(IReadOnlyList<LevelSpec> levels, StreetGraph town)
    {
        var p = new List<string>();
        for (var i = 0; i < levels.Count; i++)
        {
            var road = levels[i].Road();
            Spawn(i, road, levels[i], p);
            Legs(i, road, town, p);
            Stop(i, road, levels[i], p);
        }
        return p;
    }

    // The bus starts facing the way its route sets off.
    private static void Spawn(int level, Vector2[] road, LevelSpec spec, List<string> p)
    {
        var heading = HeadingAt(road, 0);
        if (MathF.Abs(Angles.Delta(heading, spec.SpawnYaw)) > HeadingTolerance)
            p.Add($"{LevelTable.ShownFile(level)}: spawn: faces {spec.SpawnYaw:0} degrees, the route sets off {heading:0} degrees");
    }

    // Each leg from the spawn through the corners to the end stays on a street's carriageway all the way.
    private static void Legs(int level, Vector2[] road, StreetGraph town, List<string> p)
    {
        for (var k = 1; k < road.Length; k++)
        {
            var (a, b) = (road[k - 1], road[k]);
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / SampleStep));
            for (var n = 0; n <= steps; n++)
            {
                var at = Vector2.Lerp(a, b, n / (float)steps);
                if (town.OnCarriageway(at, StreetEdge))
                    continue;
                p.Add($"{LevelTable.ShownFile(level)}: path: leg {k} from {Show(a)} to {Show(b)} leaves the streets at {Show(at)}");
                break;
            }
        }
    }

    // The bus meets its stop on the way: beside the route's line, facing along it, before the end.
    private static void Stop(int level, Vector2[] road, LevelSpec stop, List<string> p)
    {
        var at = stop.Stop.Ground;
        var along = RouteTable.Along(road, at, out var off);
        var where = $"{LevelTable.ShownFile(level)}: stop: the stop at {Show(at)}";
        if (off > StopOffRoute)
        {
            p.Add($"{where} lies {off:0.0} m off the route (at most {StopOffRoute:0.#} m)");
            return;
        }
        if (along > RouteTable.RoadLength(road) - LevelTable.StopToEndM)
            p.Add($"{where} is not met before the end of the route");
        var heading = HeadingAt(road, along);
        if (MathF.Abs(Angles.Delta(heading, stop.Stop.Yaw)) > HeadingTolerance)
            p.Add($"{where} faces {stop.Stop.Yaw:0} degrees, the route runs {heading:0} degrees there");
    }

    private static float HeadingAt(Vector2[] road, float along)
    {
        var start = 0f;
        for (var i = 1; i < road.Length; i++)
        {
            var d = road[i] - road[i - 1];
            var len = d.Length();
            if (len > 0 && (along <= start + len || i == road.Length - 1))
                return MathF.Atan2(d.X, d.Y) * Angles.RadToDeg;
            start += len;
        }
        return 0;
    }

    // ---- the built scene ----

    /// <summary>The checks of the gameplay scene's levels, on its controller.</summary>
    public static void OfScene(string place, GamePlay g, List<string> problems)
    {
        var solids = Solids(g.Scene);
        for (var i = 0; i < g.Levels_Container.Count; i++)
        {
            var root = g.Levels_Container[i];
            var waypoints = WaypointsOf(g, i);
            var where = $"{place}: level {i + 1}";
            foreach (var w in waypoints)
            {
                if (w is not null && Inside(solids, w.Placement.Position) is { } solid)
                    problems.Add($"{where}: '{w.Path}' stands inside '{solid.Object.Path}'");
            }
            EndLast(where, root, waypoints, problems);
            Passengers(where, i, root, problems);
            GraveyardClear(where, g, root, solids, problems);
            if (i > 0)
                ClearOfTheFirstSpawn(i, g, root, problems);
        }
        GraveyardStaysOn(place, g, problems);
    }

    // Every level's bus first stands on the first level's spawn point, for a tenth of a second (and on a first run
    // for as long as the tutorial is up), before it is moved to its own start: no stop, waypoint or end of another
    // level may stand there, or the bus meets it before it has set off (an end there wins the level at once).
    private static void ClearOfTheFirstSpawn(int level, GamePlay g, SceneObject root, List<string> problems)
    {
        if (g.LevelSpawnPosition0 is not { } spawn)
            return;
        var (length, width) = (0f, 0f);
        foreach (var car in g.allCar)
        {
            if (car.Get<Corvalane.Packages.Vehicles.VehicleController>()?.Settings is { } v)
                (length, width) = (MathF.Max(length, v.LengthM), MathF.Max(width, v.WidthM));
        }
        var at = spawn.Placement.Position;
        var bus = new GroundBox(Ground(at), new Vector2(width / 2, length / 2), spawn.Placement.Heading * Angles.DegToRad, at.Y, at.Y + 3f);
        var found = new List<Collider>();
        root.GetInChildren(found);
        foreach (var c in found)
        {
            var what = c.Object.Tag == VhcCollision.StopTag ? "stop" : c.Object.Tag == VhcCollision.EndTag ? "end" :
                c.Object.Get<Waypoint>() is not null ? "waypoints" : null;
            if (what is not null && c.IsTrigger && bus.Overlaps(c.GroundBox, out _))
                problems.Add($"{LevelTable.ShownFile(level)}: {what}: '{c.Object.Path}' stands where every level's bus waits before it is moved to its start (the first level's spawn at {Show(Ground(at))})");
        }
    }

    // The graveyard scene stands where it is set down for a bus at the level's end (at the nearest gate): none of its
    // pieces, cameras or graves inside a house, the graveyard's wall or anything else solid, and every zombie that
    // goes to a grave (the scene's own and the level's) has a clear way there.
    private static void GraveyardClear(string where, GamePlay g, SceneObject root, List<Collider> solids, List<string> problems)
    {
        if (g.ZombieEntranceInGraveYard is not { } yard || FindTagged(root, VhcCollision.EndTag) is not { } end)
            return;
        var setDown = GraveyardStage.Nearest(yard.Get<StageAtGraveyard>()?.Gates ?? [], end.Placement.Position) with { Y = 0 };
        var graves = yard.Get<CutSceneSets.Graves>()?.Volumes ?? [];
        Vector3 Staged(SceneObject scene, SceneObject o) => setDown + scene.Placement.InverseTransformPoint(o.Placement.Position);
        SceneObject?[] scenes = [yard, g.Camera1, g.Camera2, g.Camera3];
        foreach (var scene in scenes)
        {
            if (scene is null)
                continue;
            var pieces = new List<SceneObject>();
            Descendants(scene, pieces);
            foreach (var o in pieces)
            {
                if (o.Get<ModelPart>() is null && o.Get<Collider>() is null && o.Get<CameraView>() is null)
                    continue;
                if (Inside(solids, Staged(scene, o)) is { } solid)
                {
                    problems.Add($"{where}: the graveyard scene's '{o.Path}' stands inside '{solid.Object.Path}' at the gate it is set down at");
                    return;
                }
            }
        }
        for (var k = 0; k < g.GraveYardZombies.Length && graves.Length > 0; k++)
        {
            // The level's own zombies stand only in the level being played; the scene's own stand in it.
            var zombie = g.GraveYardZombies[k];
            if (!IsUnder(zombie, yard) && !IsUnder(zombie, root))
                continue;
            var from = IsUnder(zombie, yard) ? Staged(yard, zombie) : zombie.Placement.Position;
            var to = Staged(yard, graves[k % graves.Length]) with { Y = from.Y };
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                if (Inside(solids, Vector3.Lerp(from, to, t)) is { } solid)
                {
                    problems.Add($"{where}: '{zombie.Path}' walks into '{solid.Object.Path}' on its way to its grave");
                    break;
                }
            }
        }
    }

    private static void Descendants(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (var i = 0; i < o.ChildCount; i++)
            Descendants(o.Child(i), into);
    }

    private static SceneObject[] WaypointsOf(GamePlay g, int level) =>
        (SceneObject[]?)typeof(GamePlay).GetField($"level{level + 1}Waypoints")?.GetValue(g) ?? [];

    // What stands in the way of a bus: static solid colliders (houses, shelters, lamp posts), not the traffic.
    private static List<Collider> Solids(Scene scene)
    {
        var solids = new List<Collider>();
        foreach (var c in scene.AllComponents)
        {
            if (c is Collider { IsTrigger: false, Body: null } solid && solid.Object.ActiveInHierarchy)
                solids.Add(solid);
        }
        return solids;
    }

    private static Collider? Inside(List<Collider> solids, Vector3 at)
    {
        var probe = at with { Y = at.Y + 1f };
        foreach (var s in solids)
        {
            if (s.GroundBox.Contains(probe))
                return s;
        }
        return null;
    }

    // The end volume is reached after every waypoint of the route.
    private static void EndLast(string where, SceneObject root, SceneObject[] waypoints, List<string> problems)
    {
        var road = root.FindDescendant("Route")?.Get<RouteRoad>()?.Road;
        var end = FindTagged(root, VhcCollision.EndTag);
        if (road is not { Length: >= 2 } || end is null)
        {
            problems.Add($"{where}: has {(end is null ? $"no end volume tagged \"{VhcCollision.EndTag}\"" : "no route road")}");
            return;
        }
        var endAt = RouteTable.Along(road, Ground(end.Placement.Position), out _);
        for (var k = 0; k < waypoints.Length; k++)
        {
            if (waypoints[k] is { } w && RouteTable.Along(road, Ground(w.Placement.Position), out _) >= endAt)
                problems.Add($"{where}: waypoint {k + 1} ('{w.Path}') lies at or beyond the end volume, which must come last");
        }
    }

    // The boarding sends the stop's passengers walking by their place among the children of the "BusStop" object.
    private static void Passengers(string where, int level, SceneObject root, List<string> problems)
    {
        var needed = LevelTable.FewestPassengers(level);
        var waiting = FindTagged(root, VhcCollision.BusStopTag);
        var count = waiting?.ChildCount ?? 0;
        if (count < needed)
            problems.Add($"{where}: the stop holds {count} passengers (children of the object tagged \"{VhcCollision.BusStopTag}\"), {needed} needed: too few in {LevelTable.ShownFile(level)}");
    }

    // After the end volume only the graveyard scene's report, 21 game seconds on, ends the level: nothing the game
    // switches off meanwhile may hold it.
    private static void GraveyardStaysOn(string place, GamePlay g, List<string> problems)
    {
        if (g.ZombieEntranceInGraveYard is not { } yard)
            return;
        SceneObject?[] switchedOff =
        [
            g.LevelCompleteCutScene, g.Camera1, g.Camera2, g.Camera3, g.BusPickUpOne, g.BusPickUpTwo, g.BusPickUpThree,
            g.BusCutScene, g.CutSceneZombieBitting, g.LayingBusDriver, g.Chunk, g.Spray, g.Timer,
            g.LevelFailedZombiesScenario1, g.LevelFailedZombiesScenario2, g.LevelFailedZombiesScenario3, g.LevelFailedZombiesScenario4,
            .. g.GraveYardZombies, .. g.Levels_Container,
        ];
        foreach (var o in switchedOff)
        {
            if (o is not null && (o == yard || IsUnder(yard, o)))
                problems.Add($"{place}: 'ZombieEntranceInGraveYard' ('{yard.Path}') lies in '{o.Path}', which the game switches off: the level would never complete");
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private static SceneObject? FindTagged(SceneObject root, string tag)
    {
        if (root.Tag == tag)
            return root;
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (FindTagged(root.Child(i), tag) is { } found)
                return found;
        }
        return null;
    }

    // ---- the drives ----

    /// <summary>Every level driven by the autopilot, each in its own runtime, side by side.</summary>
    public static LevelDrive?[] Drives(int count, Action<Runtime>? scenes = null)
    {
        var drives = new LevelDrive?[count];
        Parallel.For(0, count, i =>
        {
            try
            {
                drives[i] = LevelDrive.Run(i, scenes);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                drives[i] = null;
            }
        });
        return drives;
    }

    /// <summary>What the drives show: a level not won, or a countdown with less than a quarter to spare.</summary>
    public static List<string> Margins(IReadOnlyList<LevelDrive?> drives)
    {
        var p = new List<string>();
        for (var i = 0; i < drives.Count; i++)
        {
            var file = LevelTable.ShownFile(i);
            if (drives[i] is not { } d)
                p.Add($"{file}: the level: the autopilot's drive could not run");
            else if (d.GraveyardSwitchedOffAfter is { } off)
                p.Add($"scene '{GameplayScene.Name}': level {i + 1}: the graveyard scene was switched off {off:0.0} s after it began; only its report 21 s on ends the level");
            else if (!d.StopMade)
                p.Add($"{file}: stop: the autopilot {(d.Won ? "reached the end of the route" : $"lost the level ({d.Outcome})")} without making the stop");
            else if (!d.Won)
                p.Add($"{file}: {(d.Outcome == LevelDrive.TimeRanOut ? "countdownSeconds" : "path")}: the autopilot does not win the level: {d.Outcome} ({d.DrivingSeconds:0.0} s of its {d.CountdownSeconds:0} s countdown)");
            else if (d.CountdownSeconds < d.DrivingSeconds * CountdownMargin)
                p.Add($"{file}: countdownSeconds: is {d.CountdownSeconds:0}, the autopilot drives it in {d.DrivingSeconds:0.0} s: at least {Math.Ceiling(d.DrivingSeconds * CountdownMargin):0} needed for a quarter to spare");
        }
        return p;
    }

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private static string Show(Vector2 p) => FormattableString.Invariant($"({p.X:0.##}, {p.Y:0.##})");
}
