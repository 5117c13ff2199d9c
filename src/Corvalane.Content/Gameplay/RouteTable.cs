using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Corvalane.Content.Data;
using Corvalane.Engine;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// One level's route: the corners the road takes after the spawn point (none when it runs straight) and the
/// waypoints in driving order. The road ends at the level's end of the route (content/stops.json), and the last
/// waypoint lies <see cref="RouteTable.LastWaypointBeforeEnd"/> metres before it.
/// </summary>
public sealed record RouteSpec
{
    /// <summary>The level's number as the menu shows it, 1 to 15, listed in order.</summary>
    [Range(1, LevelTable.LevelCount)]
    public required int Level { get; init; }

    [Length(0, 16), EntryName("corner")]
    public IReadOnlyList<StreetPoint> Path { get; init; } = [];

    [Length(RouteTable.FewestWaypoints, 32), EntryName("waypoint")]
    public required IReadOnlyList<StreetPoint> Waypoints { get; init; }

    /// <summary>The whole road: the spawn, the corners, the end (on the ground, X and Z).</summary>
    public Vector2[] Road(Vector3 spawn, Vector3 end)
    {
        var road = new Vector2[Path.Count + 2];
        road[0] = new Vector2(spawn.X, spawn.Z);
        for (var i = 0; i < Path.Count; i++)
            road[i + 1] = new Vector2(Path[i].X, Path[i].Z);
        road[^1] = new Vector2(end.X, end.Z);
        return road;
    }
}

/// <summary>The routes of the fifteen levels, read from content/routes.json and checked against the levels and stops.</summary>
[ContentFile(FileName)]
public sealed record RouteTable : IReadOnlyList<RouteSpec>, ISettingsCheck
{
    public const string FileName = "routes.json";
    public const float LastWaypointBeforeEnd = 25f;
    public const int FewestWaypoints = 3;
    private const float OnRoad = 1f;

    [Length(LevelTable.LevelCount, LevelTable.LevelCount), EntryName("route")]
    public required IReadOnlyList<RouteSpec> Routes { get; init; }

    public int Count => Routes.Count;

    public RouteSpec this[int index] => Routes[index];

    /// <summary>Reads the routes and checks them against the levels' spawn points and the ends of their routes.</summary>
    public static RouteTable Load(IReadOnlyList<LevelSpec> levels, StopTable stops) =>
        ContentReader.Load<RouteTable>().Checked(levels, stops);

    public static RouteTable Parse(string json, IReadOnlyList<LevelSpec> levels, StopTable stops) =>
        ContentReader.Parse<RouteTable>(json).Checked(levels, stops);

    /// <summary>The road of the route of level index <paramref name="i"/>.</summary>
    public static Vector2[] RoadOf(RouteSpec route, LevelSpec level, StopSpec stop) => route.Road(level.Spawn, stop.End.Position);

    /// <summary>Each level's heading (degrees, 0 north) of the last stretch of its road, the way the bus arrives at the end.</summary>
    public float[] EndHeadings(IReadOnlyList<LevelSpec> levels, StopTable stops)
    {
        var headings = new float[Routes.Count];
        for (var i = 0; i < Routes.Count && i < levels.Count && i < stops.Count; i++)
        {
            var road = RoadOf(Routes[i], levels[i], stops[i]);
            var last = road[^1] - road[^2];
            headings[i] = last.LengthSquared() > 0 ? MathF.Atan2(last.X, last.Y) * Angles.RadToDeg : stops[i].Stop.Yaw;
        }
        return headings;
    }

    // Every level has as many waypoints as the first (the route arrow keeps that many), in driving order.
    public List<string> Problems()
    {
        var p = new List<string>();
        for (var i = 0; i < Routes.Count; i++)
        {
            var r = Routes[i];
            if (r.Level != i + 1)
                p.Add($"route {i + 1}: \"level\" is {r.Level}, routes are listed in order from 1");
            if (r.Waypoints.Count != Routes[0].Waypoints.Count)
                p.Add($"route {i + 1}: has {r.Waypoints.Count} waypoints; every route has as many as route 1 ({Routes[0].Waypoints.Count})");
        }
        return p;
    }

    // Each waypoint on the road, after the one before it, and the last a fixed distance before the end.
    private RouteTable Checked(IReadOnlyList<LevelSpec> levels, StopTable stops)
    {
        var p = new List<string>();
        for (var i = 0; i < Routes.Count && i < levels.Count && i < stops.Count; i++)
        {
            var route = Routes[i];
            var road = RoadOf(route, levels[i], stops[i]);
            var length = RoadLength(road);
            var last = -1f;
            for (var k = 0; k < route.Waypoints.Count; k++)
            {
                var at = Along(road, new Vector2(route.Waypoints[k].X, route.Waypoints[k].Z), out var off);
                if (off > OnRoad)
                    p.Add($"route {i + 1}: waypoint {k + 1} is {off:0.#} m off the road");
                else if (at <= last)
                    p.Add($"route {i + 1}: waypoint {k + 1} comes before waypoint {k} along the road");
                last = at;
            }
            if (MathF.Abs(length - last - LastWaypointBeforeEnd) > OnRoad)
                p.Add($"route {i + 1}: the last waypoint must lie {LastWaypointBeforeEnd} m before the end, lies {length - last:0.#} m before it");
        }
        if (p.Count > 0)
            throw new ContentException([.. p.Select(problem => $"{ContentFolder.Name}/{FileName}: {problem}")]);
        return this;
    }

    /// <summary>Total length of a polyline.</summary>
    public static float RoadLength(IReadOnlyList<Vector2> road)
    {
        var total = 0f;
        for (var i = 1; i < road.Count; i++)
            total += Vector2.Distance(road[i - 1], road[i]);
        return total;
    }

    /// <summary>How far along the polyline the point nearest <paramref name="p"/> lies, and how far off it p is.</summary>
    public static float Along(IReadOnlyList<Vector2> road, Vector2 p, out float off)
    {
        var best = float.MaxValue;
        var at = 0f;
        var start = 0f;
        for (var i = 1; i < road.Count; i++)
        {
            var a = road[i - 1];
            var seg = road[i] - a;
            var len = seg.Length();
            var t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, seg) / (len * len), 0f, 1f) : 0f;
            var d = Vector2.Distance(p, a + seg * t);
            if (d < best)
            {
                best = d;
                at = start + t * len;
            }
            start += len;
        }
        off = best;
        return at;
    }

    public IEnumerator<RouteSpec> GetEnumerator() => Routes.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
