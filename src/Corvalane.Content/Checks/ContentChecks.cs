using System.Collections;
using System.Reflection;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;
using Corvalane.Game.Level;
using Corvalane.Game.Menu;
using Corvalane.Game.Tools;

namespace Corvalane.Content.Checks;

/// <summary>
/// The checks of the game's content, over every scene of the build: the data files load; every component field
/// marked [Wired] is filled; the lists the controllers index have the sizes they rely on; the fifteen routes are
/// as long as the first; every button action named after a component names one of its public operations; and
/// the level object validator's editor check runs over each hierarchy that carries it. Each problem names its
/// scene and place.
/// </summary>
public static class ContentChecks
{
    /// <summary>Scenes of the build named so are test fixtures, left out of the checks.</summary>
    public const string FixtureSuffix = "Fixture";

    /// <summary>Builds each scene of the game's build headless (fixtures aside) and returns every problem found.</summary>
    public static List<string> Run(Action<Runtime>? scenes = null)
    {
        var problems = new List<string>();
        var log = new PlatformLog { Capturing = true };
        using var store = new SettingsStore();
        var runtime = new Runtime(store, PlatformServices.Recording(), log);
        (scenes ?? GameScenes.RegisterAll)(runtime);
        foreach (var entry in runtime.BuildScenes)
        {
            // Test fixtures show faults on purpose (a level without its main object, say).
            if (entry.Name.EndsWith(FixtureSuffix, StringComparison.Ordinal))
                continue;
            try
            {
                runtime.LoadScene(entry.Name);
                runtime.ApplyPendingLoad();
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Problems);
                continue;
            }
            catch (Exception e)
            {
                problems.Add($"scene '{entry.Name}': does not build ({e.GetType().Name}: {e.Message})");
                continue;
            }
            Check(runtime.Scene!, problems);
        }
        runtime.UnloadScene();
        if (runtime.BuildScenes.Any(e => e.Name == GameplayScene.Name))
            problems.AddRange(LevelChecks.Run(scenes));
        return problems;
    }

    /// <summary>The checks of one built scene.</summary>
    public static void Check(Scene scene, List<string> problems)
    {
        var where = $"scene '{scene.Name}'";
        // The validator adds colliders as it goes: walk the components the scene was built with.
        foreach (var c in scene.AllComponents.ToArray())
        {
            var place = $"{where}: {c.GetType().Name} on '{c.Object.Path}'";
            Wired(c, place, problems);
            switch (c)
            {
                case MainMenuGame m:
                    Sizes(place, problems, ("AllCars", m.AllCars.Length, 6, 6), ("allButtonsGameobject", m.allButtonsGameobject.Count, 3, 3),
                        ("allButtons", m.allButtons.Count, 1, int.MaxValue));
                    LevelButtons(place, m.allButtons, problems);
                    break;
                case MainMenu1 m:
                    Sizes(place, problems, ("allMaterials", m.allMaterials.Length, 6, 6), ("allButtonsGameobject", m.allButtonsGameobject.Count, 5, 5),
                        ("allButtons", m.allButtons.Count, 1, int.MaxValue));
                    LevelButtons(place, m.allButtons, problems);
                    if (m.Bike is { ChildCount: 0 })
                        problems.Add($"{place}: 'Bike' has no child surfaces to recolour");
                    break;
                case GamePlay g:
                    Sizes(place, problems, ("allCar", g.allCar.Length, 6, 6), ("Levels_Container", g.Levels_Container.Count, 15, 15));
                    Routes(place, g, problems);
                    if (scene.Name == GameplayScene.Name)
                    {
                        LevelChecks.OfScene(place, g, problems);
                        DressingChecks.OfScene(g, problems);
                    }
                    break;
                case validateMe v:
                    Validate(place, v, problems);
                    break;
                case Button b:
                    Bindings(place, b, scene, problems);
                    break;
            }
        }
    }

    private static void Wired(Component c, string place, List<string> problems)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.GetCustomAttribute<WiredAttribute>() is null)
                continue;
            var value = f.GetValue(c);
            if (value is null)
                problems.Add($"{place}: '{f.Name}' is not filled");
            else if (value is ICollection { Count: 0 })
                problems.Add($"{place}: '{f.Name}' is empty");
            else if (value is IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is null)
                        problems.Add($"{place}: '{f.Name}[{i}]' is not filled");
                }
            }
        }
    }

    private static void Sizes(string place, List<string> problems, params (string Field, int Count, int Min, int Max)[] sizes)
    {
        foreach (var (field, count, min, max) in sizes)
        {
            if (count < min || count > max)
            {
                var wanted = min == max ? $"{min}" : max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";
                problems.Add($"{place}: '{field}' has {count} entries, {wanted} needed");
            }
        }
    }

    // A level button's object holds its highlight (child 0) and its lock mark (child 1).
    private static void LevelButtons(string place, List<Button> buttons, List<string> problems)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Object.ChildCount < 2)
                problems.Add($"{place}: 'allButtons[{i}]' ('{buttons[i].Object.Path}') has {buttons[i].Object.ChildCount} children, a highlight and a lock mark needed");
        }
    }

    // Every level's route is read with the first level's count of waypoints.
    private static void Routes(string place, GamePlay g, List<string> problems)
    {
        var first = g.level1Waypoints.Length;
        for (var level = 2; level <= 15; level++)
        {
            var route = (SceneObject[]?)typeof(GamePlay).GetField($"level{level}Waypoints")?.GetValue(g) ?? [];
            if (route.Length != first)
                problems.Add($"{place}: 'level{level}Waypoints' has {route.Length} waypoints, 'level1Waypoints' has {first}: every route is read with the first one's length");
        }
    }

    // The validator's own check, as the level editor runs it; what it reports goes to the log.
    private static void Validate(string place, validateMe v, List<string> problems)
    {
        var log = v.Log;
        log.ClearCapture();
        v.Runtime.RunEditorCheck(v);
        foreach (var line in log.Lines)
        {
            if (line.StartsWith("validateMe: ", StringComparison.Ordinal) || line.StartsWith("Error in validateMe", StringComparison.Ordinal))
                problems.Add($"{place}: {line}");
        }
    }

    // An action named "Class.Operation" after a component of the game must name one of that class's public operations.
    private static void Bindings(string place, Button b, Scene scene, List<string> problems)
    {
        foreach (var (name, _) in b.Actions)
        {
            var dot = name.IndexOf('.');
            if (dot <= 0)
                continue;
            var type = ComponentType(name[..dot]);
            if (type is null)
                continue;
            if (type.GetMethods(BindingFlags.Instance | BindingFlags.Public).All(m => m.Name != name[(dot + 1)..]))
                problems.Add($"{place}: the action '{name}' names no public operation of {type.Name}");
        }
    }

    private static readonly Dictionary<string, Type> GameComponents = typeof(GamePlay).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    private static Type? ComponentType(string name) => GameComponents.GetValueOrDefault(name);
}

/// <summary>`corvalane check-content`: prints every problem of the game's content, exit 1 when there is one.</summary>
public static class CheckContentCommand
{
    public static int Run(TextWriter output)
    {
        List<string> problems;
        try
        {
            problems = ContentChecks.Run();
        }
        catch (ContentException e)
        {
            problems = [.. e.Problems];
        }
        foreach (var p in problems)
            output.WriteLine(p);
        output.WriteLine(problems.Count == 0 ? "content: no problems" : $"content: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : 1;
    }
}
