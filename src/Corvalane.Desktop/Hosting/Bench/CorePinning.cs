using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Corvalane.Desktop.Hosting.Bench;

/// <summary>
/// Keeps the process on a few of the machine's cores, to take the figures of a smaller machine on a big one. The
/// process's own mask is set through <see cref="Process.ProcessorAffinity"/>; on Linux that reaches only the main
/// thread, so every thread already running (the collector's, the runtime's workers) is set too. Threads made
/// later inherit the mask of the thread that makes them.
/// </summary>
public static partial class CorePinning
{
    /// <summary>Cores the process may run on now.</summary>
    public static int Allowed()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
            return Environment.ProcessorCount;
        using var process = Process.GetCurrentProcess();
        return BitOperations.PopCount((ulong)process.ProcessorAffinity);
    }

    /// <summary>Pins the process to the first <paramref name="cores"/> of the cores it may use; null, or why it cannot.</summary>
    public static string? Pin(int cores)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
            return "--cores: this system does not let a process choose its cores";
        using var process = Process.GetCurrentProcess();
        var allowed = (ulong)process.ProcessorAffinity;
        ulong mask = 0;
        var taken = 0;
        for (var bit = 0; bit < 64 && taken < cores; bit++)
        {
            if ((allowed & (1UL << bit)) == 0)
                continue;
            mask |= 1UL << bit;
            taken++;
        }
        if (taken < cores)
            return $"--cores {cores}: the process may use only {taken} cores";
        process.ProcessorAffinity = (nint)mask;
        if (OperatingSystem.IsLinux())
            PinThreads(mask);
        return null;
    }

    private static void PinThreads(ulong mask)
    {
        string[] tasks;
        try
        {
            tasks = Directory.GetDirectories("/proc/self/task");
        }
        catch (IOException)
        {
            return;
        }
        var set = new[] { mask };
        foreach (var task in tasks)
        {
            // A thread that ended since the folder was read is simply not there to set.
            if (int.TryParse(Path.GetFileName(task), out var tid))
                _ = SchedSetAffinity(tid, sizeof(ulong), set);
        }
    }

    [LibraryImport("libc", EntryPoint = "sched_setaffinity")]
    private static partial int SchedSetAffinity(int tid, nint size, ulong[] mask);
}
