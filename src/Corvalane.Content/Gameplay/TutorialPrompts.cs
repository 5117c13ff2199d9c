using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Driving;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// The driving tutorial's prompts: small cards along the bottom of the screen, each naming one control, with
/// the steps of <see cref="TutorialScripts"/> bound to the cards' buttons. All start hidden; the steering card
/// opens the sequence when the level content shows it.
/// </summary>
public static class TutorialPrompts
{
    private const float W = UiSystem.CanvasWidth;

    public static TutorialScripts Build(Scene s, SceneObject canvas)
    {
        var group = Group(s, "Driving Tutorial", canvas);
        var steps = group.Add<TutorialScripts>();
        steps.Controls = Card(s, group, "Controls", "Steer with A and D, or the wheel.", "Got it", steps.SteeringEnd);
        steps.StartEngine = Card(s, group, "StartEngine", "Hold W to drive off.");
        steps.Acceleration = Card(s, group, "Acceleration", "More throttle, more speed.", "Next", steps.AccelerationTutorial);
        steps.Brake = Card(s, group, "Brake", "S brakes, and reverses from a stop.", "Next", steps.HandBrakeTutorial);
        steps.HandBrake = Card(s, group, "HandBrake", "Space pulls the handbrake.");
        steps.GearSwitching = Card(s, group, "GearSwitching", "The gears change by themselves.");
        steps.Gear = Card(s, group, "Gear", "Reverse: hold S at a stop.");
        steps.PauseButton = Card(s, group, "PauseButton", "P pauses the game.");
        return steps;
    }

    private static SceneObject Card(Scene s, SceneObject group, string name, string text, string? button = null,
        Action? step = null)
    {
        var card = Panel(s, name, group, W / 2 - 260, 520, 520, 72, active: false);
        card.Radius = 18;
        Text(s, "Line", card.Object, text, 20, 8, button is null ? 480 : 330, 56, BodySize, align: TextAlign.Left);
        if (button is not null && step is not null)
            Button(s, "Next", card.Object, button, 370, 10, 130, 52, Key.Confirm, Green).OnClick("TutorialScripts." + step.Method.Name, step);
        return card.Object;
    }
}
