using Corvalane.Content.Gameplay;
using Corvalane.Engine;

namespace Corvalane.Content;

/// <summary>The scenes of the build, in build order.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        runtime.Register(GameplayScene.Name, GameplayScene.Build);
    }
}
