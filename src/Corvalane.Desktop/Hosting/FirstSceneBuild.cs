using Corvalane.Desktop.Rendering;
using Corvalane.Engine;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Builds the first scene on a worker thread while the main thread opens the window: the builder only makes
/// objects and components (no GL, no audio device, no component hook), and costs about as much again as opening
/// the window, so doing both at once brings the first frame forward (the bench: about 390 ms against 510 ms
/// built after the window). The worker then bakes the scene's static parts and its lamps' light on the ground
/// (<see cref="PreparedScene"/>), which the first frame only uploads, and runs the rest of the renderer's CPU
/// side once (<see cref="RenderWarmUp"/>), so the first frame finds that code compiled. The scene starts (OnCreate,
/// OnActivated) in <see cref="Finish"/>, on the main thread, as does everything after it.
/// </summary>
public sealed class FirstSceneBuild
{
    private readonly Runtime runtime;
    private readonly string name;
    private readonly Task<PreparedScene> task;

    private FirstSceneBuild(Runtime runtime, string name, Task<PreparedScene> task)
    {
        this.runtime = runtime;
        this.name = name;
        this.task = task;
    }

    public static FirstSceneBuild Start(Runtime runtime, string scene) => new(runtime, scene, Task.Run(() =>
    {
        var built = runtime.BuildScene(scene);
        var prepared = PreparedScene.Prepare(built);
        RenderWarmUp.Run(built);
        return prepared;
    }));

    /// <summary>The build on its worker: done once the scene is built (or its build failed).</summary>
    public Task Done => task;

    /// <summary>
    /// Waits for the scene, hands what was made ready of it to the window's renderer (if any) and starts it here;
    /// a failure of the build is thrown here as it was thrown there.
    /// </summary>
    public void Finish(SceneRenderer? renderer = null)
    {
        var prepared = task.GetAwaiter().GetResult();
        renderer?.Take(prepared);
        runtime.StartScene(prepared.Scene);
    }

    /// <summary>
    /// Waits for the build to end when the window could not be opened: the run ends with the window's error, and a
    /// failure of the build goes to the log beside it.
    /// </summary>
    public void Abandon()
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            runtime.Log.Write($"The first scene '{name}' was not built either: {e.GetType().Name}: {e.Message}");
        }
    }
}
