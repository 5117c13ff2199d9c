using Corvalane.Engine;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Content.Gameplay;

/// <summary>A screen a developer asks the level to stage at once (for screenshots and quick looks).</summary>
public enum StagedScreen
{
    None,
    CountDown,
    Pause,
    Failed,
    Complete,
    /// <summary>The failure panel, then the reward button pressed.</summary>
    Continue,
    /// <summary>The completion panel, then the main-menu button pressed.</summary>
    Loading,
    /// <summary>Driving seen from the driver's seat.</summary>
    Interior,
    /// <summary>The failure panel, then the advert service's answer that no video is ready.</summary>
    NoVideo,
    /// <summary>The first pick-up view at the stop, doors opening.</summary>
    PickUp,
    /// <summary>A time-out after the stop: the zombie bus scene, the grille attack and the biting scene.</summary>
    BusScene,
    /// <summary>The end of the route: the graveyard scene with its intro.</summary>
    Graveyard,
}

/// <summary>The developer's wish for the next gameplay scene, kept for the whole run.</summary>
public sealed class StageRequest
{
    public StagedScreen Screen { get; set; }

    /// <summary>True once the staged screen is up and its appear motion is done (a screenshot may be taken).</summary>
    public bool Ready { get; set; }
}

/// <summary>
/// `corvalane play --level N [--vehicle V]`: stores the choice the way the menu's play button stores it and
/// names the gameplay scene to load, skipping the menu. Levels are numbered from 1 as the menu shows them;
/// vehicles by their index in the garage, from 0. Without a vehicle the level drives the stored one, as a
/// replay from the menu would, and nothing is written for it.
/// </summary>
public static class PlayStart
{
    public static (string? Scene, string? Error) Prepare(Runtime runtime, int level, int? vehicle,
        StagedScreen screen = StagedScreen.None)
    {
        if (level is < 1 or > LevelTable.LevelCount)
            return (null, $"--level must be from 1 to {LevelTable.LevelCount}, not {level}");
        if (vehicle is < 0 or >= Fleet.Count)
            return (null, $"--vehicle must be from 0 to {Fleet.Count - 1}, not {vehicle}");
        runtime.Store.SetInt(StoredKeys.SaveLevelValue, level - 1);
        if (vehicle is { } chosen)
            runtime.Store.SetInt(StoredKeys.SaveBikeValue, chosen);
        runtime.Platform.Ads.HideBanner();
        runtime.Global<StageRequest>().Screen = screen;
        return (GameplayScene.Name, null);
    }

    /// <summary>Parses a --show word; null when it names no screen.</summary>
    public static StagedScreen? ParseScreen(string word) => word switch
    {
        "countdown" => StagedScreen.CountDown,
        "pause" => StagedScreen.Pause,
        "failed" => StagedScreen.Failed,
        "complete" => StagedScreen.Complete,
        "continue" => StagedScreen.Continue,
        "loading" => StagedScreen.Loading,
        "interior" => StagedScreen.Interior,
        "novideo" => StagedScreen.NoVideo,
        "pickup" => StagedScreen.PickUp,
        "busscene" => StagedScreen.BusScene,
        "graveyard" => StagedScreen.Graveyard,
        _ => null,
    };
}

/// <summary>
/// Drives a freshly started level to the screen a developer asked for, through the same controls a player
/// would use: past the tutorial or objective, then pause, time out, or finish.
/// </summary>
public sealed class ScreenStager : Component
{
    public StagedScreen Screen;
    public GamePlay? Game;

    /// <summary>Real seconds a panel takes to appear (the widgets' fade or slide).</summary>
    public const double AppearSeconds = 0.2;

    protected override void OnBegin()
    {
        Runtime.Global<StageRequest>().Ready = false;
        StartSequence(Stage(), nameof(Stage));
    }

