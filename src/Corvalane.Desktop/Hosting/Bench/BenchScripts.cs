using Corvalane.Content.Autopilot;
using Corvalane.Content.Gameplay;
using Corvalane.Content.TestDrive;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Desktop.Hosting.Bench;

/// <summary>
/// One scripted run of the game that the bench measures: it loads its scene, plays it through the game's own
/// controls (the autopilot, the menu's buttons) and says when it is over. The same script runs in the window and
/// headless, so the two sets of figures are of the same play.
/// </summary>
public abstract class BenchScript
{
    /// <summary>The key of the run in the JSON (`runs.KEY`).</summary>
    public abstract string Key { get; }

    /// <summary>What the run plays, for the printed report.</summary>
    public abstract string Title { get; }

    /// <summary>Frames the run may measure at most.</summary>
    public abstract int FrameLimit { get; }

    /// <summary>Frames the run may take to become ready (its screen up) before it gives up.</summary>
    public virtual int ReadyWithin => 600;

    /// <summary>Loads the run's scene; null when it can be made, else why it cannot.</summary>
    public abstract string? Start(Runtime runtime);

    /// <summary>Runs before each frame's update, after the input is sampled (the autopilot's place).</summary>
    public virtual void BeforeUpdate(Runtime runtime) { }

    /// <summary>True once the run's screen is up and measuring may start.</summary>
    public virtual bool Ready(Runtime runtime) => true;

    /// <summary>Why the run never became ready.</summary>
    public virtual string NotReady => "its screen never came up";

    /// <summary>True when the play is over (the frame limit ends it otherwise).</summary>
    public virtual bool Over(Runtime runtime) => false;

    /// <summary>What the run went through, for the report ("stop made, graveyard, completed").</summary>
    public virtual string Progress => "";

    protected static bool InBuild(Runtime runtime, string scene)
    {
        foreach (var e in runtime.BuildScenes)
        {
            if (e.Name == scene)
                return true;
        }
        return false;
    }

    protected static void Load(Runtime runtime, string scene)
    {
        runtime.LoadScene(scene);
        runtime.ApplyPendingLoad();
    }

    /// <summary>The runs of the bench, in the order they are measured.</summary>
    public static BenchScript[] All() => [new BusiestLevel(), new VehiclePanel(), new TestDriveStreet(), new RenderTownRun()];
}

/// <summary>
/// The busiest level (the most passengers at its stop, with the town's traffic) driven by the autopilot from the
/// spawn through the stop, the boarding and the chasing zombies, to the end of the route and the graveyard
/// scene, until the outcome panel stands.
/// </summary>
public sealed class BusiestLevel : BenchScript
{
    /// <summary>Level index 9 (the tenth level): ten passengers wait at its stop.</summary>
    public const int LevelIndex = 9;

    /// <summary>
    /// Game seconds the run plays on after the graveyard scene starts when no outcome panel comes: the scene's
    /// own 21 s, the panel's 2 s and a margin.
    /// </summary>
    public const double AfterGraveyard = 30;

    private Autopilot? pilot;
    private bool engaged, stop, graveyard, complete, failed, outcomeShown;
    private double graveyardAt;

    public override string Key => "busiest";
    public override string Title => $"busiest level ({LevelIndex + 1}) driven by the autopilot";
    public override int FrameLimit => 60 * 240;

    public override string? Start(Runtime runtime)
    {
        if (!InBuild(runtime, GameplayScene.Name))
            return $"the build has no scene '{GameplayScene.Name}'";
        runtime.Store.SetInt(StoredKeys.TutorialTap, 1);
        runtime.Store.SetInt(StoredKeys.SaveLevelValue, LevelIndex);
        Load(runtime, GameplayScene.Name);
        pilot = Autopilot.Of(runtime);
        return null;
    }

    public override void BeforeUpdate(Runtime runtime)
    {
        if (pilot is null)
            return;
        if (!engaged && GamePlay.Instance.Of(runtime) is not null)
            engaged = pilot.Engage() is null;
        pilot.Step();
    }

    public override bool Ready(Runtime runtime) => engaged;

    public override string NotReady => "the autopilot could not take the level's vehicle";

