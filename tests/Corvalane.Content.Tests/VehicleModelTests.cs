/*
 * Builds the garage's vehicles as drivable scene objects and measures the result: distinct kinds
 * and paints, a clear view from each driver's seat, and a boarding door that is well placed and
 * moves in game time. Showroom gives each calling test its own host and scene, so opening a door
 * in one cannot disturb another, while the loaded catalogue is shared and only read. The
 * measurements use local positions, with Z running forward, Y up and X towards the kerb.
 */
using System.Numerics;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Rendering;
using Corvalane.Engine.Storage;

namespace Corvalane.Content.Tests;

public class VehicleModelTests
{
    /// <summary>
    /// Loaded once for the class, so a catalogue that cannot be read fails every test here and not
    /// just one.
    /// </summary>
    private static readonly VehicleCatalog Garage = VehicleCatalog.Load();

    /// <summary>The garage's six vehicles side by side in one scene, started on a headless host.</summary>
    private static (HeadlessHost Host, SceneObject[] Vehicles) Showroom()
    {
        var host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        var vehicles = new SceneObject[VehicleCatalog.VehicleCount];
        // The builder fills the array, which holds nulls until Load below has built the scene.
        host.Runtime.Register("Showroom", s =>
        {
            // The vehicles stand 10 apart along X, vehicle 3 at 30; the tests read local
            // positions, so this offset does not enter their figures.
            for (var i = 0; i < vehicles.Length; i++)
                vehicles[i] = VehicleBuilder.Drivable(s, Garage.At(i), $"Vehicle{i}", new Vector3(10 * i, 0, 0), 0).Object;
        });
        host.Load("Showroom");
        return (host, vehicles);
    }

    [Fact]
    public void EveryVehicleOfTheGarageHasABodyOfItsOwnKindAndPaint()
    {
        Assert.Equal(VehicleCatalog.VehicleCount, Garage.Vehicles.Select(v => v.Kind).Distinct().Count());
        Assert.Equal(VehicleCatalog.VehicleCount, Garage.Vehicles.Select(v => v.Paint).Distinct().Count());
    }

    [Fact]
    public void FromEverySeatTheRoadAheadShowsOverTheDashboardAndBonnet()
    {
        var (_, vehicles) = Showroom();
        for (var i = 0; i < vehicles.Length; i++)
        {
            var s = Garage.At(i).Handling;
            var model = vehicles[i].FindDescendant("Model")!;
            var windscreen = Part(model, "Windscreen");
            Assert.True(s.SeatPosition.Z < windscreen.Object.Placement.LocalPosition.Z - 0.5f, $"vehicle {i}: the seat stands behind the windscreen");
            // Every drawn part ahead of the seat stays below the driver's eye, except what stands above it (the
            // windscreen's header, lamps, signs, the pillars) and the outside parts the seat's view hides.
            var hidden = Packages.Vehicles.CabinView.Of(vehicles[i]).OutsideOnly;
            var parts = new List<ModelPart>();
            model.GetInChildren(parts);
            foreach (var part in parts)
            {
                var p = part.Object.Placement.LocalPosition;
                // Skips parts nested below another part, whose local position is not in the
                // model's space, and parts whose rear face is not more than 0.3 ahead of the seat.
                // With the seat at Z 4, a part centred at 4.5 and 0.6 deep has its rear at 4.2 and
                // is skipped.
                if (part.Object.Parent != model || p.Z - part.Size.Z / 2 <= s.SeatPosition.Z + 0.3f || hidden.Contains(part.Object))
                    continue;
                if (part.Object.Name.StartsWith("Pillar") || part.Object.Name is "Sign" or "WarnL" or "WarnR" or "RoofBeacon" or "Cooler"
                    || p.Y - part.Size.Y / 2 > s.SeatPosition.Y)
                    continue;
                // The top must stay more than 0.25 below the eye. For an eye at 2.0, a part
                // centred at 1.5 passes with height 0.4 (top 1.7) and fails with height 0.6 (top
                // 1.8).
                Assert.True(p.Y + part.Size.Y / 2 < s.SeatPosition.Y - 0.25f,
                    $"vehicle {i}: {part.Object.Name} rises to {p.Y + part.Size.Y / 2:0.00} m before an eye at {s.SeatPosition.Y} m");
            }
        }
    }

    [Fact]
    public void TheBoardingDoorStandsOnTheKerbSideAndOpensAndClosesInGameTime()
    {
        var (host, vehicles) = Showroom();
        for (var i = 0; i < vehicles.Length; i++)
        {
            var door = BusDoor.Of(vehicles[i]);
            Assert.NotNull(door);
            var leaf = door!.Leaf!;
            var shut = leaf.Placement.LocalPosition;
            var s = Garage.At(i).Handling;
            Assert.True(shut.X > s.WidthM / 2, $"vehicle {i}: the door is on the kerb side");
            // Where the views and the passengers look for it, behind the windscreen of every body.
            Assert.Equal(Town.VehicleModels.DoorZ(s), shut.Z, 3);
            var windscreen = vehicles[i].FindDescendant("Windscreen")!.Placement.LocalPosition.Z;
            // Taken together the two margins keep the leaf's centre at least 0.4 behind the
            // windscreen.
            Assert.True(shut.Z + 0.55f <= windscreen + 0.15f, $"vehicle {i}: the doorway is clear of the bonnet");
        }
        var first = BusDoor.Of(vehicles[0])!;
        var closed = first.Leaf!.Placement.LocalPosition;
        first.Open();
        // Game time stops before any frame has run, so 30 frames must leave the door shut: it may
        // follow neither the frame count nor real time.
        host.Runtime.Clock.GameTimeScale = 0;
        host.Frames(30);
        Assert.Equal(0f, first.Openness);
        host.Runtime.Clock.GameTimeScale = 1;
        // Sixty frames are enough for the whole travel; Openness has to end at exactly 1, and the
        // leaf at its shut position plus Opening.
        host.Frames(60);
        Assert.Equal(1f, first.Openness);
        Assert.Equal(closed + first.Opening, first.Leaf.Placement.LocalPosition);
        first.Close();
        host.Frames(60);
        Assert.Equal(closed, first.Leaf.Placement.LocalPosition);
    }

    /// <summary>
    /// A missing part or component fails the test with a null reference, as neither lookup is
    /// checked.
    /// </summary>
    private static ModelPart Part(SceneObject model, string name) => model.FindDescendant(name)!.Get<ModelPart>()!;
}
