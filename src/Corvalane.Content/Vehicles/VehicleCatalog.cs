using System.Text.Json;
using Corvalane.Content.Data;
using Corvalane.Engine;
using Corvalane.Packages.Traffic;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Vehicles;

/// <summary>One drivable vehicle of the garage: its name, paint and handling.</summary>
public sealed record VehicleEntry(string Name, Rgba Paint, Rgba Trim, VehicleSettings Handling);

/// <summary>
/// The game's six drivable vehicles in garage order (index = the stored vehicle choice; the bus first) and
/// how the town's other cars drive, from content/vehicles.json.
/// </summary>
public sealed class VehicleCatalog
{
    public const string FileName = "vehicles.json";

    /// <summary>The garage has six places; the views and the shop are laid out for exactly that many.</summary>
    public const int VehicleCount = 6;

    private static readonly string[] EntryKeys = ["name", "paint", "trim"];
    private static readonly string[] TrafficKeys = ["paints"];
    private static readonly Rgba DefaultPaint = new(244, 170, 22);
    private static readonly Rgba DefaultTrim = new(40, 40, 46);

    private VehicleCatalog(IReadOnlyList<VehicleEntry> vehicles, TrafficSettings traffic, IReadOnlyList<Rgba> paints)
    {
        Vehicles = vehicles;
        Traffic = traffic;
        TrafficPaints = paints;
    }

    public IReadOnlyList<VehicleEntry> Vehicles { get; }
    public TrafficSettings Traffic { get; }

    /// <summary>Paints the traffic cars take in turn.</summary>
    public IReadOnlyList<Rgba> TrafficPaints { get; }

    /// <summary>The vehicle at a garage index, or the bus for an index outside the garage.</summary>
    public VehicleEntry At(int index) => (uint)index < (uint)Vehicles.Count ? Vehicles[index] : Vehicles[0];

    /// <summary>Loads content/vehicles.json from the content folder.</summary>
    public static VehicleCatalog Load() => Load(ContentFolder.File(FileName));

    public static VehicleCatalog Load(string path)
    {
        var (reader, root) = ContentReader.Open(path);
        return Read(reader, root);
    }

    public static VehicleCatalog Parse(string json)
    {
        var (reader, root) = ContentReader.FromText(FileName, json);
        return Read(reader, root);
    }

    private static VehicleCatalog Read(ContentReader reader, JsonElement root)
    {
        var vehicles = new List<VehicleEntry>();
        if (reader.TryGet(root, "the file", "vehicles", JsonValueKind.Array, out var list))
        {
            var i = 0;
            foreach (var e in list.EnumerateArray())
                vehicles.Add(ReadVehicle(reader, e, i++));
            if (vehicles.Count != VehicleCount)
                reader.Problem("vehicles", $"the garage has {VehicleCount} places, the list has {vehicles.Count}");
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var v in vehicles)
            {
                if (v.Name.Length > 0 && !seen.Add(v.Name))
                    reader.Problem("vehicles", $"the name \"{v.Name}\" is used twice");
            }
        }

        var traffic = TrafficSettings.Default;
        var paints = new List<Rgba>();
        if (reader.TryGet(root, "the file", "traffic", JsonValueKind.Object, out var t))
        {
            traffic = reader.Settings<TrafficSettings>(t, "traffic", TrafficKeys);
            foreach (var problem in traffic.Problems())
                reader.Problem("traffic", ContentReader.AsKeys<TrafficSettings>(problem));
            if (reader.TryGet(t, "traffic", "paints", JsonValueKind.Array, out var ps))
            {
                var n = 0;
                foreach (var p in ps.EnumerateArray())
                {
                    paints.Add(reader.ColourValue(p, "traffic", $"paints[{n++}]", DefaultTrim));
                }
                if (paints.Count == 0)
                    reader.Problem("traffic", "'paints' needs at least one colour");
            }
        }
        reader.ThrowIfAny();
        return new VehicleCatalog(vehicles, traffic, paints);
    }

    private static VehicleEntry ReadVehicle(ContentReader reader, JsonElement e, int index)
    {
        var entry = $"vehicles[{index}]";
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) &&
            n.ValueKind == JsonValueKind.String)
            entry += $" \"{n.GetString()}\"";
        var name = reader.String(e, entry, "name") ?? "";
        if (name.Length == 0 && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out _))
            reader.Problem(entry, "'name' must not be empty");
        var handling = reader.Settings<VehicleSettings>(e, entry, EntryKeys);
        foreach (var problem in handling.Problems())
            reader.Problem(entry, ContentReader.AsKeys<VehicleSettings>(problem));
        return new VehicleEntry(name,
            reader.Colour(e, entry, "paint", DefaultPaint),
            reader.Colour(e, entry, "trim", DefaultTrim),
            handling);
    }
}
