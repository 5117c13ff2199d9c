using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Packages.Vehicles;

/// <summary>
/// The handling of one vehicle, as the designer tunes it (content/vehicles.json). Speeds in km/h at the edges,
/// everything else in metres, seconds and degrees. The defaults are the player's yellow bus. Each number's
/// bounds stand on it; <see cref="Problems"/> adds the rules between numbers.
/// </summary>
public sealed record VehicleSettings : ISettingsCheck
{
    public static readonly VehicleSettings Default = new();

    /// <summary>Mass, for pushing and being pushed by other bodies.</summary>
    [Range(0.0, 100000.0, MinimumIsExclusive = true)]
    public float MassKg { get; init; } = 11000f;

    [Range(0.0, 200.0, MinimumIsExclusive = true)]
    public float TopSpeedKmh { get; init; } = 80f;

    [Range(0.0, 60.0, MinimumIsExclusive = true)]
    public float ReverseSpeedKmh { get; init; } = 15f;

    /// <summary>Acceleration from rest at full throttle; it falls away towards the top speed.</summary>
    [Range(0.0, 20.0, MinimumIsExclusive = true)]
    public float AccelerationMs2 { get; init; } = 1.75f;

    [Range(0.0, 30.0, MinimumIsExclusive = true)]
    public float BrakeDecelMs2 { get; init; } = 6.5f;

    /// <summary>Rolling resistance and engine braking with no pedal pressed.</summary>
    [Range(0.0, 10.0)]
    public float CoastDecelMs2 { get; init; } = 0.45f;

    [Range(0.0, 30.0, MinimumIsExclusive = true)]
    public float HandbrakeDecelMs2 { get; init; } = 4f;

    /// <summary>Distance between the axles: with the steer angle it gives the turning circle.</summary>
    [Range(0.0, 20.0, MinimumIsExclusive = true)]
    public float WheelbaseM { get; init; } = 6.2f;

    /// <summary>Front-wheel lock at walking pace.</summary>
    [Range(0.0, 60.0, MinimumIsExclusive = true, MaximumIsExclusive = true)]
    public float MaxSteerDeg { get; init; } = 34f;

    /// <summary>Front-wheel lock at top speed; the lock falls linearly from the maximum to this.</summary>
    [Range(0.0, 60.0, MinimumIsExclusive = true, MaximumIsExclusive = true)]
    public float TopSpeedSteerDeg { get; init; } = 5f;

    /// <summary>How fast the wheels follow the driver, in full locks per second.</summary>
    [Range(0.0, 10.0, MinimumIsExclusive = true)]
    public float SteerRate { get; init; } = 2.2f;

    /// <summary>The sideways acceleration the tyres can hold before the vehicle slides.</summary>
    [Range(0.0, 30.0, MinimumIsExclusive = true)]
    public float GripMs2 { get; init; } = 5.5f;

    /// <summary>Share of the grip left while the handbrake is pulled (the rear steps out).</summary>
    [Range(0.0, 1.0)]
    public float HandbrakeGrip { get; init; } = 0.3f;

    /// <summary>
    /// How fast, in degrees a second at full throttle, a vehicle driven against a kerb turns to run along it, so it
    /// slides off instead of staying pinned (0: it stays as it is).
    /// </summary>
    [Range(0.0, 180.0)]
    public float SlideOffTurnDeg { get; init; } = 70f;

    /// <summary>The tallest obstacle, above the vehicle's base, that it slides off like a kerb; taller ones stop it.</summary>
    [Range(0.0, 5.0)]
    public float SlideOffMaxHeightM { get; init; } = 1f;

    /// <summary>Gears of the engine hum (the pitch climbs through each and drops at a change).</summary>
    [Range(1, 8)]
    public int Gears { get; init; } = 4;

    [Range(0.0, 25.0, MinimumIsExclusive = true)]
    public float LengthM { get; init; } = 11f;

    [Range(0.0, 4.0, MinimumIsExclusive = true)]
    public float WidthM { get; init; } = 2.5f;

    [Range(0.0, 6.0, MinimumIsExclusive = true)]
    public float HeightM { get; init; } = 3f;

    /// <summary>The driver's eye, relative to the vehicle's ground centre (+Z forward).</summary>
    [Range(-15.0, 15.0)]
    public Vector3 SeatPosition { get; init; } = new(-0.6f, 2.2f, 4.6f);

    [Range(0.0, 60.0, MinimumIsExclusive = true)]
    public float ChaseDistanceM { get; init; } = 15f;

    [Range(0.0, 30.0, MinimumIsExclusive = true)]
    public float ChaseHeightM { get; init; } = 6f;

    public float TopSpeed => TopSpeedKmh / 3.6f;
    public float ReverseSpeed => ReverseSpeedKmh / 3.6f;

    /// <summary>Front-wheel lock in degrees at a speed (m/s, either direction).</summary>
    public float SteerLockAt(float speed)
    {
        var t = Math.Clamp(MathF.Abs(speed) / TopSpeed, 0f, 1f);
        return MaxSteerDeg + (TopSpeedSteerDeg - MaxSteerDeg) * t;
    }

    /// <summary>What is wrong between these numbers, one problem a line; empty when they make a drivable vehicle.</summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        if (MathF.Abs(SeatPosition.X) >= WidthM / 2 || SeatPosition.Y <= 0 || SeatPosition.Y >= HeightM ||
            MathF.Abs(SeatPosition.Z) >= LengthM / 2)
            p.Add($"{nameof(SeatPosition)} must lie inside the vehicle (is {SeatPosition.X}, {SeatPosition.Y}, {SeatPosition.Z})");
        if (TopSpeedSteerDeg > MaxSteerDeg)
            p.Add($"{nameof(TopSpeedSteerDeg)} must lie between 0 and {nameof(MaxSteerDeg)} (is {TopSpeedSteerDeg})");
        if (WheelbaseM >= LengthM)
            p.Add($"{nameof(WheelbaseM)} must be shorter than {nameof(LengthM)} ({WheelbaseM} >= {LengthM})");
        return p;
    }
}
