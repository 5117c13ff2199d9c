using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Cutscenes;

/// <summary>Turning a figure towards a point on the ground, a limited number of degrees a game second.</summary>
internal static class Steering
{
    public static void TurnTowards(Placement p, Vector3 target, float degreesPerSecond, float dt)
    {
        var to = target - p.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-6f)
            return;
        var want = MathF.Atan2(to.X, to.Z) * Angles.RadToDeg;
        var delta = Angles.Delta(p.Heading, want);
        var step = degreesPerSecond * dt;
        p.Rotation = Angles.Yaw(p.Heading + Math.Clamp(delta, -step, step));
    }

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>
/// A zombie that goes after the player's bus once it comes on: it walks (or runs, with a running style) at the
/// bus, bangs on its side when it gets there, follows again when the bus pulls away, and gives up, standing,
/// once the bus is further than <see cref="GiveUpDistance"/>.
/// </summary>
public sealed class PursueBus : Component
{
    private AnimationState? state;
    private SceneObject? bus;
    private VehicleSettings size = VehicleSettings.Default;
    private bool gaveUp;

    /// <summary>How close to the bus's side it comes, metres.</summary>
    public float Reach { get; set; } = 0.9f;

    public float GiveUpDistance { get; set; } = 40f;

    /// <summary>Bangs on the bus when it gets there.</summary>
    public bool Bang { get; set; } = true;

    protected override void OnActivated()
    {
        state = Object.Animation;
        gaveUp = false;
        bus = StageAtVehicle.FindVehicle(Scene);
        size = StageAtVehicle.SettingsOf(bus);
        state?.SetBool("Walking", bus is not null);
    }

    protected override void OnFrame()
    {
        if (gaveUp || state is null || bus is not { ActiveInHierarchy: true })
            return;
        var s = size;
        var local = bus.Placement.InverseTransformPoint(Placement.Position);
        // The nearest point of the bus's outline.
        var nearest = new Vector3(Math.Clamp(local.X, -s.WidthM / 2, s.WidthM / 2), 0, Math.Clamp(local.Z, -s.LengthM / 2, s.LengthM / 2));
        var gap = Steering.FlatDistance(local, nearest);
        if (gap > GiveUpDistance)
        {
            gaveUp = true;
            state.SetBool("Walking", false);
            state.SetBool("Punching", false);
            return;
        }
        var there = gap <= Reach;
        if (state.GetBool("Walking") == there)
            state.SetBool("Walking", !there);
        if (Bang && state.GetBool("Punching") != there)
            state.SetBool("Punching", there);
        Steering.TurnTowards(Placement, bus.Placement.TransformPoint(nearest), 150f, Time.DeltaTime);
    }
}

/// <summary>
/// A figure that walks to a point by itself: on coming on it turns to the point and walks (when
/// <see cref="StartWalking"/>), keeps heading for it while it walks, and on arrival lowers its travelling
/// flags and stands. A flag raised by something else that is not walking (crawling into a grave, say) ends the
/// steering.
/// </summary>
public sealed class WalkTo : Component
{
    private static readonly string[] Travelling = ["Walking", "Stairs"];
    private AnimationState? state;

    public SceneObject? Target { get; set; }
    public float Arrive { get; set; } = 0.4f;
    public bool StartWalking { get; set; } = true;

    /// <summary>Steering stops for good once this flag is up (empty: never).</summary>
    public string StopOnFlag { get; set; } = "";

    public bool Arrived { get; private set; }

    protected override void OnActivated()
    {
        state = Object.Animation;
        Arrived = false;
        if (!StartWalking || Target is null || state is null)
            return;
        Placement.Rotation = Angles.Yaw(Heading(Placement.Position, Target.Placement.Position, Placement.Heading));
        state.SetBool("Walking", true);
    }

    protected override void OnFrame()
    {
        if (Arrived || Target is null || state is null || !state.GetBool("Walking"))
            return;
        if (StopOnFlag.Length > 0 && state.GetBool(StopOnFlag))
            return;
        var target = Target.Placement.Position;
        if (Steering.FlatDistance(Placement.Position, target) <= Arrive)
        {
            Arrived = true;
            foreach (var flag in Travelling)
            {
                if (state.Has(flag))
                    state.SetBool(flag, false);
            }
            return;
        }
        Steering.TurnTowards(Placement, target, 200f, Time.DeltaTime);
    }

    private static float Heading(Vector3 from, Vector3 to, float fallback)
    {
        var d = to - from;
        return d.X * d.X + d.Z * d.Z < 1e-6f ? fallback : MathF.Atan2(d.X, d.Z) * Angles.RadToDeg;
    }
}

/// <summary>The running style of the zombies that chase the bus from behind.</summary>
public static class ZombieStyles
{
    public static readonly FigureStyle Running = FigureStyle.Shambling with { WalkSpeed = 2.6f, StepRate = 2.6f, Stoop = 24f, DragFoot = 0.4f };

    /// <summary>An eager attacker: faster than a shamble.</summary>
    public static readonly FigureStyle Lurching = FigureStyle.Shambling with { WalkSpeed = 1.25f, StepRate = 1.8f };
}
