using System.Text;
using System.Text.RegularExpressions;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Desktop;
using Corvalane.Engine.Storage;
using Corvalane.Scenarios;

namespace Corvalane.Fuzz;

/// <summary>What one input did to a loader.</summary>
public enum Outcome
{
    /// <summary>Taken as it is (content that loaded was also played).</summary>
    Accepted,

    /// <summary>Refused, and every reason names the file and the place.</summary>
    Refused,

    /// <summary>An exception escaped the loader, or a refusal did not say where.</summary>
    Crashed,

    /// <summary>Content that loaded played with a hook's exception caught and logged by the engine ("Error in ...").</summary>
    Faulted,

    /// <summary>Still running when its time was up.</summary>
    Hung,
}

/// <summary>One of the game's loaders, fed raw bytes the way a damaged or hand-edited file would feed it.</summary>
public sealed record Loader(string Name, TimeSpan Limit, Func<byte[], string?> Run)
{
    /// <summary>
    /// Runs one input on a thread of its own under the loader's time limit. <paramref name="detail"/> says what
    /// went wrong for a crash or a hang.
    /// </summary>
    public Outcome Try(byte[] input, out string? detail)
    {
        string? verdict = null;
        Exception? escaped = null;
        var worker = new Thread(() =>
        {
            try
            {
                verdict = Run(input);
            }
            catch (Exception e)
            {
                escaped = e;
            }
        }, 16 << 20) { IsBackground = true };
        worker.Start();
        if (!worker.Join(Limit))
        {
            detail = $"still running after {Limit.TotalSeconds} s";
            return Outcome.Hung;
        }
        if (escaped is not null)
        {
            detail = escaped.ToString();
            return Outcome.Crashed;
        }
        detail = verdict;
        return verdict switch
        {
            null => Outcome.Accepted,
            _ when verdict.StartsWith(Fault, StringComparison.Ordinal) => Outcome.Crashed,
            _ when verdict.StartsWith(PlayFault, StringComparison.Ordinal) => Outcome.Faulted,
            _ => Outcome.Refused,
        };
    }

    /// <summary>How a loader's check begins its answer for a refusal that does not say where.</summary>
    public const string Fault = "fault: ";

    /// <summary>How the content check begins its answer for a level that loaded and logged a fault in play.</summary>
    public const string PlayFault = "played with a fault: ";
}

/// <summary>The game's loaders as the fuzzer drives them, and the checks on what they answer.</summary>
public static class Loaders
{
    // A content problem: the file, then the place (an entry, a line), then what is wrong.
    private static readonly Regex ContentProblem = new(@"^content/([a-z]+/)?[a-z0-9]+\.json: [^:]+: \S", RegexOptions.CultureInvariant);

    /// <summary>The game's data files at the top of the content folder, each a loader named by its file ("vehicles" for vehicles.json).</summary>
    public static IReadOnlyList<string> ContentFiles { get; } =
        [.. Directory.GetFiles(ContentFolder.Locate(), "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// The loader of a level's file: inputs stand in for the first level's file (the level played), made from the
    /// files of the first ten levels (each holds as many passengers as the first level's stop needs).
    /// </summary>
    public const string LevelsLoader = "levels";

    /// <summary>The loader of the levels' shared defaults.</summary>
    public const string DefaultsLoader = "level-defaults";

    /// <summary>Every loader, by the name the tool takes.</summary>
    public static IReadOnlyList<Loader> All(double playSeconds) =>
    [
        new("store", TimeSpan.FromSeconds(10), Store),
        .. ContentFiles.Select(f => new Loader(Path.GetFileNameWithoutExtension(f), TimeSpan.FromSeconds(60), b => Content(f, Text(b), playSeconds))),
        new(LevelsLoader, TimeSpan.FromSeconds(60), b => Content(LevelTable.FileOf(0), Text(b), playSeconds)),
        new(DefaultsLoader, TimeSpan.FromSeconds(60), b => Content(LevelDefaults.FileName, Text(b), playSeconds)),
        new("scenario", TimeSpan.FromSeconds(10), Scenario),
        new("cli", TimeSpan.FromSeconds(10), CommandLineArgs),
    ];

    /// <summary>The seeds a loader's inputs are mutated from: the shipped file for content, else the corpus.</summary>
    public static IReadOnlyList<byte[]> Seeds(string loader) => loader switch
    {
        "cli" => [.. File.ReadAllLines(Corpus("cli", "lines.txt")).Select(Encoding.UTF8.GetBytes)],
        "store" or "scenario" => [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "corpus", loader)).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)],
        LevelsLoader => [.. Enumerable.Range(0, 10).Select(i => File.ReadAllBytes(ContentFolder.File(LevelTable.FileOf(i))))],
        DefaultsLoader => [File.ReadAllBytes(ContentFolder.File(LevelDefaults.FileName))],
        _ => [File.ReadAllBytes(ContentFolder.File(loader + ".json"))],
    };

    private static string Corpus(string loader, string file) => Path.Combine(AppContext.BaseDirectory, "corpus", loader, file);

    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>The store file read at the start of a run: a damaged one must be named with what is wrong.</summary>
    private static string? Store(byte[] input)
    {
        var folder = Directory.CreateTempSubdirectory("corvalane-fuzz-store-");
        try
        {
            var lines = new List<string>();
            var backend = new FileStoreBackend(folder.FullName, lines.Add);
            File.WriteAllBytes(backend.FilePath, input);
            backend.Load();
            if (lines.Count == 0)
                return null;
            foreach (var line in lines)
            {
                // The file, and in brackets what is wrong: the bad keys, or where the text breaks.
                if (!line.Contains(backend.FilePath, StringComparison.Ordinal) || !line.Contains(" is damaged (", StringComparison.Ordinal))
                    return Loader.Fault + "refused without saying where: " + line;
            }
            return string.Join('\n', lines);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string? Content(string file, string text, double playSeconds)
    {
        var trial = ContentTrial.Play(new Dictionary<string, string> { [file] = text }, level: 0, vehicle: 0, playSeconds);
        if (trial.Problems is not { } problems)
            return trial.Faults.Count == 0 ? null : Loader.PlayFault + trial.Faults[0];
        foreach (var p in problems)
        {
            if (!ContentProblem.IsMatch(p))
                return Loader.Fault + "refused without saying where: " + p;
        }
        return problems.Count == 0 ? Loader.Fault + "no problem given" : string.Join('\n', problems);
    }

    private static string? Scenario(byte[] input)
    {
        var lines = Text(input).Split('\n');
        var problems = new List<LineProblem>();
        ScenarioParser.Parse(lines, problems);
        foreach (var p in problems)
        {
            if (p.Line < 1 || p.Line > lines.Length || string.IsNullOrWhiteSpace(p.Message))
                return Loader.Fault + $"{p.Line}: {p.Message}";
        }
        return problems.Count == 0 ? null : string.Join('\n', problems.Select(p => $"FILE:{p.Line}: {p.Message}"));
    }

    private static string? CommandLineArgs(byte[] input)
    {
        var args = Text(input).Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var (options, error) = CommandLine.Parse(args);
        if (options is not null)
            return null;
        return string.IsNullOrWhiteSpace(error) ? Loader.Fault + "an empty error" : error;
    }
}
