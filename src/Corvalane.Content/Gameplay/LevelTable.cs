using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using Corvalane.Content.Data;
using Corvalane.Engine;
using Corvalane.Game.Driving;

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

    public Vector2 Ground => new(X, Z);
}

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

    public Vector2 Ground => new(X, Z);
}

/// <summary>
/// One zombie of a group round the stop, in the parked bus's frame: <see cref="X"/> metres across (towards the
/// kerb on the bus's right) from the line <see cref="From"/> names, <see cref="Z"/> metres along the lane (ahead).
/// </summary>
public sealed record ZombiePlacement : ISettingsCheck
{
    /// <summary>The line the zombie's <see cref="X"/> is measured from: the stop's kerb, the kerb across the road, or the bus's centre line.</summary>
    public static readonly string[] Lines = ["kerb", "farKerb", "lane"];

    [StringLength(10, MinimumLength = 1)]
    public required string From { get; init; }

    [Range(-20.0, 20.0)]
    public required float X { get; init; }

    [Range(-40.0, 40.0)]
    public required float Z { get; init; }

    /// <summary>Across from the bus's centre line, given how far the stop's kerb stands from it and the road's width.</summary>
    public float Across(float kerb, float road) => From switch
    {
        "kerb" => kerb + X,
        "farKerb" => kerb - road + X,
        _ => X,
    };

    public List<string> Problems() =>
        Array.IndexOf(Lines, From) < 0 ? [$"\"from\" must be {string.Join(", ", Lines)}, is \"{From}\""] : [];
}

/// <summary>A group of zombies round the stop, all facing <see cref="Heading"/> degrees in the parked bus's frame.</summary>
public sealed record ZombieGroup
{
    [Range(-360.0, 360.0)]
    public required float Heading { get; init; }

    [Length(1, 12), EntryName("zombie")]
    public required IReadOnlyList<ZombiePlacement> Zombies { get; init; }
}

/// <summary>The four zombie groups the stop's cut-scenes switch on, each named as the level controller's field.</summary>
public sealed record StopZombies
{
    public required ZombieGroup CutScene1Zombies { get; init; }
    public required ZombieGroup CutScene2Zombies { get; init; }
    public required ZombieGroup CutScene3Zombies { get; init; }
    public required ZombieGroup DriveCarZombiesFromBack { get; init; }
}

/// <summary>
/// What every level inherits from content/levels/defaults.json, unless its own file gives it: how many of the
/// town's cars drive, how many passengers wait at the stop, and where the zombies stand round it.
/// </summary>
[ContentFile(FileName)]
public sealed record LevelDefaults
{
    public const string FileName = "levels/defaults.json";

    /// <summary>How many of the town's cars drive round their blocks during the level.</summary>
    [Range(0, StopBuilder.MostTrafficCars)]
    public required int TrafficCars { get; init; }

    /// <summary>How many wait at the stop: at least as many as board there (<see cref="LevelTable.FewestPassengers"/>).</summary>
    [Range(1, 20)]
    public required int Passengers { get; init; }

    public required StopZombies StopZombies { get; init; }
}

/// <summary>
/// Everything of one level, from its own file content/levels/NN.json: the countdown, where the bus starts, the
/// route (the corners the road takes after the spawn, none when it runs straight, and the waypoints in driving
/// order), the bus stop (where the bus parks, at the kerb of its lane, facing its yaw), the end of the route (the
/// middle of the road where it ends), and what it inherits from the defaults.
/// </summary>
public sealed record LevelSpec
{
    [Range(10.0, 3600.0, MinimumIsExclusive = true)]
    public required float CountdownSeconds { get; init; }

    public required SpawnPoint Spawn { get; init; }

    [Length(0, 16), EntryName("corner")]
    public IReadOnlyList<StreetPoint> Path { get; init; } = [];

    [Length(RouteTable.FewestWaypoints, 32), EntryName("waypoint")]
    public required IReadOnlyList<StreetPoint> Waypoints { get; init; }

    public required StreetPoint Stop { get; init; }

    /// <summary>The middle of the road where the route ends; the gate stands across the road's last stretch.</summary>
    public required StreetPoint End { get; init; }

    [Inline]
    public LevelDefaults Shared { get; init; } = null!;

    public float SpawnYaw => Spawn.Yaw;

