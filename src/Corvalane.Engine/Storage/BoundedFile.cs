using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Corvalane.Engine.Storage;

/// <summary>A file refused for its size before any of it is read; the file itself is left as it is.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>
/// Reads a whole file that comes from outside the game (the store, a scenario, a data file) with a size limit,
/// and only from a regular file: a folder, a pipe or a device is refused instead of blocking or filling memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes.</summary>
    /// <exception cref="FileTooLargeException">The file holds more than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">It cannot be opened, or it is not a regular file (the message says why).</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (Directory.Exists(path))
            throw new IOException("it is a folder, not a file");
        using var stream = Open(path);
        if (!stream.CanSeek)
            throw new IOException("it is not a regular file");
        var length = stream.Length;
        if (length > maxBytes)
            throw new FileTooLargeException($"it holds {length} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[length + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
                break;
            read += n;
        }
        // A device (/dev/zero) says it is empty and then never ends.
        if (read > length)
            throw new IOException("it is not a regular file (it holds more than its size)");
        return read == buffer.Length ? buffer : buffer.AsSpan(0, read).ToArray();
    }

    /// <summary>Opens without waiting: a pipe with no writer would otherwise hold the open for ever.</summary>
    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var fd = Native.Open(Encoding.UTF8.GetBytes(path + "\0"), Native.ReadOnly | Native.NonBlocking | Native.CloseOnExec);
                if (fd >= 0)
                    return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No libc to call: the managed open below still reads regular files.
            }
        }
        // Also where the call above failed: the managed open names the reason (missing, not allowed, ...).
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
    }

    private static class Native
    {
        public const int ReadOnly = 0;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags);
    }
}
