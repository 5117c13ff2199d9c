/*
 * Checks that the settings store survives disks that refuse, fail or stop part-way. Most of the
 * tests build a FileStoreBackend over a SimulatedDisk, whose faults are switched on by the test,
 * while the load-refusal test works on real files in a temporary folder. Each backend gets
 * logged.Add as its log, so the exact lines and their number are part of what is asserted. The
 * power-cut test first counts the steps of an undisturbed run, then repeats that run once for each
 * possible budget of steps and loads what is left.
 */
using System.Text;
using Corvalane.Engine.Storage;
using Xunit.Abstractions;

namespace Corvalane.Engine.Tests;

/// <summary>The store keeps what it can read, says once why it cannot save, and loses no save it acknowledged.</summary>
public sealed class StoreDurabilityTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// This path is only handed to backends that sit on a SimulatedDisk; the test with real files
    /// uses the temporary folder instead. The expected messages spell out /data, so changing it
    /// means changing them too.
    /// </summary>
    private const string Folder = "/data";
    private static readonly string StorePath = Path.Combine(Folder, FileStoreBackend.FileName);
    private static readonly byte[] SixLevelsDone = Encoding.UTF8.GetBytes("{\"TutorialTap\": 1, \"UnlockLevelValue\": 6, \"Coins\": 600}");

    private readonly TempFolder folder = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this list starts empty each
    /// time. Within one test it gathers the lines of every backend the test makes.
    /// </summary>
    private readonly List<string> logged = [];

    public void Dispose() => folder.Dispose();

    private string StoreFile => folder.File(FileStoreBackend.FileName);

    // Each way a run can find it cannot save: the store reads what is there, says why once (in the log and for
    // the screen), and the saves that follow fail without a line each.
    public static TheoryData<string, string> CannotSave => new()
    {
        { "read-only folder", "the data folder /data cannot be written (Read-only file system)" },
        { "folder as the store", "a folder stands where the store /data/store.json should be" },
        { "folder as the temporary file", "a folder stands where the store's temporary file /data/store.json.tmp should be" },
    };

    [Theory]
    [MemberData(nameof(CannotSave))]
    public void AStoreThatCannotBeSavedReadsWhatItCanAndSaysSoOnce(string what, string reason)
    {
        // With a folder in the store's place there can be no file to read, so that case starts
        // from an empty disk; the other two start with saved progress that must still load.
        var disk = what == "folder as the store" ? new SimulatedDisk() : SimulatedDisk.With(StorePath, SixLevelsDone);
        disk.ReadOnly = what == "read-only folder";
        // The end of the case name picks the blocked path: "folder as the store" blocks store.json
        // itself, "folder as the temporary file" blocks store.json.tmp.
        if (what.StartsWith("folder as", StringComparison.Ordinal))
            disk.Folders.Add(what.EndsWith("store", StringComparison.Ordinal) ? StorePath : StorePath + AtomicFile.TempSuffix);

        var store = new SettingsStore(new FileStoreBackend(Folder, logged.Add, disk));
        // Five rounds of change and save give a repeated complaint five chances to show, yet the
        // log must hold one line afterwards.
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("Switch", i);
            store.SaveNow();
        }

        Assert.Equal(reason, store.NotSaving);
        Assert.Equal([$"Progress will not be saved: {reason}"], logged);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(what == "folder as the store" ? 0 : 1, store.GetInt("TutorialTap"));
        Assert.Equal(what == "folder as the store" ? 0 : 600, store.GetInt("Coins"));
        // The failed saves must leave the old file byte for byte as it was, not merely still
        // readable.
        if (what != "folder as the store")
            Assert.Equal(SixLevelsDone, disk.Content(StorePath));
    }

    // A file the store must not read whole: too large, or not a regular file (a pipe would block the load for
    // ever, a device would never end). Each is refused with its reason and kept aside; the store starts empty.
    [Theory]
    [InlineData("too large")]
    [InlineData("pipe")]
    [InlineData("device")]
    public void AFileThatIsTooLargeOrNotARegularFileIsRefusedAtLoad(string what)
    {
        switch (what)
        {
            case "too large":
                // One byte over the limit, so a check that is off by one would let it through.
                var big = new byte[FileStoreBackend.MaxFileBytes + 1];
                "{\"Coins\": 5}"u8.CopyTo(big);
                // The JSON text is 12 bytes long and the rest becomes spaces, which JSON allows
                // after a value. Without this the zero bytes would make the file unreadable, and
                // it could be refused for that and not for its size.
                big.AsSpan(12).Fill((byte)' ');
                System.IO.File.WriteAllBytes(StoreFile, big);
                break;
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", StoreFile)!)
                    Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0, "mkfifo");
                break;
            case "device":
                System.IO.File.CreateSymbolicLink(StoreFile, "/dev/zero");
                break;
        }
        SettingsStore? store = null;
        // The load runs on a background thread, so one that blocks on the pipe or reads the device
        // without end fails after ten seconds and does not stall the run. An exception in the load
        // is rethrown as a failure, so store is set once this returns.
        TimeLimit.Run(TimeSpan.FromSeconds(10), $"loading a store that is a {what}", () => store = new SettingsStore(new FileStoreBackend(folder.Path, logged.Add)));

        Assert.Empty(store!.Snapshot());
        var line = Assert.Single(logged);
        Assert.Contains(what == "too large" ? "more than the 1048576 allowed, so it was not read" : "not a regular file", line);
        Assert.Contains($"kept it as {StoreFile}.damaged-1", line);
        Assert.False(System.IO.File.Exists(StoreFile));
        store.SetInt("Coins", 7);
        store.SaveNow();
        // A second store reads the value back from the disk, which shows that the refused file no
        // longer stands in the way of saving.
        Assert.Equal(7, new SettingsStore(new FileStoreBackend(folder.Path, logged.Add)).GetInt("Coins"));
    }

    [Fact]
    public void AFailedFolderFlushIsLoggedAndTheSaveIsNotTakenAsDone()
    {
        var disk = new SimulatedDisk { FolderFlushFails = true };
        var store = new SettingsStore(new FileStoreBackend(Folder, logged.Add, disk));
        store.SetInt("Coins", 100);
        store.SaveNow();
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(["Stored settings could not be saved to /data/store.json: the folder /data could not be flushed to the disk (error 5)"], logged);
        disk.FolderFlushFails = false;
        // Nothing is set between the two saves, so this one succeeds only if the failed save left
        // its change pending.
        store.SaveNow();
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void ThePowerCutAtAnyStepOrByteOfASaveLeavesTheOldOrTheNewStore()
    {
        // Three saves in a row over a store already on the disk, each larger than the last.
        var states = new List<Dictionary<string, int>> { new() { ["Coins"] = 100, ["UnlockBike0"] = 1 } };
        // The states hold 2, 8, 14 and 20 entries, with Coins at 100, 200, 300 and 400. No two are
        // alike, so a loaded store can match only one of them.
        for (var n = 1; n <= 3; n++)
        {
            var next = new Dictionary<string, int>(states[^1]) { ["Coins"] = 100 + n * 100 };
            for (var k = 0; k < 6 * n; k++)
                next[$"UnlockLevelValue{k}"] = n;
            states.Add(next);
        }
        var first = FileStoreBackend.Serialize(states[0]);
        var whole = SimulatedDisk.With(StorePath, first);
        // This run goes to its end to learn how many steps the three saves take; that number
        // bounds the budgets tried below.
        SaveAll(new FileStoreBackend(Folder, logged.Add, whole), states, whole);
        var steps = whole.Steps;

        var (cuts, damaged, lost) = (0, 0, 0);
        for (var budget = 0L; budget <= steps; budget++)
        {
            var disk = SimulatedDisk.With(StorePath, first);
            disk.Budget = budget;
            var acknowledged = SaveAll(new FileStoreBackend(Folder, logged.Add, disk), states, disk);
            // Each budget is judged under both values of renamesKept, so it counts as two cuts.
            foreach (var renamesKept in new[] { false, true })
            {
                cuts++;
                var found = new FileStoreBackend(Folder, logged.Add, disk.AfterPowerLoss(renamesKept)).Load();
                // Equal counts, and no pair of the state missing from what was found, mean the two
                // are the same whatever their order. An index of -1 is a store that was never
                // written: a damaged one.
                var at = states.FindIndex(s => s.Count == found.Count && !s.Except(found).Any());
                if (at < 0)
                    damaged++;
                else if (at < acknowledged)
                    lost++;
                else
                    Assert.True(at <= acknowledged + 1, $"cut at step {budget}: state {at} found, only {acknowledged} saved");
            }
        }
        output.WriteLine($"cuts tried / damaged / lost: {cuts} / {damaged} / {lost}");
        Assert.True(cuts >= 1000, $"only {cuts} cuts");
        Assert.Equal((0, 0), (damaged, lost));
        // The loads after each cut share this log, so whatever a cut leaves behind must not draw a
        // complaint either.
        Assert.Empty(logged);
    }

    /// <summary>Saves states 1 onwards until the power goes; returns the last state whose save returned.</summary>
    private static int SaveAll(FileStoreBackend backend, List<Dictionary<string, int>> states, SimulatedDisk disk)
    {
        // This load stands outside the try, so a power cut during it would fail the test, even
        // with a budget of 0.
        Assert.Equal(states[0], backend.Load());
        var acknowledged = 0;
        try
        {
            for (var i = 1; i < states.Count; i++)
            {
                backend.Save(states[i]);
                // Set only after Save returns, so a save that is cut short does not count as
                // acknowledged.
                acknowledged = i;
            }
        }
        catch (PowerCut)
        {
            Assert.True(disk.Budget == 0);
        }
        return acknowledged;
    }
}
