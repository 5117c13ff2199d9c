/*
 * Checks which addresses DesktopOpener hands to the desktop, without launching anything. Each test
 * passes it a capturing log and a callback that records the ProcessStartInfo and reports success,
 * so the recorded list shows what would have been started. A refused address must leave that list
 * empty.
 */
using System.Diagnostics;
using Corvalane.Engine;
using Corvalane.Packages.Platform;

namespace Corvalane.Packages.Tests;

public class DesktopOpenerTests
{
    /// <summary>
    /// The last row is 3020 characters long and otherwise well formed, so only its length can get
    /// it refused.
    /// </summary>
    public static TheoryData<string> BadAddresses => new()
    {
        "",
        "   ",
        "file:///etc/passwd",
        "javascript:alert(1)",
        "ftp://example.org/",
        "https://example.org/; rm -rf ~",
        "https://example.org/$(reboot)",
        "https://example.org/`id`",
        "https://example.org/a\nb",
        "example.org",
        "https://example.org/" + new string('a', 3000),
    };

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void ABadAddressOpensNothingAndIsLoggedOnce(string address)
    {
        var log = new PlatformLog { Capturing = true };
        var started = new List<ProcessStartInfo>();
        new DesktopOpener(log, info => { started.Add(info); return true; }).Open(address);
        Assert.Empty(started);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Open address refused: ", line);
    }

    [Fact]
    public void AWebAddressGoesToTheOpenerAsItsOneArgumentWithoutAShell()
    {
        var log = new PlatformLog { Capturing = true };
        var started = new List<ProcessStartInfo>();
        const string address = "https://corvalane.example.org/privacy?a=1&b=2";
        new DesktopOpener(log, info => { started.Add(info); return true; }).Open(address);
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The ampersand in the query must survive: as a single ArgumentList entry the address
        // arrives whole, with no shell to split it there.
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal([$"Open address: {address}"], log.Lines);
    }
}
