/*
 * Plays the cut scenes inside a real level started through LevelRig and checks how they are wired,
 * how the graveyard sequence runs and what it allocates. Most tests follow one path: start the
 * level, start driving, put the bus on a tagged volume with DriveInto, then run a frame so the
 * level can react before its state is read. Progress is judged by which scene roots are switched
 * on and by the state of the zombies and the storm.
 */
using Corvalane.Content.Tests.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Cutscenes;
using Corvalane.Game.Driving;
using Corvalane.Packages.Weather;

namespace Corvalane.Content.Tests.Cutscenes;

public class CutSceneSetsTests
{
    [Fact]
    public void EveryCutSceneRootStartsOffUnderParentsThatStayOn()
    {
        var rig = LevelRig.Start(level: 0);
        var g = rig.Game;
        // The element type is nullable so that a root nobody assigned reaches the NotNull check
        // below and fails there.
        SceneObject?[] roots =
        [
            g.CutSceneZombieBitting, g.BusCutScene, g.BusPickUpOne, g.BusPickUpTwo, g.BusPickUpThree, g.LevelCompleteCutScene,
            g.ZombieEntranceInGraveYard, g.Camera1, g.Camera2, g.Camera3, g.LayingBusDriver, g.LevelFailedZombiesScenario1,
            g.LevelFailedZombiesScenario2, g.LevelFailedZombiesScenario3, g.LevelFailedZombiesScenario4, g.Chunk, g.Spray,
        ];
        foreach (var root in roots)
        {
            Assert.NotNull(root);
            Assert.False(root.ActiveSelf, $"{root.Path} starts off");
            // Under a parent that is off, switching the root on would show nothing.
            Assert.True(root.Parent is null || root.Parent.ActiveInHierarchy, $"the parent of {root.Path} is on");
        }
        // If the biting scene lay anywhere below BusCutScene, switching BusCutScene off would hide
        // it too, so the whole chain of parents is walked.
        for (var p = g.CutSceneZombieBitting!.Parent; p is not null; p = p.Parent)
            Assert.NotSame(g.BusCutScene, p);

        SceneObject[] views = [g.BusPickUpOne!, g.BusPickUpTwo!, g.BusPickUpThree!];
        Assert.All(views, v => Assert.True(v.Get<BusPickUp>() is not null || v.Get<BusPickUpTwo>() is not null, v.Name));
        // BoardingTests tells the views apart by this component: a view with BusPickUpTwo is
        // expected to leave the bus door shut.
        Assert.Contains(views, v => v.Get<BusPickUpTwo>() is not null);
        Assert.Contains(views, v => v.Get<BusPickUp>() is { DoorLeft: not null, DoorRight: not null });

        var attack = Attacker(rig);
        // Gravity does not move a kinematic body, so both pieces stay in place as the level
        // starts.
        Assert.True(attack.Jali1!.Get<RigidBody>()!.IsKinematic);
        Assert.True(attack.Jali2!.Get<RigidBody>()!.IsKinematic);
        Assert.Same(g.CutSceneZombieBitting, attack.CutSceneBitting);
        Assert.Equal(2, g.GraveYardZombies.Length);
        Assert.All(g.GraveYardZombies, z => Assert.NotNull(z.Get<GraveDetection>()));
        Assert.Same(g.Timer, rig.Countdown.Object);
    }

    [Fact]
    public void AfterTheEndOfTheRouteTheGraveyardStaysOnTillItReportsTheLevelWon()
    {
        var rig = LevelRig.Start(level: 1);
        rig.StartDriving();
        var g = rig.Game;
        // This only sets the bus's placement; the frame that follows gives the level the chance to
        // notice the bus on the volume.
        DriveInto(rig, VhcCollision.EndTag);
        rig.Host.Frame();
        Assert.True(g.ZombieEntranceInGraveYard!.ActiveSelf);
        var storm = rig.Runtime.Scene!.FindWithTag("Thor")!.Get<Thunderstorm>()!;
        var brightest = 0f;
        var stormSeen = false;
        // The condition doubles as a probe: each time it is polled it checks the graveyard and
        // records flash and storm, which are over by the time the panel is up and could not be
        // read afterwards.
        rig.Until(() =>
        {
            Assert.True(g.ZombieEntranceInGraveYard.ActiveSelf, "the graveyard is never switched off before its report");
            brightest = MathF.Max(brightest, rig.Runtime.Scene!.Lighting.Flash);
            stormSeen |= storm.Running;
            return g.LevelComplete!.ActiveSelf;
        }, "the completion panel came up", seconds: 30);
        Assert.True(stormSeen, "the storm ran while the zombies went into their graves");
        Assert.True(brightest > 0.8f, $"lightning lit the scene (brightest flash {brightest})");
        // A flash left above zero here would keep the scene lit behind the completion panel.
        Assert.Equal(0f, rig.Runtime.Scene!.Lighting.Flash);
        Assert.All(g.GraveYardZombies, z => Assert.True(z.Get<GraveDetection>()!.isNeeded, $"{z.Name} reached its grave"));
    }

