using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Packages.Vehicles;

/// <summary>
/// Builds the standard driving widgets on the 1280×720 canvas: pedals bottom right, steering bottom left.
/// Every widget also answers to its key. A mouse gives one pointer, so the pedals latch by default: a tap
/// holds the throttle, a tap on the brake releases it (and holds the brake, which reverses from rest).
/// </summary>
public static class OnScreenControls
{
    public const float PedalWidth = 118f;
    public const float ThrottleHeight = 190f;
    public const float BrakeHeight = 140f;
    public const float Margin = 28f;
    public const float TouchAreaSize = 150f;
    public const float WheelSize = 250f;

    /// <summary>Creates the canvas object (named "VhcCanvas" unless told) with its widgets under it.</summary>
    public static DrivingControls Build(Scene scene, SceneObject? parent = null, string name = "VhcCanvas",
        bool latchPedals = true)
    {
        var root = scene.Create(name, parent);
        var controls = root.Add<DrivingControls>();
        const float w = UiSystem.CanvasWidth;
        const float h = UiSystem.CanvasHeight;

        controls.ThrottlePedal = Hold(scene, root, "Throttle", w - Margin - PedalWidth, h - Margin - ThrottleHeight,
            PedalWidth, ThrottleHeight, Key.Accelerate, "pedal-throttle", latchPedals);
        controls.BrakePedal = Hold(scene, root, "Brake", w - 2 * Margin - 2 * PedalWidth, h - Margin - BrakeHeight,
            PedalWidth, BrakeHeight, Key.Brake, "pedal-brake", latchPedals);
        controls.SteerLeft = Hold(scene, root, "SteerLeft", Margin, h - Margin - TouchAreaSize,
            TouchAreaSize, TouchAreaSize, Key.SteerLeft, "arrow-left", latching: false);
        controls.SteerRight = Hold(scene, root, "SteerRight", 2 * Margin + TouchAreaSize, h - Margin - TouchAreaSize,
            TouchAreaSize, TouchAreaSize, Key.SteerRight, "arrow-right", latching: false);

        var wheel = scene.Create<SteeringWheel>("SteeringWheel", root);
        wheel.X = Margin;
        wheel.Y = h - Margin - WheelSize;
        wheel.Width = WheelSize;
        wheel.Height = WheelSize;
        controls.Wheel = wheel;

        controls.ShowWidgetsFor(MobileControls.Of(scene.Runtime).Mode);
        return controls;
    }

    private static HoldArea Hold(Scene scene, SceneObject root, string name, float x, float y, float width,
        float height, Key key, string icon, bool latching)
    {
        var area = scene.Create<HoldArea>(name, root);
        area.X = x;
        area.Y = y;
        area.Width = width;
        area.Height = height;
        area.Key = key;
        area.Icon = icon;
        area.Latching = latching;
        return area;
    }
}
