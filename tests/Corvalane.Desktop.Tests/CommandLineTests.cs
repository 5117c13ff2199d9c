using Corvalane.Desktop.Hosting;

namespace Corvalane.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("", "Game 1280x720 windowed=False frames=0")]
    [InlineData("test-drive --size 800x600", "TestDrive 800x600 windowed=True frames=0")]
    [InlineData("--screenshot shot.png", "Game 1280x720 windowed=True frames=60")]
    [InlineData("test-drive --screenshot shot.png --frames 5", "TestDrive 1280x720 windowed=True frames=5")]
    [InlineData("play --level 3 --vehicle 2 --windowed", "Play 1280x720 windowed=True frames=0")]
    public void Options_are_read(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(Split(args));
        Assert.Null(error);
        Assert.Equal(expected, $"{o!.Command} {o.Width}x{o.Height} windowed={o.StartWindowed} frames={o.Frames}");
    }

    [Theory]
    [InlineData("fly", "unknown command 'fly'")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not '100x100'")]
    [InlineData("--size wide", "--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not 'wide'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("play --vehicle 2", "play needs --level N")]
    [InlineData("--level 3", "unknown option '--level'")]
    public void Nonsense_is_refused_with_the_reason(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(Split(args));
        Assert.Null(o);
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    public void A_missing_display_is_found_before_raylib_is_asked(string? display, string? wayland, bool canOpen)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var why = GameWindow.MissingDisplay(name => env.GetValueOrDefault(name));
        Assert.Equal(canOpen, why is null);
    }

    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
