using System.Globalization;
using Corvalane.Content.Autopilot;
using Corvalane.Content.Gameplay;
using Corvalane.Desktop.Audio;
using Corvalane.Desktop.Input;
using Corvalane.Desktop.Rendering;
using Corvalane.Desktop.Ui;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Runs the engine's frames in the open window: input, update, the 3D view, the screen widgets, the sound,
/// the end of frame. Frame time is measured and clamped, so a stall never makes the game jump.
/// </summary>
public sealed class WindowHost : IFrameDriver, IDisposable
{
    private readonly Runtime runtime;
    private readonly LaunchOptions options;
    private readonly InputSampler input = new();
    private readonly WidgetRenderer widgets;
    private readonly AudioOutput audio;
    private readonly SceneRenderer renderer = new();
    private readonly AdOverlay platformOverlay;
    private readonly LoadingScreen loading;
    private readonly Packages.Platform.LoggedVibration? vibration;
    private double shakeUntil;
    private float lastStep;
    private string? screenshotTarget;
    private string overlay = "";
    private double overlayAt = double.NegativeInfinity;
    private int overlayWidth;

    public WindowHost(Runtime runtime, LaunchOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        audio = new AudioOutput(runtime.Log);
        // Multisampling smooths the widgets' edges only when they are drawn straight to the screen.
        widgets = new WidgetRenderer(runtime.Log, pictures: !options.FreshWidgets && !options.Msaa);
        platformOverlay = new AdOverlay(runtime.Platform, runtime.Log, pictures: !options.FreshWidgets && !options.Msaa,
            notSaving: runtime.Store.NotSaving);
        vibration = runtime.Platform.Vibration as Packages.Platform.LoggedVibration;
        loading = new LoadingScreen(runtime.Log);
    }