    // The graveyard scene plays at the real graveyard: at the gate nearest the bus, its graves inside the walls,
    // and the level's own zombies wait outside that gate.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheGraveyardSceneStandsAtTheGateNearestTheBus(int level)
    {
        var rig = LevelRig.Start(level);
        rig.StartDriving();
        var g = rig.Game;
        DriveInto(rig, VhcCollision.EndTag);
        rig.Host.Frame();
        var file = Corvalane.Content.Town.TownFile.Load();
        var gates = Corvalane.Content.Town.Landmarks.Gates(file.Graveyard);
        var bus = Array.Find(g.allCar, c => c.ActiveSelf)!.Placement.Position;
        // Gates are compared by X alone, so the bus's distance in Z plays no part in which one
        // counts as nearest.
        var gate = gates.MinBy(x => MathF.Abs(x.X - bus.X))!;
        var yard = g.ZombieEntranceInGraveYard!;
        // The scene's root stands on the ground, so the gate's height is dropped before comparing.
        Assert.Equal(gate with { Y = 0 }, yard.Placement.Position);
        foreach (var grave in yard.Get<Corvalane.Content.Cutscenes.CutSceneSets.Graves>()!.Volumes)
            Assert.True(file.Graveyard.Contains(new System.Numerics.Vector2(grave.Placement.Position.X, grave.Placement.Position.Z)), grave.Path);
        foreach (var zombie in g.GraveYardZombies)
            Assert.InRange(zombie.Placement.Position.X, gate.X - 3f, gate.X + 3f);
    }

    // Between their events (a punch, a grave reached) the scenes play without allocating: figures walking,
    // crawling and sinking under a running storm, then the biting scene with the grille pieces down.
    [Fact]
    public void TheCutScenesPlayWithoutAllocatingPerFrame()
    {
        var rig = LevelRig.Start(level: 1);
        rig.StartDriving();
        var g = rig.Game;
        DriveInto(rig, VhcCollision.EndTag);
        rig.Host.Frame();
        var storm = rig.Runtime.Scene!.FindWithTag("Thor")!.Get<Thunderstorm>()!;
        // Waiting for the storm puts the measurement in the busiest stretch, and the five extra
        // frames let one-off work from the grave being reached pass first.
        rig.Until(() => storm.Running, "a graveyard zombie reached its grave");
        rig.Host.Frames(5);
        Assert.Equal(0, AllocatedOver(rig, 60));
        // Had the storm stopped during the measurement, the zero would speak for a quieter scene
        // than the one intended.
        Assert.True(storm.Running, "the storm ran meanwhile");

        // The graveyard reported the level won meanwhile; a new level times out after its stop.
        rig = LevelRig.Start(level: 1);
        rig.StartDriving();
        g = rig.Game;
        // The flag and a countdown with 0.01 s left bring on the timeout that leads to the biting
        // scene, without playing out the level's time.
        g.BusCollideWithCutScene = true;
        rig.Countdown.currentTimeLeft = 0.01f;
        rig.Until(() => g.CutSceneZombieBitting!.ActiveSelf, "the biting scene came on");
        rig.Host.Frames(30);
        Assert.Equal(0, AllocatedOver(rig, 60));
    }

    // The least allocated over three runs of a third of the frames each: what every frame allocates shows in all
    // three, a one-off (the store's background save coming due, say) in one only.
    private static long AllocatedOver(LevelRig rig, int frames)
    {
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            // This counter covers the calling thread only, so what other threads allocate is not
            // seen. With 60 frames each run plays 20; a count not divisible by three loses its
            // remainder.
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Frames(frames / 3);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    // Puts the bus on the level's volume with that tag, as if it had driven there.
    private static void DriveInto(LevelRig rig, string tag)
    {
        // Moves the first car, so the rig must be driving that one. Rotation is copied as well, to
        // line the bus up with the volume.
        var bus = rig.Game.allCar[0].Placement;
        var volume = rig.Runtime.Scene!.FindWithTag(tag)!.Placement;
        bus.Position = volume.Position;
        bus.Rotation = volume.Rotation;
    }

    private static ZombieJaliDetection Attacker(LevelRig rig)
    {
        var all = new List<ZombieJaliDetection>();
        rig.Game.BusCutScene!.GetInChildren(all);
        // Fails unless there is exactly one attacker, and returns it.
        return Assert.Single(all);
    }
}
