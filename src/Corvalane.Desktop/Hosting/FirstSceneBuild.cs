using Corvalane.Desktop.Rendering;
using Corvalane.Engine;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Builds the first scene on a worker thread while the main thread opens the window. Building a scene is
/// engine work only (no GL, no audio device) and costs about as much again as opening the window, so doing
/// both at once brings the first frame forward. The worker then runs the renderer's CPU side once over the scene
/// (<see cref="RenderWarmUp"/>), so the first frame finds that code compiled. Everything after it (the frames,
/// the renderer's bake) stays on the main thread.
/// </summary>
public sealed class FirstSceneBuild
{
    private readonly Task task;

    private FirstSceneBuild(Task task) => this.task = task;

    public static FirstSceneBuild Start(Runtime runtime, string scene) => new(Task.Run(() =>
    {
        runtime.LoadScene(scene);
        runtime.ApplyPendingLoad();
        if (runtime.Scene is { } built)
            RenderWarmUp.Run(built);
    }));

    /// <summary>Waits for the scene; a failure of the build is thrown here as it was thrown there.</summary>
    public void Finish() => task.GetAwaiter().GetResult();

    /// <summary>Waits for the build to end, whatever its outcome, when the window could not be opened.</summary>
    public void Abandon()
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // The run ends with the window's own error; the scene is no longer wanted.
        }
    }
}
