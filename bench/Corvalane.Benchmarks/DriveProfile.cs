/*
 * Plays one level headless, several times over, and prints how long its frames took and what they
 * allocated. Run reads the arguments, makes the two sample buffers and passes them to Play for
 * each run. Play builds a fresh store, runtime and host, seeds the stored keys, loads the scene,
 * engages the autopilot and steps both until the level ends or a limit is met. Stats adds a census
 * of the scene during the run that lists allocations. The buffers are shared between plays, so
 * just the entries below the current frame count belong to the current play.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Corvalane.Content;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Benchmarks;

/// <summary>
/// `drive [PLAYS]`: plays the busiest level under the autopilot again and again, headless, for a profiler to watch
/// (`dotnet-trace collect -- dotnet bin/.../Corvalane.Benchmarks.dll drive 200`). Each play prints its median frame,
/// its speed against real time and the bytes it allocated; with `--allocations` the frames that allocated, with
/// the game second they fell on, so a one-off can be told from a steady cost.
/// </summary>
public static partial class DriveProfile
{
    // The main thread's own processor time, which a busy machine disturbs far less than the wall clock.
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>
    /// Fills the struct and returns 0 on success, so its two 64-bit fields must keep the order and
    /// size of the native timespec.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// On Linux this id selects the processor time of the calling thread, so both readings must be
    /// taken on the same thread.
    /// </summary>
    private const int ThreadCpuClock = 3;

    /// <summary>
    /// A failed call gives NaN, which carries through the subtraction in Play and prints as NaN
    /// instead of a plausible figure.
    /// </summary>
    private static double ThreadCpuSeconds() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;

    /// <summary>
    /// Counts from zero: 9 is level 10.
    /// </summary>
    private const int LevelIndex = 9;
    /// <summary>
    /// 14,400 frames, four minutes at 60 frames a second. It bounds the loop and sizes both
    /// buffers, so the frame index can't overrun them.
    /// </summary>
    private const int MaxFrames = 60 * 240;

    // What the scene holds at that moment: the physics' colliders and bodies, and the live components by class.
    private static void Stats(Runtime runtime, int frame)
    {
        var physics = runtime.Physics;
        int volumes = 0, statics = 0, moving = 0, live = 0;
        foreach (var c in physics.Colliders)
        {
            var on = c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy;
            if (on)
                live++;
            // Sorts by kind whether or not the collider is on. A static collider that has a body
            // counts as moving.
            if (c.IsTrigger)
                volumes++;
            else if (c.Static && c.Body is null)
                statics++;
            else
                moving++;
        }
        var bodies = 0;
        foreach (var b in physics.Bodies)
        {
            if (b.IsAlive && b.Object.ActiveInHierarchy)
                bodies++;
        }
        Console.WriteLine($"  frame {frame}: colliders {physics.Colliders.Count} ({live} on): {volumes} volumes, {statics} static, {moving} moving; bodies {bodies} on of {physics.Bodies.Count}");
        var byType = new Dictionary<string, (int All, int On)>();
        foreach (var c in runtime.Scene!.AllComponents)
        {
            var name = c.GetType().Name;
            // A name not met before yields (0, 0), so its first component makes it (1, 1) or (1,
            // 0).
            var (all, on) = byType.GetValueOrDefault(name);
            byType[name] = (all + 1, on + (c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy ? 1 : 0));
        }
        var rows = new List<KeyValuePair<string, (int All, int On)>>(byType);
        rows.Sort((a, b) => b.Value.On.CompareTo(a.Value.On));
        foreach (var (name, (all, on)) in rows)
            Console.Write($"{name} {on}/{all}; ");
        Console.WriteLine();
    }

    public static int Run(string[] args)
    {
        // args[0] is the word `drive`. A missing or unreadable count, as in `drive --allocations`,
        // gives 20 plays.
        var plays = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 20;
        var allocations = Array.IndexOf(args, "--allocations") >= 0;
        var times = new double[MaxFrames];
        var bytes = new long[MaxFrames];
        // The listing is kept for the last play, when the earlier ones have already run the code
        // once.
        for (var play = 0; play < plays; play++)
            Play(play, times, bytes, allocations && play == plays - 1);
        return 0;
    }

    private static void Play(int play, double[] times, long[] bytes, bool listAllocations)
    {
        using var store = new SettingsStore();
        var runtime = new Runtime(store, PlatformServices.Recording());
        runtime.Log.Capturing = false;
        var host = new HeadlessHost(runtime);
        runtime.Log.Capturing = false;
        GameScenes.RegisterAll(runtime);
        // Stored before the load, so the scene finds them when it is built.
        store.SetInt(StoredKeys.TutorialTap, 1);
        store.SetInt(StoredKeys.SaveLevelValue, LevelIndex);
        host.Load(GameplayScene.Name);
        var pilot = Content.Autopilot.Autopilot.Of(runtime);
        // Engage returns null on success and otherwise the reason, which ends the run here.
        if (pilot.Engage() is { } why)
            throw new InvalidOperationException(why);
        var game = GamePlay.Instance.Of(runtime)!;
        var frames = 0;
        // The lambda captures the variable, not its value, so a line shows the frame count at the
        // time it is logged.
        if (listAllocations)
            runtime.Log.AddSink(line => Console.WriteLine($"  frame {frames}: log: {line}"));
        var wall = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuSeconds();
        var startGame = runtime.Clock.GameTime;
        var graveyardAt = -1.0;
        bool complete = false, failed = false;
        while (frames < MaxFrames)
        {
            // Counts this thread's allocations alone; work done on other threads doesn't show.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            pilot.Step();
            host.Frame();
            times[frames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            // Every 1,200 frames, or 20 seconds at 60 frames a second.
            if (listAllocations && frames % 1200 == 0)
                Stats(runtime, frames);
            // -1 means not seen yet; the game time is noted once, on the first frame the entrance
            // is active.
            if (graveyardAt < 0 && game.ZombieEntranceInGraveYard is { ActiveInHierarchy: true })
                graveyardAt = runtime.Clock.GameTime;
            // Latched, so an outcome seen on one frame still counts if the flag later drops.
            complete |= game.isComplete;
            failed |= game.isGameOver;
            // The outcome alone doesn't end the play: the frames up to the moment game time stops
            // are measured too.
            if ((complete || failed) && runtime.Clock.GameTimeScale == 0f)
                break;
            if (graveyardAt >= 0 && runtime.Clock.GameTime - graveyardAt > 30)
                break;
        }
        var wallSeconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
        var cpuMicros = (ThreadCpuSeconds() - cpu) * 1e6 / frames;
        // The range makes a copy, so sorting it leaves times in frame order for the listing below.
        var sorted = times[..frames];
        Array.Sort(sorted);
        long total = 0;
        for (var i = 0; i < frames; i++)
            total += bytes[i];
        // For 14,400 frames the median is entry 7,200 and p95 entry 13,680. The loop runs at least
        // once, so there is an entry to read.
        Console.WriteLine(
            $"play {play}: {frames} frames, median {sorted[frames / 2]:0.0000} ms, p95 {sorted[frames * 95 / 100]:0.0000} ms, " +
            $"speed {(runtime.Clock.GameTime - startGame) / wallSeconds:0}x, processor {cpuMicros:0.00} µs a frame, {total} B, complete {complete}, failed {failed}");
        if (listAllocations)
        {
            // The slowest frames, and what share of the play's time the frames above twice the median took.
            var median = sorted[frames / 2];
            double slowTotal = 0, all = 0;
            for (var i = 0; i < frames; i++)
            {
                all += times[i];
                if (times[i] > 2 * median)
                    slowTotal += times[i];
            }
            Console.WriteLine($"  frames above twice the median: {100 * slowTotal / all:0}% of the play's frame time");
            var order = new int[frames];
            for (var i = 0; i < frames; i++)
                order[i] = i;
            // Sorts frame numbers by their time, slowest first, so each row can still name its
            // frame.
            Array.Sort(order, (a, b) => times[b].CompareTo(times[a]));
            for (var i = 0; i < Math.Min(25, frames); i++)
                Console.WriteLine($"  slow frame {order[i]} ({order[i] / 60.0:0.00} s): {times[order[i]]:0.000} ms");
            for (var i = 0; i < frames; i++)
            {
                if (bytes[i] > 0)
                    Console.WriteLine($"  frame {i} ({i / 60.0:0.00} s): {bytes[i]} B");
            }
        }
        runtime.UnloadScene();
    }
}
