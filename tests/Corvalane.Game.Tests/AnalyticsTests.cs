using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Game.Core;

namespace Corvalane.Game.Tests;

public sealed class AnalyticsTests
{
    // Each call as the game would make it, by a name the table below can show.
    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["initialize(true)"] = () => Analytics.initialize(true),
        ["initialize(false)"] = () => Analytics.initialize(false),
        ["LogScreen(Lobby)"] = () => Analytics.LogScreen("Lobby"),
        ["LogScreen(empty)"] = () => Analytics.LogScreen(""),
        ["LogEvent(Gameplay, Paused, 1)"] = () => Analytics.LogEvent("Gameplay", "Paused", 1),
        ["LogEvent(Gameplay, RewardGiven On LevelFailed, 1)"] = () => Analytics.LogEvent("Gameplay", "RewardGiven On LevelFailed", 1),
        ["LogEvent(null, Paused, 1)"] = () => Analytics.LogEvent(null, "Paused", 1),
        ["LogEvent(Gameplay, null, 1)"] = () => Analytics.LogEvent("Gameplay", null, 1),
        ["LogEvent(null, null, 0)"] = () => Analytics.LogEvent(null, null, 0),
        ["LogEvent(A, B, 12)"] = () => Analytics.LogEvent("A", "B", 12),
        ["LogEvent(A, B, -3)"] = () => Analytics.LogEvent("A", "B", -3),
        ["LogEvent(A, B, 2.5)"] = () => Analytics.LogEvent("A", "B", 2.5f),
        ["LogLevelStart(1)"] = () => Analytics.LogLevelStart(1),
        ["LogLevelStart(4)"] = () => Analytics.LogLevelStart(4),
        ["LogLevelBikeSelection(4)"] = () => Analytics.LogLevelBikeSelection(4),
        ["LogLevelComplete(3)"] = () => Analytics.LogLevelComplete(3),
        ["LogLevelFail(15)"] = () => Analytics.LogLevelFail(15),
        ["rewardedVideoFailed(T, 25)"] = () => Analytics.rewardedVideoFailed("T", 25),
        ["rewardGivenToUser(T, 25)"] = () => Analytics.rewardGivenToUser("T", 25),
        ["rewardGivenToUser(T, 0)"] = () => Analytics.rewardGivenToUser("T", 0),
        ["GameOver()"] = Analytics.GameOver,
    };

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
        var analytics = new RecordingAnalytics();
        var services = PlatformServices.Recording();
        services.Analytics = analytics;
        _ = new Runtime(new SettingsStore(), services);

        Calls[call]();

        Assert.Equal(expected, analytics.Events);
    }
}
