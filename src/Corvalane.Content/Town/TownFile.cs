using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using Corvalane.Content.Data;
using Corvalane.Engine;

namespace Corvalane.Content.Town;

/// <summary>A named crossing or end of the town's streets, x and z in metres.</summary>
public sealed record JunctionSpec
{
    [StringLength(40, MinimumLength = 1)]
    public required string Name { get; init; }

    [Range(-1000.0, 1000.0)]
    public required float X { get; init; }

    [Range(-1000.0, 1000.0)]
    public required float Z { get; init; }

    public Vector2 At => new(X, Z);
}

/// <summary>A straight street between two junctions, running north-south or east-west.</summary>
public sealed record StreetSpec
{
    [StringLength(40, MinimumLength = 1)]
    public required string From { get; init; }

    [StringLength(40, MinimumLength = 1)]
    public required string To { get; init; }

    [Range(1, 3)]
    public int LanesEachWay { get; init; } = 1;

    [Range(2.5, 5.0)]
    public float LaneWidth { get; init; } = 3.5f;

    /// <summary>The pavement on each side, from the kerb to the houses' front gardens.</summary>
    [Range(1.5, 6.0)]
    public float PavementWidth { get; init; } = 2.5f;
}

/// <summary>The ground a place of the town takes: a rectangle, x and z in metres.</summary>
public record AreaSpec : ISettingsCheck
{
    [Range(-1000.0, 1000.0)]
    public required float MinX { get; init; }

    [Range(-1000.0, 1000.0)]
    public required float MinZ { get; init; }

    [Range(-1000.0, 1000.0)]
    public required float MaxX { get; init; }

    [Range(-1000.0, 1000.0)]
    public required float MaxZ { get; init; }

    public Vector2 Min => new(MinX, MinZ);
    public Vector2 Max => new(MaxX, MaxZ);
    public Vector2 Centre => (Min + Max) / 2;
    public Vector2 Size => Max - Min;

    public bool Overlaps(Vector2 min, Vector2 max) => min.X < MaxX && max.X > MinX && min.Y < MaxZ && max.Y > MinZ;

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;

    public virtual List<string> Problems()
    {
        var p = new List<string>();
        if (MaxX - MinX < 20f || MaxZ - MinZ < 20f)
            p.Add($"must be at least 20 m each way (MinX to MaxX, MinZ to MaxZ), is {MaxX - MinX:0.#} by {MaxZ - MinZ:0.#}");
        return p;
    }
}

/// <summary>The graveyard: its walled ground, and where the gates stand in the wall that faces the town (south).</summary>
public sealed record GraveyardSpec : AreaSpec
{
    /// <summary>The x of each gate's middle, in the south wall.</summary>
    [Length(1, 20), Range(-1000.0, 1000.0)]
    public required IReadOnlyList<float> Gates { get; init; }

    public override List<string> Problems()
    {
        var p = base.Problems();
        foreach (var x in Gates)
        {
            if (x < MinX + 6f || x > MaxX - 6f)
                p.Add($"the gate at x = {x.ToString("0.#", CultureInfo.InvariantCulture)} must stand at least 6 m inside the wall's ends (MinX to MaxX)");
        }
        return p;
    }
}

/// <summary>
/// The town (content/town.json): its streets as a graph of junctions and the streets between them, the park, the
/// bus depot and the graveyard, and the numbers the block generator builds the rest from. The blocks are the
/// areas the streets enclose; the generator fills each from the seed, so the same file builds the same town.
/// </summary>
[ContentFile(FileName)]
public sealed record TownFile : ISettingsCheck
{
    public const string FileName = "town.json";

    /// <summary>Which houses, shops, trees and graves the town gets.</summary>
    [Range(0, int.MaxValue)]
    public int Seed { get; init; } = 7;

    /// <summary>Distance between street lamps along a kerb.</summary>
    [Range(8.0, 60.0)]
    public float LampSpacing { get; init; } = 20f;

