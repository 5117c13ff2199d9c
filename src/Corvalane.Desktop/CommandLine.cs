using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using System.Text;
using Corvalane.Content.Gameplay;
using Corvalane.Game.Level;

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
    /// <summary>Developer measurement of the game's frames, allocations, start and reloads.</summary>
    Bench,
    /// <summary>Scenario files run headless.</summary>
    Scenario,
    /// <summary>Every kind of screen widget on one screen.</summary>
    Widgets,
    /// <summary>The content checks: every problem with its place, exit 1 when there is one.</summary>
    CheckContent,
    /// <summary>A top-down picture of the town with every level's route, stop and end, as a PNG.</summary>
    Map,
    Help,
    Version,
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

    /// <summary>The folder of the game's data files given with --content (null: content/ beside the game).</summary>
    public string? ContentDir { get; init; }

    /// <summary>Network reachability reports "not reachable" whatever the machine says.</summary>
    public bool Offline { get; init; }

    /// <summary>A screen `play` stages at once, for a quick look or a screenshot.</summary>
    public StagedScreen Show { get; init; }

    /// <summary>The route-following autopilot drives every level scene the run loads (from `play` or from the menu).</summary>
    public bool Autopilot { get; init; }

    /// <summary>The picture `map` writes.</summary>
    public string? MapPath { get; init; }

    /// <summary>The scenario files to run (`scenario`).</summary>
    public IReadOnlyList<string> ScenarioFiles { get; init; } = [];

    /// <summary>`bench`: the runs are played with nothing drawn.</summary>
    public bool Headless { get; init; }

    /// <summary>`bench`: the figures as one JSON object.</summary>
    public bool Json { get; init; }

    /// <summary>`bench`: the process keeps to this many cores (null: all it may use).</summary>
    public int? Cores { get; init; }

    /// <summary>`bench`: the process only draws a first frame (bare or menu) and says when, for the bench to time.</summary>
    public string? FirstFrame { get; init; }

    /// <summary>The widget gallery fades its panels in and out (`widgets`).</summary>
    public bool Fade { get; init; }

    /// <summary>How the simulated adverts behave (`--ads fill|nofill|fail`).</summary>
    public Packages.Ads.AdSettings? Ads { get; init; }

    /// <summary>A menu screen the game stages at once, for a quick look or a screenshot (`--menu-show`).</summary>
    public Corvalane.Content.Menu.MenuScreen MenuShow { get; init; }

    /// <summary>The game opens on the legacy menu (`--menu legacy`).</summary>
    public bool LegacyMenu { get; init; }

    /// <summary>The screenshot is taken once the staged screen is up, not after a count of frames.</summary>
    public bool ShotWhenStaged => ScreenshotPath is not null && Show != StagedScreen.None && Frames == 0;

    /// <summary>Opens a window at the asked size rather than borderless over the whole monitor.</summary>
    public bool StartWindowed => Windowed || SizeGiven;
}

/// <summary>
/// The `corvalane` command line: its commands and options, each declared once below with its help line and
/// what it sets in <see cref="LaunchOptions"/>. Options may stand before or after the command. A bad value is
/// one sentence for standard error.
/// </summary>
/// <remarks>
/// To add an option: declare it beside the others with <see cref="Flag"/>, <see cref="Word"/> or
/// <see cref="Value{T}"/> and put it in the list of every command that takes it. To add a command: one entry in <see cref="Commands"/> (and a
/// <see cref="LaunchCommand"/> for Program to run).
/// </remarks>
public static class CommandLine
{
    public const string Name = "corvalane";
    public const string UsageLine = "usage: corvalane [COMMAND] [OPTION...]; corvalane --help lists them";

    // Every command takes these two (declared first: the commands below are made from them).
    private static readonly Option<bool> HelpFlag = new("--help", "-h") { Description = "this list", Arity = ArgumentArity.Zero };
    private static readonly Option<bool> VersionFlag = new("--version") { Description = "prints the version", Arity = ArgumentArity.Zero };

