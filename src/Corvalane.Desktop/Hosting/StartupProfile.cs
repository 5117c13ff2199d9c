using System.Runtime;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// The runtime's list of the methods a start compiled, kept in the game's cache folder (<c>$XDG_CACHE_HOME/corvalane</c>,
/// else <c>~/.cache/corvalane</c>): each later start has them compiled on the spare cores before the main thread
/// first calls them, so the first frame no longer waits for the compiler. The list names methods only; a missing
/// or unwritable folder just means a start without it.
/// </summary>
public static class StartupProfile
{
    /// <summary>Starts recording (and, from the second start on, using) the list of the start called <paramref name="name"/>.</summary>
    public static void Start(string name, Func<string, string?> environment)
    {
        if (Folder(environment) is not { } folder)
            return;
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name + ".jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static string? Folder(Func<string, string?> environment)
    {
        var cache = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(cache) && Path.IsPathRooted(cache))
            return Path.Combine(cache, "corvalane");
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", "corvalane");
    }
}