    private TimedSequence Stage()
    {
        var game = Game!;
        yield return Wait.NextFrame;
        if (game.Tutorial!.ActiveSelf)
            game.TutorialTap();
        game.ObjectivePopUp!.Deactivate();
        game.StartSequence(nameof(GamePlay.StartPoints));
        if (Screen == StagedScreen.CountDown)
        {
            yield return Wait.Seconds(1.2);
            Time.GameTimeScale = 0;
        }
        else
        {
            yield return Wait.Seconds(4);
            switch (Screen)
            {
                case StagedScreen.Pause:
                    game.PauseButton!.Get<Engine.Ui.Button>()!.Click();
                    break;
                case StagedScreen.Failed or StagedScreen.Continue or StagedScreen.NoVideo:
                    Corvalane.Game.Driving.Timer.Instance.For(this)!.currentTimeLeft = 0.01f;
                    break;
                case StagedScreen.Complete or StagedScreen.Loading:
                    game.LevelCompleteAction();
                    break;
                case StagedScreen.Interior:
                    game.CameraButton!.Get<Engine.Ui.Button>()!.Click();
                    break;
                case StagedScreen.PickUp:
                    DriveInto(game, Corvalane.Game.Driving.VhcCollision.StopTag);
                    break;
                case StagedScreen.BusScene:
                    game.BusCollideWithCutScene = true;
                    Corvalane.Game.Driving.Timer.Instance.For(this)!.currentTimeLeft = 0.01f;
                    break;
                case StagedScreen.Graveyard:
                    DriveInto(game, Corvalane.Game.Driving.VhcCollision.EndTag);
                    break;
                default:
                    break;
            }
        }
        if (Screen is StagedScreen.Continue or StagedScreen.Loading or StagedScreen.NoVideo)
        {
            yield return Wait.RealSeconds(3);
            if (Screen == StagedScreen.NoVideo)
            {
                game.FailedReward();
            }
            else
            {
                var button = Screen == StagedScreen.Continue ? game.rewardButton : game.MainMenuSimple;
                button!.Get<Engine.Ui.Button>()!.Click();
            }
        }
        // Up once the screen's panel shows (or, after the reward, the failure panel has gone), then still.
        while (!IsUp())
            yield return Wait.NextFrame;
        yield return Wait.RealSeconds(AppearSeconds);
        yield return Wait.NextFrame;
        Runtime.Global<StageRequest>().Ready = true;
    }

    // Puts the bus on the level's volume with that tag, as if it had driven there.
    private void DriveInto(GamePlay game, string tag)
    {
        var bus = game.allCar[Math.Clamp(Store.GetInt(StoredKeys.SaveBikeValue), 0, game.allCar.Length - 1)];
        var volume = Scene.FindWithTag(tag)!;
        bus.Placement.Position = volume.Placement.Position with { Y = bus.Placement.Position.Y };
        bus.Placement.Rotation = volume.Placement.Rotation;
    }

    private bool IsUp() => Screen switch
    {
        StagedScreen.Pause => Shown("PausePanel"),
        StagedScreen.Failed => Shown("GameOver"),
        StagedScreen.Complete => Shown("LevelComplete"),
        StagedScreen.NoVideo => Shown("NoAdAvailable"),
        StagedScreen.Loading => Shown("LoadingScreenPanel"),
        StagedScreen.Continue => !Shown("GameOver"),
        // A pick-up view on, its doors open if it has any.
        StagedScreen.PickUp => Array.Exists([Game!.BusPickUpOne!, Game.BusPickUpTwo!, Game.BusPickUpThree!], v => v.ActiveSelf &&
            v.Get<Corvalane.Game.Cutscenes.BusPickUp>()?.DoorLeft?.Get<Engine.Animation.ClipPlayer>()?.Finished != false &&
            !Game.FadeCheck),
        StagedScreen.BusScene => Game!.CutSceneZombieBitting!.ActiveSelf && Game.FadeCheck == false,
        // A grave reached and the lightning at its brightest.
        StagedScreen.Graveyard => Array.Exists(Game!.GraveYardZombies, z => z.Animation?.GetBool("Crawling") == true) &&
            Scene.Lighting.Flash > 0.9f,
        _ => true,
    };

    private bool Shown(string name) => Scene.Find(name) is { ActiveInHierarchy: true };
}