    // No response files (`@FILE` stays a plain argument) and no bundled short options.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    // Options of every command that opens the game's window.
    private static readonly Binding DataDir = Value<string>("--data-dir", "DIR",
        "the folder of the store, log and events (default $XDG_DATA_HOME/corvalane)",
        "--data-dir needs a folder", NonEmpty, (o, dir) => o with { DataDir = dir });
    private static readonly Binding Content = Value<string>("--content", "DIR",
        "the folder of the game's data files (default: content/ beside the game)",
        "--content needs an existing folder, not '{0}'", (string? t, out string dir) => NonEmpty(t, out dir) && Directory.Exists(dir),
        (o, dir) => o with { ContentDir = Path.GetFullPath(dir) });
    private static readonly Binding Windowed = Flag("--windowed",
        "a resizable window instead of borderless full screen", o => o with { Windowed = true });
    private static readonly Binding Size = Value<(int Width, int Height)>("--size", "WxH",
        "the window's size (1280x720 unless given); opens a window",
        "--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not '{0}'", ParseSize,
        (o, s) => o with { Width = s.Width, Height = s.Height, SizeGiven = true });
    private static readonly Binding Screenshot = Value<string>("--screenshot", "PATH",
        "writes the last frame as a PNG and exits (at frame 60, or once the --show screen is up)",
        "--screenshot needs a file name", NonEmpty, (o, path) => o with { ScreenshotPath = Path.GetFullPath(path) });
    private static readonly Binding Frames = Value<int>("--frames", "N",
        "runs N fixed 1/60 s frames, then exits", "--frames needs a whole number of at least 1",
        (string? t, out int n) => TryParseInt(t, 1, int.MaxValue, out n), (o, n) => o with { Frames = n });
    private static readonly Binding Diagnose = Flag("--diagnose",
        "prints the GL driver, window, audio, gamepads, data folder and log file, then exits",
        o => o with { Diagnose = true });
    private static readonly Binding Msaa = Flag("--msaa", "4x multisampling", o => o with { Msaa = true });
    private static readonly Binding NoVsync = Flag("--no-vsync", "turns vsync off", o => o with { Vsync = false });
    private static readonly Binding FrameTime = Flag("--frame-time",
        "shows the frame time and draw counts at the bottom centre", o => o with { ShowFrameTime = true });
    private static readonly Binding FreshWidgets = Flag("--fresh-widgets",
        "draws every screen widget afresh each frame instead of from its kept picture", o => o with { FreshWidgets = true });
    private static readonly Binding Offline = Flag("--offline",
        "the network is unreachable, whatever the machine says", o => o with { Offline = true });

    // Options of `play`.
    private static readonly Binding Level = Value<int>("--level", "N",
        $"play: the level to drive, 1 to {LevelTable.LevelCount} (needed)",
        $"--level needs a level number from 1 to {LevelTable.LevelCount}, not '{{0}}'",
        (string? t, out int n) => TryParseInt(t, 1, LevelTable.LevelCount, out n), (o, n) => o with { Level = n });
    private static readonly Binding Vehicle = Value<int>("--vehicle", "V",
        $"play: the garage's vehicle, 0 to {Fleet.Count - 1}, stored as the menu's play button does",
        $"--vehicle needs a vehicle number from 0 to {Fleet.Count - 1}, not '{{0}}'",
        (string? t, out int n) => TryParseInt(t, 0, Fleet.Count - 1, out n), (o, n) => o with { Vehicle = n });
    private static readonly Binding Show = Word("--show", "SCREEN", "play: stages a screen",
        ["countdown", "pause", "failed", "complete", "continue", "loading", "interior", "novideo", "pickup", "busscene", "graveyard"],
        (o, w) => o with { Show = PlayStart.ParseScreen(w) ?? StagedScreen.None });

    private static readonly Binding AutopilotOption = Flag("--autopilot",
        "the autopilot drives every level played, through the stop to the end of the route", o => o with { Autopilot = true });

    // Options of `widgets`.
    private static readonly Binding Fade = Flag("--fade", "widgets: the panels fade in and out", o => o with { Fade = true });

