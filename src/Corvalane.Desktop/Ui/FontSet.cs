using System.Diagnostics;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

public enum FontWeight
{
    Regular,
    Bold,
}

/// <summary>
/// The system sans-serif (found with fontconfig) loaded at a few sizes in a regular and a bold weight, each
/// with mipmaps so any size in between draws smoothly; raylib's own font when none can be found.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Atlas sizes in pixels; a text is drawn from the smallest atlas at least as big as it.</summary>
    public static readonly int[] Sizes = [32, 64, 128];

    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool owned;

    private FontSet(Font[] regular, Font[] bold, bool owned)
    {
        this.regular = regular;
        this.bold = bold;
        this.owned = owned;
    }

    /// <summary>True when drawing with raylib's built-in bitmap font.</summary>
    public bool IsFallback => !owned;

    /// <summary>Loads the fonts; needs an open window.</summary>
    public static FontSet Load(PlatformLog? log)
    {
        var regularFile = FindFont("sans");
        var boldFile = FindFont("sans:bold") ?? regularFile;
        if (regularFile is null || boldFile is null)
        {
            log?.Write("Fonts: no system sans-serif found, using the built-in font");
            return Fallback();
        }
        var codepoints = Codepoints();
        var r = new Font[Sizes.Length];
        var b = new Font[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            r[i] = LoadOne(regularFile, Sizes[i], codepoints);
            b[i] = LoadOne(boldFile, Sizes[i], codepoints);
            if (r[i].GlyphCount == 0 || b[i].GlyphCount == 0 || r[i].Texture.Id == 0 || b[i].Texture.Id == 0)
            {
                for (var k = 0; k <= i; k++)
                {
                    Unload(r[k]);
                    Unload(b[k]);
                }
                log?.Write($"Fonts: '{regularFile}' could not be loaded, using the built-in font");
                return Fallback();
            }
        }
        log?.Write($"Fonts: {Path.GetFileName(regularFile)}, {Path.GetFileName(boldFile)}");
        return new FontSet(r, b, owned: true);
    }

    /// <summary>The font to draw a text of that pixel size with.</summary>
    public Font Pick(FontWeight weight, float pixels)
    {
        var set = weight == FontWeight.Bold ? bold : regular;
        return set[SlotFor(pixels)];
    }

    /// <summary>Index of the atlas for a pixel size: the smallest at least that big, else the largest.</summary>
    public static int SlotFor(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixels * 0.95f)
                return i;
        }
        return Sizes.Length - 1;
    }

    /// <summary>Extra space between letters: none for a real font, some for the built-in bitmap one.</summary>
    public float Spacing(float pixels) => owned ? 0f : pixels / 10f;

    /// <summary>The font file fontconfig gives for a pattern, or null (no fontconfig, no match, no file).</summary>
    public static string? FindFont(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 && File.Exists(output) &&
                (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ||
                 output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output
                : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Latin text, typographic punctuation, arrows and the few signs the screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
            0x2193, 0x2212, 0x2713, 0x2715]);
        return [.. list];
    }

    private static Font LoadOne(string file, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        if (font.Texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        return font;
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != 0)
            Raylib.UnloadFont(f);
    }

    private static FontSet Fallback()
    {
        var d = Raylib.GetFontDefault();
        var set = new Font[Sizes.Length];
        Array.Fill(set, d);
        return new FontSet(set, set, owned: false);
    }

    public void Dispose()
    {
        if (!owned)
            return;
        foreach (var f in regular)
            Unload(f);
        foreach (var f in bold)
            Unload(f);
    }
}
