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
/// The system sans-serif (found with fontconfig) in a regular and a bold weight, at a few atlas sizes, each with
/// mipmaps so any size in between draws smoothly; raylib's own font when none can be found. From the moment the
/// set is made, the font files are looked up and every atlas is rasterised in the background (while the window
/// opens); an atlas goes up to the GPU the first time a text needs it, so a screen pays only for the sizes it shows.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Atlas sizes in pixels; a text is drawn from the smallest atlas at least as big as it.</summary>
    public static readonly int[] Sizes = [32, 64, 128];

    // Glyph padding in the atlas, as raylib's own loader uses, so neighbouring glyphs never bleed into each other.
    private const int Padding = 4;

    private readonly PlatformLog? log;
    private readonly Task<(string? Regular, string? Bold)> files;
    // Atlases rasterised in the background, regular ones first then bold, by size; null where one failed.
    private readonly Task<Prepared?>[] prepared;
    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private string? regularFile;
    private string? boldFile;
    private bool resolved;
    private bool owned = true;

    private FontSet(PlatformLog? log, Task<(string?, string?)> files)
    {
        this.log = log;
        this.files = files;
        var points = Codepoints();
        prepared = new Task<Prepared?>[2 * Sizes.Length];
        for (var i = 0; i < prepared.Length; i++)
        {
            var size = Sizes[i % Sizes.Length];
            var isBold = i >= Sizes.Length;
            prepared[i] = files.ContinueWith(found =>
            {
                var file = isBold ? found.Result.Item2 : found.Result.Item1;
                return file is null ? null : Prepare(file, size, points);
            }, TaskScheduler.Default);
        }
    }

    /// <summary>An atlas rasterised and not yet on the GPU: raylib's glyph data, their places, the atlas image.</summary>
    private sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Size;
        public int Count;

        public void Free()
        {
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
        }
    }

    /// <summary>True when drawing with raylib's built-in bitmap font.</summary>
    public bool IsFallback
    {
        get
        {
            Resolve();
            return !owned;
        }
    }

    /// <summary>Starts looking for the font files; the atlases are made on first use, which needs an open window.</summary>
    public static FontSet Load(PlatformLog? log) =>
        new(log, Task.Run(() =>
        {
            var r = FindFont("sans");
            return (r, FindFont("sans:bold") ?? r);
        }));

    /// <summary>The font to draw a text of that pixel size with.</summary>
    public Font Pick(FontWeight weight, float pixels)
    {
        Resolve();
        if (!owned)
            return Raylib.GetFontDefault();
        var slot = SlotFor(pixels);
        var set = weight == FontWeight.Bold ? bold : regular;
        if (set[slot].Texture.Id == 0)
        {
            set[slot] = Upload(prepared[(weight == FontWeight.Bold ? Sizes.Length : 0) + slot].Result);
            if (set[slot].Texture.Id == 0)
            {
                // The set stays whole: from here on every text draws in the built-in font.
                log?.Write($"Fonts: '{(weight == FontWeight.Bold ? boldFile : regularFile)}' could not be loaded at {Sizes[slot]} px, using the built-in font");
                owned = false;
                return Raylib.GetFontDefault();
            }
        }
        return set[slot];
    }

    // Waits for the look-up (it has long finished by the first draw) and says once where the fonts came from.
    private void Resolve()
    {
        if (resolved)
            return;
        resolved = true;
        (regularFile, boldFile) = files.Result;
        if (regularFile is null || boldFile is null)
        {
            log?.Write("Fonts: no system sans-serif found, using the built-in font");
            owned = false;
            return;
        }
        log?.Write($"Fonts: {Path.GetFileName(regularFile)}, {Path.GetFileName(boldFile)}");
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
    public float Spacing(float pixels) => IsFallback ? pixels / 10f : 0f;

    /// <summary>The font file fontconfig gives for a pattern, or null (no fontconfig, no match, no file, no answer in time).</summary>
    public static string? FindFont(string pattern) => FindFont(pattern, "fc-match", 3000);

    /// <summary>As above, asking the given program and waiting at most the given milliseconds for its answer.</summary>
    public static string? FindFont(string pattern, string program, int timeoutMs)
    {
        try
        {
            var start = new ProcessStartInfo(program)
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
            // Both pipes are read in the background, so a stuck fc-match runs into the time limit rather than
            // holding the first frame (which waits for the fonts) for ever.
            var reading = process.StandardOutput.ReadToEndAsync();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(timeoutMs) || !reading.Wait(timeoutMs))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            var output = reading.Result.Trim();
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

    // As raylib's own loader does, except that the mipmaps are made on the CPU: the driver's mipmap pass compiles
    // a shader the first time it runs, which a software renderer pays for in tens of ms. CPU work only, so it
    // runs off the main thread.
    private static Prepared? Prepare(string file, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        Raylib.ImageMipmaps(ref atlas);
        return new Prepared { Glyphs = glyphs, Recs = recs, Atlas = atlas, Size = size, Count = codepoints.Length };
    }

    // Puts a rasterised atlas on the GPU (main thread); the font owns the glyph data from here on.
    private static Font Upload(Prepared? atlas)
    {
        if (atlas is null)
            return default;
        var texture = Raylib.LoadTextureFromImage(atlas.Atlas);
        Raylib.UnloadImage(atlas.Atlas);
        atlas.Atlas = default;
        var font = new Font
        {
            BaseSize = atlas.Size,
            GlyphCount = atlas.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        atlas.Glyphs = null;
        atlas.Recs = null;
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return default;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return font;
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != 0)
            Raylib.UnloadFont(f);
    }

    public void Dispose()
    {
        // Atlases rasterised and never needed are freed here.
        foreach (var task in prepared)
        {
            if (task.Wait(TimeSpan.FromSeconds(5)) && task.Result is { Glyphs: not null } unused)
                unused.Free();
        }
        foreach (var f in regular)
            Unload(f);
        foreach (var f in bold)
            Unload(f);
        Array.Clear(regular);
        Array.Clear(bold);
    }
}
