using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;

namespace Corvalane.Engine;

/// <summary>
/// Runs the engine's frame loop without a window: a fixed step (1/60 s unless told otherwise), scripted input,
/// null audio, recording platform fakes. Every wait has a frame cap, so nothing can hang.
/// </summary>
public sealed class HeadlessHost : IFrameDriver
{
    public HeadlessHost(Runtime runtime, float step = 1f / 60f)
    {
        Runtime = runtime;
        Step = step;
        runtime.Log.Capturing = true;
    }

    /// <summary>A host over a fresh runtime with an in-memory store and recording fakes.</summary>
    public HeadlessHost() : this(new Runtime(new SettingsStore(), PlatformServices.Recording())) { }

    public Runtime Runtime { get; }
    public float Step { get; set; }

    /// <summary>The most frames any single wait may step.</summary>
    public int FrameCap { get; set; } = 60 * 60 * 20;

    /// <summary>Runs before each frame's update, as platform callbacks delivered on the main thread.</summary>
    public event Action<float>? BeforeFrame;

    /// <summary>
    /// Loads a scene now (between frames) and steps one frame, so it has begun and run a frame. A scene that is not
    /// in the build throws <see cref="SceneNotInBuildException"/>; the loaded scene stays.
    /// </summary>
    public void Load(string scene)
    {
        if (!Runtime.LoadScene(scene))
            throw new SceneNotInBuildException(scene, Runtime.BuildScenes);
        Runtime.ApplyPendingLoad();
        Frame();
    }

    public void Frame() => FrameSteps.Run(Runtime, Step, this);

    void IFrameDriver.SampleInput(float step) => BeforeFrame?.Invoke(step);

    void IFrameDriver.Draw() { }

    public void Frames(int count)
    {
        for (var i = 0; i < count && !Runtime.HasQuit; i++)
            Frame();
    }

    /// <summary>Steps until the condition holds; false when the cap is reached first.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !Runtime.HasQuit; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Steps until that many game seconds have passed; false when they cannot pass within the cap.</summary>
    public bool WaitGame(double seconds)
    {
        var end = Runtime.Clock.GameTime + seconds - 1e-6;
        return Until(() => Runtime.Clock.GameTime >= end, FrameCap);
    }

    public bool WaitReal(double seconds)
    {
        var end = Runtime.Clock.RealTime + seconds - 1e-6;
        return Until(() => Runtime.Clock.RealTime >= end, FrameCap);
    }
}
