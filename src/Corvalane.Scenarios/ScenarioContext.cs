using Corvalane.Content;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;

namespace Corvalane.Scenarios;

/// <summary>The running game a scenario drives: the runtime, its headless host, and the recording platform fakes.</summary>
public sealed class ScenarioContext
{
    public ScenarioContext(HeadlessHost host)
    {
        Host = host;
        var platform = host.Runtime.Platform;
        Ads = (RecordingAds)platform.Ads;
        Analytics = (RecordingAnalytics)platform.Analytics;
        Vibration = (RecordingVibration)platform.Vibration;
        Network = (FakeNetwork)platform.Network;
    }

    /// <summary>
    /// A fresh game for one scenario file: the log captured from the first line on (a damaged store says so
    /// before any scene exists), the store kept in <paramref name="dataDir"/> or an empty one in memory, the
    /// game's scenes and any extra ones, and the recording platform fakes in their default state.
    /// </summary>
    public static ScenarioContext Start(string? dataDir, Action<Runtime>? extraScenes)
    {
        var log = new PlatformLog { Capturing = true };
        var store = dataDir is null ? new SettingsStore() : new SettingsStore(new FileStoreBackend(DataFolder.Resolve(dataDir), log));
        try
        {
            var runtime = new Runtime(store, PlatformServices.Recording(), log);
            GameScenes.RegisterAll(runtime);
            extraScenes?.Invoke(runtime);
            return new ScenarioContext(new HeadlessHost(runtime));
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Ends the run: the scene is unloaded (its static instances count as gone) and the store is flushed.</summary>
    public void Close()
    {
        Runtime.UnloadScene();
        Runtime.Store.Dispose();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public RecordingAds Ads { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingVibration Vibration { get; }
    public FakeNetwork Network { get; }

    /// <summary>Frames a game-seconds wait may spend with the game frozen before it gives up (one real minute).</summary>
    public int FrozenFrameCap { get; set; } = 60 * 60;

    public PathTarget Resolve(ScenarioPath path) => PathResolver.Resolve(path, Runtime);

    /// <summary>The scene object a path names, or null and the miss that says why not.</summary>
    public SceneObject? Object(ScenarioPath path, out PathTarget miss)
    {
        var target = Resolve(path);
        miss = target;
        if (!target.Found)
            return null;
        if (target.Object is { } o)
            return o;
        miss = PathTarget.Nothing($"{path} is {ScenarioValues.Format(target.Value)}, not an object");
        return null;
    }
}

/// <summary>Whether a check holds now, and what was found instead.</summary>
public readonly record struct CheckResult(bool Holds, string Got)
{
    /// <summary>True when the check can never come to hold (an `until` need not wait for it).</summary>
    public bool Never { get; init; }

    public static CheckResult Of(bool holds, object? got) => new(holds, ScenarioValues.Format(got));

    public static CheckResult Nothing(string problem) => new(false, "nothing: " + problem);

    public static CheckResult Nothing(PathTarget miss) => new(false, "nothing: " + miss.Problem) { Never = miss.Permanent };

    public static CheckResult Count(bool holds, int times) => new(holds, times == 1 ? "1 time" : times + " times");
}

/// <summary>A line that cannot be read: the message says what is wrong with it.</summary>
public sealed class ScenarioSyntaxException(string message) : Exception(message);
