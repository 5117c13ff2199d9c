using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Content.Tests.Gameplay;

public class KerbInTownTests
{
    // On the first level's street, a bus steered at the kerb under full throttle slides along it and drives on,
    // staying on the road instead of pinning its nose on the pavement's lamp posts and house fronts.
    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    public void TheBusSlidesAlongTheTownsKerbsAndStaysOnTheRoad(float angle)
    {
        var rig = LevelRig.Start(level: 0);
        rig.StartDriving();
        var bus = rig.Game.allCar[0];
        bus.Placement.Position = new Vector3(-40.5f, 0, 100);
        bus.Placement.Rotation = Angles.Yaw(angle);
        rig.Runtime.Input.SetKey(Key.Accelerate, true);
        var touched = false;
        for (var i = 0; i < 4 * 60; i++)
        {
            rig.Host.Frame();
            touched |= bus.Get<RigidBody>()!.Blocked;
            Assert.True(bus.Placement.Position.X < -37.6f, $"the bus left its lane for the pavement at {bus.Placement.Position}");
        }
        Assert.True(touched, "the bus met the kerb");
        Assert.True(bus.Placement.Position.Z > 110, $"the bus drove on along the kerb, it is at {bus.Placement.Position}");
    }
}
