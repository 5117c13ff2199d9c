/*
 * Assembles the playable scene around one GamePlay controller, whose fields receive the level
 * roots, spawn points, vehicles, views and sounds made here. Build loads the level and vehicle
 * tables, then its second overload runs the builders in an order set by what they hand on: the
 * town yields the gates, the screens yield the driving controls, and the vehicles built with those
 * controls go on to the route. The stored level number picks the countdown's start time and the
 * stops. SetSpawn and SetView turn an index into the controller's separately numbered fields.
 */
using System.Numerics;
using Corvalane.Content.Audio;
using Corvalane.Content.Cutscenes;
using Corvalane.Content.Data;
using Corvalane.Content.Dressing;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Driving;
using Corvalane.Game.Level;
using Corvalane.Packages.Vehicles;
using Countdown = Corvalane.Game.Driving.Timer;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// Builds the gameplay scene "Corvalane": the district, the fifteen level roots with their spawn points, the
/// six vehicles with their views, the route arrow, the countdown (its start time from the level's file),
/// every screen of a level, the level's sounds, and the binding of every button to the level controller.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Corvalane";

    /// <summary>The builder the scene list registers; reads the level files once per build.</summary>
    public static void Build(Scene s) =>
        Build(s, LevelTable.Load(), VehicleCatalog.Load());

    /// <summary>
    /// Takes the tables as arguments, so a caller can build the scene from data it already holds.
    /// The controller is created first because nearly every later step writes into it or passes it
    /// on.
    /// </summary>
    public static void Build(Scene s, LevelTable levels, VehicleCatalog garage)
    {
        var game = s.Create<GamePlay>("GamePlay");
        var (townFile, town) = District.Build(s);
        var gates = District.Gates(townFile);
        BuildLevels(s, game, levels);
        CutSceneSets.Build(s, game, Fleet.Chosen(s, garage).Handling, gates);

        var countdown = s.Create<Countdown>("Countdown");
        // The stored number is zero-based and is forced into the table's range: with fifteen
        // levels, a stored 20 gives 14 and a stored -1 gives 0. An empty table would make the
        // upper bound -1, and Math.Clamp throws when the bounds are reversed.
        var level = Math.Clamp(s.Runtime.Store.GetInt(StoredKeys.SaveLevelValue), 0, levels.Count - 1);
        countdown.currentTimeLeft = levels[level].CountdownSeconds;
        game.Timer = countdown.Object;

        // Must come before the fleet, which is built with the DrivingControls returned here.
        var screens = GameplayScreens.Build(s, game, countdown);
        var fleet = Fleet.Build(s, garage, screens.Driving);
        // The array keeps the garage's order, so index i means the same vehicle here, in the
        // catalogue and in the numbered view fields. All of them are still inactive at this point.
        game.allCar = new SceneObject[fleet.Length];
        for (var i = 0; i < fleet.Length; i++)
        {
            game.allCar[i] = fleet[i].Root;
            SetView(game, i, fleet[i].TopView, fleet[i].InteriorView);
        }
        BuildSounds(s, game);
        StopBuilder.Build(s, game, garage, levels, level, town, gates);
        RouteBuilder.Build(s, game, levels, fleet, town);
        DressingBuilder.Build(s, game, DressingTable.Load(), DressingBuilder.Roads(levels));
        GameplayScreens.BuildFade(s, game);

        ZombieBehaviours.Attach(s, game);

        // A request for a particular screen is read from the runtime's globals. With None, no
        // stager is created and the scene holds nothing extra.
        var staged = s.Runtime.Global<StageRequest>().Screen;
        if (staged != StagedScreen.None)
        {
            var stager = s.Create<ScreenStager>("Screen Stager");
            stager.Screen = staged;
            stager.Game = game;
        }
    }

    /// <summary>
    /// Level i becomes the root "Level i+1" at index i of Levels_Container, with its spawn point as
    /// a child, so list order and level number must stay in step. The bus stand group goes under
    /// entry 0, so at least one level is needed.
    /// </summary>
    private static void BuildLevels(Scene s, GamePlay game, IReadOnlyList<LevelSpec> levels)
    {
        var container = s.Create("Levels");
        for (var i = 0; i < levels.Count; i++)
        {
            var root = s.Create($"Level {i + 1}", container);
            game.Levels_Container.Add(root);
            var spawn = s.Create($"Spawn {i + 1}", root);
            spawn.Placement.Position = levels[i].Spawn;
            // Only the turn about the vertical axis comes from the level's data; the spawn point
            // has no pitch or roll.
            spawn.Placement.Euler = new Vector3(0, levels[i].SpawnYaw, 0);
            SetSpawn(game, i, spawn);
        }
        // The first level's bus stand keeps a group the first level sends away at start.
        game.BusStandZombiesLevel1 = [s.Create("Bus Stand Zombies", game.Levels_Container[0], active: false)];
    }

    private static void BuildSounds(Scene s, GamePlay game)
    {
        var sounds = s.Create("Sounds");
        SoundSource Sound(string name, SoundClip clip, float volume, bool loop = false) =>
            GameSounds.Source(s, sounds, name, clip, volume, loop);
        game.GraveYardAmbienceSound = Sound("Graveyard Ambience", GameSounds.GraveyardWind, 0.6f, loop: true);
        game.ZombieInBus = Sound("Zombie In Bus", GameSounds.ZombieGroan1, 0.9f);
        game.LevelCompleteSound = Sound("Level Complete", GameSounds.WinJingle, 0.8f);
        game.GameOverFailed = Sound("Level Failed", GameSounds.LossJingle, 0.8f);
        game.GamePlaySound = Sound("Music", GameSounds.LevelMusic, 0.4f, loop: true);
        // The music is the one source told here to play on start; the others are only handed to
        // the controller.
        game.GamePlaySound.PlayOnStart = true;
        game.Indicator = Sound("Indicator", GameSounds.IndicatorLoop, 0.5f, loop: true);
        game.WayPointSound = Sound("Waypoint", GameSounds.WaypointChime, 0.7f);
        game.TimerSound = Sound("Last Seconds Tick", LastSecondsTicks, 0.8f);
        game.CrashSound = Sound("Crash", GameSounds.Crash, 0.9f);
        game.AICarHornSound = Sound("Horn", GameSounds.Horn, 0.7f);
        game.AICarHornSound2 = Sound("Horn 2", GameSounds.Horn, 0.7f);
        // Both horns share one clip, and the changed pitch is what makes the second sound
        // different.
        game.AICarHornSound2.Pitch = 0.85f;
    }

    /// <summary>Ten seconds of the clock's tick, one a second: the countdown's last ten seconds.</summary>
    public static readonly SoundClip LastSecondsTicks = new("last-seconds-ticks", 10, rate =>
    {
        // The tick is synthesized once at the requested sample rate and then copied, so all ten
        // ticks are identical.
        var tick = GameSounds.ClockTick.Synthesize!(rate);
        var all = new float[rate * 10];
        // Each tick starts at a whole second: at a rate of 1000, the fourth starts at sample 3000.
        // A tick shorter than a second leaves zeros, which are silence, and a longer one is cut at
        // one second so it can't run into the next or past the array's end.
        for (var second = 0; second < 10; second++)
            Array.Copy(tick, 0, all, second * rate, Math.Min(tick.Length, rate));
        return all;
    });

    /// <summary>
    /// Maps the zero-based level index to the field of the same number.
    /// </summary>
    private static void SetSpawn(GamePlay g, int level, SceneObject spawn)
    {
        switch (level)
        {
            case 0: g.LevelSpawnPosition0 = spawn; break;
            case 1: g.LevelSpawnPosition1 = spawn; break;
            case 2: g.LevelSpawnPosition2 = spawn; break;
            case 3: g.LevelSpawnPosition3 = spawn; break;
            case 4: g.LevelSpawnPosition4 = spawn; break;
            case 5: g.LevelSpawnPosition5 = spawn; break;
            case 6: g.LevelSpawnPosition6 = spawn; break;
            case 7: g.LevelSpawnPosition7 = spawn; break;
            case 8: g.LevelSpawnPosition8 = spawn; break;
            case 9: g.LevelSpawnPosition9 = spawn; break;
            case 10: g.LevelSpawnPosition10 = spawn; break;
            case 11: g.LevelSpawnPosition11 = spawn; break;
            case 12: g.LevelSpawnPosition12 = spawn; break;
            case 13: g.LevelSpawnPosition13 = spawn; break;
            case 14: g.LevelSpawnPosition14 = spawn; break;
            // A sixteenth level in the table stops the build here with an error naming its file,
            // instead of leaving a level without a spawn point. Adding a level therefore needs a
            // new field and a new case.
            default: throw new ContentException([$"{LevelTable.ShownFile(level)}: the file: the scene has no spawn field for it"]);
        }
    }

    /// <summary>
    /// The index is zero-based but the view fields count from one: vehicle 0 fills TopCamPosition1
    /// and InteriorCamPosition1.
    /// </summary>
    private static void SetView(GamePlay g, int vehicle, SceneObject top, SceneObject interior)
    {
        switch (vehicle)
        {
            case 0: (g.TopCamPosition1, g.InteriorCamPosition1) = (top, interior); break;
            case 1: (g.TopCamPosition2, g.InteriorCamPosition2) = (top, interior); break;
            case 2: (g.TopCamPosition3, g.InteriorCamPosition3) = (top, interior); break;
            case 3: (g.TopCamPosition4, g.InteriorCamPosition4) = (top, interior); break;
            case 4: (g.TopCamPosition5, g.InteriorCamPosition5) = (top, interior); break;
            case 5: (g.TopCamPosition6, g.InteriorCamPosition6) = (top, interior); break;
            default: break;
        }
    }
}
