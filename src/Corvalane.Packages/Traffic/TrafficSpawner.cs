using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Packages.Traffic;

/// <summary>
/// Puts the town's traffic on the road where the player cannot see it arrive. The cars start switched off; a
/// moment after the scene starts (once the player's vehicle stands on its spawn point) each car is placed on the
/// first point of its loop, going round from where it was built, that lies out of the player's view (away, behind
/// or hidden by a house), and is
/// switched on there, clear of the cars already placed. A car whose whole loop is in view waits, off, until a point
/// of it is not.
/// </summary>
public sealed class TrafficSpawner : Component
{
    private readonly List<TrafficCar> waiting = [];
    private readonly List<TrafficCar> placed = [];

    /// <summary>How far a car is placed from every car already on the road, so none starts on top of another.</summary>
    public float ClearM { get; set; } = 10f;

    /// <summary>The tag of the player's vehicle, whose view the cars keep out of.</summary>
    public string ViewerTag { get; set; } = "Player";

    /// <summary>Game seconds after the start before the first car is placed.</summary>
    public float Delay { get; set; } = 0.25f;

    /// <summary>Anything closer than this to the player counts as in view, whichever way it looks.</summary>
    public float NearM { get; set; } = 30f;

    /// <summary>How far the player sees along the streets before the fog closes in.</summary>
    public float FarM { get; set; } = 260f;

    /// <summary>Half the angle of the player's view about the vehicle's heading, with room for a turning camera.</summary>
    public float HalfAngleDeg { get; set; } = 75f;

    /// <summary>Spacing of the points tried along each side of a loop.</summary>
    public float StepM { get; set; } = 8f;

    private float waited;
    private SceneObject? viewer;

    /// <summary>Hands a (switched off) car to the spawner to be placed.</summary>
    public void Add(TrafficCar car) => waiting.Add(car);

    public int Waiting => waiting.Count;

    protected override void OnFrame()
    {
        if (waiting.Count == 0)
            return;
        waited += Time.DeltaTime;
        if (waited < Delay)
            return;
        // The viewer is looked up again only when the one found last is switched off (another vehicle chosen).
        if (viewer is not { ActiveInHierarchy: true } || viewer.Tag != ViewerTag)
            viewer = Scene.FindWithTag(ViewerTag);
        if (viewer is null)
            return;
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (TryPlace(waiting[i], viewer))
                waiting.RemoveAt(i);
        }
    }

    /// <summary>Height of the player's eye above the vehicle's base, for looking past houses.</summary>
    public float EyeHeightM { get; set; } = 2.5f;

    /// <summary>
    /// True when a point of the ground lies in what the viewer can see: close by, or ahead within the view's angle
    /// and range with nothing big (a house, a hedge) in between. Thin things such as posts and trees hide nothing.
    /// </summary>
    public bool InView(SceneObject viewer, Vector3 point)
    {
        var from = viewer.Placement.Position;
        var d = point - from;
        var flat = new Vector2(d.X, d.Z);
        var distance = flat.Length();
        if (distance < NearM)
            return true;
        if (distance > FarM)
            return false;
        var heading = viewer.Placement.Heading * Angles.DegToRad;
        var forward = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
        if (Vector2.Dot(flat / distance, forward) < MathF.Cos(HalfAngleDeg * Angles.DegToRad))
            return false;
        var eye = from + new Vector3(0, EyeHeightM, 0);
        var hidden = Runtime.Physics.CastSolid(eye, new Vector3(d.X, 0, d.Z), distance, viewer.Get<RigidBody>(), minHalfExtent: 1.5f);
        // A car needs a few metres of cover in front of it to stay out of sight.
        return hidden is not { } h || h > distance - 3f;
    }

    private bool NearPlaced(Vector3 at)
    {
        for (var i = 0; i < placed.Count; i++)
        {
            if (Vector3.Distance(placed[i].Object.Placement.Position, at) < ClearM)
                return true;
        }
        return false;
    }

    private bool TryPlace(TrafficCar car, SceneObject viewer)
    {
        var route = car.Route;
        if (route.Count < 2)
            return false;
        var start = (car.NextPoint + route.Count - 1) % route.Count;
        for (var n = 0; n < route.Count; n++)
        {
            var a = route[(start + n) % route.Count];
            var b = route[(start + n + 1) % route.Count];
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / StepM));
            // Short of the corner, so the car does not start inside a turn.
            for (var k = 0; k < steps; k++)
            {
                var at = Vector3.Lerp(a, b, k / (float)steps);
                if (InView(viewer, at) || NearPlaced(at))
                    continue;
                var p = car.Object.Placement;
                p.Position = at;
                p.Rotation = Angles.Yaw(MathF.Atan2(b.X - a.X, b.Z - a.Z) * Angles.RadToDeg);
                car.NextPoint = (start + n + 1) % route.Count;
                car.Object.Activate();
                placed.Add(car);
                return true;
            }
        }
        return false;
    }
}
