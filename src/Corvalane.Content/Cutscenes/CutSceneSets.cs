using System.Numerics;
using Corvalane.Content.Audio;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Game.Cutscenes;
using Corvalane.Game.Level;
using Corvalane.Packages.Vehicles;
using Corvalane.Packages.Weather;

namespace Corvalane.Content.Cutscenes;

/// <summary>
/// The scripted scenes of a level: the three pick-up views at the stop, the zombie bus scene with its grille
/// attack, the biting scene and the fallen driver, the graveyard with its graves, storm and zombies, the
/// level-complete intro and the three graveyard cameras, and the failure zombie groups and effects. Every
/// scene root starts off under "Cut Scenes", which stays on, so each can be switched on by itself. The scenes
/// are set down round the player's bus when they come on (<see cref="StageAtVehicle"/>); the positions below
/// are in the bus's frame: +Z ahead, +X the kerb side, the ground at 0. The graveyard scene and its cameras are
/// set down at the real graveyard instead, at the gate nearest the bus (<see cref="StageAtGraveyard"/>).
/// </summary>
public static class CutSceneSets
{
    /// <summary>The graves of the graveyard scene, in the order the level's graveyard zombies take them.</summary>
    public sealed class Graves : Component
    {
        public SceneObject[] Volumes { get; set; } = [];

        public static Graves Of(SceneObject yard) => yard.Get<Graves>() ?? yard.Add<Graves>();
    }

    private static readonly Rgba Iron = new(34, 34, 38);
    private static readonly Rgba Stone = new(118, 116, 112);
    private static readonly Rgba StoneDark = new(86, 86, 88);
    private static readonly Rgba Earth = new(58, 46, 36);
    private static readonly Rgba DeadGrass = new(52, 58, 38);
    private static readonly Rgba Blood = new(110, 18, 20);

    /// <param name="gates">The graveyard's gates: the graveyard scene and its cameras are set down at the one nearest
    /// the bus.</param>
    public static void Build(Scene s, GamePlay game, VehicleSettings bus, Vector3[] gates)
    {
        var root = s.Create("Cut Scenes");
        PickUpViews(s, root, game, bus);
        BusScene(s, root, game, bus);
        Graveyard(s, root, game, gates);
        FailureScenes(s, root, game);
        game.Decal1 = s.Create("Decal 1", root, active: false);
        game.Decal2 = s.Create("Decal 2", root, active: false);
    }

    // ---- pick-up views ----

    private static void PickUpViews(Scene s, SceneObject root, GamePlay game, VehicleSettings bus)
    {
        var doorZ = VehicleModels.DoorZ(bus);
        var one = Staged(s, "Pick Up View 1", root);
        Doors(s, one, one.Add<BusPickUp>());
        View(s, one, new Vector3(3.8f, 1.7f, doorZ + 5f), new Vector3(1.3f, 1.2f, doorZ));
        game.BusPickUpOne = one;

        var two = Staged(s, "Pick Up View 2", root);
        two.Add<BusPickUpTwo>();
        View(s, two, new Vector3(-4.5f, 7f, -9f), new Vector3(2.2f, 0.8f, doorZ - 1f), 55f);
        game.BusPickUpTwo = two;

        var three = Staged(s, "Pick Up View 3", root);
        Doors(s, three, three.Add<BusPickUp>());
        View(s, three, new Vector3(3.9f, 2.2f, -2.5f), new Vector3(1.3f, 1.2f, doorZ));
        game.BusPickUpThree = three;
    }

    // The view's two door clips are cues with nothing drawn: once the view switches them on, the door of the
    // vehicle being driven opens (see DoorCue) and closes again when the view goes off.
    private static void Doors(Scene s, SceneObject view, BusPickUp pickUp)
    {
        SceneObject Clip(string name)
        {
            var cue = s.Create(name, view);
            cue.Add<ClipPlayer>().Duration = 0.8f;
            return cue;
        }
        pickUp.DoorRight = Clip("Door Right");
        pickUp.DoorLeft = Clip("Door Left");
        pickUp.SpawnZombies = view;
        view.Add<DoorCue>().PickUp = pickUp;
    }

