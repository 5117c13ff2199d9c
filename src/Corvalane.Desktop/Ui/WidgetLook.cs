using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Desktop.Ui;

/// <summary>
/// Everything that decides how a widget looks at a size, and nothing that only moves or fades it: two frames with
/// the same look draw the same pixels, so the second can reuse the first's picture (<see cref="WidgetSprites"/>).
/// </summary>
public readonly record struct WidgetLook(int Width, int Height, string? Text, string? Icon, ulong Colors, ulong State)
{
    /// <summary>The look of a widget drawn at a size in window pixels; null for widgets always drawn afresh (or not at all).</summary>
    public static WidgetLook? Of(Widget widget, int width, int height) => widget switch
    {
        Panel p => new WidgetLook(width, height, null, null, Pair(p.Fill, p.Edge),
            Pair(BitConverter.SingleToUInt32Bits(p.Radius), BitConverter.SingleToUInt32Bits(p.EdgeWidth))),
        Label { Text.Length: 0 } => null,
        Label l => new WidgetLook(width, height, l.Text, null, Pack(l.Color),
            (ulong)(uint)l.FontSize | (l.Outline ? 1UL : 0UL) << 32 | (ulong)l.Align << 33),
        Button b => new WidgetLook(width, height, b.Text, b.Icon, Pair(b.Color, b.TextColor),
            Flags(b.Interactable, b.Pressed, b.Hovered, b.Focused) | (ulong)(uint)b.FontSize << 8 | KeyBits(b.Shortcut) << 40),
        HoldArea h => new WidgetLook(width, height, null, h.Icon, Pack(h.Color), Flags(h.IsHeld, false, false, false) | KeyBits(h.Key) << 40),
        Picture pic => new WidgetLook(width, height, null, pic.Icon, Pack(pic.Color) | (ulong)pic.Shape << 32,
            BitConverter.SingleToUInt32Bits(pic.Rotation)),
        _ => null,
    };

    private static ulong Pack(Rgba c) => (ulong)c.R << 24 | (ulong)c.G << 16 | (ulong)c.B << 8 | c.A;

    private static ulong Pair(Rgba a, Rgba b) => Pack(a) | Pack(b) << 32;

    private static ulong Pair(uint a, uint b) => a | (ulong)b << 32;

    private static ulong Flags(bool a, bool b, bool c, bool d) =>
        (a ? 1UL : 0) | (b ? 2UL : 0) | (c ? 4UL : 0) | (d ? 8UL : 0);

    private static ulong KeyBits(Key? key) => key is { } k ? (ulong)k + 1 : 0;
}
