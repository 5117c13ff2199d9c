using System.Collections;
using System.Reflection;
using Corvalane.Engine;

namespace Corvalane.Scenarios;

/// <summary>
/// What a path names in the loaded scene: a component, an object, or a plain value; the member it was read
/// from (for `set`); or the reason it names nothing.
/// </summary>
public sealed class PathTarget
{
    public object? Value { get; init; }
    public string? Problem { get; init; }

    /// <summary>The object the member was read from, and the member, when the last step was a field.</summary>
    public object? Holder { get; init; }
    public MemberInfo? Member { get; init; }

    /// <summary>The list and index the value came from, when the last step ended in an index.</summary>
    public IList? List { get; init; }
    public int Index { get; init; } = -1;

    public bool Found => Problem is null;

    /// <summary>True when the path can never name anything: a class that has no such member.</summary>
    public bool Permanent { get; init; }

    /// <summary>The scene object named: the value itself, or the object carrying the component.</summary>
    public SceneObject? Object => Value switch
    {
        Component c => c.Object,
        SceneObject o => o,
        Placement p => p.Object,
        _ => null,
    };

    public static PathTarget Nothing(string problem, bool permanent = false) => new() { Problem = problem, Permanent = permanent };
}

/// <summary>Resolves scenario paths against the runtime's loaded scene.</summary>
public static class PathResolver
{
    public static PathTarget Resolve(ScenarioPath path, Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene is null || scene.Unloaded)
            return PathTarget.Nothing("no scene is loaded");
        object? current;
        switch (path.Start)
        {
            case PathStart.Tag:
                current = scene.FindWithTag(path.Name);
                if (current is null)
                    return PathTarget.Nothing($"no active object tagged '{path.Name}'");
                break;
            case PathStart.Name:
                current = scene.Find(path.Name);
                if (current is null)
                    return PathTarget.Nothing($"no active object named '{path.Name}'");
                break;
            default:
                var type = ScenarioTypes.Find(path.Name, scene, out var problem);
                if (type is null)
                    return PathTarget.Nothing(problem!);
                current = path.Start == PathStart.Class ? FindComponent(type, scene) : FindOnNamed(type, path.ObjectName!, scene);
                if (current is null)
                {
                    return PathTarget.Nothing(path.Start == PathStart.Class
                        ? $"no {type.Name} in scene '{scene.Name}'"
                        : $"no active object named '{path.ObjectName}' with a {type.Name}");
                }
                break;
        }
        var target = new PathTarget { Value = current };
        var sofar = path.Text[..(path.Steps.Count > 0 ? path.Steps[0].At : path.Text.Length)];
        for (var s = 0; s < path.Steps.Count; s++)
        {
            var step = path.Steps[s];
            target = step.IsClass ? ComponentStep(target, step, sofar, scene) : MemberStep(target, step, sofar, runtime);
            if (!target.Found)
                return target;
            sofar += step.ToString();
        }
        return target;
    }

    /// <summary>
    /// The component a `CLASS` path names: the class's static Instance when it holds a live component of this
    /// scene, else the first one on an active object in scene order, else the first one in scene order.
    /// </summary>
    public static Component? FindComponent(Type type, Scene scene)
    {
        if (ScenarioTypes.StaticInstance(type, scene.Runtime) is { IsAlive: true } instance && instance.Scene == scene && type.IsInstanceOfType(instance))
            return instance;
        Component? inactive = null;
        foreach (var o in scene.Walk())
        {
            var c = First(o, type);
            if (c is null)
                continue;
            if (o.ActiveInHierarchy)
                return c;
            inactive ??= c;
        }
        return inactive;
    }

    private static Component? FindOnNamed(Type type, string name, Scene scene)
    {
        foreach (var o in scene.Walk(includeInactive: false))
        {
            if (o.Name == name && First(o, type) is { } c)
                return c;
        }
        return null;
    }

    private static Component? First(SceneObject o, Type type)
    {
        foreach (var c in o.Components)
        {
            if (c.IsAlive && type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    private static PathTarget ComponentStep(PathTarget target, PathStep step, string sofar, Scene scene)
    {
        var obj = target.Object;
        if (obj is null)
            return PathTarget.Nothing($"{sofar} is {ScenarioValues.Format(target.Value)}, not an object");
        var type = ScenarioTypes.Find(step.Name, scene, out var problem);
        if (type is null)
            return PathTarget.Nothing(problem!);
        var c = First(obj, type);
        return c is null ? PathTarget.Nothing($"'{obj.Name}' ({sofar}) has no {type.Name}") : new PathTarget { Value = c };
    }

    private static PathTarget MemberStep(PathTarget target, PathStep step, string sofar, Runtime runtime)
    {
        var current = target.Value;
        if (current is null)
            return PathTarget.Nothing($"{sofar} is null");
        var holder = current;
        MemberInfo? member = null;
        if (current is SceneObject so)
        {
            // An object has no fields of its own: the first of its components that has one answers.
            foreach (var c in so.Components)
            {
                member = ScenarioTypes.Member(c.GetType(), step.Name);
                if (member is not null)
                {
                    holder = c;
                    break;
                }
            }
        }
        else
        {
            member = ScenarioTypes.Member(current.GetType(), step.Name);
        }
        if (member is null)
        {
            if (step.Name == "child" && step.Indices.Count == 1 && target.Object is { } parent)
            {
                var i = step.Indices[0];
                return i < parent.ChildCount
                    ? new PathTarget { Value = parent.Child(i) }
                    : PathTarget.Nothing($"'{parent.Name}' ({sofar}) has {parent.ChildCount} children, no child {i}");
            }
            var owner = current is SceneObject o ? $"no component of '{o.Name}' ({sofar})"
                : sofar == current.GetType().Name ? sofar : $"{sofar} is a {current.GetType().Name}, which";
            // A class's members do not change; an object's components might.
            return PathTarget.Nothing($"{owner} has no field or property '{step.Name}'", permanent: current is not SceneObject);
        }
        object? value;
        try
        {
            value = ScenarioTypes.InRuntime(ScenarioTypes.Read(member, holder), runtime);
        }
        catch (TargetInvocationException e)
        {
            return PathTarget.Nothing($"reading {sofar}.{step.Name} failed: {e.InnerException?.Message ?? e.Message}");
        }
        var result = new PathTarget { Value = value, Holder = holder, Member = member };
        var name = sofar + "." + step.Name;
        foreach (var index in step.Indices)
        {
            if (value is not IList list)
                return PathTarget.Nothing($"{name} is {ScenarioValues.Format(value)}, not a list");
            if (index >= list.Count)
                return PathTarget.Nothing($"{name} has {list.Count} elements, no element {index}");
            value = list[index];
            result = new PathTarget { Value = value, List = list, Index = index };
            name += "[" + index + "]";
        }
        return result;
    }
}
