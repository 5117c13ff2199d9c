using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Packages.Traffic;

/// <summary>
/// One of the town's other cars: drives round a loop of points along the lanes at a modest speed, keeping to the
/// line between the points, slows for corners and for anything solid ahead (the bus, another car, a barrier), and
/// stops short of it. The game
/// binds its horn to <see cref="VolumeEntered"/>. A kinematic body is left where it is.
/// </summary>
public sealed class TrafficCar : Component
{
    private RigidBody? body;
    private Vector3[] route = [];

    public TrafficSettings Settings { get; set; } = TrafficSettings.Default;

    /// <summary>The loop, in driving order; the car heads for <see cref="NextPoint"/> and wraps round.</summary>
    public IReadOnlyList<Vector3> Route
    {
        get => route;
        set => route = [.. value];
    }

    public int NextPoint { get; set; }

    /// <summary>Speed along the heading, m/s.</summary>
    public float Speed { get; private set; }

    /// <summary>Distance to what blocks the way ahead, or null when the way is clear.</summary>
    public float? Obstacle { get; private set; }

    /// <summary>
    /// The game's hook: runs with the other collider when the car meets it, once a meeting however many of the
    /// car's colliders (its body and its trigger volume) touch it; a later meeting runs it again.
    /// </summary>
    public event Action<TrafficCar, Collider>? VolumeEntered;

    // What the car is in touch with, and through how many of its colliders; room for a crowded crossing.
    private readonly List<(Collider Other, int Touching)> meetings = new(8);

    protected override void OnCreate() => body = DrivenBody.Find(this, Settings.MassKg);

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (body is null || dt <= 0 || body.IsKinematic || route.Length == 0)
        {
            if (body is { IsKinematic: true })
                Speed = 0;
            return;
        }
        var p = Placement;
        var pos = p.Position;
        AdvanceIfReached(pos);
        var (target, cornerSpeed, toCorner) = Follow(pos);
        var to = target - pos;
        var turn = Angles.Delta(p.Heading, MathF.Atan2(to.X, to.Z) * Angles.RadToDeg);
        var s = Settings;
        var wanted = s.CruiseSpeed * (1f - (1f - s.TurnSpeedShare) * Math.Clamp(MathF.Abs(turn) / 90f, 0f, 1f));
        // Slow in time for the next corner, braking gently.
        wanted = MathF.Min(wanted, MathF.Sqrt(cornerSpeed * cornerSpeed + s.BrakeDecelMs2 * MathF.Max(0, toCorner - 1f)));
        wanted = MathF.Min(wanted, ClearSpeed(pos, p.Forward));
        Speed = wanted > Speed
            ? MathF.Min(wanted, Speed + s.AccelerationMs2 * dt)
            : MathF.Max(wanted, Speed - s.BrakeDecelMs2 * dt);
        var f = p.Forward;
        var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        body.Velocity = flat * Speed;
        body.YawRate = Math.Clamp(turn * 3f, -s.MaxYawRateDeg, s.MaxYawRateDeg) * Math.Clamp(Speed / 2f, 0f, 1f);
    }

    protected override void OnVolumeEnter(Collider other)
    {
        ForgetGone();
        var i = Meeting(other);
        if (i >= 0)
        {
            meetings[i] = (other, meetings[i].Touching + 1);
            return;
        }
        meetings.Add((other, 1));
        VolumeEntered?.Invoke(this, other);
    }

    protected override void OnVolumeExit(Collider other)
    {
        var i = Meeting(other);
        if (i < 0)
            return;
        if (meetings[i].Touching > 1)
            meetings[i] = (other, meetings[i].Touching - 1);
        else
            meetings.RemoveAt(i);
    }

    // A switched-off car's overlaps end without exits, so its meetings start afresh.
    protected override void OnActivated() => meetings.Clear();

    // Something switched off while touching the car leaves without an exit.
    private void ForgetGone()
    {
        for (var i = meetings.Count - 1; i >= 0; i--)
        {
            if (!meetings[i].Other.IsAlive || !meetings[i].Other.Object.ActiveInHierarchy)
                meetings.RemoveAt(i);
        }
    }

    private int Meeting(Collider other)
    {
        for (var i = 0; i < meetings.Count; i++)
        {
            if (meetings[i].Other == other)
                return i;
        }
        return -1;
    }

    // The next point counts as reached when the car is close to it, or level with it along its stretch.
    private void AdvanceIfReached(Vector3 pos)
    {
        NextPoint = (int)((uint)NextPoint % (uint)route.Length);
        var d = route[NextPoint] - pos;
        var (_, dir, length) = Stretch(NextPoint);
        if (new Vector2(d.X, d.Z).Length() <= Settings.ReachM || (length > 0 && Vector3.Dot(d, dir) <= Settings.ReachM / 2))
            NextPoint = (NextPoint + 1) % route.Length;
    }

    /// <summary>
    /// Keeps the car on its lane: it heads for a point a few metres ahead of where it is along the stretch to the
    /// next point, or round the corner onto the next stretch, rather than for the corner itself; so a car that has
    /// swung wide comes back to its lane line soon, and corners are taken on a tight, even curve. Also gives the
    /// speed to take the next corner at and the distance to it.
    /// </summary>
    private (Vector3 Target, float CornerSpeed, float ToCorner) Follow(Vector3 pos)
    {
        var s = Settings;
        var next = route[NextPoint];
        var (from, dir, length) = Stretch(NextPoint);
        var (_, after, afterLength) = Stretch((NextPoint + 1) % route.Length);
        var along = Math.Clamp(Vector3.Dot(pos - from, dir), 0f, length);
        var left = length - along;
        var target = left > s.LaneLookAheadM || afterLength <= 0
            ? from + dir * MathF.Min(length, along + s.LaneLookAheadM)
            : next + after * MathF.Min(afterLength, s.LaneLookAheadM - left);
        var corner = MathF.Acos(Math.Clamp(Vector3.Dot(dir, after), -1f, 1f)) * Angles.RadToDeg;
        var cornerSpeed = s.CruiseSpeed * (1f - (1f - s.TurnSpeedShare) * Math.Clamp(corner / 90f, 0f, 1f));
        return (target, cornerSpeed, left);
    }

    // The stretch that ends at route point i: where it starts, its direction on the ground, and its length.
    private (Vector3 From, Vector3 Dir, float Length) Stretch(int i)
    {
        var to = route[i];
        var from = route[(i + route.Length - 1) % route.Length];
        var d = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        var length = d.Length();
        return (from, length > 1e-4f ? d / length : Vector3.Zero, length);
    }

    /// <summary>The fastest the car may go with what lies ahead: it stops the gap short of it.</summary>
    private float ClearSpeed(Vector3 pos, Vector3 forward)
    {
        var s = Settings;
        var nose = pos + forward * (s.LengthM / 2f) + Vector3.UnitY * (s.HeightM / 2f);
        // Look from the middle of the nose and from both front corners, so something half in the lane counts.
        var side = Vector3.Normalize(new Vector3(forward.Z, 0, -forward.X)) * (s.WidthM / 2f - 0.05f);
        Obstacle = Runtime.Physics.CastSolid([nose, nose + side, nose - side], forward, s.LookAheadM, body);
        if (Obstacle is not { } d)
            return float.MaxValue;
        var room = d - s.StopGapM;
        return room <= 0 ? 0 : MathF.Sqrt(2f * s.BrakeDecelMs2 * 0.5f * room);
    }
}
