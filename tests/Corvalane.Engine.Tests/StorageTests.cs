/*
 * Checks how settings reach the disk and come back, where the data folder is found, and what the
 * log files record. The tests work on real files in a TempFolder, which the test class makes for
 * each test and removes in Dispose, since xUnit builds a new instance per test. Backend opens the
 * same folder again each time, so a second SettingsStore over it reads what a later run would
 * find. FlakyBackend takes the place of the files where a test needs saves to fail or wants to see
 * the saved snapshot itself.
 */
using System.Text;
using Corvalane.Engine.Storage;

namespace Corvalane.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path is declared further down but is already set here, because property initialisers run
    /// before the constructor body.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The random last part keeps tests that run at the same time out of each other's files.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corvalane-tests", System.IO.Path.GetRandomFileName());

    /// <summary>
    /// Only builds the path; nothing is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Does nothing if the folder is already gone, so a test may delete it itself.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Collects the lines of every backend that Backend makes, so one list covers all the stores a
    /// test opens.
    /// </summary>
    private readonly List<string> logged = [];

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Gives a new backend each time over the same folder. Two stores made this way share nothing
    /// in memory but the log list.
    /// </summary>
    private FileStoreBackend Backend() => new(folder.Path, logged.Add);

    private string StoreFile => folder.File(FileStoreBackend.FileName);

    /// <summary>
    /// The values cover zero crossings and both ends of the int range, where a narrower or unsigned
    /// format would lose them.
    /// </summary>
    [Fact]
    public void ValuesSurviveIntoAFreshStoreOverTheSameFolder()
    {
        using (var store = new SettingsStore(Backend()))
        {
            store.SetInt("Coins", 250);
            store.SetInt("UnlockBike3", 1);
            store.SetInt("Sound", -1);
            store.SetInt("Big", int.MaxValue);
            store.SetInt("Small", int.MinValue);
            store.SaveNow();
            // Read straight after SaveNow, with the first store still open and its timer not yet due.
            var fresh = new SettingsStore(Backend());
            Assert.Equal(250, fresh.GetInt("Coins"));
            Assert.Equal(1, fresh.GetInt("UnlockBike3"));
            Assert.Equal(-1, fresh.GetInt("Sound"));
            Assert.Equal(int.MaxValue, fresh.GetInt("Big"));
            Assert.Equal(int.MinValue, fresh.GetInt("Small"));
            // Keys are matched by case, and a key that was never stored reads as 0.
            Assert.Equal(0, fresh.GetInt("coins"));
            Assert.Equal(0, fresh.GetInt("Never"));
        }
        Assert.Empty(logged);
        // One file is left after the store is closed: no temporary file stays beside it.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// No SaveNow here: the store's own delayed save has to produce the file.
    /// </summary>
    [Fact]
    public void AWriteReachesTheDiskWithoutSaveNow()
    {
        var store = new SettingsStore(Backend());
        store.SetInt("SaveLevelValue", 4);
        // Keep writing, as a per-frame writer would: the save must not be pushed back for ever.
        for (var i = 0; i < 1000 && !System.IO.File.Exists(StoreFile); i++)
        {
            store.SetInt("Switch", i);
            // With 1000 turns of 10 ms the loop gives up after roughly ten seconds, and the
            // assertion below then reports it.
            Thread.Sleep(10);
        }
        Assert.True(System.IO.File.Exists(StoreFile), "a steady stream of writes held the save back");
        // The file may have appeared while later values of "Switch" were still only in memory.
        // Reading it before the last save is through would make the final comparison fail by
        // chance.
        Assert.True(WaitFor(() => !store.HasUnsavedChanges), "the coalesced save never ran");
        var fresh = new SettingsStore(Backend());
        Assert.Equal(4, fresh.GetInt("SaveLevelValue"));
        Assert.Equal(store.GetInt("Switch"), fresh.GetInt("Switch"));
    }

    /// <summary>
    /// SaveNow must swallow the backend's exception, keep the value readable and leave the store
    /// marked as unsaved, so that a later save has something to write.
    /// </summary>
    [Fact]
    public void AFailingSaveStaysInMemoryAndIsRetried()
    {
        var backend = new FlakyBackend { Failing = true };
        var store = new SettingsStore(backend);
        store.SetInt("Coins", 100);
        store.SaveNow();
        Assert.Equal(100, store.GetInt("Coins"));
        Assert.True(store.HasUnsavedChanges);
        backend.Failing = false;
        store.SaveNow();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(100, backend.Saved!["Coins"]);
    }

    /// <summary>
    /// VALUE is replaced by each bad value in turn. The good keys stand on both sides of it, so a
    /// row shows that reading goes on after the bad one as well as before it.
    /// </summary>
    private const string Around = "{\"Sound\": 1, \"Coins\": VALUE, \"Music\": 1}";

    // A damaged file gives the store every key it holds a good value for; the log names what was bad.
    public static TheoryData<string, string, string, string> DamagedFiles => new()
    {
        { "whole float", Around.Replace("VALUE", "1.0"), "Sound=1 Music=1", "\"Coins\" is not a 32-bit integer" },
        { "float value", Around.Replace("VALUE", "2.5"), "Sound=1 Music=1", "\"Coins\" is not a 32-bit integer" },
        { "exponent", Around.Replace("VALUE", "1e3"), "Sound=1 Music=1", "\"Coins\" is not" },
        { "string value", Around.Replace("VALUE", "\"250\""), "Sound=1 Music=1", "\"Coins\" is not" },
        { "nested", Around.Replace("VALUE", "{\"a\": [1, {\"b\": 2}]}"), "Sound=1 Music=1", "\"Coins\" is not" },
        { "null value", Around.Replace("VALUE", "null"), "Sound=1 Music=1", "\"Coins\" is not" },
        { "bool value", Around.Replace("VALUE", "true"), "Sound=1 Music=1", "\"Coins\" is not" },
        { "above int range", Around.Replace("VALUE", "2147483648"), "Sound=1 Music=1", "\"Coins\" is not" },
        { "below int range", Around.Replace("VALUE", "-2147483649"), "Sound=1 Music=1", "\"Coins\" is not" },
        { "two bad keys", "{\"Sound\": 0.5, \"Coins\": 3, \"Music\": \"on\"}", "Coins=3", "\"Sound\", \"Music\" are not 32-bit integers" },
        { "duplicate key", "{\"Coins\": 1, \"Coins\": 2}", "Coins=2", "\"Coins\" given twice" },
        { "truncated", "{\n  \"Sound\": 1,\n  \"Coins\": 250,\n  \"Sou", "Sound=1 Coins=250", "not valid JSON" },
        { "trailing text", "{\"Coins\": 1} {}", "Coins=1", "not valid JSON" },
        { "comment", "{\"Coins\": 1 /* x */}", "Coins=1", "not valid JSON" },
        { "garbage", "\u0001\u0002not json at all", "", "not valid JSON" },
        { "empty", "", "", "it is empty" },
        { "whitespace", "  \n", "", "it is empty" },
        { "array", "[1, 2, 3]", "", "it is not a JSON object" },
        { "bare number", "42", "", "it is not a JSON object" },
    };

    /// <summary>
    /// A row gives a label, the file's text, the pairs that must survive and a piece of the log
    /// line. In the truncated row the two finished pairs are kept and the half-written key is
    /// dropped; with a duplicate key the later value wins, so 1 then 2 gives 2, and the file still
    /// counts as damaged.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndTheStoreKeepsWhatItCouldRead(string what, string content, string kept, string named)
    {
        // Compared as bytes later on, so the kept copy has to be exact and not merely the same
        // text.
        var bytes = Encoding.UTF8.GetBytes(content);
        // An earlier damaged file was kept already: it must survive.
        System.IO.File.WriteAllText(StoreFile + ".damaged-1", "earlier");
        System.IO.File.WriteAllBytes(StoreFile, bytes);

        var backend = Backend();
        var store = new SettingsStore(backend);

        // Turns "Sound=1 Music=1" into a dictionary of two entries. A row in which nothing
        // survives gives an empty one, because empty pieces are dropped.
        var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(k => k.Split('=')[0], k => int.Parse(k.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, store.Snapshot());
        // The damaged file is moved away, not copied, which leaves the normal name free for the
        // next save.
        Assert.False(System.IO.File.Exists(StoreFile), what);
        // Number 1 is taken by the earlier file, so this one gets number 2 and overwrites nothing.
        Assert.Equal(StoreFile + ".damaged-2", backend.KeptAside);
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(StoreFile + ".damaged-2"));
        Assert.Equal("earlier", System.IO.File.ReadAllText(StoreFile + ".damaged-1"));
        // One line for the whole file, even in the row where two keys are bad.
        var line = Assert.Single(logged);
        Assert.Contains(StoreFile, line);
        Assert.Contains(StoreFile + ".damaged-2", line);
        Assert.Contains(named, line);
        // Null means the store has no reason to hold back saving: damage that was put aside
        // doesn't block it.
        Assert.Null(store.NotSaving);

        // The new store saves normally, the keys it kept included, and leaves the kept files alone.
        store.SetInt("Switch", 5);
        store.SaveNow();
        // The survivors were only in memory after the move, so the reloaded store must show them
        // together with the new key.
        expected["Switch"] = 5;
        Assert.Equal(expected, new SettingsStore(Backend()).Snapshot());
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(StoreFile + ".damaged-2"));
        // Saving and reading again added no line, so the rewritten file counts as sound.
        Assert.Single(logged);
    }

    /// <summary>
    /// Covers an empty object, extra spaces with a negative value, and a leading byte order mark,
    /// which must not be taken for damage. With no keys, "Coins" reads as 0.
    /// </summary>
    [Theory]
    [InlineData("{}", 0, 0)]
    [InlineData("{ \"UnlockBike0\": 1, \"Sound\": 0, \"Coins\": -7 }", 3, -7)]
    [InlineData("\uFEFF{\"Coins\": 3}", 1, 3)]
    public void AValidFileIsReadAsIs(string content, int keys, int coins)
    {
        System.IO.File.WriteAllText(StoreFile, content);
        var store = new SettingsStore(Backend());
        Assert.Empty(logged);
        // Still under its own name: a valid file isn't put aside.
        Assert.True(System.IO.File.Exists(StoreFile));
        Assert.Equal(keys, store.Snapshot().Count);
        Assert.Equal(coins, store.GetInt("Coins"));
    }

    /// <summary>
    /// The temporary file is cut short and holds 30 where the real file holds 300. The store must
    /// take the real one, remove the other by the time it is built, and log nothing.
    /// </summary>
    [Fact]
    public void AStaleTempFileFromAKilledSaveIsIgnoredAndRemoved()
    {
        System.IO.File.WriteAllText(StoreFile, "{\"Coins\": 300}");
        System.IO.File.WriteAllText(StoreFile + AtomicFile.TempSuffix, "{\"Coins\": 30");
        var store = new SettingsStore(Backend());
        Assert.Equal(300, store.GetInt("Coins"));
        Assert.False(System.IO.File.Exists(StoreFile + AtomicFile.TempSuffix));
        Assert.Empty(logged);
    }

    /// <summary>
    /// The environment is passed in as a function, so the cases don't depend on the machine's own
    /// variables.
    /// </summary>
    [Fact]
    public void DataFolderPrefersTheOptionThenXdgThenHome()
    {
        static Func<string, string?> Env(string? xdg, string? home) => name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
        // The given folder wins although both variables are set, and it is used as it is, without
        // a "corvalane" folder below it.
        Assert.Equal(Path.GetFullPath("/tmp/given"), DataFolder.Locate("/tmp/given", Env("/x", "/h")));
        Assert.Equal("/x/corvalane", DataFolder.Locate(null, Env("/x", "/h")));
        Assert.Equal("/h/.local/share/corvalane", DataFolder.Locate(null, Env(null, "/h")));
        // A relative XDG_DATA_HOME is passed over as if it were unset.
        Assert.Equal("/h/.local/share/corvalane", DataFolder.Locate(null, Env("relative/x", "/h")));

        // Resolve must leave the folder existing on disk, which the next checks rely on.
        var made = DataFolder.Resolve(null, Env(folder.Path, "/nonexistent-home"));
        Assert.Equal(Path.Combine(folder.Path, "corvalane"), made);
        Assert.True(Directory.Exists(made));
        Assert.True(DataFolder.IsWritable(made));
        // A folder that doesn't exist counts as not writable.
        Assert.False(DataFolder.IsWritable(Path.Combine(folder.Path, "missing")));
    }

    /// <summary>
    /// Seven runs a minute apart and then one attached log open eight files in all, of which five
    /// may stay.
    /// </summary>
    [Fact]
    public void LogFileWritesOneTimedFilePerRunAndKeepsTheLastFive()
    {
        var start = new DateTime(2026, 12, 25, 9, 0, 0);
        for (var run = 0; run < 7; run++)
        {
            // The clock is replaced so that each run gets its own start time. The file is closed
            // at the end of each turn.
            using var old = LogFile.Open(folder.Path, clock: () => start.AddMinutes(run));
            old.Write($"run {run}");
        }
        var log = new PlatformLog();
        using (var file = LogFile.Attach(log, folder.Path))
        {
            log.Write("this run");
            log.WriteQuiet("a library's chatter");
            // The detail has two lines, and each becomes a line of its own with a time and four
            // spaces in front.
            log.Write("Error in X.OnFrame on 'Bus': Boom", "at X.OnFrame()\n   at Y.Run()");
            // Each line is with the system as soon as it is written (a killed window loses nothing), with its time.
            var lines = ReadShared(file.FilePath);
            Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d ", l));
            Assert.Equal(["this run", "a library's chatter", "Error in X.OnFrame on 'Bus': Boom", "    at X.OnFrame()", "    at Y.Run()"],
                Untimed(lines));
        }
        var kept = LogFile.RunLogs(folder.Path);
        Assert.Equal(LogFile.Kept, kept.Length);
        // Runs 0 to 2 are gone. Runs 3 to 6 and the attached log remain, with run 3 first and run
        // 6 second to last.
        Assert.Equal(["run 3"], Untimed(ReadShared(kept[0])));
        Assert.Equal(["run 6"], Untimed(ReadShared(kept[^2])));
    }

    /// <summary>
    /// An ordinary sink gets only the message. A record sink also gets quiet lines and the indented
    /// detail, while log.Lines agrees with the ordinary sink.
    /// </summary>
    [Fact]
    public void QuietLinesAndDetailsReachTheRecordOnlyAndAreNeverCounted()
    {
        var log = new PlatformLog { Capturing = true };
        var terminal = new List<string>();
        var record = new List<string>();
        log.AddSink(terminal.Add);
        log.AddRecordSink(record.Add);
        log.WriteQuiet("INFO: TEXTURE: loaded");
        log.Write("Error in X.OnFrame on 'Bus': Boom", "at X.OnFrame()");
        Assert.Equal(["Error in X.OnFrame on 'Bus': Boom"], terminal);
        Assert.Equal(["INFO: TEXTURE: loaded", "Error in X.OnFrame on 'Bus': Boom", "    at X.OnFrame()"], record);
        Assert.Equal(["Error in X.OnFrame on 'Bus': Boom"], log.Lines);
    }

    [Fact]
    public void LogFileThatCannotBeOpenedWarnsOnceAndNeverThrows()
    {
        // A plain file where the folder should be: nothing can be created under it.
        var blocked = folder.File("not-a-folder");
        System.IO.File.WriteAllText(blocked, "");
        var errors = new StringWriter();
        using var log = LogFile.Open(blocked, errors);
        log.Write("one");
        log.Write("two");
        Assert.True(log.Failed);
        // Opening and two writes together leave one warning, so a broken log doesn't repeat itself
        // for every line.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// One thread saves 300 times while another keeps reading the file and counts each read that
    /// fails or doesn't parse.
    /// </summary>
    [Fact]
    public void TheFileIsWholeAtEveryMomentOfASave()
    {
        var store = new SettingsStore(Backend());
        store.SetInt("Coins", 0);
        // The file has to exist before the reader starts, since a missing file counts as torn.
        store.SaveNow();
        // Both counters are changed by the reader alone and looked at after Join, so they need no
        // lock; only the flag is shared while both threads run.
        var torn = 0;
        var reads = 0;
        var done = false;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                reads++;
                try
                {
                    // Parse gives null for a sound file and something else when it finds a
                    // problem.
                    if (FileStoreBackend.Parse(System.IO.File.ReadAllBytes(StoreFile), out _) is not null)
                        torn++;
                }
                catch (IOException)
                {
                    // Missing, or shorter than when it was opened: also a file caught mid-save.
                    torn++;
                }
            }
        });
        reader.Start();
        // Growing content, so a save that truncated and rewrote in place would be caught half-written.
        for (var i = 0; i < 300; i++)
        {
            store.SetInt($"Key{i}", i);
            store.SaveNow();
        }
        Volatile.Write(ref done, true);
        // Must come before the counters are read: it ends the reader's last turn and makes its
        // counts visible here.
        reader.Join();
        // Without a single read, zero torn files would prove nothing.
        Assert.True(reads > 0);
        Assert.Equal(0, torn);
        Assert.Equal(299, new SettingsStore(Backend()).GetInt("Key299"));
    }

    /// <summary>
    /// SaveNow is never called, so the backend can only have got the values from the scene load and
    /// from the quit request.
    /// </summary>
    [Fact]
    public void ASceneLoadAndQuittingSaveAtOnce()
    {
        var backend = new FlakyBackend();
        var runtime = new Runtime(new SettingsStore(backend), Platform.PlatformServices.Recording());
        runtime.Register("Menu", _ => { });
        runtime.Store.SetInt("SaveLevelValue", 3);
        runtime.LoadScene("Menu");
        // LoadScene only asks for the scene; the pending load is carried out here, and the value
        // must have been saved by then.
        runtime.ApplyPendingLoad();
        Assert.Equal(3, backend.Saved!["SaveLevelValue"]);

        runtime.Store.SetInt("FirstTimeInLobby", 1);
        runtime.RequestQuit();
        // Looked at straight after RequestQuit, with no frame or timer in between.
        Assert.Equal(1, backend.Saved!["FirstTimeInLobby"]);
    }

    /// <summary>
    /// Opens the same folder three times: to store a value, to read it back, and to find a file
    /// that was damaged in between.
    /// </summary>
    [Fact]
    public void LocalDataKeepsTheStoreAndTheLogInOneFolder()
    {
        var dir = folder.File("data");
        var log = new PlatformLog { Capturing = true };
        var echo = new StringWriter();
        using (var data = LocalData.Open(dir, log, echo))
        {
            Assert.Equal(Path.GetFullPath(dir), data.Folder);
            data.Store.SetInt("Coins", 150);
            log.Write("Sound On Func Called");
        }
        // Read after the data is disposed. The log file has a time on each line, while the echo
        // gets the bare text.
        Assert.Equal(["Sound On Func Called"], Untimed(ReadShared(Assert.Single(LogFile.RunLogs(dir)))));
        Assert.Equal("Sound On Func Called" + Environment.NewLine, echo.ToString());

        // The next run reads what the last one stored; a damaged file there is one line in the log and the file.
        using (var data = LocalData.Open(dir, new PlatformLog()))
            Assert.Equal(150, data.Store.GetInt("Coins"));
        // Cut off inside the number: 150 has become 15 with nothing after it to show where it
        // ends.
        System.IO.File.WriteAllText(System.IO.Path.Combine(dir, FileStoreBackend.FileName), "{\"Coins\": 15");
        var next = new PlatformLog { Capturing = true };
        using (var data = LocalData.Open(dir, next))
        {
            // The unfinished 15 isn't trusted as a value, so the key reads as missing. In the
            // truncated row above, a comma followed 250 and it was kept.
            Assert.Equal(0, data.Store.GetInt("Coins"));
            var line = Assert.Single(next.Lines);
            Assert.Equal(1, next.Count(line));
            // The report of the damage must also be in the log file, so that file has to be
            // attached before the store reads its data.
            Assert.Equal([line], Untimed(ReadShared(data.LogFile.FilePath)));
        }
    }

    /// <summary>
    /// A plain file stands where the parent folder should be, so creation fails. Unlike the log
    /// file alone, which only warns, opening the data throws, with the folder and the reason in the
    /// message.
    /// </summary>
    [Fact]
    public void LocalDataRefusesAFolderThatCannotBeCreated()
    {
        var blocked = folder.File("not-a-folder");
        System.IO.File.WriteAllText(blocked, "");
        var dir = System.IO.Path.Combine(blocked, "data");
        var e = Assert.Throws<DataFolderException>(() => LocalData.Open(dir, new PlatformLog()));
        Assert.Contains(dir, e.Message);
        Assert.Contains("cannot be created", e.Message);
    }

    // The lines without the time each starts with ("09:10:11.123 ").
    private static string[] Untimed(string[] lines) => lines.Select(l => l[13..]).ToArray();

    /// <summary>
    /// Sharing is open for reading and writing because the log may still be held open by its
    /// writer. Empty lines are dropped.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Polls a condition for up to ten seconds; the bound only stops a broken save from hanging the run.</summary>
    private static bool WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 1000; i++)
        {
            if (condition())
                return true;
            Thread.Sleep(10);
        }
        // One last look, since the condition may have come true during the final sleep.
        return condition();
    }

    /// <summary>
    /// Stands in for the disk in memory. Saved stays null until a save succeeds.
    /// </summary>
    private sealed class FlakyBackend : IStoreBackend
    {
        public bool Failing { get; set; }
        public IReadOnlyDictionary<string, int>? Saved { get; private set; }

        public Dictionary<string, int> Load() => [];

        public void Save(IReadOnlyDictionary<string, int> snapshot)
        {
            // Throws before Saved is assigned, so a failed save leaves the last good snapshot in
            // place.
            if (Failing)
                throw new IOException("disk full");
            Saved = snapshot;
        }
    }
}
