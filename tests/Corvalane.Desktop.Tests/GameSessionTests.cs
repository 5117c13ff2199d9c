using Corvalane.Engine.Platform;
using Corvalane.Packages.Analytics;

namespace Corvalane.Desktop.Tests;

public class GameSessionTests
{
    // The window's session keeps its events beside the store, one JSON line each, once the client is started.
    [Fact]
    public void A_session_on_a_writable_folder_writes_its_events_beside_the_store()
    {
        var dir = Directory.CreateTempSubdirectory("corvalane-session-").FullName;
        try
        {
            using (var session = GameSession.Open(dir, TextWriter.Null))
            {
                var client = Assert.IsType<LocalAnalyticsClient>(session.Runtime.Platform.Analytics);
                client.Initialize();
                client.DesignEvent("Gameplay:Paused:1");
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "events.jsonl"));
            Assert.Contains(lines, l => l.Contains("\"Gameplay:Paused:1\"", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_writable_folder_the_session_still_plays_and_keeps_events_in_memory()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A plain file where the folder should be: it cannot be created.
            using var session = GameSession.Open(Path.Combine(file, "sub"), TextWriter.Null);
            Assert.False(session.DataFolderWritable);
            Assert.IsType<RecordingAnalytics>(session.Runtime.Platform.Analytics);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
