namespace Corvalane.Engine.Storage;

/// <summary>The data folder cannot be created or written; the message says which folder and why.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// The game's files in its data folder, opened together by the window and by the scenario runner: the folder,
/// the log file (attached to the platform log), and the settings store saved there. A runtime is made on
/// <see cref="Store"/> and <see cref="Log"/>. Disposing saves anything unsaved and closes the log file.
/// </summary>
public sealed class LocalData : IDisposable
{
    private bool disposed;

    private LocalData(string folder, PlatformLog log, LogFile logFile, FileStoreBackend backend, SettingsStore store)
    {
        Folder = folder;
        Log = log;
        LogFile = logFile;
        Backend = backend;
        Store = store;
    }

    public string Folder { get; }
    public PlatformLog Log { get; }
    public LogFile LogFile { get; }
    public FileStoreBackend Backend { get; }
    public SettingsStore Store { get; }

    /// <summary>
    /// Finds the data folder (<paramref name="overrideDir"/>, else <c>$XDG_DATA_HOME/corvalane</c>, else
    /// <c>~/.local/share/corvalane</c>), creates it when missing, attaches the log file to <paramref name="log"/>
    /// and loads the store. A damaged store file is kept aside and logged. A folder that exists but cannot be
    /// written gives a read-only store over what it holds (<see cref="SettingsStore.NotSaving"/> says so, and the
    /// log once).
    /// </summary>
    /// <param name="echo">Also receives every log line (the window passes standard error); null: the file only.</param>
    /// <param name="environment">Reads an environment variable (tests pass their own; null: the process's).</param>
    /// <param name="logFolder">Where the run's log goes (null: the data folder itself).</param>
    /// <exception cref="DataFolderException">The folder cannot be created.</exception>
    public static LocalData Open(string? overrideDir, PlatformLog log, TextWriter? echo = null, Func<string, string?>? environment = null,
        string? logFolder = null)
    {
        var folder = DataFolder.Locate(overrideDir, environment ?? Environment.GetEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException($"The data folder {folder} cannot be created: {e.Message}", e);
        }
        if (echo is not null)
            log.AddSink(line => Echo(echo, line));
        var logFile = LogFile.Attach(log, logFolder ?? folder);
        var backend = new FileStoreBackend(folder, log);
        var store = new SettingsStore(backend);
        return new LocalData(folder, log, logFile, backend, store);
    }

    private static void Echo(TextWriter echo, string line)
    {
        try
        {
            echo.WriteLine(line);
        }
        catch (IOException)
        {
            // Standard error is gone (the terminal closed): the log file still has the line.
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Store.Dispose();
        LogFile.Dispose();
    }
}
