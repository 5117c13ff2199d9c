using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Game.Driving;

/// <summary>
/// A reset button of the level content that moves a tagged vehicle 3 m up and 2 m along its parent's forward
/// axis, then locks itself for 2 game seconds. The component sits on the object of its own screen button.
/// </summary>
public sealed class ResetButton : Component
{
    private static readonly Vector3 Offset = new(0, 3, 2);

    /// <summary>Moves the active vehicle tagged "Bullet".</summary>
    public void ResetButtonFunc() => MoveTagged("Bullet");

    /// <summary>Moves the active vehicle tagged "VhcSuperCar".</summary>
    public void ResetNewCarPosition() => MoveTagged("VhcSuperCar");

    /// <summary>Unlocks the button after its 2 game seconds.</summary>
    public TimedSequence ResetbuttonDelay()
    {
        yield return Wait.Seconds(2);
        Object.Get<Button>()!.Interactable = true;
    }

    // With no such vehicle active the press stops here, before the button is locked.
    private void MoveTagged(string tag)
    {
        var vehicle = Scene.FindWithTag(tag)!;
        vehicle.Placement.LocalPosition += Offset;
        Object.Get<Button>()!.Interactable = false;
        StartSequence(ResetbuttonDelay(), nameof(ResetbuttonDelay));
    }
}

/// <summary>A reset button that starts the level afresh by reloading the gameplay scene.</summary>
public sealed class GameControllerResetButton : Component
{
    public void ResetButton() => Runtime.LoadScene(Scene.BuildIndex);
}
