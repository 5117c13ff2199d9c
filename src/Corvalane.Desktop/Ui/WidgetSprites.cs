using System.Numerics;
using Corvalane.Engine.Ui;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

/// <summary>
/// Keeps a picture of each widget whose look held still for two frames, and draws that one textured quad instead
/// of the widget's shapes and glyphs: a software rasteriser pays for every triangle, and a screen of panels,
/// buttons and text is thousands of them. A widget drawn afresh every frame (a dragged wheel, a sliding size)
/// simply never gets one. Pictures are kept with premultiplied alpha, so a widget's fade tints the whole.
/// </summary>
internal sealed class WidgetSprites : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Dictionary<Widget, Sprite> sprites = [];

    private sealed class Sprite
    {
        public RenderTexture2D Target;
        public WidgetLook Seen;
        public WidgetLook Drawn;
        public bool Ready;
        public int PadX, PadY;
    }

    /// <summary>Pictures made since the start (for the read-outs and tests).</summary>
    public int Made { get; private set; }

    /// <summary>
    /// Draws the widget from its picture when its look is the one pictured; makes the picture when the look was
    /// already the same last frame. False when the widget must be drawn afresh.
    /// </summary>
    public bool TryDraw(Widget w, WidgetPlacement place, Letterbox box, Painter painter, TextCache texts, ref bool premultiplied)
    {
        var r = box.ToScreen(place.Rect);
        if (WidgetLook.Of(w, (int)MathF.Round(r.W), (int)MathF.Round(r.H)) is not { } look)
            return false;
        if (!sprites.TryGetValue(w, out var sprite))
            sprites[w] = sprite = new Sprite();
        if (!sprite.Ready || sprite.Drawn != look)
        {
            if (sprite.Seen != look)
            {
                sprite.Seen = look;
                return false;
            }
            Make(sprite, w, place, r, box, painter, texts);
            sprite.Drawn = look;
            premultiplied = false;
        }
        if (!premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            premultiplied = true;
        }
        var a = (byte)Math.Clamp(place.Alpha * 255f, 0f, 255f);
        var tex = sprite.Target.Texture;
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Vector2(MathF.Floor(r.X) - sprite.PadX, MathF.Floor(r.Y) - sprite.PadY), new Color(a, a, a, a));
        return true;
    }

    private void Make(Sprite sprite, Widget w, WidgetPlacement place, Box r, Letterbox box, Painter painter, TextCache texts)
    {
        var (padX, padY) = painter.Reach(w, r);
        var width = (int)MathF.Ceiling(r.W) + 2 * padX + 1;
        var height = (int)MathF.Ceiling(r.H) + 2 * padY + 1;
        var tex = sprite.Target.Texture;
        if (sprite.Target.Id == 0 || tex.Width != width || tex.Height != height)
        {
            Unload(sprite);
            sprite.Target = Raylib.LoadRenderTexture(width, height);
        }
        sprite.PadX = padX;
        sprite.PadY = padY;
        // The widget drawn opaque (its fade comes with the quad) with its top left corner at the pads.
        var originX = MathF.Floor(r.X) - padX;
        var originY = MathF.Floor(r.Y) - padY;
        var shifted = new Painter(box with { OffsetX = box.OffsetX - originX, OffsetY = box.OffsetY - originY }, texts);
        Raylib.BeginTextureMode(sprite.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as usual, coverage added: the picture comes out premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        shifted.Draw(w, place with { Alpha = 1f });
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        sprite.Ready = true;
        Made++;
    }

    private static void Unload(Sprite sprite)
    {
        if (sprite.Target.Id != 0)
            Raylib.UnloadRenderTexture(sprite.Target);
        sprite.Target = default;
        sprite.Ready = false;
    }

    /// <summary>Forgets the pictures of the widgets that match (destroyed ones).</summary>
    public void Forget(Func<Widget, bool> gone)
    {
        foreach (var (w, s) in sprites)
        {
            if (!gone(w))
                continue;
            Unload(s);
            sprites.Remove(w);
        }
    }

    /// <summary>Forgets every picture (a scene change: its widgets are gone).</summary>
    public void Clear()
    {
        foreach (var s in sprites.Values)
            Unload(s);
        sprites.Clear();
    }

    public void Dispose() => Clear();
}
