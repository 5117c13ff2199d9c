using System.Numerics;
using Corvalane.Engine;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Packages.Tests;

public class KerbTests
{
    private const float KerbFace = 8f;

    // Angle of the bus to the kerb (90: square on; negative: the kerb on its left), and its speed as it meets it.
    public static TheoryData<float, float> Approaches => new()
    {
        { 10, 0 }, { 10, 12 },
        { 30, 0 }, { 30, 8 },
        { 45, 4 }, { 45, 12 },
        { 60, 0 }, { 60, 8 },
        { 75, 4 },
        { 90, 0 }, { 90, 5 }, { 90, 12 },
        { -45, 6 }, { -90, 3 },
    };

    // Driven at a kerb under full throttle, the bus turns to run along it and drives on within 2 s of meeting it,
    // never getting onto the pavement behind it.
    [Theory]
    [MemberData(nameof(Approaches))]
    public void ABusDrivenAtAKerbSlidesOffItAndDrivesOnWithinTwoSeconds(float angle, float speed)
    {
        var side = MathF.Sign(angle);
        var rig = DrivingRig.Start(extra: s =>
            DrivingRig.Wall(s, new Vector3(side * (KerbFace + 0.5f), 0, 0), new Vector3(1f, 0.6f, 600f)));
        rig.Placement.Rotation = Angles.Yaw(angle);
        rig.Roll(speed);
        rig.Throttle(true);

        var frames = 0;
        while (!rig.Body.Blocked && frames++ < 20 * 60)
            rig.Host.Frame();
        Assert.True(rig.Body.Blocked, "the bus reached the kerb");
        var freed = false;
        for (var f = 0; f < 120 && !freed; f++)
        {
            rig.Host.Frame();
            freed = MathF.Abs(rig.Body.Velocity.Z) > 1.5f;
            Assert.True(FarSide(rig, side) <= KerbFace + 0.01f, $"the bus is on the pavement at {rig.Placement.Position}");
        }
        Assert.True(freed, $"still pinned 2 s after meeting the kerb: {rig.Placement.Position}, heading {rig.Placement.Heading}");
        rig.Seconds(3);
        Assert.True(MathF.Abs(rig.Body.Velocity.Z) > 3f, "the bus drives on along the kerb");
    }

    // A bus rubbing along the kerb is left as it is.
    [Fact]
    public void ABusRunningAlongTheKerbIsNotTurned()
    {
        var rig = DrivingRig.Start(extra: s => DrivingRig.Wall(s, new Vector3(1.73f, 0, 0), new Vector3(1f, 0.6f, 600f)));
        rig.Roll(8);
        rig.Throttle(true);
        rig.Seconds(3);
        Assert.Equal(0, rig.Placement.Heading, 0.01);
    }

    // How far the bus's box reaches towards the kerb's side (+X for side 1, -X for side -1).
    private static float FarSide(DrivingRig rig, float side)
    {
        var s = rig.Vehicle.Settings;
        var p = rig.Placement;
        var best = float.MinValue;
        foreach (var (x, z) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var corner = p.TransformPoint(new Vector3(x * s.WidthM / 2, 0, z * s.LengthM / 2));
            best = MathF.Max(best, corner.X * side);
        }
        return best;
    }
}
