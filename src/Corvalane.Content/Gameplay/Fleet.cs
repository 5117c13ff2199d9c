using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Corvalane.Game.Core;
using Corvalane.Game.Level;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Gameplay;

/// <summary>One drivable vehicle of the scene with its two views.</summary>
public sealed record FleetVehicle(SceneObject Root, VehicleController Controller, SceneObject TopView, SceneObject InteriorView);

/// <summary>
/// The six vehicles of the garage (content/vehicles.json), all named "Player" and all parked out of sight,
/// inactive, until the level switches the chosen one on. Each carries its chase view (active) and its
/// driver's-seat view (inactive) as children, so only the chosen vehicle's views count as shown.
/// </summary>
public static class Fleet
{
    public const int Count = VehicleCatalog.VehicleCount;

    /// <summary>The vehicle the level is driven with: the one of <see cref="GamePlay.allCar"/> switched on, if any.</summary>
    public static SceneObject? Driven(GamePlay game)
    {
        var cars = game.allCar;
        for (var i = 0; i < cars.Length; i++)
        {
            if (cars[i].ActiveSelf)
                return cars[i];
        }
        return null;
    }

    /// <summary>The garage's entry for the vehicle the scene is built to be driven with (the stored choice).</summary>
    public static VehicleEntry Chosen(Scene scene, VehicleCatalog garage) =>
        garage.At(Math.Clamp(scene.Runtime.Store.GetInt(StoredKeys.SaveBikeValue), 0, Count - 1));

    public static FleetVehicle[] Build(Scene scene, VehicleCatalog garage, DrivingControls controls)
    {
        var fleet = new FleetVehicle[Count];
        for (var i = 0; i < Count; i++)
            fleet[i] = BuildOne(scene, i, garage.At(i), controls);
        return fleet;
    }

    private static FleetVehicle BuildOne(Scene scene, int index, VehicleEntry entry, DrivingControls controls)
    {
        var settings = entry.Handling;
        var parked = new Vector3(-400 - 20 * index, 0, -400);
        var controller = VehicleBuilder.Drivable(scene, entry, "Player", parked, 0, active: false);
        controller.Controls = controls;
        var root = controller.Object;
        root.Tag = "Player";
        // The level's engine cue plays the source on the part tagged "Body".
        controller.EngineSound!.Object.Tag = "Body";
        // The part of the bus that waypoints and the road's volumes hear: a box inside the hull, tagged "Distance".
        var distance = scene.Create("Distance", root);
        distance.Tag = "Distance";
        Parts.Solid(distance, new Vector3(settings.WidthM * 0.6f, settings.HeightM * 0.6f, settings.LengthM * 0.6f), isStatic: false);

        var top = scene.Create($"TopCamPosition{index + 1}", root);
        top.Add<CameraView>().FieldOfView = 60f;
        var chase = top.Add<ChaseCamera>();
        chase.Target = root;
        chase.Distance = settings.ChaseDistanceM;
        chase.Height = settings.ChaseHeightM;
        chase.LookHeight = settings.HeightM * 0.6f;
        Cutscenes.Drivers.Seat(scene, root, settings);
        var interior = VehicleCameras.Interior(scene, root, settings, $"InteriorCamPosition{index + 1}").Object;
        return new FleetVehicle(root, controller, top, interior);
    }
}
