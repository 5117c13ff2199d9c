using System.ComponentModel.DataAnnotations;
using Corvalane.Engine;

namespace Corvalane.Packages.Traffic;

/// <summary>How the town's other cars drive (content/vehicles.json, "traffic").</summary>
public sealed record TrafficSettings : ISettingsCheck
{
    public static readonly TrafficSettings Default = new();

    [Range(0.0, 120.0, MinimumIsExclusive = true)]
    public float CruiseKmh { get; init; } = 30f;

    /// <summary>Share of the cruising speed kept through a right-angle turn.</summary>
    [Range(0.0, 1.0, MinimumIsExclusive = true)]
    public float TurnSpeedShare { get; init; } = 0.45f;

    [Range(0.0, 20.0, MinimumIsExclusive = true)]
    public float AccelerationMs2 { get; init; } = 2.5f;

    [Range(0.0, 30.0, MinimumIsExclusive = true)]
    public float BrakeDecelMs2 { get; init; } = 7f;

    /// <summary>How far ahead the car looks for something in its way.</summary>
    [Range(0.0, 100.0, MinimumIsExclusive = true)]
    public float LookAheadM { get; init; } = 14f;

    /// <summary>The gap it stops short of what is ahead.</summary>
    [Range(0.0, 100.0)]
    public float StopGapM { get; init; } = 2.5f;

    [Range(0.0, 360.0, MinimumIsExclusive = true)]
    public float MaxYawRateDeg { get; init; } = 70f;

    /// <summary>How far ahead along its lane a car aims: short enough to take a corner inside the kerbs.</summary>
    [Range(0.5, 20.0)]
    public float LaneLookAheadM { get; init; } = 3.5f;

    /// <summary>Distance at which a route point counts as reached.</summary>
    [Range(0.0, 20.0, MinimumIsExclusive = true)]
    public float ReachM { get; init; } = 2.5f;

    [Range(0.0, 100000.0, MinimumIsExclusive = true)]
    public float MassKg { get; init; } = 1300f;

    [Range(0.0, 25.0, MinimumIsExclusive = true)]
    public float LengthM { get; init; } = 4.3f;

    [Range(0.0, 4.0, MinimumIsExclusive = true)]
    public float WidthM { get; init; } = 1.8f;

    [Range(0.0, 6.0, MinimumIsExclusive = true)]
    public float HeightM { get; init; } = 1.5f;

    public float CruiseSpeed => CruiseKmh / 3.6f;

    /// <summary>What is wrong between these numbers (each number's own bounds stand on it).</summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        if (StopGapM >= LookAheadM)
            p.Add($"{nameof(StopGapM)} must lie between 0 and {nameof(LookAheadM)} (is {StopGapM})");
        return p;
    }
}
