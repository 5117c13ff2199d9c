using Corvalane.Engine;

namespace Corvalane.Scenarios;

/// <summary>What running one line did: nothing to report, or why it failed.</summary>
public readonly record struct StepOutcome(string? Failure)
{
    public static readonly StepOutcome Done = new((string?)null);

    public bool Failed => Failure is not null;

    public static StepOutcome Fail(string message) => new(message);
}

/// <summary>Reads the words after a line's verb into the step that runs it; throws <see cref="ScenarioSyntaxException"/>.</summary>
public delegate Func<ScenarioContext, StepOutcome> ActionReader(LineArgs args);

/// <summary>Reads the words after a check's kind (`expect KIND ...`, `until KIND ...`) into its evaluation.</summary>
public delegate Func<ScenarioContext, CheckResult> CheckReader(LineArgs args);

/// <summary>
/// The lines a scenario may hold, by their first word (actions) or by the word after `expect` (checks). The
/// runner's own lines are registered here at start; a subsystem built later plugs its lines in with
/// <see cref="RegisterAction"/> or <see cref="RegisterCheck"/>, replacing the stand-in that reports it missing.
/// </summary>
public static class ScenarioLines
{
    private static readonly Dictionary<string, ActionReader> Actions = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (CheckReader Read, bool AfterQuit)> Checks = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static ScenarioLines()
    {
        ScenarioActions.RegisterAll();
        ScenarioChecks.RegisterAll();
        ScenarioPlacing.RegisterAll();
        ScenarioCutscenes.RegisterAll();
        AutopilotLines.Register();
        MenuLines.RegisterAll();
    }

    /// <summary>Adds or replaces the reader of the lines that start with <paramref name="verb"/>.</summary>
    public static void RegisterAction(string verb, ActionReader read)
    {
        lock (Gate)
            Actions[verb] = read;
    }

    /// <summary>Adds or replaces the reader of `expect KIND` and `until KIND` lines.</summary>
    /// <param name="afterQuit">True when the check may follow `quit` (it reads what the run left behind).</param>
    public static void RegisterCheck(string kind, CheckReader read, bool afterQuit = false)
    {
        lock (Gate)
            Checks[kind] = (read, afterQuit);
    }

    /// <summary>A step that fails because the subsystem it drives is not part of this build.</summary>
    public static Func<ScenarioContext, StepOutcome> NotAvailable(string what) =>
        _ => StepOutcome.Fail($"{what} is not available in this build");

    internal static ActionReader? Action(string verb)
    {
        lock (Gate)
            return Actions.GetValueOrDefault(verb);
    }

    internal static (CheckReader Read, bool AfterQuit)? Check(string kind)
    {
        lock (Gate)
            return Checks.TryGetValue(kind, out var c) ? c : null;
    }

    internal static string KnownChecks()
    {
        lock (Gate)
            return string.Join(", ", Checks.Keys.Order(StringComparer.Ordinal));
    }
}

/// <summary>The words after a line's verb, and the readers the line kinds share; a misfit throws a syntax error.</summary>
public sealed class LineArgs(string what, IReadOnlyList<ScenarioWord> words)
{
    /// <summary>The line's leading words (`store`, `expect field`), for messages.</summary>
    public string What { get; } = what;

    public IReadOnlyList<ScenarioWord> Words { get; } = words;

    public int Count => Words.Count;

    public ScenarioWord this[int index] => Words[index];

    /// <summary>Requires between <paramref name="min"/> and <paramref name="max"/> words, naming the form when not.</summary>
    public void Expect(int min, int max, string form)
    {
        if (Count < min || Count > max)
            throw new ScenarioSyntaxException(form.Length == 0 ? $"'{What}' takes nothing after it" : $"'{What}' is written `{What} {form}`");
    }

