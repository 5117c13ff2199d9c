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

    /// <summary>The whole window in pixels, the bars beside or above the canvas included.</summary>
    public Box Window => new(0, 0, 2 * OffsetX + UiSystem.CanvasWidth * Scale, 2 * OffsetY + UiSystem.CanvasHeight * Scale);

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
    private readonly WidgetSprites sprites = new();
    private FontSet? fonts;
    private TextCache? texts;
    private Scene? collectedScene;
    private int collectedCount = -1;

    private readonly bool pictures;

    /// <summary>Starts looking for the fonts at once, so the look-up runs while the scene is still being built.</summary>
    /// <param name="pictures">Draws a widget whose look holds still from a kept picture of it (see <see cref="WidgetSprites"/>).</param>
    public WidgetRenderer(PlatformLog? log = null, bool pictures = true)
    {
        this.pictures = pictures;
        fonts = FontSet.Load(log);
        texts = new TextCache(fonts);
    }

    /// <summary>Widgets of the scene last drawn, shown or not.</summary>
    public int WidgetCount => widgets.Count;

    /// <summary>Widget pictures made so far (see <see cref="WidgetSprites"/>).</summary>
    public int PicturesMade => sprites.Made;

    /// <summary>Draws every shown widget of the scene in scene order. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, Letterbox box)
    {
        if (box.Scale <= 0 || texts is null)
            return;
        Collect(scene);
        var now = scene.Runtime.Clock.RealTime;
        var painter = new Painter(box, texts);
        var premultiplied = false;
        for (var i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.IsShown)
                continue;
            var place = WidgetLayout.Resolve(w, now);
            if (place.Alpha <= 0.003f || (w is Picture { Shown: false }))
                continue;
            if (w is Panel layer && WidgetLayout.IsScreenLayer(layer, place))
            {
                // A layer over the whole canvas (the dimming behind a panel) covers the whole window, bars and all.
                if (premultiplied)
                {
                    Raylib.EndBlendMode();
                    premultiplied = false;
                }
                painter.Layer(layer, place);
                continue;
            }
            if (pictures && sprites.TryDraw(w, place, box, painter, texts, ref premultiplied))
                continue;
            if (premultiplied)
            {
                Raylib.EndBlendMode();
                premultiplied = false;
            }
            painter.Draw(w, place);
        }
        if (premultiplied)
            Raylib.EndBlendMode();
    }

    private void Collect(Scene scene)
    {
        var count = scene.AllComponents.Count;
        if (scene == collectedScene && count == collectedCount)
            return;
        if (scene != collectedScene)
            sprites.Clear();
        else
            sprites.Forget(static w => !w.IsAlive);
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
        sprites.Dispose();
        fonts?.Dispose();
        fonts = null;
        texts = null;
    }
}
