using System.Runtime.InteropServices;
using System.Text;

namespace Corvalane.Engine.Storage;

/// <summary>What stands at a path of the data folder.</summary>
public enum EntryKind
{
    None,
    File,
    Folder,
}

/// <summary>
/// The few file operations the store makes, so that a test can stand a simulated disk in for the real one and
/// cut the power between any two of them (or in the middle of a write). A save is
/// <see cref="Write"/> the temporary file, <see cref="Flush"/> it, <see cref="Replace"/> the store with it, and
/// <see cref="FlushFolder"/>; only then is it on the disk for good.
/// </summary>
public interface IStoreFiles
{
    EntryKind Kind(string path);

    /// <summary>A whole regular file of at most <paramref name="maxBytes"/> (see <see cref="BoundedFile"/>).</summary>
    byte[] Read(string path, int maxBytes);

    /// <summary>Creates or empties the file and writes the bytes; they may still be lost in a power cut.</summary>
    void Write(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Puts the file's content on the disk.</summary>
    void Flush(string path);

    /// <summary>Renames a file over another in one step: a reader sees the old file or the new one.</summary>
    void Replace(string from, string to);

    /// <summary>Puts the folder's entries (the last renames) on the disk; a failure throws.</summary>
    void FlushFolder(string folder);

    void Delete(string path);

    /// <summary>Renames a file to a name that must not exist yet (an <see cref="IOException"/> when it does).</summary>
    void MoveAside(string from, string to);

    /// <summary>Why no file can be created in the folder, or null when one can.</summary>
    string? WriteProblem(string folder);
}

/// <summary>The store's file operations on the real disk.</summary>
public sealed class AtomicFile : IStoreFiles
{
    /// <summary>The suffix of the temporary file a save writes before renaming it into place.</summary>
    public const string TempSuffix = ".tmp";

    public static readonly AtomicFile Disk = new();

    private AtomicFile()
    {
    }

    public EntryKind Kind(string path) =>
        Directory.Exists(path) ? EntryKind.Folder : File.Exists(path) ? EntryKind.File : EntryKind.None;

    public byte[] Read(string path, int maxBytes) => BoundedFile.ReadAll(path, maxBytes);

    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096);
        stream.Write(bytes);
    }

    public void Flush(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public void MoveAside(string from, string to) => File.Move(from, to, overwrite: false);

    public string? WriteProblem(string folder) => DataFolder.WriteProblem(folder);

    /// <summary>
    /// Flushes a folder's entries to the disk. A system that cannot flush a folder at all (no libc, a file
    /// system without folder flushes) passes; one that tries and fails throws with the reason.
    /// </summary>
    public void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return;
        int fd;
        try
        {
            fd = Native.Open(Encoding.UTF8.GetBytes(folder + "\0"), Native.ReadOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename is still atomic, only its durability across a power cut is weaker.
            return;
        }
        if (fd < 0)
            throw new IOException($"the folder {folder} cannot be opened to flush it (error {Marshal.GetLastPInvokeError()})");
        var failed = Native.FSync(fd) != 0 ? Marshal.GetLastPInvokeError() : 0;
        Native.Close(fd);
        if (failed != 0 && failed != Native.InvalidArgument && failed != Native.NotSupported)
            throw new IOException($"the folder {folder} could not be flushed to the disk (error {failed})");
    }

    private static class Native
    {
        // A folder opens read-only like a file; O_DIRECTORY is left out because its value differs by CPU.
        public const int ReadOnly = 0;

        // What a file system that has no folder flush answers (EINVAL, EOPNOTSUPP on Linux).
        public const int InvalidArgument = 22;
        public const int NotSupported = 95;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
