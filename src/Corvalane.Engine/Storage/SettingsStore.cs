namespace Corvalane.Engine.Storage;

/// <summary>Where stored values live between runs. The store calls it off the main thread for coalesced saves.</summary>
public interface IStoreBackend
{
    /// <summary>Reads every stored value; a damaged store is dealt with here (kept aside, logged) and reads empty.</summary>
    Dictionary<string, int> Load();

    /// <summary>Writes a whole snapshot durably; the file on disk is whole at every moment.</summary>
    void Save(IReadOnlyDictionary<string, int> snapshot);

    /// <summary>Why nothing will be saved in this run (found at load), or null when saves go ahead.</summary>
    string? NotSaving => null;
}

/// <summary>
/// The persistent store of signed 32-bit integers by exact key; a key never written reads 0. Reads are served
/// from memory; a write applies at once in memory and reaches the backend through a coalesced save off the main
/// thread at most a quarter of a second later, or at once on <see cref="SaveNow"/> (scene loads and quitting
/// call it). A failed save never reaches the game: the values stay unsaved and the next write or
/// <see cref="SaveNow"/> tries again (the backend reports the failure).
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>How long a write waits for others to join it before the save starts; the save itself takes a few
    /// milliseconds more, so a write is on the disk within a quarter of a second.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromMilliseconds(200);

    private readonly Dictionary<string, int> values;
    private readonly IStoreBackend? backend;
    private readonly object gate = new();
    private readonly object saveGate = new();
    private readonly Timer? timer;
    private int version;
    private int savedVersion;
    private bool saveScheduled;
    private bool disposed;

    /// <summary>A store in memory only (tests, scenarios without a data folder).</summary>
    public SettingsStore()
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    public SettingsStore(IStoreBackend backend)
    {
        this.backend = backend;
        values = new Dictionary<string, int>(backend.Load(), StringComparer.Ordinal);
        timer = new Timer(_ => SaveScheduled(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>
    /// Why progress will not be saved in this run (a read-only data folder, a folder in the way of the store), one
    /// sentence the game shows on screen; null when saves go ahead (and for a store in memory only).
    /// </summary>
    public string? NotSaving => backend?.NotSaving;

    /// <summary>A stored counter plus an amount, held at the integer's limits instead of wrapping round.</summary>
    public static int SaturatingAdd(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>True while a write has not reached the backend yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
                return backend is not null && version != savedVersion;
        }
    }

    public int GetInt(string key)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) ? v : 0;
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value)
                return;
            values[key] = value;
            version++;
            // The first write after a save starts the countdown; later ones ride along, so a steady stream of
            // writes still reaches the backend within the delay.
            if (timer is null || saveScheduled || disposed)
                return;
            saveScheduled = true;
            timer.Change(SaveDelay, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>True when the key has been written (for tools; the game never asks).</summary>
    public bool Has(string key)
    {
        lock (gate)
            return values.ContainsKey(key);
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (gate)
            return new Dictionary<string, int>(values, StringComparer.Ordinal);
    }

    /// <summary>Writes any unsaved change to the backend now, on the calling thread.</summary>
    public void SaveNow() => SaveIfChanged();

    private void SaveScheduled()
    {
        lock (gate)
            saveScheduled = false;
        SaveIfChanged();
    }

    private void SaveIfChanged()
    {
        if (backend is null)
            return;
        // One save at a time; a newer snapshot always wins over an older one.
        lock (saveGate)
        {
            Dictionary<string, int> snapshot;
            int v;
            lock (gate)
            {
                if (version == savedVersion)
                    return;
                snapshot = new Dictionary<string, int>(values, StringComparer.Ordinal);
                v = version;
            }
            try
            {
                backend.Save(snapshot);
            }
            catch (Exception)
            {
                // Left unsaved: the next write or SaveNow retries. The backend has logged why.
                return;
            }
            lock (gate)
                savedVersion = v;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
        }
        timer?.Dispose();
        SaveNow();
    }
}
