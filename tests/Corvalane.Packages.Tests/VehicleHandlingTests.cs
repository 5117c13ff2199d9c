/*
 * Checks how a driven vehicle moves, from full throttle and braking to walls, collisions and
 * turning circles. Each test starts a DrivingRig, sets its speed with Roll or holds keys down,
 * lets frames or seconds pass, and then reads the vehicle, its body and its placement. Keys stay
 * held until they are released, and several tests depend on that between their stages. Expected
 * values are mostly worked out from the same VehicleSettings that the vehicle uses, so they follow
 * changes to the settings, while the plausible speeds are fixed numbers.
 */
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Packages.Tests;

public class VehicleHandlingTests
{
    private static readonly VehicleSettings Bus = VehicleSettings.Default;

    /// <summary>
    /// Copies Bus and changes only the values named here. Static fields are initialised in the
    /// order they are written, so Bus must stay above this one.
    /// </summary>
    private static readonly VehicleSettings Minibus = Bus with
    {
        MassKg = 4200, TopSpeedKmh = 95, AccelerationMs2 = 2.6f, WheelbaseM = 4f, LengthM = 6.8f,
    };

    public static TheoryData<string, float, float, float> FullThrottle => new()
    {
        // vehicle, seconds from rest, slowest and fastest plausible km/h
        { "bus", 5, 25, 35 },
        { "bus", 15, 55, 72 },
        { "bus", 60, 76, 80 },
        { "minibus", 5, 38, 50 },
    };

    [Theory]
    [MemberData(nameof(FullThrottle))]
    public void FullThrottleFromRestReachesAPlausibleSpeed(string vehicle, float seconds, float minKmh, float maxKmh)
    {
        var rig = DrivingRig.Start(vehicle == "bus" ? Bus : Minibus);
        rig.Throttle(true);
        rig.Seconds(seconds);
        Assert.InRange(rig.Vehicle.SpeedKmh, minKmh, maxKmh);
        // It drove straight ahead, along +Z.
        Assert.InRange(MathF.Abs(rig.Placement.Position.X), 0, 0.01f);
        Assert.True(rig.Placement.Position.Z > 0);
    }

    [Fact]
    public void BrakingStopsThenHoldingTheBrakeReversesUpToReverseSpeed()
    {
        var rig = DrivingRig.Start();
        rig.Roll(15);
        rig.Input.SetKey(Key.Brake, true);
        rig.Seconds(1f);
        // One second of braking takes off BrakeDecelMs2 times 1 s, give or take 5 %.
        Assert.InRange(rig.Vehicle.Speed, 15 - Bus.BrakeDecelMs2 * 1.05f, 15 - Bus.BrakeDecelMs2 * 0.95f);
        Assert.True(rig.Host.Until(() => rig.Vehicle.Speed < 0, 600));
        rig.Seconds(20);
        Assert.True(rig.Vehicle.Reversing);
        // Speed is negative in reverse, so the faster limit comes first: with a reverse speed of
        // 10 km/h the range would be -10.5 to -9.
        Assert.InRange(rig.Vehicle.SpeedKmh, -Bus.ReverseSpeedKmh - 0.5f, -Bus.ReverseSpeedKmh * 0.9f);
    }

    [Fact]
    public void HandbrakeStopsAndLetsTheTailSlide()
    {
        var rig = DrivingRig.Start();
        rig.Roll(14);
        rig.Input.SetKey(Key.SteerRight, true);
        rig.Input.SetKey(Key.Handbrake, true);
        rig.Seconds(0.6f);
        // Either result will do after 0.6 s: the tail slides, or the bus has lost more than half a
        // second's worth of handbrake deceleration.
        Assert.True(rig.Vehicle.Sliding || rig.Vehicle.Speed < 14 - Bus.HandbrakeDecelMs2 * 0.5f);
        // This uses the length of the body's whole velocity, so sideways sliding must have ended
        // too.
        Assert.True(rig.Host.Until(() => rig.Body.Velocity.Length() < 0.05f, 600));
    }

