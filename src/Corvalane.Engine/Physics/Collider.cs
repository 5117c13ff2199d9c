using System.Numerics;

namespace Corvalane.Engine.Physics;

/// <summary>
/// A box collider on its object: a centre and size in the object's local frame. A trigger volume
/// (<see cref="IsTrigger"/>) reports bodies entering and leaving it; a solid one stops bodies.
/// Collision works on the ground plane: boxes turn with their object's heading, and their heights overlap or not.
/// </summary>
public sealed class Collider : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private bool isTrigger;
    // The box as last worked out, and the placement's stamp it was worked out at (-1: work it out again).
    private GroundBox box;
    private long boxStamp = -1;

    public Vector3 Center
    {
        get => center;
        set { center = value; boxStamp = -1; }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; boxStamp = -1; }
    }

    /// <summary>
    /// A trigger reports what enters and leaves it; a solid stops bodies. Read when the collider joins the physics
    /// (at the step after it was made, so its maker may set it up first), and again after any later change.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            if (Id >= 0)
                Runtime.Physics.Resort();
        }
    }

    /// <summary>
    /// A solid that never moves after the scene starts (buildings, posts): the physics keeps it in a grid and
    /// finds it without looking at every collider. It may still be switched off and on.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>The body this collider moves with: on its own object or the nearest ancestor.</summary>
    public RigidBody? Body { get; internal set; }

    internal int Id { get; set; } = -1;

    protected internal override void OnCreate() => Runtime.Physics.Add(this);

    /// <summary>The box on the ground plane: centre, half extents along its own right and forward axes, heading.</summary>
    /// <remarks>Kept from one use to the next while the object and its parents stay where they are.</remarks>
    public GroundBox GroundBox
    {
        get
        {
            var p = Object.Placement;
            var stamp = p.WorldStamp;
            if (stamp == boxStamp)
                return box;
            var c = p.TransformPoint(center);
            var heading = p.Heading * Angles.DegToRad;
            box = new GroundBox(new Vector2(c.X, c.Z), new Vector2(size.X / 2f, size.Z / 2f), heading,
                c.Y - size.Y / 2f, c.Y + size.Y / 2f);
            boxStamp = stamp;
            return box;
        }
    }
}

/// <summary>An oriented box on the ground plane (X, Z) with a height interval.</summary>
/// <remarks>
/// Its axes and the radius round it are worked out once, when the box is made (or its heading or size is set), so
/// the overlap and ray tests that the physics runs many times a frame do no trigonometry.
/// </remarks>
public readonly record struct GroundBox
{
    private readonly Vector2 half;
    private readonly float heading;
    private readonly Vector2 right;
    private readonly Vector2 forward;
    private readonly float radius;

    public GroundBox(Vector2 center, Vector2 half, float headingRadians, float minY, float maxY)
    {
        Center = center;
        MinY = minY;
        MaxY = maxY;
        this.half = half;
        heading = headingRadians;
        (right, forward) = Axes(headingRadians);
        radius = half.Length();
    }

    public Vector2 Center { get; init; }

    public Vector2 Half
    {
        get => half;
        init
        {
            half = value;
            radius = value.Length();
        }
    }

    public float HeadingRadians
    {
        get => heading;
        init
        {
            heading = value;
            (right, forward) = Axes(value);
        }
    }

    public float MinY { get; init; }
    public float MaxY { get; init; }

    public Vector2 Right => right;
    public Vector2 Forward => forward;

    /// <summary>Radius of the circle around the box, for a cheap first test.</summary>
    public float Radius => radius;

    private static (Vector2 Right, Vector2 Forward) Axes(float heading)
    {
        var (sin, cos) = (MathF.Sin(heading), MathF.Cos(heading));
        return (new Vector2(cos, -sin), new Vector2(sin, cos));
    }

    /// <summary>
    /// Separating-axis test. On overlap, returns the shortest push (for this box) out of the other box.
    /// </summary>
    public bool Overlaps(in GroundBox other, out Vector2 push)
    {
        push = default;
        if (MaxY <= other.MinY || other.MaxY <= MinY)
            return false;
        var d = Center - other.Center;
        if (d.LengthSquared() > (Radius + other.Radius) * (Radius + other.Radius))
            return false;
        Span<Vector2> axes = [Right, Forward, other.Right, other.Forward];
        var best = float.MaxValue;
        var bestAxis = Vector2.Zero;
        foreach (var axis in axes)
        {
            var ra = Project(axis);
            var rb = other.Project(axis);
            var dist = Vector2.Dot(d, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0)
                return false;
            if (overlap < best)
            {
                best = overlap;
                bestAxis = dist < 0 ? -axis : axis;
            }
        }
        push = bestAxis * best;
        return true;
    }

    /// <summary>
    /// Distance along a horizontal ray (unit direction on the ground plane) to where it enters the box, 0 when it
    /// starts inside, or null when it misses it or passes above or below.
    /// </summary>
    public float? Raycast(Vector3 origin, Vector2 direction)
    {
        if (origin.Y < MinY || origin.Y > MaxY)
            return null;
        var d = new Vector2(origin.X, origin.Z) - Center;
        var right = Right;
        var forward = Forward;
        var o = new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, forward));
        var dir = new Vector2(Vector2.Dot(direction, right), Vector2.Dot(direction, forward));
        float enter = 0, exit = float.MaxValue;
        if (!Slab(o.X, dir.X, Half.X, ref enter, ref exit) || !Slab(o.Y, dir.Y, Half.Y, ref enter, ref exit))
            return null;
        return enter;
    }

    private static bool Slab(float origin, float dir, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(dir) < 1e-8f)
            return MathF.Abs(origin) <= half;
        var t1 = (-half - origin) / dir;
        var t2 = (half - origin) / dir;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit && exit >= 0;
    }

    public bool Contains(Vector3 point)
    {
        if (point.Y < MinY || point.Y > MaxY)
            return false;
        var d = new Vector2(point.X, point.Z) - Center;
        return MathF.Abs(Vector2.Dot(d, Right)) <= Half.X && MathF.Abs(Vector2.Dot(d, Forward)) <= Half.Y;
    }

    private float Project(Vector2 axis) =>
        Half.X * MathF.Abs(Vector2.Dot(Right, axis)) + Half.Y * MathF.Abs(Vector2.Dot(Forward, axis));
}