    /// <summary>A path; quoted when a tag or a name in it has spaces (`"#Level Complete"`).</summary>
    public ScenarioPath Path(int i) =>
        ScenarioPath.Parse(Words[i].Text, out var problem) ?? throw new ScenarioSyntaxException(problem!);

    public bool Bool(int i) => OneOf(i, "true", "false") == "true";

    public string OneOf(int i, params string[] options)
    {
        var w = Words[i];
        if (w.Quoted || Array.IndexOf(options, w.Text) < 0)
            throw new ScenarioSyntaxException($"'{What}' takes {string.Join(" or ", options)}, not {w}");
        return w.Text;
    }

    public int Int(int i, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!ScenarioWords.TryInt(Words[i], out var value) || value < min || value > max)
            throw new ScenarioSyntaxException($"'{What}' needs {Range("a whole number", min, max)}, not {Words[i]}");
        return value;
    }

    public double Number(int i, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        if (!ScenarioWords.TryNumber(Words[i], out var value) || value < min || value > max)
            throw new ScenarioSyntaxException($"'{What}' needs {Range("a number", min, max)}, not {Words[i]}");
        return value;
    }

    private static string Range(string kind, double min, double max)
    {
        var low = double.IsFinite(min) && min > int.MinValue;
        var high = double.IsFinite(max) && max < int.MaxValue;
        return (low, high) switch
        {
            (true, true) => $"{kind} from {ScenarioWords.Number(min)} to {ScenarioWords.Number(max)}",
            (true, false) => $"{kind} of {ScenarioWords.Number(min)} or more",
            (false, true) => $"{kind} up to {ScenarioWords.Number(max)}",
            _ => kind,
        };
    }

    /// <summary>A text written in double quotes.</summary>
    public string Quoted(int i)
    {
        if (!Words[i].Quoted)
            throw new ScenarioSyntaxException($"'{What}' takes its text in double quotes, not {Words[i]}");
        return Words[i].Text;
    }

    /// <summary>A plain word or a quoted text (keys, scene names, flag names).</summary>
    public string Name(int i) => Words[i].Text;

    /// <summary>The `~TOL` word at <paramref name="i"/>, or the default when the line ends before it.</summary>
    public double Tolerance(int i, double fallback)
    {
        if (i >= Count)
            return fallback;
        if (!ScenarioWords.TryTolerance(Words[i], out var value))
            throw new ScenarioSyntaxException($"a tolerance is written ~N with N of 0 or more, not {Words[i]}");
        return value;
    }

    /// <summary>True when the word at <paramref name="i"/> is there and is a tolerance.</summary>
    public bool HasTolerance(int i) => i < Count && !Words[i].Quoted && Words[i].Text.StartsWith('~');

    /// <summary>A value a `set` or `call` may write: true, false, a number or a quoted text.</summary>
    public ScenarioWord Literal(int i)
    {
        if (!ScenarioWords.IsLiteral(Words[i]))
            throw new ScenarioSyntaxException($"'{What}' takes true, false, a number or a quoted text, not {Words[i]}");
        return Words[i];
    }
}

/// <summary>One line of a scenario, read and ready to run.</summary>
public sealed class ScenarioStep(int line, string text, StepKind kind, bool afterQuit, Func<ScenarioContext, StepOutcome> run)
{
    public int Line { get; } = line;

    /// <summary>The line as written, without its comment.</summary>
    public string Text { get; } = text;

    public StepKind Kind { get; } = kind;

    /// <summary>True when the line may run once the application has quit (it reads what the run left behind).</summary>
    public bool AfterQuit { get; } = afterQuit;

    public StepOutcome Run(ScenarioContext context) => run(context);
}

public enum StepKind
{
    /// <summary>Sets the stage, moves time or acts: a failure ends the file's run.</summary>
    Action,
    /// <summary>`expect`: counted as passed or failed; the run goes on either way.</summary>
    Expect,
    /// <summary>`until`: counted as passed or failed; a failure ends the file's run (what follows would wait on it).</summary>
    Until,
}
