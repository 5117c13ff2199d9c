using System.Runtime.InteropServices;
using System.Text;

namespace Corvalane.Engine.Storage;

/// <summary>
/// Replaces a file so that it is whole at every moment, even when the process is killed mid-save: the new
/// content goes to a temporary file in the same folder, is flushed to the disk, is renamed over the old file,
/// and then the folder itself is flushed so the rename survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file a save writes before renaming it into place.</summary>
    public const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Removes a temporary file left by a save that was killed before its rename.</summary>
    public static void RemoveStale(string path)
    {
        try
        {
            File.Delete(path + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover we cannot remove is harmless: the next save truncates it.
        }
    }

    /// <summary>Flushes a folder's entries to the disk; does nothing where the system cannot (best effort).</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return;
        try
        {
            var name = Encoding.UTF8.GetBytes(folder + "\0");
            var fd = Native.Open(name, Native.ReadOnly);
            if (fd < 0)
                return;
            Native.FSync(fd);
            Native.Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename is still atomic, only its durability across a power cut is weaker.
        }
    }

    private static class Native
    {
        // A folder opens read-only like a file; O_DIRECTORY is left out because its value differs by CPU.
        public const int ReadOnly = 0;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
