using Corvalane.Engine;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Tests.Gameplay;

[Collection(SteadyAllocation.Name)]
public class SteadyPlayTests
{
    // Driving along the district's longest street with the HUD up allocates nothing per frame (the stop taken
    // away, so the bus does not park on the way).
    [Fact]
    public void DrivingTheRealSceneAllocatesNothingPerFrame()
    {
        var rig = LevelRig.Start(level: 13, vehicle: 1);
        rig.StartDriving();
        rig.Runtime.Scene!.FindWithTag(Corvalane.Game.Driving.VhcCollision.StopTag)!.Deactivate();
        rig.Runtime.Input.SetKey(Key.Accelerate, true);
        rig.Host.Frames(600);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Frames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rig.Game.allCar[1].Get<VehicleController>()!.Speed > 3, "the bus is moving");
        Assert.Equal(0, allocated);
    }

    // The autopilot driving the longest street (corner map, arrow and speedometer up) allocates nothing per frame either.
    [Fact]
    public void TheAutopilotDrivesWithoutAllocating()
    {
        var rig = LevelRig.Start(level: 13);
        var pilot = Autopilot.Autopilot.Of(rig.Runtime);
        Assert.Null(pilot.Engage());
        rig.Host.BeforeFrame += _ => pilot.Step();
        rig.Host.Frames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Frames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rig.Game.allCar[0].Get<VehicleController>()!.Speed > 3, "the bus is moving");
        Assert.Equal(0, allocated);
    }
}
