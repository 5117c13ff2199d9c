using System.Diagnostics;
using System.Text.Json;
using Corvalane.Content;
using Corvalane.Engine;
using Corvalane.Scenarios;

namespace Corvalane.Desktop.Tests;

/// <summary>A test that drives the game's window with real X pointer events: it needs xvfb-run and xdotool.</summary>
public sealed class WindowLoopFactAttribute : FactAttribute
{
    public WindowLoopFactAttribute()
    {
        if (GameProcess.WindowRunner() is not { Length: > 0 })
            Skip = "needs xvfb-run (and no display of its own)";
        else if (!VirtualScreen.OnPath("xdotool"))
            Skip = "needs xdotool to click in the window";
    }
}

/// <summary>
/// A fresh player's first visit, played in the real window on a virtual display: the game is started as a player
/// starts it, and every press is an X pointer click on the widget's place on the screen. The autopilot drives
/// the two levels (the game's `--autopilot`); everything else is the player's clicks. Progress is read where the
/// game keeps it, the store file. With CORVALANE_LOOP_SHOTS set to a folder, the screen is photographed at each
/// step (needs ImageMagick's import).
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class WindowLoopTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("corvalane-loop-").FullName;
    private readonly string? shots = Environment.GetEnvironmentVariable("CORVALANE_LOOP_SHOTS");

    public void Dispose() => Directory.Delete(data, recursive: true);

    [WindowLoopFact]
    public void A_fresh_player_plays_two_levels_buys_a_vehicle_and_finds_it_after_a_restart()
    {
        using var screen = VirtualScreen.Start();
        var menu = Places.Of(MainMenuSceneName, "/Accept", "MainMenuGame.allButtons[0]", "MainMenuGame.SelectButton",
            "/Vehicles", "/NextMaterial", "MainMenuGame.UnlockButton", "MainMenuGame.SelectBike", "/CloseVehicles", "/Exit", "/Quit");
        var level = Places.Of("Corvalane", "GamePlay.nextButtonGO", "GamePlay.MainMenuSimple");

        var game = screen.StartGame(["--autopilot", "--data-dir", data]);
        // The menu says when it is built; the prompt comes up two seconds after the loading screen, and accepting
        // it is stored.
        Wait(() => game.Count(MenuBuilt) >= 1, 60, "the menu did not start");
        Retry(() => screen.Click(menu["/Accept"]), () => Stored("PrivacyPolicy") is not null, 20, "the prompt was not accepted");
        Shot(screen, "1-lobby");
        screen.Click(menu["MainMenuGame.allButtons[0]"]);
        // Play shows the loading screen and loads the level after 2 to 4 seconds; the level says when it starts.
        Retry(() => screen.Click(menu["MainMenuGame.SelectButton"]), () => game.Count(LevelStarted) >= 1, 4,
            "Play did not start level 1", seconds: 8);
        Shot(screen, "2-level-1");
        Wait(() => Stored("Coins") == 100, 240, "level 1 was not won (100 coins)");
        Thread.Sleep(2500);
        Shot(screen, "3-level-1-complete");
        CloseAdvert(screen, game);
        Shot(screen, "3-level-1-panel");
        Retry(() => screen.Click(level["GamePlay.nextButtonGO"]), () => Stored("SaveLevelValue") == 1, 10,
            "the next-level button did not start level 2");
        Wait(() => Stored("Coins") == 200, 240, "level 2 was not won (200 coins)");
        Assert.Equal(2, Stored("UnlockLevelValue"));
        Thread.Sleep(2500);
        Shot(screen, "4-level-2-complete");
        CloseAdvert(screen, game);
        Retry(() => screen.Click(level["GamePlay.MainMenuSimple"]), () => game.Count(MenuBuilt) >= 2, 4,
            "the menu button did not go back to the menu", seconds: 8);
        Thread.Sleep(2000);
        CloseAdvert(screen, game);
        Shot(screen, "5-lobby-200");
        Press("/Vehicles", "/NextMaterial");
        Retry(() => screen.Click(menu["MainMenuGame.UnlockButton"]), () => Stored("UnlockBike1") == 1, 6,
            "vehicle 1 was not bought");
        Assert.Equal(100, Stored("Coins"));
        Shot(screen, "6-vehicle-1-bought");
        Press("MainMenuGame.SelectBike", "/Exit", "/Quit");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Quit did not end the game");
        Assert.Equal(0, game.ExitCode);

        // The second start opens on the lobby (no prompt) with the coins left and vehicle 1 still bought.
        var again = screen.StartGame(["--data-dir", data]);
        Wait(() => again.Count(MenuBuilt) >= 1, 60, "the menu did not start again");
        Thread.Sleep(2500);
        Shot(screen, "7-after-restart");
        Assert.False(again.HasExited, "the game ended by itself on its second start");
        Assert.Equal(1, Stored("UnlockBike1"));
        Assert.Equal(100, Stored("Coins"));
        Assert.Equal(2, Stored("UnlockLevelValue"));
        Press("/Vehicles", "/NextMaterial");
        Shot(screen, "8-vehicle-1-owned");
        Press("/CloseVehicles", "/Exit", "/Quit");
        Assert.True(again.WaitForExit(TimeSpan.FromSeconds(20)), "Quit did not end the game");

        // The menu's controls, one after the other, each given a moment to answer.
        void Press(params string[] paths)
        {
            foreach (var path in paths)
            {
                screen.Click(menu[path]);
                Thread.Sleep(800);
            }
        }
    }

    private const string MainMenuSceneName = GameScenes.Opening;

    // Log lines of the game's own: the menu's vibration switch is set up as the menu is built (it is on in a fresh
    // store), and the route arrow is first pointed as a level starts.
    private const string MenuBuilt = "Vibration On Func Called";
    private const string LevelStarted = "Updating Arrow Indicator";

    // The simulated interstitial's Close control, at the top right of the screen (drawn by the host's advert overlay).
    private static readonly (int X, int Y) AdvertClose = (1110, 108);

    // An interstitial shows over the completion panel and may show over the lobby: the player closes it.
    private static void CloseAdvert(VirtualScreen screen, GameRun game)
    {
        Thread.Sleep(1200);
        if (game.Count("Ads: interstitial shown") > game.Count("Ads: interstitial closed"))
            Retry(() => screen.Click(AdvertClose),
                () => game.Count("Ads: interstitial shown") == game.Count("Ads: interstitial closed"), 5,
                "the advert did not close");
    }

    private int? Stored(string key)
    {
        var file = Path.Combine(data, "store.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.TryGetProperty(key, out var v) && v.TryGetInt32(out var n) ? n : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null; // not written yet, or caught between the write and the rename
        }
    }

    private static void Wait(Func<bool> done, int seconds, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, failure);
            Thread.Sleep(250);
        }
    }

    // Clicks, then gives the game a second to answer; clicks again while it has not (a widget may still be
    // fading in, or the frame of the click may be the one before it is usable).
    private static void Retry(Action click, Func<bool> done, int tries, string failure, double seconds = 1.5)
    {
        for (var i = 0; i < tries; i++)
        {
            click();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                if (done())
                    return;
                Thread.Sleep(100);
            }
        }
        Assert.Fail(failure);
    }

    private void Shot(VirtualScreen screen, string name)
    {
        if (!string.IsNullOrEmpty(shots))
            screen.Photograph(Path.Combine(shots, name + ".png"));
    }

    /// <summary>Where the widgets a path names sit on the 1280x720 screen: read from the scene built headless.</summary>
    private static class Places
    {
        public static Dictionary<string, (int X, int Y)> Of(string scene, params string[] paths)
        {
            var host = new HeadlessHost();
            GameScenes.RegisterAll(host.Runtime);
            host.Load(scene);
            var places = new Dictionary<string, (int X, int Y)>();
            foreach (var text in paths)
            {
                var widget = Find(host.Runtime, text)?.Get<Engine.Ui.Widget>() ?? throw new InvalidOperationException($"no widget at {text}");
                var r = widget.CanvasRect;
                places[text] = ((int)(r.X + r.W / 2), (int)(r.Y + r.H / 2));
            }
            return places;
        }

        // "/Name" is an object of that name, shown or not yet; anything else is a scenario path to a field.
        private static SceneObject? Find(Runtime runtime, string text)
        {
            if (text.StartsWith('/'))
                return runtime.Scene!.Walk().FirstOrDefault(o => o.Name == text[1..]);
            var path = ScenarioPath.Parse(text, out var problem) ?? throw new InvalidOperationException(problem);
            return PathResolver.Resolve(path, runtime).Object;
        }
    }
}

