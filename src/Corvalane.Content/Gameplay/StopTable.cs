using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Corvalane.Content.Data;
using Corvalane.Engine;
using Corvalane.Game.Driving;

namespace Corvalane.Content.Gameplay;

/// <summary>A point of the district's streets: x and z in metres, and a heading in degrees from north.</summary>
public sealed record StreetPoint
{
    [Range(LevelTable.WestEdge, LevelTable.EastEdge)]
    public required float X { get; init; }

    [Range(LevelTable.SouthEdge, LevelTable.NorthEdge)]
    public required float Z { get; init; }

    [Range(-360.0, 360.0)]
    public float Yaw { get; init; }

    public Vector3 Position => new(X, 0, Z);
}

/// <summary>One level's bus stop (where the bus parks, at the kerb of its lane), the end of its route, and who waits.</summary>
public sealed record StopSpec
{
    /// <summary>The level's number as the menu shows it, 1 to 15, listed in order.</summary>
    [Range(1, LevelTable.LevelCount)]
    public required int Level { get; init; }

    public required StreetPoint Stop { get; init; }

    /// <summary>The middle of the road where the route ends; its heading is the stop's.</summary>
    public required StreetPoint End { get; init; }

    [Range(1, 20)]
    public required int Passengers { get; init; }

    public int LevelIndex => Level - 1;
}

/// <summary>The stops and route ends of the fifteen levels, read from content/stops.json.</summary>
[ContentFile(FileName)]
public sealed record StopTable : IReadOnlyList<StopSpec>, ISettingsCheck
{
    public const string FileName = "stops.json";

    /// <summary>The parked bus must stand this far from the end of the route, so it is not parked inside it.</summary>
    public const float StopToEndM = 15f;

    [Length(LevelTable.LevelCount, LevelTable.LevelCount), EntryName("level")]
    public required IReadOnlyList<StopSpec> Stops { get; init; }

    public int Count => Stops.Count;

    public StopSpec this[int index] => Stops[index];

    public static StopTable Load() => ContentReader.Load<StopTable>();

    public static StopTable Parse(string json) => ContentReader.Parse<StopTable>(json);

    /// <summary>The fewest passengers a level's stop must hold: the boarding sends children up to this many walking.</summary>
    public static int FewestPassengers(int levelIndex)
    {
        var (_, last) = VhcCollision.Passengers(levelIndex);
        return Math.Max(1, last + 1);
    }

    public List<string> Problems()
    {
        var p = new List<string>();
        for (var i = 0; i < Stops.Count; i++)
        {
            var s = Stops[i];
            if (s.Level != i + 1)
                p.Add($"level {i + 1}: \"level\" is {s.Level}, levels are listed in order from 1");
            if (s.Passengers < FewestPassengers(i))
                p.Add($"level {i + 1}: \"passengers\" must be at least {FewestPassengers(i)}, as many as board there, is {s.Passengers}");
            if (Vector3.Distance(s.Stop.Position, s.End.Position) < StopToEndM)
                p.Add($"level {i + 1}: \"end\" must lie at least {StopToEndM} m from \"stop\", so the parked bus stands clear of it");
        }
        return p;
    }

    public IEnumerator<StopSpec> GetEnumerator() => Stops.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
