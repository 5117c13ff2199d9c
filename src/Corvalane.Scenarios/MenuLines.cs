using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Scenarios;

/// <summary>
/// Lines of the level-authoring aid: run the editor's check of an object's components, and look at the tags and
/// mesh colliders it leaves.
/// </summary>
internal static class MenuLines
{
    public static void RegisterAll()
    {
        ScenarioLines.RegisterAction("editor-check", EditorCheck);
        ScenarioLines.RegisterCheck("tag", Tag);
        ScenarioLines.RegisterCheck("colliders", Colliders);
    }

    // `editor-check PATH`: the level editor checks every component on that object.
    private static Func<ScenarioContext, StepOutcome> EditorCheck(LineArgs a)
    {
        a.Expect(1, 1, "PATH");
        var path = a.Path(0);
        return c =>
        {
            if (c.Object(path, out var miss) is not { } o)
                return StepOutcome.Fail(miss.Problem!);
            foreach (var component in o.Components.ToArray())
                c.Runtime.RunEditorCheck(component);
            return StepOutcome.Done;
        };
    }

    // `expect tag PATH "TAG"`
    private static Func<ScenarioContext, CheckResult> Tag(LineArgs a)
    {
        a.Expect(2, 2, "PATH \"TAG\"");
        var path = a.Path(0);
        var want = a.Name(1);
        return c => c.Object(path, out var miss) is { } o ? CheckResult.Of(o.Tag == want, o.Tag) : CheckResult.Nothing(miss);
    }

    // `expect colliders PATH N convex|nonconvex`: that many mesh colliders on the object, all with that flag.
    private static Func<ScenarioContext, CheckResult> Colliders(LineArgs a)
    {
        a.Expect(3, 3, "PATH N convex|nonconvex");
        var path = a.Path(0);
        var count = a.Int(1, 0);
        var convex = a.OneOf(2, "convex", "nonconvex") == "convex";
        return c =>
        {
            if (c.Object(path, out var miss) is not { } o)
                return CheckResult.Nothing(miss);
            var all = o.Components.OfType<MeshCollider>().ToList();
            var holds = all.Count == count && all.All(m => m.Convex == convex);
            var got = string.Join(", ", all.Select(m => m.Convex ? "convex" : "nonconvex"));
            return new CheckResult(holds, all.Count == 0 ? "no mesh collider" : $"{all.Count}: {got}");
        };
    }
}
