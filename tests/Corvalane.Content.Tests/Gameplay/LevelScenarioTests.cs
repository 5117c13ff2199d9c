using Corvalane.Content.Scenarios;
using Corvalane.Engine;

namespace Corvalane.Content.Tests.Gameplay;

/// <summary>The scenario files of tests/scenarios, each run against the real gameplay scene.</summary>
public class LevelScenarioTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "level-scenarios");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.scenario").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    // Until the menu scene is in the build, an empty one stands in so that menu returns can be followed.
    private static void MenuStandIn(Runtime runtime)
    {
        foreach (var e in runtime.BuildScenes)
        {
            if (e.Name == "MainMenu")
                return;
        }
        runtime.Register("MainMenu", s => s.Create("Menu"));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryExpectationHolds(string file)
    {
        var output = new StringWriter();
        var exit = ScenarioCommand.Run([Path.Combine(Folder, file)], null, output, MenuStandIn);
        var lines = output.ToString().Replace(Folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
        Assert.True(exit == 0, lines);
        Assert.EndsWith(" 0 failed", lines.TrimEnd());
    }
}
