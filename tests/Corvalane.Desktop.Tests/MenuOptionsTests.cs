/*
 * Checks how CommandLine.Parse reads the menu and advert options. It returns a pair: options with
 * a null error when the line is good, or null options with one sentence when it is not.
 */
using Corvalane.Content.Menu;

namespace Corvalane.Desktop.Tests;

public class MenuOptionsTests
{
    [Theory]
    [InlineData("--menu legacy", true, "fill", MenuScreen.None)]
    [InlineData("--ads nofill --menu-show video", false, "nofill", MenuScreen.Video)]
    [InlineData("--ads fail", false, "fail", MenuScreen.None)]
    public void TheMenuAndAdvertOptionsAreRead(string line, bool legacy, string ads, MenuScreen shown)
    {
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(error);
        Assert.Equal(legacy, options!.LegacyMenu);
        // Ads may be left null when the line does not set it, and default settings then stand in.
        // The first row has no --ads, so it also holds the defaults equal to "fill".
        Assert.Equal(Packages.Ads.AdSettings.Parse(ads), options.Ads ?? new Packages.Ads.AdSettings());
        Assert.Equal(shown, options.MenuShow);
    }

    [Theory]
    [InlineData("--menu modern", "--menu needs legacy, not 'modern'")]
    [InlineData("--ads sometimes", "--ads needs fill, nofill or fail")]
    [InlineData("--menu-show garage", "--menu-show needs page2, page3, settings, vehicles, locked, exit, interstitial, video or rating")]
    [InlineData("check-content --ads fill", "unknown option '--ads'")]
    public void ABadMenuOrAdvertValueIsOneSentence(string line, string sentence)
    {
        // The last row uses a value that is valid elsewhere: check-content does not take --ads at
        // all.
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(options);
        Assert.Equal(sentence, error);
    }

    [Fact]
    public void CheckContentIsACommand() =>
        Assert.Equal(LaunchCommand.CheckContent, CommandLine.Parse(["check-content"]).Options!.Command);
}
