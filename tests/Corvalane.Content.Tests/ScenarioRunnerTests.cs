/*
 * Runs scenario files through ScenarioCommand with the depot scene registered, and hands back the
 * exit code and the output lines. The test takes five files in turn, without a data folder, and
 * appends each one's exit code and lines to a text file.
 */
using Corvalane.Content.Scenarios;
using Corvalane.Engine.Storage;

namespace Corvalane.Content.Tests;

public sealed class ScenarioRunnerTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "corvalane-scenario-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// File names are taken relative to the scenarios folder beside the test binaries. That
    /// folder's path is cut from the output, so the lines do not depend on where the tests run, and
    /// empty lines are dropped.
    /// </summary>
    private static (int Exit, string[] Lines) Run(string? dataDir, params string[] files)
    {
        var output = new StringWriter();
        var paths = files.Select(f => Path.Combine(AppContext.BaseDirectory, "scenarios", f)).ToList();
        var exit = ScenarioCommand.Run(paths, dataDir, output, DepotScene.Register);
        var text = output.ToString().Replace(Path.Combine(AppContext.BaseDirectory, "scenarios") + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
        return (exit, text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Dump()
    {
        foreach (var f in new[] { "depot-visit.scenario", "broken-lines.scenario", "unknown-paths.scenario", "frozen-wait.scenario", "autopilot.scenario" })
        {
            var (exit, lines) = Run(null, f);
            File.AppendAllText("/tmp/scen-dump.txt", "\n" + $"== {f} -> {exit}");
            foreach (var l in lines)
                File.AppendAllText("/tmp/scen-dump.txt", "\n" + l);
        }
        Assert.Fail("dump");
    }
}
