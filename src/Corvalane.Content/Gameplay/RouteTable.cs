using System.Numerics;
using System.Text.Json;
using Corvalane.Content.Data;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// One level's route on the ground (X, Z): the corners the road takes after the spawn point, the waypoints in
/// driving order, where the stop stands, and the end point where the level's end volume goes. The last
/// waypoint lies <see cref="RouteTable.LastWaypointBeforeEnd"/> metres before the end along the road.
/// </summary>
public sealed record RouteSpec(int Level, IReadOnlyList<Vector2> Path, IReadOnlyList<Vector2> Waypoints, Vector2 Stop, Vector2 End)
{
    /// <summary>The whole road from <paramref name="spawn"/>: the spawn, the corners, the end.</summary>
    public Vector2[] Road(Vector2 spawn)
    {
        var road = new Vector2[Path.Count + 2];
        road[0] = spawn;
        for (var i = 0; i < Path.Count; i++)
            road[i + 1] = Path[i];
        road[^1] = End;
        return road;
    }
}

/// <summary>The fifteen routes of the gameplay scene, read from content/routes.json and checked against the levels.</summary>
public static class RouteTable
{
    public const string FileName = "routes.json";
    public const float LastWaypointBeforeEnd = 25f;
    public const int FewestWaypoints = 3;
    private const float OnRoad = 1f;

    public static IReadOnlyList<RouteSpec> Load(IReadOnlyList<LevelSpec> levels) =>
        Read(ContentReader.Open(ContentFolder.File(FileName)), levels);

    public static IReadOnlyList<RouteSpec> Parse(string json, IReadOnlyList<LevelSpec> levels) =>
        Read(ContentReader.FromText(FileName, json), levels);

    private static IReadOnlyList<RouteSpec> Read((ContentReader Reader, JsonElement Root) file, IReadOnlyList<LevelSpec> levels)
    {
        var (r, root) = file;
        var routes = new List<RouteSpec>(levels.Count);
        if (!r.TryGet(root, "the file", "routes", JsonValueKind.Array, out var list))
        {
            r.ThrowIfAny();
            return routes;
        }
        if (list.GetArrayLength() != levels.Count)
            r.Problem("routes", $"holds {list.GetArrayLength()} routes, the scene has {levels.Count} levels");
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (i >= levels.Count)
                break;
            if (ReadRoute(r, entry, i + 1) is { } route)
            {
                Check(r, route, levels[i]);
                routes.Add(route);
            }
            i++;
        }
        if (routes.Count > 0)
        {
            var count = routes[0].Waypoints.Count;
            if (count < FewestWaypoints)
                r.Problem("route 1", $"needs at least {FewestWaypoints} waypoints, has {count}");
            foreach (var route in routes)
            {
                if (route.Waypoints.Count != count)
                    r.Problem($"route {route.Level}", $"has {route.Waypoints.Count} waypoints; every route has as many as route 1 ({count})");
            }
        }
        r.ThrowIfAny();
        return routes;
    }

    private static RouteSpec? ReadRoute(ContentReader r, JsonElement e, int expected)
    {
        var where = $"route {expected}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            r.Problem(where, "is not an object");
            return null;
        }
        if (!r.TryGet(e, where, "level", JsonValueKind.Number, out var level) || level.GetDouble() != expected)
        {
            r.Problem(where, "\"level\" must be its place in the list, counted from 1");
            return null;
        }
        var path = Points(r, e, where, "path");
        var waypoints = Points(r, e, where, "waypoints");
        var stop = Points(r, e, where, "stop", single: true);
        var end = Points(r, e, where, "end", single: true);
        if (path is null || waypoints is null || stop is null || end is null)
            return null;
        return new RouteSpec(expected, path, waypoints, stop[0], end[0]);
    }

    // Every waypoint and the stop on the road, in driving order, the last waypoint a fixed distance before the end.
    private static void Check(ContentReader r, RouteSpec route, LevelSpec level)
    {
        var where = $"route {route.Level}";
        var road = route.Road(new Vector2(level.Spawn.X, level.Spawn.Z));
        var length = RoadLength(road);
        var last = -1f;
        for (var i = 0; i < route.Waypoints.Count; i++)
        {
            var at = Along(road, route.Waypoints[i], out var off);
            if (off > OnRoad)
                r.Problem(where, $"waypoint {i + 1} is {off:0.#} m off the road");
            else if (at <= last)
                r.Problem(where, $"waypoint {i + 1} comes before waypoint {i} along the road");
            last = at;
        }
        if (OffRoad(route.Stop) > OnRoad)
            r.Problem(where, "the stop is off the road");
        if (route.Waypoints.Count > 0 && MathF.Abs(length - last - LastWaypointBeforeEnd) > OnRoad)
            r.Problem(where, $"the last waypoint must lie {LastWaypointBeforeEnd} m before the end, lies {length - last:0.#} m before it");
        float OffRoad(Vector2 p)
        {
            Along(road, p, out var d);
            return d;
        }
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

    private static List<Vector2>? Points(ContentReader r, JsonElement e, string where, string name, bool single = false)
    {
        if (!r.TryGet(e, where, name, JsonValueKind.Array, out var value))
            return null;
        var points = new List<Vector2>();
        if (single)
            return Point(r, value, where, name) is { } one ? [one] : null;
        var i = 0;
        foreach (var p in value.EnumerateArray())
        {
            i++;
            if (Point(r, p, where, $"{name} {i}") is not { } point)
                return null;
            points.Add(point);
        }
        return points;
    }

    private static Vector2? Point(ContentReader r, JsonElement p, string where, string what)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 ||
            p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
        {
            r.Problem(where, $"{what} must be [x, z] in metres");
            return null;
        }
        var x = p[0].GetDouble();
        var z = p[1].GetDouble();
        if (!double.IsFinite(x) || !double.IsFinite(z))
        {
            r.Problem(where, $"{what} must be finite");
            return null;
        }
        return new Vector2((float)x, (float)z);
    }
}