    public override bool Over(Runtime runtime)
    {
        var game = GamePlay.Instance.Of(runtime);
        if (game is null)
            return true;
        stop |= game.BusCollideWithCutScene;
        if (!graveyard && game.ZombieEntranceInGraveYard is { ActiveInHierarchy: true })
        {
            graveyard = true;
            graveyardAt = runtime.Clock.GameTime;
        }
        complete |= game.isComplete;
        failed |= game.isGameOver;
        // The outcome panel freezes the game once it stands.
        outcomeShown = (complete || failed) && runtime.Clock.GameTimeScale == 0f;
        return outcomeShown || (graveyard && runtime.Clock.GameTime - graveyardAt >= AfterGraveyard);
    }

    public override string Progress
    {
        get
        {
            var parts = new List<string>();
            parts.Add(stop ? "stop made" : "stop not reached");
            if (graveyard)
                parts.Add("graveyard");
            if (complete)
                parts.Add("completed");
            if (failed)
                parts.Add("failed");
            if (!outcomeShown)
                parts.Add(graveyard ? $"no outcome panel within {AfterGraveyard:0} s of the graveyard" : "cut short before the outcome panel");
            return string.Join(", ", parts);
        }
    }
}

/// <summary>
/// The main menu's vehicle panel, opened by its button as the player opens it, browsed one vehicle forward every
/// second and a half and back again at the end of the row.
/// </summary>
public sealed class VehiclePanel : BenchScript
{
    public const string MenuScene = "MainMenu";
    private const int BrowseEvery = 90;

    private Button? next, back;
    private bool opened, forward = true;
    private int frames, turns;

    public override string Key => "vehicle_panel";
    public override string Title => "the menu's vehicle panel, browsed";
    public override int FrameLimit => 900;

    public override string? Start(Runtime runtime)
    {
        if (!InBuild(runtime, MenuScene))
            return $"the build has no scene '{MenuScene}'";
        // A returning player's menu: the privacy prompt was answered on an earlier run.
        runtime.Store.SetInt(StoredKeys.ConsentSet, 1);
        runtime.Store.SetInt(StoredKeys.PrivacyPolicy, 1);
        Load(runtime, MenuScene);
        return null;
    }

    public override void BeforeUpdate(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene is null)
            return;
        if (!opened)
        {
            // The lobby comes up after the menu's loading screen; the button works from then on.
            opened = scene.Find("Vehicles")?.Get<Button>() is { } open && open.Click();
            if (opened)
            {
                next = scene.Find("NextMaterial")?.Get<Button>();
                back = scene.Find("BackMaterial")?.Get<Button>();
            }
            return;
        }
        if (++frames % BrowseEvery != 0)
            return;
        if (!(forward ? next : back)?.Click() ?? true)
        {
            forward = !forward;
            (forward ? next : back)?.Click();
        }
        turns++;
    }

    public override bool Ready(Runtime runtime) => opened;

    public override string NotReady => "the menu has no 'Vehicles' button to open the vehicle panel";

    public override string Progress => opened ? $"panel open, {turns} turns" : "panel not open";
}

/// <summary>The test-drive street with its traffic, the bus standing: the figures to compare the level with.</summary>
public sealed class TestDriveStreet : BenchScript
{
    public override string Key => "test_drive";
    public override string Title => "the test-drive street";
    public override int FrameLimit => 600;

    public override string? Start(Runtime runtime)
    {
        if (!InBuild(runtime, TestDriveScene.Name))
            return $"the build has no scene '{TestDriveScene.Name}'";
        Load(runtime, TestDriveScene.Name);
        return null;
    }
}

/// <summary>The renderer's own stress town of a few thousand static parts.</summary>
public sealed class RenderTownRun : BenchScript
{
    public override string Key => "render_town";
    public override string Title => "the renderer's stress town";
    public override int FrameLimit => 300;

    public override string? Start(Runtime runtime)
    {
        if (!InBuild(runtime, PreviewTown.SceneName))
            runtime.Register(PreviewTown.SceneName, PreviewTown.Build);
        Load(runtime, PreviewTown.SceneName);
        return null;
    }
}
