using System.Runtime.CompilerServices;
using Corvalane.Content;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;

namespace Corvalane.Fuzz;

/// <summary>
/// `reloads`: loads the gameplay scene headless 2,000 times in one process, a few frames each, and prints the
/// resident memory after 100 (warmed up), 500, 1,000 and 2,000 loads: a scene that leaves something behind grows.
/// The loads run in a method of their own, so the runtime's compiling of the measuring loop itself (which
/// keeps a few MB of its own) does not fall between two readings.
/// </summary>
public static class Reloads
{
    /// <summary>
    /// Measures in a process of its own with the runtime's tiered compiling off: otherwise the runtime
    /// recompiles the hot paths once, somewhere in the first two thousand loads, and keeps a few MB for it,
    /// a step that falls between two readings or not by chance.
    /// </summary>
    public static int Run()
    {
        var start = KillLoop.SelfStart("reloads-measure");
        start.RedirectStandardOutput = false;
        start.Environment["DOTNET_TieredCompilation"] = "0";
        using var measure = System.Diagnostics.Process.Start(start)!;
        measure.WaitForExit();
        return measure.ExitCode;
    }

    public static int Measure()
    {
        var host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        GameScenes.RegisterAll(host.Runtime);
        Reload(host, 100);
        var warm = Resident("100");
        Reload(host, 400);
        var half = Resident("500");
        Reload(host, 500);
        var all = Resident("1000");
        Reload(host, 1000);
        var twice = Resident("2000");
        Console.WriteLine($"growth from 500 to 1000 reloads: {(all - half) / 1024.0:0.00} MB, from 1000 to 2000: {(twice - all) / 1024.0:0.00} MB " +
                          $"(from 100 to 1000: {(all - warm) / 1024.0:0.00} MB)");
        return all - half <= 2048 && twice - all <= 2048 ? 0 : 1;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Reload(HeadlessHost host, int times)
    {
        for (var n = 0; n < times; n++)
        {
            host.Load(GameplayScene.Name);
            host.Frames(5);
        }
    }

    /// <summary>Resident set size in KB, from /proc, after a full collection that hands freed memory back.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long Resident(string after)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long kb = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                kb = long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        Console.WriteLine($"RSS after {after} reloads: {kb / 1024.0:0.0} MB (managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB)");
        return kb;
    }
}
