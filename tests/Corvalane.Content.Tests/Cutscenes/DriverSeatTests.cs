using System.Numerics;
using Corvalane.Content.Tests.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Engine.Rendering;
using Corvalane.Game.Cutscenes;

namespace Corvalane.Content.Tests.Cutscenes;

/// <summary>The driver in each of the garage's vehicles, as the level drives it.</summary>
public class DriverSeatTests
{
    // Seated at the wheel while the bus drives: hands on the wheel's rim, feet on the pedals, the hips on the
    // cushion, the pedals just over the cab's floor and the seat on a base standing on it.
    [Theory]
    [MemberData(nameof(BoardingTests.Vehicles), MemberType = typeof(BoardingTests))]
    public void TheDriverSitsAtTheWheelWithHandsAndFeetInPlace(int vehicle)
    {
        var rig = LevelRig.Start(level: 0, vehicle: vehicle);
        rig.StartDriving();
        rig.Runtime.Input.SetAxis("Vertical", 1);
        rig.WaitGame(1);
        rig.Runtime.Input.SetAxis("Vertical", 0);
        var bus = rig.Game.allCar[vehicle];
        var ik = bus.FindDescendant("Driver Seat")!.Get<IKControl>()!;
        var figure = ik.player!.Get<FigureAnimator>()!.Rig!;
        var points = ik.IKPoints;
        (Limb Limb, SceneObject? Target)[] limbs =
            [(Limb.RightHand, points.rightHand), (Limb.LeftHand, points.leftHand), (Limb.RightFoot, points.rightFoot), (Limb.LeftFoot, points.leftFoot)];
        foreach (var (limb, target) in limbs)
        {
            var reached = Vector3.Distance(figure.End[(int)limb].Placement.Position, target!.Placement.Position);
            Assert.True(reached < 0.02f, $"vehicle {vehicle}: the {limb} is {reached:0.000} m off its target");
        }
        var wheel = bus.FindDescendant("DriverWheel")!.Placement;
        foreach (var hand in new[] { points.rightHand!, points.leftHand! })
            Assert.InRange(Vector3.Distance(hand.Placement.Position, wheel.Position), 0.18f, 0.26f);

        var local = bus.Placement;
        var cushion = Part(bus, "Cushion");
        var hips = local.InverseTransformPoint(figure.Pelvis.Placement.Position).Y;
        var cushionTop = cushion.Object.Placement.LocalPosition.Y + cushion.Size.Y / 2;
        Assert.InRange(hips - cushionTop, 0f, 0.15f);
        var floor = CabFloor(bus);
        foreach (var name in new[] { "Brake Pedal", "Throttle Pedal" })
        {
            var pedal = local.InverseTransformPoint(bus.FindDescendant(name)!.Placement.Position).Y;
            Assert.InRange(pedal - floor, 0f, 0.15f);
        }
        var seatBase = Part(bus, "Seat Base");
        var (baseBottom, baseTop) = (seatBase.Object.Placement.LocalPosition.Y - seatBase.Size.Y / 2, seatBase.Object.Placement.LocalPosition.Y + seatBase.Size.Y / 2);
        Assert.Equal(floor, baseBottom, 0.01f);
        Assert.Equal(cushion.Object.Placement.LocalPosition.Y - cushion.Size.Y / 2, baseTop, 0.01f);
    }

    // The floor under the driver's feet: the top of the raised platform when the cab has one, else the body's.
    private static float CabFloor(SceneObject bus) =>
        bus.FindDescendant("Driver Platform")?.Get<ModelPart>() is { } platform
            ? platform.Object.Placement.LocalPosition.Y + platform.Size.Y / 2
            : Town.VehicleModels.FloorHeight;

    private static ModelPart Part(SceneObject bus, string name) => bus.FindDescendant(name)!.Get<ModelPart>()!;
}
