using Corvalane.Engine;

namespace Corvalane.Packages.Vehicles;

/// <summary>The vehicle package's mobile-control modes, with the values the package stores for them.</summary>
public enum ControlMode
{
    TouchButtons = 0,
    Tilt = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

/// <summary>The one mobile-control mode the vehicle package keeps for all its vehicles, for the whole run.</summary>
public sealed class MobileControls
{
    public ControlMode Mode { get; set; } = ControlMode.TouchButtons;

    public static MobileControls Of(Runtime runtime) => runtime.Global<MobileControls>();
}
