/*
 * Checks the analytics client against the real file it writes: events are sent, the client is
 * flushed or disposed, and the file is read back as one JSON object per line. The clock, the
 * session ids and the error log are passed in as delegates, so times and ids are predictable.
 * xUnit makes a new instance for each test, which gives each its own temporary folder, clock and
 * list of logged errors.
 */
using System.Text.Json;
using Corvalane.Engine.Platform;
using Corvalane.Packages.Analytics;

namespace Corvalane.Packages.Tests;

public sealed class LocalAnalyticsClientTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvalane-tests", Path.GetRandomFileName());
    private readonly List<string> logged = [];
    private int ticks;

    public LocalAnalyticsClientTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Every read of the clock is one second later than the one before.
    private DateTimeOffset Clock() => Start.AddSeconds(ticks++);

    /// <summary>
    /// The id counter belongs to the one client, so a second client made in the same test starts
    /// again at s1.
    /// </summary>
    private LocalAnalyticsClient Client(string? inFolder = null)
    {
        var ids = 0;
        return new LocalAnalyticsClient(inFolder ?? folder, Clock, () => $"s{++ids}", logged.Add);
    }

    private List<JsonElement> Lines()
    {
        var path = Path.Combine(folder, LocalAnalyticsClient.FileName);
        // Clone detaches each element from the JsonDocument it was parsed from, so it can be used
        // on its own afterwards.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Leaves the time out, so that lines can be compared as plain text; times are checked
    /// separately.
    /// </summary>
    private static string Describe(JsonElement line) =>
        $"{line.GetProperty("session").GetString()} {line.GetProperty("kind").GetString()} {line.GetProperty("fields").GetRawText()}";

    [Fact]
    public void EventsBeforeInitialisationWaitAndKeepTheirTimes()
    {
        using var client = Client();
        client.DesignEvent("LevelStart:levelNumber:1");                               // t+0
        client.ProgressionEvent(ProgressionStatus.Fail, "GamePlay", "Level", 3);       // t+1
        client.Flush();
        Assert.False(File.Exists(client.FilePath), "nothing is written before the session starts");

        client.Initialize();                                                           // t+2
        client.Initialize();                                                           // t+3, harmless
        client.AdEvent(AdAction.RewardReceived, AdKind.RewardedVideo, "Menu", "25");    // t+4
        client.Flush();

        var lines = Lines();
        Assert.Equal(
        [
            """s1 session_start {}""",
            """s1 design {"id":"LevelStart:levelNumber:1"}""",
            """s1 progression {"status":"fail","progression1":"GamePlay","progression2":"Level","score":3}""",
            """s1 ad {"action":"reward_received","adType":"rewarded_video","adNetwork":"Menu","placement":"25"}""",
        ], lines.Select(Describe));
        // File order is not time order: the session start, stamped at second 2, is written ahead
        // of the two events that waited since seconds 0 and 1. The final 4 shows that the repeated
        // Initialize also read the clock, though it wrote no line.
        Assert.Equal([2, 0, 1, 4], lines.Select(l => (int)(l.GetProperty("time").GetDateTimeOffset() - Start).TotalSeconds));
        Assert.Empty(logged);
    }

    [Fact]
    public void EndingTheSessionHoldsEventsUntilTheNextOne()
    {
        // No Flush is called here; leaving the using block must itself write out what is queued
        // before the file is read.
        using (var client = Client())
        {
            client.Initialize();
            client.EndSession();
            client.EndSession();
            // Sent between two sessions, this event is held and then written under s2, after that
            // session's start line.
            client.DesignEvent("Gameplay:Paused:1");
            client.Initialize();
        }
        // A second client on the same folder appends to the same file.
        using (var again = Client())
        {
            again.Initialize();
            again.DesignEvent("Gameplay:Resume:1");
        }
        Assert.Equal(
        [
            "s1 session_start {}",
            "s1 session_end {}",
            "s2 session_start {}",
            """s2 design {"id":"Gameplay:Paused:1"}""",
            "s1 session_start {}",
            """s1 design {"id":"Gameplay:Resume:1"}""",
        ], Lines().Select(Describe));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsReportedOnceAndNeverThrows()
    {
        // A plain file where the data folder should be.
        var blocked = Path.Combine(folder, "not-a-folder");
        // A path that runs through a plain file cannot be created, so each write attempt fails.
        File.WriteAllText(blocked, "");
        using var client = Client(blocked);
        client.Initialize();
        client.Flush();
        client.DesignEvent("Gameplay:Paused:1");
        client.Flush();
        // Two flushes with events pending fail, yet only one line may be logged.
        var line = Assert.Single(logged);
        Assert.Contains(client.FilePath, line);
    }
}
