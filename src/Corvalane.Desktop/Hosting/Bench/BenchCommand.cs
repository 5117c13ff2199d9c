using System.Diagnostics;
using System.Globalization;
using Corvalane.Content;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting.Bench;

/// <summary>
/// `corvalane bench`: plays the game's scripted runs (the busiest level under the autopilot, the menu's vehicle
/// panel, the test-drive street, the renderer's stress town) and measures their frames, what they allocate and
/// collect, the reload of the gameplay scene and, in the window, the draws of a frame and the start to the first
/// menu frame. The window's figures are given against a bare clear-and-swap frame taken in the same process,
/// before and after the runs. `--headless` plays the same runs with nothing drawn.
/// </summary>
public static class BenchCommand
{
    /// <summary>Every frame of the bench is a fixed 1/60 s of the game, so each run plays the same moments.</summary>
    public const float Step = 1f / 60f;

    public const int ReloadCount = 100;
    private const int BareWarmup = 120;
    private const int BareMeasured = 300;
    private const int FirstFramePairs = 3;
    private const string FirstFrameLine = "first-frame";

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        // Before anything else starts, so every thread of the run keeps to those cores.
        if (options.Cores is { } cores && CorePinning.Pin(cores) is { } pinProblem)
        {
            errors.WriteLine($"corvalane: {pinProblem}");
            return ExitCodes.Failed;
        }
        if (options.FirstFrame is { } which)
            return FirstFrameProcess(options, which, output, errors);
        if (options.Headless)
            return Report(Headless(options), options, output);
        if (GameWindow.MissingDisplay(Environment.GetEnvironmentVariable) is { } missing)
        {
            errors.WriteLine(missing);
            return ExitCodes.NoDisplay;
        }
        var report = Windowed(options, errors, out var code);
        return report is null ? code : Report(report, options, output);
    }

    private static int Report(BenchReport report, LaunchOptions options, TextWriter output)
    {
        if (options.Json)
        {
            using var buffer = new MemoryStream();
            report.WriteJson(buffer);
            output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
        else
        {
            report.WriteText(output);
        }
        output.Flush();
        return ExitCodes.Ok;
    }

    private static int? Limit(LaunchOptions options) => options.Frames > 0 ? options.Frames : null;

    // A short run (--frames) reloads as often as it plays frames, and at least twice.
    private static int Reloads(LaunchOptions options) => Limit(options) is { } n ? Math.Clamp(n, 2, ReloadCount) : ReloadCount;

    private static BenchReport Headless(LaunchOptions options)
    {
        var report = new BenchReport { Windowed = false, Cores = CorePinning.Allowed() };
        WarmUp(options);
        using var session = GameSession.Open(null, TextWriter.Null, throwaway: true);
        var frames = new HeadlessFrames(session.Runtime);
        foreach (var script in BenchScript.All())
            report.Runs.Add(BenchMeasure.Run(script, frames, Limit(options)));
        report.HeadlessSpeed = MedianHeadlessSpeed(options);
        report.Reloads = BenchMeasure.Reloads(frames, Reloads(options));
        return report;
    }

    /// <summary>How long the runtime is given, after the warm-up play, to finish optimising what it ran.</summary>
    private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(500);

    // Plays every run once, unmeasured, with nothing drawn. Headless, a level lasts well under a second, and the
    // runtime keeps first-compiled code until the new code stops coming: without this play the figures would be
    // of code that a player's machine has replaced by its optimised form within seconds of play.
    // Two plays: the runtime first compiles a hot method with counters, and only after a while in its optimised form.
    private static void WarmUp(LaunchOptions options)
    {
        for (var pass = 0; pass < WarmUpPlays; pass++)
        {
            using (var session = GameSession.Open(null, TextWriter.Null, throwaway: true))
            {
                var frames = new HeadlessFrames(session.Runtime);
                foreach (var script in BenchScript.All())
                    BenchMeasure.Run(script, frames, Limit(options));
            }
            Thread.Sleep(SettleTime);
        }
    }

    private const int WarmUpPlays = 2;

    // One play of the busiest level headless varies by up to 2x from the next on this kind of machine (measured on
    // a quiet machine: 457 to 977x real time over twelve plays in a row), so the headless speed is the median of
    // several plays, each in a session of its own.
    private static double MedianHeadlessSpeed(LaunchOptions options)
    {
        var speeds = new double[SpeedPlays];
        for (var play = 0; play < speeds.Length; play++)
            speeds[play] = HeadlessSpeed(options);
        Array.Sort(speeds);
        return speeds[speeds.Length / 2];
    }

    private const int SpeedPlays = 9;

    // The busiest level again with nothing drawn, in a session of its own, for the headless speed.
    private static double HeadlessSpeed(LaunchOptions options)
    {
        using var session = GameSession.Open(null, TextWriter.Null, throwaway: true);
        return BenchMeasure.Run(new BusiestLevel(), new HeadlessFrames(session.Runtime), Limit(options)).Speed;
    }

    private static BenchReport? Windowed(LaunchOptions options, TextWriter errors, out int code)
    {
        var window = Window(options);
        var report = new BenchReport { Windowed = true, Cores = CorePinning.Allowed() };
        FirstFrames(options, report);
        WarmUp(options);
        // The first window of the process pays for loading the GL driver; the second bare one is the fair floor.
        BareWindow(window, measureFrames: false, errors);
        var before = BareWindow(window, measureFrames: true, errors);
        if (before < 0)
        {
            code = ExitCodes.NoOpenGl;
            return null;
        }
        report.BareBeforeMs = before;
        using (var session = GameSession.Open(null, TextWriter.Null, throwaway: true))
        {
            var (opened, error) = GameWindow.Open(window, session.Runtime.Log);
            if (opened != ExitCodes.Ok)
            {
                errors.WriteLine(error);
                code = opened;
                return null;
            }
            using (var host = new WindowHost(session.Runtime, window))
            {
                var frames = new WindowFrames(host, session.Runtime);
                foreach (var script in BenchScript.All())
                    report.Runs.Add(BenchMeasure.Run(script, frames, Limit(options)));
                report.Reloads = BenchMeasure.Reloads(frames, Reloads(options));
            }
            Raylib.CloseWindow();
        }
        report.BareAfterMs = BareWindow(window, measureFrames: true, errors);
        report.Renderer = RendererName();
        report.HeadlessSpeed = MedianHeadlessSpeed(options);
        code = ExitCodes.Ok;
        return report;
    }

    private static LaunchOptions Window(LaunchOptions options)
    {
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : (1280, 720);
        return options with { Width = width, Height = height, Windowed = true, Vsync = false, Frames = 0, ScreenshotPath = null };
    }

    private static string RendererName()
    {
        var lines = new List<string>();
        foreach (var l in RaylibLog.DriverLines)
        {
            if ((l.StartsWith("GL renderer", StringComparison.Ordinal) || l.StartsWith("GL version", StringComparison.Ordinal)) && !lines.Contains(l))
                lines.Add(l);
        }
        return string.Join(" | ", lines);
    }

    /// <summary>The game's frames in its window, with the renderer's counts.</summary>
    private sealed class WindowFrames(WindowHost host, Engine.Runtime runtime) : IBenchFrames
    {
        public Engine.Runtime Runtime => runtime;
        public Action? BeforeUpdate { set => host.BeforeUpdate = value; }
        public void Frame() => host.Frame(Step);

        public DrawCounts Counts
        {
            get
            {
                var r = host.Renderer;
                return new DrawCounts(r.DrawCalls, r.DrawnTriangles, r.StaticParts, r.StaticMeshes, r.HiddenClusters);
            }
        }
    }

    // Opens a window and draws one cleared frame; optionally times frames that only clear and swap (their median).
    private static double BareWindow(LaunchOptions window, bool measureFrames, TextWriter errors)
    {
        var (code, error) = GameWindow.Open(window, null);
        if (code != ExitCodes.Ok)
        {
            errors.WriteLine(error);
            return -1;
        }
        EmptyFrame();
        var median = 0.0;
        if (measureFrames)
        {
            for (var i = 0; i < BareWarmup; i++)
                EmptyFrame();
            var times = new double[BareMeasured];
            for (var i = 0; i < BareMeasured; i++)
            {
                var start = Stopwatch.GetTimestamp();
                EmptyFrame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            median = BenchMeasure.Median(times);
        }
        Raylib.CloseWindow();
        return median;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    // Process start to first frame, each in a process of its own: a bare window's and the game's menu's, in turns,
    // after one unmeasured start that brings the files into the disk cache.
    private static void FirstFrames(LaunchOptions options, BenchReport report)
    {
        var bare = new List<double>();
        var menu = new List<double>();
        if (TimeFirstFrame(options, "bare", out _, out var problem) < 0)
        {
            report.FirstFrameProblem = problem;
            return;
        }
        for (var i = 0; i < FirstFramePairs; i++)
        {
            var b = TimeFirstFrame(options, "bare", out _, out problem);
            List<(string, double)> steps = [];
            var m = b < 0 ? -1 : TimeFirstFrame(options, "menu", out steps, out problem);
            if (m < 0)
            {
                report.FirstFrameProblem = problem;
                return;
            }
            bare.Add(b);
            menu.Add(m);
            report.StartSteps.Clear();
            report.StartSteps.AddRange(steps);
        }
        report.BareFirstFrameMs = BenchMeasure.Median([.. bare]);
        report.MenuFirstFrameMs = BenchMeasure.Median([.. menu]);
    }

    // Starts `corvalane bench --first-frame WHICH` and times it from the start to its first-frame line; -1 and the
    // problem when it draws none.
    private static double TimeFirstFrame(LaunchOptions options, string which, out List<(string, double)> steps, out string? problem)
    {
        steps = [];
        problem = null;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run through the dotnet host, the game's assembly goes first.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(typeof(BenchCommand).Assembly.Location);
        foreach (var a in new[] { "bench", "--first-frame", which, "--size", $"{Window(options).Width}x{Window(options).Height}" })
            start.ArgumentList.Add(a);
        if (options.ContentDir is { } content)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start);
        if (process is null)
        {
            problem = "the game could not be started again";
            return -1;
        }
        var errorsTask = process.StandardError.ReadToEndAsync();
        var at = -1.0;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line == FirstFrameLine)
                at = clock.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("step ", StringComparison.Ordinal) && line.Split(' ', 3) is [_, var ms, var what])
                steps.Add((what, double.Parse(ms, CultureInfo.InvariantCulture)));
        }
        if (!process.WaitForExit(30_000))
            process.Kill();
        if (at < 0)
        {
            var said = errorsTask.Wait(1000) ? errorsTask.Result.Trim() : "";
            var lastLine = said.Length == 0 ? $"exit code {(process.HasExited ? process.ExitCode : -1)}" : said.Split('\n')[^1];
            problem = $"the '{which}' start drew no frame ({lastLine})";
        }
        return at;
    }

    // The measured process: opens its window and draws the first frame, says so at once, then lists its steps.
    private static int FirstFrameProcess(LaunchOptions options, string which, TextWriter output, TextWriter errors)
    {
        // Each start as the game's own: the compiler's list of what the last such start needed goes ahead of it.
        StartupProfile.Start("bench-" + which, Environment.GetEnvironmentVariable);
        var window = Window(options);
        if (which == "bare")
        {
            var (code, error) = GameWindow.Open(window, null);
            if (code != ExitCodes.Ok)
            {
                errors.WriteLine(error);
                return code;
            }
            EmptyFrame();
            output.WriteLine(FirstFrameLine);
            output.Flush();
            Raylib.CloseWindow();
            return ExitCodes.Ok;
        }
        var clock = Stopwatch.StartNew();
        var steps = new List<(string, double)>();
        void Mark(string what) => steps.Add((what, clock.Elapsed.TotalMilliseconds));
        using var session = GameSession.Open(null, TextWriter.Null, throwaway: true);
        Mark("data folder and store");
        var runtime = session.Runtime;
        var scene = Has(runtime, VehiclePanel.MenuScene) ? VehiclePanel.MenuScene : GameScenes.Opening;
        // The same start as the game's: the scene builds while the window opens.
        var build = FirstSceneBuild.Start(runtime, scene);
        var (opened, openError) = GameWindow.Open(window, runtime.Log);
        if (opened != ExitCodes.Ok)
        {
            build.Abandon();
            errors.WriteLine(openError);
            return opened;
        }
        Mark("window (the scene building beside it)");
        using (var host = new WindowHost(runtime, window))
        {
            Mark("renderer, widgets and audio");
            build.Finish(host.Renderer);
            Mark("scene built (rest of the wait)");
            host.Frame(Step);
            Mark($"first frame of '{scene}' drawn");
            output.WriteLine(FirstFrameLine);
            output.Flush();
        }
        Raylib.CloseWindow();
        foreach (var (what, at) in steps)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "step {0:0.000} {1}", at, what));
        return ExitCodes.Ok;
    }

    private static bool Has(Engine.Runtime runtime, string scene)
    {
        foreach (var e in runtime.BuildScenes)
        {
            if (e.Name == scene)
                return true;
        }
        return false;
    }
}
