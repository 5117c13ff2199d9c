using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Packages.Tests;

/// <summary>A flat test ground with one vehicle on it, facing +Z at the origin, and whatever else a test adds.</summary>
public sealed class DrivingRig
{
    private DrivingRig(HeadlessHost host, VehicleController vehicle)
    {
        Host = host;
        Vehicle = vehicle;
    }

    public HeadlessHost Host { get; }
    public VehicleController Vehicle { get; }
    public Input Input => Host.Runtime.Input;
    public RigidBody Body => Vehicle.Body!;
    public Placement Placement => Vehicle.Object.Placement;

    public static DrivingRig Start(VehicleSettings? settings = null, Action<Scene>? extra = null)
    {
        var s = settings ?? VehicleSettings.Default;
        var host = new HeadlessHost();
        VehicleController? vehicle = null;
        host.Runtime.Register("Rig", scene =>
        {
            var o = scene.Create("Vehicle");
            o.Add<RigidBody>();
            var box = o.Add<Collider>();
            box.Size = new Vector3(s.WidthM, s.HeightM, s.LengthM);
            box.Center = new Vector3(0, s.HeightM / 2f, 0);
            vehicle = o.Add<VehicleController>();
            vehicle.Settings = s;
            extra?.Invoke(scene);
        });
        host.Load("Rig");
        return new DrivingRig(host, vehicle!);
    }

    /// <summary>A solid, static box standing on the ground: a wall, a building.</summary>
    public static void Wall(Scene scene, Vector3 groundCentre, Vector3 size, float heading = 0)
    {
        var o = scene.Create("Wall");
        o.Placement.Position = groundCentre;
        o.Placement.Rotation = Angles.Yaw(heading);
        var c = o.Add<Collider>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2f, 0);
        c.Static = true;
    }

    public void Seconds(float seconds) => Host.Frames((int)MathF.Round(seconds / Host.Step));

    public void Throttle(bool down) => Input.SetKey(Key.Accelerate, down);

    /// <summary>Sets the vehicle rolling straight ahead at a speed (m/s).</summary>
    public void Roll(float speed) => Body.Velocity = Placement.Forward * speed;
}
