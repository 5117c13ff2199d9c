namespace Corvalane.Engine.Platform;

/// <summary>The advertising facade: banner, interstitial, rewarded video and the store's rating page.</summary>
public interface IAdService
{
    /// <summary>Starts the service; a second call does nothing.</summary>
    void Initialize();
    void ShowBanner();
    void HideBanner();

    /// <summary>Shows an interstitial at once if one is loaded, otherwise starts loading one and shows nothing.</summary>
    void ShowInterstitial();

    /// <summary>
    /// Shows a rewarded video. <paramref name="onSuccess"/> runs when the reward is earned; <paramref name="onFailure"/>
    /// when showing fails, at once inside the call when no video is loaded; neither when the player closes it early.
    /// Both run on the main thread.
    /// </summary>
    void ShowRewarded(Action onSuccess, Action onFailure);

    /// <summary>Opens the game's page in the store, where the player can rate it.</summary>
    void OpenStorePage();
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum AdAction
{
    FailedShow,
    RewardReceived,
}

public enum AdKind
{
    RewardedVideo,
}

/// <summary>The analytics client: what the game's analytics wrapper passes to it.</summary>
public interface IAnalyticsClient
{
    void Initialize();
    void DesignEvent(string eventId);
    void ProgressionEvent(ProgressionStatus status, string progression1, string progression2, int score);
    void AdEvent(AdAction action, AdKind kind, string adNetwork, string placement);
    void EndSession();
}

/// <summary>A rating prompt that counts qualifying events and decides by its own thresholds whether to show itself.</summary>
public interface IRatingPrompt
{
    void CountEvent();
    void ShowIfDue();
}

public interface IVibration
{
    void Vibrate(int milliseconds);
}

public enum Reachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalNetwork,
}

public interface INetworkReachability
{
    Reachability Reachability { get; }
}

public interface IOpenAddress
{
    void Open(string address);
}

public interface IScreenSleep
{
    /// <summary>The screen sleep time-out in seconds; -1 means never sleep.</summary>
    int SleepTimeout { get; set; }
}

/// <summary>
/// A service that lets real time pass once a frame, on the main thread (a simulated advert, say). A platform
/// service that is one joins the runtime's list by itself; any other joins with <c>Runtime.AddRealTimeService</c>.
/// </summary>
public interface IRealTimeService
{
    void Advance(double realSeconds);
}

/// <summary>The services the game calls, one bag per runtime. Quitting goes through the runtime.</summary>
public sealed class PlatformServices
{
    public required IAdService Ads { get; set; }
    public required IAnalyticsClient Analytics { get; set; }
    public required IRatingPrompt Rating { get; set; }
    public required IVibration Vibration { get; set; }
    public required INetworkReachability Network { get; set; }
    public required IOpenAddress OpenAddress { get; set; }
    public required IScreenSleep ScreenSleep { get; set; }

    /// <summary>Every service of the bag, for the runtime to find the ones that need a share of each frame.</summary>
    public IEnumerable<object> All => [Ads, Analytics, Rating, Vibration, Network, OpenAddress, ScreenSleep];

    /// <summary>Every service as its recording fake, for tests and scenarios.</summary>
    public static PlatformServices Recording() => new()
    {
        Ads = new RecordingAds(),
        Analytics = new RecordingAnalytics(),
        Rating = new RecordingRating(),
        Vibration = new RecordingVibration(),
        Network = new FakeNetwork(),
        OpenAddress = new RecordingOpenAddress(),
        ScreenSleep = new RecordingScreenSleep(),
    };
}
