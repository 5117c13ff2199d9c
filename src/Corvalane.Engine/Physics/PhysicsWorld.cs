using System.Numerics;

namespace Corvalane.Engine.Physics;

/// <summary>
/// Moves bodies, stops them at solid colliders, and reports trigger volumes entered and left. Bodies move in
/// sub-steps no longer than a fraction of the smallest box, so a fast body cannot pass through a wall.
/// </summary>
public sealed class PhysicsWorld
{
    private const float MaxSubStepDistance = 0.25f;
    private readonly Runtime runtime;
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> solids = [];
    private readonly List<Collider> volumes = [];
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> movingSolids = [];
    private readonly StaticGrid staticSolids = new();
    // Room for a busy street from the start, so these working sets do not grow (and allocate) in the middle of play.
    private const int WorkingRoom = 64;
    private readonly List<int> resolveHits = new(WorkingRoom);
    private readonly List<int> queryHits = new(WorkingRoom);
    private HashSet<long> overlaps = new(WorkingRoom);
    private HashSet<long> previous = new(WorkingRoom);
    private HashSet<long> contacts = new(WorkingRoom);
    private HashSet<long> previousContacts = new(WorkingRoom);
    private bool bodiesDirty;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<RigidBody> Bodies => bodies;

    internal void Add(Collider c)
    {
        if (c.Id >= 0)
            return;
        c.Id = colliders.Count;
        colliders.Add(c);
        (c.IsTrigger ? volumes : solids).Add(c);
        bodiesDirty = true;
    }

    internal void Add(RigidBody b)
    {
        bodies.Add(b);
        bodiesDirty = true;
    }

    internal void Clear()
    {
        colliders.Clear();
        solids.Clear();
        volumes.Clear();
        bodies.Clear();
        movingSolids.Clear();
        staticSolids.Clear();
        overlaps.Clear();
        previous.Clear();
        contacts.Clear();
        previousContacts.Clear();
    }

    /// <summary>Called when objects go inactive: their overlaps end silently.</summary>
    internal void ForgetInactive() { }

