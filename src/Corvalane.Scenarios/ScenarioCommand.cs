using Corvalane.Engine;

namespace Corvalane.Scenarios;

/// <summary>`corvalane scenario FILE...`: runs scenario files headless, one line per failure, then the totals.</summary>
public static class ScenarioCommand
{
    public const string Usage = "usage: corvalane scenario [--data-dir DIR] [--content DIR] FILE...";

    public static int Run(IReadOnlyList<string> files, string? dataDir, TextWriter output) =>
        Run(files, dataDir, output, extraScenes: null);

    /// <param name="extraScenes">Registers scenes beside the game's own (tests add small scenes of their own).</param>
    /// <returns>0 when every expectation held, 1 when any failed, 2 when the command line makes no sense.</returns>
    public static int Run(IReadOnlyList<string> files, string? dataDir, TextWriter output, Action<Runtime>? extraScenes)
    {
        if (files.Count == 0)
        {
            output.WriteLine(Usage);
            return 2;
        }
        if (dataDir is { Length: 0 })
        {
            // Not "no folder given": an empty name must never fall back to the player's own data folder.
            output.WriteLine("corvalane scenario: --data-dir needs a folder");
            output.WriteLine(Usage);
            return 2;
        }
        foreach (var f in files)
        {
            if (f.StartsWith("--", StringComparison.Ordinal))
            {
                output.WriteLine($"corvalane scenario: unknown option or missing value: '{f}'");
                output.WriteLine(Usage);
                return 2;
            }
        }
        var runner = new ScenarioRunner(output, dataDir, extraScenes);
        foreach (var f in files)
            runner.RunFile(f);
        output.WriteLine($"{runner.Passed} passed, {runner.Failed} failed");
        return runner.Failed == 0 ? 0 : 1;
    }
}

/// <summary>
/// Runs scenario files, each in a fresh game: a new runtime, an empty store (or the one kept in the data
/// folder), seed 1, network on, every advert available, touch-button steering.
/// </summary>
public sealed class ScenarioRunner(TextWriter output, string? dataDir = null, Action<Runtime>? extraScenes = null)
{
    private readonly string? dataDir = dataDir is { Length: 0 }
        ? throw new ArgumentException("an empty data folder name would mean the player's own folder", nameof(dataDir))
        : dataDir;

    public int Passed { get; private set; }
    public int Failed { get; private set; }

    public void RunFile(string file)
    {
        var lines = ScenarioFileReader.ReadLines(file, out var unreadable);
        if (lines is null)
        {
            Fail(file, null, unreadable!);
            return;
        }
        var problems = new List<LineProblem>();
        var steps = ScenarioParser.Parse(lines, problems);
        if (problems.Count > 0)
        {
            // A file that cannot be read whole is not run: its later lines would act on a different story.
            foreach (var p in problems)
                Fail(file, p.Line, p.Message);
            return;
        }
        ScenarioContext context;
        try
        {
            context = ScenarioContext.Start(dataDir, extraScenes);
        }
        catch (Exception e)
        {
            Fail(file, null, $"the game cannot start: {e.GetType().Name}: {e.Message}");
            return;
        }
        try
        {
            Run(file, steps, context);
        }
        finally
        {
            context.Close();
        }
    }

    private void Run(string file, List<ScenarioStep> steps, ScenarioContext context)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            StepOutcome outcome;
            var broke = false;
            if (context.Runtime.HasQuit && !step.AfterQuit)
            {
                outcome = StepOutcome.Fail($"`{step.Text}`: the application has quit");
            }
            else
            {
                try
                {
                    outcome = step.Run(context);
                }
                catch (Exception e)
                {
                    // Faults inside the game's hooks are the engine's to isolate; one that escapes it ends this file only.
                    outcome = StepOutcome.Fail($"`{step.Text}`: the game broke off: {e.GetType().Name}: {e.Message}");
                    broke = true;
                }
            }
            if (!outcome.Failed)
            {
                if (step.Kind != StepKind.Action)
                    Passed++;
                continue;
            }
            var stops = (broke || step.Kind != StepKind.Expect) && i < steps.Count - 1;
            Fail(file, step.Line, stops ? outcome.Failure + " (the rest of the file is not run)" : outcome.Failure!);
            if (stops)
                return;
        }
    }

    private void Fail(string file, int? line, string message)
    {
        Failed++;
        output.WriteLine(line is { } n ? $"{file}:{n}: {message}" : $"{file}: {message}");
    }
}
