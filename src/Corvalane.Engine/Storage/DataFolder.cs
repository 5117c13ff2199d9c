namespace Corvalane.Engine.Storage;

/// <summary>
/// The folder where the game keeps its stored settings, its log and its event file: the folder given with
/// <c>--data-dir</c>, else <c>$XDG_DATA_HOME/corvalane</c>, else <c>~/.local/share/corvalane</c>.
/// </summary>
public static class DataFolder
{
    public const string AppName = "corvalane";

    /// <summary>Finds the data folder and creates it when missing; returns its full path.</summary>
    /// <param name="overrideDir">The folder given on the command line, or null.</param>
    /// <param name="environment">Reads an environment variable (tests pass their own; null: the process's).</param>
    public static string Resolve(string? overrideDir, Func<string, string?>? environment = null)
    {
        var path = Locate(overrideDir, environment ?? Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Where the data folder is, without creating it.</summary>
    public static string Locate(string? overrideDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(overrideDir))
            return Path.GetFullPath(overrideDir);
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share", AppName);
    }

    /// <summary>True when a file can be created in the folder.</summary>
    public static bool IsWritable(string path) => WriteProblem(path) is null;

    /// <summary>Why no file can be created in the folder, or null when one can.</summary>
    public static string? WriteProblem(string path)
    {
        try
        {
            var probe = Path.Combine(path, $".write-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
