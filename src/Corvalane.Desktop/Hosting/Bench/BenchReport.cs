/*
 * Gathers the figures of one bench run and writes them in two forms from the same properties:
 * WriteText for a reader, WriteJson for a program. The object is filled first and written after,
 * since ratios and means are worked out from its properties each time they are read. Windowed
 * decides which figures belong in the output: bare-frame, draw and first-frame figures appear only
 * for a windowed run. A figure that could not be taken becomes a short message in the text and a
 * null in the JSON. The renderer's name and the start steps go to the text alone.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvalane.Desktop.Hosting.Bench;

/// <summary>Everything one bench run measured, printed as lines for a person or as one JSON object.</summary>
public sealed class BenchReport
{
    public bool Windowed { get; init; }
    public int Cores { get; init; }
    public string? Renderer { get; set; }

    /// <summary>The bare clear-and-swap frame, before and after the runs (the floor drifts on a shared machine).</summary>
    public double BareBeforeMs { get; set; }
    public double BareAfterMs { get; set; }
    /// <summary>
    /// Mean of the two floors and the divisor of each "x bare" frame ratio: 1.0 ms before and 1.4
    /// ms after give 1.2 ms, so a 3.0 ms frame is 2.50x bare. While both are still 0 it is 0, and
    /// the ratios are left out.
    /// </summary>
    public double BareFrameMs => (BareBeforeMs + BareAfterMs) / 2;

    /// <summary>Process start to the first frame drawn: a bare window's, and the game's menu's (medians).</summary>
    public double? BareFirstFrameMs { get; set; }
    public double? MenuFirstFrameMs { get; set; }
    public string? FirstFrameProblem { get; set; }

    /// <summary>The game's start, step by step, in the last process that drew the menu's first frame.</summary>
    public List<(string Step, double Ms)> StartSteps { get; } = [];

    /// <summary>
    /// Each run's Key becomes a property name in the JSON, so keys must differ from one another.
    /// </summary>
    public List<RunFigures> Runs { get; } = [];
    public double HeadlessSpeed { get; set; }
    /// <summary>
    /// Kept in the order the reloads were made, because the first, 100th and last are picked by
    /// position.
    /// </summary>
    public double[] Reloads { get; set; } = [];

    /// <summary>
    /// Keeps the decimal point a point whatever the machine's language settings are.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void WriteText(TextWriter o)
    {
        o.WriteLine(Line("bench: {0}, {1} cores", Windowed ? "windowed 1/60 s frames, vsync off" : "headless 1/60 s frames", Cores));
        if (Renderer is not null)
            o.WriteLine(Line("renderer: {0}", Renderer));
        if (Windowed)
            o.WriteLine(Line("bare frame (clear, swap): {0:0.000} ms (before the runs {1:0.000} ms, after {2:0.000} ms)",
                BareFrameMs, BareBeforeMs, BareAfterMs));
        foreach (var r in Runs)
        {
            // A run that could not be made gets one line with its reason, and the loop goes on to
            // the next run.
            if (r.Unavailable is not null)
            {
                o.WriteLine(Line("{0}: not measured: {1}", r.Key, r.Unavailable));
                continue;
            }
            o.WriteLine(Line("{0}: {1}; {2} frames, {3:0.0} game s{4}", r.Key, r.Title, r.Frames, r.GameSeconds,
                r.Progress.Length > 0 ? $" ({r.Progress})" : ""));
            o.WriteLine(Line("  frame: median {0:0.000} ms{1}, 95th {2:0.000} ms{3}, worst {4:0.000} ms{5}, {6:0.00}x the median",
                r.MedianMs, Ratio(r.MedianMs), r.P95Ms, Ratio(r.P95Ms), r.WorstMs, Ratio(r.WorstMs), r.WorstMs / r.MedianMs));
            o.WriteLine(Line("  allocated {0:0.0} B per frame ({1} B in {2} of the frames), collections gen0 {3}, gen1 {4}, gen2 {5}; {6:0}x real time",
                r.BytesPerFrame, r.Bytes, r.AllocatingFrames, r.Collections[0], r.Collections[1], r.Collections[2], r.Speed));
            if (Windowed)
                o.WriteLine(Line("  draws {0:0.0} a frame (most {1}), triangles {2:0} (most {3}); {4} static parts in {5} meshes, {6} clusters left out",
                    r.DrawsPerFrame, r.DrawsMax, r.TrianglesPerFrame, r.TrianglesMax, r.Last.StaticParts, r.Last.StaticMeshes, r.Last.HiddenClusters));
        }
        o.WriteLine(Line("headless speed: {0:0}x real time (the busiest level)", HeadlessSpeed));
        if (Reloads.Length > 0)
            o.WriteLine(Line("reload of the gameplay scene: first {0:0.0} ms, {1} {2:0.0} ms, median {3:0.0} ms",
                Reloads[0], Ordinal(Reloads.Length), Reloads[^1], BenchMeasure.Median(Reloads)));
        if (Windowed)
            WriteFirstFrame(o);
    }

    private void WriteFirstFrame(TextWriter o)
    {
        if (FirstFrameProblem is not null)
        {
            o.WriteLine(Line("first menu frame: not measured: {0}", FirstFrameProblem));
            return;
        }
        o.WriteLine(Line("process start to first frame: bare window {0:0.0} ms, the game's menu {1:0.0} ms = {2:0.00}x bare",
            BareFirstFrameMs, MenuFirstFrameMs, FirstMenuFrameRatio));
        // StartSteps holds times counted from one common start, so each line prints the difference
        // from the step before: steps at 120 and 450 ms print as +120.0 and +330.0. The order of
        // the list therefore matters.
        var last = 0.0;
        foreach (var (step, at) in StartSteps)
        {
            o.WriteLine(Line("  {0,-38} +{1,7:0.0} ms", step, at - last));
            last = at;
        }
    }

    /// <summary>
    /// Null when either time is missing, since dividing nullable values passes the null on; the
    /// text then prints nothing in its place and the JSON null.
    /// </summary>
    public double? FirstMenuFrameRatio => MenuFirstFrameMs / BareFirstFrameMs;

    public void WriteJson(Stream stream)
    {
        // Disposing the writer at the end of the method flushes the buffered JSON to the stream
        // but leaves the stream open for the caller to close.
        using var j = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        j.WriteStartObject();
        j.WriteString("mode", Windowed ? "windowed" : "headless");
        j.WriteNumber("cores", Cores);
        // In a headless run these names are absent, not null, so a reader of the JSON must check
        // the mode or the name first.
        if (Windowed)
        {
            Number(j, "bare_frame_ms", BareFrameMs);
            Number(j, "bare_frame_before_ms", BareBeforeMs);
            Number(j, "bare_frame_after_ms", BareAfterMs);
        }
        j.WriteStartObject("runs");
        foreach (var r in Runs)
            WriteRun(j, r);
        j.WriteEndObject();
        Number(j, "headless_speed", HeadlessSpeed);
        if (Windowed)
        {
            Number(j, "bare_first_frame_ms", BareFirstFrameMs);
            Number(j, "first_menu_frame_ms", MenuFirstFrameMs);
            Number(j, "first_menu_frame_ratio", FirstMenuFrameRatio);
            if (FirstFrameProblem is not null)
                j.WriteString("first_menu_frame_problem", FirstFrameProblem);
        }
        j.WriteNumber("reloads", Reloads.Length);
        Number(j, "reload_ms_first", Reloads.Length > 0 ? Reloads[0] : null);
        // Index 99 is the 100th reload; with fewer than 100 it is null, and with exactly 100 it
        // equals the last.
        Number(j, "reload_ms_100th", Reloads.Length >= 100 ? Reloads[99] : null);
        Number(j, "reload_ms_last", Reloads.Length > 0 ? Reloads[^1] : null);
        Number(j, "reload_ms_median", Reloads.Length > 0 ? BenchMeasure.Median(Reloads) : null);
        j.WriteEndObject();
    }

    private void WriteRun(Utf8JsonWriter j, RunFigures r)
    {
        j.WriteStartObject(r.Key);
        j.WriteString("title", r.Title);
        var made = r.Unavailable is null;
        if (made)
            j.WriteNull("unavailable");
        else
            j.WriteString("unavailable", r.Unavailable);
        // Turns a measured figure into null when the run was not made, so an unset 0 is not read
        // as a result. The plain counts, such as frames and bytes, are still written as they
        // stand.
        double? Made(double v) => made ? v : null;
        j.WriteNumber("frames", r.Frames);
        Number(j, "median_ms", Made(r.MedianMs));
        Number(j, "p95_ms", Made(r.P95Ms));
        Number(j, "worst_ms", Made(r.WorstMs));
        Number(j, "worst_to_median", made && r.MedianMs > 0 ? r.WorstMs / r.MedianMs : null);
        if (Windowed)
        {
            Number(j, "median_ratio", made ? RatioOf(r.MedianMs) : null);
            Number(j, "p95_ratio", made ? RatioOf(r.P95Ms) : null);
            Number(j, "worst_ratio", made ? RatioOf(r.WorstMs) : null);
        }
        Number(j, "bytes_per_frame", Made(r.BytesPerFrame));
        j.WriteNumber("bytes", r.Bytes);
        j.WriteNumber("allocating_frames", r.AllocatingFrames);
        // Needs at least three entries in Collections, even for a run that was not made, as they
        // are read without a check.
        j.WriteNumber("collections", r.Collections[0] + r.Collections[1] + r.Collections[2]);
        j.WriteStartArray("collections_by_generation");
        foreach (var c in r.Collections)
            j.WriteNumberValue(c);
        j.WriteEndArray();
        Number(j, "game_seconds", Made(r.GameSeconds));
        Number(j, "speed", Made(r.Speed));
        if (Windowed)
        {
            Number(j, "draws_per_frame", Made(r.DrawsPerFrame));
            j.WriteNumber("draws_max", r.DrawsMax);
            Number(j, "triangles_per_frame", Made(r.TrianglesPerFrame));
            j.WriteNumber("triangles_max", r.TrianglesMax);
            j.WriteNumber("static_parts", r.Last.StaticParts);
            j.WriteNumber("static_meshes", r.Last.StaticMeshes);
            j.WriteNumber("hidden_clusters", r.Last.HiddenClusters);
        }
        j.WriteString("progress", r.Progress);
        j.WriteEndObject();
    }

    /// <summary>
    /// Null when there is no floor to divide by; Ratio applies the same test but gives an empty
    /// string, so its placeholder vanishes from the printed line.
    /// </summary>
    private double? RatioOf(double ms) => BareFrameMs > 0 ? ms / BareFrameMs : null;

    private string Ratio(double ms) => Windowed && BareFrameMs > 0 ? string.Format(Inv, " = {0:0.00}x bare", ms / BareFrameMs) : "";

    private static void Number(Utf8JsonWriter j, string name, double? value)
    {
        // JSON has no form for NaN or infinity and the writer throws on them, so they become null
        // like a missing value. Others are rounded to four decimals: 1.23456 is written as 1.2346.
        if (value is { } v && double.IsFinite(v))
            j.WriteNumber(name, Math.Round(v, 4));
        else
            j.WriteNull(name);
    }

    /// <summary>
    /// The 11 to 13 case must stay first: 111 leaves 11 and gives "111th", where the last digit
    /// alone would give "111st". 121 leaves 21, passes on to the last digit and gives "121st".
    /// </summary>
    private static string Ordinal(int n) => n switch
    {
        _ when n % 100 is 11 or 12 or 13 => $"{n}th",
        _ when n % 10 == 1 => $"{n}st",
        _ when n % 10 == 2 => $"{n}nd",
        _ when n % 10 == 3 => $"{n}rd",
        _ => $"{n}th",
    };

    private static string Line(string format, params object?[] args) => string.Format(Inv, format, args);
}
