/*
 * Plays two scenario files through ScenarioCommand, one after the other, over a data folder in the
 * temp directory. The folder's name holds a fresh Guid, so runs do not share data, and Dispose
 * deletes it.
 */
using Corvalane.Scenarios;

namespace Corvalane.Content.Tests.Menu;

/// <summary>Two runs of the game over one data folder: what the first visit buys, the next start still has.</summary>
public sealed class MenuRestartTests : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "scenarios", "menu");
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "corvalane-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    private string Run(string file)
    {
        var output = new StringWriter();
        var exit = ScenarioCommand.Run([Path.Combine(Folder, file)], dataDir, output);
        var text = output.ToString().Replace(Folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
        Assert.True(exit == 0, text);
        return text.TrimEnd();
    }

    [Fact]
    public void TwoLevelsPlayedAndVehicleOneBoughtAreThereAtTheNextStart()
    {
        // The order matters: the second scenario reads what the first stored. The leading space
        // keeps a count such as "10 failed" from matching.
        Assert.EndsWith(" 0 failed", Run("first-visit.scenario"));
        Assert.EndsWith(" 0 failed", Run("next-start.scenario"));
    }
}
