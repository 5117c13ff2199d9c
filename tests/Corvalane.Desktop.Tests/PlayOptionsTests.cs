/*
 * Checks how CommandLine.Parse turns an argument string, split on spaces, into play options. Its
 * result is a pair: an accepted line gives options and a null error, a refused one gives null
 * options and an error whose exact text is compared.
 */
using Corvalane.Content.Gameplay;

namespace Corvalane.Desktop.Tests;

public class PlayOptionsTests
{
    [Theory]
    [InlineData("play --level 3 --vehicle 2", StagedScreen.None, false)]
    [InlineData("play --level 3 --vehicle 2 --show pause --offline", StagedScreen.Pause, true)]
    [InlineData("play --show novideo --level 15 --vehicle 5", StagedScreen.NoVideo, false)]
    [InlineData("--offline", StagedScreen.None, true)]
    public void PlayReadsTheStagedScreenAndTheOfflineSwitch(string args, StagedScreen show, bool offline)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(error);
        Assert.Equal(show, o!.Show);
        Assert.Equal(offline, o.Offline);
    }

    /// <summary>
    /// Without --vehicle the value is null, which must stay distinct from vehicle 0. The two
    /// options may come in either order.
    /// </summary>
    [Theory]
    [InlineData("play --level 3 --vehicle 2", 3, 2)]
    [InlineData("play --vehicle 0 --level 15", 15, 0)]
    [InlineData("play --level 3", 3, null)]
    public void PlayTakesALevelAndOptionallyAVehicle(string args, int level, int? vehicle)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(error);
        Assert.Equal((level, vehicle), (o!.Level, o.Vehicle));
    }

    /// <summary>
    /// The switch itself depends on the play command: "--show pause" alone is refused as unknown,
    /// not for its value.
    /// </summary>
    [Theory]
    [InlineData("play --level 3 --vehicle 2 --show fly", "--show needs countdown, pause, failed, complete, continue, loading, interior, novideo, pickup, busscene or graveyard")]
    [InlineData("--show pause", "unknown option '--show'")]
    public void AScreenThePlayCommandCannotStageIsRefused(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Equal(expected, error);
    }
}
