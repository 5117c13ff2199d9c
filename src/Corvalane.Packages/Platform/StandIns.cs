using System.Net.NetworkInformation;
using System.Net.Sockets;
using Corvalane.Engine;
using Corvalane.Engine.Platform;

namespace Corvalane.Packages.Platform;

/// <summary>
/// The advertising facade on the desktop: no network of advertisers, only a log of what the game asked for.
/// Interstitials are always "shown" at once; a rewarded video "plays" for <see cref="VideoSeconds"/> real
/// seconds and then earns its reward. The frame loop calls <see cref="Advance"/> once a frame on the main
/// thread, which is where the success action is delivered.
/// </summary>
public sealed class SimulatedAds(PlatformLog log) : IAdService, IRealTimeService
{
    private Action? pendingSuccess;
    private double remaining;
    private bool initialized;

    public double VideoSeconds { get; set; } = 3;
    public bool BannerShown { get; private set; }
    public bool VideoPlaying => pendingSuccess is not null;

    public void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        log.Write("Ads: initialised");
    }

    public void ShowBanner()
    {
        BannerShown = true;
        log.Write("Ads: banner shown");
    }

    public void HideBanner()
    {
        BannerShown = false;
        log.Write("Ads: banner hidden");
    }

    public void ShowInterstitial() => log.Write("Ads: interstitial shown");

    public void ShowRewarded(Action onSuccess, Action onFailure)
    {
        if (pendingSuccess is not null)
        {
            log.Write("Ads: rewarded video already playing");
            onFailure();
            return;
        }
        log.Write("Ads: rewarded video started");
        pendingSuccess = onSuccess;
        remaining = VideoSeconds;
    }

    public void OpenStorePage() => log.Write("Ads: store page opened");

    /// <summary>Lets real time pass for the video; delivers the reward when it ends.</summary>
    public void Advance(double realSeconds)
    {
        if (pendingSuccess is null)
            return;
        remaining -= realSeconds;
        if (remaining > 0)
            return;
        var success = pendingSuccess;
        pendingSuccess = null;
        log.Write("Ads: rewarded video earned");
        success();
    }
}

/// <summary>The rating prompt: shows itself (in the log) once, when the third qualifying event has been counted.</summary>
public sealed class LoggedRatingPrompt(PlatformLog log) : IRatingPrompt
{
    public const int EventsBeforePrompt = 3;

    public int Counted { get; private set; }
    public bool Shown { get; private set; }

    public void CountEvent() => Counted++;

    public void ShowIfDue()
    {
        if (Shown || Counted < EventsBeforePrompt)
            return;
        Shown = true;
        log.Write("Rating prompt: shown");
    }
}

/// <summary>Vibration on a desktop: the request is logged.</summary>
public sealed class LoggedVibration(PlatformLog log) : IVibration
{
    public void Vibrate(int milliseconds) => log.Write($"Vibrate: {milliseconds} ms");
}

/// <summary>The platform services of the desktop game: local analytics, and the stand-ins above.</summary>
public static class DesktopServices
{
    public static PlatformServices Create(PlatformLog log, IAnalyticsClient analytics, bool offline) => new()
    {
        Ads = new SimulatedAds(log),
        Analytics = analytics,
        Rating = new LoggedRatingPrompt(log),
        Vibration = new LoggedVibration(log),
        Network = new MachineNetwork { Offline = offline },
        OpenAddress = new LoggedAddress(log),
        ScreenSleep = new RecordingScreenSleep(),
    };
}

/// <summary>Web addresses the game asks to open, logged rather than opened.</summary>
public sealed class LoggedAddress(PlatformLog log) : IOpenAddress
{
    public void Open(string address) => log.Write($"Open address: {address}");
}

/// <summary>
/// Network reachability from the machine's interfaces: reachable over the local network when an interface
/// other than loopback is up with a routable address. <see cref="Offline"/> forces "not reachable".
/// </summary>
public sealed class MachineNetwork : INetworkReachability
{
    public bool Offline { get; set; }

    public Reachability Reachability => !Offline && HasRoutableInterface() ? Reachability.ViaLocalNetwork : Reachability.NotReachable;

    private static bool HasRoutableInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (ip.AddressFamily == AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(ip) &&
                        !ip.ToString().StartsWith("169.254.", StringComparison.Ordinal))
                        return true;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal && !System.Net.IPAddress.IsLoopback(ip))
                        return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
            return false;
        }
        return false;
    }
}
