using System.Globalization;
using Corvalane.Engine;
using Corvalane.Engine.Platform;

namespace Corvalane.Game.Core;

/// <summary>
/// The game's one path to the analytics client. Each operation turns one game event into one or two client
/// events with fixed texts. Holds no state: the client is the running engine's platform service.
/// </summary>
public static class Analytics
{
    private static IAnalyticsClient Client => Runtime.Current.Platform.Analytics;

    /// <summary>Initialises the analytics client; the argument is ignored.</summary>
    public static void initialize(bool val) => Client.Initialize();

    public static void LogScreen(string screenName) => Client.DesignEvent("screenName:" + screenName);

    public static void LogEvent(string? eventCategory, string? eventName, float value) =>
        Client.DesignEvent(string.Concat(eventCategory, ":", eventName, ":", ValueText(value)));

    public static void LogLevelStart(int levelNo)
    {
        Client.ProgressionEvent(ProgressionStatus.Start, "GamePlay", "Level", levelNo);
        LogEvent("LevelStart", "levelNumber", levelNo);
    }

    public static void LogLevelBikeSelection(int levelNo) => LogLevelStart(levelNo);

    public static void LogLevelComplete(int levelNo)
    {
        Client.ProgressionEvent(ProgressionStatus.Complete, "GamePlay", "Level", levelNo);
        LogEvent("LevelComplete", "levelNumber", levelNo);
    }

    public static void LogLevelFail(int levelNo)
    {
        Client.ProgressionEvent(ProgressionStatus.Fail, "GamePlay", "Level", levelNo);
        LogEvent("LevelFail", "levelNumber", levelNo);
    }

    public static void rewardedVideoFailed(string scene, int value) =>
        Client.AdEvent(AdAction.FailedShow, AdKind.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void rewardGivenToUser(string scene, int value) =>
        Client.AdEvent(AdAction.RewardReceived, AdKind.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void GameOver() => Client.EndSession();

    /// <summary>A value as plain decimal text: whole numbers without a point ("1", "12").</summary>
    public static string ValueText(float value)
    {
        if (float.IsFinite(value) && value == MathF.Floor(value) && MathF.Abs(value) < 1e15f)
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        return value.ToString("0.#########", CultureInfo.InvariantCulture);
    }
}
