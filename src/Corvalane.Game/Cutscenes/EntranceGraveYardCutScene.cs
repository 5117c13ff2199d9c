using Corvalane.Engine;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Game.Cutscenes;

/// <summary>
/// The graveyard scene at the end of the route: plays the graveyard ambience (sound on) and, 21 game seconds
/// after each activation, reports the level completed. Switched off before then, that activation reports nothing.
/// </summary>
public sealed class EntranceGraveYardCutScene : Component
{
    public SceneObject? Zombie1;
    public SceneObject? Zombie2;

    protected override void OnActivated()
    {
        StartSequence(TimeDelay(), nameof(TimeDelay));
        if (Store.GetInt(StoredKeys.Sound) == 0)
            GamePlay.Instance.For(this)!.GraveYardAmbienceSound!.Play();
    }

    public TimedSequence TimeDelay()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Seconds(20);
        GamePlay.Instance.For(this)!.LevelCompleteAction();
    }
}

/// <summary>
/// The level-complete intro: fades in, holds for 4 game seconds, then hands over to one of the three graveyard
/// cameras, drawn at random, and switches itself off.
/// </summary>
public sealed class CutSceneLevelComplete : Component
{
    protected override void OnActivated()
    {
        GamePlay.Instance.For(this)!.FadeSetup();
        StartSequence(TimeDelay(), nameof(TimeDelay));
    }

    public TimedSequence TimeDelay()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Seconds(3);
        var game = GamePlay.Instance.For(this)!;
        game.ZombieEntranceInGraveYard!.Activate();
        var c = Random.Range(0, 3);
        game.Camera1!.SetActive(c == 0);
        game.Camera2!.SetActive(c == 1);
        game.Camera3!.SetActive(c == 2);
        game.LevelCompleteCutScene!.Deactivate();
    }
}
