using Corvalane.Engine.Storage;

namespace Corvalane.Engine.Tests;

/// <summary>The power went in the middle of a file operation: nothing after it ran.</summary>
public sealed class PowerCut : Exception;

/// <summary>
/// A disk for the store's file operations that can lose power at any step. It keeps what the running system sees
/// apart from what has reached the platter: a file's bytes are on the disk once flushed, a folder's entries (new
/// names, renames, removals) once the folder is flushed. A power cut drops the rest; <see cref="AfterPowerLoss"/>
/// gives the disk as the next start finds it. A budget counts operations (one byte of a write is one step) and
/// cuts the power when it runs out.
/// </summary>
public sealed class SimulatedDisk : IStoreFiles
{
    private sealed class Inode
    {
        public byte[] OnDisk = [];
        public byte[] Seen = [];
    }

    private Dictionary<string, Inode> onDisk = new(StringComparer.Ordinal);
    private Dictionary<string, Inode> seen = new(StringComparer.Ordinal);

    /// <summary>Paths where a folder stands.</summary>
    public HashSet<string> Folders { get; } = [];

    public bool ReadOnly { get; set; }
    public bool FolderFlushFails { get; set; }

    /// <summary>Steps left before the power goes.</summary>
    public long Budget { get; set; } = long.MaxValue;

    /// <summary>Steps taken so far.</summary>
    public long Steps { get; private set; }

    /// <summary>A disk holding one file, already on the platter.</summary>
    public static SimulatedDisk With(string path, byte[] content)
    {
        var disk = new SimulatedDisk();
        var inode = new Inode { OnDisk = content, Seen = content };
        disk.onDisk[path] = inode;
        disk.seen[path] = inode;
        return disk;
    }

    /// <summary>
    /// The disk as the next start finds it: each file with the bytes that reached the disk, under the folder
    /// entries that did (or, as some file systems also allow, under the entries as they last stood).
    /// </summary>
    public SimulatedDisk AfterPowerLoss(bool renamesKept = false)
    {
        var after = new SimulatedDisk();
        foreach (var (path, inode) in renamesKept ? seen : onDisk)
        {
            var kept = new Inode { OnDisk = inode.OnDisk, Seen = inode.OnDisk };
            after.onDisk[path] = kept;
            after.seen[path] = kept;
        }
        after.Folders.UnionWith(Folders);
        return after;
    }

    public byte[]? Content(string path) => seen.TryGetValue(path, out var inode) ? inode.Seen : null;

    public EntryKind Kind(string path) =>
        Folders.Contains(path) ? EntryKind.Folder : seen.ContainsKey(path) ? EntryKind.File : EntryKind.None;

    public byte[] Read(string path, int maxBytes)
    {
        if (!seen.TryGetValue(path, out var inode))
            throw new FileNotFoundException($"{path} not found");
        if (inode.Seen.Length > maxBytes)
            throw new FileTooLargeException($"it holds {inode.Seen.Length} bytes, more than the {maxBytes} allowed");
        return inode.Seen;
    }

    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Spend(path);
        if (!seen.TryGetValue(path, out var inode))
            seen[path] = inode = new Inode();
        var written = (int)Math.Min(Budget, bytes.Length);
        inode.Seen = bytes[..written].ToArray();
        Budget -= written;
        Steps += written;
        if (written < bytes.Length)
            throw new PowerCut();
    }

    public void Flush(string path)
    {
        Spend();
        seen[path].OnDisk = seen[path].Seen;
    }

    public void Replace(string from, string to)
    {
        Spend(to);
        seen[to] = seen[from];
        seen.Remove(from);
    }

    public void FlushFolder(string folder)
    {
        Spend();
        if (FolderFlushFails)
            throw new IOException($"the folder {folder} could not be flushed to the disk (error 5)");
        onDisk = new Dictionary<string, Inode>(seen, StringComparer.Ordinal);
    }

    public void Delete(string path)
    {
        Spend(path);
        seen.Remove(path);
    }

    public void MoveAside(string from, string to)
    {
        Spend(to);
        if (Kind(to) != EntryKind.None)
            throw new IOException($"{to} exists");
        seen[to] = seen[from];
        seen.Remove(from);
    }

    public string? WriteProblem(string folder) => ReadOnly ? "Read-only file system" : null;

    private void Spend(string? changing = null)
    {
        if (changing is not null && (ReadOnly || Folders.Contains(changing)))
            throw new UnauthorizedAccessException($"Access to the path '{changing}' is denied.");
        if (Budget <= 0)
            throw new PowerCut();
        Budget--;
        Steps++;
    }
}
