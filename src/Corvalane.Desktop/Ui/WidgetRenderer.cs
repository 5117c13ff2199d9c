using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

/// <summary>How the 1280×720 reference canvas maps onto the window: a uniform scale and the letterbox offsets.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0, 0, 0);
        var scale = MathF.Min(windowWidth / UiSystem.CanvasWidth, windowHeight / UiSystem.CanvasHeight);
        return new Letterbox(scale, (windowWidth - UiSystem.CanvasWidth * scale) / 2f,
            (windowHeight - UiSystem.CanvasHeight * scale) / 2f);
    }

    /// <summary>A canvas rectangle in window pixels.</summary>
    public Box ToScreen(Box canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale, canvas.W * Scale, canvas.H * Scale);

    public Vector2 ToScreen(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    /// <summary>A window point on the canvas (outside 0..1280 × 0..720 over the bars); null for a window of no size.</summary>
    public Vector2? ToCanvas(Vector2 screen) =>
        Scale > 0 ? new Vector2((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale) : null;
}

/// <summary>
/// Draws the screen widgets of a scene over the 3D view in the game's look: rounded near-black panels with a
/// light edge, pill buttons that light up under the pointer and sink when pressed, icons drawn from shapes,
/// text in the system's sans-serif. Nothing is allocated per frame once a scene's widgets and texts are known.
/// </summary>
public sealed class WidgetRenderer : IDisposable
{
    private readonly List<Widget> widgets = [];
    private FontSet? fonts;
    private TextCache? texts;
    private Scene? collectedScene;
    private int collectedCount = -1;

    /// <summary>Starts looking for the fonts at once, so the look-up runs while the scene is still being built.</summary>
    public WidgetRenderer(PlatformLog? log = null)
    {
        fonts = FontSet.Load(log);
        texts = new TextCache(fonts);
    }

    /// <summary>Widgets of the scene last drawn, shown or not.</summary>
    public int WidgetCount => widgets.Count;

    /// <summary>Draws every shown widget of the scene in scene order. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, Letterbox box)
    {
        if (box.Scale <= 0 || texts is null)
            return;
        Collect(scene);
        var now = scene.Runtime.Clock.RealTime;
        var painter = new Painter(box, texts);
        for (var i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.IsShown)
                continue;
            var place = WidgetLayout.Resolve(w, now);
            if (place.Alpha <= 0.003f)
                continue;
            switch (w)
            {
                case Panel p: painter.Panel(p, place); break;
                case Picture pic when pic.Shown: painter.Picture(pic, place); break;
                case Label l: painter.Label(l, place); break;
                case Button b: painter.Button(b, place); break;
                case HoldArea h: painter.Hold(h, place); break;
                case SteeringWheel s: painter.Wheel(s, place); break;
                case FadeOverlay f: Painter.Fade(f, place); break;
            }
        }
    }

    private void Collect(Scene scene)
    {
        var count = scene.AllComponents.Count;
        if (scene == collectedScene && count == collectedCount)
            return;
        collectedScene = scene;
        collectedCount = count;
        widgets.Clear();
        foreach (var o in scene.Walk())
        {
            foreach (var c in o.Components)
            {
                if (c is Widget w)
                    widgets.Add(w);
            }
        }
    }

    /// <summary>Frees the fonts; call before the window closes. Nothing is drawn after.</summary>
    public void Dispose()
    {
        fonts?.Dispose();
        fonts = null;
        texts = null;
    }
}