    [Fact]
    public void WithControlOffTheDriverIsIgnoredAndTheVehicleRollsToRest()
    {
        var rig = DrivingRig.Start();
        rig.Vehicle.ControlEnabled = false;
        rig.Throttle(true);
        rig.Input.SetKey(Key.SteerLeft, true);
        rig.Seconds(2);
        Assert.Equal(Vector3.Zero, rig.Placement.Position);
        Assert.Equal(0, rig.Vehicle.Throttle);

        rig.Roll(10);
        rig.Seconds(1);
        // Rolling resistance must take off something, but no more than 3 m/s in a second. The left
        // key is still held, and the heading must stay at 0 all the same.
        Assert.InRange(rig.Vehicle.Speed, 7, 9.9f);
        Assert.Equal(0, rig.Placement.Heading, 3);
        Assert.True(rig.Host.Until(() => rig.Vehicle.Speed == 0, 600));

        // Throttle is still held from the start of the test, so giving control back is enough to
        // make the vehicle pull away.
        rig.Vehicle.ControlEnabled = true;
        rig.Seconds(1);
        Assert.True(rig.Vehicle.Speed > 1);
    }

    [Fact]
    public void AKinematicBodyStaysWhereItIsPlacedWhateverTheDriverDoes()
    {
        var rig = DrivingRig.Start();
        rig.Throttle(true);
        rig.Seconds(3);
        rig.Body.IsKinematic = true;
        var parked = new Vector3(4, 0, 30);
        rig.Placement.Position = parked;
        rig.Placement.Rotation = Angles.Yaw(90);
        rig.Input.SetKey(Key.SteerRight, true);
        rig.Seconds(2);
        Assert.Equal(parked, rig.Placement.Position);
        Assert.Equal(90, rig.Placement.Heading, 3);
        Assert.Equal(0, rig.Vehicle.Speed);

        // Released, it drives off from rest where it was parked.
        rig.Body.IsKinematic = false;
        // Yaw 90 faces +X, and without steering the bus drives straight that way. The upper speed
        // limit is one second of acceleration from rest, so speed left over from the first three
        // seconds would fail the test.
        rig.Input.SetKey(Key.SteerRight, false);
        rig.Seconds(1);
        Assert.InRange(rig.Vehicle.Speed, 0.5f, Bus.AccelerationMs2 * 1.05f);
        Assert.True(rig.Placement.Position.X > parked.X);
    }

    [Fact]
    public void ALiftedVehicleFallsBackOntoTheRoadAndDrivesOn()
    {
        var rig = DrivingRig.Start();
        rig.Placement.Position = new Vector3(0, 3, 0);
        rig.Placement.Euler = new Vector3(0, 15, 0);
        rig.Seconds(0.4f);
        // Falling freely at 9.81 m/s², the bus would drop about 0.8 m in 0.4 s, to 2.2 m, and land
        // from 3 m after about 0.8 s. It must therefore be in the air here and exactly on the road
        // at 1 s.
        Assert.InRange(rig.Placement.Position.Y, 0.5f, 2.5f);
        rig.Seconds(0.6f);
        Assert.Equal(0, rig.Placement.Position.Y);
        Assert.Equal(15, rig.Placement.Heading, 2);
        rig.Throttle(true);
        rig.Seconds(2);
        Assert.True(rig.Vehicle.Speed > 2);
        Assert.Equal(0, rig.Placement.Position.Y);
    }

