using System.Numerics;
using Corvalane.Content.Cutscenes;
using Corvalane.Content.Gameplay;
using Corvalane.Content.Tests.Gameplay;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Game.Cutscenes;
using Corvalane.Game.Driving;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Tests.Cutscenes;

/// <summary>Boarding at the stop with each of the garage's vehicles: its own door, its own queue.</summary>
public class BoardingTests
{
    /// <summary>The garage's six vehicles by index.</summary>
    public static readonly TheoryData<int> Vehicles = [0, 1, 2, 3, 4, 5];

    // Level index 4: five passengers board. The draw of the pick-up view is taken as it comes: a view with door
    // clips must open the vehicle's door half a second in, the view without them leaves it shut.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void PassengersQueueAtTheDrivenVehiclesDoorAndBoardThroughIt(int vehicle)
    {
        foreach (var seed in new[] { 1, 5 })
        {
            var rig = LevelRig.Start(level: 4, vehicle: vehicle, before: r => r.Runtime.SeedNextScene(seed));
            rig.StartDriving();
            var bus = rig.Game.allCar[vehicle];
            var door = BusDoor.Of(bus)!;
            var walkers = Walkers(rig);
            Assert.Equal(5, walkers.Length);

            Park(rig, bus);
            // The queue stands at the kerb by the door, the head of it within a step or two.
            var head = walkers[^1];
            Assert.InRange(Flat(head.Placement.Position - door.Threshold), 0, 1.2f);
            rig.Host.Frame();
            Assert.All(walkers, w => Assert.Same(door, w.Target));

            SceneObject? view = null;
            var hedges = Hedges(rig);
            var boardedBeforeRemoval = false;
            var openedAt = -1.0;
            var clock = rig.Runtime.Clock;
            var parkedAt = clock.GameTime;
            while (walkers[0].Object.ActiveSelf)
            {
                view ??= ActiveView(rig);
                if (door.Openness > 0 && openedAt < 0)
                    openedAt = clock.GameTime - parkedAt;
                foreach (var w in walkers)
                {
                    if (!w.Boarded && w.Object.ActiveSelf && rig.Runtime.Clock.Frame % 3 == 0)
                        Assert.Null(Meets(rig, FigureBox(w.Placement), bus, hedges));
                }
                boardedBeforeRemoval |= walkers[^1].Boarded;
                rig.Host.Frame();
            }

            var lastPoint = door.Threshold;
            Assert.All(walkers, w => Assert.InRange(Flat(w.LastPoint - lastPoint), 0, 0.5f));
            Assert.NotNull(view);
            if (view.Get<BusPickUpTwo>() is not null)
            {
                Assert.Equal(0f, door.Openness);
                Assert.False(boardedBeforeRemoval, "nobody walks through the shut door");
                continue;
            }
            // Shut till half a second into the view, two seconds after parking.
            Assert.InRange(openedAt, 2.5, 2.56);
            Assert.True(boardedBeforeRemoval, $"vehicle {vehicle}: the first in the queue was inside before the stop took them away");
            Assert.True(door.IsOpen);
            Assert.Equal(1f, door.Openness);

            // Open until the view goes off with control coming back; shut before the bus has rolled half a metre.
            rig.Until(() => { Assert.Equal(1f, door.Openness); return !view.ActiveSelf; }, "the pick-up view ended");
            Assert.True(bus.Get<VehicleController>()!.ControlEnabled, "control is back");
            rig.Host.Frame();
            Assert.False(door.IsOpen, "the door closes as the view ends");
            var start = bus.Placement.Position;
            rig.Runtime.Input.SetAxis("Vertical", 1);
            rig.Until(() => door.Openness == 0f, "the door shut", seconds: 2);
            rig.Runtime.Input.SetAxis("Vertical", 0);
            Assert.InRange(Flat(bus.Placement.Position - start), 0, 0.5f);
            return;
        }
        Assert.Fail("no seed drew a view with door clips");
    }

