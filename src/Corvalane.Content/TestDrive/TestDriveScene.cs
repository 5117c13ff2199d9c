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

        // Below the strip at the top that an advert banner would take: the title, and the speed on its panel.
        var title = Panel(scene, canvas, "Title panel", 500f, 70f, 280f, 56f);
        var titleText = scene.Create<Label>("Title", title.Object);
        (titleText.Width, titleText.Height) = (280f, 56f);
        titleText.Text = "Test drive";
        titleText.FontSize = 28;
        titleText.Color = new Rgba(255, 200, 40);

        var gauge = Panel(scene, canvas, "Speed panel", 28f, 70f, 190f, 56f);
        var speed = scene.Create<Label>("Speed", gauge.Object);
        (speed.Width, speed.Height) = (190f, 56f);
        speed.FontSize = 32;

        // The keys, between the steering and the pedals.
        var help = scene.Create<Label>("Help", canvas);
        (help.X, help.Y, help.Width, help.Height) = (366f, 678f, 612f, 26f);
        help.FontSize = 16;
        help.Outline = true;
        help.Color = new Rgba(220, 220, 210, 230);
        help.Text = "W/S drive, brake   A/D steer   Space handbrake   C view   M controls   R reset";

        var director = scene.Create<TestDriveDirector>("TestDrive");
        director.Vehicle = bus;
        director.ChaseView = chase.Object;
        director.SeatView = seat.Object;
        director.SpeedLabel = speed;
        director.Spawn = spawn;

        scene.Lighting.FogStart = 70f;
        scene.Lighting.FogEnd = 240f;
    }

    private static Panel Panel(Scene scene, SceneObject parent, string name, float x, float y, float width, float height)
    {
        var panel = scene.Create<Panel>(name, parent);
        (panel.X, panel.Y, panel.Width, panel.Height) = (x, y, width, height);
        panel.Radius = 14f;
        return panel;
    }
}