    /// <summary>How deep the houses are, front to back.</summary>
    [Range(6.0, 20.0)]
    public float HouseDepth { get; init; } = 10f;

    /// <summary>The share of street fronts that are shops (lit windows and a sign) rather than houses.</summary>
    [Range(0.0, 1.0)]
    public float ShopShare { get; init; } = 0.25f;

    /// <summary>How many graves, of every kind, the graveyard holds.</summary>
    [Range(0, 400)]
    public int Graves { get; init; } = 90;

    [Length(2, 64), EntryName("junction")]
    public required IReadOnlyList<JunctionSpec> Junctions { get; init; }

    [Length(1, 128), EntryName("street")]
    public required IReadOnlyList<StreetSpec> Streets { get; init; }

    public required AreaSpec Park { get; init; }

    public required AreaSpec Depot { get; init; }

    public required GraveyardSpec Graveyard { get; init; }

    public static TownFile Load() => ContentReader.Load<TownFile>();

    public static TownFile Parse(string json) => ContentReader.Parse<TownFile>(json);

    public List<string> Problems()
    {
        var p = new List<string>();
        var names = new Dictionary<string, JunctionSpec>(StringComparer.Ordinal);
        for (var i = 0; i < Junctions.Count; i++)
        {
            if (!names.TryAdd(Junctions[i].Name, Junctions[i]))
                p.Add($"junction {i + 1} \"{Junctions[i].Name}\": the name is used twice");
        }
        for (var i = 0; i < Streets.Count; i++)
        {
            var s = Streets[i];
            var where = $"street {i + 1} (\"{s.From}\" to \"{s.To}\")";
            var missing = false;
            foreach (var end in new[] { s.From, s.To })
            {
                if (!names.ContainsKey(end))
                {
                    p.Add($"{where}: names no junction \"{end}\"");
                    missing = true;
                }
            }
            if (missing)
                continue;
            var (a, b) = (names[s.From].At, names[s.To].At);
            if (a == b)
                p.Add($"{where}: starts and ends at one point");
            else if (a.X != b.X && a.Y != b.Y)
                p.Add($"{where}: runs neither north-south nor east-west ({Show(a)} to {Show(b)}); streets must be straight along x or z");
        }
        if (p.Count > 0)
            return p;
        var graph = new StreetGraph(this, p);
        if (p.Count > 0)
            return p;
        Place("park", Park, graph, p);
        Place("depot", Depot, graph, p);
        Place("graveyard", Graveyard, graph, p);
        Apart("park", Park, "depot", Depot, p);
        Apart("park", Park, "graveyard", Graveyard, p);
        Apart("depot", Depot, "graveyard", Graveyard, p);
        Gates(graph, p);
        return p;
    }

    // A place stands clear of every street and its pavements.
    private static void Place(string name, AreaSpec area, StreetGraph graph, List<string> p)
    {
        foreach (var street in graph.Streets)
        {
            var (min, max) = street.Footprint;
            if (area.Overlaps(min, max))
                p.Add($"{name}: overlaps {street.Name} or its pavements ({Show(min)} to {Show(max)})");
        }
    }

    private static void Apart(string a, AreaSpec first, string b, AreaSpec second, List<string> p)
    {
        if (first.Overlaps(second.Min, second.Max))
            p.Add($"{a}: overlaps the {b}");
    }

    // Each gate opens onto the pavement of an east-west street that runs along the wall.
    private void Gates(StreetGraph graph, List<string> p)
    {
        foreach (var x in Graveyard.Gates)
        {
            if (graph.StreetBelow(new Vector2(x, Graveyard.MinZ), 4f) is null)
                p.Add($"graveyard: the gate at x = {x.ToString("0.#", CultureInfo.InvariantCulture)} opens onto no street (an east-west street's pavement must end within 4 m of the wall)");
        }
    }

    private static string Show(Vector2 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##})");
}
