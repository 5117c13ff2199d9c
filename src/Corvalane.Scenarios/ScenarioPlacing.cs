using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Scenarios;

/// <summary>
/// Lines that put an object somewhere at once, as a level designer dragging it would, so a scenario can bring the
/// bus to a stop or a volume without driving the whole route: `place PATH at OTHER` and `teleport PATH X Y Z [YAW]`;
/// and the check `expect heading PATH DEGREES [~TOL]`.
/// A moved body keeps its frozen flag and loses its speed; volumes it now overlaps report it in the next physics step.
/// </summary>
internal static class ScenarioPlacing
{
    public static void RegisterAll()
    {
        ScenarioLines.RegisterAction("place", Place);
        ScenarioLines.RegisterAction("teleport", Teleport);
        ScenarioLines.RegisterCheck("heading", Heading);
    }

    /// <summary>`expect heading PATH DEGREES [~TOL]`: the object's world yaw (0 faces north, 90 east), within TOL degrees.</summary>
    private static Func<ScenarioContext, CheckResult> Heading(LineArgs a)
    {
        a.Expect(2, 3, "PATH DEGREES [~TOL]");
        var path = a.Path(0);
        var want = (float)a.Number(1);
        var tolerance = a.Tolerance(2, 0.01);
        return c =>
        {
            if (c.Object(path, out var miss) is not { } o)
                return CheckResult.Nothing(miss);
            var heading = Angles.Wrap(o.Placement.Heading);
            return new CheckResult(MathF.Abs(Angles.Delta(heading, want)) <= tolerance, ScenarioWords.Number(heading) + " degrees");
        };
    }

    private static Func<ScenarioContext, StepOutcome> Place(LineArgs a)
    {
        a.Expect(3, 3, "PATH at OTHER");
        var what = a.Path(0);
        a.OneOf(1, "at");
        var where = a.Path(2);
        return c =>
        {
            if (c.Object(what, out var miss) is not { } o)
                return StepOutcome.Fail(miss.Problem!);
            if (c.Object(where, out var missOther) is not { } target)
                return StepOutcome.Fail(missOther.Problem!);
            Move(o, target.Placement.Position, target.Placement.Rotation);
            return StepOutcome.Done;
        };
    }

    private static Func<ScenarioContext, StepOutcome> Teleport(LineArgs a)
    {
        a.Expect(4, 5, "PATH X Y Z [YAW]");
        var what = a.Path(0);
        var at = new Vector3((float)a.Number(1), (float)a.Number(2), (float)a.Number(3));
        float? yaw = a.Count > 4 ? (float)a.Number(4) : null;
        return c =>
        {
            if (c.Object(what, out var miss) is not { } o)
                return StepOutcome.Fail(miss.Problem!);
            Move(o, at, yaw is { } y ? Angles.Yaw(y) : o.Placement.Rotation);
            return StepOutcome.Done;
        };
    }

    private static void Move(SceneObject o, Vector3 position, Quaternion rotation)
    {
        o.Placement.Position = position;
        o.Placement.Rotation = rotation;
        if (o.Get<RigidBody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.YawRate = 0;
        }
    }
}
