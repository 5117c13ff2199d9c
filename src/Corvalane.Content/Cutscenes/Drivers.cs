using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Game.Cutscenes;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Cutscenes;

/// <summary>
/// The driver in a vehicle's seat: a seated figure whose hands hold the wheel and whose feet rest on the
/// pedals, pinned there by <see cref="IKControl"/> every frame; the head is left out of the driver's own view.
/// </summary>
public static class Drivers
{
    private static readonly Rgba Pedal = new(70, 70, 76);

    /// <summary>How far below the eye a seated driver's feet rest comfortably, and the pedals' height over their floor.</summary>
    private const float FeetBelowEye = 1.58f;
    private const float PedalRise = 0.07f;

    public static IKControl Seat(Scene s, SceneObject vehicle, VehicleSettings settings)
    {
        var eye = settings.SeatPosition;
        var seat = s.Create("Driver Seat", vehicle);
        var trim = Palette.Cabin.Scale(1.3f);
        Parts.Box(seat, "Cushion", new Vector3(eye.X, eye.Y - 1.0f, eye.Z - 0.05f), new Vector3(0.5f, 0.12f, 0.5f), trim, false);
        Parts.Box(seat, "Backrest", new Vector3(eye.X, eye.Y - 0.62f, eye.Z - 0.32f), new Vector3(0.5f, 0.7f, 0.1f), trim, false);

        // The pedals sit where the seated figure's feet reach, never below the cab's floor; a driver seated high
        // (a coach) has a raised platform under the pedals and the seat. The seat stands on a pedestal.
        var pedals = MathF.Max(VehicleModels.FloorHeight + PedalRise, eye.Y - FeetBelowEye);
        var footing = pedals - PedalRise;
        if (footing > VehicleModels.FloorHeight + 0.02f)
        {
            var height = footing - VehicleModels.FloorHeight;
            Parts.Box(seat, "Driver Platform", new Vector3(eye.X, VehicleModels.FloorHeight + height / 2, eye.Z + 0.2f),
                new Vector3(0.8f, height, 1.3f), Palette.Cabin, false);
        }
        var baseTop = eye.Y - 1.06f;
        Parts.Box(seat, "Seat Base", new Vector3(eye.X, (baseTop + footing) / 2, eye.Z - 0.05f), new Vector3(0.3f, baseTop - footing, 0.3f),
            Palette.Cabin.Scale(0.8f), false);

        // The figure's eyes sit 1.81 m above its feet: the seat camera looks out from them.
        var figure = Figures.Driver(s, "Driver", seat, new Vector3(eye.X, eye.Y - 1.81f, eye.Z + 0.16f));
        var rig = figure.Get<Engine.Animation.FigureAnimator>()!.Rig!;
        CabinView.Of(vehicle).OutsideOnly.Add(rig.Head);

        var ik = seat.Add<IKControl>();
        ik.player = figure;
        ik.ikActive = true;
        var wheel = vehicle.FindDescendant("DriverWheel");
        var grip = wheel ?? seat;
        var centre = wheel is null ? new Vector3(eye.X, eye.Y - 0.4f, eye.Z + 0.62f) : Vector3.Zero;
        ik.IKPoints.leftHand = Point(s, grip, "Left Hand Grip", centre + new Vector3(-0.22f, 0, 0));
        ik.IKPoints.rightHand = Point(s, grip, "Right Hand Grip", centre + new Vector3(0.22f, 0, 0));
        ik.IKPoints.leftFoot = PedalAt(s, seat, "Brake Pedal", new Vector3(eye.X - 0.1f, pedals, eye.Z + 0.62f));
        ik.IKPoints.rightFoot = PedalAt(s, seat, "Throttle Pedal", new Vector3(eye.X + 0.14f, pedals, eye.Z + 0.62f));
        return ik;
    }

    private static SceneObject Point(Scene s, SceneObject parent, string name, Vector3 at)
    {
        var o = s.Create(name, parent);
        o.Placement.LocalPosition = at;
        return o;
    }

    // A pedal plate; the foot's target is just above it.
    private static SceneObject PedalAt(Scene s, SceneObject seat, string name, Vector3 at)
    {
        var plate = Parts.Box(seat, name, at, new Vector3(0.1f, 0.03f, 0.2f), Pedal, false).Object;
        plate.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        return Point(s, plate, "Foot", new Vector3(0, 0.05f, -0.02f));
    }
}
