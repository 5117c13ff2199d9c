using System.Numerics;
using System.Text.Json;

namespace Corvalane.Content.Gameplay;

/// <summary>What the designer tunes for one level: its countdown and where the bus starts.</summary>
public sealed record LevelSpec(int Level, float CountdownSeconds, Vector3 Spawn, float SpawnYaw);

/// <summary>A content file that cannot be played: names the file, the entry and what is wrong.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>The fifteen levels of the gameplay scene, read from content/levels.json.</summary>
public static class LevelTable
{
    public const string FileName = "levels.json";
    public const int LevelCount = 15;

    /// <summary>Reads and checks the table; any problem is a <see cref="ContentException"/>.</summary>
    public static IReadOnlyList<LevelSpec> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new ContentException($"{FileName}: cannot be read: {e.Message}");
        }
        return Parse(text);
    }

    public static IReadOnlyList<LevelSpec> Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{FileName}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{FileName}: needs a \"levels\" list");
            if (list.GetArrayLength() != LevelCount)
                throw new ContentException($"{FileName}: \"levels\" holds {list.GetArrayLength()} entries, the scene has {LevelCount}");
            var levels = new List<LevelSpec>(LevelCount);
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                i++;
                levels.Add(ReadLevel(entry, i));
            }
            return levels;
        }
    }

    private static LevelSpec ReadLevel(JsonElement e, int expected)
    {
        var where = $"{FileName}: level {expected}";
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{where}: is not an object");
        var number = (int)Number(e, "level", where);
        if (number != expected)
            throw new ContentException($"{where}: \"level\" is {number}, levels are listed in order from 1");
        var seconds = Number(e, "countdownSeconds", where);
        if (seconds is <= 10 or > 3600)
            throw new ContentException($"{where}: \"countdownSeconds\" must be above 10 and at most 3600, is {seconds}");
        if (!e.TryGetProperty("spawn", out var spawn) || spawn.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{where}: needs a \"spawn\" object with x, z and yaw");
        var at = new Vector3(Number(spawn, "x", where + " spawn"), 0, Number(spawn, "z", where + " spawn"));
        return new LevelSpec(number, seconds, at, Number(spawn, "yaw", where + " spawn"));
    }

    private static float Number(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new ContentException($"{where}: \"{name}\" must be a number");
        var f = v.GetDouble();
        if (!double.IsFinite(f))
            throw new ContentException($"{where}: \"{name}\" must be finite");
        return (float)f;
    }
}

/// <summary>Where the game's content/ folder is: beside the program, else the nearest one above the working folder.</summary>
public static class ContentFolder
{
    /// <summary>Overrides the search (tests, tools); null searches.</summary>
    public static string? Override { get; set; }

    public static string Path(string file)
    {
        if (Override is { } o)
            return System.IO.Path.Combine(o, file);
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
            return System.IO.Path.Combine(beside, file);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, file)))
                return System.IO.Path.Combine(candidate, file);
        }
        return System.IO.Path.Combine(beside, file);
    }
}
