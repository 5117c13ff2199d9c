namespace Corvalane.Engine.Platform;

/// <summary>What the rewarded video does when the game asks for one.</summary>
public enum RewardedOutcome
{
    /// <summary>The video plays and the reward is earned when it ends.</summary>
    Earn,
    /// <summary>The video fails to show (the failure action runs when the failure is known).</summary>
    Fail,
    /// <summary>The player closes the video early: no action runs.</summary>
    Close,
    /// <summary>No video is loaded: the failure action runs at once, inside the request.</summary>
    NoFill,
}

/// <summary>
/// A recording advertising facade. Rewarded videos end <see cref="VideoSeconds"/> real seconds after the request
/// (delivered by <see cref="Advance"/> on the main thread), with the scripted outcome.
/// </summary>
public sealed class RecordingAds : IAdService, IRealTimeService
{
    private readonly List<(double Due, RewardedOutcome Outcome, Action Success, Action Failure)> pending = [];
    private double now;

    public RewardedOutcome Rewarded { get; set; } = RewardedOutcome.Earn;
    public bool InterstitialReady { get; set; } = true;
    public double VideoSeconds { get; set; } = 3;

    public int Inits { get; private set; }
    public int BannerShows { get; private set; }
    public int BannerHides { get; private set; }
    public int Interstitials { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardedRequests { get; private set; }
    public int StorePages { get; private set; }
    public bool VideoPlaying => pending.Count > 0;

    public void Initialize() => Inits++;
    public void ShowBanner() => BannerShows++;
    public void HideBanner() => BannerHides++;

    public void ShowInterstitial()
    {
        Interstitials++;
        if (InterstitialReady)
            InterstitialsShown++;
    }

    public void ShowRewarded(Action onSuccess, Action onFailure)
    {
        RewardedRequests++;
        if (Rewarded == RewardedOutcome.NoFill)
        {
            onFailure();
            return;
        }
        pending.Add((now + (Rewarded == RewardedOutcome.Fail ? 0.5 : VideoSeconds), Rewarded, onSuccess, onFailure));
    }

    public void OpenStorePage() => StorePages++;

    /// <summary>Moves the facade's clock on by real seconds and delivers what has become due.</summary>
    public void Advance(double realSeconds)
    {
        now += realSeconds;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Due > now + 1e-9)
                continue;
            pending.RemoveAt(i--);
            if (p.Outcome == RewardedOutcome.Earn)
                p.Success();
            else if (p.Outcome == RewardedOutcome.Fail)
                p.Failure();
        }
    }
}

public sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<string> Events { get; } = [];
    public int Inits { get; private set; }

    public void Initialize()
    {
        Inits++;
        Events.Add("init");
    }

    public void DesignEvent(string eventId) => Events.Add("design " + eventId);

    public void ProgressionEvent(ProgressionStatus status, string progression1, string progression2, int score) =>
        Events.Add($"progression {status.ToString().ToLowerInvariant()} {progression1} {progression2} {score}");

    public void AdEvent(AdAction action, AdKind kind, string adNetwork, string placement) =>
        Events.Add($"ad {action} {kind} {adNetwork} {placement}");

    public void EndSession() => Events.Add("end");
}

public sealed class RecordingRating : IRatingPrompt
{
    public int Counted { get; private set; }
    public int Asked { get; private set; }
    public void CountEvent() => Counted++;
    public void ShowIfDue() => Asked++;
}

public sealed class RecordingVibration : IVibration
{
    public List<int> Requests { get; } = [];
    public void Vibrate(int milliseconds) => Requests.Add(milliseconds);
}

public sealed class FakeNetwork : INetworkReachability
{
    public Reachability Reachability { get; set; } = Reachability.ViaLocalNetwork;
}

public sealed class RecordingOpenAddress : IOpenAddress
{
    public List<string> Opened { get; } = [];
    public void Open(string address) => Opened.Add(address);
}

public sealed class RecordingScreenSleep : IScreenSleep
{
    public int SleepTimeout { get; set; } = 30;
}
