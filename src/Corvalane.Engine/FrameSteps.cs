using Corvalane.Engine.Platform;

namespace Corvalane.Engine;

/// <summary>What a host adds to a frame: sampling input before the update, drawing before the end of frame.</summary>
public interface IFrameDriver
{
    /// <summary>Step 1: input and platform callbacks, before the update.</summary>
    void BeforeUpdate(float step);

    /// <summary>Step 6: the camera's view and the screen widgets, after the late hooks.</summary>
    void Draw();
}

/// <summary>
/// One frame in the order every host runs it: platform callbacks and input, the update (volumes, hooks,
/// sequences, late hooks), drawing, then the end of frame (end-of-frame waits, a requested load or quit).
/// The window host and the headless host both step through here.
/// </summary>
public static class FrameSteps
{
    /// <summary>The longest step a frame may take; a stall (a minimised window, a slow load) never jumps further.</summary>
    public const float MaxStep = 0.1f;

    /// <summary>A measured frame time made safe to step by: never negative, never above <see cref="MaxStep"/>.</summary>
    public static float Clamp(float measured) =>
        float.IsNaN(measured) || measured <= 0f ? 0f : MathF.Min(measured, MaxStep);

    public static void Run(Runtime runtime, float step, IFrameDriver? driver)
    {
        if (runtime.Platform.Ads is IRealTimeService ads)
            ads.Advance(step);
        driver?.BeforeUpdate(step);
        runtime.Update(step);
        driver?.Draw();
        runtime.EndFrame();
    }
}
