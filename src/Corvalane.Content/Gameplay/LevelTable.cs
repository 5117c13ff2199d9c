using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Corvalane.Content.Data;
using Corvalane.Engine;

namespace Corvalane.Content.Gameplay;

/// <summary>Where the bus starts a level: on the district's streets, facing <see cref="Yaw"/> degrees from north.</summary>
public sealed record SpawnPoint
{
    [Range(LevelTable.WestEdge, LevelTable.EastEdge)]
    public required float X { get; init; }

    [Range(LevelTable.SouthEdge, LevelTable.NorthEdge)]
    public required float Z { get; init; }

    [Range(-360.0, 360.0)]
    public required float Yaw { get; init; }

    /// <summary>The point on the ground.</summary>
    public static implicit operator Vector3(SpawnPoint s) => new(s.X, 0, s.Z);
}

/// <summary>What the designer tunes for one level: its countdown, where the bus starts and how busy the town is.</summary>
public sealed record LevelSpec
{
    /// <summary>The level's number as the menu shows it, 1 to 15, listed in order.</summary>
    [Range(1, LevelTable.LevelCount)]
    public required int Level { get; init; }

    [Range(10.0, 3600.0, MinimumIsExclusive = true)]
    public required float CountdownSeconds { get; init; }

    public required SpawnPoint Spawn { get; init; }

    /// <summary>How many of the town's cars drive round their blocks during the level.</summary>
    [Range(0, StopBuilder.MostTrafficCars)]
    public int TrafficCars { get; init; } = StopBuilder.TrafficBlockCount;

    public float SpawnYaw => Spawn.Yaw;
}

/// <summary>The fifteen levels of the gameplay scene, read from content/levels.json.</summary>
[ContentFile(FileName)]
public sealed record LevelTable : IReadOnlyList<LevelSpec>, ISettingsCheck
{
    public const string FileName = "levels.json";
    public const int LevelCount = 15;

    // The district's extent on the ground, outer streets included: a spawn point stands inside it.
    public const double WestEdge = -124, EastEdge = 124, SouthEdge = -4, NorthEdge = 244;

    [Length(LevelCount, LevelCount), EntryName("level")]
    public required IReadOnlyList<LevelSpec> Levels { get; init; }

    public int Count => Levels.Count;

    public LevelSpec this[int index] => Levels[index];

    /// <summary>Reads and checks the table; any problem is a <see cref="ContentException"/>.</summary>
    public static LevelTable Load(string path) => ContentReader.Read<LevelTable>(path);

    public static LevelTable Load() => ContentReader.Load<LevelTable>();

    public static LevelTable Parse(string json) => ContentReader.Parse<LevelTable>(json);

    public List<string> Problems()
    {
        var p = new List<string>();
        for (var i = 0; i < Levels.Count; i++)
        {
            if (Levels[i].Level != i + 1)
                p.Add($"level {i + 1}: \"level\" is {Levels[i].Level}, levels are listed in order from 1");
        }
        return p;
    }

    public IEnumerator<LevelSpec> GetEnumerator() => Levels.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
