using Corvalane.Content;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;

namespace Corvalane.Fuzz;

/// <summary>
/// `reloads`: loads the gameplay scene headless 1,000 times in one process, a few frames each, and prints the
/// resident memory after 100 (warmed up), 500 and 1,000 loads: a scene that leaves something behind grows.
/// </summary>
public static class Reloads
{
    public static int Run()
    {
        var host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        GameScenes.RegisterAll(host.Runtime);
        var rss = new Dictionary<int, long>();
        for (var n = 1; n <= 1000; n++)
        {
            host.Load(GameplayScene.Name);
            host.Frames(5);
            if (n is 100 or 500 or 1000)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                rss[n] = Resident();
                Console.WriteLine($"RSS after {n} reloads: {rss[n] / 1024.0:0.0} MB (managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB)");
            }
        }
        var growth = (rss[1000] - rss[500]) / 1024.0;
        Console.WriteLine($"growth from 500 to 1000 reloads: {growth:0.00} MB");
        return growth <= 2 ? 0 : 1;
    }

    /// <summary>Resident set size in KB, from /proc.</summary>
    private static long Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        return 0;
    }
}
