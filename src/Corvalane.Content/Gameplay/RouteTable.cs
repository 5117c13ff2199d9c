using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// The geometry of the levels' routes (the spawn, the corners and the end of each level's file, content/levels/):
/// lengths and places along the road, and the rules its waypoints keep: each on the road, after the one before,
/// the last <see cref="LastWaypointBeforeEnd"/> metres before the end.
/// </summary>
public static class RouteTable
{
    public const float LastWaypointBeforeEnd = 25f;
    public const int FewestWaypoints = 3;
    private const float OnRoad = 1f;

    /// <summary>The road of a level's route.</summary>
    public static Vector2[] RoadOf(LevelSpec level) => level.Road();

    /// <summary>Each waypoint on the road, after the one before it, and the last a fixed distance before the end ("entry: problem").</summary>
    public static IEnumerable<string> Problems(LevelSpec level)
    {
        var road = level.Road();
        var length = RoadLength(road);
        var last = -1f;
        for (var k = 0; k < level.Waypoints.Count; k++)
        {
            var at = Along(road, level.Waypoints[k].Ground, out var off);
            if (off > OnRoad)
                yield return $"waypoint {k + 1}: is {off:0.#} m off the road";
            else if (at <= last)
                yield return $"waypoint {k + 1}: comes before waypoint {k} along the road";
            last = at;
        }
        if (MathF.Abs(length - last - LastWaypointBeforeEnd) > OnRoad)
            yield return $"waypoint {level.Waypoints.Count}: the last waypoint must lie {LastWaypointBeforeEnd} m before the end, lies {length - last:0.#} m before it";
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
}
