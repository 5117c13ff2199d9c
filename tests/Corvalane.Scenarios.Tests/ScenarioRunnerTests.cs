/*
 * Runs scenario files through ScenarioCommand and compares the exit status and printed lines with
 * what is expected. ScenarioRunnerTests uses sample files beside the test program, with the depot
 * scene registered so that they have something to load and act on; its Run helper gathers the
 * output. Passing a data folder lets stored values last from one run to the next, and passing null
 * keeps them in memory. ScenarioFileTests writes its own files to a temporary folder to check what
 * the reader accepts and how refusals are reported.
 */
using System.Text;
using Corvalane.Scenarios;
using Corvalane.Engine.Storage;

namespace Corvalane.Scenarios.Tests;

public sealed class ScenarioRunnerTests : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "scenarios");
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder name and
    /// no stored values are shared. The name alone creates nothing, which is why Dispose looks
    /// before deleting: Directory.Delete throws if the folder is missing.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "corvalane-scenario-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Runs the named sample files with the depot scene registered; the output's lines, file paths shortened.</summary>
    private static (int Exit, string[] Lines) Run(string? dataDir, params string[] files)
    {
        var output = new StringWriter();
        var exit = ScenarioCommand.Run(files.Select(f => Path.Combine(Folder, f)).ToList(), dataDir, output, DepotScene.Register);
        // Removing the folder leaves only file names, so the expected lines are the same on every
        // machine.
        var text = output.ToString().Replace(Folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
        return (exit, text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void EveryKindOfLinePassesAgainstATestSceneAndEachFileStartsFresh()
    {
        // The second run of the same file sees one gate visit and one "Depot Ready", not two: nothing carries over.
        var (exit, lines) = Run(null, "depot-visit.scenario", "depot-visit.scenario");

        // The total covers both runs, 33 for each. A further passing line in the sample file
        // raises it by two.
        Assert.Equal(["66 passed, 0 failed"], lines);
        Assert.Equal(0, exit);
    }

    /// <summary>
    /// Each row holds a sample file and its whole output, in order, with the totals last. The
    /// numbers after the file name are lines of that sample, so inserting a line there means
    /// changing them here. The unknown scene's message lists the scenes in the build, so
    /// registering another changes that text as well.
    /// </summary>
    public static TheoryData<string, string[]> Failures() => new()
    {
        {
            // A file with lines that cannot be read is not run at all; every such line is named.
            "broken-lines.scenario",
            [
                "broken-lines.scenario:3: cannot read `frames -1`: 'frames' needs a whole number from 0 to 72000, not -1",
                "broken-lines.scenario:4: cannot read `expect text /Board Welcome`: 'expect text' takes its text in double quotes, not Welcome",
                "broken-lines.scenario:5: cannot read `hover /Gate`: no line starts with 'hover'",
                "broken-lines.scenario:6: cannot read `expect store Coins`: 'expect store' is written `expect store KEY VALUE`",
                "broken-lines.scenario:8: `frames 1` cannot follow `quit` (line 7): only expect store, log, nolog, event, progression, ad and vibrated lines may",
                "0 passed, 5 failed",
            ]
        },
        {
            // A failed expectation lets the run go on; a failed action ends it.
            "unknown-paths.scenario",
            [
                "unknown-paths.scenario:2: expected field Depot.nothing 1, got nothing: Depot has no field or property 'nothing'",
                "unknown-paths.scenario:3: expected field Garage.visits 0, got nothing: no component class named 'Garage'",
                "unknown-paths.scenario:4: expected active Depot.bays[5] true, got nothing: Depot.bays has 2 elements, no element 5",
                "unknown-paths.scenario:6: `call Depot.Visit \"three\" \"Ada\"`: Depot.Visit cannot be called with \"three\" \"Ada\" (the rest of the file is not run)",
                "1 passed, 4 failed",
            ]
        },
        {
            "frozen-wait.scenario",
            [
                "frozen-wait.scenario:3: `wait 1`: game time cannot pass: the game stayed frozen (time scale 0) for 60 real seconds with 1 game second still to wait; use `wait N real` or `until` past a freeze (the rest of the file is not run)",
                "0 passed, 1 failed",
            ]
        },
        {
            // The limit of an until counts the host's frames, so a frozen game cannot stretch it.
            "frozen-until.scenario",
            [
                "frozen-until.scenario:4: expected field Depot.isOpen false within 1 real second, got true",
                "0 passed, 1 failed",
            ]
        },
        {
            "unknown-scene.scenario",
            [
                "unknown-scene.scenario:2: `load Garage`: no scene named 'Garage' in the build (it has: MainMenu, Corvalane, MainMenuLegacy, Varnholt, LevelSelectionFixture, LevelObjectsFixture, TestDrive, Depot) (the rest of the file is not run)",
                "0 passed, 1 failed",
            ]
        },
        {
            "autopilot.scenario",
            [
                "autopilot.scenario:2: `drive autopilot`: there is no level in scene 'Depot' to drive",
                "0 passed, 1 failed",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresNameTheFileAndLineAndTheExitStatusIsNonZero(string file, string[] expected)
    {
        var (exit, lines) = Run(null, file);

        Assert.Equal(expected, lines);
        Assert.Equal(1, exit);
    }

    [Fact]
    public void ValuesStoredBeforeQuitInOneRunAreReadBackByTheNextRunFromTheDataFolder()
    {
        // The order matters: this run writes the coins to the folder, and the next, with a new
        // runner, can only get them from there.
        Assert.Equal(["1 passed, 0 failed"], Run(dataDir, "keep-coins.scenario").Lines);
        Assert.Equal(["1 passed, 0 failed"], Run(dataDir, "read-coins.scenario").Lines);

        // Without a data folder each file starts from an empty store in memory.
        var (exit, lines) = Run(null, "keep-coins.scenario", "read-coins.scenario");
        // The pass belongs to keep-coins; read-coins then starts without its value, and a missing
        // number reads as 0.
        Assert.Equal(["read-coins.scenario:1: expected store Coins 250, got 0", "1 passed, 1 failed"], lines);
        Assert.Equal(1, exit);
    }

    [Fact]
    public void ADamagedStoreFileGivesAnEmptyStoreAndIsKeptAside()
    {
        // The folder must exist before the damaged file can be written into it, ahead of the run
        // that finds it.
        Directory.CreateDirectory(dataDir);
        var storeFile = Path.Combine(dataDir, FileStoreBackend.FileName);
        // Nothing in it can be read: the bad value and then the file breaks off.
        const string damaged = "{ \"Coins\": 12.5, ";
        File.WriteAllText(storeFile, damaged);

        Assert.Equal(["1 passed, 0 failed"], Run(dataDir, "fresh-store.scenario").Lines);

        // The unreadable text must be kept unchanged under the new name, while the store file is
        // written afresh.
        Assert.Equal(damaged, File.ReadAllText(storeFile + ".damaged-1"));
        // Parse returns null when it finds no problem. The values must then be just the 5 coins
        // from the scenario, with nothing taken over from the damaged text.
        Assert.Null(FileStoreBackend.Parse(Encoding.UTF8.GetBytes(File.ReadAllText(storeFile)), out var values));
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 5 }, values);
    }
}

public sealed class ScenarioFileTests : IDisposable
{
    /// <summary>
    /// This call creates the folder at once under a unique name, so Dispose can delete it without
    /// looking first.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("corvalane-scenario-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Each refused file is one line naming it; none blocks the run (a FIFO would wait for a writer for ever).
    [Theory]
    [InlineData("fifo", "cannot be read: it is a FIFO (a pipe), not a regular file")]
    [InlineData("/dev/zero", "cannot be read: it is a device, not a regular file")]
    [InlineData("folder", "cannot be read: it is a folder, not a file")]
    [InlineData("large", "cannot be read: it is larger than the 1 MB a scenario file may hold")]
    [InlineData("missing", "cannot be read: no such file")]
    public async Task OnlyARegularFileOfAtMostAMegabyteIsRead(string name, string expected)
    {
        var file = name.StartsWith('/') ? name : Path.Combine(folder, name);
        // Names without a case need no preparation: /dev/zero exists already, and "missing" must
        // not exist. The "fifo" case needs the mkfifo program on the machine.
        switch (name)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", file))
                    mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "large":
                // The two characters in front make the file MaxBytes + 2 bytes long, just over the
                // limit.
                File.WriteAllText(file, "# " + new string('x', ScenarioFileReader.MaxBytes));
                break;
        }
        var output = new StringWriter();
        // Reading runs on another thread so that a read that blocks fails the test after 20 s
        // instead of hanging it. The timeout ends only the waiting, not the read itself.
        var exit = await Task.Run(() => ScenarioCommand.Run([file], null, output)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(1, exit);
        Assert.Equal([$"{file}: {expected}", "0 passed, 1 failed"], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AFileJustUnderTheLimitIsReadAsLines()
    {
        var file = Path.Combine(folder, "long.scenario");
        // The first line takes 10 bytes with its ending and the second MaxBytes - 18, so the file
        // is 8 bytes under the limit. Both kinds of line ending must be understood, and the last
        // one must not add an empty third line.
        File.WriteAllText(file, "# a note\r\n" + "#" + new string('x', ScenarioFileReader.MaxBytes - 20) + "\n");
        Assert.Equal(2, ScenarioFileReader.ReadLines(file, out var problem)!.Length);
        Assert.Null(problem);
    }

    [Fact]
    public void AnEmptyDataFolderNameIsACommandLineErrorNotThePlayersFolder()
    {
        var output = new StringWriter();
        // Status 2 marks a wrong command line, where a failed scenario gives 1. The named file was
        // never created, yet the status is 2, so the bad folder name takes precedence over the
        // missing file.
        Assert.Equal(2, ScenarioCommand.Run([Path.Combine(folder, "any.scenario")], "", output));
        Assert.StartsWith("corvalane scenario: --data-dir needs a folder", output.ToString());
        // The runner refuses an empty name itself too, so callers that bypass the command get an
        // exception; null is the way to ask for a store in memory.
        Assert.Throws<ArgumentException>(() => new ScenarioRunner(TextWriter.Null, ""));
    }
}