    // Options of `bench`.
    private static readonly Binding Headless = Flag("--headless", "bench: plays the runs with nothing drawn", o => o with { Headless = true });
    private static readonly Binding Json = Flag("--json", "bench: prints the figures as one JSON object", o => o with { Json = true });
    private static readonly Binding Cores = Value<int>("--cores", "N", "bench: keeps the process to N cores",
        $"--cores needs a number of cores from 1 to {Environment.ProcessorCount}, not '{{0}}'",
        (string? t, out int n) => TryParseInt(t, 1, Environment.ProcessorCount, out n), (o, n) => o with { Cores = n });
    private static readonly Binding FirstFrame = Word("--first-frame", "WHAT", "bench: only draws the first frame, timed by the bench",
        ["bare", "menu"], (o, w) => o with { FirstFrame = w });
    private static readonly Binding Ads = Word("--ads", "WORD",
        "the simulated adverts: all load, none loads, or a video fails to show", ["fill", "nofill", "fail"],
        (o, w) => o with { Ads = Packages.Ads.AdSettings.Parse(w) });
    private static readonly Binding Menu = Value<string>("--menu", "legacy",
        "the game opens on the older menu instead of the main menu", "--menu needs legacy, not '{0}'",
        (string? t, out string word) => (word = t ?? "") == "legacy", (o, _) => o with { LegacyMenu = true });

    private static readonly Binding MenuShow = Word("--menu-show", "SCREEN", "stages a menu screen",
        ["page2", "page3", "settings", "vehicles", "locked", "exit", "interstitial", "video", "rating"],
        (o, w) => o with { MenuShow = Corvalane.Content.Menu.MenuShowRequest.Parse(w) ?? default });

    private static readonly Binding MapOut = Value<string>("--out", "PATH", "map: the PNG file to write (needed)",
        "--out needs a file name", NonEmpty, (o, path) => o with { MapPath = Path.GetFullPath(path) });

    private static readonly Binding[] WindowOptions =
        [DataDir, Content, Windowed, Size, Screenshot, Frames, Diagnose, Msaa, NoVsync, FrameTime, FreshWidgets, Offline, Ads];

    private static readonly Argument<string[]> ScenarioFiles = new("FILE") { Arity = ArgumentArity.ZeroOrMore };

    /// <summary>Every command: its word (null for the plain `corvalane`), what it runs, its help line, its options.</summary>
    private static readonly CommandEntry[] Commands =
    [
        new(null, LaunchCommand.Game, "the game from its first scene, the main menu", [.. WindowOptions, Menu, MenuShow, AutopilotOption]),
        new("play", LaunchCommand.Play, "a level straight away (--level N, and --vehicle V, --show SCREEN if wanted)",
            [.. WindowOptions, Level, Vehicle, Show, AutopilotOption]),
        new("test-drive", LaunchCommand.TestDrive, "the small test town with the bus and two traffic cars", WindowOptions),
        new("scenario", LaunchCommand.Scenario, "runs scenario files headless: one line per failure, then the totals",
            [DataDir, Content], ScenarioFiles),
        new("widgets", LaunchCommand.Widgets, "every screen widget in every state on one screen",
            [Size, Screenshot, Frames, Fade]),
        new("bench", LaunchCommand.Bench, "measures the game's runs, start and reloads (a developer command)",
            [Content, Size, Frames, Headless, Json, Cores, FirstFrame]),
        new("check-content", LaunchCommand.CheckContent,
            "checks the game's content and level hierarchies: each problem with its place, exit 1 when there is one", []),
        new("map", LaunchCommand.Map,
            "writes a top-down picture of the town with each level's route, stop and end, numbered (--out PATH)", [Content, MapOut]),
        new("help", LaunchCommand.Help, "this list", []),
    ];

    /// <summary>The options, or the reason the arguments make no sense (one sentence).</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var (entry, rest) = SplitCommand(args);
        var result = entry.Command.Parse(rest, Parsing);
        if (result.GetValue(HelpFlag))
            return (new LaunchOptions { Command = LaunchCommand.Help }, null);
        if (result.GetValue(VersionFlag))
            return (new LaunchOptions { Command = LaunchCommand.Version }, null);
        if (ErrorOf(result, entry) is { } error)
            return (null, error);

