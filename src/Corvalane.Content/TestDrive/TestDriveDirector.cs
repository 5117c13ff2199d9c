using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.TestDrive;

/// <summary>
/// Runs the test drive: the speed read-out, the view key (chase or driver's seat), the controls key (touch
/// areas or steering wheel) and the reset key (back to the start, at rest).
/// </summary>
public sealed class TestDriveDirector : Component
{
    private int shownSpeed = -1;

    public VehicleController? Vehicle { get; set; }
    public SceneObject? ChaseView { get; set; }
    public SceneObject? SeatView { get; set; }
    public Label? SpeedLabel { get; set; }
    public Vector3 Spawn { get; set; }
    public float SpawnHeading { get; set; }

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.ChangeView))
            ChangeView();
        if (Input.WasPressed(Key.ChangeControls))
            ChangeControls();
        if (Input.WasPressed(Key.Reset))
            ResetVehicle();
        ShowSpeed();
    }

    /// <summary>Swaps the chase view and the driver's seat.</summary>
    public void ChangeView()
    {
        if (ChaseView is null || SeatView is null)
            return;
        var toSeat = ChaseView.ActiveSelf;
        ChaseView.SetActive(!toSeat);
        SeatView.SetActive(toSeat);
    }

    /// <summary>Swaps the package's control mode between the touch areas and the steering wheel.</summary>
    public void ChangeControls()
    {
        var controls = MobileControls.Of(Runtime);
        controls.Mode = controls.Mode == ControlMode.SteeringWheel ? ControlMode.TouchButtons : ControlMode.SteeringWheel;
    }

    /// <summary>Puts the vehicle back at the start, at rest and facing along the street.</summary>
    public void ResetVehicle()
    {
        if (Vehicle is null)
            return;
        Vehicle.Stop();
        Vehicle.Object.Placement.Position = Spawn;
        Vehicle.Object.Placement.Rotation = Angles.Yaw(SpawnHeading);
    }

    private void ShowSpeed()
    {
        if (Vehicle is null || SpeedLabel is null)
            return;
        var kmh = (int)MathF.Round(MathF.Abs(Vehicle.SpeedKmh));
        if (kmh == shownSpeed)
            return;
        shownSpeed = kmh;
        SpeedLabel.Text = Gameplay.Speedometer.TextFor(kmh);
    }
}
