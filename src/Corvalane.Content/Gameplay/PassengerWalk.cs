using System.Numerics;
using Corvalane.Content.Cutscenes;
using Corvalane.Content.Town;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Corvalane.Game.Driving;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// A waiting passenger's way onto the bus. Once the figure's "Walking" flag goes up it walks along the kerb to
/// the boarding door of the vehicle being driven, a step behind the passenger ahead of it in the queue, waits
/// at the door until it is open, steps up through it and is gone inside. While it waits it stands (the flag is
/// down); its animation swings the limbs while it walks. Without a vehicle door it walks to <see cref="Door"/>.
/// </summary>
public sealed class PassengerWalk : Component
{
    /// <summary>Metres kept from the passenger ahead, and the more it takes to set off again after stopping.</summary>
    public const float Gap = 0.7f;
    public const float Restart = 0.15f;

    /// <summary>How far from the bus's side the passenger stands before stepping in, and how far in it walks.</summary>
    public const float Kerbside = 0.3f;
    public const float Inside = 0.4f;

    /// <summary>How open the door must be before the passenger steps through it.</summary>
    public const float OpenEnough = 0.6f;

    /// <summary>Where to walk when the vehicle has no door to find.</summary>
    public Vector3 Door;
    public float Speed = 1.4f;

    /// <summary>The passenger in front in the queue, if any.</summary>
    public PassengerWalk? Ahead;

    // The walk: along the kerb to the door, to the doorway's edge, then up and in.
    public const int PathPoints = 3;

    private readonly Vector3[] path = new Vector3[PathPoints];
    private readonly List<ModelPart> parts = [];
    private AnimationState? animation;
    private BusDoor? door;
    private Vector3 from;
    private int leg = -1;

    /// <summary>True once the passenger has set off.</summary>
    public bool Started => leg >= 0;

    /// <summary>True once it is inside the vehicle (and no longer drawn).</summary>
    public bool Boarded => leg >= path.Length;

    /// <summary>The last point of the walk, just inside the doorway; meaningful once started.</summary>
    public Vector3 LastPoint => path[^1];

    /// <summary>The door it walks to, once started (null: none was found).</summary>
    public BusDoor? Target => door;

    protected override void OnBegin()
    {
        animation = Object.Animation;
        Object.GetInChildren(parts);
    }

    protected override void OnFrame()
    {
        if (animation is null || Boarded)
            return;
        if (!Started)
        {
            if (!animation.GetBool(VhcCollision.WalkingFlag))
                return;
            Start();
        }
        var target = path[leg];
        var held = HeldBack(target);
        SetWalking(!held);
        if (held)
            return;

        var p = Placement;
        var to = target - p.Position;
        to.Y = 0;
        var left = to.Length();
        var step = Speed * Time.DeltaTime;
        if (left <= step)
        {
            p.Position = target;
            from = target;
            if (++leg == path.Length)
                GoInside();
            return;
        }
        to /= left;
        var next = p.Position + to * step;
        // Up the step in proportion to the way along this leg.
        var length = Flat(target - from);
        next.Y = length > 1e-4f ? from.Y + (target.Y - from.Y) * (1f - (left - step) / length) : target.Y;
        p.Position = next;
        p.Rotation = Angles.Yaw(MathF.Atan2(to.X, to.Z) * Angles.RadToDeg);
    }

    private void Start()
    {
        leg = 0;
        from = Placement.Position;
        door = StageAtVehicle.FindVehicle(Scene) is { } vehicle ? BusDoor.Of(vehicle) : null;
        if (door is null)
            path[0] = path[1] = path[2] = Door;
        else
            Plan(from, door, path);
    }

    /// <summary>
    /// The walk from where a passenger stands to a door: level with the door along the passenger's own line
    /// beside the vehicle, to the doorway's edge, then up to the floor just inside.
    /// </summary>
    public static void Plan(Vector3 from, BusDoor door, Span<Vector3> path)
    {
        var sill = door.Threshold;
        var outward = door.Outward with { Y = 0 };
        outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Vector3.UnitX;
        var across = MathF.Max(Vector3.Dot(from - sill, outward), Kerbside);
        path[0] = (sill + outward * across) with { Y = from.Y };
        path[1] = (sill + outward * Kerbside) with { Y = from.Y };
        path[2] = sill - outward * Inside;
    }

    private bool HeldBack(Vector3 target)
    {
        // The doorway waits for the door.
        if (leg == path.Length - 1 && door is not null && door.Openness < OpenEnough)
            return true;
        if (Ahead is not { Started: true, Boarded: false } ahead || !ahead.Object.ActiveInHierarchy)
            return false;
        var me = Placement.Position;
        var them = ahead.Placement.Position;
        // Only someone in front on the way holds the passenger back; once stopped, it waits for a little more room
        // than it keeps, so it does not stop and start at every step of the one ahead.
        var room = animation!.GetBool(VhcCollision.WalkingFlag) ? Gap : Gap + Restart;
        return Flat(them - me) < room && Vector3.Dot(them - me, target - me) > 0;
    }

    private void GoInside()
    {
        SetWalking(false);
        foreach (var part in parts)
            part.Enabled = false;
    }

