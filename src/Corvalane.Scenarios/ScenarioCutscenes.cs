using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Packages.Weather;

namespace Corvalane.Scenarios;

/// <summary>
/// The lines that watch the cut-scenes and the figures: a clip player's state, a component switched on or off,
/// how many of several objects are on, a figure's limb goals, two objects turned alike, the lightning over the
/// scene, and emptying a reference field as a level without that object would leave it.
/// </summary>
internal static class ScenarioCutscenes
{
    public static void RegisterAll()
    {
        ScenarioLines.RegisterCheck("clip", Clip);
        ScenarioLines.RegisterCheck("enabled", Enabled);
        ScenarioLines.RegisterCheck("count", Count);
        ScenarioLines.RegisterCheck("goal", Goal);
        ScenarioLines.RegisterCheck("aligned", Aligned);
        ScenarioLines.RegisterCheck("flash", Flash);
        ScenarioLines.RegisterCheck("height", Height);
        ScenarioLines.RegisterAction("clear", Clear);
    }

    private static Func<ScenarioContext, CheckResult> OnObject(ScenarioPath path, Func<SceneObject, CheckResult> check) =>
        c => c.Object(path, out var miss) is { } o ? check(o) : CheckResult.Nothing(miss);

    // `expect clip PATH on|off|finished`: the clip player on that object runs (on), holds (off), or has played out.
    private static Func<ScenarioContext, CheckResult> Clip(LineArgs a)
    {
        a.Expect(2, 2, "PATH on|off|finished");
        var path = a.Path(0);
        var want = a.OneOf(1, "on", "off", "finished");
        return OnObject(path, o =>
        {
            if (o.Get<ClipPlayer>() is not { } clip)
                return CheckResult.Nothing($"'{o.Name}' has no clip player");
            var state = clip.Finished && want == "finished" ? "finished" : clip.Enabled ? "on" : "off";
            return new CheckResult(state == want, $"{(clip.Enabled ? "on" : "off")} at {ScenarioWords.Number(clip.Elapsed)} s of {ScenarioWords.Number(clip.Duration)} s");
        });
    }

    // `expect enabled PATH CLASS true|false`: the first component of that class on the object is switched on.
    private static Func<ScenarioContext, CheckResult> Enabled(LineArgs a)
    {
        a.Expect(3, 3, "PATH CLASS true|false");
        var path = a.Path(0);
        var name = a.Name(1);
        var want = a.Bool(2);
        return c =>
        {
            if (c.Object(path, out var miss) is not { } o)
                return CheckResult.Nothing(miss);
            var type = ScenarioTypes.Find(name, c.Runtime.Scene, out var problem);
            if (type is null)
                return CheckResult.Nothing(problem!);
            foreach (var component in o.Components)
            {
                if (type.IsInstanceOfType(component))
                    return CheckResult.Of(component.Enabled == want, component.Enabled);
            }
            return CheckResult.Nothing($"'{o.Name}' has no {type.Name}");
        };
    }

    // `expect count N PATH...`: exactly N of the objects named are on themselves.
    private static Func<ScenarioContext, CheckResult> Count(LineArgs a)
    {
        if (a.Count < 2)
            throw new ScenarioSyntaxException($"{a.What} needs N PATH...");
        var want = a.Int(0, 0);
        var paths = new ScenarioPath[a.Count - 1];
        for (var i = 1; i < a.Count; i++)
            paths[i - 1] = a.Path(i);
        return c =>
        {
            var on = 0;
            foreach (var path in paths)
            {
                if (c.Object(path, out var miss) is not { } o)
                    return CheckResult.Nothing(miss);
                if (o.ActiveSelf)
                    on++;
            }
            return new CheckResult(on == want, $"{on} on");
        };
    }

