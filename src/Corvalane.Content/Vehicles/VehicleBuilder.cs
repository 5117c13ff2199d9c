using System.Numerics;
using Corvalane.Content.Audio;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Packages.Traffic;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Vehicles;

/// <summary>Puts drivable vehicles and traffic cars into a scene: body, solid box, controller, model, hum.</summary>
public static class VehicleBuilder
{
    /// <summary>
    /// A drivable vehicle of the garage at a ground position and heading: a body, a solid box of its size, the
    /// package's controller with the entry's handling, the bus model, a shadow and an engine hum.
    /// </summary>
    public static VehicleController Drivable(Scene scene, VehicleEntry entry, string name, Vector3 position,
        float heading, SceneObject? parent = null, bool active = true)
    {
        var s = entry.Handling;
        var o = scene.Create(name, parent, active);
        o.Placement.Position = position;
        o.Placement.Rotation = Angles.Yaw(heading);
        o.Add<RigidBody>().Bounce = 0.15f;
        Parts.Solid(o, new Vector3(s.WidthM, s.HeightM, s.LengthM), isStatic: false);
        var controller = o.Add<VehicleController>();
        controller.Settings = s;
        o.Add<ShadowBlob>().Size = new Vector2(s.WidthM + 0.8f, s.LengthM + 0.8f);
        VehicleModels.Bus(scene, o, s, entry.Paint, entry.Trim, entry.Kind);

        var hum = scene.Create<SoundSource>("EngineSound", o);
        hum.Clip = GameSounds.EngineHum;
        hum.Loop = true;
        hum.PlayOnStart = true;
        controller.EngineSound = hum;
        return controller;
    }

    /// <summary>
    /// A traffic car on a loop of points, starting at one of them and heading for the next. Besides its solid
    /// box it carries a slightly larger trigger volume, through which the game hears what it runs into.
    /// </summary>
    public static TrafficCar Traffic(Scene scene, TrafficSettings settings, Rgba paint, IReadOnlyList<Vector3> route,
        int start, string name = "TrafficCar", SceneObject? parent = null)
    {
        var o = scene.Create(name, parent);
        var from = route[start % route.Count];
        var to = route[(start + 1) % route.Count];
        o.Placement.Position = from;
        o.Placement.Rotation = Angles.Yaw(MathF.Atan2(to.X - from.X, to.Z - from.Z) * Angles.RadToDeg);
        o.Add<RigidBody>().Bounce = 0.2f;
        var size = new Vector3(settings.WidthM, settings.HeightM, settings.LengthM);
        Parts.Solid(o, size, isStatic: false);
        var near = o.Add<Collider>();
        near.IsTrigger = true;
        near.Size = size + new Vector3(0.6f, 0.2f, 0.8f);
        near.Center = new Vector3(0, size.Y / 2f, 0);
        var car = o.Add<TrafficCar>();
        car.Settings = settings;
        car.Route = route;
        car.NextPoint = (start + 1) % route.Count;
        o.Add<ShadowBlob>().Size = new Vector2(settings.WidthM + 0.6f, settings.LengthM + 0.6f);
        VehicleModels.Car(scene, o, size, paint);
        return car;
    }

    /// <summary>
    /// The loop round one block in the lane next to its kerb, the block on the driver's right (clockwise seen
    /// from above), as corner points relative to the town's origin.
    /// </summary>
    public static Vector3[] LoopRoundBlock(TownLayout layout, int column, int row)
    {
        var cx = TownKit.StreetX(layout, column) + layout.Pitch / 2;
        var cz = TownKit.StreetZ(layout, row) + layout.Pitch / 2;
        var c = layout.BlockSize / 2 + layout.LaneWidth / 2;
        return
        [
            new(cx - c, 0, cz - c),
            new(cx - c, 0, cz + c),
            new(cx + c, 0, cz + c),
            new(cx + c, 0, cz - c),
        ];
    }
}
