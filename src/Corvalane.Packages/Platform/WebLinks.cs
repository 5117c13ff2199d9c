using System.Diagnostics;
using Corvalane.Engine;
using Corvalane.Engine.Platform;

namespace Corvalane.Packages.Platform;

/// <summary>What makes a web address safe to hand to the desktop: an absolute http or https address, nothing else.</summary>
public static class WebAddress
{
    public const int MaxLength = 2048;

    // Never passed through a shell, but refused all the same: no address the game opens needs them.
    private const string ShellCharacters = "`$;|<>\\\"'{}^";

    /// <summary>Why the address may not be opened, or null when it may.</summary>
    public static string? Problem(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return "is empty";
        if (address.Length > MaxLength)
            return $"is longer than {MaxLength} characters";
        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return "holds a space or a control character";
            if (ShellCharacters.Contains(c))
                return $"holds the character '{c}', which no page of ours needs";
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return "is not an absolute web address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"is a '{uri.Scheme}:' address, only http and https are opened";
        if (string.IsNullOrEmpty(uri.Host))
            return "names no host";
        return null;
    }
}

/// <summary>
/// Opens web addresses in the desktop's browser: the opener program (xdg-open) is started directly with the
/// address as its one argument, never through a shell, and only for an address <see cref="WebAddress"/> accepts.
/// Anything else is refused with one log line. The program start is a seam, so a test sees what would run.
/// </summary>
public sealed class DesktopOpener(PlatformLog log, Func<ProcessStartInfo, bool>? start = null) : IOpenAddress
{
    public const string Opener = "xdg-open";

    private readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;

    public void Open(string address)
    {
        if (WebAddress.Problem(address) is { } problem)
        {
            log.Write($"Open address refused: the address {problem}");
            return;
        }
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        if (start(info))
            log.Write($"Open address: {address}");
        else
            log.Write($"Open address failed: {Opener} could not be started");
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
