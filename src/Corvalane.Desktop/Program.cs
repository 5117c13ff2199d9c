using Corvalane.Content;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Scenarios;
using Corvalane.Desktop.Hosting;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Packages.Analytics;
using Corvalane.Packages.Platform;

namespace Corvalane.Desktop;

/// <summary>The `corvalane` command: the game, and the developer commands beside it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"corvalane: {error}");
            Console.Error.WriteLine(CommandLine.UsageLine);
            return ExitCodes.Usage;
        }
        ContentFolder.Use(options.ContentDir);
        switch (options.Command)
        {
            case LaunchCommand.Help:
                Console.Out.Write(CommandLine.Help());
                return ExitCodes.Ok;
            case LaunchCommand.Version:
                Console.Out.WriteLine($"{CommandLine.Name} {CommandLine.Version}");
                return ExitCodes.Ok;
            case LaunchCommand.Scenario:
                return ScenarioCommand.Run(options.ScenarioFiles, options.DataDir, Console.Out);
            case LaunchCommand.Widgets:
                return Ui.WidgetGallery.Run(options);
            case LaunchCommand.Bench:
                return Desktop.Hosting.Bench.BenchCommand.Run(options, Console.Out, Console.Error);
            case LaunchCommand.CheckContent:
                return Content.Checks.CheckContentCommand.Run(Console.Out);
            case LaunchCommand.Map:
                return Content.Map.MapCommand.Run(options.MapPath!, Console.Out, Console.Error);
        }
        return RunWindow(options);
    }

    private static int RunWindow(LaunchOptions options)
    {
        StartupProfile.Start(options.Command.ToString().ToLowerInvariant(), Environment.GetEnvironmentVariable);
        // Before anything is loaded or stored: without a display the run ends here (--diagnose still reports).
        if (!options.Diagnose && GameWindow.MissingDisplay(Environment.GetEnvironmentVariable) is { } missing)
        {
            Console.Error.WriteLine(missing);
            return ExitCodes.NoDisplay;
        }
        using var session = GameSession.Open(options.DataDir, Console.Error, options.Offline, GameSession.WantsThrowawayStore(options),
            options.Ads);
        var runtime = session.Runtime;
        var scene = FirstScene(runtime, options, out var sceneError);
        if (scene is null)
        {
            Console.Error.WriteLine($"corvalane: {sceneError}");
            return ExitCodes.Failed;
        }
        var build = FirstSceneBuild.Start(runtime, scene);
        var (code, windowError) = GameWindow.Open(options, runtime.Log);
        if (code != ExitCodes.Ok)
        {
            build.Abandon();
            if (options.Diagnose)
                Diagnosis.PrintWithoutWindow(session, Console.Out);
            Console.Error.WriteLine(windowError);
            return code;
        }
        try
        {
            // The loading screen stands from the window's first frame: the shaders compile as the host is made,
            // then the worker finishes the scene, then the scene starts.
            var loading = new LoadingScreen(runtime.Log);
            loading.Draw();
            using var host = new WindowHost(runtime, options);
            if (options.Diagnose)
            {
                Diagnosis.Print(session, host, Console.Out);
                if (options.Frames == 0)
                {
                    loading.Dispose();
                    return ExitCodes.Ok;
                }
            }
            loading.Next();
            loading.ShowUntil(build.Done);
            loading.Next();
            loading.Dispose();
            build.Finish(host.Renderer);
            var result = host.Run();
            if (host.ScreenshotError is not null)
                Console.Error.WriteLine(host.ScreenshotError);
            return result;
        }
        catch (ContentException e)
        {
            // The game refuses content it cannot play; every problem is named by file and entry.
            foreach (var problem in e.Problems)
                Console.Error.WriteLine($"corvalane: {problem}");
            return ExitCodes.Failed;
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>The scene a command starts in, or null with the reason.</summary>
    public static string? FirstScene(Runtime runtime, LaunchOptions options, out string? error)
    {
        error = null;
        switch (options.Command)
        {
            case LaunchCommand.TestDrive:
                return "TestDrive";
            case LaunchCommand.Play:
                var (play, why) = PlayStart.Prepare(runtime, options.Level, options.Vehicle, options.Show);
                error = why;
                return play;
            default:
                runtime.Global<Content.Menu.MenuShowRequest>().Screen = options.MenuShow;
                var opening = options.LegacyMenu ? Content.Menu.LegacyMenuScene.Name : GameScenes.Opening;
                return Has(runtime, opening) ? opening : "TestDrive";
        }
    }

    private static bool Has(Runtime runtime, string name)
    {
        foreach (var e in runtime.BuildScenes)
        {
            if (e.Name == name)
                return true;
        }
        return false;
    }
}

/// <summary>
/// What one run of the game keeps: its data folder (log file and store), or an in-memory store when that folder
/// cannot be written, and the runtime with every scene of the build registered.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly LocalData? data;
    private readonly LocalAnalyticsClient? analytics;

    private readonly bool throwaway;
    private LogFile? ownLog;

    private GameSession(Runtime runtime, string folder, LocalData? data, LocalAnalyticsClient? analytics, bool throwaway)
    {
        Runtime = runtime;
        DataFolderPath = folder;
        this.data = data;
        this.analytics = analytics;
        this.throwaway = throwaway;
    }

    public Runtime Runtime { get; }
    public string DataFolderPath { get; }
    public bool DataFolderWritable => data is not null;

    /// <summary>This run's log file, or null when none could be opened.</summary>
    public string? LogFilePath => (data?.LogFile ?? ownLog) is { Failed: false } file ? file.FilePath : null;

    /// <summary>
    /// True when the run should leave the player's store alone: a staged screen or a screenshot, for a look at
    /// the game, with no data folder given.
    /// </summary>
    public static bool WantsThrowawayStore(LaunchOptions options) =>
        options.DataDir is null && (options.Show != StagedScreen.None || options.ScreenshotPath is not null);

    /// <param name="errors">Receives every log line (standard error for the window).</param>
    /// <param name="offline">Network reachability says "not reachable" whatever the machine says.</param>
    /// <param name="throwaway">
    /// The store, events and analytics go to a fresh temporary folder, removed when the session ends (the log
    /// still goes to the state folder): nothing of the player's is read or written.
    /// </param>
    public static GameSession Open(string? dataDir, TextWriter errors, bool offline = false, bool throwaway = false,
        Packages.Ads.AdSettings? ads = null)
    {
        var log = new PlatformLog();
        LogFile? ownLog = null;
        string? logFolder = null;
        if (throwaway)
        {
            dataDir = Directory.CreateTempSubdirectory("corvalane-throwaway-").FullName;
            logFolder = LogFile.StateFolder(Environment.GetEnvironmentVariable);
        }
        else if (dataDir is null)
        {
            // A data folder given for the run keeps its log too; otherwise the log goes to the state folder.
            logFolder = LogFile.StateFolder(Environment.GetEnvironmentVariable);
        }
        LocalData? data = null;
        SettingsStore store;
        try
        {
            data = LocalData.Open(dataDir, log, errors, logFolder: logFolder);
            store = data.Store;
        }
        catch (DataFolderException e)
        {
            // The game still plays; it only cannot keep progress. A log meant for the state folder still goes there.
            log.AddSink(errors.WriteLine);
            if (logFolder is not null)
                ownLog = LogFile.Attach(log, logFolder);
            log.Write($"{e.Message}; progress will not be kept");
            store = new SettingsStore();
        }
        var folder = data?.Folder ?? DataFolder.Locate(dataDir, Environment.GetEnvironmentVariable);
        // Events go to events.jsonl beside the store; without a writable folder they are only kept in memory.
        var analytics = data is null ? null
            : new LocalAnalyticsClient(data.Folder, () => DateTimeOffset.UtcNow, () => Guid.NewGuid().ToString("N"), log.Write);
        var platform = DesktopServices.Create(log, analytics ?? (IAnalyticsClient)new RecordingAnalytics(), offline, ads);
        var runtime = new Runtime(store, platform, log);
        GameScenes.RegisterAll(runtime);
        if (throwaway)
            log.Write($"Store: a throwaway store for this run ({folder}); the player's store is left alone");
        return new GameSession(runtime, folder, data, analytics, throwaway) { ownLog = ownLog };
    }

    public void Dispose()
    {
        analytics?.Dispose();
        if (data is null)
            Runtime.Store.Dispose();
        else
            data.Dispose();
        ownLog?.Dispose();
        if (!throwaway)
            return;
        try
        {
            Directory.Delete(DataFolderPath, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is the system's to clear.
        }
    }
}
