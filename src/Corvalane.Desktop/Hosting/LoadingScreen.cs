using System.Diagnostics;
using System.Numerics;
using Corvalane.Desktop.Ui;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// What the window shows from the moment it opens until the first scene's first frame: the game's name, a
/// progress bar and what is being made ready (the shaders, then the scene, which is built on a worker meanwhile).
/// Each stage has its share of the bar; inside the scene's stage the bar creeps on towards the stage's end while
/// the worker builds, so a slow machine still sees it move, and it reaches its end only when the stage is done.
/// </summary>
public sealed class LoadingScreen : IDisposable
{
    /// <summary>The stages of the start, in order, with the share of the bar each one ends at.</summary>
    public static readonly (string Caption, float EndsAt)[] Stages =
    [
        ("Preparing the shaders", 0.3f),
        ("Building the town", 0.9f),
        ("Opening the doors", 1f),
    ];

    /// <summary>Seconds over which the creeping fill covers most of a stage whose end is not yet known.</summary>
    public const float CreepSeconds = 0.6f;

    private static readonly Rgba SkyTop = new(20, 18, 40);
    private static readonly Rgba SkyBottom = new(44, 30, 62);
    private static readonly Rgba Title = new(255, 200, 40);
    private static readonly Rgba Ink = new(240, 238, 230);
    private static readonly Rgba Track = new(14, 14, 20, 220);

    private readonly FontSet fonts;
    private int stage;
    private readonly Stopwatch inStage = Stopwatch.StartNew();

    public LoadingScreen(PlatformLog? log) => fonts = FontSet.Load(log);

    /// <summary>The bar's fill (0 to 1) at a stage, a time into it.</summary>
    public static float Fill(int stage, double seconds)
    {
        var from = stage == 0 ? 0f : Stages[stage - 1].EndsAt;
        var to = Stages[Math.Min(stage, Stages.Length - 1)].EndsAt;
        var creep = 1f - MathF.Exp(-(float)seconds / CreepSeconds);
        return from + (to - from) * 0.95f * creep;
    }

    /// <summary>Moves on to the next stage and shows it.</summary>
    public void Next()
    {
        stage = Math.Min(stage + 1, Stages.Length - 1);
        inStage.Restart();
        Draw();
    }

    /// <summary>Shows frames until the task is done (the window's close button does not stop the build).</summary>
    public void ShowUntil(Task task)
    {
        // A frame at most every 16 ms, and none once the task is done, so the worker keeps the machine's time.
        while (!task.Wait(16))
            Draw();
    }

    /// <summary>One frame of the loading screen.</summary>
    public void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var box = Letterbox.For(width, height);
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, width, height, Colour(SkyTop), Colour(SkyBottom));
        Centred(box, "Corvalane", 56, 270, FontWeight.Bold, Title);

        var bar = box.ToScreen(new Box(360, 360, 560, 24));
        var rect = new Rectangle(bar.X, bar.Y, bar.W, bar.H);
        Raylib.DrawRectangleRounded(rect, 1f, 12, Colour(Track));
        var fill = Fill(stage, inStage.Elapsed.TotalSeconds);
        var inner = new Rectangle(bar.X + 4 * box.Scale, bar.Y + 4 * box.Scale, (bar.W - 8 * box.Scale) * fill, bar.H - 8 * box.Scale);
        if (inner.Width > inner.Height)
            Raylib.DrawRectangleRounded(inner, 1f, 12, Colour(Title));
        Raylib.DrawRectangleRoundedLinesEx(rect, 1f, 12, 2 * box.Scale, Colour(Ink with { A = 200 }));
        Centred(box, Stages[stage].Caption + "\u2026", 20, 404, FontWeight.Regular, Ink);
        Raylib.EndDrawing();
    }

    private void Centred(Letterbox box, string text, float size, float y, FontWeight weight, Rgba colour)
    {
        var pixels = size * box.Scale;
        var font = fonts.Pick(weight, pixels);
        var spacing = fonts.Spacing(pixels);
        var measured = Raylib.MeasureTextEx(font, text, pixels, spacing);
        var at = box.ToScreen(new Vector2(UiSystemCentre, y));
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X - measured.X / 2), MathF.Round(at.Y)), pixels, spacing, Colour(colour));
    }

    private const float UiSystemCentre = Engine.Ui.UiSystem.CanvasWidth / 2;

    private static Color Colour(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose() => fonts.Dispose();
}
