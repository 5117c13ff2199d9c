/*
 * Turns each scenario file in the level-scenarios folder beside the test binaries into its own
 * test case. Files lists bare names, and the test joins each to Folder again, runs it through
 * ScenarioCommand and needs exit code 0.
 */
using Corvalane.Scenarios;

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

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryExpectationHolds(string file)
    {
        var output = new StringWriter();
        var exit = ScenarioCommand.Run([Path.Combine(Folder, file)], null, output);
        var lines = output.ToString().Replace(Folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
        Assert.True(exit == 0, lines);
        // The leading space counts: without it "10 failed" would pass as well.
        Assert.EndsWith(" 0 failed", lines.TrimEnd());
    }
}
