using System.Text;

namespace Corvalane.Engine.Storage;

/// <summary>
/// A platform-log sink that appends lines to <c>corvalane.log</c> in the data folder. Opening it keeps the
/// previous run's log as <c>corvalane.log.1</c>. Each line is handed to the system as it is written, so a
/// killed window loses nothing already logged. If the disk fails, one notice goes to standard error and the
/// file is given up; the game never sees the failure.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "corvalane.log";
    public const string PreviousFileName = "corvalane.log.1";

    private readonly object gate = new();
    private readonly TextWriter fallback;
    private StreamWriter? writer;
    private bool failed;

    private LogFile(string path, TextWriter fallback)
    {
        FilePath = path;
        this.fallback = fallback;
    }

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

    /// <summary>Opens the log in <paramref name="folder"/>, keeping the previous one; never throws.</summary>
    /// <param name="fallback">Where the one failure notice goes (null: standard error).</param>
    public static LogFile Open(string folder, TextWriter? fallback = null)
    {
        var log = new LogFile(Path.Combine(folder, FileName), fallback ?? Console.Error);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(log.FilePath))
                File.Move(log.FilePath, Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(log.FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            log.writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.GiveUp(e);
        }
        return log;
    }

    /// <summary>Opens the log and attaches it to the platform log.</summary>
    public static LogFile Attach(PlatformLog log, string folder, TextWriter? fallback = null)
    {
        var file = Open(folder, fallback);
        log.AddSink(file.Write);
        return file;
    }

    public void Write(string line)
    {
        lock (gate)
        {
            if (writer is null)
                return;
            try
            {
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
