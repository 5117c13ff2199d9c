using System.Numerics;
using System.Text.Json;
using Corvalane.Content.Data;

namespace Corvalane.Content.Gameplay;

/// <summary>What the designer tunes for one level: its countdown and where the bus starts.</summary>
public sealed record LevelSpec(int Level, float CountdownSeconds, Vector3 Spawn, float SpawnYaw);

/// <summary>The fifteen levels of the gameplay scene, read from content/levels.json.</summary>
public static class LevelTable
{
    public const string FileName = "levels.json";
    private const string Shown = "content/" + FileName;
    public const int LevelCount = 15;

    /// <summary>Reads and checks the table; any problem is a <see cref="ContentException"/>.</summary>
    public static IReadOnlyList<LevelSpec> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException([$"{Shown}: cannot be read: {e.Message}"]);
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
            throw new ContentException([$"{Shown}: not valid JSON: {e.Message}"]);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentException([$"{Shown}: needs a \"levels\" list"]);
            if (list.GetArrayLength() != LevelCount)
                throw new ContentException([$"{Shown}: \"levels\" holds {list.GetArrayLength()} entries, the scene has {LevelCount}"]);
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
        var where = $"{Shown}: level {expected}";
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException([$"{where}: is not an object"]);
        var number = (int)Number(e, "level", where);
        if (number != expected)
            throw new ContentException([$"{where}: \"level\" is {number}, levels are listed in order from 1"]);
        var seconds = Number(e, "countdownSeconds", where);
        if (seconds is <= 10 or > 3600)
            throw new ContentException([$"{where}: \"countdownSeconds\" must be above 10 and at most 3600, is {seconds}"]);
        if (!e.TryGetProperty("spawn", out var spawn) || spawn.ValueKind != JsonValueKind.Object)
            throw new ContentException([$"{where}: needs a \"spawn\" object with x, z and yaw"]);
        var at = new Vector3(Number(spawn, "x", where + " spawn"), 0, Number(spawn, "z", where + " spawn"));
        return new LevelSpec(number, seconds, at, Number(spawn, "yaw", where + " spawn"));
    }

    private static float Number(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new ContentException([$"{where}: \"{name}\" must be a number"]);
        var f = v.GetDouble();
        if (!double.IsFinite(f))
            throw new ContentException([$"{where}: \"{name}\" must be finite"]);
        return (float)f;
    }
}
