using System.Globalization;
using Corvalane.Engine;
using Corvalane.Engine.Platform;

namespace Corvalane.Game.Core;

/// <summary>
/// The game's one path to the analytics client. Each operation turns one game event into one or two client
/// events with fixed texts. Holds no state: each event goes to the analytics client of the runtime whose component sends it.
/// </summary>
public static class Analytics
{

    /// <summary>Initialises the analytics client; the argument is ignored.</summary>
    public static void initialize(Component sender, bool val) => sender.Platform.Analytics.Initialize();

    public static void LogScreen(Component sender, string screenName) => sender.Platform.Analytics.DesignEvent("screenName:" + screenName);

    public static void LogEvent(Component sender, string? eventCategory, string? eventName, float value) =>
        sender.Platform.Analytics.DesignEvent(string.Concat(eventCategory, ":", eventName, ":", ValueText(value)));

    public static void LogLevelStart(Component sender, int levelNo)
    {
        sender.Platform.Analytics.ProgressionEvent(ProgressionStatus.Start, "GamePlay", "Level", levelNo);
        LogEvent(sender, "LevelStart", "levelNumber", levelNo);
    }

    public static void LogLevelBikeSelection(Component sender, int levelNo) => LogLevelStart(sender, levelNo);

    public static void LogLevelComplete(Component sender, int levelNo)
    {
        sender.Platform.Analytics.ProgressionEvent(ProgressionStatus.Complete, "GamePlay", "Level", levelNo);
        LogEvent(sender, "LevelComplete", "levelNumber", levelNo);
    }

    public static void LogLevelFail(Component sender, int levelNo)
    {
        sender.Platform.Analytics.ProgressionEvent(ProgressionStatus.Fail, "GamePlay", "Level", levelNo);
        LogEvent(sender, "LevelFail", "levelNumber", levelNo);
    }

    public static void rewardedVideoFailed(Component sender, string scene, int value) =>
        sender.Platform.Analytics.AdEvent(AdAction.FailedShow, AdKind.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void rewardGivenToUser(Component sender, string scene, int value) =>
        sender.Platform.Analytics.AdEvent(AdAction.RewardReceived, AdKind.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void GameOver(Component sender) => sender.Platform.Analytics.EndSession();

    /// <summary>A value as plain decimal text: whole numbers without a point ("1", "12").</summary>
    public static string ValueText(float value)
    {
        if (float.IsFinite(value) && value == MathF.Floor(value) && MathF.Abs(value) < 1e15f)
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        return value.ToString("0.#########", CultureInfo.InvariantCulture);
    }
}
