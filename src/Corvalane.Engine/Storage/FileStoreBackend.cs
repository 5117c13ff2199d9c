using System.Text;
using System.Text.Json;

namespace Corvalane.Engine.Storage;

/// <summary>
/// Keeps the stored settings in one file, <c>store.json</c> in the data folder: a JSON object of key to integer.
/// Saves replace the file atomically. The store keeps what it can read: a file with bad values (or cut short)
/// gives every key it holds a good value for, and is never overwritten: it is moved aside under a new name
/// (<c>store.json.damaged-1</c>, <c>-2</c>, ...) with one log line naming both files and the bad keys. A file
/// above <see cref="MaxFileBytes"/> is kept aside unread.
/// <para>
/// When nothing can be saved (the data folder is read-only, a folder stands where the store or its temporary file
/// should be, a damaged file could not be moved aside), the store still reads what it can; the load says why once,
/// in the log and in <see cref="NotSaving"/> for the screen, and saves fail quietly after that.
/// </para>
/// </summary>
public sealed class FileStoreBackend : IStoreBackend
{
    public const string FileName = "store.json";

    /// <summary>The game's keys take a few hundred bytes; a file a thousand times that is not a store.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Action<string> log;
    private readonly IStoreFiles files;
    private bool saveFailing;

    /// <param name="folder">The data folder (created when missing and possible).</param>
    /// <param name="log">Receives diagnostic lines; save failures are reported from the save thread.</param>
    /// <param name="files">The file operations (null: the real disk).</param>
    public FileStoreBackend(string folder, Action<string> log, IStoreFiles? files = null)
    {
        this.files = files ?? AtomicFile.Disk;
        if (files is null)
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said at load: there is nothing to read and nowhere to save.
            }
        }
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + AtomicFile.TempSuffix;
        this.log = log;
    }

    public FileStoreBackend(string folder, PlatformLog log)
        : this(folder, log.Write)
    {
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath { get; }

    /// <summary>Where the last damaged file was kept, or null.</summary>
    public string? KeptAside { get; private set; }

    /// <summary>Why progress will not be saved in this run (one sentence for the screen), or null when it will.</summary>
    public string? NotSaving { get; private set; }

    public Dictionary<string, int> Load()
    {
        NotSaving = null;
        KeptAside = null;
        var values = LoadFile();
        if (NotSaving is not null)
            log($"Progress will not be saved: {NotSaving}");
        return values;
    }

    private Dictionary<string, int> LoadFile()
    {
        if (files.Kind(TempPath) == EntryKind.Folder)
            NotSaving = $"a folder stands where the store's temporary file {TempPath} should be";
        else
            RemoveStale();
        var kind = files.Kind(FilePath);
        if (kind == EntryKind.Folder)
        {
            NotSaving = $"a folder stands where the store {FilePath} should be";
            return [];
        }
        if (files.WriteProblem(Folder) is { } problem)
            NotSaving ??= $"the data folder {Folder} cannot be written ({problem})";
        if (kind == EntryKind.None)
            return [];
        byte[] bytes;
        try
        {
            bytes = files.Read(FilePath, MaxFileBytes);
        }
        catch (FileTooLargeException e)
        {
            return KeepAside($"{e.Message}, so it was not read", []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return KeepAside($"it cannot be read: {e.Message}", []);
        }
        var damage = Parse(bytes, out var values);
        return damage is null ? values : KeepAside(damage, values);
    }

    private void RemoveStale()
    {
        try
        {
            if (files.Kind(TempPath) == EntryKind.File)
                files.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover we cannot remove is harmless: the next save truncates it.
        }
    }

    public void Save(IReadOnlyDictionary<string, int> snapshot)
    {
        if (NotSaving is not null)
            throw new IOException($"Progress is not saved: {NotSaving}");
        try
        {
            files.Write(TempPath, Serialize(snapshot));
            files.Flush(TempPath);
            files.Replace(TempPath, FilePath);
            files.FlushFolder(Folder);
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

    /// <summary>
    /// Reads the file's bytes into <paramref name="values"/>, every key that has a 32-bit integer (the later one
    /// of a key given twice); returns what is wrong with the file, naming its bad keys, or null when it is a
    /// valid store. Keys read before the file breaks off are kept too.
    /// </summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        // A file saved by a hand edit may start with a byte-order mark.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        var bad = new List<string>();
        var twice = new List<string>();
        string? broken = null;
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
                {
                    reader.Skip();
                    bad.Add(key);
                    values.Remove(key);
                    continue;
                }
                if (values.ContainsKey(key) || bad.Contains(key))
                    twice.Add(key);
                bad.Remove(key);
                values[key] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                broken = "it ends early";
            else if (reader.Read())
                broken = "there is text after the object";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            broken = bytes.Trim(" \t\r\n"u8).IsEmpty ? "it is empty" : $"it is not valid JSON ({e.Message})";
        }
        var problems = new List<string>(3);
        if (bad.Count > 0)
            problems.Add($"{Keys(bad)} {(bad.Count == 1 ? "is not a 32-bit integer" : "are not 32-bit integers")}");
        if (twice.Count > 0)
            problems.Add($"{Keys(twice)} given twice");
        if (broken is not null)
            problems.Add(broken);
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private static string Keys(List<string> keys)
    {
        var text = new StringBuilder();
        for (var i = 0; i < keys.Count && i < 10; i++)
            text.Append(i == 0 ? "" : ", ").Append('"').Append(keys[i]).Append('"');
        if (keys.Count > 10)
            text.Append($" and {keys.Count - 10} more");
        return text.ToString();
    }

    private static bool IsWholeNumber(ReadOnlySpan<byte> text) => text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;

    private Dictionary<string, int> KeepAside(string problem, Dictionary<string, int> kept)
    {
        var start = kept.Count == 0 ? "started with empty settings" : $"started with the {kept.Count} keys it could read";
        if (NotSaving is not null)
        {
            log($"Stored settings file {FilePath} is damaged ({problem}); left it as it is and {start}");
            return kept;
        }
        for (var n = 1; ; n++)
        {
            var aside = $"{FilePath}.damaged-{n}";
            if (files.Kind(aside) != EntryKind.None)
                continue;
            try
            {
                files.MoveAside(FilePath, aside);
                KeptAside = aside;
                log($"Stored settings file {FilePath} is damaged ({problem}); kept it as {aside} and {start}");
                return kept;
            }
            catch (IOException) when (files.Kind(aside) != EntryKind.None)
            {
                // Another run took this name between the check and the move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NotSaving = $"the damaged store {FilePath} could not be kept aside ({e.Message})";
                log($"Stored settings file {FilePath} is damaged ({problem}) and could not be kept aside ({e.Message}); {start}");
                return kept;
            }
        }
    }
}
