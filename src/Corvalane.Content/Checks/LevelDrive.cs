using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Game.Core;
using Corvalane.Game.Level;
using Countdown = Corvalane.Game.Driving.Timer;

namespace Corvalane.Content.Checks;

/// <summary>
/// One headless drive of a level by the autopilot, in a runtime of its own, with the town's traffic as the level
/// builds it: from the spawn point through the stop to the end of the route, then on to the completion panel.
/// It measures the countdown seconds the drive used and watches that the graveyard scene, once on, stays on
/// until it reports the level complete.
/// </summary>
public sealed record LevelDrive
{
    /// <summary>Game seconds a drive may take beyond its countdown: the stop's cut-scene and the zombie bus scene, with room.</summary>
    private const double HeldSeconds = 60;

    /// <summary>From the end of the route to the completion panel: the graveyard scene's 21 s and the panel's 2 s, with room.</summary>
    private const double ToThePanelSeconds = 40;

    /// <summary>The outcome of a drive whose countdown ran out before the end of the route.</summary>
    public const string TimeRanOut = "the countdown ran out on the road";

    /// <summary>Level index, 0 to 14.</summary>
    public required int Level { get; init; }

    public required bool Won { get; init; }

    /// <summary>The bus made its stop (drove into the stop's volume) on the way.</summary>
    public bool StopMade { get; init; }

    /// <summary>The town's traffic was running during the drive.</summary>
    public required bool TrafficOn { get; init; }

    /// <summary>Countdown seconds used from the start to the end of the route.</summary>
    public required double DrivingSeconds { get; init; }

    public required double CountdownSeconds { get; init; }

    /// <summary>Game seconds from the start to the end of the route, the stop's cut-scene (the countdown held) included.</summary>
    public required double GameSeconds { get; init; }

    /// <summary>How the drive ended, in a few words.</summary>
    public required string Outcome { get; init; }

    /// <summary>Game seconds after the graveyard scene began at which something switched it off; null if nothing did.</summary>
    public double? GraveyardSwitchedOffAfter { get; init; }

    public double Share => CountdownSeconds > 0 ? DrivingSeconds / CountdownSeconds : double.PositiveInfinity;

    public string Summary =>
        $"level {Level + 1}: {Outcome}, driven in {DrivingSeconds:0.0} s of its {CountdownSeconds:0} s countdown ({Share:P0}; {GameSeconds:0.0} s of play with the stop)";

    /// <summary>Drives level index <paramref name="level"/> of the build that <paramref name="scenes"/> registers (the game's own unless told).</summary>
    public static LevelDrive Run(int level, Action<Runtime>? scenes = null)
    {
        using var store = new SettingsStore();
        var host = new HeadlessHost(new Runtime(store, PlatformServices.Recording()));
        var runtime = host.Runtime;
        (scenes ?? GameScenes.RegisterAll)(runtime);
        store.SetInt(StoredKeys.SaveLevelValue, level);
        store.SetInt(StoredKeys.SaveBikeValue, 0);
        // The first-run tutorial freezes the game until tapped: this is a returning player.
        store.SetInt(StoredKeys.TutorialTap, 1);
        try
        {
            host.Load(GameplayScene.Name);
            return Drive(host, level);
        }
        finally
        {
            runtime.UnloadScene();
        }
    }

    private static LevelDrive Drive(HeadlessHost host, int level)
    {
        var runtime = host.Runtime;
        var game = GamePlay.Instance.Of(runtime)!;
        var countdown = Countdown.Instance.Of(runtime)!;
        var pilot = Autopilot.Autopilot.Of(runtime);
        if (pilot.Engage() is { } cannot)
            throw new InvalidOperationException(cannot);
        host.BeforeFrame += _ => pilot.Step();
        // Begun, the countdown keeps its start time; not yet begun, it still holds it.
        var countdownSeconds = (double)MathF.Max(countdown.StartTime, countdown.currentTimeLeft);
        var started = runtime.Clock.GameTime;
        var played = 0.0;
        var trafficOn = game.TrafficSpawner is { ActiveInHierarchy: true };
        var graveyard = game.ZombieEntranceInGraveYard!;
        var intro = game.LevelCompleteCutScene!;
        LevelDrive Ended(bool won, string outcome, double driving, double? offAfter = null) => new()
        {
            Level = level, Won = won, TrafficOn = trafficOn, DrivingSeconds = driving, CountdownSeconds = countdownSeconds, GameSeconds = played,
            Outcome = outcome, GraveyardSwitchedOffAfter = offAfter, StopMade = game.BusCollideWithCutScene,
        };

        // The end volume switches the level-complete intro (or the graveyard scene) on; the countdown stops there.
        // Each wait has a cap in game frames, so a bus stuck on the road ends the drive; the countdown is held
        // while the stop's cut-scene plays, and runs out into the zombie bus scene once the stop is made.
        var frames = (int)((countdownSeconds + HeldSeconds) / host.Step);
        host.Until(() => intro.ActiveSelf || graveyard.ActiveSelf || game.isGameOver, frames);
        var driving = countdownSeconds - countdown.currentTimeLeft;
        played = runtime.Clock.GameTime - started;
        // A bus that reaches the end with the countdown run out (the zombie bus scene on) has not won in time.
        var timeRanOut = game.isGameOver || countdown.LevelFailedCheck || countdown.currentTimeLeft <= 0;
        if (timeRanOut || (!intro.ActiveSelf && !graveyard.ActiveSelf))
            return Ended(false, timeRanOut ? TimeRanOut : "never reached the end of the route", driving);

        // From the end of the route only the graveyard scene's report ends the level: it must stay on until then.
        double? began = null, offAfter = null;
        host.Until(() =>
        {
            if (graveyard.ActiveInHierarchy)
                began ??= runtime.Clock.GameTime;
            else if (began is { } at && offAfter is null && !game.isComplete)
                offAfter = runtime.Clock.GameTime - at;
            return game.LevelComplete!.ActiveSelf || game.isGameOver;
        }, (int)(ToThePanelSeconds / host.Step));
        if (offAfter is { } off)
            return Ended(false, $"the graveyard scene was switched off {off:0.0} s after it began", driving, off);
        var won = game.LevelComplete!.ActiveSelf && !game.isGameOver;
        return Ended(won, won ? "won" : game.isGameOver ? "lost after the end of the route" : "no completion panel after the end of the route", driving);
    }
}
