using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Driving;

namespace Corvalane.Content.Tests.Gameplay;

public class StopContentTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelTable.LevelCount; i++)
            data.Add(i);
        return data;
    }

    // What the vehicle component relies on in every level: one active stop with enough passengers, each able
    // to walk; the stop and end volumes; the zombie groups at their sizes; the component on every vehicle.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevelHasWhatTheStopAndTheEndOfTheRouteNeed(int level)
    {
        var rig = LevelRig.Start(level: level);
        rig.StartDriving();
        var scene = rig.Runtime.Scene!;
        var stops = new List<SceneObject>();
        scene.FindAllWithTag(VhcCollision.BusStopTag, stops);
        var stop = Assert.Single(stops);
        Assert.True(stop.ChildCount >= LevelTable.FewestPassengers(level), $"{stop.ChildCount} passengers wait");
        foreach (var passenger in stop.Children)
            Assert.NotNull(passenger.Animation);
        Assert.NotNull(scene.FindWithTag(VhcCollision.StopTag)?.Get<Collider>());
        var end = scene.FindWithTag(VhcCollision.EndTag)!;
        Assert.True(end.ChildCount > 0 && end.Get<Collider>() is { IsTrigger: true });
        // The gate stands across the last stretch of the road, however the route turned after the stop.
        var road = WaypointController.Instance.Of(rig.Runtime)!.Object.Get<RouteRoad>()!.Road;
        var last = Vector2.Normalize(road[^1] - road[^2]);
        var forward = end.Placement.Forward;
        Assert.True(MathF.Abs(forward.X * last.X + forward.Z * last.Y) > 0.99f, $"the end's gate stands along the road ({forward})");

        var game = rig.Game;
        Assert.Equal([3, 6, 6, 3, 2], new[] { game.CutScene1Zombies.Length, game.CutScene2Zombies.Length,
            game.CutScene3Zombies.Length, game.DriveCarZombiesFromBack.Length, game.GraveYardZombies.Length });
        Assert.All(game.CutScene2Zombies, z => Assert.NotNull(z.Animation));
        Assert.All(game.allCar, car => Assert.NotNull(car.Get<VhcCollision>()));
    }

    // R works the in-level reset button: it lifts and turns the vehicle being driven, not the first of the garage.
    [Fact]
    public void TheResetKeyLiftsTheVehicleBeingDriven()
    {
        var rig = LevelRig.Start(level: 2, vehicle: 3);
        rig.StartDriving();
        var bus = rig.Game.allCar[3];
        var heading = bus.Placement.Heading;
        rig.Runtime.Input.SetKey(Key.Reset, true);
        rig.Host.Frame();
        rig.Runtime.Input.SetKey(Key.Reset, false);
        Assert.True(bus.Placement.Position.Y > 2.5f, $"the bus is at {bus.Placement.Position}");
        Assert.Equal(15, Angles.Delta(heading, bus.Placement.Heading), 0.1);
        Assert.False(rig.Button(rig.Game.ResetButton).Interactable);
    }
}
