using System.Collections;
using System.ComponentModel.DataAnnotations;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;

namespace Corvalane.Content.Dressing;

/// <summary>
/// One set piece of a level, placed against the level's route so it follows the route when the route moves:
/// <see cref="Along"/> metres along the road from the spawn, on the route's <see cref="Side"/>, <see cref="Kerb"/>
/// metres from the kerb's face onto the pavement (to the piece's middle), turned <see cref="Turn"/> degrees from
/// lying along the street.
/// </summary>
public sealed record SetPieceSpec : ISettingsCheck
{
    public static readonly string[] Sides = ["left", "right"];

    [StringLength(16, MinimumLength = 1)]
    public required string Kind { get; init; }

    [Range(0.0, 2000.0)]
    public required float Along { get; init; }

    [StringLength(10, MinimumLength = 1)]
    public required string Side { get; init; }

    [Range(0.0, 4.0)]
    public float Kerb { get; init; } = 1.25f;

    [Range(-180.0, 180.0)]
    public float Turn { get; init; }

    public bool OnRight => Side == "right";

    public List<string> Problems()
    {
        var p = new List<string>();
        if (SetPieces.Find(Kind) is null)
            p.Add($"\"kind\" must be one of {string.Join(", ", SetPieces.Kinds)}, is \"{Kind}\"");
        if (Array.IndexOf(Sides, Side) < 0)
            p.Add($"\"side\" must be left or right, is \"{Side}\"");
        return p;
    }
}

/// <summary>
/// A level's night: the sky from its top to the horizon, the fog that swallows the far end of each street, the
/// moon's colour and the ambient light, within bounds that keep the road, the bus and the HUD easy to read.
/// </summary>
public sealed record NightMoodSpec : ISettingsCheck
{
    /// <summary>Brightness bounds (0 to 255, as the eye weighs red, green and blue).</summary>
    public const float DarkestAmbient = 60, BrightestAmbient = 135, DarkestMoon = 110, BrightestMoon = 225,
        DarkestFog = 28, BrightestFog = 115, BrightestSkyTop = 70;

    /// <summary>The fog thickens over at least this many metres, so nothing pops out of a wall of it.</summary>
    public const float ShortestFog = 60;

    public required Rgba SkyTop { get; init; }
    public required Rgba SkyHorizon { get; init; }
    public required Rgba Fog { get; init; }

    [Range(25.0, 150.0)]
    public required float FogStart { get; init; }

    [Range(90.0, 400.0)]
    public required float FogEnd { get; init; }

    public required Rgba Moon { get; init; }
    public required Rgba Ambient { get; init; }

    public static float Brightness(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public List<string> Problems()
    {
        var p = new List<string>();
        Between(p, "ambient", Ambient, DarkestAmbient, BrightestAmbient);
        Between(p, "moon", Moon, DarkestMoon, BrightestMoon);
        Between(p, "fog", Fog, DarkestFog, BrightestFog);
        Between(p, "skyTop", SkyTop, 0, BrightestSkyTop);
        if (FogEnd < FogStart + ShortestFog)
            p.Add($"\"fogEnd\" must lie at least {ShortestFog:0} m beyond \"fogStart\" ({FogStart:0.#}), is {FogEnd:0.#}");
        if (Brightness(SkyTop) > Brightness(Ambient))
            p.Add("\"skyTop\" must be darker than \"ambient\": the streets are never darker than the sky");
        return p;
    }

    private static void Between(List<string> p, string key, Rgba c, float darkest, float brightest)
    {
        var b = Brightness(c);
        if (b < darkest || b > brightest)
            p.Add($"\"{key}\" must have a brightness of {darkest:0} to {brightest:0} so the road stays readable, has {b:0.#}");
    }
}

/// <summary>One level's look: a word for its theme, its night and its set pieces.</summary>
public sealed record LevelDressing
{
    [Range(1, LevelTable.LevelCount)]
    public required int Level { get; init; }

    [StringLength(24, MinimumLength = 1)]
    public required string Theme { get; init; }

    public required NightMoodSpec Mood { get; init; }

    [Length(1, 24), EntryName("piece")]
    public required IReadOnlyList<SetPieceSpec> Pieces { get; init; }
}

/// <summary>The set dressing and night of the fifteen levels, read from content/dressing.json.</summary>
[ContentFile(FileName)]
public sealed record DressingTable : IReadOnlyList<LevelDressing>, ISettingsCheck
{
    public const string FileName = "dressing.json";

    /// <summary>The countdown opens on this much of the road ahead of the spawn: every level has a piece there.</summary>
    public const float OpeningView = 40f;

    [Length(LevelTable.LevelCount, LevelTable.LevelCount), EntryName("level")]
    public required IReadOnlyList<LevelDressing> Levels { get; init; }

    public int Count => Levels.Count;

    public LevelDressing this[int index] => Levels[index];

    public static DressingTable Load() => ContentReader.Load<DressingTable>();

    public static DressingTable Parse(string json) => ContentReader.Parse<DressingTable>(json);

    public List<string> Problems()
    {
        var p = new List<string>();
        for (var i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            if (level.Level != i + 1)
                p.Add($"level {i + 1}: \"level\" is {level.Level}, levels are listed in order from 1");
            var opening = false;
            foreach (var piece in level.Pieces)
                opening |= piece.Along <= OpeningView;
            if (!opening)
                p.Add($"level {i + 1}: no piece stands in the first {OpeningView:0} m ahead of the spawn, where the countdown opens");
        }
        return p;
    }

    public IEnumerator<LevelDressing> GetEnumerator() => Levels.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
