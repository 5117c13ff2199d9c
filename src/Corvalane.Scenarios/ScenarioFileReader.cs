using System.Runtime.InteropServices;
using System.Text;

namespace Corvalane.Scenarios;

/// <summary>
/// Reads a scenario file the safe way: only a regular file (a FIFO would block the run for ever, a device such
/// as /dev/zero never ends), and at most <see cref="MaxBytes"/> of it.
/// </summary>
public static class ScenarioFileReader
{
    /// <summary>The most a scenario file may hold; the longest of the game's own is a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The file's lines, or null with the reason it is refused.</summary>
    public static string[]? ReadLines(string file, out string? problem)
    {
        problem = NotRegular(file);
        if (problem is not null)
            return null;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read one byte past the limit, whatever length the file claims, so a file that grows is caught too.
            var buffer = new byte[MaxBytes + 1];
            var length = 0;
            for (int n; length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0;)
                length += n;
            if (length > MaxBytes)
            {
                problem = $"cannot be read: it is larger than the {MaxBytes / (1 << 20)} MB a scenario file may hold";
                return null;
            }
            var text = new UTF8Encoding(false).GetString(buffer, 0, length);
            if (text.Length > 0 && text[0] == '\uFEFF')
                text = text[1..];
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
                lines[i] = lines[i].TrimEnd('\r');
            // A final newline ends the last line; it does not start another.
            return lines.Length > 0 && lines[^1].Length == 0 ? lines[..^1] : lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot be read: {e.Message}";
            return null;
        }
    }

    // The kind of the file as the system reports it (before opening it: opening a FIFO waits for a writer).
    private static string? NotRegular(string file)
    {
        if (Directory.Exists(file))
            return "cannot be read: it is a folder, not a file";
        int mode;
        try
        {
            var status = new byte[256];
            if (Stat(file, status) != 0)
                return File.Exists(file) ? null : $"cannot be read: no such file";
            mode = BitConverter.ToInt32(status, 4) & FileTypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // No way to ask here: the size limit still holds.
        }
        return mode switch
        {
            RegularFile => null,
            Fifo => "cannot be read: it is a FIFO (a pipe), not a regular file",
            CharacterDevice or BlockDevice => "cannot be read: it is a device, not a regular file",
            _ => "cannot be read: it is not a regular file",
        };
    }

    // The runtime's own file-status call (it follows links): its record starts with flags, then the mode.
    private const int FileTypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int RegularFile = 0x8000;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
