using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Content.Gameplay;
using Corvalane.Game.Level;

namespace Corvalane.Content.Cutscenes;

/// <summary>
/// What the level's zombies and passengers do by themselves, given once the whole scene is built: the stop's
/// zombie groups close in on the bus, the zombies behind it run after it and fall behind, the graveyard
/// zombies go to their graves, and the waiting passengers walk to the door without being carried twice. A figure that already has its behaviour keeps it.
/// </summary>
public static class ZombieBehaviours
{
    public const string BusStopTag = "BusStop";

    public static void Attach(Scene s, GamePlay game)
    {
        foreach (var group in new[] { game.CutScene1Zombies, game.CutScene2Zombies, game.CutScene3Zombies })
        {
            foreach (var zombie in group)
                Pursue(zombie, running: false);
        }
        foreach (var zombie in game.DriveCarZombiesFromBack)
            Pursue(zombie, running: true);
        CutSceneSets.SendToGraves(game);
        foreach (var o in s.Walk())
        {
            if (o.Tag != BusStopTag)
                continue;
            // A passenger's walk to the door moves it; its animation only swings its limbs.
            foreach (var passenger in o.Children)
            {
                if (passenger.Get<PassengerWalk>() is not null && passenger.Get<FigureAnimator>() is { } animator)
                    animator.RootMotion = false;
            }
        }
    }

    private static void Pursue(SceneObject zombie, bool running)
    {
        if (zombie.Animation is null || zombie.Get<PursueBus>() is not null)
            return;
        var pursue = zombie.Add<PursueBus>();
        if (!running)
            return;
        pursue.Bang = false;
        pursue.GiveUpDistance = 45f;
        if (zombie.Get<FigureAnimator>() is { } animator)
            animator.Style = ZombieStyles.Running;
    }
}
