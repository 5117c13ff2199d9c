using Corvalane.Content.Autopilot;

namespace Corvalane.Scenarios;

/// <summary>`drive autopilot` and `drive off`: the route-following autopilot takes the player's vehicle, or lets go.</summary>
internal static class AutopilotLines
{
    public static void Register() => ScenarioLines.RegisterAction("drive", Drive);

    private static Func<ScenarioContext, StepOutcome> Drive(LineArgs a)
    {
        a.Expect(1, 1, "autopilot|off");
        var on = a.OneOf(0, "autopilot", "off") == "autopilot";
        return c =>
        {
            var pilot = Autopilot.Of(c.Runtime);
            if (!on)
            {
                pilot.Release();
                return StepOutcome.Done;
            }
            if (pilot.Engage() is { } problem)
                return StepOutcome.Fail(problem);
            Hook(c, pilot);
            return StepOutcome.Done;
        };
    }

    // The autopilot drives between the input of a frame and its update, once per frame, for the rest of the run.
    private static void Hook(ScenarioContext c, Autopilot pilot)
    {
        var hooked = c.Runtime.Global<Hooked>();
        if (hooked.Done)
            return;
        hooked.Done = true;
        c.Host.BeforeFrame += _ => pilot.Step();
    }

    private sealed class Hooked
    {
        public bool Done;
    }
}
