/*
 * Plays the test-drive scenario without a data folder and expects exit code 0, showing the
 * scenario's whole output on failure.
 */
using Corvalane.Scenarios;

namespace Corvalane.Content.Tests;

public class TestDriveScenarioTests
{
    [Fact]
    public void TheTestDriveScenarioPasses()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "scenarios", "test-drive.scenario");
        var output = new StringWriter();
        var exit = ScenarioCommand.Run([file], null, output);
        Assert.True(exit == 0, output.ToString());
    }
}
