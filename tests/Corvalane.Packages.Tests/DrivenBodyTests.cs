/*
 * Checks that a driving component gives the RigidBody on its object the default mass from its
 * settings, and logs a message naming the object when there is no body. Both cases stand in one
 * scene.
 */
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Packages.Traffic;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Packages.Tests;

public class DrivenBodyTests
{
    public static TheoryData<string, Func<SceneObject, Component>, float> Drivers() => new()
    {
        { "VehicleController", o => o.Add<VehicleController>(), VehicleSettings.Default.MassKg },
        { "TrafficCar", o => o.Add<TrafficCar>(), TrafficSettings.Default.MassKg },
    };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void ADriverWeighsItsBodyOrSaysItHasNone(string driver, Func<SceneObject, Component> add, float massKg)
    {
        var host = new HeadlessHost();
        // Filled in by the scene builder, which has run by the time Load and the frames are done.
        RigidBody? body = null;
        host.Runtime.Register("Yard", scene =>
        {
            var withBody = scene.Create("Bodied");
            body = withBody.Add<RigidBody>();
            add(withBody);
            add(scene.Create("Bare"));
        });
        host.Load("Yard");
        host.Frames(3);

        Assert.Equal(massKg, body!.Mass);
        // Counted after three frames, so a message repeated every frame would fail here.
        Assert.Equal(1, host.Runtime.Log.Count($"{driver} on 'Bare' has no RigidBody to drive"));
        Assert.Equal(0, host.Runtime.Log.Count($"{driver} on 'Bodied' has no RigidBody to drive"));
    }
}
