using Corvalane.Engine;
using Corvalane.Game.Level;

namespace Corvalane.Game.Driving;

/// <summary>
/// Steps the driving tutorial from one prompt to the next. Each step runs once: it hides the prompt the player
/// has just followed, shows the next ones, and two of them let game time run again after a paused prompt.
/// The tutorial's own controls call the steps; nothing here holds them to an order.
/// </summary>
public sealed class TutorialScripts : Component
{
    [Wired] public SceneObject? Controls;
    [Wired] public SceneObject? StartEngine;
    [Wired] public SceneObject? Acceleration;
    [Wired] public SceneObject? Brake;
    [Wired] public SceneObject? HandBrake;
    [Wired] public SceneObject? GearSwitching;
    [Wired] public SceneObject? Gear;
    [Wired] public SceneObject? PauseButton;
    public bool isOneTime = true;
    public bool isSecondTime = true;
    public bool isThirdTime = true;

    public void SteeringEnd()
    {
        if (!isOneTime)
            return;
        isOneTime = false;
        Controls!.Deactivate();
        GamePlay.Instance.For(this)!.TimeScale(false);
        StartEngine!.Activate();
    }

    public void AccelerationTutorial()
    {
        if (!isSecondTime)
            return;
        isSecondTime = false;
        Acceleration!.Deactivate();
        Brake!.Activate();
        HandBrake!.Activate();
    }

    public void HandBrakeTutorial()
    {
        if (!isThirdTime)
            return;
        isThirdTime = false;
        Brake!.Deactivate();
        GamePlay.Instance.For(this)!.TimeScale(false);
        HandBrake!.Activate();
        GearSwitching!.Activate();
        Gear!.Activate();
        PauseButton!.Activate();
    }
}