    // At every stop of the town, the queue laid for each vehicle and the walk from it to that vehicle's door keep
    // clear of lamp posts, trees, the shelter and the sign.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void EveryStopsQueueWalksClearOfTheStreetFurniture(int vehicle)
    {
        var rig = LevelRig.Start(level: 0, vehicle: vehicle);
        var scene = rig.Runtime.Scene!;
        var bus = rig.Game.allCar[vehicle];
        var door = BusDoor.Of(bus)!;
        var hedges = Hedges(rig);
        Span<Vector3> path = stackalloc Vector3[PassengerWalk.PathPoints];
        var levels = rig.Game.Levels_Container;
        for (var i = 0; i < levels.Count; i++)
        {
            // Each level's stop with its shelter and sign in place, the bus parked on its volume.
            var level = levels[i];
            level.Activate();
            var waiting = level.FindDescendant("Passengers")!;
            var volume = level.FindDescendant(VhcCollision.StopTag)!.Placement;
            bus.Placement.Position = volume.Position;
            bus.Placement.Rotation = volume.Rotation;
            foreach (var passenger in waiting.Children)
            {
                var from = passenger.Placement.Position;
                PassengerWalk.Plan(from, door, path);
                var at = from;
                for (var leg = 0; leg < path.Length; leg++)
                {
                    for (var t = 0f; t <= 1f; t += 0.05f)
                    {
                        var p = Vector3.Lerp(at, path[leg], t);
                        var heading = MathF.Atan2(path[leg].X - at.X, path[leg].Z - at.Z);
                        Assert.True(Meets(rig, FigureBox(p, heading), bus, hedges) is null,
                            $"vehicle {vehicle}, {level.Name}: {passenger.Name} meets {Meets(rig, FigureBox(p, heading), bus, hedges)} at {p}");
                    }
                    at = path[leg];
                }
            }
            if (i != 0)
                level.Deactivate();
        }
    }

    [Fact]
    public void NoBodyHasAWheelUnderItsDoorway()
    {
        var garage = VehicleCatalog.Load();
        for (var i = 0; i < VehicleCatalog.VehicleCount; i++)
        {
            var s = garage.At(i).Handling;
            var z = Town.VehicleModels.DoorZ(s);
            Assert.True(MathF.Abs(z - s.WheelbaseM / 2) >= 0.55f + 0.5f, $"{garage.At(i).Name}: the door at {z} m is over the front wheels");
            Assert.True(z + 0.55f <= s.LengthM / 2, $"{garage.At(i).Name}: the door stands within the body");
        }
    }

    private static PassengerWalk[] Walkers(LevelRig rig)
    {
        var stop = rig.Runtime.Scene!.FindWithTag(VhcCollision.BusStopTag)!;
        var all = new PassengerWalk[stop.ChildCount];
        for (var i = 0; i < all.Length; i++)
            all[i] = stop.Children[i].Get<PassengerWalk>()!;
        return all;
    }

    private static void Park(LevelRig rig, SceneObject bus)
    {
        var volume = rig.Runtime.Scene!.FindWithTag(VhcCollision.StopTag)!.Placement;
        bus.Placement.Position = volume.Position;
        bus.Placement.Rotation = volume.Rotation;
        rig.Host.Frame();
    }

    private static SceneObject? ActiveView(LevelRig rig)
    {
        var g = rig.Game;
        foreach (var v in new[] { g.BusPickUpOne!, g.BusPickUpTwo!, g.BusPickUpThree! })
        {
            if (v.ActiveSelf)
                return v;
        }
        return null;
    }

    // What a figure's box meets, if anything: a solid other than the vehicle it boards, the low walls along the
    // kerbs that keep vehicles off the pavement (on the blocks themselves) and the town's edge (a hedge drawn thinner,
    // which is looked at instead).
    private static string? Meets(LevelRig rig, GroundBox figure, SceneObject bus, List<ModelPart> hedges)
    {
        foreach (var c in rig.Runtime.Physics.Colliders)
        {
            if (c.IsTrigger || !c.IsAlive || !c.Object.ActiveInHierarchy || Under(c.Object, bus))
                continue;
            if (c.Object.Name.StartsWith("Block") || c.Object.Name.StartsWith("Hedge"))
                continue;
            if (figure.Overlaps(c.GroundBox, out _))
                return c.Object.Path;
        }
        foreach (var hedge in hedges)
        {
            var p = hedge.Object.Placement.Position;
            var box = new GroundBox(new Vector2(p.X, p.Z), new Vector2(hedge.Size.X, hedge.Size.Z) / 2, 0, p.Y - hedge.Size.Y / 2, p.Y + hedge.Size.Y / 2);
            if (hedge.Enabled && figure.Overlaps(box, out _))
                return hedge.Object.Path;
        }
        return null;
    }

    private static List<ModelPart> Hedges(LevelRig rig)
    {
        var all = new List<ModelPart>();
        foreach (var o in rig.Runtime.Scene!.Walk())
        {
            if (o.Name == "Hedge" && o.Get<ModelPart>() is { } part)
                all.Add(part);
        }
        return all;
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == root)
                return true;
        }
        return false;
    }

    // A walking figure's shoulders and swinging arms, clear of the kerb's own solid under its feet.
    private static GroundBox FigureBox(Placement p) => FigureBox(p.Position, p.Heading * Angles.DegToRad);

    private static GroundBox FigureBox(Vector3 at, float headingRadians) =>
        new(new Vector2(at.X, at.Z), new Vector2(0.3f, 0.15f), headingRadians, at.Y + 0.3f, at.Y + 1.8f);

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
