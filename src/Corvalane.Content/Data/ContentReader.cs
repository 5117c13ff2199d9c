using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Corvalane.Engine;
using Corvalane.Engine.Storage;

namespace Corvalane.Content.Data;

/// <summary>The data file a content record is read from ("vehicles.json" in the content folder).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentFileAttribute(string fileName) : Attribute
{
    public string FileName { get; } = fileName;
}

/// <summary>Names the entries of a list by a word and their place counted from 1 ("level 7").</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class EntryNameAttribute(string word) : Attribute
{
    public string Word { get; } = word;
}

/// <summary>A record whose settings are written in the entry itself, beside the entry's own keys.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class InlineAttribute : Attribute
{
}

/// <summary>
/// Reads the designer's JSON data files into settings records and gathers every problem of a file at once,
/// each naming file, entry, field and what is allowed:
/// <c>content/vehicles.json: vehicles[3] "Coach": "topSpeedKmh" must be above 0 and at most 200, is -3</c>.
/// <para>
/// A record is a class with init properties and defaults. Keys are the properties in camelCase; an entry gives
/// only what differs from the defaults, a <c>required</c> property must be given, and a key the record does not
/// have is a problem. Every number carries its bounds where it is declared (<see cref="RangeAttribute"/>; a
/// number without one is a programming error), lists their counts (<see cref="LengthAttribute"/>), texts their
/// lengths (<see cref="StringLengthAttribute"/>). Rules between fields live in the record's
/// <see cref="ISettingsCheck.Problems"/>; the file record's own problems name their entry themselves
/// ("vehicles: the name ... is used twice").
/// </para>
/// Supported values: float, int, bool, string, <see cref="Vector3"/> as [x, y, z], <see cref="Rgba"/> as
/// "#rrggbb", nested records (objects) and <see cref="IReadOnlyList{T}"/> of any of these.
/// </summary>
public sealed class ContentReader
{
    /// <summary>No data file of the game comes near this; a larger one is refused before it is parsed.</summary>
    public const int MaxFileBytes = 4 << 20;

    private const string Root = "the file";
    private static readonly Dictionary<Type, PropertyInfo[]> PropertiesOf = [];
    private readonly List<string> problems = [];

    private ContentReader(string displayName) => DisplayName = displayName;

    /// <summary>The file as the designer knows it: "content/vehicles.json".</summary>
    public string DisplayName { get; }

    // Texts that stand in for the content folder's files while a trial runs on this thread of control (the
    // fuzzing tool tries many versions of a file at once); nothing else sets it.
    private static readonly AsyncLocal<IReadOnlyDictionary<string, string>?> StandIns = new();

    /// <summary>Reads the record's file from the content folder.</summary>
    public static T Load<T>() where T : class => Load<T>(FileNameOf<T>());

    /// <summary>
    /// Reads a record from a file of the content folder named by its path there ("levels/07.json"), which its
    /// problems name. Every top-level key the file leaves out is taken from <paramref name="inherited"/>: the keys
    /// of a file of shared defaults, read and checked on its own.
    /// </summary>
    public static T Load<T>(string fileName, JsonObject? inherited = null) where T : class
    {
        var reader = new ContentReader($"{ContentFolder.Name}/{fileName}") { inherited = inherited };
        return reader.ReadRoot<T>(reader.Bytes(fileName));
    }

    /// <summary>The top-level keys of a content file that loads (a file of shared defaults), for <see cref="Load{T}(string, JsonObject?)"/>.</summary>
    public static JsonObject Keys(string fileName)
    {
        var reader = new ContentReader($"{ContentFolder.Name}/{fileName}");
        return JsonNode.Parse(reader.Bytes(fileName), null, Options)?.AsObject() ??
            throw new ContentException([$"{reader.DisplayName}: the file: must be an object"]);
    }

    // The file's bytes, or the text standing in for it.
    private byte[] Bytes(string fileName)
    {
        return StandIns.Value is { } texts && texts.TryGetValue(fileName, out var text)
            ? System.Text.Encoding.UTF8.GetBytes(text)
            : ReadFile(ContentFolder.File(fileName));
    }

    private byte[] ReadFile(string path)
    {
        try
        {
            return BoundedFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException([$"{DisplayName}: cannot be read ({e.Message})"]);
        }
    }

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    private JsonObject? inherited;

