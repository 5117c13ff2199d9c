/*
 * Opens a window and runs one hand-built scene through the engine's ordinary frame steps. Run
 * checks the machine, registers Build as the scene's builder, loads it and then loops, handing
 * each frame to FrameSteps.Run with a GalleryFrame as the driver. The driver feeds input from the
 * devices, or from Script when a screenshot is wanted, and draws Backdrop below the widgets. Run
 * and the driver share state through its fields: Frame and Screenshot are set before each step,
 * and DrawTicks is read once the last one is done.
 */
using System.Numerics;
using Corvalane.Content.Audio;
using Corvalane.Desktop.Audio;
using Corvalane.Desktop.Input;
using Corvalane.Engine.Audio;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;
using Corvalane.Packages.Vehicles;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

/// <summary>
/// `corvalane widgets [--size WxH] [--screenshot PATH] [--frames N] [--fade]`: every kind of screen widget in
/// every state on one screen, over a dusk backdrop, to check the look. Without a screenshot it stays open and
/// answers the mouse, keyboard and gamepad.
/// </summary>
public static class WidgetGallery
{
    /// <summary>
    /// Each name serves as both the object's name and its icon key in Build, and its index picks
    /// its grid slot. The 24 names fill slots 0 to 23; the dot and the tilted picture are placed by
    /// hand in slots 24 and 25, so a longer list must move them.
    /// </summary>
    private static readonly string[] IconNames =
    [
        "pause", "play", "camera", "wheel", "reset", "home", "next", "close", "check", "coin", "lock", "sound",
        "sound-off", "music", "vibrate", "video", "star", "horn", "controls", "bus", "cart", "clock", "arrows",
        "no-network",
    ];

    public static int Run(LaunchOptions options)
    {
        int width = options.Width, height = options.Height, frames = options.Frames;
        var shot = options.ScreenshotPath;
        var fade = options.Fade;

        // Both checks come before any window call, so a machine that cannot show the gallery gets
        // a message and its own exit code instead of a failed window.
        if (Hosting.GameWindow.MissingDisplay(Environment.GetEnvironmentVariable) is { } missing)
        {
            Console.Error.WriteLine(missing);
            return Hosting.ExitCodes.NoDisplay;
        }
        if (Hosting.GlProbe.MissingOpenGl33() is { } noGl)
        {
            Console.Error.WriteLine($"corvalane: cannot draw here: {noGl}; OpenGL 3.3 is needed.");
            return Hosting.ExitCodes.NoOpenGl;
        }
        var runtime = new Runtime(new SettingsStore(), PlatformServices.Recording());
        runtime.Log.AddSink(Console.Error.WriteLine);
        runtime.Register("Widgets", scene => Build(scene, fade));
        Hosting.RaylibLog.Attach(runtime.Log);
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow; multisampling cannot be asked for later.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Corvalane widgets");
        // Escape is the screens' back key here too, not a close-the-window key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        // Multisampled: the widgets are drawn straight to the screen every frame, so their edges stay smoothed.
        var renderer = new WidgetRenderer(runtime.Log, pictures: false);
        using var audio = new AudioOutput(runtime.Log);
        var sampler = new InputSampler();
        // LoadScene only asks for the scene; applying the load here runs Build, so the scene and
        // its "Menu" button exist for the lookups below.
        runtime.LoadScene("Widgets");
        runtime.ApplyPendingLoad();
        var scene = runtime.Scene!;
        var pressedTarget = scene.Find("Menu")!.Get<Button>()!;
        var driver = new GalleryFrame(runtime, renderer, audio, sampler, pressedTarget, shot);
        long allocatedAtFrame60 = 0;
        // Frames count from 1 and the limit is inclusive; a limit of 0 runs until the window is
        // closed.
        for (var frame = 1; !Raylib.WindowShouldClose() && (frames == 0 || frame <= frames); frame++)
        {
            if (frame == 60)
                allocatedAtFrame60 = GC.GetAllocatedBytesForCurrentThread();
            // Set before the step runs, because SampleInput and Draw read these fields during it.
            driver.Frame = frame;
            driver.Screenshot = shot is not null && frame == frames;
            // A screenshot run advances by a fixed 1/60 s, so frame numbers in Script match the
            // same game time however slow the machine is; a live run uses the measured time.
            FrameSteps.Run(runtime, shot is null ? Raylib.GetFrameTime() : 1f / 60f, driver);
            if (driver.Screenshot)
            {
                Console.WriteLine($"screenshot: {shot}");
                Console.WriteLine($"audio: {(audio.Ready ? $"{audio.VoiceCount} voices" : "silent")}");
                // The averages divide by frames - 60, so a run of 60 frames or fewer prints none.
                if (frames > 60)
                {
                    var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrame60) / (double)(frames - 60);
                    Console.WriteLine($"allocated per frame after frame 60: {perFrame:0} bytes");
                    // DrawTicks sums frames 61 up to the last: a 180-frame run divides by 120.
                    // Stopwatch ticks become milliseconds through its Frequency.
                    var ms = driver.DrawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / (frames - 60);
                    Console.WriteLine($"widget drawing: {ms:0.000} ms a frame ({renderer.WidgetCount} widgets)");
                }
            }
        }
        // The renderer's fonts and textures live in the window's graphics context, so they are
        // released before it closes. The audio output is disposed after that, when the method
        // returns.
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The gallery's share of a frame: the devices (or the script) in, the backdrop and the widgets out.</summary>
    private sealed class GalleryFrame(Runtime runtime, WidgetRenderer renderer, AudioOutput audio, InputSampler sampler,
        Button pressed, string? shot) : IFrameDriver
    {
        public int Frame;
        public bool Screenshot;
        public long DrawTicks;

        public void SampleInput(float step)
        {
            // Worked out afresh each frame because the window can be resized.
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (shot is null)
                sampler.Sample(runtime, box);
            else
                Script(runtime, Frame, pressed);
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Backdrop();
            var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.Draw(runtime.Scene!, Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            // The span covers only the renderer's call: the backdrop, and the flush and frame wait
            // in EndDrawing, are left out.
            if (Frame > 60)
                DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - drawStart;
            Raylib.EndDrawing();
            if (Screenshot)
            {
                // The image is held in unmanaged memory, so it has to be unloaded by hand after
                // the export.
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot!);
                Raylib.UnloadImage(image);
            }
            audio.Sync(runtime);
        }
    }

