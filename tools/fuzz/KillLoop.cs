using System.Diagnostics;
using Corvalane.Engine.Storage;

namespace Corvalane.Fuzz;

/// <summary>
/// `kill-loop [--kills N]`: starts a process that saves the store as fast as it can, printing each value once its
/// save has returned, and kills it (SIGKILL) at a random moment, N times (200 unless told) over one data folder.
/// After each kill the store on disk must be whole (damaged: it is not) and hold at least the last value the
/// process reported saved (lost: it does not).
/// </summary>
public static class KillLoop
{
    public static int Run(string[] args)
    {
        var kills = args.Length > 2 && args[1] == "--kills" ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200;
        var folder = Directory.CreateTempSubdirectory("corvalane-kill-loop-").FullName;
        var random = new Random(8);
        var (damaged, lost) = (0, 0);
        var acknowledged = 0;
        for (var i = 0; i < kills; i++)
        {
            using var saver = Process.Start(SelfStart("saver", folder))!;
            // Wait for the first save, then let it run a little longer: the kill falls anywhere in a save.
            var first = saver.StandardOutput.ReadLine();
            Thread.Sleep(random.Next(1, 40));
            saver.Kill();
            saver.WaitForExit();
            foreach (var line in (first + "\n" + saver.StandardOutput.ReadToEnd()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                acknowledged = Math.Max(acknowledged, int.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
            var path = Path.Combine(folder, FileStoreBackend.FileName);
            if (!File.Exists(path) || FileStoreBackend.Parse(File.ReadAllBytes(path), out var values) is not null)
            {
                damaged++;
                continue;
            }
            if (values.GetValueOrDefault("Coins") < acknowledged)
                lost++;
        }
        Directory.Delete(folder, recursive: true);
        Console.WriteLine($"kills tried / damaged / lost: {kills} / {damaged} / {lost} (last value saved {acknowledged})");
        return damaged + lost == 0 ? 0 : 1;
    }

    /// <summary>The process that is killed: saves a rising coin count, printing each value after its save returned.</summary>
    public static int Saver(string folder)
    {
        var store = new SettingsStore(new FileStoreBackend(folder, _ => { }));
        for (var coins = store.GetInt("Coins") + 1; ; coins++)
        {
            store.SetInt("Coins", coins);
            store.SetInt($"Key{coins % 50}", coins);
            store.SaveNow();
            if (store.HasUnsavedChanges)
                return 1;
            Console.Out.WriteLine(coins);
            Console.Out.Flush();
        }
    }

    /// <summary>How to start this tool again with other arguments, whether it runs as itself or through dotnet.</summary>
    public static ProcessStartInfo SelfStart(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(KillLoop).Assembly.Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return start;
    }
}
