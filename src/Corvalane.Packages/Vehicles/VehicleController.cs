using Corvalane.Engine;

namespace Corvalane.Packages.Vehicles;

/// <summary>The vehicle package's controller on each drivable vehicle.</summary>
public sealed class VehicleController : Component
{
    /// <summary>False: the vehicle ignores the driver.</summary>
    public bool ControlEnabled { get; set; } = true;
}
