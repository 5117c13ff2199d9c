using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Content.Dressing;

/// <summary>Where a set piece stands on the ground and the way it faces (degrees, 0 north).</summary>
public readonly record struct PieceSpot(Vector2 Ground, float Heading)
{
    public Vector3 Position(float y) => new(Ground.X, y, Ground.Y);
}

/// <summary>
/// Reads places against a level's road (the spawn, the corners, the end, as X and Z): the road runs in the right
/// lane of two-lane streets that run north-south or east-west, so the kerb on the right stands a quarter of the
/// road's width to the right of it and the kerb across the road three quarters to the left.
/// </summary>
public static class RouteFrame
{
    public static float ToRightKerb => District.RoadWidth / 4;

    public static float ToLeftKerb => District.RoadWidth * 3 / 4;

    /// <summary>The point of the lane <paramref name="along"/> metres from the spawn (held at the ends), with the
    /// street's forward and right directions there.</summary>
    public static (Vector2 Lane, Vector2 Forward, Vector2 Right) At(IReadOnlyList<Vector2> road, float along)
    {
        var start = 0f;
        for (var i = 1; i < road.Count; i++)
        {
            var (a, d) = (road[i - 1], road[i] - road[i - 1]);
            var length = d.Length();
            if (length <= 0 && i < road.Count - 1)
                continue;
            if (along <= start + length || i == road.Count - 1)
            {
                var forward = Axis(d);
                var lane = a + forward * Math.Clamp(along - start, 0, length);
                return (lane, forward, RightOf(forward));
            }
            start += length;
        }
        return (road.Count > 0 ? road[0] : Vector2.Zero, Vector2.UnitY, Vector2.UnitX);
    }

    /// <summary>
    /// Where a piece stands: on its side's pavement, its middle <see cref="SetPieceSpec.Kerb"/> metres from the kerb,
    /// its own +X pointing away from the road (so the left side's pieces face back along the route) and turned by
    /// <see cref="SetPieceSpec.Turn"/>.
    /// </summary>
    public static PieceSpot Place(IReadOnlyList<Vector2> road, SetPieceSpec piece)
    {
        var (lane, forward, right) = At(road, piece.Along);
        var outward = piece.OnRight ? right : -right;
        var kerb = lane + outward * (piece.OnRight ? ToRightKerb : ToLeftKerb);
        var heading = HeadingOf(forward) + (piece.OnRight ? 0 : 180) + piece.Turn;
        return new PieceSpot(kerb + outward * piece.Kerb, Angles.Delta(0, heading));
    }

    /// <summary>The carriageway the route drives: both lanes of each street it runs along, through the junctions it turns at.</summary>
    public static GroundBox[] Carriageway(IReadOnlyList<Vector2> road)
    {
        var boxes = new List<GroundBox>();
        var half = District.RoadWidth / 2;
        for (var i = 1; i < road.Count; i++)
        {
            var d = road[i] - road[i - 1];
            var length = d.Length();
            if (length <= 0)
                continue;
            var forward = Axis(d);
            var right = RightOf(forward);
            var along = Vector2.Dot(d, forward);
            var middle = road[i - 1] + forward * (along / 2) - right * ToRightKerb;
            boxes.Add(new GroundBox(middle, new Vector2(half, along / 2 + half), HeadingOf(forward) * Angles.DegToRad, -1f, 10f));
        }
        return [.. boxes];
    }

    /// <summary>The length of the road from the spawn to the end.</summary>
    public static float Length(IReadOnlyList<Vector2> road)
    {
        var total = 0f;
        for (var i = 1; i < road.Count; i++)
            total += Vector2.Distance(road[i - 1], road[i]);
        return total;
    }

    // The street a stretch runs along: north-south or east-west, whichever it runs closer to.
    private static Vector2 Axis(Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, d.Y < 0 ? -1 : 1);

    private static Vector2 RightOf(Vector2 forward) => new(forward.Y, -forward.X);

    private static float HeadingOf(Vector2 forward) => MathF.Atan2(forward.X, forward.Y) * Angles.RadToDeg;
}
