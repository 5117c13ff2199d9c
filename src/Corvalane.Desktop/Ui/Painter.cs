using System.Numerics;
using Corvalane.Desktop.Input;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

/// <summary>Draws one widget of each kind in the game's look; positions come in on the canvas and go out in pixels.</summary>
internal readonly struct Painter(Letterbox box, TextCache texts)
{
    private const int Segments = 12;
    private static readonly Rgba Ink = new(240, 238, 230);
    private static readonly Rgba Shade = new(8, 8, 12);
    private static readonly Rgba DisabledFace = new(104, 104, 112);
    private static readonly Rgba DisabledInk = new(196, 196, 200);

    public void Panel(Panel p, WidgetPlacement place)
    {
        var r = box.ToScreen(place.Rect);
        var radius = p.Radius * box.Scale;
        var shadow = r with { X = r.X + 3 * box.Scale, Y = r.Y + 7 * box.Scale };
        Rounded(shadow, radius, Color(Shade, place.Alpha * 0.35f));
        Rounded(r, radius, Color(p.Fill, place.Alpha));
        if (p.EdgeWidth > 0)
            RoundedEdge(r, radius, p.EdgeWidth * box.Scale, Color(p.Edge, place.Alpha));
    }

    /// <summary>A plain layer over the whole window (see <see cref="WidgetLayout.IsScreenLayer"/>): its fill, edge to edge.</summary>
    public void Layer(Panel p, WidgetPlacement place)
    {
        var r = box.Window;
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.W, r.H), Color(p.Fill, place.Alpha));
    }

    public void Picture(Picture pic, WidgetPlacement place)
    {
        var r = box.ToScreen(place.Rect);
        var c = Color(pic.Color, place.Alpha);
        switch (pic.Shape)
        {
            case PictureShape.Rect:
                Raylib.DrawRectanglePro(new Rectangle(r.Center.X, r.Center.Y, r.W, r.H), new Vector2(r.W / 2, r.H / 2),
                    pic.Rotation, c);
                break;
            case PictureShape.RoundRect:
                Rounded(r, r.Short * 0.25f, c);
                break;
            case PictureShape.Circle:
                Raylib.DrawCircleV(r.Center, r.Short / 2, c);
                break;
            case PictureShape.Icon:
                Icons.Draw(pic.Icon, r, c, pic.Rotation);
                break;
        }
    }

    public void Label(Label l, WidgetPlacement place)
    {
        if (l.Text.Length == 0)
            return;
        var r = box.ToScreen(place.Rect);
        var layout = LabelLayout(l, r);
        var x = l.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.W - layout.Size.X,
            _ => r.X + (r.W - layout.Size.X) / 2,
        };
        var at = new Vector2(x, r.Y + (r.H - layout.Size.Y) / 2);
        if (l.Outline)
            Outline(layout, at, place.Alpha);
        Text(layout, at, Color(l.Color, place.Alpha));
    }

    private TextLayout LabelLayout(Label l, Box r)
    {
        var px = Math.Max(16, l.FontSize) * box.Scale;
        var weight = l.FontSize >= 28 ? FontWeight.Bold : FontWeight.Regular;
        return texts.Get(l.Text, weight, px, l.Outline ? 0 : r.W);
    }

    /// <summary>
    /// Pixels a widget may draw past its rectangle on each side, horizontally and vertically: shadows, key caps,
    /// focus rings, text outlines, and a label's text where it is wider or taller than its box.
    /// </summary>
    public (int X, int Y) Reach(Widget w, Box r)
    {
        var edge = (int)MathF.Ceiling(16 * box.Scale) + 2;
        if (w is not Label { Text.Length: > 0 } l)
            return (edge, edge);
        var size = LabelLayout(l, r).Size;
        return (edge + (int)MathF.Ceiling(MathF.Max(0, size.X - r.W)), edge + (int)MathF.Ceiling(MathF.Max(0, size.Y - r.H)));
    }

    /// <summary>Draws any widget of the kinds the screens use.</summary>
    public void Draw(Widget w, WidgetPlacement place)
    {
        switch (w)
        {
            case Panel p: Panel(p, place); break;
            case Picture pic when pic.Shown: Picture(pic, place); break;
            case Label l: Label(l, place); break;
            case Button b: Button(b, place); break;
            case HoldArea h: Hold(h, place); break;
            case SteeringWheel s: Wheel(s, place); break;
            case FadeOverlay f: Fade(f, place); break;
            case Packages.Minimap.MinimapView m: MinimapPainter.Draw(m, place, box); break;
        }
    }

    public void Button(Button b, WidgetPlacement place)
    {
        var usable = b.Interactable;
        var face = !usable ? DisabledFace
            : b.Pressed ? b.Color.Scale(0.72f)
            : b.Hovered || b.Focused ? Rgba.Lerp(b.Color, Rgba.White, 0.22f)
            : b.Color;
        var ink = usable ? b.TextColor : DisabledInk;
        var alpha = place.Alpha * (usable ? 1f : 0.8f);
        var sink = (b.Pressed ? 3f : 0f) * box.Scale;
        var depth = (b.Pressed ? 2f : 5f) * box.Scale;
        var r = box.ToScreen(place.Rect);
        var radius = MathF.Min(r.H / 2, 28 * box.Scale);
        var top = r with { Y = r.Y + sink };

        Rounded(r with { Y = r.Y + depth + sink * 0.3f }, radius, Color(face.Scale(0.5f), alpha));
        Rounded(top, radius, Color(face, alpha));
        var gloss = new Box(top.X + radius * 0.5f, top.Y + 3 * box.Scale, top.W - radius, top.H * 0.36f);
        Rounded(gloss, gloss.H / 2, Color(Rgba.White, alpha * (usable ? 0.14f : 0.06f)));
        RoundedEdge(top, radius, 2 * box.Scale, Color(face.Scale(0.6f), alpha));
        if (b.Focused)
        {
            var ring = new Box(top.X - 5 * box.Scale, top.Y - 5 * box.Scale, top.W + 10 * box.Scale, top.H + 10 * box.Scale);
            RoundedEdge(ring, radius + 5 * box.Scale, 3 * box.Scale, Color(Rgba.White, alpha * 0.9f));
        }

        var content = top;
        if (b.Icon is not null && b.Text.Length == 0)
        {
            var s = top.Short * 0.62f;
            Icons.Draw(b.Icon, new Box(top.Center.X - s / 2, top.Center.Y - s / 2, s, s), Color(ink, alpha), 0);
        }
        else if (b.Text.Length > 0)
        {
            var px = Math.Max(16, b.FontSize) * box.Scale;
            var layout = texts.Get(b.Text, FontWeight.Bold, px, 0);
            var iconShare = b.Icon is null ? 0 : 1.5f;
            var total = iconShare * px + layout.Size.X;
            // A label too long for its button is set smaller, down to the smallest readable size.
            var room = top.W - radius * 1.2f;
            if (total > room && px > 16 * box.Scale)
            {
                px = MathF.Max(16 * box.Scale, px * room / total);
                layout = texts.Get(b.Text, FontWeight.Bold, px, 0);
                total = iconShare * px + layout.Size.X;
            }
            var iconSize = b.Icon is null ? 0 : px * 1.1f;
            var gap = b.Icon is null ? 0 : px * 0.4f;
            var x = content.X + (content.W - total) / 2;
            if (b.Icon is not null)
                Icons.Draw(b.Icon, new Box(x, content.Center.Y - iconSize / 2, iconSize, iconSize), Color(ink, alpha), 0);
            Text(layout, new Vector2(x + iconSize + gap, content.Center.Y - layout.Size.Y / 2), Color(ink, alpha));
        }
        if (b.Shortcut is { } key && usable)
            KeyBadge(key, top, alpha);
    }

    public void Hold(HoldArea h, WidgetPlacement place)
    {
        var r = box.ToScreen(place.Rect);
        var held = h.IsHeld;
        var fill = held ? h.Color.WithAlpha((byte)Math.Min(255, h.Color.A * 2.4f + 30)) : h.Color;
        var ink = Color(Rgba.White, place.Alpha * (held ? 1f : 0.85f));
        if (h.Icon is "pedal-throttle" or "pedal-brake")
        {
            Icons.Pedal(r, Color(fill, place.Alpha), ink, held, h.Icon == "pedal-brake", box.Scale);
        }
        else
        {
            Rounded(r, r.Short * 0.22f, Color(fill, place.Alpha));
            RoundedEdge(r, r.Short * 0.22f, 2 * box.Scale, Color(Rgba.White, place.Alpha * (held ? 0.8f : 0.35f)));
            var s = r.Short * 0.5f;
            Icons.Draw(h.Icon, new Box(r.Center.X - s / 2, r.Center.Y - s / 2, s, s), ink, 0);
        }
        if (h.Key is { } key)
            KeyBadge(key, r, place.Alpha);
    }

    public void Wheel(SteeringWheel s, WidgetPlacement place)
    {
        var r = box.ToScreen(place.Rect);
        Icons.SteeringWheel(r, s.Angle, s.Dragging, place.Alpha);
    }

    public static void Fade(FadeOverlay f, WidgetPlacement place)
    {
        if (!f.PictureShown || f.Opacity <= 0)
            return;
        var a = Math.Clamp(f.Opacity, 0f, 1f) * place.Alpha;
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Color(f.Color, a));
    }

    // ---- pieces ----

    /// <summary>The key that works the control, in a small key cap at its top right corner.</summary>
    private void KeyBadge(Key key, Box r, float alpha)
    {
        var hint = KeyBindings.Hint(key);
        if (hint.Length == 0 || r.W < 56 * box.Scale)
            return;
        var layout = texts.Get(hint, FontWeight.Bold, 16 * box.Scale, 0);
        var pad = 6 * box.Scale;
        var w = MathF.Max(layout.Size.X + 2 * pad, 24 * box.Scale);
        var h = layout.Size.Y + pad * 0.6f;
        var cap = new Box(r.X + r.W - w * 0.8f, r.Y - h * 0.35f, w, h);
        Rounded(cap, 5 * box.Scale, Color(new Rgba(20, 20, 28), alpha * 0.92f));
        RoundedEdge(cap, 5 * box.Scale, 1.5f * box.Scale, Color(new Rgba(230, 230, 240), alpha * 0.7f));
        Text(layout, new Vector2(cap.X + (cap.W - layout.Size.X) / 2, cap.Y + (cap.H - layout.Size.Y) / 2),
            Color(Ink, alpha));
    }

    private void Outline(TextLayout layout, Vector2 at, float alpha)
    {
        var d = MathF.Max(1.5f, layout.Pixels * 0.045f);
        var c = Color(Shade, alpha * 0.75f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            Text(layout, at + new Vector2(MathF.Cos(angle) * d, MathF.Sin(angle) * d), c);
        }
    }

    private static unsafe void Text(TextLayout layout, Vector2 at, Color c)
    {
        Raylib.SetTextLineSpacing(layout.LineSpacing);
        fixed (byte* p = layout.Utf8)
            Raylib.DrawTextEx(layout.Font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), layout.Pixels,
                layout.Spacing, c);
    }

    internal static void Rounded(Box r, float radius, Color c)
    {
        if (r.W <= 0 || r.H <= 0)
            return;
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.W, r.H), Roundness(r, radius), Segments, c);
    }

    internal static void RoundedEdge(Box r, float radius, float thickness, Color c)
    {
        if (r.W <= 0 || r.H <= 0)
            return;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X, r.Y, r.W, r.H), Roundness(r, radius), Segments, thickness, c);
    }

    private static float Roundness(Box r, float radius) => Math.Clamp(2 * radius / r.Short, 0f, 1f);

    internal static Color Color(Rgba c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));
}
