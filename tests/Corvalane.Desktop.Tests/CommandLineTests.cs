/*
 * Pins down how the command line is read: the options each text yields, the exact words of each
 * refusal, the help text, and the check for a missing display. CommandLine.Parse returns a pair,
 * with a null error when the arguments are accepted and null options when they are refused. Test
 * texts are cut at spaces by Split, which cannot produce an empty argument, so the test that needs
 * one appends it to the list itself.
 */
using System.Globalization;
using Corvalane.Content.Gameplay;
using Corvalane.Desktop.Hosting;

namespace Corvalane.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows also fix values nobody typed. A given --size starts windowed; --screenshot sets 60
    /// frames, or 30 for widgets, unless --frames says otherwise. Options may stand before their
    /// command, and help wins even over an unknown command, as in "fly -h".
    /// </summary>
    [Theory]
    [InlineData("", "Game 1280x720 windowed=False frames=0")]
    [InlineData("test-drive --size 800x600", "TestDrive 800x600 windowed=True frames=0")]
    [InlineData("--screenshot shot.png", "Game 1280x720 windowed=False frames=60")]
    [InlineData("test-drive --screenshot shot.png --frames 5", "TestDrive 1280x720 windowed=False frames=5")]
    [InlineData("play --level 3 --vehicle 2 --windowed", "Play 1280x720 windowed=True frames=0")]
    [InlineData("--windowed --size 800x600 play --level 3", "Play 800x600 windowed=True frames=0")]
    [InlineData("--level 3 --frames 5 play --windowed", "Play 1280x720 windowed=True frames=5")]
    [InlineData("--size=1600x500 test-drive", "TestDrive 1600x500 windowed=True frames=0")]
    [InlineData("widgets --screenshot w.png", "Widgets 1280x720 windowed=False frames=30")]
    [InlineData("--data-dir /tmp/d scenario a.txt b.txt", "Scenario 1280x720 windowed=False frames=0")]
    [InlineData("bench --size 800x600", "Bench 800x600 windowed=True frames=0")]
    [InlineData("bench --headless --json --cores 1 --frames 30", "Bench 1280x720 windowed=False frames=30")]
    [InlineData("play --help", "Help 1280x720 windowed=False frames=0")]
    [InlineData("fly -h", "Help 1280x720 windowed=False frames=0")]
    [InlineData("help", "Help 1280x720 windowed=False frames=0")]
    [InlineData("--version test-drive", "Version 1280x720 windowed=False frames=0")]
    public void Options_are_read(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(Split(args));
        Assert.Null(error);
        // Folding the options into one line lets each row state its whole expectation as a single
        // string.
        Assert.Equal(expected, $"{o!.Command} {o.Width}x{o.Height} windowed={o.StartWindowed} frames={o.Frames}");
    }

    /// <summary>
    /// Options belong to commands: --level without play is an unknown option and not a bad value. A
    /// size that is too small and one that cannot be read get the same message. The --vehicle range
    /// starts at 0, the --level range at 1.
    /// </summary>
    [Theory]
    [InlineData("fly", "unknown command 'fly'")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not '100x100'")]
    [InlineData("--size wide", "--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not 'wide'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("play --vehicle 2", "play needs --level N")]
    [InlineData("--level 3", "unknown option '--level'")]
    [InlineData("play --level 99", "--level needs a level number from 1 to 15, not '99'")]
    [InlineData("play --level 0", "--level needs a level number from 1 to 15, not '0'")]
    [InlineData("play --level 2 --vehicle 9", "--vehicle needs a vehicle number from 0 to 5, not '9'")]
    [InlineData("--vehicle 9", "unknown option '--vehicle'")]
    [InlineData("--size 0x0", "--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not '0x0'")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--data-dir= play --level 2", "--data-dir needs a folder")]
    [InlineData("test-drive --level 2", "unknown option '--level'")]
    [InlineData("test-drive now", "unexpected argument 'now'")]
    [InlineData("scenario", "scenario needs at least one FILE")]
    [InlineData("scenario --windowed a.txt", "unknown option '--windowed'")]
    [InlineData("widgets --offline", "unknown option '--offline'")]
    [InlineData("bench --cores 0", "--cores needs a number of cores from 1 to {cores}, not '0'")]
    [InlineData("bench --first-frame all", "--first-frame needs bare or menu")]
    [InlineData("play --level 1 --headless", "unknown option '--headless'")]
    public void Nonsense_is_refused_with_the_reason(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(Split(args));
        Assert.Null(o);
        // Attribute arguments must be constants, so the row carries {cores} and the machine's
        // processor count is filled in here; rows without the marker pass through unchanged.
        Assert.Equal(expected.Replace("{cores}", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)), error);
    }

    [Fact]
    public void An_empty_data_folder_is_refused_by_every_command_that_takes_one()
    {
        // The empty text stands for starting with no command at all.
        foreach (var command in new[] { "", "play --level 1", "test-drive", "scenario a.txt" })
        {
            // The empty value is a separate argument here, unlike the "--data-dir=" row above,
            // where it follows the equals sign.
            var args = new List<string>(Split(command)) { "--data-dir", "" };
            Assert.Equal((null, "--data-dir needs a folder"), CommandLine.Parse(args));
        }
    }

    [Fact]
    public void Options_keep_their_values_wherever_they_stand()
    {
        // Options of play stand on both sides of the command word, so a value lost when the
        // command is reached would show.
        var (o, _) = CommandLine.Parse(Split("--data-dir /tmp/d --show pause --offline play --vehicle 4 --level 7 --msaa"));
        // The cast gives the expected tuple the same nullable element type as Vehicle, so both
        // sides are one tuple type.
        Assert.Equal((LaunchCommand.Play, 7, (int?)4, StagedScreen.Pause, true, true, "/tmp/d"),
            (o!.Command, o.Level, o.Vehicle, o.Show, o.Offline, o.Msaa, o.DataDir));
        // --data-dir takes just the next word, so b.txt after it still counts as a scenario file.
        var (s, _) = CommandLine.Parse(Split("scenario a.txt --data-dir /tmp/d b.txt"));
        Assert.Equal(["a.txt", "b.txt"], s!.ScenarioFiles);
        Assert.Equal("/tmp/d", s.DataDir);
    }

    [Fact]
    public void Help_names_every_command_and_option_on_a_line_of_its_own()
    {
        var help = CommandLine.Help().Split('\n');
        // Each entry must start exactly one line, after two spaces and with a space behind it, so
        // a longer word with the same beginning does not count. The list is kept by hand: a new
        // option is checked only once it is added here.
        foreach (var word in new[] { "play", "test-drive", "scenario FILE...", "widgets", "bench", "--data-dir DIR",
            "--windowed", "--size WxH", "--screenshot PATH", "--frames N", "--diagnose", "--show SCREEN", "--offline",
            "--no-vsync", "--msaa", "--frame-time", "--fresh-widgets", "--level N", "--vehicle V", "--headless", "--json", "--cores N", "--help, -h", "--version" })
            Assert.Single(help, line => line.StartsWith("  " + word + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only a non-empty DISPLAY counts. A Wayland display alone is refused, and an empty variable
    /// is treated like an unset one.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", false)]
    [InlineData("", "", false)]
    public void A_missing_display_is_found_before_raylib_is_asked(string? display, string? wayland, bool canOpen)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in as a function, so the test never touches the process's real
        // environment. The result is the reason a window cannot open, or null when it can.
        var why = GameWindow.MissingDisplay(name => env.GetValueOrDefault(name));
        Assert.Equal(canOpen, why is null);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments instead of one empty argument.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
