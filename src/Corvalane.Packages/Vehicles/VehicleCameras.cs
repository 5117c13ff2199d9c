using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Packages.Vehicles;

/// <summary>The two views of a vehicle: the chase view from behind and above, and the driver's seat.</summary>
public static class VehicleCameras
{
    /// <summary>
    /// A chase camera object at the root following the vehicle (active unless told), with the settings'
    /// distance and height.
    /// </summary>
    public static ChaseCamera Chase(Scene scene, SceneObject vehicle, VehicleSettings settings, string name = "TopCam",
        bool active = true)
    {
        var o = scene.Create(name, active: active);
        o.Add<CameraView>().FieldOfView = 60f;
        var chase = o.Add<ChaseCamera>();
        chase.Target = vehicle;
        chase.Distance = settings.ChaseDistanceM;
        chase.Height = settings.ChaseHeightM;
        chase.LookHeight = settings.HeightM * 0.6f;
        return chase;
    }

    /// <summary>
    /// A camera fixed at the driver's seat, looking ahead (inactive unless told). While it is in use the
    /// vehicle's <see cref="CabinView"/> hides the parts that would close the view.
    /// </summary>
    public static CameraView Interior(Scene scene, SceneObject vehicle, VehicleSettings settings,
        string name = "InteriorCam", bool active = false)
    {
        var o = scene.Create(name, vehicle, active);
        o.Placement.LocalPosition = settings.SeatPosition;
        o.Placement.LocalEuler = new System.Numerics.Vector3(6f, 0f, 0f);
        var view = o.Add<CameraView>();
        view.FieldOfView = 70f;
        view.Near = 0.1f;
        CabinView.Of(vehicle).Seat = o;
        return view;
    }
}
