namespace Corvalane.Desktop.Hosting;

/// <summary>
/// The user's data folder: the folder given on the command line, else $XDG_DATA_HOME/corvalane, else
/// ~/.local/share/corvalane. The store and the log file live there.
/// </summary>
public static class DataLocation
{
    public static string Resolve(string? dataDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(dataDir))
            return Path.GetFullPath(dataDir);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "corvalane");
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "corvalane");
    }

    public static string Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable);

    /// <summary>Creates the folder when needed and proves a file can be written in it; the reason when not.</summary>
    public static string? CheckWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
