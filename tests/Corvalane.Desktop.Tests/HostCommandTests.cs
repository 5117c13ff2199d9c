namespace Corvalane.Desktop.Tests;

/// <summary>
/// The `corvalane` command run as a user runs it (a process of its own, in a home of its own): what it prints
/// and the code it exits with.
/// </summary>
public class HostCommandTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), $"corvalane-host-{Guid.NewGuid():N}");

    public HostCommandTests() => Directory.CreateDirectory(home);

    public void Dispose() => Directory.Delete(home, recursive: true);

    // display: the X display the command sees ("" none at all, "wayland" only a Wayland session).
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
    [InlineData("bench-render", "wayland", 3, "err", "XWayland")]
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

    private (int Exit, string Output, string Errors) Run(string args, string display) =>
        GameProcess.Run([], args.Split(' ', StringSplitOptions.RemoveEmptyEntries), start =>
        {
            start.WorkingDirectory = home;
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display == "wayland")
                start.Environment["WAYLAND_DISPLAY"] = "wayland-0";
            start.Environment["HOME"] = home;
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        });
}
