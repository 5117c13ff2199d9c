using System.Diagnostics;
using Raylib_cs;

namespace Corvalane.Desktop.Tests;

/// <summary>A test that needs a display: a real one, or a virtual one through xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.WindowRunner() is null)
            Skip = "no display and no xvfb-run to make one";
    }
}

/// <summary>A test that needs the virtual display of xvfb-run, whose GL is always Mesa's.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (GameProcess.WindowRunner() is not { Length: > 0 })
            Skip = "needs xvfb-run (and no display of its own)";
    }
}

/// <summary>Runs the built game as its own process, the way a player starts it.</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "corvalane.dll");

    /// <summary>The command that runs a program in a window here: itself on a display, else xvfb-run; null when neither.</summary>
    public static string[]? WindowRunner()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [];
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        return xvfb is null ? null : [xvfb, "-a", "-s", "-screen 0 1280x720x24"];
    }

    public static (int Code, string Out, string Err) Run(string[] prefix, IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null)
    {
        var all = prefix.Concat(["dotnet", Dll]).Concat(args).ToArray();
        var info = new ProcessStartInfo(all[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in all.Skip(1))
            info.ArgumentList.Add(a);
        adjust?.Invoke(info);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// The tests that start the game under xvfb-run: one at a time, since two `xvfb-run -a` started together can pick the
/// same display number and one of them then fails to open its window.
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualDisplay
{
    public const string Name = "virtual display";
}

[Collection(VirtualDisplay.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvalane-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_test_drive_window_draws_a_lit_town_and_its_HUD()
    {
        var shot = Path.Combine(folder, "shots", "test-drive.png");
        var (code, _, err) = GameProcess.Run(GameProcess.WindowRunner()!,
            ["test-drive", "--windowed", "--screenshot", shot, "--frames", "45", "--data-dir", folder]);
        Assert.True(code == 0, $"exit {code}: {Tail(err)}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var pixels = ReadPixels(shot, out var width, out var height);
        Assert.Equal((1280, 720), (width, height));
        // A blank or single-colour frame has a handful of colours; the lit town has hundreds.
        var distinct = new HashSet<int>();
        for (var y = 60; y < height; y += 3)
        {
            for (var x = 0; x < width; x += 3)
            {
                var c = pixels[y * width + x];
                distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            }
        }
        Assert.True(distinct.Count > 200, $"only {distinct.Count} distinct colours in the 3D view");
        // The sky is at the top, the road below: the two halves of the picture are not alike.
        Assert.NotEqual(Mean(pixels, width, 80, 200), Mean(pixels, width, 560, 700));

        // The HUD's own texts on their dark panels, inside the panels' light edges: "0 km/h" in white at the top
        // left, "Test drive" in amber at the top centre. Glyphs cover some of a panel, never most of it.
        static bool Dark(Color c) => (c.R + c.G + c.B) / 3 < 60;
        var speed = (X: 36, Y: 77, W: 174, H: 42);
        var white = Count(pixels, width, speed, c => Math.Min(c.R, Math.Min(c.G, c.B)) > 200);
        var speedPanel = Count(pixels, width, speed, Dark);
        Assert.True(white > 150 && white < speed.W * speed.H / 3 && speedPanel > speed.W * speed.H / 2,
            $"speed panel: {white} white and {speedPanel} dark pixels");
        var title = (X: 508, Y: 77, W: 264, H: 42);
        var amber = Count(pixels, width, title, c => c.R > 200 && c.G is > 130 and < 235 && c.B < 120);
        var titlePanel = Count(pixels, width, title, Dark);
        Assert.True(amber > 150 && amber < title.W * title.H / 3 && titlePanel > title.W * title.H / 2,
            $"title panel: {amber} amber and {titlePanel} dark pixels");
    }

    // The HUD drawn from its kept pictures matches the HUD drawn afresh: same texts, same edges, same translucency.
    [WindowFact]
    public void Widgets_drawn_from_their_pictures_look_as_when_drawn_afresh()
    {
        var pictured = Path.Combine(folder, "pictured.png");
        var fresh = Path.Combine(folder, "fresh.png");
        foreach (var (shot, extra) in new[] { (pictured, Array.Empty<string>()), (fresh, ["--fresh-widgets"]) })
        {
            var (code, _, err) = GameProcess.Run(GameProcess.WindowRunner()!,
                ["test-drive", "--windowed", "--screenshot", shot, "--frames", "30", "--data-dir", folder, .. extra]);
            Assert.True(code == 0, $"exit {code}: {Tail(err)}");
        }
        var a = ReadPixels(pictured, out var width, out _);
        var b = ReadPixels(fresh, out _, out _);
        // The speed and title panels with their shadows and edges, over scenery that stands still.
        foreach (var (x0, y0, w, h) in new[] { (20, 60, 210, 80), (490, 60, 300, 80) })
        {
            long sum = 0;
            var far = 0;
            for (var y = y0; y < y0 + h; y++)
            {
                for (var x = x0; x < x0 + w; x++)
                {
                    Color p = a[y * width + x], q = b[y * width + x];
                    var d = Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                    sum += d;
                    if (d > 24)
                        far++;
                }
            }
            Assert.True(sum / (double)(w * h) < 3 && far < w * h / 100, $"panel at {x0},{y0}: mean difference {sum / (double)(w * h):0.0}, {far} pixels far off");
        }
    }

    [WindowFact]
    public void Diagnose_names_the_driver_and_the_data_folder()
    {
        var (code, output, err) = GameProcess.Run(GameProcess.WindowRunner()!, ["--diagnose", "--data-dir", folder]);
        Assert.True(code == 0, $"exit {code}: {Tail(err)}");
        Assert.Contains("GL renderer: ", output);
        Assert.Contains("OpenGL: OpenGl", output);
        Assert.Contains($"data folder: {folder} (writable)", output);
        Assert.Contains("gamepads: none", output);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_its_own_code()
    {
        var (code, output, err) = GameProcess.Run([], ["test-drive", "--data-dir", folder], info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(3, code);
        Assert.Contains("the game needs an X display", err);
        Assert.Equal("", output);
    }

    // raylib itself crashes when its context cannot be made; the window is refused before it is asked.
    [XvfbFact]
    public void Without_OpenGL_3_3_the_game_says_so_and_exits_with_its_own_code()
    {
        var (code, _, err) = GameProcess.Run(GameProcess.WindowRunner()!, ["test-drive", "--frames", "3", "--data-dir", folder], info =>
        {
            info.Environment["MESA_GL_VERSION_OVERRIDE"] = "3.0";
            info.Environment["MESA_GLSL_VERSION_OVERRIDE"] = "130";
        });
        Assert.Equal(4, code);
        Assert.Contains("corvalane: cannot draw here: the GL driver offers no OpenGL 3.3 core context; OpenGL 3.3 is needed.", err);
    }

    private static unsafe Color[] ReadPixels(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            width = image.Width;
            height = image.Height;
            var colors = Raylib.LoadImageColors(image);
            var result = new Color[width * height];
            for (var i = 0; i < result.Length; i++)
                result[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Count(Color[] pixels, int width, (int X, int Y, int W, int H) box, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = box.Y; y < box.Y + box.H; y++)
        {
            for (var x = box.X; x < box.X + box.W; x++)
            {
                if (match(pixels[y * width + x]))
                    n++;
            }
        }
        return n;
    }

    private static (int, int, int) Mean(Color[] pixels, int width, int fromY, int toY)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = fromY; y < toY; y++)
        {
            for (var x = 0; x < width; x += 2)
            {
                var c = pixels[y * width + x];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }
        return ((int)(r / n / 16), (int)(g / n / 16), (int)(b / n / 16));
    }

    private static string Tail(string text) => text.Length > 2000 ? text[^2000..] : text;
}
