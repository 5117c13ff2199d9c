/*
 * Keeps one row-major array of colours and turns shapes into horizontal runs of pixels in it.
 * Polygons and circles work out a left and right edge for each row and pass them to Span, which
 * clips them and overwrites what was there, so the order of drawing decides what stays on top.
 * Lines, rectangles and text are built from those two fills, with text taking its patterns from
 * BlockFont. EncodePng only reads the array: it packs the rows, compresses them and frames the
 * result in checksummed chunks, so it can be called at any point between drawings.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Content.Map;

/// <summary>
/// A picture in memory drawn from filled shapes and a small block font, written out as a PNG file: enough for a
/// map of the town without a window or a graphics library.
/// </summary>
public sealed class MapCanvas
{
    /// <summary>
    /// Rows follow one another from the top, so pixel (x, y) sits at y * Width + x; Span and
    /// EncodePng rely on this layout.
    /// </summary>
    private readonly Rgba[] pixels;

    public MapCanvas(int width, int height, Rgba background)
    {
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
        Array.Fill(pixels, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Needs x from 0 to Width - 1: only the combined index is bounds-checked, so x equal to Width
    /// reads the first pixel of the next row.
    /// </summary>
    public Rgba this[int x, int y] => pixels[y * Width + x];

    /// <summary>Fills a convex polygon given in pixel coordinates (corners in either winding).</summary>
    public void FillConvex(ReadOnlySpan<Vector2> corners, Rgba colour)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var p in corners)
        {
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }
        // A row counts when its centre, y + 0.5, lies between top and bottom. A shape from 2.0 to
        // 4.0 gives rows 2 and 3. Clamping to the picture here lets shapes hang over its edges.
        var y0 = Math.Max(0, (int)MathF.Ceiling(top - 0.5f));
        var y1 = Math.Min(Height - 1, (int)MathF.Floor(bottom - 0.5f));
        for (var y = y0; y <= y1; y++)
        {
            var cy = y + 0.5f;
            float left = float.MaxValue, right = float.MinValue;
            for (var i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                // An edge includes its upper end and excludes its lower one. A horizontal edge
                // therefore never matches, which keeps the division below away from zero.
                if ((a.Y <= cy && b.Y > cy) || (b.Y <= cy && a.Y > cy))
                {
                    // Interpolates where the edge meets the row's centre line: from (0, 0) to (4,
                    // 4), row 1 has cy 1.5 and gives x 1.5. The smallest and largest crossings
                    // bound the row only because the shape is convex; a notch would be filled in.
                    var x = a.X + (cy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x);
                }
            }
            // A row with no crossing still has right at float.MinValue, so Span finds nothing to
            // paint.
            Span(y, left, right, colour);
        }
    }

    public void FillCircle(Vector2 centre, float radius, Rgba colour)
    {
        var y0 = Math.Max(0, (int)(centre.Y - radius));
        var y1 = Math.Min(Height - 1, (int)(centre.Y + radius));
        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - centre.Y;
            var half = radius * radius - dy * dy;
            // The row range is rounded outwards, so an outer row's centre can miss the circle; its
            // square root would be NaN.
            if (half < 0)
                continue;
            var dx = MathF.Sqrt(half);
            Span(y, centre.X - dx, centre.X + dx, colour);
        }
    }

    /// <summary>A straight stroke of a width between two points, with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Rgba colour)
    {
        var d = b - a;
        // Normalizing a zero vector gives NaN corners, so a stroke with no length skips its body
        // and is left as the round dot of its caps.
        if (d.LengthSquared() > 1e-6f)
        {
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
            FillConvex([a + n, b + n, b - n, a - n], colour);
        }
        FillCircle(a, width / 2, colour);
        FillCircle(b, width / 2, colour);
    }

    public void FillRect(float x, float y, float w, float h, Rgba colour) =>
        FillConvex([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)], colour);

    /// <summary>
    /// Clips only sideways; y must already be inside the picture, as both fills ensure. Pixels
    /// whose centres lie from left to right are painted, so 2.0 to 4.0 covers columns 2 and 3.
    /// </summary>
    private void Span(int y, float left, float right, Rgba colour)
    {
        var x0 = Math.Max(0, (int)MathF.Ceiling(left - 0.5f));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor(right - 0.5f));
        if (x1 < x0)
            return;
        pixels.AsSpan(y * Width + x0, x1 - x0 + 1).Fill(colour);
    }

    /// <summary>Width in pixels of a text in the block font at a scale.</summary>
    public static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * 6 - 1) * scale;

    /// <summary>Writes a text in the block font (capitals, digits, a few signs), its top left corner at a point.</summary>
    public void Text(int x, int y, string text, int scale, Rgba colour)
    {
        foreach (var ch in text)
        {
            if (BlockFont.Glyph(ch) is { } rows)
            {
                for (var r = 0; r < rows.Length; r++)
                {
                    for (var c = 0; c < rows[r].Length; c++)
                    {
                        if (rows[r][c] != ' ')
                            FillRect(x + c * scale, y + r * scale, scale, scale, colour);
                    }
                }
            }
            // The step is five columns of glyph and one of gap, taken even for a character without
            // a glyph, which leaves a blank and keeps the text as wide as TextWidth says: "15" at
            // scale 2 is (2 * 6 - 1) * 2 = 22 pixels.
            x += 6 * scale;
        }
    }

    /// <summary>The picture as a PNG file: 8-bit RGB, no interlace.</summary>
    public byte[] EncodePng()
    {
        // Each row takes one filter byte plus three per pixel, so a 2 by 2 picture needs 14 bytes.
        // Alpha is not written.
        var raw = new byte[(Width * 3 + 1) * Height];
        var k = 0;
        for (var y = 0; y < Height; y++)
        {
            raw[k++] = 0; // no filter on the row
            for (var x = 0; x < Width; x++)
            {
                var p = pixels[y * Width + x];
                raw[k++] = p.R;
                raw[k++] = p.G;
                raw[k++] = p.B;
            }
        }
        using var compressed = new MemoryStream();
        // The zlib stream must be disposed before compressed is read, since closing it writes the
        // last block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no interlace.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data;
        // IEND thus has length 0 but a checksum over its four letters.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
            typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the effect of shifting byte n through the reflected CRC-32 polynomial, low bit
    /// first. For 128, seven shifts bring it to 1 and the eighth leaves 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Starts from all ones and inverts the end result, as PNG's CRC-32 requires; readers reject
    /// chunks whose value differs.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>A five-by-seven block font of the capitals, digits and signs the map writes.</summary>
internal static class BlockFont
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = [" ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### "],
        ['1'] = ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['2'] = [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ['3'] = ["#####", "   # ", "  #  ", "   # ", "    #", "#   #", " ### "],
        ['4'] = ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
        ['5'] = ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
        ['6'] = ["  ## ", " #   ", "#    ", "#### ", "#   #", "#   #", " ### "],
        ['7'] = ["#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   "],
        ['8'] = [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        ['9'] = [" ### ", "#   #", "#   #", " ####", "    #", "   # ", " ##  "],
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ### ", "#   #", "#    ", "#    ", "#    ", "#   #", " ### "],
        ['D'] = ["#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### "],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['G'] = [" ### ", "#   #", "#    ", "# ###", "#   #", "#   #", " ####"],
        ['I'] = [" ### ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['M'] = ["#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #"],
        ['N'] = ["#   #", "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['V'] = ["#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  "],
        ['W'] = ["#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #"],
        ['Y'] = ["#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['-'] = ["     ", "     ", "     ", " ### ", "     ", "     ", "     "],
        [' '] = ["     ", "     ", "     ", "     ", "     ", "     ", "     "],
    };

    /// <summary>
    /// Keys are capitals, so small letters find the same glyph, whatever the machine's culture.
    /// Null means the font lacks the character, and Text then draws nothing for it.
    /// </summary>
    public static string[]? Glyph(char c) => Glyphs.GetValueOrDefault(char.ToUpperInvariant(c));
}
