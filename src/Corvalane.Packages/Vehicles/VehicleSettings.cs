using System.Numerics;

namespace Corvalane.Packages.Vehicles;

/// <summary>
/// The handling of one vehicle, as the designer tunes it (content/vehicles.json). Speeds in km/h at the edges,
/// everything else in metres, seconds and degrees. The defaults are the player's yellow bus.
/// </summary>
public sealed record VehicleSettings
{
    public static readonly VehicleSettings Default = new();

    /// <summary>Mass, for pushing and being pushed by other bodies.</summary>
    public float MassKg { get; init; } = 11000f;

    public float TopSpeedKmh { get; init; } = 80f;
    public float ReverseSpeedKmh { get; init; } = 15f;

    /// <summary>Acceleration from rest at full throttle; it falls away towards the top speed.</summary>
    public float AccelerationMs2 { get; init; } = 1.75f;

    public float BrakeDecelMs2 { get; init; } = 6.5f;

    /// <summary>Rolling resistance and engine braking with no pedal pressed.</summary>
    public float CoastDecelMs2 { get; init; } = 0.45f;

    public float HandbrakeDecelMs2 { get; init; } = 4f;

    /// <summary>Distance between the axles: with the steer angle it gives the turning circle.</summary>
    public float WheelbaseM { get; init; } = 6.2f;

    /// <summary>Front-wheel lock at walking pace.</summary>
    public float MaxSteerDeg { get; init; } = 34f;

    /// <summary>Front-wheel lock at top speed; the lock falls linearly from the maximum to this.</summary>
    public float TopSpeedSteerDeg { get; init; } = 5f;

    /// <summary>How fast the wheels follow the driver, in full locks per second.</summary>
    public float SteerRate { get; init; } = 2.2f;

    /// <summary>The sideways acceleration the tyres can hold before the vehicle slides.</summary>
    public float GripMs2 { get; init; } = 5.5f;

    /// <summary>Share of the grip left while the handbrake is pulled (the rear steps out).</summary>
    public float HandbrakeGrip { get; init; } = 0.3f;

    /// <summary>Gears of the engine hum (the pitch climbs through each and drops at a change).</summary>
    public int Gears { get; init; } = 4;

    public float LengthM { get; init; } = 11f;
    public float WidthM { get; init; } = 2.5f;
    public float HeightM { get; init; } = 3f;

    /// <summary>The driver's eye, relative to the vehicle's ground centre (+Z forward).</summary>
    public Vector3 SeatPosition { get; init; } = new(-0.6f, 2.2f, 4.6f);

    public float ChaseDistanceM { get; init; } = 15f;
    public float ChaseHeightM { get; init; } = 6f;

    public float TopSpeed => TopSpeedKmh / 3.6f;
    public float ReverseSpeed => ReverseSpeedKmh / 3.6f;

    /// <summary>Front-wheel lock in degrees at a speed (m/s, either direction).</summary>
    public float SteerLockAt(float speed)
    {
        var t = Math.Clamp(MathF.Abs(speed) / TopSpeed, 0f, 1f);
        return MaxSteerDeg + (TopSpeedSteerDeg - MaxSteerDeg) * t;
    }

    /// <summary>What is wrong with these numbers, one problem a line; empty when they make a drivable vehicle.</summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        SettingsProblems.Positive(p, nameof(MassKg), MassKg);
        SettingsProblems.Positive(p, nameof(TopSpeedKmh), TopSpeedKmh);
        SettingsProblems.Positive(p, nameof(ReverseSpeedKmh), ReverseSpeedKmh);
        SettingsProblems.Positive(p, nameof(AccelerationMs2), AccelerationMs2);
        SettingsProblems.Positive(p, nameof(BrakeDecelMs2), BrakeDecelMs2);
        SettingsProblems.Positive(p, nameof(HandbrakeDecelMs2), HandbrakeDecelMs2);
        SettingsProblems.Positive(p, nameof(WheelbaseM), WheelbaseM);
        SettingsProblems.Positive(p, nameof(SteerRate), SteerRate);
        SettingsProblems.Positive(p, nameof(GripMs2), GripMs2);
        SettingsProblems.Positive(p, nameof(LengthM), LengthM);
        SettingsProblems.Positive(p, nameof(WidthM), WidthM);
        SettingsProblems.Positive(p, nameof(HeightM), HeightM);
        SettingsProblems.Positive(p, nameof(ChaseDistanceM), ChaseDistanceM);
        SettingsProblems.Positive(p, nameof(ChaseHeightM), ChaseHeightM);
        if (MathF.Abs(SeatPosition.X) >= WidthM / 2 || SeatPosition.Y <= 0 || SeatPosition.Y >= HeightM ||
            MathF.Abs(SeatPosition.Z) >= LengthM / 2)
            p.Add($"{nameof(SeatPosition)} must lie inside the vehicle (is {SeatPosition.X}, {SeatPosition.Y}, {SeatPosition.Z})");
        if (CoastDecelMs2 < 0)
            p.Add($"{nameof(CoastDecelMs2)} must not be negative (is {CoastDecelMs2})");
        if (MaxSteerDeg is <= 0 or >= 60)
            p.Add($"{nameof(MaxSteerDeg)} must lie between 0 and 60 degrees (is {MaxSteerDeg})");
        if (TopSpeedSteerDeg <= 0 || TopSpeedSteerDeg > MaxSteerDeg)
            p.Add($"{nameof(TopSpeedSteerDeg)} must lie between 0 and {nameof(MaxSteerDeg)} (is {TopSpeedSteerDeg})");
        if (HandbrakeGrip is < 0 or > 1)
            p.Add($"{nameof(HandbrakeGrip)} must lie between 0 and 1 (is {HandbrakeGrip})");
        if (Gears is < 1 or > 8)
            p.Add($"{nameof(Gears)} must lie between 1 and 8 (is {Gears})");
        if (WheelbaseM >= LengthM && LengthM > 0)
            p.Add($"{nameof(WheelbaseM)} must be shorter than {nameof(LengthM)} ({WheelbaseM} >= {LengthM})");
        return p;
    }
}