/// <summary>An Xvfb display of 1280x720 kept up by xvfb-run for the length of a test, with the game and xdotool on it.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process server;
    private readonly string display;
    private readonly string authority;
    private readonly List<GameRun> games = [];

    private VirtualScreen(Process server, string display, string authority)
    {
        this.server = server;
        this.display = display;
        this.authority = authority;
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    public static VirtualScreen Start()
    {
        var runner = GameProcess.WindowRunner()!;
        var info = new ProcessStartInfo(runner[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in runner.Skip(1))
            info.ArgumentList.Add(a);
        // The shell prints where the display is, then holds it open until the test ends it.
        foreach (var a in new[] { "sh", "-c", "echo \"$DISPLAY $XAUTHORITY\"; exec sleep 900" })
            info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("xvfb-run gave no display");
        var parts = line.Split(' ', 2);
        return new VirtualScreen(server, parts[0], parts.Length > 1 ? parts[1] : "");
    }

    public GameRun StartGame(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(GameProcess.Dll);
        foreach (var a in args.Concat(["--windowed", "--size", "1280x720"]))
            info.ArgumentList.Add(a);
        Prepare(info);
        var game = new GameRun(Process.Start(info)!);
        games.Add(game);
        // The window is up once xdotool finds it.
        Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Corvalane");
        return game;
    }

    /// <summary>Moves the pointer to a place of the screen and presses and releases the left button there.</summary>
    public void Click((int X, int Y) at)
    {
        Run("xdotool", "mousemove", at.X.ToString(), at.Y.ToString());
        Thread.Sleep(80);
        Run("xdotool", "mousedown", "1");
        // Held for longer than a slow frame: the game sees a press only when a frame samples the button down.
        Thread.Sleep(300);
        Run("xdotool", "mouseup", "1");
    }

    public void Photograph(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (OnPath("import"))
            Run("import", "-window", "root", file);
    }

    private void Prepare(ProcessStartInfo info)
    {
        info.Environment["DISPLAY"] = display;
        if (authority.Length > 0)
            info.Environment["XAUTHORITY"] = authority;
    }

    private void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        Prepare(info);
        using var p = Process.Start(info)!;
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end");
        }
    }

    public void Dispose()
    {
        foreach (var g in games)
            g.Dispose();
        if (!server.HasExited)
            server.Kill(entireProcessTree: true);
        server.Dispose();
    }
}

/// <summary>The game's process and the lines of its log, as they come.</summary>
public sealed class GameRun : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];

    public GameRun(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public bool WaitForExit(TimeSpan limit) => process.WaitForExit(limit);

    /// <summary>How many log lines so far start with the text.</summary>
    public int Count(string start)
    {
        lock (lines)
            return lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    public string Tail()
    {
        lock (lines)
            return string.Join('\n', lines.TakeLast(30));
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (lines)
            lines.Add(line);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
