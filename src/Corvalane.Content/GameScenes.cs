using Corvalane.Content.Gameplay;
using Corvalane.Content.TestDrive;
using Corvalane.Engine;

namespace Corvalane.Content;

/// <summary>The scenes of the build, in build order.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        runtime.Register(GameplayScene.Name, GameplayScene.Build);
        // The developer's driving sandbox; the game's own scenes go before it.
        TestDriveScene.Register(runtime);
    }
}
