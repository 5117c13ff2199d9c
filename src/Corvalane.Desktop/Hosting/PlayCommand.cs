using Corvalane.Engine;

namespace Corvalane.Desktop.Hosting;

/// <summary>`corvalane play --level N --vehicle V`: straight into a level of the gameplay scene.</summary>
public static class PlayCommand
{
    /// <summary>
    /// Hook for the gameplay scene: prepares the run (stored level and vehicle) and names the scene to load,
    /// or returns null with the reason. Until it is set, play says it is not available.
    /// </summary>
    public static Func<Runtime, LaunchOptions, (string? Scene, string? Error)>? Start { get; set; }

    public static string? Prepare(Runtime runtime, LaunchOptions options, out string? error)
    {
        if (Start is null)
        {
            error = "play is not available yet: the gameplay scene is not in the build";
            return null;
        }
        var (scene, why) = Start(runtime, options);
        error = why;
        return scene;
    }
}
