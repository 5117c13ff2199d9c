/*
 * Tests the components that drive the cut scenes: graves, grilles, stairs, the bite, the bus
 * pick-up and the zombie bus scene. Figure and Volume build trigger colliders, and Enter brings
 * the two together so that the component under test reacts to the volume's tag. The reactions are
 * timed sequences, so the tests advance game time to just before and just after a step and read
 * animation flags, active states and bodies. Objects whose start-up reads their fields are created
 * inactive, filled in, and only then activated.
 */
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Engine.Physics;
using Corvalane.Game.Cutscenes;
using Corvalane.Packages.Weather;

namespace Corvalane.Game.Tests;

/// <summary>The cut-scene components on the smallest level, each with the few objects its behaviour needs.</summary>
public sealed class CutsceneTests
{
    /// <summary>
    /// Figure declares the whole set on each character, so a test can also read a flag its
    /// component has not set. The spellings must match the names read with GetBool.
    /// </summary>
    private static readonly string[] Flags = ["Walking", "Punching", "Bitting", "Stairs", "Crawling"];

    private static SceneObject Figure(Scene s, string name, SceneObject? parent = null, bool active = true)
    {
        var o = s.Create(name, parent, active);
        o.Add<AnimationState>().Declare(Flags);
        // A kinematic body is not pulled down by gravity, so a height change in a test comes from
        // the component.
        o.Add<RigidBody>().IsKinematic = true;
        var c = o.Add<Collider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.6f, 1.8f, 0.6f);
        // Half the height of 1.8, which puts the feet at the figure's origin and lets y = 0 mean
        // standing on the ground.
        c.Center = new Vector3(0, 0.9f, 0);
        // Parked away from the volumes, which stand between 10 and 30, so nothing is triggered
        // before Enter. The world position is set after parenting and so does not depend on the
        // parent.
        o.Placement.Position = new Vector3(50, 0, 50);
        return o;
    }

    private static SceneObject Volume(Scene s, string tag, Vector3 at)
    {
        var o = s.Create(tag + " Volume");
        o.Tag = tag;
        o.Placement.Position = at;
        var c = o.Add<Collider>();
        c.IsTrigger = true;
        // The box is centred on the given point: at y = 0.5 it spans -0.5 to 1.5 and overlaps a
        // figure standing at 0.
        c.Size = new Vector3(1, 2, 1);
        return o;
    }

    private static void Enter(TestLevel t, SceneObject figure, SceneObject volume)
    {
        // Moves the figure to the volume at ground height and runs one frame, in which the overlap
        // is noticed. The figure must be outside beforehand, since staying inside is no new entry;
        // sequences started here are already running on return.
        figure.Placement.Position = volume.Placement.Position with { Y = 0 };
        t.Frames(1);
    }

    private static Thunderstorm Storm(Scene s)
    {
        var thor = s.Create("Storm");
        thor.Tag = GraveDetection.StormTag;
        var storm = thor.Add<Thunderstorm>();
        // The storm starts disabled, so finding it enabled later shows that the grave switched it
        // on.
        storm.Enabled = false;
        return storm;
    }

    [Theory]
    [InlineData("GraveYard", true)]
    [InlineData("Jali", false)]
    public void OnlyAGraveMakesAZombieCrawlAndSinkUnderTheStorm(string tag, bool grave)
    {
        var t = TestLevel.Start(level: 3);
        var s = t.Runtime.Scene!;
        var storm = Storm(s);
        var zombie = Figure(s, "Zombie");
        zombie.Add<GraveDetection>();
        Enter(t, zombie, Volume(s, tag, new Vector3(10, 0.5f, 10)));
        // Read after the entry frame, so the 0.1 of sinking is measured from the height the zombie
        // had on entering.
        var before = zombie.Placement.Position.Y;
        t.WaitGame(1);

        Assert.Equal(grave, zombie.Animation!.GetBool("Crawling"));
        Assert.Equal(grave, storm.Enabled);
        Assert.Equal(grave ? before - 0.1f : before, zombie.Placement.Position.Y, 2);
        t.AssertNoFaults();
    }

    [Fact]
    public void WithoutAStormAGraveOnlyMakesTheZombieCrawl()
    {
        var t = TestLevel.Start(level: 3);
        var s = t.Runtime.Scene!;
        var zombie = Figure(s, "Zombie");
        var detection = zombie.Add<GraveDetection>();
        Enter(t, zombie, Volume(s, "GraveYard", new Vector3(10, 0.5f, 10)));
        t.WaitGame(1);

        Assert.True(zombie.Animation!.GetBool("Crawling"));
        Assert.False(detection.isNeeded);
        Assert.Equal(0, detection.RunningSequenceCount);
        Assert.Equal(0, zombie.Placement.Position.Y, 3);
        // One recorded fault is the expected result of the missing storm, so AssertNoFaults would
        // not fit here.
        Assert.Single(t.Faults);
    }

    // Two grave entries 2 s apart: the storm is on from the first for 3 s only.
    [Fact]
    public void TwoGraveEntriesTwoSecondsApartKeepTheStormOnForThreeSeconds()
    {
        var t = TestLevel.Start(level: 3);
        var s = t.Runtime.Scene!;
        var storm = Storm(s);
        var grave = Volume(s, "GraveYard", new Vector3(10, 0.5f, 10));
        var first = Figure(s, "First");
        first.Add<GraveDetection>();
        var second = Figure(s, "Second");
        second.Add<GraveDetection>();
        Enter(t, first, grave);
        t.WaitGame(2);
        // A separate grave keeps the second zombie clear of the first, which still stands in its
        // own.
        Enter(t, second, Volume(s, "GraveYard", new Vector3(20, 0.5f, 10)));
        // This is 2.95 s after the first entry, with the storm still on; 0.1 s later it is off.
        // The last wait reaches 5.25 s, past the 3 s that a storm restarted by the second entry
        // would have had.
        t.WaitGame(0.95);
        Assert.True(storm.Enabled);
        t.WaitGame(0.1);
        Assert.False(storm.Enabled);
        t.WaitGame(2.2);
        Assert.False(storm.Enabled);
        Assert.Equal(0, second.Get<GraveDetection>()!.RunningSequenceCount);
    }

    /// <summary>
    /// Grille is the trigger volume the attacker walks into; the pieces that get released are Jali1
    /// and Jali2 on Detection.
    /// </summary>
    private sealed record Attack(SceneObject Zombie, ZombieJaliDetection Detection, SceneObject Scene, SceneObject Biting,
        SceneObject Grille);

    // The attacker stands inside the attack scene it switches off, or, when told, beside it.
    private static Attack BuildAttack(TestLevel t, bool insideScene = true)
    {
        var s = t.Runtime.Scene!;
        var game = t.Game;
        game.LevelFailedZombiesScenario3 = s.Create("Failure Zombies 3");
        game.Chunk = s.Create("Chunk");
        game.Spray = s.Create("Spray");
        // Created inactive so that the biting scene begins only when the attack, or a test,
        // activates it, with both biters already assigned.
        var biting = s.Create("Biting", active: false);
        var bite = biting.Add<ZombieBitting>();
        // Creation order matters: the tests read Biter 3 as Children[0] and Biter 4 as
        // Children[1].
        bite.Zombie3 = Figure(s, "Biter 3", biting);
        bite.Zombie4 = Figure(s, "Biter 4", biting);
        game.CutSceneZombieBitting = biting;
        var scene = s.Create("Attack");
        // Inside the scene the attacker goes inactive with it at the cut; without a parent it
        // stays active and can hit the grille again.
        var zombie = Figure(s, "Attacker", insideScene ? scene : null);
        var jali = zombie.Add<ZombieJaliDetection>();
        SceneObject Piece(string name)
        {
            var piece = s.Create(name, scene);
            // Held kinematic at first, so the release can be read as IsKinematic turning false.
            piece.Add<RigidBody>().IsKinematic = true;
            return piece;
        }
        (jali.Jali1, jali.Jali2, jali.CutSceneBitting, jali.CutSceneZombieActive) = (Piece("Jali1"), Piece("Jali2"), biting, scene);
        return new Attack(zombie, jali, scene, biting, Volume(s, "Jali", new Vector3(10, 1, 10)));
    }

    [Fact]
    public void AGrilleHitPunchesReleasesTheGrilleAndCutsToTheBitingScene()
    {
        var t = TestLevel.Start(level: 3);
        var a = BuildAttack(t);
        // A turn of 70 degrees makes the reset to no rotation on the grille hit visible.
        a.Zombie.Placement.LocalRotation = Angles.Yaw(70);
        // Stairs come first to show that the attack answers to the grille's tag and not to any
        // volume.
        Enter(t, a.Zombie, Volume(t.Runtime.Scene!, "Stairs", new Vector3(30, 1, 10)));
        Assert.False(a.Zombie.Animation!.GetBool("Punching"));

        Enter(t, a.Zombie, a.Grille);
        Assert.True(a.Zombie.Animation.GetBool("Punching"));
        Assert.Equal(Quaternion.Identity, a.Zombie.Placement.LocalRotation);
        // Checks at 1.15 s and 1.25 s bracket the release of both pieces; the cut to the biting
        // scene has happened by 3.25 s.
        t.WaitGame(1.15);
        Assert.True(a.Detection.Jali1!.Get<RigidBody>()!.IsKinematic);
        t.WaitGame(0.1);
        Assert.False(a.Detection.Jali1.Get<RigidBody>()!.IsKinematic);
        Assert.False(a.Detection.Jali2!.Get<RigidBody>()!.IsKinematic);
        t.WaitGame(2);
        Assert.True(a.Biting.ActiveSelf);
        Assert.False(a.Scene.ActiveSelf);
        Assert.True(t.Game.LayingBusDriver!.ActiveSelf);
        // Not the first level: the failure zombies and the effects are left as they are.
        Assert.True(t.Game.Chunk!.ActiveSelf);
        t.WaitGame(0.3);
        Assert.True(a.Biting.Children[0].Animation!.GetBool("Bitting"));
        t.AssertNoFaults();
    }

    // A second entry starts a second attack; the biting scene it switches on again is already on, so its
    // scene does not start again (the driver, hidden by hand meanwhile, stays hidden).
    [Fact]
    public void ASecondGrilleHitFindsTheBitingSceneAlreadyOn()
    {
        var t = TestLevel.Start(level: 3);
        var a = BuildAttack(t, insideScene: false);
        Enter(t, a.Zombie, a.Grille);
        t.WaitGame(1);
        // The attacker has to leave for a frame, or its return would not count as a second entry.
        a.Zombie.Placement.Position = new Vector3(50, 0, 50);
        t.Frames(1);
        Enter(t, a.Zombie, a.Grille);
        Assert.Equal(2, a.Detection.RunningSequenceCount);
        // About 3.3 s after the first entry and 2.3 s after the second: the first attack has cut
        // to the biting scene while the second still has its own cut ahead.
        t.WaitGame(2.3);
        Assert.True(a.Biting.ActiveSelf);
        Assert.True(t.Game.LayingBusDriver!.ActiveSelf);
        t.Game.LayingBusDriver.Deactivate();
        // Brings the second attack to 3.5 s, past its cut, so both sequences have ended.
        t.WaitGame(1.2);
        Assert.Equal(0, a.Detection.RunningSequenceCount);
        Assert.False(t.Game.LayingBusDriver.ActiveSelf);
        t.AssertNoFaults();
    }

    [Fact]
    public void ABitingSceneSwitchedOffWithinItsFirstMomentLeavesTheDriverDownAndNobodyBiting()
    {
        var t = TestLevel.Start(level: 3);
        var a = BuildAttack(t);
        a.Biting.Activate();
        t.WaitGame(0.2);
        // At 0.2 s the driver is already down but the bite is still pending, and switching the
        // scene off ends that wait.
        a.Biting.Deactivate();
        t.WaitGame(1);
        Assert.True(t.Game.LayingBusDriver!.ActiveSelf);
        Assert.False(a.Biting.Children[0].Animation!.GetBool("Bitting"));
        Assert.False(a.Biting.Children[1].Animation!.GetBool("Bitting"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void StairsMakeAZombieClimbAndThenWalkUnlessSwitchedOff(bool switchedOff, bool walks)
    {
        var t = TestLevel.Start(level: 3);
        var s = t.Runtime.Scene!;
        var zombie = Figure(s, "Climber");
        zombie.Add<StairsActive>();
        Enter(t, zombie, Volume(s, "Stairs", new Vector3(10, 0.5f, 10)));
        Assert.True(zombie.Animation!.GetBool("Stairs"));
        t.WaitGame(1);
        // One second in, the change to walking is still pending; deactivating the zombie drops it,
        // and the wait to 2.5 s shows it does not come later.
        if (switchedOff)
            zombie.Deactivate();
        t.WaitGame(1.5);
        Assert.Equal(walks, zombie.Animation.GetBool("Walking"));
        // The Stairs flag stays set in both rows: walking is added to it and does not replace it.
        Assert.True(zombie.Animation.GetBool("Stairs"));
    }

    [Fact]
    public void AMissingDoorOrZombieStopsOnlyItsOwnStep()
    {
        var t = TestLevel.Start(level: 3);
        var s = t.Runtime.Scene!;
        var view = s.Create("View", active: false);
        var pickUp = view.Add<BusPickUp>();
        // Only the left door exists; DoorRight stays unassigned and provokes the two BusPickUp
        // faults listed below.
        var left = s.Create<ClipPlayer>("Door Left", view);
        pickUp.DoorLeft = left.Object;
        view.Activate();
        t.WaitGame(1);
        // Without a right door the left one is neither frozen nor released: it runs as it was.
        Assert.True(left.Enabled);
        Assert.True(t.Game.FadeCheck);

        var bus = s.Create("Bus Scene", active: false);
        var cut = bus.Add<BusCutScene>();
        // Zombie1 and LookAt1 stay unassigned. The step that runs about a second in stops on them,
        // so the complete second pair does not start walking either.
        cut.Zombie2 = Figure(s, "Zombie 2");
        cut.LookAt2 = s.Create("Look 2");
        bus.Activate();
        t.WaitGame(1.1);
        Assert.False(cut.Zombie2.Animation!.GetBool("Walking"));
        // Collection checks number and order: two faults from the view, then one from the bus
        // scene.
        Assert.Collection(t.Faults,
            f => Assert.StartsWith("Error in BusPickUp.OnBegin on 'View'", f),
            f => Assert.StartsWith("Error in BusPickUp.BusEnterance on 'View'", f),
            f => Assert.StartsWith("Error in BusCutScene.CutSceneActive on 'Bus Scene'", f));
    }

    [Fact]
    public void TheBusSceneTurnsItsZombiesToTheirLookAtPoints()
    {
        var t = TestLevel.Start(level: 3);
        var s = t.Runtime.Scene!;
        var bus = s.Create("Bus Scene", active: false);
        bus.Placement.LocalPosition = new Vector3(0, 0, 12);
        var cut = bus.Add<BusCutScene>();
        var frame = s.Create("Street");
        // An offset parent keeps local and world positions apart: a local height of -1.3 under a
        // frame at 1.3 puts the zombies on the ground.
        frame.Placement.Position = new Vector3(5, 1.3f, 0);
        cut.Zombie1 = Figure(s, "Zombie 1", frame);
        cut.Zombie2 = Figure(s, "Zombie 2", frame);
        (cut.LookAt1 = s.Create("Look 1")).Placement.Position = new Vector3(5, 0, 30);
        (cut.LookAt2 = s.Create("Look 2")).Placement.Position = new Vector3(20, 0, 11);
        bus.Activate();
        t.WaitGame(1.01);

        Assert.Equal(new Vector3(0, -1.3f, 12), cut.Zombie1.Placement.LocalPosition);
        Assert.Equal(new Vector3(1, -1.3f, 11), cut.Zombie2.Placement.LocalPosition);
        // In the world Zombie1 stands at (5, 0, 12) and looks along z to (5, 0, 30), heading 0.
        // Zombie2 stands at (6, 0, 11) and looks along x to (20, 0, 11), heading 90.
        Assert.Equal(0, cut.Zombie1.Placement.Heading, 1);
        Assert.Equal(90, cut.Zombie2.Placement.Heading, 1);
        Assert.True(cut.Zombie1.Animation!.GetBool("Walking"));
    }

    // A continue after the failure clears the zombie bus scene with its attack: a grille sequence still waiting
    // when the panel froze the game does not cut to the biting scene in the resumed level.
    [Fact]
    public void AContinueEndsTheZombieBusSceneAndItsPendingAttack()
    {
        var t = TestLevel.Start(level: 3);
        var a = BuildAttack(t);
        // Under BusCutScene the attack becomes active and inactive together with the bus scene,
        // which is what the continue has to clear.
        a.Scene.SetParent(t.Game.BusCutScene, keepWorldPlacement: false);
        t.Game.BusCollideWithCutScene = true;
        t.Countdown.currentTimeLeft = 0.01f;
        t.Until(() => t.Game.BusCutScene!.ActiveSelf, "the zombie bus scene came on");
        // The level fails ten seconds after the expiry and the panel comes up later still, so an
        // entry at 11 s leaves the attack waiting when the game freezes.
        t.WaitGame(11);
        Enter(t, a.Zombie, a.Grille);
        t.Until(() => t.Game.GameOver!.ActiveSelf, "the failure panel came up");
        Assert.Equal(1, a.Detection.RunningSequenceCount);

        t.Game.Access();
        t.Until(() => !t.Game.GameOver!.ActiveSelf, "play resumed");
        // Four seconds are longer than a whole attack takes, so a surviving sequence would have
        // released the grille and cut to the biting scene by now.
        t.WaitGame(4);
        Assert.False(t.Game.BusCutScene!.ActiveSelf);
        Assert.False(a.Scene.ActiveSelf);
        Assert.Equal(0, a.Detection.RunningSequenceCount);
        Assert.False(a.Biting.ActiveSelf);
        Assert.True(a.Detection.Jali1!.Get<RigidBody>()!.IsKinematic);
    }
}