    private void SetWalking(bool walking)
    {
        if (animation!.GetBool(VhcCollision.WalkingFlag) != walking)
            animation.SetBool(VhcCollision.WalkingFlag, walking);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

/// <summary>
/// The queue at a stop: its passengers in one line along the kerb, the one nearest the door last in the
/// stop's children (so on a level where only the last walks, nobody stands in its way), each following the one
/// in front. The stop's strip of pavement is kept clear for it: lamp posts and trees standing on it move along the
/// kerb to the end of the bay.
/// </summary>
public static class BoardingQueue
{
    /// <summary>Metres between two passengers in the line, and from the kerb's face to the line.</summary>
    public const float Spacing = 0.7f;
    public const float FromKerb = 0.3f;

    /// <summary>Half the bay's length along the kerb, and how deep from the kerb its strip of pavement is kept clear.</summary>
    public const float BayHalf = 7f;
    public const float ClearDepth = 1.2f;

    /// <summary>How deep the town's pavements are, from the kerb's face.</summary>
    private const float PavementDepth = 2.5f;

    /// <summary>
    /// The passengers under <paramref name="waiting"/> (in the stop's frame: +Z along the lane, the kerb's face
    /// <paramref name="kerb"/> metres to +X), lined up behind the door of a vehicle parked at the stop's origin.
    /// </summary>
    public static void Lay(Scene s, SceneObject stop, SceneObject waiting, float kerb, VehicleSettings vehicle, int count, int look)
    {
        var doorZ = VehicleModels.DoorZ(vehicle);
        var doorWorld = stop.Placement.TransformPoint(new Vector3(vehicle.WidthM / 2, 0, doorZ)) with { Y = TownKit.PavementTop };
        var walks = new PassengerWalk[count];
        for (var i = 0; i < count; i++)
        {
            var rank = count - 1 - i;
            var local = new Vector3(kerb + FromKerb, TownKit.PavementTop, doorZ - 0.5f - rank * Spacing);
            var person = Figures.Passenger(s, $"Passenger {i + 1}", waiting, local, -90, look + i);
            walks[i] = person.Add<PassengerWalk>();
            walks[i].Door = doorWorld;
        }
        for (var i = 0; i + 1 < count; i++)
            walks[i].Ahead = walks[i + 1];
        ClearStrip(s, stop, kerb);
    }

    private static void ClearStrip(Scene s, SceneObject stop, float kerb)
    {
        var hedges = new List<ModelPart>();
        foreach (var o in s.Walk())
        {
            if (o.Name == "Hedge" && o.Parent?.Name.StartsWith("Hedge") == true && o.Get<ModelPart>() is { } hedge)
                hedges.Add(hedge);
            if (o.Name is not ("LampPost" or "Tree"))
                continue;
            var at = stop.Placement.InverseTransformPoint(o.Placement.Position);
            if (at.X < kerb || at.X > kerb + ClearDepth || MathF.Abs(at.Z) >= BayHalf)
                continue;
            o.Placement.Position = stop.Placement.TransformPoint(at with { Z = at.Z < 0 ? -BayHalf - 0.2f : BayHalf + 0.2f });
        }
        // On the town's edge the hedge fills most of the pavement: it opens where the stop stands.
        var a = stop.Placement.TransformPoint(new Vector3(kerb, 0, -BayHalf));
        var b = stop.Placement.TransformPoint(new Vector3(kerb + PavementDepth, 0, BayHalf));
        var (min, max) = (Vector3.Min(a, b), Vector3.Max(a, b));
        foreach (var hedge in hedges)
            OpenHedge(hedge, min, max);
    }

    // Cuts the stretch between min and max (world, along the hedge's length) out of a hedge that runs along X or Z.
    private static void OpenHedge(ModelPart hedge, Vector3 min, Vector3 max)
    {
        var o = hedge.Object;
        var centre = o.Placement.Position;
        var half = hedge.Size / 2;
        if (centre.X + half.X <= min.X || centre.X - half.X >= max.X || centre.Z + half.Z <= min.Z || centre.Z - half.Z >= max.Z)
            return;
        var alongX = hedge.Size.X >= hedge.Size.Z;
        var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var (from, to) = alongX ? (centre.X - half.X, centre.X + half.X) : (centre.Z - half.Z, centre.Z + half.Z);
        var (cutFrom, cutTo) = alongX ? (min.X, max.X) : (min.Z, max.Z);
        SetSpan(hedge, axis, from, MathF.Max(from, cutFrom));
        if (cutTo < to)
        {
            var rest = Parts.Box(o.Parent!, "Hedge", o.Placement.LocalPosition, hedge.Size, hedge.Color, hedge.Static, hedge.Pattern);
            rest.Faces = hedge.Faces;
            SetSpan(rest, axis, cutTo, to);
        }
    }

    // Stretches a part along one world axis between two coordinates, keeping the rest of its placement.
    private static void SetSpan(ModelPart part, Vector3 axis, float from, float to)
    {
        var p = part.Object.Placement;
        var length = MathF.Max(0.01f, to - from);
        var mid = (from + to) / 2;
        p.Position = axis.X > 0 ? p.Position with { X = mid } : p.Position with { Z = mid };
        part.Size = axis.X > 0 ? part.Size with { X = length } : part.Size with { Z = length };
        part.Enabled = to - from > 0.05f;
    }
}
