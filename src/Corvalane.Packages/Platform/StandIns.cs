using System.Net.NetworkInformation;
using System.Net.Sockets;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Packages.Ads;

namespace Corvalane.Packages.Platform;

/// <summary>
/// The rating prompt: from the third qualifying event on, the next check opens a small "rate us" dialog, once a
/// run. The desktop host draws it while <see cref="DialogOpen"/> and answers it with <see cref="Answer"/>.
/// </summary>
public sealed class LoggedRatingPrompt(PlatformLog log) : IRatingPrompt
{
    public const int EventsBeforePrompt = 3;

    public int Counted { get; private set; }
    public bool Shown { get; private set; }
    public bool DialogOpen { get; private set; }

    public void CountEvent() => Counted++;

    public void ShowIfDue()
    {
        if (Shown || Counted < EventsBeforePrompt)
            return;
        Shown = DialogOpen = true;
        log.Write("Rating prompt: shown");
    }

    /// <summary>The player's answer: rate now (there is no store on this desktop, so it is only logged) or later.</summary>
    public void Answer(bool rate)
    {
        if (!DialogOpen)
            return;
        DialogOpen = false;
        log.Write(rate ? "Rating prompt: rate now (no store on this desktop)" : "Rating prompt: later");
    }
}

/// <summary>
/// Vibration on a desktop, which has no rumble (raylib cannot rumble a gamepad either): each request is logged
/// and the host shakes the picture for as long as asked.
/// </summary>
public sealed class LoggedVibration(PlatformLog log) : IVibration
{
    private int pending;

    public void Vibrate(int milliseconds)
    {
        log.Write($"Vibrate: {milliseconds} ms (a screen shake on this desktop)");
        pending = Math.Max(pending, milliseconds);
    }

    /// <summary>Milliseconds of shake asked for since the last call (0 when none).</summary>
    public int TakeShake()
    {
        var ms = pending;
        pending = 0;
        return ms;
    }
}

/// <summary>The platform services of the desktop game: local analytics, the simulated adverts, and the stand-ins above.</summary>
public static class DesktopServices
{
    public static PlatformServices Create(PlatformLog log, IAnalyticsClient analytics, bool offline, AdSettings? ads = null)
    {
        var network = new MachineNetwork { Offline = offline };
        return new PlatformServices
        {
            Ads = new SimulatedAds(log, network, ads),
            Analytics = analytics,
            Rating = new LoggedRatingPrompt(log),
            Vibration = new LoggedVibration(log),
            Network = network,
            OpenAddress = new DesktopOpener(log),
            ScreenSleep = new RecordingScreenSleep(),
        };
    }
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
