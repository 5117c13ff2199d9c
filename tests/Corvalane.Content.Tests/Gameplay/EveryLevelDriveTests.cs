using System.Diagnostics;
using Corvalane.Content.Checks;
using Corvalane.Content.Gameplay;
using Xunit.Abstractions;

namespace Corvalane.Content.Tests.Gameplay;

/// <summary>
/// Every level driven by the autopilot from its spawn point, with the town's traffic on, to the completion
/// panel: each is won, and the drive to the end of the route uses at most three quarters of the countdown.
/// </summary>
public class EveryLevelDriveTests(ITestOutputHelper output)
{
    public const double MostOfTheCountdown = 0.75;

    /// <summary>Headless play runs many times faster than the game's clock: a drive slower than this is a fault.</summary>
    public const double RealSecondsLimit = 60;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelTable.LevelCount; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotWinsTheLevelWellWithinItsCountdown(int level)
    {
        var clock = Stopwatch.StartNew();
        var drive = LevelDrive.Run(level);
        output.WriteLine($"{drive.Summary}, {clock.Elapsed.TotalSeconds:0.0} real s");
        Assert.True(drive.TrafficOn, $"level {level + 1}: the town's traffic is off");
        Assert.True(drive.StopMade, $"{drive.Summary}: the stop was not made");
        Assert.True(drive.Won, drive.Summary);
        Assert.True(drive.Share <= MostOfTheCountdown, $"{drive.Summary}: more than {MostOfTheCountdown:P0} of the countdown");
        Assert.True(clock.Elapsed.TotalSeconds < RealSecondsLimit, $"{drive.Summary}: {clock.Elapsed.TotalSeconds:0} real seconds");
    }
}
