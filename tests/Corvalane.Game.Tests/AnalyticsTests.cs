/*
 * Pins the events that each Analytics operation sends, as text and in order. A case names a call;
 * the test looks it up in Calls, runs it with a component from a small loaded scene as the sender,
 * and compares what RecordingAnalytics noted. The two tables are tied only by those names.
 */
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Game.Core;

namespace Corvalane.Game.Tests;

public sealed class AnalyticsTests
{
    // Each call as the game would make it, by a name the table below can show.
    private static readonly Dictionary<string, Action<Component>> Calls = new()
    {
        ["initialize(true)"] = c => Analytics.initialize(c, true),
        ["initialize(false)"] = c => Analytics.initialize(c, false),
        ["LogScreen(Lobby)"] = c => Analytics.LogScreen(c, "Lobby"),
        ["LogScreen(empty)"] = c => Analytics.LogScreen(c, ""),
        ["LogEvent(Gameplay, Paused, 1)"] = c => Analytics.LogEvent(c, "Gameplay", "Paused", 1),
        ["LogEvent(Gameplay, RewardGiven On LevelFailed, 1)"] = c => Analytics.LogEvent(c, "Gameplay", "RewardGiven On LevelFailed", 1),
        ["LogEvent(null, Paused, 1)"] = c => Analytics.LogEvent(c, null, "Paused", 1),
        ["LogEvent(Gameplay, null, 1)"] = c => Analytics.LogEvent(c, "Gameplay", null, 1),
        ["LogEvent(null, null, 0)"] = c => Analytics.LogEvent(c, null, null, 0),
        ["LogEvent(A, B, 12)"] = c => Analytics.LogEvent(c, "A", "B", 12),
        ["LogEvent(A, B, -3)"] = c => Analytics.LogEvent(c, "A", "B", -3),
        ["LogEvent(A, B, 2.5)"] = c => Analytics.LogEvent(c, "A", "B", 2.5f),
        ["LogLevelStart(1)"] = c => Analytics.LogLevelStart(c, 1),
        ["LogLevelStart(4)"] = c => Analytics.LogLevelStart(c, 4),
        ["LogLevelBikeSelection(4)"] = c => Analytics.LogLevelBikeSelection(c, 4),
        ["LogLevelComplete(3)"] = c => Analytics.LogLevelComplete(c, 3),
        ["LogLevelFail(15)"] = c => Analytics.LogLevelFail(c, 15),
        ["rewardedVideoFailed(T, 25)"] = c => Analytics.rewardedVideoFailed(c, "T", 25),
        ["rewardGivenToUser(T, 25)"] = c => Analytics.rewardGivenToUser(c, "T", 25),
        ["rewardGivenToUser(T, 0)"] = c => Analytics.rewardGivenToUser(c, "T", 0),
        ["GameOver()"] = Analytics.GameOver,
    };

    /// <summary>
    /// A name here must match a key in Calls exactly, or the lookup throws; an entry in Calls
    /// without a row here is not run. A null part keeps its colon, so a null category gives
    /// ":Paused:1". Numbers are written in their shortest form: 12 stays "12" and 2.5 stays "2.5".
    /// The level operations send a progression event first and a design event second, and
    /// LogLevelBikeSelection sends the same pair as LogLevelStart.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "initialize(true)", ["init"] },
        { "initialize(false)", ["init"] },
        { "LogScreen(Lobby)", ["design screenName:Lobby"] },
        { "LogScreen(empty)", ["design screenName:"] },
        { "LogEvent(Gameplay, Paused, 1)", ["design Gameplay:Paused:1"] },
        { "LogEvent(Gameplay, RewardGiven On LevelFailed, 1)", ["design Gameplay:RewardGiven On LevelFailed:1"] },
        { "LogEvent(null, Paused, 1)", ["design :Paused:1"] },
        { "LogEvent(Gameplay, null, 1)", ["design Gameplay::1"] },
        { "LogEvent(null, null, 0)", ["design ::0"] },
        { "LogEvent(A, B, 12)", ["design A:B:12"] },
        { "LogEvent(A, B, -3)", ["design A:B:-3"] },
        { "LogEvent(A, B, 2.5)", ["design A:B:2.5"] },
        { "LogLevelStart(1)", ["progression start GamePlay Level 1", "design LevelStart:levelNumber:1"] },
        { "LogLevelStart(4)", ["progression start GamePlay Level 4", "design LevelStart:levelNumber:4"] },
        { "LogLevelBikeSelection(4)", ["progression start GamePlay Level 4", "design LevelStart:levelNumber:4"] },
        { "LogLevelComplete(3)", ["progression complete GamePlay Level 3", "design LevelComplete:levelNumber:3"] },
        { "LogLevelFail(15)", ["progression fail GamePlay Level 15", "design LevelFail:levelNumber:15"] },
        { "rewardedVideoFailed(T, 25)", ["ad FailedShow RewardedVideo T 25"] },
        { "rewardGivenToUser(T, 25)", ["ad RewardReceived RewardedVideo T 25"] },
        { "rewardGivenToUser(T, 0)", ["ad RewardReceived RewardedVideo T 0"] },
        { "GameOver()", ["end"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachOperationSendsExactlyItsEventsInOrder(string call, string[] expected)
    {
        // The recorder is kept in a variable of its own so the test can read its Events, and it
        // must be in the services before the runtime is built from them.
        var analytics = new RecordingAnalytics();
        var services = PlatformServices.Recording();
        services.Analytics = analytics;
        var runtime = new Runtime(new SettingsStore(), services);
        Component? sender = null;
        // The sender is made inside the scene's builder, so it belongs to a running scene just as
        // a game component would. LoadScene only asks for the scene; ApplyPendingLoad carries it
        // out, and until then sender is null.
        runtime.Register("Sender", s => sender = s.Create<Sender>("Sender"));
        runtime.LoadScene("Sender");
        runtime.ApplyPendingLoad();
        // Drops whatever starting the runtime and scene may have recorded, so only the call under
        // test is compared.
        analytics.Events.Clear();

        Calls[call](sender!);

        // Compares whole lists, so an extra, missing or swapped event fails as well as a wrong
        // one.
        Assert.Equal(expected, analytics.Events);
    }

    /// <summary>
    /// An empty component that serves only as the sender the calls ask for.
    /// </summary>
    private sealed class Sender : Component;
}
