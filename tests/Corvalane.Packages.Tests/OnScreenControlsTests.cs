/*
 * Drives the bus through the on-screen controls by writing pointer and key state into the rig's
 * Input and stepping frames. Start builds the controls in the chosen mode, connects them to the
 * vehicle and runs one frame; the tests then press at positions taken from the widgets' own
 * rectangles. With a single pointer, a pedal has to stay held after a tap so that the pointer is
 * free to steer, and much of what is checked follows from that latch.
 */
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Packages.Tests;

/// <summary>Driving with one pointer (a mouse) and nothing else.</summary>
public class OnScreenControlsTests
{
    private static (DrivingRig Rig, DrivingControls Controls) Start(ControlMode mode)
    {
        // Assigned inside the scene callback, which runs while the rig loads, so it is set before
        // the vehicle is given its controls.
        DrivingControls? controls = null;
        var rig = DrivingRig.Start(extra: s =>
        {
            MobileControls.Of(s.Runtime).Mode = mode;
            controls = OnScreenControls.Build(s);
            controls.FollowMode = true;
        });
        rig.Vehicle.Controls = controls;
        rig.Host.Frame();
        return (rig, controls!);
    }

    private static Vector2 Centre(Widget w)
    {
        // X and Y are the rectangle's corner: one at (10, 20) measuring 100 by 40 has its centre
        // at (60, 40).
        var r = w.CanvasRect;
        return new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
    }

    /// <summary>
    /// Press and release each get their own frame. Set together, PointerDown would be false again
    /// before any frame had seen it.
    /// </summary>
    private static void Tap(DrivingRig rig, Vector2 at)
    {
        var input = rig.Input;
        (input.Pointer, input.PointerDown, input.PointerPressed) = (at, true, true);
        rig.Host.Frame();
        (input.PointerDown, input.PointerReleased) = (false, true);
        rig.Host.Frame();
    }

    [Fact]
    public void InTouchModeATappedPedalHoldsTheThrottleWhileThePointerSteers()
    {
        var (rig, controls) = Start(ControlMode.TouchButtons);
        Assert.True(controls.SteerLeft!.IsShown);
        Assert.False(controls.Wheel!.IsShown);

        Tap(rig, Centre(controls.ThrottlePedal!));
        rig.Seconds(3);
        Assert.True(rig.Vehicle.Speed > 3, $"the latched throttle gave only {rig.Vehicle.Speed:F2} m/s");

        var input = rig.Input;
        (input.Pointer, input.PointerDown, input.PointerPressed) = (Centre(controls.SteerRight!), true, true);
        // The pointer stays down on the steering area throughout, so only the latch can be keeping
        // the throttle on.
        rig.Seconds(2);
        Assert.True(rig.Placement.Heading > 5, $"holding the right area turned only {rig.Placement.Heading:F1}°");
        Assert.True(controls.ThrottlePedal!.IsHeld, "steering released the throttle");
        // The pointer must be let go before the next tap, or the brake press would not begin as a
        // new one.
        input.PointerDown = false;
        input.PointerReleased = true;
        rig.Host.Frame();

        // A tap on the brake lets go of the throttle and holds the brake: the bus stops, then backs away.
        Tap(rig, Centre(controls.BrakePedal!));
        Assert.False(controls.ThrottlePedal.IsHeld);
        // The bus is still rolling forward and has to stop first, so reversing is awaited for up
        // to 1200 frames.
        Assert.True(rig.Host.Until(() => rig.Vehicle.Reversing, 20 * 60));
    }

    [Fact]
    public void ALatchedPedalIsLetGoWhenTheControlsAreHiddenAndShownAgain()
    {
        var (rig, controls) = Start(ControlMode.TouchButtons);
        Tap(rig, Centre(controls.ThrottlePedal!));
        Assert.True(controls.ThrottlePedal!.IsHeld);
        controls.Object.Deactivate();
        rig.Seconds(1);
        controls.Object.Activate();
        // Frames run after the controls return, so a latch that came back with them would show up
        // as throttle on the vehicle.
        rig.Seconds(1);
        Assert.False(controls.ThrottlePedal.IsHeld);
        Assert.Equal(0, rig.Vehicle.Throttle);
    }

    [Fact]
    public void InWheelModeDraggingTheWheelSteersAndTheTouchAreasAreGone()
    {
        var (rig, controls) = Start(ControlMode.SteeringWheel);
        Assert.True(controls.Wheel!.IsShown);
        Assert.False(controls.SteerLeft!.IsShown);
        Assert.False(controls.SteerRight!.IsShown);

        Tap(rig, Centre(controls.ThrottlePedal!));
        rig.Seconds(2);
        var r = controls.Wheel.CanvasRect;
        var centre = Centre(controls.Wheel);
        var input = rig.Input;
        // Grab the rim at the top and drag it a quarter turn to the left.
        (input.Pointer, input.PointerDown, input.PointerPressed) = (centre - new Vector2(0, r.H * 0.4f), true, true);
        // This frame lets the wheel take the grab at the top before the pointer moves; the turn is
        // measured from there.
        rig.Host.Frame();
        input.Pointer = centre - new Vector2(r.W * 0.4f, 0);
        rig.Seconds(2);
        // Going from the top of the rim to its left side is a quarter turn, -90 degrees, with 5
        // allowed either way.
        Assert.InRange(controls.Wheel.Angle, -95, -85);
        Assert.True(controls.Steer < 0);
        // A left turn passes whether the heading is given as a negative angle or wrapped, such as
        // -20 or 340.
        Assert.True(rig.Placement.Heading < -5 || rig.Placement.Heading > 180, "the bus did not turn left");

        // Let go: the wheel comes back to the centre by itself.
        input.PointerDown = false;
        rig.Seconds(1);
        Assert.Equal(0, controls.Wheel.Angle);
    }

    [Fact]
    public void EveryControlAlsoAnswersToItsKey()
    {
        var (rig, controls) = Start(ControlMode.TouchButtons);
        rig.Input.SetKey(Key.Accelerate, true);
        rig.Input.SetKey(Key.SteerLeft, true);
        rig.Host.Frame();
        Assert.Equal(1, controls.Throttle);
        Assert.Equal(-1, controls.Steer);
        // The accelerator is released before the brake goes down, so each pedal value is checked
        // alone.
        rig.Input.SetKey(Key.Accelerate, false);
        rig.Input.SetKey(Key.Brake, true);
        rig.Host.Frame();
        Assert.Equal(0, controls.Throttle);
        Assert.Equal(1, controls.Brake);
    }
}
