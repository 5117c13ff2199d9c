using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Corvalane.Engine;

namespace Corvalane.Content.Data;

/// <summary>
/// Reads one JSON data file and gathers its problems as it goes, each named by file and entry, so a designer
/// sees every mistake of a file at once. Settings records are filled by name: an entry gives only the numbers
/// that differ from the record's defaults, and a name the record does not have is a problem, not a silent skip.
/// </summary>
public sealed class ContentReader
{
    private readonly List<string> problems = [];

    private ContentReader(string displayName) => DisplayName = displayName;

    /// <summary>The file as the designer knows it: "content/vehicles.json".</summary>
    public string DisplayName { get; }

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Parses a file; a missing or malformed file throws at once with its one problem.</summary>
    public static (ContentReader Reader, JsonElement Root) Open(string path)
    {
        var reader = new ContentReader($"{ContentFolder.Name}/{Path.GetFileName(path)}");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException([$"{reader.DisplayName}: cannot be read ({e.Message})"]);
        }
        return (reader, reader.Parse(text));
    }

    /// <summary>Parses text as the named file's content (for tests and tools).</summary>
    public static (ContentReader Reader, JsonElement Root) FromText(string fileName, string json)
    {
        var reader = new ContentReader($"{ContentFolder.Name}/{fileName}");
        return (reader, reader.Parse(json));
    }

    private JsonElement Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}" : "the file";
            throw new ContentException([$"{DisplayName}: {where}: not valid JSON ({FirstSentence(e.Message)})"]);
        }
    }

    public void Problem(string entry, string what) => problems.Add($"{DisplayName}: {entry}: {what}");

    /// <summary>Throws every problem gathered so far, if there is any.</summary>
    public void ThrowIfAny()
    {
        if (problems.Count > 0)
            throw new ContentException([.. problems]);
    }

    /// <summary>A property of an object entry, or a problem when it is missing or of the wrong kind.</summary>
    public bool TryGet(JsonElement obj, string entry, string name, JsonValueKind kind, out JsonElement value)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out value))
        {
            Problem(entry, $"'{name}' is missing");
            value = default;
            return false;
        }
        if (value.ValueKind != kind)
        {
            Problem(entry, $"'{name}' must be {Describe(kind)} (is {Describe(value.ValueKind)})");
            return false;
        }
        return true;
    }

    public string? String(JsonElement obj, string entry, string name) =>
        TryGet(obj, entry, name, JsonValueKind.String, out var v) ? v.GetString() : null;

    /// <summary>An optional "#rrggbb" colour; the fallback when it is absent or wrong (wrong is a problem).</summary>
    public Rgba Colour(JsonElement obj, string entry, string name, Rgba fallback) =>
        obj.TryGetProperty(name, out var v) ? ColourValue(v, entry, $"'{name}'", fallback) : fallback;

    /// <summary>A "#rrggbb" colour value; the fallback, and a problem, when it is not one.</summary>
    public Rgba ColourValue(JsonElement value, string entry, string what, Rgba fallback)
    {
        try
        {
            return Rgba.Hex(value.ValueKind == JsonValueKind.String ? value.GetString()! : "?");
        }
        catch (FormatException)
        {
            Problem(entry, $"{what} must be a colour \"#rrggbb\" (is {value.GetRawText()})");
            return fallback;
        }
    }

    /// <summary>
    /// A settings record's own problem text with its property names spelt as the file spells them
    /// ("TopSpeedKmh must ..." becomes "topSpeedKmh must ...").
    /// </summary>
    public static string AsKeys<T>(string problem)
    {
        foreach (var prop in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var key = char.ToLowerInvariant(prop.Name[0]) + prop.Name[1..];
            problem = Regex.Replace(problem, $@"\b{prop.Name}\b", key);
        }
        return problem;
    }

    /// <summary>
    /// A settings record from the record's defaults, with every number the entry gives in place of its default.
    /// Keys match the record's properties in camelCase ("topSpeedKmh"); the keys named in
    /// <paramref name="otherKeys"/> belong to the entry itself and are left for the caller.
    /// </summary>
    public T Settings<T>(JsonElement obj, string entry, params string[] otherKeys) where T : class, new()
    {
        var settings = new T();
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Problem(entry, $"must be an object (is {Describe(obj.ValueKind)})");
            return settings;
        }
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(otherKeys, p.Name) >= 0)
                continue;
            var prop = Setting(typeof(T), p.Name);
            if (prop is null)
            {
                Problem(entry, $"'{p.Name}' is not a setting of {typeof(T).Name}");
                continue;
            }
            if (Value(prop.PropertyType, p.Value) is { } value)
                prop.SetValue(settings, value);
            else
                Problem(entry, $"'{p.Name}' must be {Describe(prop.PropertyType)} (is {p.Value.GetRawText()})");
        }
        return settings;
    }

    private static PropertyInfo? Setting(Type type, string key)
    {
        if (key.Length == 0 || !char.IsLower(key[0]))
            return null;
        var name = char.ToUpperInvariant(key[0]) + key[1..];
        var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        return prop is { CanWrite: true } ? prop : null;
    }

    private static object? Value(Type type, JsonElement v)
    {
        if (type == typeof(float))
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
        if (type == typeof(Vector3))
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
                return null;
            Span<float> xyz = stackalloc float[3];
            var n = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out xyz[n]) || !float.IsFinite(xyz[n]))
                    return null;
                n++;
            }
            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }
        return null;
    }

    private static string Describe(Type t) =>
        t == typeof(float) ? "a number" :
        t == typeof(int) ? "a whole number" :
        t == typeof(bool) ? "true or false" :
        t == typeof(Vector3) ? "three numbers [x, y, z]" : t.Name;

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string FirstSentence(string message)
    {
        var dot = message.IndexOf(". ", StringComparison.Ordinal);
        return (dot > 0 ? message[..dot] : message).TrimEnd('.').ToString(CultureInfo.InvariantCulture);
    }
}