    /// <summary>
    /// Runs <paramref name="work"/> with texts in place of some content files (by file name), for this thread of
    /// control only: every <see cref="Load{T}"/> of such a file reads the text instead.
    /// </summary>
    public static void WithStandIns(IReadOnlyDictionary<string, string> texts, Action work)
    {
        var before = StandIns.Value;
        StandIns.Value = texts;
        try
        {
            work();
        }
        finally
        {
            StandIns.Value = before;
        }
    }

    /// <summary>Reads a record from a file; any problem throws a <see cref="ContentException"/> listing them all.</summary>
    public static T Read<T>(string path) where T : class
    {
        var reader = new ContentReader(Shown<T>());
        return reader.ReadRoot<T>(reader.ReadFile(path));
    }

    /// <summary>Reads a record from text as its file's content (tests and tools).</summary>
    public static T Parse<T>(string json) where T : class =>
        new ContentReader(Shown<T>()).ReadRoot<T>(System.Text.Encoding.UTF8.GetBytes(json));

    public static string FileNameOf<T>() =>
        typeof(T).GetCustomAttribute<ContentFileAttribute>()?.FileName ??
        throw new InvalidOperationException($"{typeof(T).Name} names no content file ([ContentFile])");

    private static string Shown<T>() => $"{ContentFolder.Name}/{FileNameOf<T>()}";

