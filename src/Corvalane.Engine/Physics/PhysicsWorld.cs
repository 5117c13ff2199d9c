using System.Numerics;

namespace Corvalane.Engine.Physics;

/// <summary>
/// Moves bodies, stops them at solid colliders, and reports trigger volumes entered and left. Bodies move in
/// sub-steps no longer than a fraction of the smallest box, so a fast body cannot pass through a wall.
/// A collider or body made at any moment (a hook, a sequence step, a scene build) joins at the start of the next
/// step, sorted into trigger or solid as its maker left it. What a step finds (contacts, volumes entered and
/// left) is kept and told to the components once the step is done, so a hook may change the world freely.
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
    private readonly List<Collider> wantedStatics = [];
    private readonly List<Collider> subtreeColliders = [];
    private readonly List<Collider> arrivingColliders = [];
    private readonly List<RigidBody> arrivingBodies = [];
    private readonly StaticGrid staticSolids = new();
    private readonly HashSet<Collider> refusedStatics = [];
    // Room for a busy street from the start, so these working sets do not grow (and allocate) in the middle of play.
    private const int WorkingRoom = 64;
    private readonly List<int> resolveHits = new(WorkingRoom);
    private readonly List<int> queryHits = new(WorkingRoom);
    private readonly List<Report> reports = new(WorkingRoom);
    private HashSet<long> overlaps = new(WorkingRoom);
    private HashSet<long> previous = new(WorkingRoom);
    private HashSet<long> contacts = new(WorkingRoom);
    private HashSet<long> previousContacts = new(WorkingRoom);
    private Collider[] moverColliders = new Collider[WorkingRoom];
    private GroundBox[] moverBoxes = new GroundBox[WorkingRoom];
    private int moverCount;
    private bool unsettled;
    private bool resort;
    private bool rebindDue;
    private bool stepping;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>The colliders taking part (those made since the last step join at the next).</summary>
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<RigidBody> Bodies => bodies;

    internal void Add(Collider c)
    {
        arrivingColliders.Add(c);
        unsettled = true;
    }

    internal void Add(RigidBody b)
    {
        arrivingBodies.Add(b);
        unsettled = true;
    }

    /// <summary>A collider that takes part changed between trigger and solid: sorted again before the next step.</summary>
    internal void Resort()
    {
        resort = true;
        unsettled = true;
    }

    internal void Clear()
    {
        colliders.Clear();
        solids.Clear();
        volumes.Clear();
        bodies.Clear();
        movingSolids.Clear();
        arrivingColliders.Clear();
        arrivingBodies.Clear();
        staticSolids.Clear();
        reports.Clear();
        refusedStatics.Clear();
        overlaps.Clear();
        previous.Clear();
        contacts.Clear();
        previousContacts.Clear();
        unsettled = resort = false;
    }

    // Lets the colliders and bodies made since the last step join, and binds each collider to its body. Never
    // while a step walks the lists: what a hook makes then waits for the next step. Colliders joining on their
    // own are bound by themselves; a new body, a collider changed between trigger and solid, or an object moved
    // to another parent since the last binding has every collider bound again.
    private void Settle()
    {
        if (!unsettled || stepping)
            return;
        unsettled = false;
        var first = colliders.Count;
        foreach (var c in arrivingColliders)
        {
            c.Id = colliders.Count;
            colliders.Add(c);
            if (!resort)
                (c.IsTrigger ? volumes : solids).Add(c);
        }
        arrivingColliders.Clear();
        var rebindAll = rebindDue || resort || NewBodiesTakeOver(first);
        rebindDue = false;
        bodies.AddRange(arrivingBodies);
        arrivingBodies.Clear();
        if (resort)
        {
            resort = false;
            solids.Clear();
            volumes.Clear();
            foreach (var c in colliders)
                (c.IsTrigger ? volumes : solids).Add(c);
        }
        if (rebindAll)
            BindColliders();
        else
            BindJoined(first);
    }

    // True when a body that joins now moves colliders that took part before (on its object or below it): they may
    // belong to it instead of another body, or stop being static.
    private bool NewBodiesTakeOver(int firstJoined)
    {
        var taken = false;
        foreach (var b in arrivingBodies)
        {
            b.Object.GetInChildren(subtreeColliders);
            foreach (var c in subtreeColliders)
                taken |= c.Id >= 0 && c.Id < firstJoined;
            subtreeColliders.Clear();
        }
        return taken;
    }

    /// <summary>An object moved to another parent: its colliders may belong to another body from the next binding.</summary>
    internal void HierarchyChanged() => rebindDue = true;

    // Binds the colliders from that id on, which joined after every other: each goes last in its body's list, in
    // the moving solids, or in the grid, as a binding of every collider would put it.
    private void BindJoined(int first)
    {
        for (var i = first; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.Body = c.Object.GetInParents<RigidBody>();
            c.Body?.Colliders.Add(c);
            if (c.IsTrigger)
                continue;
            if (c.Static && c.Body is null)
                File(c);
            else
                movingSolids.Add(c);
        }
    }

    private void File(Collider s)
    {
        if (staticSolids.Add(s) is { } refused && refusedStatics.Add(s))
            runtime.Log.Write($"Error in physics: the solid of {s.Object.Path} is left out: {refused}");
    }

    /// <summary>True when a solid collider other than those of <paramref name="ignore"/> overlaps the box.</summary>
    public bool OverlapsSolid(in GroundBox box, RigidBody? ignore = null)
    {
        Settle();
        foreach (var s in movingSolids)
        {
            if (!Live(s) || (ignore is not null && s.Body == ignore))
                continue;
            var other = s.GroundBox;
            if (box.Overlaps(other, out _))
                return true;
        }
        var r = new Vector2(box.Radius);
        staticSolids.QueryMeeting(box.Center - r, box.Center + r, queryHits);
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
        float minHalfExtent = 0f) =>
        CastSolid(new ReadOnlySpan<Vector3>(in origin), direction, range, ignore, minHalfExtent);

    /// <summary>
    /// The nearest hit of parallel ground rays from several origins (a car's nose and its front corners), as
    /// <see cref="CastSolid(Vector3, Vector3, float, RigidBody?, float)"/> gives for each: the solids near the rays
    /// are looked up once for all of them.
    /// </summary>
    public float? CastSolid(ReadOnlySpan<Vector3> origins, Vector3 direction, float range, RigidBody? ignore = null,
        float minHalfExtent = 0f)
    {
        Settle();
        var flat = new Vector2(direction.X, direction.Z);
        if (flat.LengthSquared() < 1e-12f || origins.IsEmpty)
            return null;
        var dir = Vector2.Normalize(flat);
        float? best = null;
        foreach (var s in movingSolids)
        {
            if (!Live(s) || (ignore is not null && s.Body == ignore))
                continue;
            var box = s.GroundBox;
            foreach (var origin in origins)
                best = Nearer(best, box, origin, dir, range, minHalfExtent);
        }
        // Every solid a ray can meet within its range lies in the cells of its segment's bounds; the bounds of
        // all the segments hold them all.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var origin in origins)
        {
            var start = new Vector2(origin.X, origin.Z);
            var end = start + dir * range;
            min = Vector2.Min(min, Vector2.Min(start, end));
            max = Vector2.Max(max, Vector2.Max(start, end));
        }
        staticSolids.QueryMeeting(min, max, queryHits);
        foreach (var i in queryHits)
        {
            if (!Live(staticSolids.Collider(i)))
                continue;
            ref readonly var box = ref staticSolids.Box(i);
            foreach (var origin in origins)
                best = Nearer(best, box, origin, dir, range, minHalfExtent);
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
        Settle();
        stepping = true;
        try
        {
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
        finally
        {
            stepping = false;
        }
        TellReports();
    }

    private void BindColliders()
    {
        foreach (var b in bodies)
            b.Colliders.Clear();
        foreach (var c in colliders)
        {
            c.Body = c.Object.GetInParents<RigidBody>();
            c.Body?.Colliders.Add(c);
        }
        movingSolids.Clear();
        wantedStatics.Clear();
        foreach (var s in solids)
            (s.Static && s.Body is null ? wantedStatics : movingSolids).Add(s);
        // The grid is filed again only when what it holds changed; solids that joined after it are added to it.
        var keep = StaticsFiledAsWanted() ? staticSolids.Count : 0;
        if (keep == 0)
            staticSolids.Clear();
        for (var i = keep; i < wantedStatics.Count; i++)
            File(wantedStatics[i]);
        wantedStatics.Clear();
    }

    // True when the grid holds the first of the wanted static solids, in order, each with the box it has now
    // (a static solid moved since it was filed, which it should not be, is filed again where it is now).
    private bool StaticsFiledAsWanted()
    {
        if (staticSolids.Count > wantedStatics.Count)
            return false;
        for (var i = 0; i < staticSolids.Count; i++)
        {
            var s = wantedStatics[i];
            if (staticSolids.Collider(i) != s || staticSolids.Box(i) != s.GroundBox)
                return false;
        }
        return true;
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
            reports.Add(new Report(own, s, Touch.Contact));
    }

    private void DetectVolumes()
    {
        (previous, overlaps) = (overlaps, previous);
        overlaps.Clear();
        // The colliders of the bodies taking part, with their boxes, worked out once for every volume to test.
        GatherMovers();
        var movers = moverBoxes.AsSpan(0, moverCount);
        foreach (var vol in volumes)
        {
            if (!Live(vol))
                continue;
            var box = vol.GroundBox;
            for (var i = 0; i < movers.Length; i++)
            {
                ref readonly var m = ref movers[i];
                // The cheap tests first: heights apart, or the circles round the boxes apart.
                if (box.MaxY <= m.MinY || m.MaxY <= box.MinY)
                    continue;
                var reach = box.Radius + m.Radius;
                if (Vector2.DistanceSquared(box.Center, m.Center) > reach * reach)
                    continue;
                var c = moverColliders[i];
                if (c == vol || c.Body == vol.Body && vol.Body is not null)
                    continue;
                if (!box.Overlaps(m, out _))
                    continue;
                var key = Pair(vol, c);
                overlaps.Add(key);
                if (!previous.Contains(key))
                    reports.Add(new Report(vol, c, Touch.Enter));
            }
        }
        Array.Clear(moverColliders, 0, moverCount);
        foreach (var key in previous)
        {
            if (overlaps.Contains(key))
                continue;
            var vol = colliders[(int)(key >> 32)];
            var c = colliders[(int)(key & 0xFFFFFFFF)];
            if (Live(vol) && Live(c))
                reports.Add(new Report(vol, c, Touch.Exit));
        }
        (previousContacts, contacts) = (contacts, previousContacts);
        contacts.Clear();
    }

    // The live colliders of live bodies in body order, each body's in its own order (the order volumes report in).
    private void GatherMovers()
    {
        moverCount = 0;
        foreach (var b in bodies)
        {
            if (!b.IsAlive || !b.Object.ActiveInHierarchy)
                continue;
            foreach (var c in b.Colliders)
            {
                if (!Live(c))
                    continue;
                if (moverCount == moverColliders.Length)
                {
                    Array.Resize(ref moverColliders, moverCount * 2);
                    Array.Resize(ref moverBoxes, moverCount * 2);
                }
                moverColliders[moverCount] = c;
                moverBoxes[moverCount] = c.GroundBox;
                moverCount++;
            }
        }
    }

    private enum Touch { Contact, Enter, Exit }

    /// <summary>Something a step found: a solid contact begun (A the body's collider, B what it hit), or a volume A entered or left by B.</summary>
    private readonly record struct Report(Collider A, Collider B, Touch Touch);

    // Both sides hear each report: the two colliders' objects, and the body owning either collider when it sits on
    // another object. A hook may change anything: the reports were all gathered before the first is told.
    private void TellReports()
    {
        for (var i = 0; i < reports.Count; i++)
        {
            var (a, b, touch) = reports[i];
            Tell(a.Object, b, touch);
            if (touch == Touch.Contact)
                TellBody(a, b, touch);
            Tell(b.Object, a, touch);
            TellBody(b, a, touch);
        }
        reports.Clear();
    }

    private void TellBody(Collider own, Collider other, Touch touch)
    {
        if (own.Body is not null && own.Body.Object != own.Object)
            Tell(own.Body.Object, other, touch);
    }

    private void Tell(SceneObject target, Collider other, Touch touch)
    {
        // Components added by one of these hooks hear the next report, not this one.
        var comps = target.ComponentList;
        var count = comps.Count;
        for (var i = 0; i < count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Created || !c.Enabled || !target.ActiveInHierarchy)
                continue;
            try
            {
                switch (touch)
                {
                    case Touch.Contact: c.OnContact(other); break;
                    case Touch.Enter: c.OnVolumeEnter(other); break;
                    default: c.OnVolumeExit(other); break;
                }
            }
            catch (Exception e)
            {
                runtime.ReportFault(c, HookName(touch), e);
            }
        }
    }

    private static string HookName(Touch touch) => touch switch
    {
        Touch.Contact => nameof(Component.OnContact),
        Touch.Enter => nameof(Component.OnVolumeEnter),
        _ => nameof(Component.OnVolumeExit),
    };

    private static bool Live(Collider c) => c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy;

    private static long Pair(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;
}
