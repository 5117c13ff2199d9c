using System.Collections.Concurrent;
using System.Reflection;
using Corvalane.Content;
using Corvalane.Engine;
using Corvalane.Game.Core;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Scenarios;

/// <summary>
/// Component classes by their simple name, across the engine, the packages, the game and the content. A class
/// found in none of them (a test's own component) is looked for among the components of the loaded scene.
/// Members are found by name on the class and its bases, public or not, fields before properties.
/// </summary>
public static class ScenarioTypes
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Lazy<Dictionary<string, List<Type>>> Known = new(FindKnown);
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>The component class of that simple name, or null and the reason.</summary>
    public static Type? Find(string name, Scene? scene, out string? problem)
    {
        problem = null;
        if (Known.Value.TryGetValue(name, out var types))
        {
            if (types.Count == 1)
                return types[0];
            problem = $"'{name}' names several classes ({string.Join(", ", types.Select(t => t.FullName))})";
            return null;
        }
        if (scene is not null)
        {
            foreach (var c in scene.AllComponents)
            {
                for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                {
                    if (t.Name == name)
                        return t;
                }
            }
        }
        problem = $"no component class named '{name}'";
        return null;
    }

    /// <summary>The field or property of that name on the type or its bases (indexers excluded).</summary>
    public static MemberInfo? Member(Type type, string name) => Members.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var field = t.GetField(key.Item2, Declared);
            if (field is not null)
                return field;
            foreach (var property in t.GetProperties(Declared))
            {
                if (property.Name == key.Item2 && property.GetIndexParameters().Length == 0)
                    return property;
            }
        }
        return null;
    });

    public static object? Read(MemberInfo member, object? target) => member switch
    {
        FieldInfo f => f.GetValue(f.IsStatic ? null : target),
        PropertyInfo p => p.GetValue(p.GetMethod!.IsStatic ? null : target),
        _ => null,
    };

    public static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    public static bool CanWrite(MemberInfo member) =>
        member is FieldInfo { IsInitOnly: false, IsLiteral: false } || member is PropertyInfo { SetMethod: not null };

    public static void Write(MemberInfo member, object? target, object? value)
    {
        if (member is FieldInfo f)
            f.SetValue(f.IsStatic ? null : target, value);
        else if (member is PropertyInfo p)
            p.SetValue(p.SetMethod!.IsStatic ? null : target, value);
    }

    /// <summary>The static `Instance` of a class that has one, in that runtime; null when it has none.</summary>
    public static Component? StaticInstance(Type type, Runtime runtime)
    {
        var member = Member(type, "Instance");
        if (member is null || member is FieldInfo { IsStatic: false } || member is PropertyInfo { GetMethod: null or { IsStatic: false } })
            return null;
        try
        {
            return InRuntime(Read(member, null), runtime) as Component;
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    /// <summary>A <see cref="Live{T}"/> key reads as what it holds in that runtime (null once its scene is gone).</summary>
    public static object? InRuntime(object? value, Runtime runtime)
    {
        if (value?.GetType() is { IsGenericType: true } live && live.GetGenericTypeDefinition() == typeof(Live<>))
            return live.GetMethod(nameof(Live<Component>.Of))!.Invoke(value, [runtime]);
        return value;
    }

    private static Dictionary<string, List<Type>> FindKnown()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        Assembly[] assemblies =
        [
            typeof(Component).Assembly, typeof(VehicleController).Assembly, typeof(StoredKeys).Assembly, typeof(GameScenes).Assembly,
        ];
        foreach (var assembly in assemblies.Distinct())
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t))
                    continue;
                if (!map.TryGetValue(t.Name, out var list))
                    map[t.Name] = list = [];
                list.Add(t);
            }
        }
        return map;
    }
}
