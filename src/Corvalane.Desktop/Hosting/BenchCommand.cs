using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// `corvalane bench-render`: measures the renderer in one process at 1280×720 (or the --size given) with vsync off. A bare window
/// gives the floor (its first frame, and the median of frames that only clear and swap); the test-drive scene
/// is then measured the same way, with the managed bytes each steady frame allocates, and after it the
/// renderer's own stress town and the first level of the gameplay scene with its traffic.
/// </summary>
public static class BenchCommand
{
    private const int Warmup = 120;
    private const int Measured = 300;
    private const string TestDriveScene = "TestDrive";

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var missing = GameWindow.MissingDisplay(Environment.GetEnvironmentVariable);
        if (missing is not null)
        {
            errors.WriteLine(missing);
            return ExitCodes.NoDisplay;
        }
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : (1280, 720);
        var window = options with { Width = width, Height = height, Windowed = true, Vsync = false, Frames = 0, ScreenshotPath = null };
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"corvalane-bench-{Environment.ProcessId}");

        // The first window of the process pays for loading the GL driver; the second bare one is the fair floor.
        var (coldFirst, _) = BareWindow(window, measureFrames: false, errors);
        var (bareFirst, emptyFrame) = BareWindow(window, measureFrames: true, errors);
        if (bareFirst < 0)
            return ExitCodes.NoOpenGl;

        var clock = Stopwatch.StartNew();
        var steps = new List<(string, double)>();
        void Step(string what) => steps.Add((what, clock.Elapsed.TotalMilliseconds));
        using var session = GameSession.Open(dataDir, TextWriter.Null);
        Step("data folder and store");
        // The same start as the game's: the scene builds while the window opens.
        var build = FirstSceneBuild.Start(session.Runtime, TestDriveScene);
        var (code, error) = GameWindow.Open(window, session.Runtime.Log);
        if (code != ExitCodes.Ok)
        {
            build.Abandon();
            errors.WriteLine(error);
            return code;
        }
        Step("window (the scene building beside it)");
        session.Runtime.Register(PreviewTown.SceneName, PreviewTown.Build);
        double gameFirst;
        Measure drive, town, level;
        using (var host = new WindowHost(session.Runtime, window))
        {
            Step("renderer, widgets and audio");
            build.Finish();
            Step("scene built (rest of the wait)");
            host.Frame(1f / 60f);
            gameFirst = clock.Elapsed.TotalMilliseconds;
            Step("first frame drawn");
            drive = Steady(host);
            // The renderer's own stress scene: a town of a few thousand static parts.
            session.Runtime.LoadScene(PreviewTown.SceneName);
            session.Runtime.ApplyPendingLoad();
            town = Steady(host);
            // A level as it is played: the town, its stop and route, the traffic going round, the HUD up.
            session.Runtime.Store.SetInt(Game.Core.StoredKeys.TutorialTap, 1);
            session.Runtime.LoadScene(Content.Gameplay.GameplayScene.Name);
            session.Runtime.ApplyPendingLoad();
            level = Steady(host);
        }
        Raylib.CloseWindow();
        // The empty frame again after the scenes: on a shared machine the floor drifts, and the ratio is taken
        // against the mean of the two.
        var (_, emptyAfter) = BareWindow(window, measureFrames: true, errors);
        var emptyBefore = emptyFrame;
        emptyFrame = (emptyBefore + emptyAfter) / 2;

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "renderer: {0}", string.Join(" | ", RaylibLog.DriverLines.Where(l => l.StartsWith("GL renderer", StringComparison.Ordinal) || l.StartsWith("GL version", StringComparison.Ordinal)).Distinct())));
        output.WriteLine(string.Format(inv, "empty frame (clear, swap): median {0:0.000} ms (before the scenes {1:0.000} ms, after {2:0.000} ms)",
            emptyFrame, emptyBefore, emptyAfter));
        foreach (var (name, m) in new[] { (TestDriveScene, drive), (PreviewTown.SceneName, town), (Content.Gameplay.GameplayScene.Name, level) })
        {
            output.WriteLine(string.Format(inv, "{0}: {1} static parts in {2} meshes; a frame draws {3} meshes ({5} static, {6} of their triangles; {7} clusters left out), {4} vertices",
                name, m.StaticParts, m.StaticMeshes, m.Draws, m.Vertices, m.StaticDraws, m.StaticTriangles, m.HiddenClusters));
            output.WriteLine(string.Format(inv, "  frame: median {0:0.000} ms = {1:0.00}x empty (target <= 3x); {2:0.0} B allocated per steady frame (target 0)",
                m.Frame, m.Frame / emptyFrame, m.Bytes));
        }
        output.WriteLine(string.Format(inv, "first frame: bare window {0:0.0} ms (first window of the process {1:0.0} ms), test drive {2:0.0} ms = {3:0.00}x bare (target <= 2x)",
            bareFirst, coldFirst, gameFirst, gameFirst / bareFirst));
        var last = 0.0;
        foreach (var (what, at) in steps)
        {
            output.WriteLine(string.Format(inv, "  {0,-38} +{1,7:0.0} ms", what, at - last));
            last = at;
        }
        return ExitCodes.Ok;
    }

    private readonly record struct Measure(double Frame, double Bytes, int Draws, int Vertices, int StaticParts, int StaticMeshes, int StaticDraws,
        int StaticTriangles, int HiddenClusters);

    // Warms the loaded scene up, then times its frames and counts what they allocate.
    private static Measure Steady(WindowHost host)
    {
        for (var i = 0; i < Warmup; i++)
            host.Frame(1f / 60f);
        var times = new double[Measured];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        var r = host.Renderer;
        return new Measure(Median(times), bytes, r.DrawCalls, r.DrawnVertices, r.StaticParts, r.StaticMeshes, r.StaticDraws, r.DrawnTriangles,
            r.HiddenClusters);
    }

    // Opens a window, draws one cleared frame (timed from the open), optionally times frames that clear and swap.
    private static (double FirstFrame, double MedianFrame) BareWindow(LaunchOptions window, bool measureFrames, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        var (code, error) = GameWindow.Open(window, null);
        if (code != ExitCodes.Ok)
        {
            errors.WriteLine(error);
            return (-1, 0);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var first = clock.Elapsed.TotalMilliseconds;
        var median = 0.0;
        if (measureFrames)
        {
            for (var i = 0; i < Warmup; i++)
                EmptyFrame();
            var times = new double[Measured];
            for (var i = 0; i < Measured; i++)
            {
                var start = Stopwatch.GetTimestamp();
                EmptyFrame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            median = Median(times);
        }
        Raylib.CloseWindow();
        return (first, median);
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
