using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;

namespace Corvalane.Packages.Vehicles;

/// <summary>
/// The vehicle package's controller on each drivable vehicle: reads the driver (keys, axes, on-screen
/// controls), and drives the object's <see cref="RigidBody"/> with arcade handling. The physics step moves the
/// body and stops it at walls; the controller picks up whatever velocity the step left and carries on from it.
/// Steering follows a bicycle model whose wheel lock falls with speed, capped by the tyres' grip; what the grip
/// cannot hold becomes a slide. A kinematic body is left alone: physics no longer moves it, nor does this.
/// </summary>
public sealed class VehicleController : Component
{
    private const float Gravity = 9.81f;
    private const float AtRest = 0.3f;
    private const float GentleBrakeMs2 = 1.5f;
    private RigidBody? body;
    private VehicleSettings settings = VehicleSettings.Default;
    private float fallSpeed;
    // How long the last push of a kerb still counts: a vehicle pressed against it bounces off and touches again.
    private const float WallMemorySeconds = 0.6f;
    private float wallLeft;
    private Vector2 wallNormal;

    /// <summary>False: the vehicle ignores the driver, coasts and brakes gently to rest.</summary>
    public bool ControlEnabled { get; set; } = true;

    public VehicleSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            if (body is not null)
                body.Mass = value.MassKg;
        }
    }

    /// <summary>The on-screen controls that drive this vehicle (keys and axes work without them).</summary>
    public DrivingControls? Controls { get; set; }

    /// <summary>The engine hum: its pitch and volume follow <see cref="Rpm"/> and <see cref="Throttle"/>.</summary>
    public SoundSource? EngineSound { get; set; }

    /// <summary>Height of the road under the vehicle; a lifted vehicle falls back onto it.</summary>
    public float GroundHeight { get; set; }

    // ---- read-outs for the game, the HUD and the sound ----

    /// <summary>Speed along the vehicle's heading in m/s; negative while reversing.</summary>
    public float Speed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Sideways speed in m/s: non-zero while the vehicle slides.</summary>
    public float SlideSpeed { get; private set; }

    public bool Sliding => MathF.Abs(SlideSpeed) > 1f;

    /// <summary>The driver's pedals as applied this frame, 0 to 1 (0 while control is off).</summary>
    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    /// <summary>The steering as applied this frame (smoothed): -1 full left to 1 full right.</summary>
    public float Steer { get; private set; }

    /// <summary>Front-wheel angle in degrees (positive to the right).</summary>
    public float SteerAngle { get; private set; }

    public bool Handbrake { get; private set; }
    public bool Reversing => Speed < -AtRest;

    /// <summary>Engine revs, 0 (idle) to 1 (the top of a gear), for the engine hum.</summary>
    public float Rpm { get; private set; }

    public RigidBody? Body => body;

    protected override void OnCreate() => body = DrivenBody.Find(this, Settings.MassKg);

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (body is null || dt <= 0)
            return;
        if (body.IsKinematic)
        {
            Freeze();
            return;
        }
        ReadDriver(dt);
        Drive(dt);
        SettleOnGround(dt);
        UpdateEngine(dt);
    }

    /// <summary>Stops the vehicle where it is (speed, slide and steering to zero).</summary>
    public void Stop()
    {
        Speed = 0;
        SlideSpeed = 0;
        Steer = 0;
        SteerAngle = 0;
        if (body is not null && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.YawRate = 0;
        }
    }

    // ---- the driver ----

    private void ReadDriver(float dt)
    {
        float throttle = 0, brake = 0, steer = 0;
        var handbrake = false;
        if (ControlEnabled)
        {
            var input = Input;
            var vertical = input.GetAxis("Vertical");
            throttle = Max(Down(input, Key.Accelerate), input.GetAxis("Throttle"), vertical);
            brake = Max(Down(input, Key.Brake), input.GetAxis("Brake"), -vertical);
            steer = Down(input, Key.SteerRight) - Down(input, Key.SteerLeft) + input.GetAxis("Horizontal");
            handbrake = input.IsDown(Key.Handbrake);
            if (Controls is { } c && c.IsAlive && c.Object.ActiveInHierarchy)
            {
                throttle = MathF.Max(throttle, c.Throttle);
                brake = MathF.Max(brake, c.Brake);
                steer += c.Steer;
            }
        }
        Throttle = Math.Clamp(throttle, 0f, 1f);
        Brake = Math.Clamp(brake, 0f, 1f);
        Handbrake = handbrake;
        var target = Math.Clamp(steer, -1f, 1f);
        // The wheel comes back to the centre faster than it goes out.
        var rate = Settings.SteerRate * (MathF.Abs(target) < MathF.Abs(Steer) || target * Steer < 0 ? 1.6f : 1f);
        Steer = MoveTowards(Steer, target, rate * dt);
    }

    private static float Down(Input input, Key key) => input.IsDown(key) ? 1f : 0f;

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    // ---- handling ----

    private void Drive(float dt)
    {
        var s = Settings;
        var p = Placement;
        var heading = p.Heading * Angles.DegToRad;
        var forward = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
        var right = new Vector2(forward.Y, -forward.X);
        var v = new Vector2(body!.Velocity.X, body.Velocity.Z);
        var speed = Vector2.Dot(v, forward);
        var slide = Vector2.Dot(v, right);

        speed = Longitudinal(speed, dt);
        var grip = s.GripMs2 * (Handbrake ? s.HandbrakeGrip : 1f);
        slide = MoveTowards(slide, 0, grip * dt);

        SteerAngle = Steer * s.SteerLockAt(speed);
        var yawRate = speed / s.WheelbaseM * MathF.Tan(SteerAngle * Angles.DegToRad);
        // The tyres hold a turn up to their grip; past it the vehicle turns no tighter and slides instead.
        var cap = s.GripMs2 * 1.15f / MathF.Max(MathF.Abs(speed), 1f);
        if (Handbrake)
        {
            yawRate *= 1.5f;
            cap *= 1.6f;
        }
        yawRate = Math.Clamp(yawRate, -cap, cap);
        yawRate += SlideOff(forward, dt) * Angles.DegToRad;

        Speed = speed;
        SlideSpeed = slide;
        var world = forward * speed + right * slide;
        body.Velocity = new Vector3(world.X, 0, world.Y);
        body.YawRate = yawRate * Angles.RadToDeg;
    }

    /// <summary>
    /// Turn rate (degrees a second) that takes a vehicle pushed against a kerb round to run along it: the
    /// pedal pressed towards the wall turns the nose away from it, to the side it already points to (to the
    /// steering's side when it meets the wall square on). Nothing when the vehicle is free or the pedal is off.
    /// </summary>
    private float SlideOff(Vector2 forward, float dt)
    {
        if (body!.Blocked && body.LastPushTop - Placement.Position.Y <= Settings.SlideOffMaxHeightM)
        {
            wallLeft = WallMemorySeconds;
            wallNormal = body.LastPushNormal;
        }
        else
        {
            wallLeft = MathF.Max(0, wallLeft - dt);
        }
        var pedal = MathF.Max(Throttle, Brake);
        if (wallLeft <= 0 || pedal <= 0 || dt <= 0)
            return 0;
        var n = wallNormal;
        // Driving backwards the tail leads: it is the tail that must come round.
        var lead = Reversing || (Brake > Throttle && Speed <= AtRest) ? -forward : forward;
        var into = -Vector2.Dot(lead, n);
        if (into < 0.05f)
            return 0;
        // The side of the wall the leading end points to: +1 turns right (towards +X from +Z).
        var across = lead.X * n.Y - lead.Y * n.X;
        var side = MathF.Abs(across) > 0.02f ? -MathF.Sign(across) : (Steer < 0 ? -1f : 1f);
        return side * Settings.SlideOffTurnDeg * pedal * MathF.Min(1f, into * 2f);
    }

    /// <summary>Speed along the heading after this frame's pedals: drive, brake, reverse from rest, coast.</summary>
    private float Longitudinal(float speed, float dt)
    {
        var s = Settings;
        if (!ControlEnabled)
            return MoveTowards(speed, 0, (s.CoastDecelMs2 + GentleBrakeMs2) * dt);
        if (Handbrake)
            return MoveTowards(speed, 0, s.HandbrakeDecelMs2 * dt);

        var movingBack = speed < -AtRest || (speed <= AtRest && Brake > Throttle);
        var push = movingBack ? Brake : Throttle;
        var hold = movingBack ? Throttle : Brake;
        var top = movingBack ? s.ReverseSpeed : s.TopSpeed;
        var dir = movingBack ? -1f : 1f;
        var along = speed * dir;

        if (hold > 0 && along > 0)
        {
            // The other pedal brakes; at rest it stops, it does not drive the other way this frame.
            return dir * MathF.Max(0, along - hold * s.BrakeDecelMs2 * dt);
        }
        var r = Math.Clamp(along / top, 0f, 1f);
        var drive = push * s.AccelerationMs2 * (movingBack ? 0.7f : 1f) * (1f - r * r);
        var coast = (1f - push) * s.CoastDecelMs2;
        along += (drive - coast) * dt;
        if (along > top)
            along = MoveTowards(along, top, 2f * s.CoastDecelMs2 * dt);
        if (push <= 0 && along < 0)
            along = 0;
        return dir * along;
    }

    private void SettleOnGround(float dt)
    {
        var p = Placement;
        if (p.Up.Y < 0.9999f)
            p.Rotation = Angles.Yaw(p.Heading);
        var pos = p.Position;
        if (pos.Y <= GroundHeight + 0.001f)
        {
            fallSpeed = 0;
            if (pos.Y < GroundHeight - 0.001f)
                p.Position = pos with { Y = GroundHeight };
            return;
        }
        fallSpeed += Gravity * dt;
        p.Position = pos with { Y = MathF.Max(GroundHeight, pos.Y - fallSpeed * dt) };
    }

    private void UpdateEngine(float dt)
    {
        var s = Settings;
        float target;
        var ratio = MathF.Abs(Speed) / s.TopSpeed;
        if (ratio < 0.02f)
        {
            target = 0.1f + 0.35f * MathF.Max(Throttle, Brake);
        }
        else
        {
            var gear = MathF.Min(ratio * s.Gears, s.Gears - 0.001f);
            var withinGear = gear - MathF.Floor(gear);
            target = 0.25f + 0.75f * withinGear * (0.6f + 0.4f * MathF.Max(Throttle, Brake));
        }
        Rpm = MoveTowards(Rpm, Math.Clamp(target, 0f, 1f), 2.5f * dt);
        if (EngineSound is { } hum)
        {
            hum.Pitch = 0.7f + 0.8f * Rpm;
            hum.Volume = 0.3f + 0.35f * Throttle;
        }
    }

    private void Freeze()
    {
        Speed = 0;
        SlideSpeed = 0;
        Throttle = 0;
        Brake = 0;
        fallSpeed = 0;
    }

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
}
