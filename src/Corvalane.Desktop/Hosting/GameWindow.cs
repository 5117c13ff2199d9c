using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>Opening and closing the native window, with the checks that keep a headless machine from crashing.</summary>
public static class GameWindow
{
    public const string Title = "Corvalane";

    /// <summary>Why no window can be opened here, or null when an X display is there to open one on.</summary>
    public static string? MissingDisplay(Func<string, string?> environment)
    {
        // The window is drawn through GLFW's X11 back end, which ends the process when it finds no X server:
        // a Wayland session alone is not enough, so look before asking raylib.
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
            return null;
        var wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return wayland
            ? "corvalane: the game needs an X display and DISPLAY is not set; on Wayland start it through XWayland " +
              "(which sets DISPLAY), or run it under xvfb-run."
            : "corvalane: the game needs an X display and DISPLAY is not set; run it on a desktop (X11, or Wayland " +
              "with XWayland) or under xvfb-run.";
    }

    /// <summary>Opens the window as the options ask; an exit code and a sentence for standard error when it cannot.</summary>
    /// <param name="log">Receives raylib's own log lines (null: they are dropped).</param>
    public static (int Code, string? Error) Open(LaunchOptions options, PlatformLog? log, string title = Title)
    {
        var missing = MissingDisplay(Environment.GetEnvironmentVariable);
        if (missing is not null)
            return (ExitCodes.NoDisplay, missing);
        var noGl = GlProbe.MissingOpenGl33();
        if (noGl is not null)
            return (ExitCodes.NoOpenGl, $"corvalane: cannot draw here: {noGl}; OpenGL 3.3 is needed.");
        RaylibLog.Attach(log);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, title);
        if (!Raylib.IsWindowReady())
            return (ExitCodes.NoOpenGl, "corvalane: could not open a window with OpenGL 3.3; check the graphics driver.");
        if (Rlgl.GetVersion() < GlVersion.OpenGl33)
        {
            Raylib.CloseWindow();
            return (ExitCodes.NoOpenGl, "corvalane: the graphics driver offers no OpenGL 3.3; check the graphics driver.");
        }
        // Escape belongs to the game (its back key); only the window's close button ends the loop.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(320, 200);
        if (!options.StartWindowed)
            Raylib.ToggleBorderlessWindowed();
        return (ExitCodes.Ok, null);
    }

    /// <summary>F11 or Alt+Enter switches between the window and borderless full screen.</summary>
    public static void HandleFullscreenKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }
}
