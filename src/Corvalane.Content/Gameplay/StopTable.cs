using System.Numerics;
using System.Text.Json;
using Corvalane.Content.Data;
using Corvalane.Game.Driving;

namespace Corvalane.Content.Gameplay;

/// <summary>A point of a street and the heading there: x and z in metres, yaw in degrees (0 north).</summary>
public sealed record StreetPoint
{
    public float X { get; init; }
    public float Z { get; init; }
    public float Yaw { get; init; }

    public Vector3 Position => new(X, 0, Z);
}

/// <summary>One level's bus stop (where the bus parks), the end of its route, and how many wait at the stop.</summary>
public sealed record StopSpec(int Level, StreetPoint Stop, StreetPoint End, int Passengers);

/// <summary>The stops and route ends of the fifteen levels, read from content/stops.json.</summary>
public static class StopTable
{
    public const string FileName = "stops.json";

    public static IReadOnlyList<StopSpec> Load() => Read(ContentReader.Open(ContentFolder.File(FileName)));

    public static IReadOnlyList<StopSpec> Parse(string json) => Read(ContentReader.FromText(FileName, json));

    /// <summary>The fewest passengers a level's stop must hold: the boarding sends children up to this many walking.</summary>
    public static int FewestPassengers(int levelIndex)
    {
        var (_, last) = VhcCollision.Passengers(levelIndex);
        return Math.Max(1, last + 1);
    }

    private static IReadOnlyList<StopSpec> Read((ContentReader Reader, JsonElement Root) file)
    {
        var (reader, root) = file;
        var stops = new List<StopSpec>(LevelTable.LevelCount);
        if (reader.TryGet(root, "the file", "stops", JsonValueKind.Array, out var list))
        {
            if (list.GetArrayLength() != LevelTable.LevelCount)
                reader.Problem("stops", $"holds {list.GetArrayLength()} entries, the scene has {LevelTable.LevelCount} levels");
            var i = 0;
            foreach (var entry in list.EnumerateArray())
                stops.Add(ReadStop(reader, entry, i++));
        }
        reader.ThrowIfAny();
        return stops;
    }

    private static StopSpec ReadStop(ContentReader reader, JsonElement entry, int index)
    {
        var name = $"level {index + 1}";
        if (reader.TryGet(entry, name, "level", JsonValueKind.Number, out var level) &&
            (!level.TryGetInt32(out var n) || n != index + 1))
            reader.Problem(name, $"'level' must be {index + 1}, the entries go in level order (is {level.GetRawText()})");
        var stop = Point(reader, entry, name, "stop");
        var end = Point(reader, entry, name, "end");
        var passengers = 0;
        if (reader.TryGet(entry, name, "passengers", JsonValueKind.Number, out var p))
        {
            var fewest = FewestPassengers(index);
            if (!p.TryGetInt32(out passengers) || passengers < fewest || passengers > 20)
                reader.Problem(name, $"'passengers' must be a whole number from {fewest} to 20 (is {p.GetRawText()})");
        }
        if (Vector3.Distance(stop.Position, end.Position) < 15f)
            reader.Problem(name, "'end' must lie at least 15 m from 'stop', so the parked bus stands clear of it");
        return new StopSpec(index, stop, end, passengers);
    }

    private static StreetPoint Point(ContentReader reader, JsonElement entry, string name, string key) =>
        reader.TryGet(entry, name, key, JsonValueKind.Object, out var o)
            ? reader.Settings<StreetPoint>(o, $"{name} '{key}'")
            : new StreetPoint();
}
