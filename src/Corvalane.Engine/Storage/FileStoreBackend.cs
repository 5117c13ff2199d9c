using System.Text.Json;

namespace Corvalane.Engine.Storage;

/// <summary>
/// Keeps the stored settings in one file, <c>store.json</c> in the data folder: a JSON object of key to integer.
/// Saves replace the file atomically. A damaged file is never overwritten: it is moved aside under a new name
/// (<c>store.json.damaged-1</c>, <c>-2</c>, ...), one log line names both files, and the store starts empty.
/// </summary>
public sealed class FileStoreBackend : IStoreBackend
{
    public const string FileName = "store.json";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Action<string> log;
    private bool saveFailing;
    private bool keepAsideFailed;

    /// <param name="folder">The data folder (created when missing).</param>
    /// <param name="log">Receives diagnostic lines; save failures are reported from the save thread.</param>
    public FileStoreBackend(string folder, Action<string> log)
    {
        Directory.CreateDirectory(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        this.log = log;
    }

    public FileStoreBackend(string folder, PlatformLog log)
        : this(folder, log.Write)
    {
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last damaged file was kept, or null.</summary>
    public string? KeptAside { get; private set; }

    public Dictionary<string, int> Load()
    {
        AtomicFile.RemoveStale(FilePath);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return [];
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return KeepAside($"it cannot be read: {e.Message}");
        }
        var problem = Parse(bytes, out var values);
        return problem is null ? values : KeepAside(problem);
    }

    public void Save(IReadOnlyDictionary<string, int> snapshot)
    {
        if (keepAsideFailed)
            throw new IOException($"{FilePath} is damaged and could not be kept aside; not overwriting it");
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(FilePath, Serialize(snapshot));
            saveFailing = false;
        }
        // ArgumentException: a key that is not valid text (a broken surrogate pair) cannot be written as JSON.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (!saveFailing)
                log($"Stored settings could not be saved to {FilePath}: {e.Message}");
            saveFailing = true;
            throw;
        }
    }

    /// <summary>The file's bytes for a snapshot: keys in ordinal order, one per line.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> snapshot)
    {
        var keys = new List<string>(snapshot.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
                writer.WriteNumber(key, snapshot[key]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the file's bytes; returns what is wrong with them, or null when they are a valid store.</summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        // A file saved by a hand edit may start with a byte-order mark.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read())
                return "it is empty";
            if (reader.TokenType != JsonTokenType.StartObject)
                return "it is not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !IsWholeNumber(reader.ValueSpan) || !reader.TryGetInt32(out var value))
                    return $"the value of \"{key}\" is not a 32-bit integer";
                if (!values.TryAdd(key, value))
                    return $"the key \"{key}\" appears twice";
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                return "it ends early";
            if (reader.Read())
                return "there is text after the object";
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return bytes.IsEmpty ? "it is empty" : $"it is not valid JSON ({e.Message})";
        }
    }

    private static bool IsWholeNumber(ReadOnlySpan<byte> text) => text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;

    private Dictionary<string, int> KeepAside(string problem)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{FilePath}.damaged-{n}";
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                KeptAside = aside;
                log($"Stored settings file {FilePath} is damaged ({problem}); kept it as {aside} and started with empty settings");
                return [];
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another run took this name between the check and the move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                keepAsideFailed = true;
                log($"Stored settings file {FilePath} is damaged ({problem}) and could not be kept aside ({e.Message}); started with empty settings that will not be saved");
                return [];
            }
        }
    }
}
