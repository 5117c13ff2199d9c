/*
 * Loads the test-drive scene in a headless host and checks the town and what drives in it. Some
 * tests probe the built scene with rays or walk its components; others hold keys down, step frames
 * and read positions, cameras or allocated bytes. Each test calls Start for a host of its own, so
 * keys left down in one do not reach another.
 */
using System.Numerics;
using Corvalane.Content.TestDrive;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Packages.Traffic;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Tests;

/// <summary>
/// The collection applies to the whole class, so the tests that count no bytes run in it too.
/// </summary>
[Collection(SteadyAllocation.Name)]
public class TestDriveTests
{
    /// <summary>
    /// The scenes must be registered before Load can find one by name.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime);
        host.Load(TestDriveScene.Name);
        return host;
    }

    [Fact]
    public void EveryStreetIsClearOfSolidsAlongBothLanes()
    {
        var host = Start();
        var physics = host.Runtime.Physics;
        // The bodies are copied to a list first, so one that leaves Bodies on deactivation cannot
        // upset the loop.
        var layout = TestDriveScene.Layout;
        // Only the town counts: the vehicles leave the streets.
        foreach (var body in physics.Bodies.ToList())
            body.Object.Deactivate();
        // Lane centres lie half a lane width to either side of the street's centre line.
        foreach (var lane in new[] { -layout.LaneWidth / 2, layout.LaneWidth / 2 })
        {
            // Inclusive bound: a town of n columns has n + 1 north-south streets, as the outer
            // edges are streets too.
            for (var i = 0; i <= layout.Columns; i++)
            {
                var x = TownKit.StreetX(layout, i) + lane;
                // The ray starts 0.5 m inside the town and is 1 m shorter than its depth, so it
                // stops 0.5 m before the far edge and does not reach the boundary there.
                var hit = physics.CastSolid(new Vector3(x, 1.5f, 0.5f), Vector3.UnitZ, layout.Depth - 1f);
                Assert.True(hit is null, $"north-south street {i} is blocked {hit} m along at x {x}");
            }
            for (var j = 0; j <= layout.Rows; j++)
            {
                var z = TownKit.StreetZ(layout, j) + lane;
                var hit = physics.CastSolid(new Vector3(0.5f, 1.5f, z), Vector3.UnitX, layout.Width - 1f);
                Assert.True(hit is null, $"east-west street {j} is blocked {hit} m along at z {z}");
            }
        }
        // ... and the town is closed all round: a ray out of it meets the boundary.
        Assert.NotNull(physics.CastSolid(new Vector3(TownKit.StreetX(layout, 1), 1.5f, 5f), -Vector3.UnitZ, 20f));
    }

    [Fact]
    public void TheBusStartsClearAndDrivesUpItsStreet()
    {
        var host = Start();
        var bus = host.Runtime.Scene!.Find("Bus")!.Get<VehicleController>()!;
        var start = bus.Object.Placement.Position;
        host.Runtime.Input.SetKey(Key.Accelerate, true);
        // Eight seconds at 60 frames a second.
        host.Frames(8 * 60);
        var p = bus.Object.Placement.Position;
        // The street runs along Z, so a change in X is sideways drift; 5 cm is allowed.
        Assert.InRange(p.X - start.X, -0.05f, 0.05f);
        Assert.True(p.Z - start.Z > 30f, $"the bus moved only {p.Z - start.Z:F1} m");
        Assert.False(bus.Body!.Blocked);
    }

    [Fact]
    public void TrafficGoesRoundItsBlocksWithoutSticking()
    {
        var host = Start();
        // Get gives null for objects without a car; OfType drops those.
        var cars = host.Runtime.Scene!.Walk().Select(o => o.Get<TrafficCar>()).OfType<TrafficCar>().ToList();
        Assert.Equal(2, cars.Count);
        var laps = cars.Select(_ => 0).ToArray();
        var last = cars.Select(c => c.NextPoint).ToArray();
        for (var f = 0; f < 90 * 60; f++)
        {
            host.Frame();
            for (var i = 0; i < cars.Count; i++)
            {
                // Counts corners, not full rounds: NextPoint changes each time a car moves on to
                // another point. It is read every frame so that no change is missed.
                if (cars[i].NextPoint != last[i])
                {
                    laps[i]++;
                    last[i] = cars[i].NextPoint;
                }
            }
        }
        // A loop round a 44 m block is about 200 m: at town speed that is several corners a minute.
        Assert.All(laps, n => Assert.True(n >= 8, $"a traffic car turned only {n} corners in 90 s"));
    }

    [Fact]
    public void TheControlsKeySwapsTheSteeringWidgetsAndTheViewKeySwapsTheCameras()
    {
        var host = Start();
        var scene = host.Runtime.Scene!;
        var wheel = scene.Walk().Select(o => o.Get<Engine.Ui.SteeringWheel>()).OfType<Engine.Ui.SteeringWheel>().Single();
        Assert.False(wheel.IsShown);
        host.Runtime.Input.SetKey(Key.ChangeControls, true);
        host.Frames(2);
        Assert.Equal(ControlMode.SteeringWheel, MobileControls.Of(host.Runtime).Mode);
        Assert.True(wheel.IsShown);
        Assert.Null(scene.Find("SteerLeft"));

        var windscreen = scene.Find("Bus")!.FindDescendant("Windscreen")!;
        Assert.Equal("TopCam", CameraView.Current(scene)!.Object.Name);
        Assert.True(windscreen.ActiveSelf);
        host.Runtime.Input.SetKey(Key.ChangeView, true);
        host.Frame();
        Assert.Equal("InteriorCam", CameraView.Current(scene)!.Object.Name);
        // From the seat the driver looks out through the windscreen, not at its inside.
        Assert.False(windscreen.ActiveSelf);
        // The key is let go for a frame so that setting it again counts as a second press.
        host.Runtime.Input.SetKey(Key.ChangeView, false);
        host.Frame();
        host.Runtime.Input.SetKey(Key.ChangeView, true);
        host.Frame();
        Assert.Equal("TopCam", CameraView.Current(scene)!.Object.Name);
        Assert.True(windscreen.ActiveSelf);
    }

    [Fact]
    public void TheTownIsStaticExceptWhatMoves()
    {
        var host = Start();
        var parts = host.Runtime.Scene!.AllComponents.OfType<ModelPart>().ToList();
        var moving = parts.Where(p => !p.Static).ToList();
        // A part that is not static must belong to something with a rigid body. Scenery left
        // unmarked by mistake fails here with no body above it.
        Assert.All(moving, p => Assert.NotNull(p.Object.GetInParents<RigidBody>()));
        // Fewer than a quarter may move: of 100 parts, 24 pass and 25 fail.
        Assert.True(moving.Count * 4 < parts.Count, $"{moving.Count} of {parts.Count} parts move");
        Assert.All(host.Runtime.Scene.AllComponents.OfType<Collider>().Where(c => c.Body is null),
            c => Assert.True(c.Static, $"'{c.Object.Path}' is a fixed solid not marked static"));
    }

    [Fact]
    public void SteadyDrivingAllocatesNothing()
    {
        var host = Start();
        var input = host.Runtime.Input;
        input.SetKey(Key.Accelerate, true);
        input.SetKey(Key.SteerRight, true);
        // Two seconds of driving go uncounted, so that start-up allocations stay out of the
        // figure.
        host.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        // An average below 1 allows up to 599 bytes over the 600 frames; the standing test below
        // allows none.
        Assert.True(perFrame < 1, $"{perFrame:F0} bytes a frame");
    }

    // Standing still while the traffic circles and meets the bus: a working list or set that grew in the middle
    // of play would show here as a few bytes now and then, long after the warm-up.
    [Fact]
    public void StandingInTrafficAllocatesNothingAtAll()
    {
        var host = Start();
        host.Frames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(3000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AReloadStandsInTheSameTown()
    {
        var host = Start();
        // Taken before the reload, as Scene is a different one afterwards. The list holds plain
        // position and size values, so it outlives the first scene.
        var first = Houses(host.Runtime.Scene!);
        host.Runtime.LoadScene(TestDriveScene.Name);
        host.Frame();
        Assert.Equal(first, Houses(host.Runtime.Scene!));
    }

    /// <summary>
    /// The houses come in component order and the lists are compared in order, so a reload must
    /// build the same houses in the same sequence as well as in the same places.
    /// </summary>
    private static List<(Vector3, Vector3)> Houses(Scene scene) =>
        [.. scene.AllComponents.OfType<Collider>().Where(c => c.Object.Name == "House")
            .Select(c => (c.Object.Placement.Position, c.Size))];
}