    public SceneRenderer Renderer => renderer;
    public bool AudioReady => audio.Ready;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Set when a screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }

    private const float FixedStep = 1f / 60f;

    /// <summary>The name of a scene's own loading screen (the menu's and the level's).</summary>
    private const string OwnLoadingScreen = "LoadingScreenPanel";

    /// <summary>Runs frames until the game quits, the window is closed, or the asked number of frames is done.</summary>
    public int Run()
    {
        while (!runtime.HasQuit)
        {
            if (Raylib.WindowShouldClose())
                break;
            GameWindow.HandleFullscreenKeys();
            // A minimised window swaps without waiting; the game goes on, at a gentle pace.
            if (Raylib.IsWindowMinimized())
                Raylib.WaitTime(1.0 / 30.0);
            var last = options.ShotWhenStaged ? StagedScreenUp() : options.Frames > 0 && Frames + 1 >= options.Frames;
            if (last && options.ScreenshotPath is not null)
                screenshotTarget = options.ScreenshotPath;
            // A screenshot run steps 1/60 s a frame, so frame N shows the same moment however fast the machine draws.
            Frame(options.ScreenshotPath is not null ? FixedStep : FrameSteps.Clamp(Raylib.GetFrameTime()));
            if (last)
                break;
        }
        if (!runtime.HasQuit)
            runtime.RequestQuit();
        return ScreenshotError is null ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>Frames a staged screen may take to come up (a minute of the game) before the run gives up on it.</summary>
    public const int StagingFrameLimit = 3600;

    // True on the frame to photograph: the screen was up at the end of the last one. A screen that never comes
    // up ends the run without a picture, and says so.
    private bool StagedScreenUp()
    {
        if (runtime.Global<StageRequest>().Ready)
            return true;
        if (Frames < StagingFrameLimit)
            return false;
        ScreenshotError = $"corvalane: the '{options.Show.ToString().ToLowerInvariant()}' screen did not come up within {StagingFrameLimit} frames; no screenshot was taken.";
        runtime.RequestQuit();
        return false;
    }

    public void Frame(float step)
    {
        FrameSteps.Run(runtime, step, this);
        Frames++;
    }

    /// <summary>Runs each frame after the input is sampled and before the update (a scripted run's driver).</summary>
    public Action? BeforeUpdate { get; set; }

    void IFrameDriver.SampleInput(float step)
    {
        lastStep = step;
        var box = CurrentLetterbox();
        // An advert or the rating dialog on screen answers the pointer itself; the game gets no input meanwhile.
        platformOverlay.HandleInput(box);
        input.Sample(runtime, box, held: platformOverlay.HoldsInput);
        if (options.Autopilot)
            DriveByAutopilot();
        BeforeUpdate?.Invoke();
    }

    // The autopilot takes each level scene once it has begun (the first one of `play`, or every one the menu and the
    // completion panel open) and drives it on top of the sampled input.
    private Scene? autopilotScene;

    private void DriveByAutopilot()
    {
        var pilot = Autopilot.Of(runtime);
        var scene = runtime.Scene;
        if (scene is not null && !ReferenceEquals(scene, autopilotScene) && Game.Level.GamePlay.Instance.Of(runtime) is not null)
        {
            if (pilot.Engage() is null)
                autopilotScene = scene;
        }
        pilot.Step();
    }

    void IFrameDriver.Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        var scene = runtime.Scene;
        if (scene is null)
            Raylib.ClearBackground(Color.Black);
        else
        {
            renderer.Draw(scene, width, height);
            widgets.Draw(scene, Shaken(Letterbox.For(width, height)));
        }
        platformOverlay.Draw(lastStep, Letterbox.For(width, height));
        // The scene asked for is built once this frame is shown: the frame says so while it stands, unless the
        // scene shows its own loading screen.
        if (runtime.LoadRequested && !runtime.HasQuit && scene?.Find(OwnLoadingScreen) is null)
            loading.DrawOverFrame();
        if (options.ShowFrameTime)
            DrawFrameTime(width, height);
        if (screenshotTarget is not null)
            TakeScreenshot(screenshotTarget);
        Raylib.EndDrawing();
        audio.Sync(runtime);
    }

    // Vibration on a desktop is a short shake of the screen's widgets, as long as the game asked to vibrate.
    private Letterbox Shaken(Letterbox box)
    {
        var now = runtime.Clock.RealTime;
        if (vibration?.TakeShake() is > 0 and var ms)
            shakeUntil = now + ms / 1000.0;
        if (now >= shakeUntil)
            return box;
        var t = (float)now;
        return box with { OffsetX = box.OffsetX + 7f * box.Scale * MathF.Sin(t * 97f), OffsetY = box.OffsetY + 5f * box.Scale * MathF.Sin(t * 73f) };
    }

    private static Letterbox CurrentLetterbox() => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    // Read off the back buffer before it is swapped away.
    private void TakeScreenshot(string path)
    {
        screenshotTarget = null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
                ScreenshotError = $"corvalane: the screenshot could not be written to {path}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"corvalane: the screenshot could not be written to {path}: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A developer read-out at the bottom centre, clear of the HUD's corners; its text is remade twice a second
    // so the frames in between allocate nothing.
    private void DrawFrameTime(int width, int height)
    {
        const int size = 18;
        var now = runtime.Clock.RealTime;
        if (now - overlayAt >= 0.5)
        {
            overlayAt = now;
            overlay = string.Create(CultureInfo.InvariantCulture,
                $"{Raylib.GetFrameTime() * 1000f:0.0} ms  {renderer.DrawCalls} draws  {renderer.StaticParts} static parts in {renderer.StaticMeshes} meshes, {renderer.DrawnTriangles} of their triangles drawn, {renderer.HiddenClusters} clusters left out");
            overlayWidth = Raylib.MeasureText(overlay, size);
        }
        var x = (width - overlayWidth) / 2;
        var y = height - size - 14;
        Raylib.DrawRectangle(x - 8, y - 5, overlayWidth + 16, size + 10, new Color(0, 0, 0, 170));
        Raylib.DrawText(overlay, x, y, size, new Color(240, 238, 230, 255));
    }

    public void Dispose()
    {
        renderer.Dispose();
        widgets.Dispose();
        platformOverlay.Dispose();
        loading.Dispose();
        audio.Dispose();
    }
}
