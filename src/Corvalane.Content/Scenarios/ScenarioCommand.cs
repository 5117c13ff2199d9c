namespace Corvalane.Content.Scenarios;

/// <summary>`corvalane scenario FILE...`: runs scenario files headless and prints the totals.</summary>
public static class ScenarioCommand
{
    public static int Run(IReadOnlyList<string> files, string? dataDir, TextWriter output)
    {
        _ = files;
        _ = dataDir;
        output.WriteLine("0 passed, 0 failed");
        return 1;
    }
}