    /// <summary>Scripted input for the screenshot: Tab moves the focus on to the second button, the pointer holds "Menu" down, its key plays a groan.</summary>
    private static void Script(Runtime runtime, int frame, Button pressed)
    {
        var input = runtime.Input;
        // Down on 8 and 9, up on 10, down again on 11: two separate presses, the first held for
        // two frames.
        input.SetKey(Key.FocusNext, frame is 8 or 9 or 11);
        input.SetKey(Key.Accelerate, true);
        // Back is the "Menu" button's shortcut, so this single frame is what triggers the groan.
        input.SetKey(Key.Back, frame == 30);
        var r = pressed.CanvasRect;
        // The pointer is given in canvas units, not window pixels. "Menu" sits at 300, 260 in a
        // panel at 350, 110 and measures 240 by 64, so its centre is 770, 402.
        input.Pointer = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        input.PointerPressed = frame == 5;
        // Never let go, so the button still shows its pressed look when the picture is taken.
        input.PointerDown = frame >= 5;
    }

    private static void Backdrop()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h * 2 / 3, new Color(24, 20, 58, 255), new Color(78, 58, 104, 255));
        // The height is what the first gradient left over, not h / 3, so rounding opens no gap: a
        // height of 721 splits into 480 and 241.
        Raylib.DrawRectangleGradientV(0, h * 2 / 3, w, h - h * 2 / 3, new Color(52, 50, 56, 255), new Color(30, 30, 34, 255));
    }

    private static void Build(Scene scene, bool fade)
    {
        // A bare object with no widget of its own, so it adds no offset and its children are
        // placed directly on the canvas.
        var hud = scene.Create("Hud");
        var clock = Make<Label>(scene, hud, "Countdown", 540, 14, 200, 70);
        clock.Text = "1:45";
        clock.FontSize = 56;
        clock.Outline = true;
        var count = Make<Label>(scene, hud, "CountIn", 1010, 250, 200, 150);
        count.Text = "3";
        count.FontSize = 120;
        count.Outline = true;
        count.Color = new Rgba(255, 110, 50);
        // The row is laid from the right edge leftwards: the first entry lands at 1192, then 1112,
        // 1032 and 952, which leaves 16 units between the 64-wide buttons.
        var x = 1280f - 24 - 64;
        foreach (var (name, icon, key) in new[] { ("Pause", "pause", Key.Pause), ("View", "camera", Key.ChangeView),
                     ("Mode", "controls", Key.ChangeControls), ("Reset", "reset", Key.Reset) })
        {
            var b = Make<Button>(scene, hud, name, x, 20, 64, 64);
            b.Icon = icon;
            b.Shortcut = key;
            b.Color = new Rgba(40, 40, 52, 230);
            b.TextColor = new Rgba(240, 238, 230);
            x -= 80;
        }

        // Children of this panel are placed relative to its corner; layout adds 350, 110 to their
        // positions.
        var panel = Make<Panel>(scene, null, "Panel", 350, 110, 580, 400);
        var title = Make<Label>(scene, panel.Object, "Title", 0, 22, 580, 64);
        title.Text = "LEVEL COMPLETE";
        title.FontSize = 56;
        title.Color = new Rgba(244, 180, 32);
        var body = Make<Label>(scene, panel.Object, "Body", 40, 96, 500, 84);
        body.Text = "Every passenger made it to the graveyard gates before the dead caught up with the bus.";
        var coin = Make<Picture>(scene, panel.Object, "Coin", 212, 186, 44, 44);
        coin.Shape = PictureShape.Icon;
        coin.Icon = "coin";
        var reward = Make<Label>(scene, panel.Object, "Reward", 266, 186, 120, 44);
        reward.Text = "+100";
        reward.FontSize = 28;
        reward.Align = TextAlign.Left;
        // A red sheet the size of the panel that must not be seen: any red in the gallery means a
        // picture with Shown off was drawn.
        var hidden = Make<Picture>(scene, panel.Object, "Hidden", 0, 0, 580, 400);
        hidden.Color = new Rgba(255, 0, 0);
        hidden.Shown = false;
        var next = Make<Button>(scene, panel.Object, "Next", 40, 260, 240, 64);
        next.Text = "Next";
        next.Icon = "next";
        next.Shortcut = Key.Confirm;
        var menu = Make<Button>(scene, panel.Object, "Menu", 300, 260, 240, 64);
        menu.Text = "Menu";
        menu.Icon = "home";
        menu.Shortcut = Key.Back;
        var retry = Make<Button>(scene, panel.Object, "Retry", 170, 338, 240, 48);
        retry.Text = "Watch a video for more time";
        retry.Icon = "video";
        retry.FontSize = 20;
        retry.Interactable = false;

        var icons = Make<Panel>(scene, null, "Icons", 350, 528, 580, 96);
        icons.Radius = 14;
        for (var i = 0; i < IconNames.Length; i++)
        {
            // Fourteen icons a row, 40 apart. The integer division runs before the multiplication,
            // so icon 13 is at 534, 8 and icon 14 starts the second row at 14, 52.
            var p = Make<Picture>(scene, icons.Object, IconNames[i], 14 + (i % 14) * 40, 8 + i / 14 * 44, 34, 34);
            p.Shape = PictureShape.Icon;
            p.Icon = IconNames[i];
            p.Color = new Rgba(240, 238, 230);
        }
        var dot = Make<Picture>(scene, icons.Object, "Dot", 14 + 10 * 40, 52, 34, 34);
        dot.Shape = PictureShape.Circle;
        dot.Color = new Rgba(40, 220, 230);
        // Eight units shorter than the icons and set 4 lower, which keeps it centred on their row
        // at y 69.
        var tilted = Make<Picture>(scene, icons.Object, "Tilted", 14 + 11 * 40, 56, 34, 26);
        tilted.Color = new Rgba(160, 90, 220);
        tilted.Rotation = 30;

        var controls = OnScreenControls.Build(scene);
        controls.ShowWidgetsFor(ControlMode.TouchButtons);
        var wheel = controls.Wheel!;
        // Switched on by hand so the wheel is shown together with the touch buttons; its turned
        // angle is meant to hold, hence no return speed.
        wheel.Object.Activate();
        wheel.Angle = 40;
        wheel.ReturnSpeed = 0;
        wheel.Y -= 190;
        wheel.Width = wheel.Height = 180;
        wheel.X += 30;

        var music = scene.Create<SoundSource>("Music");
        music.Clip = GameSounds.MenuMusic;
        music.Loop = true;
        music.PlayOnStart = true;
        var horn = scene.Create<SoundSource>("Horn");
        horn.Clip = GameSounds.Horn;
        next.OnClick("Gallery.Horn", horn.Play);
        menu.OnClick("Gallery.Groan", () => { horn.Clip = GameSounds.ZombieGroan1; horn.Play(); });

        var overlay = Make<FadeOverlay>(scene, null, "Fade", 0, 0, 1280, 720);
        // The overlay is created either way, and the fade option decides only whether it is
        // visible.
        overlay.PictureShown = fade;
        overlay.Opacity = 0.5f;
    }

    /// <summary>
    /// Positions and sizes are in canvas units, relative to the widgets above it; a null parent
    /// puts the widget at the top of the scene.
    /// </summary>
    private static T Make<T>(Scene scene, SceneObject? parent, string name, float x, float y, float w, float h)
        where T : Widget, new()
    {
        var widget = scene.Create<T>(name, parent);
        widget.X = x;
        widget.Y = y;
        widget.Width = w;
        widget.Height = h;
        return widget;
    }
}
