using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Packages.Traffic;

namespace Corvalane.Packages.Tests;

public class TrafficSpawnerTests
{
    // A square loop of 100 m sides round the origin, the player at (0, 0, -20) looking north (+Z).
    private static readonly Vector3[] Loop = [new(-50, 0, -50), new(-50, 0, 50), new(50, 0, 50), new(50, 0, -50)];

    private static (HeadlessHost Host, TrafficSpawner Spawner, TrafficCar[] Cars, SceneObject Player) Start(
        Vector3[][] routes, Action<Scene>? extra = null)
    {
        var host = new HeadlessHost();
        TrafficSpawner? spawner = null;
        var cars = new TrafficCar[routes.Length];
        SceneObject? player = null;
        host.Runtime.Register("Town", scene =>
        {
            player = scene.Create("Bus");
            player.Tag = "Player";
            player.Placement.Position = new Vector3(0, 0, -20);
            player.Add<RigidBody>().IsKinematic = true;
            spawner = scene.Create<TrafficSpawner>("Traffic");
            for (var i = 0; i < routes.Length; i++)
            {
                var o = scene.Create($"Car {i}", spawner.Object, active: false);
                o.Add<RigidBody>();
                var box = o.Add<Collider>();
                box.Size = new Vector3(1.8f, 1.5f, 4.3f);
                cars[i] = o.Add<TrafficCar>();
                cars[i].Route = routes[i];
                cars[i].NextPoint = 1;
                spawner.Add(cars[i]);
            }
            extra?.Invoke(scene);
        });
        host.Load("Town");
        return (host, spawner!, cars, player!);
    }

    // Cars come onto the road out of the player's sight: behind, far off, or behind a house; a car whose
    // whole loop is in sight waits, switched off.
    [Fact]
    public void CarsArePlacedOnlyWhereThePlayerCannotSeeThem()
    {
        // A loop that lies wholly in the view ahead, 120 m to 160 m off.
        Vector3[] ahead = [new(-10, 0, 100), new(-10, 0, 140), new(10, 0, 140), new(10, 0, 100)];
        var (host, spawner, cars, player) = Start([Loop, ahead]);
        host.Frames(30);

        Assert.True(cars[0].Object.ActiveSelf, "the car of the big loop is on the road");
        Assert.False(spawner.InView(player, cars[0].Object.Placement.Position));
        Assert.False(cars[1].Object.ActiveSelf, "the car of the loop in view waits");
        Assert.Equal(1, spawner.Waiting);

        // Once the player turns away, that car comes out too, still out of sight.
        player.Placement.Rotation = Angles.Yaw(180);
        host.Frames(2);
        Assert.True(cars[1].Object.ActiveSelf);
        Assert.False(spawner.InView(player, cars[1].Object.Placement.Position));
    }

    [Fact]
    public void AHouseBetweenHidesWhatLiesBehindIt()
    {
        var (host, spawner, _, player) = Start([Loop], s =>
        {
            var house = s.Create("House");
            house.Placement.Position = new Vector3(0, 0, 20);
            var c = house.Add<Collider>();
            c.Size = new Vector3(20, 8, 10);
            c.Center = new Vector3(0, 4, 0);
            c.Static = true;
        });
        host.Frame();
        Assert.False(spawner.InView(player, new Vector3(0, 0, 60)), "behind the house");
        Assert.True(spawner.InView(player, new Vector3(30, 0, 60)), "beside it");
        Assert.True(spawner.InView(player, new Vector3(0, 0, -5)), "close by, behind the player");
        Assert.False(spawner.InView(player, new Vector3(0, 0, -80)), "far behind");
    }

    // The game's hook hears a meeting once, whichever of the car's colliders touch the other, and again at the
    // next meeting.
    [Fact]
    public void TheHookRunsOncePerMeeting()
    {
        SceneObject? horn = null;
        var (host, _, cars, player) = Start([[new(0, 0, 0), new(0, 0, 400)]], s =>
        {
            horn = s.Create("Horn");
            horn.Tag = "Horn";
            horn.Add<RigidBody>().IsKinematic = true;
            var v = horn.Add<Collider>();
            v.IsTrigger = true;
            v.Size = new Vector3(3, 3, 2);
            v.Center = new Vector3(0, 1.5f, 0);
            horn.Placement.Position = new Vector3(0, 0, -300);
        });
        player.Placement.Position = new Vector3(0, 0, -200);
        var car = cars[0];
        var near = car.Object.Add<Collider>();
        near.IsTrigger = true;
        near.Size = new Vector3(2.4f, 1.7f, 5.1f);
        var met = new List<string>();
        car.VolumeEntered += (_, other) => met.Add(other.Object.Name);
        host.Frames(30);
        car.Body().IsKinematic = true;

        horn!.Placement.Position = car.Object.Placement.Position;
        host.Frames(3);
        Assert.Equal(["Horn"], met);
        horn.Placement.Position = new Vector3(0, 0, -300);
        host.Frames(3);
        horn.Placement.Position = car.Object.Placement.Position;
        host.Frames(3);
        Assert.Equal(["Horn", "Horn"], met);
    }
}
