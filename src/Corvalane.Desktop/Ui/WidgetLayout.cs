using System.Numerics;
using Corvalane.Engine.Ui;

namespace Corvalane.Desktop.Ui;

/// <summary>A rectangle, on the reference canvas or on the window depending on who holds it.</summary>
public readonly record struct Box(float X, float Y, float W, float H)
{
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public float Short => MathF.Min(W, H);
}

/// <summary>Where a widget stands this frame and how opaque it is, appear motion and ancestors included.</summary>
public readonly record struct WidgetPlacement(Box Rect, float Alpha);

/// <summary>The layout maths of the screen widgets, kept apart from drawing so it can be checked without a window.</summary>
public static class WidgetLayout
{
    /// <summary>Seconds a fading or sliding widget takes to appear (real time, so it works while the game is frozen).</summary>
    public const float AppearSeconds = 0.2f;

    /// <summary>How far above its place a sliding widget starts, in canvas units.</summary>
    public const float SlideDistance = 48f;

    /// <summary>
    /// The widget's rectangle on the canvas and its opacity: its own alpha times every ancestor widget's, each
    /// faded or slid in by its appear motion. A sliding ancestor carries its children with it.
    /// </summary>
    public static WidgetPlacement Resolve(Widget widget, double realTime)
    {
        // One walk up the ancestors gathers both the offsets (as the widget's canvas rectangle does) and the motion.
        float x = widget.X, y = widget.Y;
        var alpha = 1f;
        var dy = 0f;
        Apply(widget, realTime, ref alpha, ref dy);
        for (var o = widget.Object.Parent; o is not null; o = o.Parent)
        {
            var parent = o.Get<Widget>();
            if (parent is null)
                continue;
            x += parent.X;
            y += parent.Y;
            Apply(parent, realTime, ref alpha, ref dy);
        }
        return new WidgetPlacement(new Box(x, y + dy, widget.Width, widget.Height), Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>0 when the widget has just been shown, 1 once its appear motion is over (eased out).</summary>
    public static float AppearProgress(double shownAt, double realTime)
    {
        var t = (float)Math.Clamp((realTime - shownAt) / AppearSeconds, 0, 1);
        if (float.IsNaN(t))
            return 1f;
        var u = 1 - t;
        return 1 - u * u * u;
    }

    private static void Apply(Widget w, double realTime, ref float alpha, ref float dy)
    {
        alpha *= w.Alpha;
        if (w.Appear == Appear.None)
            return;
        var p = AppearProgress(w.ShownAt, realTime);
        alpha *= p;
        if (w.Appear == Appear.Slide)
            dy -= (1 - p) * SlideDistance;
    }

    /// <summary>
    /// True for a plain panel (square corners, no edge) placed over the whole canvas: a layer that belongs to
    /// the whole window, such as the dimming behind a pause or result panel, drawn edge to edge on a window of
    /// any shape rather than only over the 16:9 canvas.
    /// </summary>
    public static bool IsScreenLayer(Panel panel, WidgetPlacement place)
    {
        const float Slack = 0.5f;
        var r = place.Rect;
        return panel.Radius <= 0 && panel.EdgeWidth <= 0 && r.X <= Slack && r.Y <= Slack &&
            r.X + r.W >= UiSystem.CanvasWidth - Slack && r.Y + r.H >= UiSystem.CanvasHeight - Slack;
    }
}
