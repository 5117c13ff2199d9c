using System.ComponentModel.DataAnnotations;
using Corvalane.Content.Data;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Packages.Traffic;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Vehicles;

/// <summary>One drivable vehicle of the garage: its name, paint and handling (given beside them in the entry).</summary>
public sealed record VehicleEntry
{
    [StringLength(40, MinimumLength = 1)]
    public required string Name { get; init; }

    public Rgba Paint { get; init; } = new(244, 170, 22);
    public Rgba Trim { get; init; } = new(40, 40, 46);

    /// <summary>The kind of body the model is built as: one of <see cref="BusBodies.Words"/>.</summary>
    [StringLength(20, MinimumLength = 1)]
    public string Body { get; init; } = "city";

    /// <summary>The body's kind; the city bus for a word that names none (the catalog's check names it).</summary>
    public BusBody Kind => BusBodies.Parse(Body) ?? BusBody.City;

    [Inline]
    public VehicleSettings Handling { get; init; } = VehicleSettings.Default;
}

/// <summary>How the town's other cars drive, and the paints they take in turn.</summary>
public sealed record TrafficEntry
{
    [Inline]
    public TrafficSettings Settings { get; init; } = TrafficSettings.Default;

    [Length(1, 64)]
    public required IReadOnlyList<Rgba> Paints { get; init; }

    public static implicit operator TrafficSettings(TrafficEntry t) => t.Settings;
}

/// <summary>
/// The game's six drivable vehicles in garage order (index = the stored vehicle choice; the bus first) and
/// how the town's other cars drive, from content/vehicles.json.
/// </summary>
[ContentFile(FileName)]
public sealed record VehicleCatalog : ISettingsCheck
{
    public const string FileName = "vehicles.json";

    /// <summary>The garage has six places; the views and the shop are laid out for exactly that many.</summary>
    public const int VehicleCount = 6;

    [Length(VehicleCount, VehicleCount)]
    public required IReadOnlyList<VehicleEntry> Vehicles { get; init; }

    public required TrafficEntry Traffic { get; init; }

    /// <summary>Paints the traffic cars take in turn.</summary>
    public IReadOnlyList<Rgba> TrafficPaints => Traffic.Paints;

    /// <summary>The vehicle at a garage index, or the bus for an index outside the garage.</summary>
    public VehicleEntry At(int index) => (uint)index < (uint)Vehicles.Count ? Vehicles[index] : Vehicles[0];

    /// <summary>Loads content/vehicles.json from the content folder.</summary>
    public static VehicleCatalog Load() => ContentReader.Load<VehicleCatalog>();

    public static VehicleCatalog Load(string path) => ContentReader.Read<VehicleCatalog>(path);

    public static VehicleCatalog Parse(string json) => ContentReader.Parse<VehicleCatalog>(json);

    public List<string> Problems()
    {
        var p = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in Vehicles)
        {
            if (!seen.Add(v.Name))
                p.Add($"vehicles: the name \"{v.Name}\" is used twice");
            if (BusBodies.Parse(v.Body) is null)
                p.Add($"vehicles: \"{v.Name}\": \"body\" must be one of {string.Join(", ", BusBodies.Words)} (is \"{v.Body}\")");
        }
        return p;
    }
}