    /// <summary>True when a solid collider other than those of <paramref name="ignore"/> overlaps the box.</summary>
    public bool OverlapsSolid(in GroundBox box, RigidBody? ignore = null)
    {
        if (bodiesDirty)
            BindColliders();
        foreach (var s in movingSolids)
        {
            if (!Live(s) || (ignore is not null && s.Body == ignore))
                continue;
            var other = s.GroundBox;
            if (box.Overlaps(other, out _))
                return true;
        }
        var r = new Vector2(box.Radius);
        staticSolids.Query(box.Center - r, box.Center + r, queryHits);
        foreach (var i in queryHits)
        {
            if (Live(staticSolids.Collider(i)) && box.Overlaps(staticSolids.Box(i), out _))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Distance along a ground ray (at the origin's height) to the first solid collider, or null when none lies
    /// within the range. Solids whose boxes are narrower than <paramref name="minHalfExtent"/> on both sides
    /// (posts, trunks) can be looked past.
    /// </summary>
    public float? CastSolid(Vector3 origin, Vector3 direction, float range, RigidBody? ignore = null,
        float minHalfExtent = 0f)
    {
        if (bodiesDirty)
            BindColliders();
        var flat = new Vector2(direction.X, direction.Z);
        if (flat.LengthSquared() < 1e-12f)
            return null;
        var dir = Vector2.Normalize(flat);
        float? best = null;
        foreach (var s in movingSolids)
        {
            if (!Live(s) || (ignore is not null && s.Body == ignore))
                continue;
            best = Nearer(best, s.GroundBox, origin, dir, range, minHalfExtent);
        }
        var start = new Vector2(origin.X, origin.Z);
        var end = start + dir * range;
        staticSolids.Query(Vector2.Min(start, end), Vector2.Max(start, end), queryHits);
        foreach (var i in queryHits)
        {
            if (Live(staticSolids.Collider(i)))
                best = Nearer(best, staticSolids.Box(i), origin, dir, range, minHalfExtent);
        }
        return best;
    }

    private static float? Nearer(float? best, in GroundBox box, Vector3 origin, Vector2 dir, float range, float minHalf)
    {
        if (minHalf > 0 && box.Half.X < minHalf && box.Half.Y < minHalf)
            return best;
        var d = box.Raycast(origin, dir);
        if (d is not { } hit || hit > range || (best is { } b && b <= hit))
            return best;
        return hit;
    }

    internal void Step(float dt)
    {
        if (bodiesDirty)
            BindColliders();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Blocked = false;
            if (!b.IsAlive || !b.Object.ActiveInHierarchy || b.IsKinematic || dt <= 0)
                continue;
            Move(b, dt);
        }
        DetectVolumes();
    }

    private void BindColliders()
    {
        bodiesDirty = false;
        foreach (var b in bodies)
            b.Colliders.Clear();
        foreach (var c in colliders)
        {
            c.Body = c.Object.GetInParents<RigidBody>();
            c.Body?.Colliders.Add(c);
        }
        movingSolids.Clear();
        staticSolids.Clear();
        foreach (var s in solids)
        {
            if (s.Static && s.Body is null)
                staticSolids.Add(s);
            else
                movingSolids.Add(s);
        }
    }

    private void Move(RigidBody b, float dt)
    {
        var v = new Vector2(b.Velocity.X, b.Velocity.Z);
        var distance = v.Length() * dt;
        var turn = b.YawRate * dt;
        var steps = Math.Clamp((int)MathF.Ceiling(Math.Max(distance / MaxSubStepDistance, MathF.Abs(turn) / 5f)), 1, 64);
        var p = b.Object.Placement;
        for (var s = 0; s < steps; s++)
        {
            v = new Vector2(b.Velocity.X, b.Velocity.Z);
            p.Position += new Vector3(v.X, 0, v.Y) * (dt / steps);
            if (turn != 0)
                p.Rotation = Angles.Yaw(turn / steps) * p.Rotation;
            Resolve(b);
        }
    }

    private void Resolve(RigidBody b)
    {
        foreach (var own in b.Colliders)
        {
            if (own.IsTrigger || !Live(own))
                continue;
            // The body's own box is worked out again only after a push has moved it.
            var mine = own.GroundBox;
            foreach (var s in movingSolids)
            {
                if (s.Body == b || !Live(s))
                    continue;
                if (mine.Overlaps(s.GroundBox, out var push))
                {
                    Push(b, own, s, push);
                    mine = own.GroundBox;
                }
            }
            var r = new Vector2(mine.Radius);
            staticSolids.Query(mine.Center - r, mine.Center + r, resolveHits);
            foreach (var i in resolveHits)
            {
                var s = staticSolids.Collider(i);
                if (!Live(s))
                    continue;
                if (mine.Overlaps(staticSolids.Box(i), out var push))
                {
                    Push(b, own, s, push);
                    mine = own.GroundBox;
                }
            }
        }
    }

    private void Push(RigidBody b, Collider own, Collider s, Vector2 push)
    {
        var other = s.Body;
        var share = 1f;
        if (other is not null && !other.IsKinematic && other.Object.ActiveInHierarchy)
        {
            share = other.Mass / (other.Mass + b.Mass);
            other.Object.Placement.Position -= new Vector3(push.X, 0, push.Y) * (1 - share);
        }
        b.Object.Placement.Position += new Vector3(push.X, 0, push.Y) * share;
        var n = Vector2.Normalize(push);
        var vel = new Vector2(b.Velocity.X, b.Velocity.Z);
        var into = Vector2.Dot(vel, n);
        if (into < 0)
        {
            vel -= n * into * (1 + b.Bounce);
            b.Velocity = new Vector3(vel.X, b.Velocity.Y, vel.Y);
            if (other is not null && !other.IsKinematic)
            {
                var ov = new Vector2(other.Velocity.X, other.Velocity.Z) + n * into * (b.Mass / other.Mass) * 0.5f;
                other.Velocity = new Vector3(ov.X, other.Velocity.Y, ov.Y);
            }
        }
        b.Blocked = true;
        b.LastPushNormal = n;
        b.LastPushTop = s.GroundBox.MaxY;
        var key = Pair(own, s);
        if (contacts.Add(key) && !previousContacts.Contains(key))
            ReportContact(own, s);
    }

    private void DetectVolumes()
    {
        (previous, overlaps) = (overlaps, previous);
        overlaps.Clear();
        foreach (var vol in volumes)
        {
            if (!Live(vol))
                continue;
            var box = vol.GroundBox;
            foreach (var b in bodies)
            {
                if (!b.IsAlive || !b.Object.ActiveInHierarchy)
                    continue;
                foreach (var c in b.Colliders)
                {
                    if (c == vol || c.Body == vol.Body && vol.Body is not null || !Live(c))
                        continue;
                    if (!box.Overlaps(c.GroundBox, out _))
                        continue;
                    var key = Pair(vol, c);
                    overlaps.Add(key);
                    if (!previous.Contains(key))
                        ReportVolume(vol, c, enter: true);
                }
            }
        }
        foreach (var key in previous)
        {
            if (overlaps.Contains(key))
                continue;
            var vol = colliders[(int)(key >> 32)];
            var c = colliders[(int)(key & 0xFFFFFFFF)];
            if (Live(vol) && Live(c))
                ReportVolume(vol, c, enter: false);
        }
        (previousContacts, contacts) = (contacts, previousContacts);
        contacts.Clear();
    }

    private void ReportVolume(Collider vol, Collider other, bool enter)
    {
        // Both sides hear it: the volume's object, the other collider's object, and the body owning that collider.
        Notify(vol.Object, other, enter);
        Notify(other.Object, vol, enter);
        if (other.Body is not null && other.Body.Object != other.Object)
            Notify(other.Body.Object, vol, enter);
    }

    private void Notify(SceneObject target, Collider other, bool enter)
    {
        var comps = target.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Created || !c.Enabled || !target.ActiveInHierarchy)
                continue;
            try
            {
                if (enter)
                    c.OnVolumeEnter(other);
                else
                    c.OnVolumeExit(other);
            }
            catch (Exception e)
            {
                runtime.ReportFault(c, enter ? nameof(Component.OnVolumeEnter) : nameof(Component.OnVolumeExit), e);
            }
        }
    }

    private void ReportContact(Collider own, Collider hit)
    {
        NotifyContact(own.Object, hit);
        if (own.Body is not null && own.Body.Object != own.Object)
            NotifyContact(own.Body.Object, hit);
        NotifyContact(hit.Object, own);
        if (hit.Body is not null && hit.Body.Object != hit.Object)
            NotifyContact(hit.Body.Object, own);
    }

    private void NotifyContact(SceneObject target, Collider other)
    {
        var comps = target.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Created || !c.Enabled || !target.ActiveInHierarchy)
                continue;
            try
            {
                c.OnContact(other);
            }
            catch (Exception e)
            {
                runtime.ReportFault(c, nameof(Component.OnContact), e);
            }
        }
    }

    private static bool Live(Collider c) => c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy;

    private static long Pair(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;
}
