namespace Corvalane.Engine;

/// <summary>
/// The platform log: plain text lines. The game's own lines go to every attached sink (standard error, the log
/// file) and, when capturing is on, are counted for tests and scenarios. Quiet lines (a library's chatter) and
/// the details of a line (a fault's stack trace) go to the record sinks only: the log file, not the terminal,
/// and they are never counted as lines.
/// </summary>
public sealed class PlatformLog
{
    private readonly List<Action<string>> sinks = [];
    private readonly List<Action<string>> recordSinks = [];
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly List<string> lines = [];

    public bool Capturing { get; set; }

    public IReadOnlyList<string> Lines => lines;

    public void AddSink(Action<string> sink)
    {
        lock (sinks)
            sinks.Add(sink);
    }

    /// <summary>Attaches a sink that keeps the whole record: every line, quiet lines and details.</summary>
    public void AddRecordSink(Action<string> sink)
    {
        lock (sinks)
            recordSinks.Add(sink);
    }

    /// <summary>A line for the record only (a library's own information lines).</summary>
    public void WriteQuiet(string line)
    {
        lock (sinks)
        {
            for (var i = 0; i < recordSinks.Count; i++)
                recordSinks[i](line);
        }
    }

    /// <summary>Writes a line as <see cref="Write(string)"/> does, then its detail (each of its lines indented) for the record only.</summary>
    public void Write(string line, string? detail)
    {
        lock (sinks)
        {
            Write(line);
            if (string.IsNullOrEmpty(detail) || recordSinks.Count == 0)
                return;
            foreach (var d in detail.Split('\n'))
            {
                var text = "    " + d.TrimEnd('\r').TrimStart();
                for (var i = 0; i < recordSinks.Count; i++)
                    recordSinks[i](text);
            }
        }
    }

    /// <summary>Writes a line; safe from any thread (background saves report failures from their own).</summary>
    public void Write(string line)
    {
        lock (sinks)
        {
            for (var i = 0; i < recordSinks.Count; i++)
                recordSinks[i](line);
            if (Capturing)
            {
                counts.TryGetValue(line, out var n);
                if (n == 0)
                    lines.Add(line);
                counts[line] = n + 1;
            }
            for (var i = 0; i < sinks.Count; i++)
                sinks[i](line);
        }
    }

    /// <summary>How many times exactly this line was written while capturing.</summary>
    public int Count(string line)
    {
        lock (sinks)
            return counts.TryGetValue(line, out var n) ? n : 0;
    }

    /// <summary>Distinct captured lines in the order they first appeared.</summary>
    public IReadOnlyList<string> DistinctLines => lines;

    public void ClearCapture()
    {
        lock (sinks)
        {
            counts.Clear();
            lines.Clear();
        }
    }
}
