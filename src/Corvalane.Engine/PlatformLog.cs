namespace Corvalane.Engine;

/// <summary>
/// The platform log: plain text lines. Lines go to every attached sink (standard error, the log file) and,
/// when capturing is on, are counted for tests and scenarios.
/// </summary>
public sealed class PlatformLog
{
    private readonly List<Action<string>> sinks = [];
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly List<string> lines = [];

    public bool Capturing { get; set; }

    public IReadOnlyList<string> Lines => lines;

    public void AddSink(Action<string> sink)
    {
        lock (sinks)
            sinks.Add(sink);
    }

    /// <summary>Writes a line; safe from any thread (background saves report failures from their own).</summary>
    public void Write(string line)
    {
        lock (sinks)
        {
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
