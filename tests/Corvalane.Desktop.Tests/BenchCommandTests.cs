using System.Text.Json;
using Corvalane.Desktop.Hosting.Bench;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;

namespace Corvalane.Desktop.Tests;

public class BenchCommandTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), $"corvalane-bench-{Guid.NewGuid():N}");

    public BenchCommandTests() => Directory.CreateDirectory(home);

    public void Dispose() => Directory.Delete(home, recursive: true);

    // A short headless run on one core: every run and figure is named in the JSON, the window's figures are left
    // out, and the player's store is not touched.
    [Fact]
    public void A_short_headless_run_prints_every_figure_as_json_and_leaves_the_store_alone()
    {
        var (code, output, errors) = GameProcess.Run([], ["bench", "--headless", "--json", "--frames", "20", "--cores", "1"], start =>
        {
            start.WorkingDirectory = home;
            start.Environment["HOME"] = home;
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        });

        Assert.True(code == 0, errors);
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal("headless", root.GetProperty("mode").GetString());
        Assert.Equal(1, root.GetProperty("cores").GetInt32());
        foreach (var key in new[] { "headless_speed", "reload_ms_first", "reload_ms_100th" })
            Assert.True(root.TryGetProperty(key, out _), key);
        foreach (var key in new[] { "bare_frame_ms", "first_menu_frame_ratio" })
            Assert.False(root.TryGetProperty(key, out _), key);
        foreach (var run in new[] { "busiest", "vehicle_panel", "test_drive" })
        {
            var r = root.GetProperty("runs").GetProperty(run);
            foreach (var key in new[] { "median_ms", "p95_ms", "worst_ms", "bytes_per_frame", "collections", "unavailable" })
                Assert.True(r.TryGetProperty(key, out _), $"{run}.{key}");
            Assert.False(r.TryGetProperty("median_ratio", out _), $"{run}.median_ratio");
        }
        // The level and the test drive are in every build: they are measured, for the frames asked.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("runs").GetProperty("busiest").GetProperty("unavailable").ValueKind);
        Assert.Equal(20, root.GetProperty("runs").GetProperty("test_drive").GetProperty("frames").GetInt32());
        Assert.Equal(20, root.GetProperty("reloads").GetInt32());
        Assert.False(Directory.Exists(Path.Combine(home, "data", "corvalane")));
    }

    // A build without the run's scene, a scene that fails to build, a run whose screen never comes up: each
    // run says why it was not measured, and the bench goes on.
    [Fact]
    public void A_run_that_cannot_be_made_says_why_instead_of_failing_the_bench()
    {
        var runtime = new Runtime(new SettingsStore(), PlatformServices.Recording());
        runtime.Register(VehiclePanel.MenuScene, _ => { });
        runtime.Register(Content.TestDrive.TestDriveScene.Name, _ => throw new InvalidOperationException("no street"));
        var frames = new HeadlessFrames(runtime);

        var figures = new BenchScript[] { new BusiestLevel(), new VehiclePanel(), new TestDriveStreet() }
            .Select(s => BenchMeasure.Run(s, frames, limit: 5).Unavailable ?? "measured").ToArray();

        Assert.Equal(new[]
        {
            "the build has no scene 'Corvalane'",
            "the menu has no 'Vehicles' button to open the vehicle panel",
            "it failed: InvalidOperationException: no street",
        }, figures);
        Assert.Empty(BenchMeasure.Reloads(frames, 3));
    }

    [Fact]
    public void The_95th_percentile_is_the_nearest_rank()
    {
        var values = Enumerable.Range(1, 200).Select(i => (double)i).ToArray();
        Assert.Equal((190.0, 101.0), (BenchMeasure.Percentile(values, 0.95), BenchMeasure.Median(values)));
        Assert.Equal(7.0, BenchMeasure.Percentile([7.0], 0.95));
    }
}