    // ---- the zombie bus scene, its grille attack, the biting scene and the fallen driver ----

    private static void BusScene(Scene s, SceneObject root, GamePlay game, VehicleSettings bus)
    {
        var side = bus.WidthM / 2;
        var doorZ = VehicleModels.DoorZ(bus);
        const float windowZ = 1.5f;
        const float windowY = 2.1f;

        // The anchor stays on and is set down at the bus; the scene keeps its own place in it, 10 m ahead.
        var anchor = s.Create("Zombie Bus Scene Anchor", root);
        var scene = s.Create("Zombie Bus Scene", anchor, active: false);
        scene.Placement.LocalPosition = new Vector3(0, 0, 10);
        var at = new Vector3(0, 0, -10); // from the scene's frame back to the bus's
        scene.Add<StageAtVehicle>().MoveParent = true;
        var reset = scene.Add<ResetOnActivation>();
        var cut = scene.Add<BusCutScene>();
        View(s, scene, at + new Vector3(3.9f, 2.5f, 9.5f), at + new Vector3(1.6f, 1.2f, 0f), 55f);
        game.BusCutScene = scene;

        // The attack scene's frame faces the bus's side, so a zombie turned straight in it faces the bus. The
        // scene places its zombies at (0, -1.3, z) and (1, -1.3, z - 1) in this frame, z = 10.
        var attack = s.Create("Grille Attack", scene);
        attack.Placement.LocalPosition = at + new Vector3(12.5f, 1.3f, -1f);
        attack.Placement.LocalRotation = Angles.Yaw(-90);

        var lookAt1 = s.Create("Window", scene);
        lookAt1.Placement.LocalPosition = at + new Vector3(side + 0.6f, 0, windowZ);
        var lookAt2 = s.Create("Door Step", scene);
        lookAt2.Placement.LocalPosition = at + new Vector3(side + 0.3f, 0, doorZ);

        var attacker = Figures.Sensing(Figures.Zombie(s, "Attacker", attack, new Vector3(0, -1.3f, 10), 0, look: 1));
        attacker.Get<FigureAnimator>()!.Style = ZombieStyles.Lurching;
        var jali = attacker.Add<ZombieJaliDetection>();
        var walk = attacker.Add<WalkTo>();
        (walk.Target, walk.StartWalking, walk.StopOnFlag, walk.Arrive) = (lookAt1, false, "Punching", 0.2f);

        var climber = Figures.Sensing(Figures.Zombie(s, "Climber", attack, new Vector3(1, -1.3f, 9), 0, look: 3));
        climber.Get<FigureAnimator>()!.Style = ZombieStyles.Lurching;
        climber.Add<StairsActive>();
        var climb = climber.Add<WalkTo>();
        (climb.Target, climb.StartWalking, climb.Arrive) = (lookAt2, false, 0.3f);
        (cut.LookAt1, cut.LookAt2, cut.Zombie1, cut.Zombie2) = (lookAt1, lookAt2, attacker, climber);

        var grille = Volume(s, "Window Grille", scene, "Jali", at + new Vector3(side + 0.35f, 1f, windowZ), new Vector3(0.8f, 2f, 1f));
        var step = Volume(s, "Door Steps", scene, "Stairs", at + new Vector3(side + 0.85f, 0.5f, doorZ), new Vector3(0.9f, 1f, 1.2f));
        Parts.Box(step, "Step", new Vector3(-0.45f, -0.4f, 0), new Vector3(0.3f, 0.2f, 1f), Palette.Kerb, false);
        jali.Jali1 = GrillePiece(s, scene, "Jali1", at + new Vector3(side + 0.05f, windowY, windowZ - 0.33f), 1f);
        jali.Jali2 = GrillePiece(s, scene, "Jali2", at + new Vector3(side + 0.05f, windowY, windowZ + 0.33f), -1f);
        jali.CutSceneZombieActive = attack;
        reset.Keep.AddRange([attack, attacker, climber, jali.Jali1, jali.Jali2]);
        _ = grille;

        // The biting scene and the fallen driver are scenes of their own, beside the zombie bus scene.
        var biting = Staged(s, "Zombie Biting", root);
        var bite = biting.Add<ZombieBitting>();
        var victim = new Vector3(side + 1.6f, 0, doorZ - 1.2f);
        bite.Zombie3 = Figures.Zombie(s, "Biter 1", biting, victim + new Vector3(0.75f, 0, 0.2f), -90, look: 2);
        bite.Zombie4 = Figures.Zombie(s, "Biter 2", biting, victim + new Vector3(-0.1f, 0, -1.1f), 10, look: 4);
        Parts.Box(biting, "Blood", victim + new Vector3(0.2f, 0.015f, 0.4f), new Vector3(1.1f, 0.01f, 0.8f), Blood, false);
        View(s, biting, victim + new Vector3(0.2f, 2.3f, 3.6f), victim + new Vector3(0, 0.3f, 0.1f));
        game.CutSceneZombieBitting = biting;
        jali.CutSceneBitting = biting;

        var fallen = Staged(s, "Fallen Driver", root);
        var driver = Figures.Driver(s, "Driver", fallen, victim + new Vector3(0, 0.14f, -0.9f));
        driver.Get<FigureAnimator>()!.Seated = false;
        Ragdoll.Set(driver, false);
        driver.Placement.LocalRotation = Angles.Yaw(180) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        game.LayingBusDriver = fallen;
    }

