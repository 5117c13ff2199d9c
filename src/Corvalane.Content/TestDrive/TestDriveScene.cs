using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Corvalane.Engine.Ui;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.TestDrive;

/// <summary>
/// The developer's sandbox for tuning the driving: a small town of four blocks, two traffic cars going round,
/// the bus with its chase and driver's-seat views, the on-screen controls and a speed read-out.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "TestDrive";

    public static readonly TownLayout Layout = new() { Columns = 2, Rows = 2, BlockSize = 44f };

    public static void Register(Runtime runtime) => runtime.Register(Name, scene => Build(scene, VehicleCatalog.Load()));

    public static void Build(Scene scene, VehicleCatalog catalog, int vehicleIndex = 0)
    {
        TownKit.BuildTown(scene, Vector3.Zero, Layout);

        // A stop to pull in at, on the pavement of the middle street's east side.
        var stopX = TownKit.StreetX(Layout, 1) + Layout.RoadWidth / 2 + 1.4f;
        TownKit.BusShelter(scene, null, new Vector3(stopX, TownKit.PavementTop, TownKit.StreetZ(Layout, 1) + 19f), -90);

        // The bus waits in the northbound lane of the middle street, at the south end.
        var spawn = new Vector3(TownKit.StreetX(Layout, 1) + Layout.LaneWidth / 2, 0, TownKit.StreetZ(Layout, 0) + 14f);
        var entry = catalog.At(vehicleIndex);
        var bus = VehicleBuilder.Drivable(scene, entry, "Bus", spawn, 0);
        bus.Object.Tag = "Player";

        var traffic = catalog.Traffic;
        VehicleBuilder.Traffic(scene, traffic, catalog.TrafficPaints[0], VehicleBuilder.LoopRoundBlock(Layout, 0, 0), 1,
            "TrafficCar1");
        VehicleBuilder.Traffic(scene, traffic, catalog.TrafficPaints[1 % catalog.TrafficPaints.Count],
            VehicleBuilder.LoopRoundBlock(Layout, 1, 1), 3, "TrafficCar2");

        var chase = VehicleCameras.Chase(scene, bus.Object, entry.Handling);
        var seat = VehicleCameras.Interior(scene, bus.Object, entry.Handling);

        var canvas = scene.Create("Canvas");
        var controls = OnScreenControls.Build(scene, canvas);
        controls.FollowMode = true;
        bus.Controls = controls;

        var speed = scene.Create<Label>("Speed", canvas);
        (speed.X, speed.Y, speed.Width, speed.Height) = (24f, 24f, 220f, 56f);
        speed.FontSize = 44;
        speed.Align = TextAlign.Left;
        speed.Outline = true;
        var help = scene.Create<Label>("Help", canvas);
        (help.X, help.Y, help.Width, help.Height) = (24f, 82f, 720f, 26f);
        help.FontSize = 18;
        help.Align = TextAlign.Left;
        help.Outline = true;
        help.Color = new Rgba(220, 220, 210, 220);
        help.Text = "W/S drive and brake   A/D steer   Space handbrake   C view   M controls   R reset";

        var director = scene.Create<TestDriveDirector>("TestDrive");
        director.Vehicle = bus;
        director.ChaseView = chase.Object;
        director.SeatView = seat.Object;
        director.SpeedLabel = speed;
        director.Spawn = spawn;

        scene.Lighting.FogStart = 70f;
        scene.Lighting.FogEnd = 240f;
    }
}
