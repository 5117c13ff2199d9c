using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Packages.Vehicles;

/// <summary>
/// The on-screen driving controls of a vehicle: two pedals, two steering touch areas and a steering wheel.
/// Which steering widget counts follows the package's mobile-control mode; the pedals count in every mode.
/// With <see cref="FollowMode"/> the controls also show the widgets of the mode in force by themselves
/// (a scene whose own controller switches the widgets leaves it off).
/// </summary>
public sealed class DrivingControls : Component
{
    private ControlMode? shownMode;
    private MobileControls? modes;

    public HoldArea? ThrottlePedal { get; set; }
    public HoldArea? BrakePedal { get; set; }
    public HoldArea? SteerLeft { get; set; }
    public HoldArea? SteerRight { get; set; }
    public SteeringWheel? Wheel { get; set; }

    /// <summary>Shows the steering widgets of the mode in force whenever it changes.</summary>
    public bool FollowMode { get; set; }

    public ControlMode Mode => (modes ??= MobileControls.Of(Runtime)).Mode;

    // Shown again after a cut-scene: a pedal latched before it does not drive the vehicle off by itself.
    protected override void OnActivated()
    {
        ThrottlePedal?.Held = false;
        BrakePedal?.Held = false;
    }

    protected override void OnFrame()
    {
        if (FollowMode && shownMode != Mode)
            ShowWidgetsFor(Mode);
    }

    /// <summary>Shows the steering wheel in steering-wheel mode, the touch areas in touch-button mode.</summary>
    public void ShowWidgetsFor(ControlMode mode)
    {
        shownMode = mode;
        Wheel?.Object.SetActive(mode == ControlMode.SteeringWheel);
        SteerLeft?.Object.SetActive(mode == ControlMode.TouchButtons);
        SteerRight?.Object.SetActive(mode == ControlMode.TouchButtons);
    }

    /// <summary>The pedals, 0 or 1 each, while the controls are shown.</summary>
    public float Throttle => Held(ThrottlePedal);

    public float Brake => Held(BrakePedal);

    /// <summary>Steering from the widget of the mode in force: -1 full left to 1 full right.</summary>
    public float Steer => Mode switch
    {
        ControlMode.SteeringWheel => Wheel is { IsShown: true } w ? w.Value : 0f,
        ControlMode.TouchButtons or ControlMode.Tilt => Held(SteerRight) - Held(SteerLeft),
        _ => 0f,
    };

    private static float Held(HoldArea? area) => area is { IsHeld: true } ? 1f : 0f;
}