    // `expect goal PATH LIMB POSITION-WEIGHT ROTATION-WEIGHT`: the weights of a limb goal of the figure's animator.
    private static Func<ScenarioContext, CheckResult> Goal(LineArgs a)
    {
        a.Expect(4, 4, "PATH RightHand|LeftHand|RightFoot|LeftFoot POSITION-WEIGHT ROTATION-WEIGHT");
        var path = a.Path(0);
        var limb = Enum.Parse<Limb>(a.OneOf(1, nameof(Limb.RightHand), nameof(Limb.LeftHand), nameof(Limb.RightFoot), nameof(Limb.LeftFoot)));
        var position = a.Number(2, 0, 1);
        var rotation = a.Number(3, 0, 1);
        return OnObject(path, o =>
        {
            if (o.Get<FigureAnimator>() is not { } animator)
                return CheckResult.Nothing($"'{o.Name}' has no figure animator");
            var goal = animator.Goal(limb);
            var holds = Math.Abs(goal.PositionWeight - position) < 1e-4 && Math.Abs(goal.RotationWeight - rotation) < 1e-4;
            return new CheckResult(holds, $"{ScenarioWords.Number(goal.PositionWeight)} {ScenarioWords.Number(goal.RotationWeight)}");
        });
    }

    // `expect aligned PATH OTHER [~DEGREES]`: the two objects' world rotations differ by at most that angle (default 0.5).
    private static Func<ScenarioContext, CheckResult> Aligned(LineArgs a)
    {
        a.Expect(2, 3, "PATH OTHER [~DEGREES]");
        var path = a.Path(0);
        var other = a.Path(1);
        var tolerance = a.Tolerance(2, 0.5);
        return c =>
        {
            if (c.Object(path, out var miss) is not { } o)
                return CheckResult.Nothing(miss);
            if (c.Object(other, out var missOther) is not { } p)
                return CheckResult.Nothing(missOther);
            var dot = Math.Clamp(Math.Abs(System.Numerics.Quaternion.Dot(o.Placement.Rotation, p.Placement.Rotation)), 0, 1);
            var degrees = 2 * Math.Acos(dot) * 180 / Math.PI;
            return new CheckResult(degrees <= tolerance, ScenarioWords.Number(degrees) + " degrees apart");
        };
    }

    // `expect height PATH Y [~TOL]`: the object's world height (a figure sinking into a grave).
    private static Func<ScenarioContext, CheckResult> Height(LineArgs a)
    {
        a.Expect(2, 3, "PATH Y [~TOL]");
        var path = a.Path(0);
        var want = a.Number(1);
        var tolerance = a.Tolerance(2, 0.01);
        return OnObject(path, o => CheckResult.Of(Math.Abs(o.Placement.Position.Y - want) <= tolerance, o.Placement.Position.Y));
    }

    // `expect flash above|below VALUE`: the lightning flash lighting the scene (0 to 1).
    private static Func<ScenarioContext, CheckResult> Flash(LineArgs a)
    {
        a.Expect(2, 2, "above|below VALUE");
        var above = a.OneOf(0, "above", "below") == "above";
        var value = a.Number(1, 0, 1);
        return c =>
        {
            if (c.Runtime.Scene is not { } scene)
                return CheckResult.Nothing("no scene is loaded");
            var flash = scene.Lighting.Flash;
            return CheckResult.Of(above ? flash > value : flash < value, flash);
        };
    }

    // `clear PATH`: empties a reference field (an object, a component, a list), as content without it would leave it.
    private static Func<ScenarioContext, StepOutcome> Clear(LineArgs a)
    {
        a.Expect(1, 1, "PATH");
        var path = a.Path(0);
        return c =>
        {
            var target = c.Resolve(path);
            if (!target.Found)
                return StepOutcome.Fail(target.Problem!);
            if (target.List is { } list)
            {
                list[target.Index] = null;
                return StepOutcome.Done;
            }
            if (target.Member is not { } member || ScenarioTypes.TypeOf(member).IsValueType || !ScenarioTypes.CanWrite(member))
                return StepOutcome.Fail($"{path} is not a reference field that can be emptied");
            ScenarioTypes.Write(member, target.Holder, null);
            return StepOutcome.Done;
        };
    }
}
