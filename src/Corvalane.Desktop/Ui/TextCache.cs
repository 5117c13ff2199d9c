using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

/// <summary>A text ready to draw: its UTF-8 bytes (line breaks put in where it wraps) and its size in pixels.</summary>
public sealed class TextLayout
{
    public required byte[] Utf8 { get; init; }
    public required Vector2 Size { get; init; }
    public required float Pixels { get; init; }
    public required Font Font { get; init; }
    public required float Spacing { get; init; }
    public required int LineSpacing { get; init; }
}

/// <summary>
/// Measured and wrapped texts by content, weight, pixel size and wrap width, so a text that stays the same
/// costs one dictionary look-up a frame. Forgets everything when it grows past a few thousand entries.
/// </summary>
public sealed class TextCache(FontSet fonts)
{
    private const int Limit = 4096;
    private readonly Dictionary<Key, TextLayout> layouts = [];

    private readonly record struct Key(string Text, FontWeight Weight, int HalfPixels, int WrapWidth);

    public int Count => layouts.Count;

    /// <summary>The layout of a text; wrapWidth 0 keeps it on its own lines.</summary>
    public TextLayout Get(string text, FontWeight weight, float pixels, float wrapWidth)
    {
        var key = new Key(text, weight, Math.Max(2, (int)MathF.Round(pixels * 2)), Math.Max(0, (int)wrapWidth));
        if (layouts.TryGetValue(key, out var layout))
            return layout;
        if (layouts.Count >= Limit)
            layouts.Clear();
        layout = Make(key);
        layouts[key] = layout;
        return layout;
    }

    private TextLayout Make(Key key)
    {
        var px = key.HalfPixels / 2f;
        var font = fonts.Pick(key.Weight, px);
        var spacing = fonts.Spacing(px);
        var lineSpacing = LineSpacingFor(px);
        Raylib.SetTextLineSpacing(lineSpacing);
        var text = key.WrapWidth > 0 ? Wrap(key.Text, w => Raylib.MeasureTextEx(font, w, px, spacing).X, key.WrapWidth) : key.Text;
        var size = Raylib.MeasureTextEx(font, text, px, spacing);
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return new TextLayout { Utf8 = bytes, Size = size, Pixels = px, Font = font, Spacing = spacing, LineSpacing = lineSpacing };
    }

    /// <summary>Pixels between one line's bottom and the next line's top.</summary>
    public static int LineSpacingFor(float pixels) => (int)MathF.Round(pixels * 0.2f);

    /// <summary>
    /// Breaks a text into lines no wider than the width at its spaces, keeping its own line breaks; a word longer
    /// than the width stands on a line of its own.
    /// </summary>
    public static string Wrap(string text, Func<string, float> measure, float width)
    {
        if (measure(text) <= width)
            return text;
        var result = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
                result.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length == 0)
                {
                    line.Append(word);
                    continue;
                }
                var candidate = line + " " + word;
                if (measure(candidate) <= width)
                {
                    line.Append(' ').Append(word);
                }
                else
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
            }
            result.Append(line);
        }
        return result.ToString();
    }
}
