using Corvalane.Content.Gameplay;
using Corvalane.Content.Menu;
using Corvalane.Content.TestDrive;
using Corvalane.Engine;

namespace Corvalane.Content;

/// <summary>The scenes of the build, in build order.</summary>
public static class GameScenes
{
    /// <summary>
    /// The scene the plain `corvalane` command opens: the stored level, straight away. The menu in the build is
    /// only a stand-in with nothing to choose, so the player meets it on the way back from a level.
    /// </summary>
    public const string Opening = GameplayScene.Name;

    /// <summary>Registers every scene of the game with the runtime: the menu first, then the level scene.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        runtime.Register(MenuStandInScene.Name, MenuStandInScene.Build);
        runtime.Register(GameplayScene.Name, GameplayScene.Build);
        // The developer's driving sandbox; the game's own scenes go before it.
        TestDriveScene.Register(runtime);
    }
}
