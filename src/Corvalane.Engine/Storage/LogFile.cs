using System.Globalization;
using System.Text;

namespace Corvalane.Engine.Storage;

/// <summary>
/// A platform-log record sink that writes this run's log, one file per run named by its start
/// (<c>corvalane-20261225-091011-123-4567.log</c>: date, time, milliseconds, process), the last
/// <see cref="Kept"/> runs kept. Every line starts with the time it was written. Each line is handed to the
/// system as it is written, so a killed window loses nothing already logged. If the disk fails, one notice goes
/// to standard error and the file is given up; the game never sees the failure.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string Prefix = "corvalane-";
    public const string Extension = ".log";

    /// <summary>How many runs' logs a folder keeps (this one included).</summary>
    public const int Kept = 5;

    private readonly object gate = new();
    private readonly TextWriter fallback;
    private readonly Func<DateTime> clock;
    private StreamWriter? writer;
    private readonly char[] stamp = new char[32];
    private bool failed;

    private LogFile(string path, TextWriter fallback, Func<DateTime> clock)
    {
        FilePath = path;
        this.fallback = fallback;
        this.clock = clock;
    }

    /// <summary>The wall clock a log line is stamped with (local time, as the player reads it; not the game's time).</summary>
#pragma warning disable RS0030 // The log's stamps are the machine's time of day, which game code never reads.
    public static DateTime LocalTime() => DateTime.Now;
#pragma warning restore RS0030

    public string FilePath { get; }

    /// <summary>True once the file has been given up after a failure.</summary>
    public bool Failed
    {
        get
        {
            lock (gate)
                return failed;
        }
    }

    /// <summary>Where the logs live unless a data folder is given: <c>$XDG_STATE_HOME/corvalane</c>, else <c>~/.local/state/corvalane</c>.</summary>
    public static string StateFolder(Func<string, string?> environment)
    {
        var state = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(state) && Path.IsPathRooted(state))
            return Path.Combine(state, DataFolder.AppName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "state", DataFolder.AppName);
    }

    /// <summary>Opens this run's log in <paramref name="folder"/> and lets go of the oldest beyond <see cref="Kept"/>; never throws.</summary>
    /// <param name="fallback">Where the one failure notice goes (null: standard error).</param>
    /// <param name="clock">The time of day for the file's name and its lines (null: <see cref="LocalTime"/>).</param>
    public static LogFile Open(string folder, TextWriter? fallback = null, Func<DateTime>? clock = null)
    {
        clock ??= LocalTime;
        var name = $"{Prefix}{clock():yyyyMMdd-HHmmss-fff}-{Environment.ProcessId}";
        var log = new LogFile(Path.Combine(folder, name + Extension), fallback ?? Console.Error, clock);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(log.FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            log.writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            Prune(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.GiveUp(e);
        }
        return log;
    }

    /// <summary>Opens the log and attaches it to the platform log as a record sink.</summary>
    public static LogFile Attach(PlatformLog log, string folder, TextWriter? fallback = null)
    {
        var file = Open(folder, fallback);
        log.AddRecordSink(file.Write);
        return file;
    }

    /// <summary>The logs in a folder, oldest first (their names sort by the time of their run).</summary>
    public static string[] RunLogs(string folder)
    {
        var files = Directory.GetFiles(folder, Prefix + "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static void Prune(string folder)
    {
        var files = RunLogs(folder);
        for (var i = 0; i < files.Length - Kept; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run may hold it or have removed it; the next run tries again.
            }
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            if (writer is null)
                return;
            try
            {
                // The time is written through a buffer of the file's own, so a line costs the game no allocation.
                if (clock().TryFormat(stamp, out var length, "HH:mm:ss.fff ", CultureInfo.InvariantCulture))
                    writer.Write(stamp, 0, length);
                else
                    writer.Write(clock().ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUp(e);
            }
        }
    }

    private void GiveUp(Exception e)
    {
        failed = true;
        var w = writer;
        writer = null;
        try
        {
            w?.Dispose();
        }
        catch (IOException)
        {
            // Already failing: nothing more to save.
        }
        try
        {
            fallback.WriteLine($"corvalane: the log file {FilePath} cannot be written ({e.Message}); no more lines go to it");
        }
        catch (IOException)
        {
            // Standard error itself is gone; stay silent.
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
                // Closing a failing file: the lines already written are what we have.
            }
            writer = null;
        }
    }
}
