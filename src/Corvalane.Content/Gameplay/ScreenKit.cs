/*
 * Builds the game's screen widgets with one shared look. Each builder creates its widget in the
 * scene under a given parent, passes it to Place for its rectangle, then sets its style and
 * returns it, so a caller can still change anything afterwards. Backdrop, Title and IconButton go
 * through the general builders and add their own settings. The class keeps no state beyond its
 * fixed colours and sizes.
 */
using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Content.Gameplay;

/// <summary>The game's screen look in a few calls: panels, titles, body text, pill buttons and pictures.</summary>
public static class ScreenKit
{
    public static readonly Rgba Yellow = new(255, 196, 40);
    public static readonly Rgba OffWhite = new(240, 238, 230);
    public static readonly Rgba Red = new(222, 64, 48);
    public static readonly Rgba Green = new(70, 190, 100);
    public static readonly Rgba Slate = new(72, 78, 96);
    public static readonly Rgba Cyan = new(40, 220, 240);

    /// <summary>
    /// BodySize has to stay a constant, since it is the default argument of Text; a colour cannot
    /// be one, so the builders take null for "not given".
    /// </summary>
    public const int TitleSize = 56;
    public const int ButtonSize = 28;
    public const int BodySize = 20;
    public const int CountSize = 120;

    /// <summary>A plain grouping object on the canvas (no drawing of its own).</summary>
    public static SceneObject Group(Scene s, string name, SceneObject? parent, bool active = true) => s.Create(name, parent, active);

    public static Panel Panel(Scene s, string name, SceneObject? parent, float x, float y, float w, float h, bool active = true,
        bool modal = false)
    {
        var p = s.Create<Panel>(name, parent, active);
        Place(p, x, y, w, h);
        p.Modal = modal;
        p.Appear = Appear.Slide;
        return p;
    }

    /// <summary>A full-screen dimming layer that holds the input of everything beneath it.</summary>
    public static Panel Backdrop(Scene s, string name, SceneObject? parent, bool active = false)
    {
        var p = Panel(s, name, parent, 0, 0, UiSystem.CanvasWidth, UiSystem.CanvasHeight, active, modal: true);
        // These come after the call because Panel has already chosen the slide; set earlier, the
        // fade would be overwritten. The fill's alpha of 120 out of 255 lets a little over half of
        // the screen beneath show through.
        p.Fill = new Rgba(0, 0, 0, 120);
        p.Edge = new Rgba(0, 0, 0, 0);
        p.EdgeWidth = 0;
        p.Radius = 0;
        p.Appear = Appear.Fade;
        return p;
    }

    /// <summary>
    /// A null colour becomes OffWhite.
    /// </summary>
    public static Label Text(Scene s, string name, SceneObject parent, string text, float x, float y, float w, float h,
        int size = BodySize, Rgba? colour = null, TextAlign align = TextAlign.Center, bool active = true)
    {
        var l = s.Create<Label>(name, parent, active);
        Place(l, x, y, w, h);
        l.Text = text;
        l.FontSize = size;
        l.Color = colour ?? OffWhite;
        l.Align = align;
        return l;
    }

    /// <summary>
    /// The label starts at the panel's left edge, so the title is centred only when width is the
    /// panel's own width. With the default y it takes up 24 to 88, and content below should start
    /// after that.
    /// </summary>
    public static Label Title(Scene s, SceneObject panel, string text, float width, float y = 24) =>
        Text(s, "Title", panel, text, 0, y, width, 64, TitleSize, Yellow);

    public static Button Button(Scene s, string name, SceneObject parent, string text, float x, float y, float w, float h,
        Key? key, Rgba? colour = null, string? icon = null, bool active = true)
    {
        var b = s.Create<Button>(name, parent, active);
        Place(b, x, y, w, h);
        b.Text = text;
        b.Shortcut = key;
        b.Icon = icon;
        // Without a colour the button keeps the one it was created with.
        if (colour is { } c)
            b.Color = c;
        return b;
    }

    /// <summary>A round icon button of the HUD.</summary>
    public static Button IconButton(Scene s, string name, SceneObject parent, string icon, float x, float y, Key key,
        bool active = true)
    {
        var b = Button(s, name, parent, "", x, y, 60, 60, key, new Rgba(20, 22, 30, 200), icon, active);
        b.TextColor = OffWhite;
        return b;
    }

    public static Picture Picture(Scene s, string name, SceneObject parent, float x, float y, float w, float h, Rgba colour,
        PictureShape shape = PictureShape.Rect, string? icon = null, bool active = true)
    {
        var p = s.Create<Picture>(name, parent, active);
        Place(p, x, y, w, h);
        p.Color = colour;
        // An icon wins over the shape: passing both Rect and an icon name gives PictureShape.Icon.
        p.Shape = icon is null ? shape : PictureShape.Icon;
        p.Icon = icon;
        return p;
    }

    public static void Place(Widget w, float x, float y, float width, float height)
    {
        w.X = x;
        w.Y = y;
        w.Width = width;
        w.Height = height;
    }
}
