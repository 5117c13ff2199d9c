using Corvalane.Engine;
using Corvalane.Game.Core;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Game.Level;

// The view button, the control-mode button, and showing or hiding the driving controls as a group.
public sealed partial class GamePlay
{
    /// <summary>Switches the driven vehicle between its top and interior views; the route arrow follows the view.</summary>
    public void CamChangePosition()
    {
        var (top, interior) = CameraPair(currentCarIndex);
        if (top is null || interior is null)
            return;
        if (top.ActiveInHierarchy)
        {
            isChangeCamera = true;
            if (!MoveArrowTo(interior))
                return;
            top.Deactivate();
            interior.Activate();
        }
        else if (interior.ActiveInHierarchy)
        {
            isChangeCamera = false;
            if (!MoveArrowTo(top))
                return;
            interior.Deactivate();
            top.Activate();
        }
    }

    /// <summary>Toggles the stored control mode between touch screen and steering wheel.</summary>
    public void Switching()
    {
        var controls = MobileControls.Of(Runtime);
        if (Store.GetInt(StoredKeys.Switch) != 0)
        {
            controls.Mode = ControlMode.TouchButtons;
            SteeringWheelImage!.Activate();
            TouchScreenImage!.Deactivate();
            SteeringWheelOldcar!.Deactivate();
            TouchScreenOldCarRight!.Activate();
            TouchScreenOldCarLeft!.Activate();
            Store.SetInt(StoredKeys.Switch, 0);
        }
        else
        {
            controls.Mode = ControlMode.SteeringWheel;
            SteeringWheelImage!.Deactivate();
            TouchScreenImage!.Activate();
            SteeringWheelOldcar!.Activate();
            TouchScreenOldCarRight!.Deactivate();
            TouchScreenOldCarLeft!.Deactivate();
            Store.SetInt(StoredKeys.Switch, 1);
        }
    }

    /// <summary>Shows or hides the driving controls with the countdown, which stands still while hidden.</summary>
    public void ControlsActive(bool Needed)
    {
        VhcCanvas!.SetActive(Needed);
        Timer!.SetActive(Needed);
        TimerUI!.SetActive(Needed);
        PauseButton!.SetActive(Needed);
        ResetButton!.SetActive(Needed);
    }

    /// <summary>Hides the driving widgets, the pause button and the countdown display; the countdown runs on.</summary>
    public void CarButtonAction()
    {
        VhcCanvas!.Deactivate();
        PauseButton!.Deactivate();
        TimerUI!.Deactivate();
    }

    private (SceneObject? Top, SceneObject? Interior) CameraPair(int vehicle) => vehicle switch
    {
        0 => (TopCamPosition1, InteriorCamPosition1),
        1 => (TopCamPosition2, InteriorCamPosition2),
        2 => (TopCamPosition3, InteriorCamPosition3),
        3 => (TopCamPosition4, InteriorCamPosition4),
        4 => (TopCamPosition5, InteriorCamPosition5),
        5 => (TopCamPosition6, InteriorCamPosition6),
        _ => (null, null),
    };

    // The route arrow sits at the view in use; without an arrow in the level the view stays as it is.
    private bool MoveArrowTo(SceneObject view)
    {
        var arrow = Scene.FindWithTag("ArrowIndicator");
        if (arrow is null)
            return false;
        arrow.Placement.Position = view.Placement.Position;
        arrow.Placement.Rotation = view.Placement.Rotation;
        return true;
    }
}
