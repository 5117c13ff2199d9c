namespace Corvalane.Packages.Traffic;

/// <summary>How the town's other cars drive (content/vehicles.json, "traffic").</summary>
public sealed record TrafficSettings
{
    public static readonly TrafficSettings Default = new();

    public float CruiseKmh { get; init; } = 30f;

    /// <summary>Share of the cruising speed kept through a right-angle turn.</summary>
    public float TurnSpeedShare { get; init; } = 0.45f;

    public float AccelerationMs2 { get; init; } = 2.5f;
    public float BrakeDecelMs2 { get; init; } = 7f;

    /// <summary>How far ahead the car looks for something in its way.</summary>
    public float LookAheadM { get; init; } = 14f;

    /// <summary>The gap it stops short of what is ahead.</summary>
    public float StopGapM { get; init; } = 2.5f;

    public float MaxYawRateDeg { get; init; } = 70f;

    /// <summary>Distance at which a route point counts as reached.</summary>
    public float ReachM { get; init; } = 2.5f;

    public float MassKg { get; init; } = 1300f;
    public float LengthM { get; init; } = 4.3f;
    public float WidthM { get; init; } = 1.8f;
    public float HeightM { get; init; } = 1.5f;

    public float CruiseSpeed => CruiseKmh / 3.6f;

    public List<string> Problems()
    {
        var p = new List<string>();
        SettingsProblems.Positive(p, nameof(CruiseKmh), CruiseKmh);
        SettingsProblems.Positive(p, nameof(AccelerationMs2), AccelerationMs2);
        SettingsProblems.Positive(p, nameof(BrakeDecelMs2), BrakeDecelMs2);
        SettingsProblems.Positive(p, nameof(LookAheadM), LookAheadM);
        SettingsProblems.Positive(p, nameof(MaxYawRateDeg), MaxYawRateDeg);
        SettingsProblems.Positive(p, nameof(ReachM), ReachM);
        SettingsProblems.Positive(p, nameof(MassKg), MassKg);
        SettingsProblems.Positive(p, nameof(LengthM), LengthM);
        SettingsProblems.Positive(p, nameof(WidthM), WidthM);
        SettingsProblems.Positive(p, nameof(HeightM), HeightM);
        if (TurnSpeedShare is <= 0 or > 1)
            p.Add($"{nameof(TurnSpeedShare)} must lie above 0 and at most 1 (is {TurnSpeedShare})");
        if (StopGapM < 0 || StopGapM >= LookAheadM)
            p.Add($"{nameof(StopGapM)} must lie between 0 and {nameof(LookAheadM)} (is {StopGapM})");
        return p;
    }
}