    private T ReadRoot<T>(byte[] bytes) where T : class
    {
        if (bytes.Length > MaxFileBytes)
            throw new ContentException([$"{DisplayName}: is larger than {MaxFileBytes >> 20} MB"]);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}" : "the file";
            throw new ContentException([$"{DisplayName}: {where}: not valid JSON ({FirstSentence(e.Message)})"]);
        }
        if (!WholeTexts(root))
            throw new ContentException([$"{DisplayName}: {Root}: a text or a key holds a broken character (a lone \\u escape of half a pair)"]);
        if (inherited is not null && root.ValueKind == JsonValueKind.Object)
            root = Inherit(root, inherited);
        var record = (T)ReadRecord(typeof(T), root, Root, null);
        if (problems.Count == 0 && record is ISettingsCheck check)
        {
            foreach (var p in check.Problems())
                problems.Add($"{DisplayName}: {p}");
        }
        if (problems.Count > 0)
            throw new ContentException([.. problems]);
        return record;
    }

    // The file's own keys, and every key of the defaults it does not give itself.
    private static JsonElement Inherit(JsonElement root, JsonObject defaults)
    {
        // Written key by key, so a key the file gives twice is still there for the reader to name.
        var own = new HashSet<string>(StringComparer.Ordinal);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var p in root.EnumerateObject())
            {
                own.Add(p.Name);
                p.WriteTo(w);
            }
            foreach (var (key, value) in defaults)
            {
                if (own.Contains(key))
                    continue;
                w.WritePropertyName(key);
                if (value is null)
                    w.WriteNullValue();
                else
                    value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(buffer.WrittenMemory, Options);
        return doc.RootElement.Clone();
    }

    /// <summary>True when every text and key of the value reads as text (JSON lets "\ud800" through).</summary>
    private static bool WholeTexts(JsonElement v)
    {
        try
        {
            switch (v.ValueKind)
            {
                case JsonValueKind.String:
                    _ = v.GetString();
                    return true;
                case JsonValueKind.Array:
                    foreach (var e in v.EnumerateArray())
                    {
                        if (!WholeTexts(e))
                            return false;
                    }
                    return true;
                case JsonValueKind.Object:
                    foreach (var p in v.EnumerateObject())
                    {
                        _ = p.Name;
                        if (!WholeTexts(p.Value))
                            return false;
                    }
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void Problem(string entry, string what) => problems.Add($"{DisplayName}: {entry}: {what}");

    private object ReadRecord(Type type, JsonElement obj, string entry, string? parentEntry)
    {
        var record = Activator.CreateInstance(type)!;
        var problemsBefore = problems.Count;
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Problem(entry, $"must be an object (is {Describe(obj.ValueKind)})");
            return record;
        }
        var props = Properties(type);
        PropertyInfo? inline = Array.Find(props, p => p.IsDefined(typeof(InlineAttribute)));
        var inner = inline is null ? null : Activator.CreateInstance(inline.PropertyType)!;
        var innerProps = inline is null ? [] : Properties(inline.PropertyType);
        var given = new HashSet<PropertyInfo>();
        foreach (var p in obj.EnumerateObject())
        {
            var (prop, target) = (Find(props, p.Name), record);
            if (prop is null && inner is not null)
                (prop, target) = (Find(innerProps, p.Name), inner);
            if (prop is null || prop == inline)
            {
                Problem(entry, $"\"{p.Name}\" is not a setting of {(inline?.PropertyType ?? type).Name}");
                continue;
            }
            if (!given.Add(prop))
            {
                Problem(entry, $"\"{p.Name}\" is given twice");
                continue;
            }
            if (Value(prop, prop.PropertyType, p.Value, entry, $"\"{p.Name}\"", parentEntry is null ? p.Name : $"{entry} {p.Name}") is { } value)
                prop.SetValue(target, value);
        }
        foreach (var prop in props.Concat(innerProps))
        {
            if (prop != inline && prop.IsDefined(typeof(System.Runtime.CompilerServices.RequiredMemberAttribute)) && !given.Contains(prop))
                Problem(entry, $"\"{Key(prop)}\" is missing");
        }
        if (inline is not null)
            inline.SetValue(record, inner);
        // Rules between fields only make sense over fields that are sound themselves.
        if (problems.Count == problemsBefore)
        {
            if (inner is not null)
                Checks(inner, entry);
            if (parentEntry is not null)
                Checks(record, entry);
        }
        return record;
    }

    /// <summary>Runs a record's rules between fields, when its fields themselves are sound.</summary>
    private void Checks(object record, string entry)
    {
        if (record is not ISettingsCheck check)
            return;
        foreach (var p in check.Problems())
            Problem(entry, AsKeys(record.GetType(), p));
    }

    /// <summary>
    /// One value read as the property's type, or null (and a problem) when it is not one. <paramref name="what"/>
    /// names the value in a problem ("\"gears\"", "\"paints\"[2]"); <paramref name="childEntry"/> names the entry
    /// a nested record is.
    /// </summary>
    private object? Value(PropertyInfo prop, Type type, JsonElement v, string entry, string what, string childEntry)
    {
        if (type == typeof(float) || type == typeof(int))
        {
            if (!Number(type, v, out var number))
            {
                Problem(entry, $"{what} must be {Describe(type)} (is {Raw(v)})");
                return null;
            }
            if (!InRange(prop, number, entry, what))
                return null;
            return type == typeof(float) ? (object)(float)number : (int)number;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            Problem(entry, $"{what} must be true or false (is {Raw(v)})");
            return null;
        }
        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String)
            {
                Problem(entry, $"{what} must be a text (is {Raw(v)})");
                return null;
            }
            var text = v.GetString()!;
            var length = prop.GetCustomAttribute<StringLengthAttribute>() ?? new StringLengthAttribute(200);
            if (text.Length < length.MinimumLength || text.Length > length.MaximumLength)
            {
                Problem(entry, text.Length == 0 ? $"{what} must not be empty"
                    : $"{what} must be {length.MinimumLength} to {length.MaximumLength} characters long, is {text.Length}");
                return null;
            }
            return text;
        }
        if (type == typeof(Rgba))
        {
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: 7 } hex && hex[0] == '#')
            {
                try
                {
                    return Rgba.Hex(hex);
                }
                catch (FormatException)
                {
                }
            }
            Problem(entry, $"{what} must be a colour \"#rrggbb\" (is {Raw(v)})");
            return null;
        }
        if (type == typeof(Vector3))
            return Vector(prop, v, entry, what);
        if (ListElement(type) is { } element)
            return List(prop, element, v, entry, what, childEntry);
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
            return ReadRecord(type, v, childEntry, entry);
        throw new InvalidOperationException($"{prop.DeclaringType?.Name}.{prop.Name}: the content reader cannot read a {type.Name}");
    }

    private static bool Number(Type type, JsonElement v, out double number)
    {
        number = 0;
        if (v.ValueKind != JsonValueKind.Number)
            return false;
        if (type == typeof(int))
        {
            if (!v.TryGetInt32(out var i))
                return false;
            number = i;
            return true;
        }
        return v.TryGetDouble(out number) && float.IsFinite((float)number);
    }

    private object? Vector(PropertyInfo prop, JsonElement v, string entry, string what)
    {
        Span<float> xyz = stackalloc float[3];
        var n = 0;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                    break;
                xyz[n++] = (float)d;
            }
        }
        if (n != 3)
        {
            Problem(entry, $"{what} must be three numbers [x, y, z] (is {Raw(v)})");
            return null;
        }
        var ok = InRange(prop, xyz[0], entry, what + " x") & InRange(prop, xyz[1], entry, what + " y") &
                 InRange(prop, xyz[2], entry, what + " z");
        return ok ? new Vector3(xyz[0], xyz[1], xyz[2]) : null;
    }

    private object? List(PropertyInfo prop, Type element, JsonElement v, string entry, string what, string childEntry)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(entry, $"{what} must be a list (is {Describe(v.ValueKind)})");
            return null;
        }
        var count = v.GetArrayLength();
        var length = prop.GetCustomAttribute<LengthAttribute>() ?? new LengthAttribute(0, 1000);
        if (count < length.MinimumLength || count > length.MaximumLength)
        {
            Problem(entry, length.MinimumLength == length.MaximumLength
                ? $"{what} must hold {length.MinimumLength} entries, holds {count}"
                : $"{what} must hold {length.MinimumLength} to {length.MaximumLength} entries, holds {count}");
            return null;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var word = prop.GetCustomAttribute<EntryNameAttribute>()?.Word;
        var record = element.IsClass && element != typeof(string);
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var name = word is not null ? $"{word} {i + 1}" : $"{childEntry}[{i}]";
            if (word is null && record && e.ValueKind == JsonValueKind.Object &&
                e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                name += $" \"{n.GetString()}\"";
            if (word is not null && entry != Root)
                name = $"{entry} {name}";
            var value = Value(prop, element, e, entry, $"{what}[{i}]", name);
            if (value is not null)
                list.Add(value);
            i++;
        }
        return list.Count == count ? list : null;
    }

    private bool InRange(PropertyInfo prop, double value, string entry, string what)
    {
        var range = prop.GetCustomAttribute<RangeAttribute>() ??
            throw new InvalidOperationException($"{prop.DeclaringType?.Name}.{prop.Name}: a content number needs its bounds ([Range])");
        var min = Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture);
        var max = Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture);
        var ok = (range.MinimumIsExclusive ? value > min : value >= min) && (range.MaximumIsExclusive ? value < max : value <= max);
        if (!ok)
            Problem(entry, $"{what} must be {(range.MinimumIsExclusive ? "above" : "at least")} {Shown(min)} and " +
                           $"{(range.MaximumIsExclusive ? "below" : "at most")} {Shown(max)}, is {Shown(value)}");
        return ok;
    }

    private static string Shown(double d) =>
        d.ToString(Math.Abs(d) < 1e6 ? "0.####" : "G4", CultureInfo.InvariantCulture);

    private static Type? ListElement(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var d &&
            (d == typeof(IReadOnlyList<>) || d == typeof(List<>) || d == typeof(IList<>)))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static PropertyInfo[] Properties(Type type)
    {
        lock (PropertiesOf)
        {
            if (!PropertiesOf.TryGetValue(type, out var props))
            {
                props = Array.FindAll(type.GetProperties(BindingFlags.Public | BindingFlags.Instance),
                    p => p.CanWrite && p.GetIndexParameters().Length == 0);
                PropertiesOf[type] = props;
            }
            return props;
        }
    }

    private static PropertyInfo? Find(PropertyInfo[] props, string key)
    {
        foreach (var p in props)
        {
            if (Key(p) == key)
                return p;
        }
        return null;
    }

    /// <summary>A property's key in the file: its name in camelCase ("TopSpeedKmh" is "topSpeedKmh").</summary>
    public static string Key(PropertyInfo p) => char.ToLowerInvariant(p.Name[0]) + p.Name[1..];

    /// <summary>A record's own problem text with its property names spelt as the file spells them.</summary>
    private static string AsKeys(Type type, string problem)
    {
        foreach (var prop in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            problem = Regex.Replace(problem, $@"\b{prop.Name}\b", Key(prop));
        return problem;
    }

    private static string Raw(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    private static string Describe(Type t) =>
        t == typeof(float) ? "a number" :
        t == typeof(int) ? "a whole number" : t.Name;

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
        return (dot > 0 ? message[..dot] : message).TrimEnd('.');
    }
}