    // A window grille half: a frame of iron bars on a held body that drops away when released.
    private static SceneObject GrillePiece(Scene s, SceneObject parent, string name, Vector3 at, float outward)
    {
        var piece = s.Create(name, parent);
        piece.Placement.LocalPosition = at;
        piece.Add<RigidBody>().IsKinematic = true;
        var fall = piece.Add<FreeFall>();
        fall.Kick = new Vector3(1.6f, 1.2f, -outward * 0.6f);
        fall.Tumble = new Vector3(160f * outward, 90f, 240f);
        Parts.Box(piece, "Top", new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.05f, 0.64f), Iron, false);
        Parts.Box(piece, "Bottom", new Vector3(0, -0.45f, 0), new Vector3(0.05f, 0.05f, 0.64f), Iron, false);
        for (var i = 0; i < 5; i++)
            Parts.Box(piece, $"Bar{i}", new Vector3(0, 0, -0.28f + i * 0.14f), new Vector3(0.04f, 0.9f, 0.04f), Iron, false);
        Parts.Box(piece, "Cross", new Vector3(0, 0, 0), new Vector3(0.04f, 0.04f, 0.64f), Iron, false);
        return piece;
    }

    // ---- the graveyard, the level-complete intro and the graveyard cameras ----

    // In the gate's frame: +Z into the graveyard through the gate, the wall along z = 0; the frame stands on the
    // road's level and the graveyard's ground (as the pavement outside) lies `ground` above it. The graveyard keeps
    // this ground clear for the scene.
    private static void Graveyard(Scene s, SceneObject root, GamePlay game, Vector3[] gates)
    {
        var yard = AtGraveyard(s, "Graveyard Entrance", root, gates);
        var entrance = yard.Add<EntranceGraveYardCutScene>();
        yard.Add<GraveyardMist>();
        game.ZombieEntranceInGraveYard = yard;

        const float ground = Landmarks.GraveyardGround;
        // Fresh graves just inside the gate, a dead tree and an old cross behind them.
        Parts.Add(yard, "Fresh Earth", MeshShape.Plane, new Vector3(-0.3f, ground + 0.01f, 8.4f), new Vector3(8.5f, 1f, 9.5f), DeadGrass.Scale(0.85f),
            false, pattern: SurfacePattern.Grass);
        Parts.Box(yard, "Tree", new Vector3(-5.8f, ground + 1.7f, 12.7f), new Vector3(0.35f, 3.4f, 0.35f), Palette.Trunk.Scale(0.7f), false);
        Parts.Add(yard, "Branch", MeshShape.Box, new Vector3(-5.3f, ground + 2.9f, 12.7f), new Vector3(0.14f, 1.5f, 0.14f), Palette.Trunk.Scale(0.7f),
            false).Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f);

        var graves = new[] { new Vector3(-2.2f, 0, 6.2f), new Vector3(1.6f, 0, 5.4f), new Vector3(-3.4f, 0, 10.6f), new Vector3(2.2f, 0, 10f),
            new Vector3(-0.6f, 0, 12.2f) };
        var volumes = new SceneObject[2];
        for (var i = 0; i < graves.Length; i++)
        {
            var g = graves[i];
            Parts.Box(yard, $"Headstone {i}", g + new Vector3(0, ground + 0.45f, 1.15f), new Vector3(0.7f, 0.9f, 0.16f), i % 2 == 0 ? Stone : StoneDark, false);
            Parts.Box(yard, $"Mound {i}", g + new Vector3(0, ground + 0.08f, 0), new Vector3(0.9f, 0.16f, 1.9f), Earth, false);
            if (i < 2)
                volumes[i] = Volume(s, $"Grave {i + 1}", yard, "GraveYard", g + new Vector3(0, 0.5f, 0), new Vector3(1f, 1.2f, 2f));
        }
        Parts.Box(yard, "Cross", new Vector3(-4.6f, ground + 0.7f, 13.7f), new Vector3(0.12f, 1.4f, 0.12f), StoneDark, false);
        Parts.Box(yard, "Cross Arm", new Vector3(-4.6f, ground + 1.05f, 13.7f), new Vector3(0.6f, 0.12f, 0.12f), StoneDark, false);

        var thor = s.Create("Storm", yard);
        thor.Tag = GraveDetection.StormTag;
        var storm = thor.Add<Thunderstorm>();
        storm.Enabled = false;
        var thunder = s.Create<SoundSource>("Thunder", thor);
        thunder.Clip = GameSounds.Thunder;
        thunder.Volume = 0.9f;
        storm.Thunder = thunder;

        // The level's graveyard zombies go to these graves (the one on the right first); a level without them of
        // its own gets two that walk in through the gate from the pavement, each to its own grave.
        Graves.Of(yard).Volumes = [volumes[1], volumes[0]];
        game.GraveYardZombies =
        [
            Figures.Zombie(s, "Graveyard Zombie 1", yard, new Vector3(0.4f, Landmarks.GraveyardGround, -1.2f), 0, 0),
            Figures.Zombie(s, "Graveyard Zombie 2", yard, new Vector3(-0.9f, Landmarks.GraveyardGround, -2f), 0, 2),
        ];

        var intro = Staged(s, "Level Complete Intro", root);
        intro.Add<CutSceneLevelComplete>();
        View(s, intro, new Vector3(-3.5f, 7f, -14f), new Vector3(-1f, 1f, 12f));
        game.LevelCompleteCutScene = intro;
        game.Camera1 = Camera(AtGraveyard(s, "Graveyard Camera 1", root, gates), new Vector3(-7.5f, 2.2f, 2.5f), new Vector3(-0.5f, 0.5f, 6.2f));
        game.Camera2 = Camera(AtGraveyard(s, "Graveyard Camera 2", root, gates), new Vector3(-1f, 11f, -3.5f), new Vector3(-1f, 0f, 6.5f));
        game.Camera3 = Camera(AtGraveyard(s, "Graveyard Camera 3", root, gates), new Vector3(0.6f, 2.3f, 17.2f), new Vector3(-0.6f, 0.6f, 4.7f));
    }

    /// <summary>
    /// Sends each of the level's graveyard zombies to a grave of the graveyard scene by itself: it senses the
    /// grave's volume, crawls in and sinks (<see cref="GraveDetection"/>). Zombies of the graveyard scene that the
    /// level does not use are taken out.
    /// </summary>
    public static void SendToGraves(GamePlay game)
    {
        var yard = game.ZombieEntranceInGraveYard;
        var graves = yard?.Get<Graves>()?.Volumes;
        if (yard is null || graves is not { Length: > 0 })
            return;
        foreach (var child in yard.Children.ToArray())
        {
            if (child.Animation is not null && Array.IndexOf(game.GraveYardZombies, child) < 0)
                child.Destroy();
        }
        for (var i = 0; i < game.GraveYardZombies.Length; i++)
        {
            var zombie = game.GraveYardZombies[i];
            if (zombie.Get<Collider>() is null)
                Figures.Sensing(zombie);
            if (zombie.Get<GraveDetection>() is null)
                zombie.Add<GraveDetection>();
            var walk = zombie.Get<WalkTo>() ?? zombie.Add<WalkTo>();
            (walk.Target, walk.StopOnFlag, walk.Arrive) = (graves[i % graves.Length], "Crawling", 0.05f);
        }
        var entrance = yard.Get<EntranceGraveYardCutScene>()!;
        entrance.Zombie1 = game.GraveYardZombies.ElementAtOrDefault(0);
        entrance.Zombie2 = game.GraveYardZombies.ElementAtOrDefault(1);
    }

    // ---- failure scenes: groups and effects the level content may show; they start off ----

    private static void FailureScenes(Scene s, SceneObject root, GamePlay game)
    {
        SceneObject Group(int n)
        {
            var group = Staged(s, $"Failure Zombies {n}", root);
            Figures.Zombie(s, "Zombie A", group, new Vector3(4f, 0, -3f - n), -70, look: n);
            Figures.Zombie(s, "Zombie B", group, new Vector3(-3.5f, 0, 2f + n), 110, look: n + 1);
            return group;
        }
        game.LevelFailedZombiesScenario1 = Group(1);
        game.LevelFailedZombiesScenario2 = Group(2);
        game.LevelFailedZombiesScenario3 = Group(3);
        game.LevelFailedZombiesScenario4 = Group(4);
        var chunk = Staged(s, "Chunk", root);
        for (var i = 0; i < 4; i++)
            Parts.Box(chunk, $"Chunk {i}", new Vector3(2.2f + 0.3f * i, 0.06f, 1f - 0.4f * i), new Vector3(0.14f, 0.1f, 0.12f), Blood, false);
        game.Chunk = chunk;
        var spray = Staged(s, "Spray", root);
        Parts.Box(spray, "Splash", new Vector3(1.3f, 1.6f, 1.5f), new Vector3(0.02f, 0.5f, 0.7f), Blood, false);
        game.Spray = spray;
    }

    // ---- helpers ----

    /// <summary>A scene root that starts off and is set down at the bus whenever it comes on.</summary>
    private static SceneObject Staged(Scene s, string name, SceneObject parent)
    {
        var o = s.Create(name, parent, active: false);
        o.Add<StageAtVehicle>();
        return o;
    }

    /// <summary>A scene root that starts off and is set down at the graveyard gate nearest the bus whenever it comes on.</summary>
    private static SceneObject AtGraveyard(Scene s, string name, SceneObject parent, Vector3[] gates)
    {
        var o = s.Create(name, parent, active: false);
        o.Add<StageAtGraveyard>().Gates = gates;
        // Until it is first set down it stands at the first gate, so the scene's pieces are inside the graveyard.
        if (gates.Length > 0)
            o.Placement.Position = gates[0] with { Y = 0 };
        return o;
    }

    private static SceneObject Camera(SceneObject camera, Vector3 eye, Vector3 look)
    {
        View(camera.Scene, camera, eye, look);
        return camera;
    }

    /// <summary>A camera under a scene, at an eye point and looking at a point (both in the scene's frame).</summary>
    private static CameraView View(Scene s, SceneObject scene, Vector3 eye, Vector3 look, float fieldOfView = 50f)
    {
        var o = s.Create("Camera", scene);
        o.Placement.LocalPosition = eye;
        o.Placement.LocalRotation = Angles.LookRotation(look - eye, Vector3.UnitY);
        var view = o.Add<CameraView>();
        view.FieldOfView = fieldOfView;
        return view;
    }

    /// <summary>A trigger volume with a tag, centred at a point.</summary>
    private static SceneObject Volume(Scene s, string name, SceneObject parent, string tag, Vector3 centre, Vector3 size)
    {
        var o = s.Create(name, parent);
        o.Tag = tag;
        o.Placement.LocalPosition = centre;
        var c = o.Add<Collider>();
        c.IsTrigger = true;
        c.Size = size;
        return o;
    }
}