    /// <summary>
    /// The walls are thinner than the distance covered in a frame: at about 78 km/h the bus moves
    /// some 0.36 m in 1/60 s. Looking for overlap only at the end of each frame could miss them.
    /// </summary>
    public static TheoryData<float, float> Walls => new()
    {
        // wall thickness (m), heading of the wall (degrees)
        { 0.2f, 0 },
        { 0.05f, 0 },
        { 0.2f, 35 },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void AWallStopsTheVehicleAtTopSpeedWithoutLettingItThrough(float thickness, float heading)
    {
        const float wallZ = 20f;
        var rig = DrivingRig.Start(extra: s =>
            DrivingRig.Wall(s, new Vector3(0, 0, wallZ), new Vector3(80, 3, thickness), heading));
        rig.Roll(Bus.TopSpeed);
        rig.Throttle(true);
        var r = heading * Angles.DegToRad;
        // The normal points away from the starting side: (0, 0, 1) at heading 0, about (0.57, 0,
        // 0.82) at 35 degrees.
        var normal = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var wall = new Vector3(0, 0, wallZ);
        var reached = false;
        for (var i = 0; i < 180; i++)
        {
            rig.Host.Frame();
            // Every corner of the bus stays on the near side of the wall's face.
            foreach (var corner in Corners(rig))
            {
                // This is how far the corner is past the near face, negative while it is short of
                // it. With a 0.2 m wall at heading 0 the face is at z 19.9, so a corner at z 19.85
                // gives -0.15 + 0.1 = -0.05: not in the wall, but near enough to count as having
                // reached it.
                var into = Vector3.Dot(corner - wall, normal) + thickness / 2;
                Assert.True(into <= 0.02f, $"frame {i}: a corner of the bus is {into:F2} m into the wall");
                reached |= into > -0.1f;
            }
        }
        Assert.True(reached, "the bus never reached the wall");
        // Only a wall met head on has to take away all the speed; along a slanted one the bus may
        // slide on.
        if (heading == 0)
            Assert.InRange(MathF.Abs(rig.Vehicle.Speed), 0, 1f);
    }

    private static IEnumerable<Vector3> Corners(DrivingRig rig)
    {
        // The placement is the middle of the bus's footprint, so the corners lie half a width and
        // half a length from it before they are turned into world positions.
        var (x, z) = (Bus.WidthM / 2, Bus.LengthM / 2);
        foreach (var c in new[] { new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(-x, 0, -z), new Vector3(x, 0, -z) })
            yield return rig.Placement.TransformPoint(c);
    }

    [Fact]
    public void RammingAParkedCarPushesItAndSlowsTheBusWithoutOverlap()
    {
        Engine.Physics.Collider? car = null;
        var rig = DrivingRig.Start(extra: s =>
        {
            var o = s.Create("Car");
            o.Placement.Position = new Vector3(0, 0, 15);
            o.Add<Engine.Physics.RigidBody>().Mass = 1300;
            car = o.Add<Engine.Physics.Collider>();
            car.Size = new Vector3(1.8f, 1.5f, 4.3f);
            car.Center = new Vector3(0, 0.75f, 0);
        });
        rig.Roll(12);
        rig.Seconds(1.5f);
        var carZ = car!.Object.Placement.Position.Z;
        Assert.True(carZ > 15.5f, $"the car was not pushed (z {carZ})");
        Assert.True(rig.Vehicle.Speed < 12);
        var busFront = rig.Placement.Position.Z + Bus.LengthM / 2;
        // The car's rear face is half its length behind its centre. With the car at z 20 it is at
        // 17.85, and the bus's front may reach 18.15.
        Assert.True(busFront <= carZ - 4.3f / 2 + 0.3f, "the bus is inside the car");
    }

    [Fact]
    public void TheTurningCircleWidensWithSpeedAsTheLockFalls()
    {
        float? previous = null;
        var previousLock = float.MaxValue;
        foreach (var kmh in new[] { 8f, 20f, 35f, 50f, 70f })
        {
            // A new rig for each speed keeps the steering angle and heading of the last run out of
            // this one.
            var rig = DrivingRig.Start();
            var speed = kmh / 3.6f;
            rig.Roll(speed);
            rig.Input.SetKey(Key.SteerRight, true);
            // Hold the speed steady with the pedals' own logic out of the way: top it up every frame.
            for (var i = 0; i < 120; i++)
            {
                rig.Body.Velocity = rig.Placement.Forward * speed;
                rig.Host.Frame();
            }
            // Radius is speed divided by turning rate in radians, and YawRate is in degrees per
            // second. At 20 km/h (5.56 m/s) and 30 degrees per second that gives about 10.6 m.
            var radius = speed / (rig.Body.YawRate * Angles.DegToRad);
            Assert.True(rig.Vehicle.SteerAngle < previousLock, $"at {kmh} km/h the wheels turn no less");
            previousLock = rig.Vehicle.SteerAngle;
            var lock_ = Bus.SteerLockAt(speed);
            var designed = Bus.WheelbaseM / MathF.Tan(lock_ * Angles.DegToRad);
            var gripLimited = speed * speed / (Bus.GripMs2 * 1.15f);
            // The wider of two circles applies: the one set by wheelbase and steering lock, or the
            // tightest the tyres can hold, which grows with the square of speed. At 70 km/h and a
            // grip of 6 m/s² the second would be 378 / 6.9, about 55 m. The measured radius may
            // differ by 3 %.
            Assert.Equal(MathF.Max(designed, gripLimited), radius, MathF.Max(designed, gripLimited) * 0.03f);
            if (previous is { } p)
                Assert.True(radius > p, $"at {kmh} km/h the radius {radius:F1} m is not wider than {p:F1} m");
            previous = radius;
        }
        // At walking pace the bus turns on its designed circle.
        Assert.InRange(Bus.WheelbaseM / MathF.Tan(Bus.SteerLockAt(8 / 3.6f) * Angles.DegToRad), 8, 11);
    }
}
