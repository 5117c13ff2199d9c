using Corvalane.Engine;
using Corvalane.Engine.Platform;

namespace Corvalane.Packages.Ads;

/// <summary>What the simulated advertisers do: whether adverts load at all, and whether a video fails to show.</summary>
public sealed record AdSettings
{
    /// <summary>Banners, interstitials and videos load (false: nothing ever loads, a video request fails at once).</summary>
    public bool Fill { get; init; } = true;

    /// <summary>A loaded video fails to show: the failure action runs a moment after the request.</summary>
    public bool FailToShow { get; init; }

    /// <summary>Real seconds an advert takes to load.</summary>
    public double LoadSeconds { get; init; } = 1;

    /// <summary>Real seconds the rewarded "video" runs before the reward is earned.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>Real seconds between tries to start while the network is unreachable.</summary>
    public double RetrySeconds { get; init; } = 5;

    /// <summary>"fill" (the default), "nofill" or "fail", as the command line's --ads gives them.</summary>
    public static AdSettings? Parse(string? word) => word switch
    {
        "fill" => new AdSettings(),
        "nofill" => new AdSettings { Fill = false },
        "fail" => new AdSettings { FailToShow = true },
        _ => null,
    };
}

/// <summary>What the simulated advertising shows over the game at the moment.</summary>
public enum AdScreen
{
    None,
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// The advertising facade of the desktop build: no advertiser behind it, and it says so on everything it shows.
/// It starts once (while the network is unreachable it tries again every few real seconds), loads a banner, an
/// interstitial and a video after a moment, shows the banner strip at the top while asked to, an interstitial at
/// once when one is loaded (otherwise it starts loading one and shows nothing), and a rewarded "video" with a
/// countdown: watched to the end it runs the success action, closed early it runs neither, and with no video
/// loaded the failure action runs at once inside the request. Every action runs in <see cref="Advance"/> (or
/// inside the request), which the frame loop calls on the main thread. The desktop host draws
/// <see cref="Screen"/> and the banner and calls <see cref="Close"/> for the close control.
/// </summary>
public sealed class SimulatedAds(PlatformLog log, INetworkReachability network, AdSettings? settings = null)
    : IAdService, IRealTimeService
{
    private readonly List<(double Due, Action Action)> due = [];
    private double now;
    private bool starting, started;
    private double nextTry;
    private double bannerReadyAt = double.PositiveInfinity, interstitialReadyAt = double.PositiveInfinity,
        videoReadyAt = double.PositiveInfinity;
    private Action? reward;

    public AdSettings Settings { get; set; } = settings ?? new AdSettings();

    public bool Initialized => started;
    public bool BannerRequested { get; private set; }

    /// <summary>True while the banner strip is on screen.</summary>
    public bool BannerVisible => started && BannerRequested && now >= bannerReadyAt;

    public AdScreen Screen { get; private set; }

    /// <summary>Real seconds left of the rewarded video on screen.</summary>
    public double VideoLeft { get; private set; }

    public bool VideoPlaying => Screen == AdScreen.RewardedVideo;

    public void Initialize()
    {
        if (starting)
            return;
        starting = true;
        TryStart();
    }

    private void TryStart()
    {
        if (network.Reachability == Reachability.NotReachable)
        {
            nextTry = now + Settings.RetrySeconds;
            log.Write($"Ads: no network, trying again in {Settings.RetrySeconds:0} s");
            return;
        }
        started = true;
        log.Write("Ads: initialised (simulated adverts, no advertiser)");
        bannerReadyAt = LoadedAt();
        interstitialReadyAt = LoadedAt();
        videoReadyAt = LoadedAt();
    }

    private double LoadedAt() => Settings.Fill ? now + Settings.LoadSeconds : double.PositiveInfinity;

    public void ShowBanner()
    {
        BannerRequested = true;
        log.Write("Ads: banner asked for");
    }

    public void HideBanner()
    {
        BannerRequested = false;
        log.Write("Ads: banner hidden");
    }

    public void ShowInterstitial()
    {
        if (!started || Screen != AdScreen.None)
            return;
        if (now < interstitialReadyAt)
        {
            if (double.IsPositiveInfinity(interstitialReadyAt))
                interstitialReadyAt = LoadedAt();
            log.Write("Ads: no interstitial loaded yet, loading one");
            return;
        }
        Screen = AdScreen.Interstitial;
        interstitialReadyAt = double.PositiveInfinity;
        log.Write("Ads: interstitial shown");
    }

    public void ShowRewarded(Action onSuccess, Action onFailure)
    {
        if (!started || Screen != AdScreen.None || now < videoReadyAt)
        {
            log.Write("Ads: no rewarded video ready");
            onFailure();
            return;
        }
        videoReadyAt = double.PositiveInfinity;
        if (Settings.FailToShow)
        {
            log.Write("Ads: rewarded video failed to show");
            due.Add((now + 0.5, onFailure));
            videoReadyAt = LoadedAt();
            return;
        }
        log.Write("Ads: rewarded video started");
        Screen = AdScreen.RewardedVideo;
        VideoLeft = Settings.VideoSeconds;
        reward = onSuccess;
    }

    /// <summary>The player's close control: an interstitial goes; a video closed before its end earns nothing.</summary>
    public void Close()
    {
        if (Screen == AdScreen.RewardedVideo)
            log.Write("Ads: rewarded video closed early, no reward");
        else if (Screen == AdScreen.Interstitial)
            log.Write("Ads: interstitial closed");
        EndScreen();
    }

    private void EndScreen()
    {
        if (Screen == AdScreen.None)
            return;
        if (Screen == AdScreen.RewardedVideo)
            videoReadyAt = LoadedAt();
        else
            interstitialReadyAt = LoadedAt();
        Screen = AdScreen.None;
        reward = null;
    }

    public void OpenStorePage() => log.Write("Ads: the store's rating page would open here (no store on this desktop)");

    /// <summary>Lets real time pass: retries the start, runs the video's clock, and delivers what is due.</summary>
    public void Advance(double realSeconds)
    {
        now += realSeconds;
        if (starting && !started && now >= nextTry)
            TryStart();
        if (Screen == AdScreen.RewardedVideo)
        {
            VideoLeft = Math.Max(0, VideoLeft - realSeconds);
            if (VideoLeft <= 0)
            {
                var earned = reward!;
                EndScreen();
                log.Write("Ads: rewarded video earned");
                earned();
            }
        }
        for (var i = 0; i < due.Count; i++)
        {
            if (due[i].Due > now + 1e-9)
                continue;
            var action = due[i].Action;
            due.RemoveAt(i--);
            action();
        }
    }
}
