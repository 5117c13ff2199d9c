using System.Diagnostics;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;

namespace Corvalane.Desktop.Hosting.Bench;

/// <summary>The frames a bench run is measured on: the game's window, or none (headless).</summary>
public interface IBenchFrames
{
    Runtime Runtime { get; }

    /// <summary>Runs before each frame's update, after the input is sampled.</summary>
    Action? BeforeUpdate { set; }

    /// <summary>One fixed 1/60 s frame of the game, drawn when there is a window.</summary>
    void Frame();

    /// <summary>What the renderer drew in the last frame (all zero headless).</summary>
    DrawCounts Counts { get; }
}

/// <summary>What the renderer drew in a frame, and the static batches it draws from.</summary>
public readonly record struct DrawCounts(int Draws, int Triangles, int StaticParts, int StaticMeshes, int HiddenClusters);

/// <summary>The game's frames with nothing drawn: the engine's frame order, stepped by a fixed 1/60 s.</summary>
public sealed class HeadlessFrames(Runtime runtime) : IBenchFrames, IFrameDriver
{
    public Runtime Runtime { get; } = runtime;
    public Action? BeforeUpdate { private get; set; }
    public DrawCounts Counts => default;

    public void Frame() => FrameSteps.Run(Runtime, BenchCommand.Step, this);

    void IFrameDriver.SampleInput(float step) => BeforeUpdate?.Invoke();

    void IFrameDriver.Draw() { }
}

/// <summary>The figures of one run; <see cref="Unavailable"/> says why a run could not be made.</summary>
public sealed record RunFigures(string Key, string Title)
{
    public string? Unavailable { get; init; }
    public int Frames { get; init; }
    public double MedianMs { get; init; }
    public double P95Ms { get; init; }
    public double WorstMs { get; init; }
    public long Bytes { get; init; }
    public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;

    /// <summary>Frames that allocated anything: the one-off events of a run (a stop made, a scene begun); steady frames allocate nothing.</summary>
    public int AllocatingFrames { get; init; }

    /// <summary>Collections during the measured frames, of generations 0, 1 and 2.</summary>
    public int[] Collections { get; init; } = [0, 0, 0];
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;
    public double DrawsPerFrame { get; init; }
    public int DrawsMax { get; init; }
    public double TrianglesPerFrame { get; init; }
    public int TrianglesMax { get; init; }
    public DrawCounts Last { get; init; }
    public string Progress { get; init; } = "";
}

/// <summary>Plays the scripted runs and the reloads, and takes their figures.</summary>
public static class BenchMeasure
{
    /// <summary>Frames played after a run's screen is up and before its frames are timed.</summary>
    public const int Warmup = 120;

    /// <summary>Plays one run; a run that cannot be made, or fails on the way, says so in its figures.</summary>
    /// <param name="limit">At most this many frames to warm up and to time (a short run for tests).</param>
    public static RunFigures Run(BenchScript script, IBenchFrames frames, int? limit = null)
    {
        var runtime = frames.Runtime;
        var figures = new RunFigures(script.Key, script.Title);
        frames.BeforeUpdate = () => script.BeforeUpdate(runtime);
        try
        {
            if (script.Start(runtime) is { } why)
                return figures with { Unavailable = why };
            for (var waited = 0; !script.Ready(runtime); waited++)
            {
                if (waited >= script.ReadyWithin || runtime.Scene is null)
                    return figures with { Unavailable = script.NotReady };
                frames.Frame();
            }
            var warm = Math.Min(Warmup, limit ?? Warmup);
            for (var i = 0; i < warm && !script.Over(runtime); i++)
                frames.Frame();
            return Timed(script, frames, Math.Min(script.FrameLimit, limit ?? int.MaxValue), figures);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return figures with { Unavailable = $"it failed: {e.GetType().Name}: {e.Message}" };
        }
        finally
        {
            frames.BeforeUpdate = null;
        }
    }

    private static RunFigures Timed(BenchScript script, IBenchFrames frames, int limit, RunFigures figures)
    {
        var runtime = frames.Runtime;
        var times = new double[limit];
        var draws = new int[limit];
        var triangles = new int[limit];
        var gc = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var game = runtime.Clock.GameTime;
        var n = 0;
        var allocating = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.GetTimestamp();
        while (n < limit && !runtime.HasQuit && !script.Over(runtime))
        {
            var start = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames.Frame();
            if (GC.GetAllocatedBytesForCurrentThread() != before)
                allocating++;
            times[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var counts = frames.Counts;
            draws[n] = counts.Draws;
            triangles[n] = counts.Triangles;
            n++;
        }
        var wallSeconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        for (var g = 0; g < gc.Length; g++)
            gc[g] = GC.CollectionCount(g) - gc[g];
        if (n == 0)
            return figures with { Unavailable = "it was over before a frame could be timed", Progress = script.Progress };
        var sorted = times[..n];
        Array.Sort(sorted);
        return figures with
        {
            Frames = n,
            MedianMs = sorted[n / 2],
            P95Ms = Percentile(sorted, 0.95),
            WorstMs = sorted[n - 1],
            Bytes = bytes,
            AllocatingFrames = allocating,
            Collections = gc,
            GameSeconds = runtime.Clock.GameTime - game,
            WallSeconds = wallSeconds,
            DrawsPerFrame = Mean(draws, n),
            DrawsMax = Max(draws, n),
            TrianglesPerFrame = Mean(triangles, n),
            TrianglesMax = Max(triangles, n),
            Last = frames.Counts,
            Progress = script.Progress,
        };
    }

    /// <summary>
    /// Reloads the gameplay scene on the busiest level, as the restart button does, and times each reload up to
    /// the end of the new scene's first frame; empty when the build has no gameplay scene.
    /// </summary>
    public static double[] Reloads(IBenchFrames frames, int count)
    {
        var runtime = frames.Runtime;
        var times = new List<double>(count);
        runtime.Store.SetInt(Game.Core.StoredKeys.TutorialTap, 1);
        runtime.Store.SetInt(Game.Core.StoredKeys.SaveLevelValue, BusiestLevel.LevelIndex);
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            if (!runtime.LoadScene(GameplayScene.Name))
                break;
            runtime.ApplyPendingLoad();
            frames.Frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return [.. times];
    }

    /// <summary>The value below which the given share of the sorted values lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, double share)
    {
        if (sorted.Length == 0)
            return 0;
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static double Mean(int[] values, int n)
    {
        long sum = 0;
        for (var i = 0; i < n; i++)
            sum += values[i];
        return n == 0 ? 0 : sum / (double)n;
    }

    private static int Max(int[] values, int n)
    {
        var max = 0;
        for (var i = 0; i < n; i++)
            max = Math.Max(max, values[i]);
        return max;
    }
}
