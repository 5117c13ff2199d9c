using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Ui;
using Corvalane.Game.Driving;
using Corvalane.Game.Level;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Autopilot;

/// <summary>
/// Drives the player's vehicle along the level's route the way a player would: only through the driver's
/// input axes (throttle, brake, steering), and only while the vehicle takes the driver's input. It follows
/// the road from the spawn through the route's corners, slows for turns, waits behind traffic, pulls into the
/// bus stop's volume once and waits there until the vehicle is handed back, then drives on to the end of the
/// route and stops there. <see cref="Step"/> runs once a frame after the input is sampled and before the
/// update; engaging it on one scene ends with that scene.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Cruising speed on the straight, m/s.</summary>
    public const float Cruise = 11f;

    /// <summary>Speed through a corner and into the stop, m/s.</summary>
    public const float Cornering = 3.2f;
    public const float StopApproach = 3.5f;

    private const float Lookahead = 12f;
        private const float StopSlowing = 30f;
    private const float EndStopping = 6f;
    private const float GapAhead = 8f;
    private const float LaneHalfWidth = 2.2f;

    private readonly Runtime runtime;
    private Scene? scene;
    private RouteRoad? road;
    private SceneObject? drivenCar;
    private VehicleController? driven;
    private Vector2[] line = [];
    private SceneObject? stopVolume;
    private bool stopMade;
    private bool stopLooked;

    private Autopilot(Runtime runtime) => this.runtime = runtime;

    /// <summary>The autopilot of a runtime (one each).</summary>
    public static Autopilot Of(Runtime runtime) => runtime.Global<Holder>().Get(runtime);

    /// <summary>True while it drives (engaged on the scene that is loaded now).</summary>
    public bool Engaged => scene is not null && ReferenceEquals(scene, runtime.Scene) && !scene.Unloaded;

    /// <summary>What the autopilot last asked of the pedals and the wheel (for tests and the HUD).</summary>
    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public float Steer { get; private set; }

    /// <summary>True once the vehicle has driven into the stop's volume.</summary>
    public bool StopMade => stopMade;

    /// <summary>
    /// Takes the wheel in the loaded scene; null when it can, else the reason it cannot (no level route, no
    /// vehicle of the player's).
    /// </summary>
    public string? Engage()
    {
        var loaded = runtime.Scene;
        if (loaded is null || GamePlay.Instance.Of(runtime) is null)
            return $"there is no level in scene '{loaded?.Name}' to drive";
        scene = loaded;
        road = null;
        stopVolume = null;
        stopLooked = false;
        stopMade = false;
        return null;
    }

    /// <summary>Lets go of every input and stops driving.</summary>
    public void Release()
    {
        if (scene is not null)
            LetGo();
        scene = null;
    }

    /// <summary>One frame of driving; does nothing when not engaged (a scene load has ended it).</summary>
    public void Step()
    {
        if (scene is null)
            return;
        if (!Engaged)
        {
            Release();
            return;
        }
        var game = GamePlay.Instance.Of(runtime);
        // A first run opens on the "How to drive" panel with the game frozen: the autopilot reads it and
        // takes its Start, as a player would, before it can drive at all.
        if (game?.Tutorial is { ActiveInHierarchy: true } tutorial)
        {
            tutorial.FindDescendant("TapToStart")?.Get<Button>()?.Click();
            LetGo();
            return;
        }
        var car = game is null ? null : Fleet.Driven(game);
        if (car != drivenCar)
            (drivenCar, driven) = (car, car?.Get<VehicleController>());
        var vehicle = driven;
        if (vehicle is null || !vehicle.ControlEnabled || vehicle.Body is { IsKinematic: true })
        {
            // Taken over next to the stop: that was the stop, whatever its volume does afterwards.
            if (vehicle is not null && stopVolume is not null &&
                Vector3.Distance(vehicle.Placement.Position, stopVolume.Placement.Position) < 25f)
                stopMade = true;
            LetGo();
            return;
        }
        if (road is null || !road.IsAlive)
        {
            road = FindRoad();
            line = road is null ? [] : DrivingLine(road.Road);
        }
        if (line.Length < 2)
        {
            LetGo();
            return;
        }
        Drive(vehicle, line);
    }

    private void Drive(VehicleController vehicle, Vector2[] path)
    {
        var p = vehicle.Placement;
        var at = new Vector2(p.Position.X, p.Position.Z);
        var along = RouteTable.Along(path, at, out _);
        var length = RouteTable.RoadLength(path);
        var target = PointAt(path, MathF.Min(along + Lookahead + MathF.Max(0, vehicle.Speed) * 0.3f, length));
        var speed = CornerSpeed(path, along);

        // The stop: once it is in reach ahead, aim into its volume slowly; the stop itself takes the bus over.
        if (!stopLooked)
        {
            stopLooked = true;
            stopVolume = FindStopVolume();
        }
        if (!stopMade && stopVolume is { ActiveInHierarchy: true } stop)
        {
            var box = stop.Get<Collider>()!.GroundBox;
            if (box.Contains(p.Position with { Y = (box.MinY + box.MaxY) / 2 }))
            {
                stopMade = true;
            }
            else
            {
                var stopAt = RouteTable.Along(path, box.Center, out _);
                var ahead = stopAt - along;
                if (ahead is > -8f and < StopSlowing)
                {
                    speed = MathF.Min(speed, StopApproach + MathF.Max(0, ahead) * 0.25f);
                    if (ahead < Lookahead + 4f)
                        target = box.Center;
                }
            }
        }

        // The end: come to a stop on the end point.
        var left = length - along;
        if (left < EndStopping)
            speed = 0;
        else if (left < 30f)
            speed = MathF.Min(speed, 2f + left * 0.3f);

        switch (TrafficAhead(vehicle))
        {
            case Ahead.Following:
                speed = 0;
                break;
            case Ahead.Oncoming:
                // Swung out for a right turn and met by a car in that lane, which waits for the bus: the bus gives
                // the lane back, taking the corner from its own lane; waiting would hold both for good.
                if (road is not null && OffOwnLane(road.Road, at))
                {
                    target = PointAt(road.Road, MathF.Min(RouteTable.Along(road.Road, at, out _) + Lookahead, length));
                    speed = MathF.Min(speed, Cornering);
                }
                else
                {
                    speed = 0;
                }
                break;
            default:
                break;
        }

        SteerTowards(vehicle, target);
        Pedals(vehicle.Speed, speed);
    }

    // Slower as a corner comes near: each corner ahead has its speed (the sharper, the slower), and the bus
    // brakes gently enough to be down to it on arrival.
    private static float CornerSpeed(Vector2[] path, float along)
    {
        var speed = Cruise;
        var start = 0f;
        for (var i = 1; i < path.Length - 1; i++)
        {
            start += Vector2.Distance(path[i - 1], path[i]);
            var ahead = start - along;
            if (ahead < -6f)
                continue;
            if (ahead > 60f)
                break;
            var a = path[i] - path[i - 1];
            var b = path[i + 1] - path[i];
            var bend = MathF.Abs(Angles.Delta(MathF.Atan2(a.X, a.Y) * Angles.RadToDeg, MathF.Atan2(b.X, b.Y) * Angles.RadToDeg));
            var at = bend < 12f ? Cruise : MathF.Max(Cornering, Cruise - (bend - 12f) * 0.2f);
            var reach = MathF.Sqrt(at * at + 2f * ComfortBrake * MathF.Max(0, ahead - 4f));
            speed = MathF.Min(speed, reach);
        }
        return speed;
    }

    private const float ComfortBrake = 1.8f;

    private void SteerTowards(VehicleController vehicle, Vector2 target)
    {
        var local = vehicle.Placement.InverseTransformPoint(new Vector3(target.X, vehicle.Placement.Position.Y, target.Y));
        var angle = MathF.Atan2(local.X, MathF.Max(local.Z, 0.5f)) * Angles.RadToDeg;
        Steer = Math.Clamp(angle / 25f, -1f, 1f);
        runtime.Input.SetAxis("Horizontal", Steer);
    }

    private void Pedals(float speed, float wanted)
    {
        var gap = wanted - speed;
        if (wanted <= 0.01f)
        {
            Throttle = 0;
            Brake = speed > 0.2f ? 1f : 0.6f;
        }
        else if (gap > 0)
        {
            Throttle = Math.Clamp(gap * 0.6f + 0.25f, 0f, 1f);
            Brake = 0;
        }
        else
        {
            Throttle = 0;
            Brake = gap < -1f ? Math.Clamp(-gap * 0.3f, 0f, 1f) : 0f;
        }
        runtime.Input.SetAxis("Throttle", Throttle);
        runtime.Input.SetAxis("Brake", Brake);
        runtime.Input.SetAxis("Vertical", 0);
    }

    private enum Ahead { Clear, Following, Oncoming }

    // More than a metre off the road's own lane, as when swung out before a right turn.
    private static bool OffOwnLane(Vector2[] road, Vector2 at)
    {
        RouteTable.Along(road, at, out var off);
        return off > 1f;
    }

    // Another body in the lane ahead, closer than the gap the speed asks for: one going the same way, or one
    // coming the other way.
    private Ahead TrafficAhead(VehicleController vehicle)
    {
        var p = vehicle.Placement;
        var own = vehicle.Body;
        var reach = GapAhead + MathF.Max(0, vehicle.Speed) * 1.2f;
        var bodies = runtime.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Held bodies are no traffic: the driver's frozen ragdoll in the seat, the figures' sensing bodies.
            if (b == own || b.IsKinematic || !b.IsAlive || !b.Object.ActiveInHierarchy)
                continue;
            var local = p.InverseTransformPoint(b.Object.Placement.Position);
            if (local.Z > 2f && local.Z < reach + 6f && MathF.Abs(local.X) < LaneHalfWidth)
                return Vector3.Dot(b.Object.Placement.Forward, p.Forward) < -0.5f ? Ahead.Oncoming : Ahead.Following;
        }
        return Ahead.Clear;
    }

    private void LetGo()
    {
        Throttle = Brake = Steer = 0;
        var input = runtime.Input;
        input.SetAxis("Horizontal", 0);
        input.SetAxis("Vertical", 0);
        input.SetAxis("Throttle", 0);
        input.SetAxis("Brake", 0);
    }

    private RouteRoad? FindRoad() => WaypointController.Instance.Of(runtime)?.Object.Get<RouteRoad>();

    // The stop's volume: the object tagged "RandomCutScene" under the active stop tagged "BusStop".
    private SceneObject? FindStopVolume()
    {
        var stop = runtime.Scene!.FindWithTag("BusStop");
        if (stop is null)
            return null;
        return FindTagged(stop, "RandomCutScene");
    }

    private static SceneObject? FindTagged(SceneObject root, string tag)
    {
        if (root.Tag == tag && root.Get<Collider>() is not null)
            return root;
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (FindTagged(root.Child(i), tag) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The line the bus drives along the road: the road itself, except that a bus too long to turn right from
    /// the right-hand lane swings out into the middle of the street first and comes back into its lane after
    /// the corner.
    /// </summary>
    public static Vector2[] DrivingLine(Vector2[] road)
    {
        var points = new List<Vector2>(road.Length + 8) { road[0] };
        for (var i = 1; i < road.Length - 1; i++)
        {
            var corner = road[i];
            var inDir = Vector2.Normalize(corner - road[i - 1]);
            var outDir = Vector2.Normalize(road[i + 1] - corner);
            var cross = inDir.X * outDir.Y - inDir.Y * outDir.X;
            if (cross >= -0.5f)
            {
                points.Add(corner);
                continue;
            }
            // A right turn: the street's left-hand lane lies opposite the way the road turns.
            var inLength = Vector2.Distance(road[i - 1], corner);
            if (inLength > SwingStart + 4f)
                points.Add(corner - inDir * SwingStart);
            points.Add(corner - inDir * 6f - outDir * SwingWidth);
            points.Add(corner + outDir * 2f - outDir * SwingWidth * 0.3f + inDir * SwingWidth * 0.5f);
            points.Add(corner + outDir * 12f);
        }
        points.Add(road[^1]);
        return [.. points];
    }

    private const float SwingStart = 24f;
    private const float SwingWidth = 3.5f;

    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * Angles.RadToDeg;

    private static Vector2 PointAt(Vector2[] path, float distance)
    {
        var start = 0f;
        for (var i = 1; i < path.Length; i++)
        {
            var len = Vector2.Distance(path[i - 1], path[i]);
            if (distance <= start + len && len > 0)
                return Vector2.Lerp(path[i - 1], path[i], (distance - start) / len);
            start += len;
        }
        return path[^1];
    }

    // One autopilot per runtime, kept with the runtime's other globals.
    private sealed class Holder
    {
        private Autopilot? pilot;

        public Autopilot Get(Runtime runtime) => pilot ??= new Autopilot(runtime);
    }
}
