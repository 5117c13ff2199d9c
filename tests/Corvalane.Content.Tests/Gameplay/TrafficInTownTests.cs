using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Packages.Traffic;

namespace Corvalane.Content.Tests.Gameplay;

public class TrafficInTownTests
{
    // Round their blocks for a minute and a half the town's cars keep going: none is held by a kerb, a corner
    // or another car.
    [Fact]
    public void TheTownsCarsKeepDrivingRoundTheirBlocks()
    {
        var rig = LevelRig.Start(level: 0);
        rig.StartDriving();
        // The first level's countdown is shorter than the minute and a half: held, so the game does not freeze.
        rig.Countdown.currentTimeLeft = 600;
        var cars = rig.Runtime.Scene!.Find("Traffic")!.Children.Select(c => c.Get<TrafficCar>()!).ToArray();
        Assert.NotEmpty(cars);
        var travelled = new float[cars.Length];
        var last = cars.Select(c => c.Object.Placement.Position).ToArray();
        for (var f = 0; f < 90 * 60; f++)
        {
            rig.Host.Frame();
            for (var i = 0; i < cars.Length; i++)
            {
                var at = cars[i].Object.Placement.Position;
                travelled[i] += (at - last[i]).Length();
                last[i] = at;
            }
        }
        for (var i = 0; i < cars.Length; i++)
            Assert.True(travelled[i] > 90 * cars[i].Settings.CruiseSpeed * 0.7f, $"{cars[i].Object.Name} drove {travelled[i]:F0} m");
    }

    // Each level puts as many cars on the road as its level's file asks, and once placed no two stand on one
    // another (a second car on a block goes round from the far corner of the loop).
    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    public void ALevelDrivesAsManyCarsAsItsTableAsksEachStartingClearOfTheOthers(int level)
    {
        var asked = LevelTable.Load().Levels[level].TrafficCars;
        var rig = LevelRig.Start(level: level);
        rig.StartDriving();
        rig.Host.Frames(60);
        var traffic = rig.Runtime.Scene!.Find("Traffic")!;
        Assert.Equal(0, traffic.Get<TrafficSpawner>()!.Waiting);
        var starts = traffic.Children.Select(c => c.Placement.Position).ToArray();
        Assert.Equal(asked, starts.Length);
        for (var i = 0; i < starts.Length; i++)
        {
            for (var k = i + 1; k < starts.Length; k++)
                Assert.True(Vector3.Distance(starts[i], starts[k]) > 10f, $"cars {i + 1} and {k + 1} start at {starts[i]}");
        }
    }
}
