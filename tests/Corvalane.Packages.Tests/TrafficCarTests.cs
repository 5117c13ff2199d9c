/*
 * Drives a traffic car along a straight two-point route in a headless host and looks at where it
 * ends up. Start builds a street with the car at the origin and a parked bus 60 m ahead; the tests
 * then run frames, change the scene and read speed and position again. The lane tests build their
 * own street without a bus and put the car beside its line instead.
 */
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Packages.Traffic;

namespace Corvalane.Packages.Tests;

public class TrafficCarTests
{
    private static (HeadlessHost Host, TrafficCar Car, SceneObject Blocker) Start(float blockerOffset = 0, bool frozenBus = false)
    {
        var host = new HeadlessHost();
        TrafficCar? car = null;
        SceneObject? blocker = null;
        host.Runtime.Register("Street", scene =>
        {
            var s = TrafficSettings.Default;
            var o = scene.Create("Car");
            o.Add<RigidBody>();
            var box = o.Add<Collider>();
            box.Size = new Vector3(s.WidthM, s.HeightM, s.LengthM);
            // The box is centred at half its height, so its underside lies at the object's origin,
            // on the road.
            box.Center = new Vector3(0, s.HeightM / 2, 0);
            car = o.Add<TrafficCar>();
            car.Route = [new Vector3(0, 0, 0), new Vector3(0, 0, 400)];
            // The car already stands on point 0, so it heads for point 1.
            car.NextPoint = 1;

            blocker = scene.Create("ParkedBus");
            blocker.Placement.Position = new Vector3(blockerOffset, 0, 60);
            // Without a body the bus is a bare collider; the kinematic body gives the car the
            // second kind of obstacle it must notice.
            if (frozenBus)
                blocker.Add<RigidBody>().IsKinematic = true;
            var c = blocker.Add<Collider>();
            c.Size = new Vector3(2.5f, 3, 11);
            c.Center = new Vector3(0, 1.5f, 0);
        });
        host.Load("Street");
        return (host, car!, blocker!);
    }

    [Theory]
    [InlineData(0f, false)] // square in the lane
    [InlineData(1.4f, false)] // half out of it: only the car's right front corner would meet it
    [InlineData(-1.4f, false)]
    [InlineData(0f, true)] // the player's bus frozen at a stop
    public void ACarStopsShortOfWhatBlocksItsLaneAndDrivesOnOnceItIsGone(float blockerOffset, bool frozenBus)
    {
        var (host, car, blocker) = Start(blockerOffset, frozenBus);
        host.Frames(20 * 60);
        var nose = car.Object.Placement.Position.Z + car.Settings.LengthM / 2;
        // The bus is 11 m long and centred at z 60, so its near end is at 54.5.
        var tail = 60 - 11 / 2f;
        Assert.Equal(0, car.Speed, 2);
        // The gap may differ from StopGapM, from 0.6 to 1.5 times it, but must stay positive: the
        // car brakes before contact.
        Assert.InRange(tail - nose, car.Settings.StopGapM * 0.6f, car.Settings.StopGapM * 1.5f);
        Assert.False(car.Body().Blocked, "it stopped by hitting the bus, not by braking");

        blocker.Deactivate();
        host.Frames(5 * 60);
        Assert.InRange(car.Speed, car.Settings.CruiseSpeed * 0.95f, car.Settings.CruiseSpeed * 1.01f);
    }

    [Fact]
    public void AKinematicCarIsLeftWhereItIs()
    {
        var (host, car, _) = Start();
        host.Frames(60);
        // The car has had 60 frames to get moving, so the exact comparison below shows that it
        // keeps none of that motion.
        car.Body().IsKinematic = true;
        var at = car.Object.Placement.Position;
        host.Frames(120);
        Assert.Equal(at, car.Object.Placement.Position);
        Assert.Equal(0, car.Speed);
    }
}

/// <summary>
/// Gets the body through the car's object. It relies on the scene having added a RigidBody, as the
/// scenes that use it do.
/// </summary>
internal static class TrafficCarExtensions
{
    public static RigidBody Body(this TrafficCar car) => car.Object.Get<RigidBody>()!;
}

public class TrafficLaneTests
{
    // A car put down off its lane line (pushed aside, or placed wide) steers back onto it within a few car lengths.
    [Theory]
    [InlineData(2f)]
    [InlineData(-1.5f)]
    public void ACarOffItsLaneComesBackToTheLine(float offset)
    {
        var host = new HeadlessHost();
        TrafficCar? car = null;
        host.Runtime.Register("Street", scene =>
        {
            var o = scene.Create("Car");
            o.Placement.Position = new Vector3(offset, 0, 0);
            o.Add<RigidBody>();
            o.Add<Collider>().Size = new Vector3(1.8f, 1.5f, 4.3f);
            car = o.Add<TrafficCar>();
            car.Route = [new Vector3(0, 0, -10), new Vector3(0, 0, 400)];
            car.NextPoint = 1;
        });
        host.Load("Street");
        host.Frames(4 * 60);
        var at = car!.Object.Placement.Position;
        // Four seconds must bring the car from as much as 2 m off the line at x = 0 to within 0.3
        // m of it.
        Assert.InRange(at.X, -0.3f, 0.3f);
        Assert.True(at.Z < 60, "it came back within about 30 m");
    }
}
