using System.Globalization;
using Corvalane.Content.Gameplay;

namespace Corvalane.Desktop;

/// <summary>What the `corvalane` command was asked to do.</summary>
public enum LaunchCommand
{
    /// <summary>The game from its first scene.</summary>
    Game,
    /// <summary>The free-driving test scene.</summary>
    TestDrive,
    /// <summary>A level, straight into the gameplay scene (with the stored vehicle unless one is given).</summary>
    Play,
    /// <summary>Developer measurement of the renderer.</summary>
    BenchRender,
    Help,
}

/// <summary>The parsed command line of the window host.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public LaunchCommand Command { get; init; }
    public int Level { get; init; }
    /// <summary>The garage index to drive; null drives the stored vehicle and stores nothing for it.</summary>
    public int? Vehicle { get; init; }
    public bool Windowed { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool SizeGiven { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the screenshot is taken and the host exits; 0 runs until quit.</summary>
    public int Frames { get; init; }
    public bool Diagnose { get; init; }
    public bool Msaa { get; init; }
    public bool Vsync { get; init; } = true;
    public bool ShowFrameTime { get; init; }

    /// <summary>Screen widgets drawn afresh every frame instead of from their kept pictures (to compare the two).</summary>
    public bool FreshWidgets { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Network reachability reports "not reachable" whatever the machine says.</summary>
    public bool Offline { get; init; }

    /// <summary>A screen `play` stages at once, for a quick look or a screenshot.</summary>
    public StagedScreen Show { get; init; }

    /// <summary>Opens a window at the asked size rather than borderless over the whole monitor.</summary>
    public bool StartWindowed => Windowed || SizeGiven || ScreenshotPath is not null || Frames > 0;
}

/// <summary>Parses the window host's command line; a usage error is one sentence for standard error.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: corvalane [test-drive | play --level N [--vehicle V] [--show SCREEN]\n" +
        "                 | scenario FILE... | bench-render] [--offline]\n" +
        "                 [--windowed] [--size WxH] [--screenshot PATH --frames N] [--diagnose] [--msaa]\n" +
        "                 [--no-vsync] [--frame-time] [--fresh-widgets] [--data-dir DIR]";

    /// <summary>The options, or the reason the arguments make no sense.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var i = 0;
        if (i < args.Count && !args[i].StartsWith('-'))
        {
            var command = args[i] switch
            {
                "test-drive" => LaunchCommand.TestDrive,
                "play" => LaunchCommand.Play,
                "bench-render" => LaunchCommand.BenchRender,
                "help" => LaunchCommand.Help,
                _ => (LaunchCommand?)null,
            };
            if (command is null)
                return (null, $"unknown command '{args[i]}'");
            o = o with { Command = command.Value };
            i++;
        }
        int? level = null, vehicle = null;
        for (; i < args.Count; i++)
        {
            var a = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--windowed": o = o with { Windowed = true }; break;
                case "--diagnose": o = o with { Diagnose = true }; break;
                case "--msaa": o = o with { Msaa = true }; break;
                case "--no-vsync": o = o with { Vsync = false }; break;
                case "--fresh-widgets": o = o with { FreshWidgets = true }; break;
                case "--frame-time": o = o with { ShowFrameTime = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--show" when o.Command == LaunchCommand.Play:
                    var word = Value();
                    if (word is null || PlayStart.ParseScreen(word) is not { } shown)
                        return (null, "--show needs countdown, pause, failed, complete, continue, loading, interior, novideo, pickup, busscene or graveyard");
                    o = o with { Show = shown };
                    break;
                case "--help" or "-h": o = o with { Command = LaunchCommand.Help }; break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrEmpty(dir))
                        return (null, "--data-dir needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot":
                    var path = Value();
                    if (string.IsNullOrEmpty(path))
                        return (null, "--screenshot needs a file name");
                    o = o with { ScreenshotPath = Path.GetFullPath(path) };
                    break;
                case "--size":
                    var size = Value();
                    if (!TryParseSize(size, out var w, out var h))
                        return (null, $"--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not '{size}'");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--frames":
                    if (!TryParseInt(Value(), 1, int.MaxValue, out var frames))
                        return (null, "--frames needs a whole number of at least 1");
                    o = o with { Frames = frames };
                    break;
                case "--level" when o.Command == LaunchCommand.Play:
                    if (!TryParseInt(Value(), 1, 99, out var lv))
                        return (null, "--level needs a level number from 1");
                    level = lv;
                    break;
                case "--vehicle" when o.Command == LaunchCommand.Play:
                    if (!TryParseInt(Value(), 0, 99, out var v))
                        return (null, "--vehicle needs a vehicle number from 0");
                    vehicle = v;
                    break;
                default:
                    return (null, a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        if (o.Command == LaunchCommand.Play)
        {
            if (level is null)
                return (null, "play needs --level N");
            o = o with { Level = level.Value, Vehicle = vehicle };
        }
        if (o.ScreenshotPath is not null && o.Frames == 0)
            o = o with { Frames = 60 };
        return (o, null);
    }

    private static bool TryParseInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>"WIDTHxHEIGHT" within the sizes a window may have.</summary>
    internal static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var x = text?.IndexOf('x') ?? -1;
        return x > 0 &&
            TryParseInt(text![..x], 320, 7680, out width) &&
            TryParseInt(text[(x + 1)..], 200, 4320, out height);
    }
}
