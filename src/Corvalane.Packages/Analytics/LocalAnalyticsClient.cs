using System.Globalization;
using System.Text.Json;
using Corvalane.Engine.Platform;

namespace Corvalane.Packages.Analytics;

/// <summary>
/// An analytics client that keeps the event stream on this machine: each event becomes one JSON line appended
/// to <c>events.jsonl</c> in the data folder, <c>{"time": ..., "session": ..., "kind": ..., "fields": {...}}</c>,
/// where kind is "session_start", "design", "progression", "ad" or "session_end".
/// <para>
/// Events sent before <see cref="Initialize"/> wait in memory (up to <see cref="MaxWaiting"/>) and are written,
/// with the times they were sent, right after the session starts; a second <see cref="Initialize"/> in the same
/// session does nothing. <see cref="EndSession"/> closes the session; events after it wait for the next
/// <see cref="Initialize"/>, which opens a new one. Lines are written by a background worker, so a call costs
/// the main thread only taking the time and queueing the event.
/// </para>
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string FileName = "events.jsonl";

    /// <summary>How many events may wait for the session to start; later ones are dropped (and logged once).</summary>
    public const int MaxWaiting = 10_000;

    private readonly Func<DateTimeOffset> clock;
    private readonly Func<string> newSessionId;
    private readonly Action<string> log;
    private readonly object gate = new();
    private readonly List<Event> waiting = [];
    private readonly Queue<Event> toWrite = new();
    private readonly MemoryStream buffer = new();
    private readonly Utf8JsonWriter json;
    private string? session;
    private bool workerRunning;
    private bool writeFailing;
    private bool waitingFull;
    private bool disposed;
    private FileStream? file;

    /// <param name="folder">The data folder.</param>
    /// <param name="clock">The wall clock (the window passes the real one; tests a fixed one).</param>
    /// <param name="newSessionId">Makes the id of each new session.</param>
    /// <param name="log">Receives diagnostic lines (from the writer thread too).</param>
    public LocalAnalyticsClient(string folder, Func<DateTimeOffset> clock, Func<string> newSessionId, Action<string> log)
    {
        FilePath = Path.Combine(folder, FileName);
        this.clock = clock;
        this.newSessionId = newSessionId;
        this.log = log;
        json = new Utf8JsonWriter(buffer);
    }

    public string FilePath { get; }

    /// <summary>The id of the open session, or null before <see cref="Initialize"/> and after <see cref="EndSession"/>.</summary>
    public string? Session
    {
        get
        {
            lock (gate)
                return session;
        }
    }

    /// <summary>Session ids from a seeded source: the same seed gives the same ids, 16 hex digits each.</summary>
    public static Func<string> SeededSessionIds(int seed)
    {
        var random = new Random(seed);
        return () =>
        {
            lock (random)
                return random.NextInt64().ToString("x16", CultureInfo.InvariantCulture);
        };
    }

    public void Initialize()
    {
        var time = clock();
        lock (gate)
        {
            if (session is not null)
                return;
            session = newSessionId();
            Enqueue(new Event(time, session, "session_start"));
            foreach (var e in waiting)
                Enqueue(e with { Session = session });
            waiting.Clear();
            waitingFull = false;
        }
    }

    public void DesignEvent(string eventId) => Send(new Event(clock(), null, "design") { Id = eventId });

    public void ProgressionEvent(ProgressionStatus status, string progression1, string progression2, int score) =>
        Send(new Event(clock(), null, "progression")
        {
            Status = StatusText(status),
            Progression1 = progression1,
            Progression2 = progression2,
            Score = score,
        });

    public void AdEvent(AdAction action, AdKind kind, string adNetwork, string placement) =>
        Send(new Event(clock(), null, "ad")
        {
            Action = action == AdAction.FailedShow ? "failed_show" : "reward_received",
            AdType = kind == AdKind.RewardedVideo ? "rewarded_video" : kind.ToString(),
            AdNetwork = adNetwork,
            Placement = placement,
        });

    public void EndSession()
    {
        var time = clock();
        lock (gate)
        {
            if (session is null)
                return;
            Enqueue(new Event(time, session, "session_end"));
            session = null;
        }
    }

    /// <summary>Waits until every event queued so far is in the file (quitting and tests call it).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (workerRunning)
                Monitor.Wait(gate);
        }
    }

    /// <summary>Writes what is queued, then closes the file; later events are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            while (workerRunning)
                Monitor.Wait(gate);
            file?.Dispose();
            file = null;
            json.Dispose();
        }
    }

    private void Send(Event e)
    {
        lock (gate)
        {
            if (session is not null)
            {
                Enqueue(e with { Session = session });
                return;
            }
            if (waiting.Count < MaxWaiting)
            {
                waiting.Add(e);
                return;
            }
            if (waitingFull)
                return;
            waitingFull = true;
        }
        log($"Analytics has not been initialised and {MaxWaiting} events are waiting; further events are dropped");
    }

    // Called with the gate held.
    private void Enqueue(Event e)
    {
        if (disposed)
            return;
        toWrite.Enqueue(e);
        if (workerRunning)
            return;
        workerRunning = true;
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriteQueued(), null);
    }

    // Runs on a pool thread; only one at a time (workerRunning), so the buffer, writer and file are its own.
    private void WriteQueued()
    {
        while (true)
        {
            lock (gate)
            {
                if (toWrite.Count == 0)
                {
                    workerRunning = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                buffer.SetLength(0);
                while (toWrite.Count > 0)
                    WriteLine(toWrite.Dequeue());
            }
            if (buffer.Length > 0)
                Append();
        }
    }

    private void Append()
    {
        try
        {
            if (file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            file.Flush();
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The events of this batch are lost; say so once until writing works again.
            if (!writeFailing)
                log($"Analytics events could not be written to {FilePath}: {e.Message}");
            writeFailing = true;
            file?.Dispose();
            file = null;
        }
    }

    private void WriteLine(Event e)
    {
        var start = buffer.Length;
        json.Reset(buffer);
        try
        {
            WriteJson(e);
            json.Flush();
            buffer.WriteByte((byte)'\n');
        }
        catch (ArgumentException x)
        {
            // A text that cannot be written as JSON (a broken surrogate pair): drop this one event.
            json.Reset(buffer);
            buffer.SetLength(start);
            log($"Analytics event '{e.Kind}' dropped: {x.Message}");
        }
    }

    private void WriteJson(Event e)
    {
        json.WriteStartObject();
        json.WriteString("time", e.Time);
        json.WriteString("session", e.Session);
        json.WriteString("kind", e.Kind);
        json.WriteStartObject("fields");
        WriteIfSet("id", e.Id);
        WriteIfSet("status", e.Status);
        WriteIfSet("progression1", e.Progression1);
        WriteIfSet("progression2", e.Progression2);
        if (e.Score is int score)
            json.WriteNumber("score", score);
        WriteIfSet("action", e.Action);
        WriteIfSet("adType", e.AdType);
        WriteIfSet("adNetwork", e.AdNetwork);
        WriteIfSet("placement", e.Placement);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private void WriteIfSet(string name, string? value)
    {
        if (value is not null)
            json.WriteString(name, value);
    }

    private static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    private sealed record Event(DateTimeOffset Time, string? Session, string Kind)
    {
        public string? Id { get; init; }
        public string? Status { get; init; }
        public string? Progression1 { get; init; }
        public string? Progression2 { get; init; }
        public int? Score { get; init; }
        public string? Action { get; init; }
        public string? AdType { get; init; }
        public string? AdNetwork { get; init; }
        public string? Placement { get; init; }
    }
}
