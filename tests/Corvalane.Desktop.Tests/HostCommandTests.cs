namespace Corvalane.Desktop.Tests;

/// <summary>
/// The `corvalane` command run as a user runs it (a process of its own, in a home of its own): what it prints
/// and the code it exits with.
/// </summary>
[Collection(VirtualDisplay.Name)]
public class HostCommandTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), $"corvalane-host-{Guid.NewGuid():N}");

    public HostCommandTests() => Directory.CreateDirectory(home);

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Theory]
    [InlineData("--help", "", 0, "out", "  --size WxH ")]
    [InlineData("--version", "", 0, "out", "corvalane 0.1.0")]
    [InlineData("play --level 99", "", 2, "err", "corvalane: --level needs a level number from 1 to 15, not '99'")]
    [InlineData("--vehicle 9 play --level 1", "", 2, "err", "corvalane: --vehicle needs a vehicle number from 0 to 5, not '9'")]
    [InlineData("--size 0x0", "", 2, "err", "usage: corvalane [COMMAND] [OPTION...]")]
    [InlineData("scenario --data-dir= a.txt", "", 2, "err", "corvalane: --data-dir needs a folder")]
    [InlineData("", "wayland", 3, "err", "needs an X display and DISPLAY is not set; on Wayland start it through XWayland")]
    [InlineData("play --level 1 --show pause", "wayland", 3, "err", "XWayland")]
    [InlineData("test-drive --windowed", "", 3, "err", "needs an X display")]
    [InlineData("widgets", "wayland", 3, "err", "XWayland")]
    [InlineData("widgets --screenshot w.png", "", 3, "err", "needs an X display")]
    [InlineData("bench", "wayland", 3, "err", "XWayland")]
    public void The_command_says_what_is_wrong_in_one_sentence_and_exits_with_its_code(
        string args, string display, int code, string stream, string expected)
    {
        var (exit, output, errors) = Run(args, display);
        Assert.Equal(code, exit);
        Assert.Contains(expected, stream == "out" ? output : errors);
        if (code == 3)
        {
            // One sentence and nothing else: nothing was loaded or stored before the display was looked for.
            Assert.Single(errors.Trim().Split('\n'));
            Assert.False(Directory.Exists(Path.Combine(home, "data", "corvalane")));
        }
    }

    // A look at a staged screen: the picture is taken once the screen is up, with no frame count given; the
    // player's store is left as it was; the terminal gets the game's lines and warnings, the log file the rest.
    [WindowFact]
    public void A_staged_screenshot_waits_for_its_screen_keeps_the_store_and_a_quiet_terminal()
    {
        var store = Path.Combine(home, "data", "corvalane", "store.json");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        File.WriteAllText(store, "{\"Coins\": 5000, \"SaveLevelValue\": 5}");
        var shot = Path.Combine(home, "complete.png");

        var (exit, _, errors) = Run($"play --level 1 --show complete --windowed --size 800x600 --screenshot {shot}", "x");

        Assert.True(exit == 0, errors);
        Assert.True(File.Exists(shot));
        Assert.Equal("{\"Coins\": 5000, \"SaveLevelValue\": 5}", File.ReadAllText(store));
        Assert.Equal(["store.json"], Directory.GetFiles(Path.GetDirectoryName(store)!).Select(Path.GetFileName));
        Assert.DoesNotContain("ALSA lib", errors);
        Assert.All(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            line => Assert.False(line.StartsWith("raylib: ", StringComparison.Ordinal) && !line.StartsWith("raylib: warning: ", StringComparison.Ordinal)
                && !line.StartsWith("raylib: error: ", StringComparison.Ordinal), line));
        var log = File.ReadAllLines(Assert.Single(Directory.GetFiles(Path.Combine(home, "state", "corvalane"), "corvalane-*.log")));
        Assert.Contains(log, l => l.Contains(" raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.All(log, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d |^    ", l));
    }

    // An install without its own content/ never takes one from a folder above it; --content names one.
    [Fact]
    public void Content_is_found_beside_the_install_or_where_the_command_line_says_never_above()
    {
        var install = Path.Combine(home, "app", "bin");
        Directory.CreateDirectory(install);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
        {
            if (f.EndsWith(".dll", StringComparison.Ordinal) || Path.GetFileName(f).StartsWith("corvalane.", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(install, Path.GetFileName(f)));
        }
        var planted = Path.Combine(home, "app", "content");
        Directory.CreateDirectory(Path.Combine(planted, "levels"));
        File.WriteAllText(Path.Combine(planted, "levels", "defaults.json"), "planted");
        var scenario = Path.Combine(home, "start.scenario");
        File.WriteAllText(scenario, $"load {Corvalane.Content.Gameplay.GameplayScene.Name}\n");

        var (exit, output, _) = Run($"{Path.Combine(install, "corvalane.dll")} scenario {scenario}", "", direct: true);
        Assert.Equal(1, exit);
        Assert.Contains("no content folder beside the game", output);
        Assert.DoesNotContain("defaults.json", output);

        (exit, output, _) = Run($"{Path.Combine(install, "corvalane.dll")} scenario --content {planted} {scenario}", "", direct: true);
        Assert.Equal(1, exit);
        Assert.Contains("content/levels/defaults.json: line 1: not valid JSON", output);

        var (code, _, errors) = Run($"scenario --content {Path.Combine(home, "none")} {scenario}", "");
        Assert.Equal(2, code);
        Assert.Contains($"--content needs an existing folder, not '{Path.Combine(home, "none")}'", errors);
    }

    // display: "x" the display the tests run on (xvfb-run when there is none), "" none at all, "wayland" only a Wayland session.
    // direct: the first argument is the program to run (a copy of the game), not an argument of the built one.
    private (int Exit, string Output, string Errors) Run(string args, string display, bool direct = false) =>
        GameProcess.Run(display == "x" ? GameProcess.WindowRunner()! : [], args.Split(' ', StringSplitOptions.RemoveEmptyEntries), start =>
        {
            if (direct)
                start.ArgumentList.RemoveAt(0);
            start.WorkingDirectory = home;
            if (display != "x")
            {
                start.Environment.Remove("DISPLAY");
                start.Environment.Remove("WAYLAND_DISPLAY");
            }
            if (display == "wayland")
                start.Environment["WAYLAND_DISPLAY"] = "wayland-0";
            start.Environment["HOME"] = home;
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        });
}