    public int TrafficCars => Shared.TrafficCars;

    public int Passengers => Shared.Passengers;

    public StopZombies StopZombies => Shared.StopZombies;

    /// <summary>The whole road: the spawn, the corners, the end (on the ground, X and Z).</summary>
    public Vector2[] Road()
    {
        var road = new Vector2[Path.Count + 2];
        road[0] = new Vector2(Spawn.X, Spawn.Z);
        for (var i = 0; i < Path.Count; i++)
            road[i + 1] = Path[i].Ground;
        road[^1] = End.Ground;
        return road;
    }

    /// <summary>The heading (degrees, 0 north) of the road's last stretch, the way the bus arrives at the end.</summary>
    public float EndHeading()
    {
        var road = Road();
        var last = road[^1] - road[^2];
        return last.LengthSquared() > 0 ? MathF.Atan2(last.X, last.Y) * Angles.RadToDeg : Stop.Yaw;
    }
}

/// <summary>
/// The fifteen levels of the gameplay scene, one file each (content/levels/01.json to 15.json), every one
/// inheriting content/levels/defaults.json. Every problem names the file it is in.
/// </summary>
public sealed record LevelTable : IReadOnlyList<LevelSpec>
{
    public const string Folder = "levels";
    public const int LevelCount = 15;

    /// <summary>The parked bus must stand this far from the end of the route, so it is not parked inside it.</summary>
    public const float StopToEndM = 15f;

    // The district's extent on the ground, outer streets included: a point of a level stands inside it.
    public const double WestEdge = -124, EastEdge = 124, SouthEdge = -4, NorthEdge = 244;

    public required IReadOnlyList<LevelSpec> Levels { get; init; }

    public int Count => Levels.Count;

    public LevelSpec this[int index] => Levels[index];

    /// <summary>The file of level index <paramref name="level"/> (0 to 14) in the content folder: "levels/07.json" for the seventh.</summary>
    public static string FileOf(int level) => $"{Folder}/{(level + 1).ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>The file as a problem names it: "content/levels/07.json".</summary>
    public static string ShownFile(int level) => $"{ContentFolder.Name}/{FileOf(level)}";

    /// <summary>Reads the defaults, then every level's file; any problem, in any file, is a <see cref="ContentException"/> listing them all.</summary>
    public static LevelTable Load()
    {
        ContentReader.Load<LevelDefaults>();
        var inherited = ContentReader.Keys(LevelDefaults.FileName);
        var levels = new LevelSpec[LevelCount];
        var problems = new List<string>();
        for (var i = 0; i < LevelCount; i++)
        {
            try
            {
                levels[i] = ContentReader.Load<LevelSpec>(FileOf(i), inherited);
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Problems);
            }
        }
        if (problems.Count == 0)
        {
            for (var i = 0; i < LevelCount; i++)
            {
                foreach (var p in Problems(i, levels[i], levels[0].Waypoints.Count))
                    problems.Add($"{ShownFile(i)}: {p}");
            }
        }
        if (problems.Count > 0)
            throw new ContentException(problems);
        return new LevelTable { Levels = levels };
    }

    /// <summary>The fewest passengers a level's stop must hold: the boarding sends children up to this many walking.</summary>
    public static int FewestPassengers(int levelIndex)
    {
        var (_, last) = VhcCollision.Passengers(levelIndex);
        return Math.Max(1, last + 1);
    }

    // The rules between a level's own fields, each "entry: problem".
    private static IEnumerable<string> Problems(int level, LevelSpec spec, int firstWaypoints)
    {
        if (spec.Passengers < FewestPassengers(level))
            yield return $"the file: \"passengers\" must be at least {FewestPassengers(level)}, as many as board there, is {spec.Passengers}";
        if (Vector3.Distance(spec.Stop.Position, spec.End.Position) < StopToEndM)
            yield return $"end: must lie at least {StopToEndM} m from \"stop\", so the parked bus stands clear of it";
        if (spec.Waypoints.Count != firstWaypoints)
            yield return $"waypoints: there are {spec.Waypoints.Count}; every level has as many as level 1 ({firstWaypoints})";
        foreach (var p in RouteTable.Problems(spec))
            yield return p;
    }

    public IEnumerator<LevelSpec> GetEnumerator() => Levels.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