        var o = new LaunchOptions { Command = entry.Launch };
        foreach (var b in entry.Options)
        {
            if (result.GetResult(b.Option) is { Implicit: false })
                o = b.Apply(result, o);
        }
        if (entry.Files is not null)
            o = o with { ScenarioFiles = result.GetValue(entry.Files) ?? [] };
        if (o.Command == LaunchCommand.Play && result.GetResult(Level.Option) is null)
            return (null, "play needs --level N");
        if (o.Command == LaunchCommand.Map && o.MapPath is null)
            return (null, "map needs --out PATH, the PNG file to write");
        if (o.Command == LaunchCommand.Scenario && o.ScenarioFiles.Count == 0)
            return (null, "scenario needs at least one FILE");
        foreach (var file in o.ScenarioFiles)
        {
            // An option the command does not know would otherwise be taken for a file (./-name is a file).
            if (file.StartsWith('-'))
                return (null, $"unknown option '{file}'");
        }
        // A staged screen is photographed once it is up (see ShotWhenStaged); any other picture after a fixed count.
        // A staged menu screen is pressed 1.5 s after the lobby opens; an advert asked for then takes 2 s more to show.
        if (o.ScreenshotPath is not null && o.Frames == 0 && o.Show == StagedScreen.None)
            o = o with { Frames = o.Command == LaunchCommand.Widgets ? 30 : o.MenuShow != default ? 240 : 60 };
        return (o, null);
    }

    /// <summary>The version of the game, as `--version` prints it.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            var plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>The `--help` text: every command and every option, one line each, made from the declarations above.</summary>
    public static string Help()
    {
        var rows = new List<(string, string)>();
        foreach (var c in Commands)
            rows.Add((c.Word is null ? "(none)" : c.Files is null ? c.Word : $"{c.Word} {c.Files.Name}...", c.Help));
        var options = new List<(string, string)>();
        var seen = new HashSet<Option>();
        foreach (var c in Commands)
        {
            foreach (var b in c.Options)
            {
                if (seen.Add(b.Option))
                    options.Add((b.Option.HelpName is { } label ? $"{b.Option.Name} {label}" : b.Option.Name, b.Option.Description ?? ""));
            }
        }
        options.Add(("--help, -h", HelpFlag.Description!));
        options.Add(("--version", VersionFlag.Description!));
        var width = 2;
        foreach (var (left, _) in rows)
            width = Math.Max(width, left.Length + 2);
        foreach (var (left, _) in options)
            width = Math.Max(width, left.Length + 2);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Name} {Version}: drive the bus through the zombie-overrun town\n\n");
        text.Append("usage: corvalane [COMMAND] [OPTION...]   (options may stand before or after the command)\n\ncommands:\n");
        foreach (var (left, right) in rows)
            text.Append("  ").Append(left.PadRight(width)).Append(right).Append('\n');
        text.Append("\noptions:\n");
        foreach (var (left, right) in options)
            text.Append("  ").Append(left.PadRight(width)).Append(right).Append('\n');
        text.Append("\nexit codes: 0 done, 1 failed, 2 bad command line, 3 no X display, 4 no OpenGL 3.3\n");
        return text.ToString();
    }

    /// <summary>"WIDTHxHEIGHT" within the sizes a window may have.</summary>
    internal static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var x = text?.IndexOf('x') ?? -1;
        return x > 0 &&
            TryParseInt(text![..x], 320, 7680, out width) &&
            TryParseInt(text[(x + 1)..], 200, 4320, out height);
    }

    private static bool TryParseInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool ParseSize(string? text, out (int Width, int Height) size)
    {
        var ok = TryParseSize(text, out var w, out var h);
        size = (w, h);
        return ok;
    }

    private static bool NonEmpty(string? text, out string value)
    {
        value = text ?? "";
        return value.Length > 0;
    }

    private delegate bool TryParse<T>(string? text, out T value);

    /// <summary>One option and what its value sets.</summary>
    private sealed record Binding(Option Option, Func<ParseResult, LaunchOptions, LaunchOptions> Apply);

    private static Binding Flag(string name, string help, Func<LaunchOptions, LaunchOptions> set) =>
        new(new Option<bool>(name) { Description = help, Arity = ArgumentArity.Zero }, (_, o) => set(o));

    /// <param name="needs">The sentence for a bad or missing value; {0} stands for the value given.</param>
    private static Binding Value<T>(string name, string label, string help, string needs, TryParse<T> parse,
        Func<LaunchOptions, T, LaunchOptions> set)
    {
        var option = new Option<T>(name)
        {
            Description = help,
            HelpName = label,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = a =>
            {
                var text = a.Tokens.Count > 0 ? a.Tokens[0].Value : null;
                if (parse(text, out var value))
                    return value;
                a.AddError(string.Format(CultureInfo.InvariantCulture, needs, text ?? ""));
                return default!;
            },
        };
        return new(option, (r, o) => set(o, r.GetValue(option)!));
    }

    /// <summary>An option that takes one of a few words (`--name WORD`).</summary>
    private static Binding Word(string name, string label, string help, string[] words, Func<LaunchOptions, string, LaunchOptions> set) =>
        Value<string>(name, label, $"{help}: {string.Join(", ", words)}",
            $"{name} needs {string.Join(", ", words[..^1])} or {words[^1]}",
            (string? t, out string w) => (w = t ?? "").Length > 0 && Array.IndexOf(words, w) >= 0, set);

    private sealed class CommandEntry
    {
        public CommandEntry(string? word, LaunchCommand launch, string help, Binding[] options, Argument<string[]>? files = null)
        {
            Word = word;
            Launch = launch;
            Help = help;
            Options = options;
            Files = files;
            Command = new Command(word ?? Name, help);
            foreach (var b in options)
                Command.Add(b.Option);
            Command.Add(HelpFlag);
            Command.Add(VersionFlag);
            if (files is not null)
                Command.Add(files);
        }

        public string? Word { get; }
        public LaunchCommand Launch { get; }
        public string Help { get; }
        public Binding[] Options { get; }
        public Argument<string[]>? Files { get; }
        public Command Command { get; }
    }

    private static CommandEntry? Find(string? word)
    {
        foreach (var c in Commands)
        {
            if (word is not null && c.Word == word)
                return c;
        }
        return null;
    }

    /// <summary>
    /// The command the arguments name (the plain game when none) and the arguments without its word: the word
    /// may stand anywhere before the first argument that is neither an option nor an option's value.
    /// </summary>
    private static (CommandEntry Entry, List<string> Others) SplitCommand(IReadOnlyList<string> args)
    {
        var rest = new List<string>(args.Count);
        foreach (var a in args)
        {
            // "--name=VALUE" is read as "--name VALUE", so that an empty VALUE stays a value (and is refused).
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2 && TakesValue(a[..eq]))
            {
                rest.Add(a[..eq]);
                rest.Add(a[(eq + 1)..]);
            }
            else
            {
                rest.Add(a);
            }
        }
        for (var i = 0; i < rest.Count; i++)
        {
            var t = rest[i];
            if (t == "--")
                break;
            if (t.StartsWith('-'))
            {
                if (TakesValue(t))
                    i++;
                continue;
            }
            if (Find(t) is { } entry)
            {
                rest.RemoveAt(i);
                return (entry, rest);
            }
            break;
        }
        return (Commands[0], rest);
    }

    private static bool TakesValue(string token)
    {
        foreach (var c in Commands)
        {
            foreach (var b in c.Options)
            {
                if (b.Option.Name == token)
                    return b.Option.Arity.MaximumNumberOfValues > 0;
            }
        }
        return false;
    }

    private static string? ErrorOf(ParseResult result, CommandEntry entry)
    {
        foreach (var t in result.UnmatchedTokens)
        {
            if (t.StartsWith('-'))
                return $"unknown option '{t}'";
            // The plain command takes no argument: a word there is meant as a command.
            return entry.Word is null ? $"unknown command '{t}'" : $"unexpected argument '{t}'";
        }
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }
}
