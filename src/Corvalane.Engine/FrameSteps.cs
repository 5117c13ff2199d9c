namespace Corvalane.Engine;

/// <summary>What a host adds to a frame: sampling its input devices, and drawing.</summary>
public interface IFrameDriver
{
    /// <summary>Step 1: keys, axes, pointer and gamepad into the runtime's input (scripted input, headless).</summary>
    void SampleInput(float step);

    /// <summary>Step 11: the camera's view, then the screen widgets (nothing, headless).</summary>
    void Draw();
}

/// <summary>
/// One frame, in the order every host runs it (the window, the headless host, the widget gallery):
/// <code>
///  1. input            the host samples its devices into Runtime.Input
///  2. clocks           game time (scaled by GameTimeScale) and real time advance by the step
///  3. OnBegin          components that have not begun yet
///  4. pointer, widgets the pointer and keys reach buttons, hold areas and wheels; their callbacks run
///  5. physics          bodies move and stop at solids; then OnContact, OnVolumeEnter, OnVolumeExit
///  6. OnFrame
///  7. waits            timed sequences waiting a frame, game seconds or real seconds resume
///  8. OnLateFrame
///  9. OnPoseSolve      components that solve limb goals
/// 10. services         real-time services: sound sources, the advert stand-in, any that joined the list
/// 11. drawing          the host draws (the window only)
/// 12. end-of-frame     sequences waiting for the end of the frame resume
/// 13. destruction      destroyed objects go
/// 14. quit, else load  a quit asked for in the frame runs the quit hooks; otherwise a requested scene loads,
///                      so the next frame belongs to the new scene
/// </code>
/// Any hook or sequence step may activate, deactivate, add or destroy objects, components, colliders and bodies:
/// no list is changed while it is walked, and a collider or body made during a frame joins the next physics step.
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
        driver?.SampleInput(step);
        runtime.BeginFrame(step);
        var scene = runtime.Scene;
        if (scene is not null)
        {
            scene.RunBegins();
            runtime.Ui.ProcessPointer();
            runtime.Physics.Step(runtime.Clock.DeltaTime);
            scene.RunFrame();
            runtime.Sequences.RunFrameWaits();
            scene.RunLateFrame();
            scene.RunPoseSolve();
        }
        runtime.AdvanceRealTimeServices();
        driver?.Draw();
        runtime.Sequences.RunEndOfFrame();
        scene?.FlushDestroyed();
        runtime.EndFrame();
    }
}
