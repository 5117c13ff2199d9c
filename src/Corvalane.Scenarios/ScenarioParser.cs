/*
 * Turns scenario lines into runnable steps in two phases. Parse splits each line, and Read or
 * ReadCheck resolves its verb or check and hands over the arguments at once, so a
 * ScenarioSyntaxException raised there becomes a problem for that line and reading goes on. What
 * they build is a closure that touches the game only when the step is run with its context.
 */
namespace Corvalane.Scenarios;

/// <summary>A line that cannot be read: its number and what is wrong with it.</summary>
public readonly record struct LineProblem(int Line, string Message);

/// <summary>Reads a scenario file's lines into steps (see scenarios.md for the grammar).</summary>
public static class ScenarioParser
{
    /// <summary>Real seconds an `until` waits when the line gives no `within N`.</summary>
    public const double DefaultWithin = 120;

    /// <summary>The longest any one line may step the game: 20 minutes of host frames, so no line can hang a run.</summary>
    public const int MaxSeconds = 20 * 60;

    /// <summary>
    /// 20 * 60 * 60 = 72000 frames, at the same 60 frames per second that ReadCheck uses to turn
    /// `within` into a frame count.
    /// </summary>
    public const int MaxFrames = MaxSeconds * 60;

    /// <summary>The steps of the lines that can be read; every line that cannot goes to <paramref name="problems"/>.</summary>
    public static List<ScenarioStep> Parse(IReadOnlyList<string> lines, List<LineProblem> problems)
    {
        var steps = new List<ScenarioStep>();
        // Number of the `quit` line already accepted; 0 means none, which works because lines
        // count from 1.
        var quitLine = 0;
        for (var n = 1; n <= lines.Count; n++)
        {
            var words = ScenarioWords.Split(lines[n - 1], out var problem);
            if (words is null)
            {
                problems.Add(new LineProblem(n, $"cannot read `{lines[n - 1].Trim()}`: {problem}"));
                continue;
            }
            // An empty list, unlike null, is a blank or comment line and adds neither a step nor a
            // problem.
            if (words.Count == 0)
                continue;
            var text = ScenarioWords.Join(words);
            try
            {
                var step = Read(n, text, words);
                // Only an `expect` whose check sets AfterQuit passes here; actions, `until` and a
                // second `quit` carry false.
                if (quitLine > 0 && !step.AfterQuit)
                {
                    problems.Add(new LineProblem(n,
                        $"`{text}` cannot follow `quit` (line {quitLine}): only expect store, log, nolog, event, progression, ad and vibrated lines may"));
                    continue;
                }
                steps.Add(step);
                if (words[0].IsBare("quit") && quitLine == 0)
                    quitLine = n;
            }
            catch (ScenarioSyntaxException e)
            {
                problems.Add(new LineProblem(n, $"cannot read `{text}`: {e.Message}"));
            }
        }
        return steps;
    }

    private static ScenarioStep Read(int line, string text, List<ScenarioWord> words)
    {
        var verb = words[0];
        if (verb.Quoted)
            throw new ScenarioSyntaxException("a line starts with a word, not a quoted text");
        if (verb.Text is "expect" or "until")
            return ReadCheck(line, text, words);
        var reader = ScenarioLines.Action(verb.Text) ?? throw new ScenarioSyntaxException($"no line starts with '{verb.Text}'");
        var run = reader(new LineArgs(verb.Text, words.GetRange(1, words.Count - 1)));
        return new ScenarioStep(line, text, StepKind.Action, afterQuit: false, c =>
        {
            // The line's own text is put before a failure, while any other outcome passes through
            // unchanged.
            var outcome = run(c);
            return outcome.Failed ? StepOutcome.Fail($"`{text}`: {outcome.Failure}") : outcome;
        });
    }

    private static ScenarioStep ReadCheck(int line, string text, List<ScenarioWord> words)
    {
        var isUntil = words[0].Text == "until";
        var end = words.Count;
        var within = DefaultWithin;
        // Four words are the least that hold `until`, a check, `within` and a number. For `until K
        // A within 5`, end drops from 5 to 3, so the check gets only `A` and messages show `K A`.
        if (isUntil && end >= 4 && words[end - 2].IsBare("within"))
        {
            if (!ScenarioWords.TryNumber(words[end - 1], out within) || within <= 0 || within > MaxSeconds)
                throw new ScenarioSyntaxException($"`within` takes real seconds above 0 and up to {MaxSeconds}, not {words[end - 1]}");
            end -= 2;
        }
        if (end < 2 || words[1].Quoted)
            throw new ScenarioSyntaxException($"'{words[0].Text}' is followed by a check: {ScenarioLines.KnownChecks()}");
        var kind = words[1].Text;
        var check = ScenarioLines.Check(kind) ?? throw new ScenarioSyntaxException(
            $"no check named '{kind}' (the checks are {ScenarioLines.KnownChecks()})");
        var evaluate = check.Read(new LineArgs("expect " + kind, words.GetRange(2, end - 2)));
        var shown = ScenarioWords.Join(words.GetRange(1, end - 1));
        if (!isUntil)
        {
            return new ScenarioStep(line, text, StepKind.Expect, check.AfterQuit, c =>
            {
                var result = evaluate(c);
                return result.Holds ? StepOutcome.Done : StepOutcome.Fail($"expected {shown}, got {result.Got}");
            });
        }
        // Rounds up, so 0.01 seconds (0.6 frames) still allows one frame; the small subtraction
        // keeps floating-point noise just above a whole number from adding another.
        var frames = (int)Math.Ceiling(within * 60 - 1e-9);
        return new ScenarioStep(line, text, StepKind.Until, afterQuit: false, c =>
        {
            // The limit counts host frames, so it runs out whatever the game's time scale does.
            var result = evaluate(c);
            // The check is evaluated once before any frame, so a condition that already holds
            // costs no game time. Never or a quit ends the wait early, and the last result decides
            // the outcome.
            for (var i = 0; i < frames && !result.Holds && !result.Never && !c.Runtime.HasQuit; i++)
            {
                c.Host.Frame();
                result = evaluate(c);
            }
            return result.Holds
                ? StepOutcome.Done
                : StepOutcome.Fail($"expected {shown} within {ScenarioWords.Seconds(within, "real")}, got {result.Got}");
        });
    }
}
