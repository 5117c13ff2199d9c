using Corvalane.Content.Gameplay;
using Corvalane.Content.Menu;
using Corvalane.Content.TestDrive;
using Corvalane.Engine;

namespace Corvalane.Content;

/// <summary>The scenes of the build, in build order.</summary>
public static class GameScenes
{
    /// <summary>The scene the plain `corvalane` command opens: the main menu (`play` goes straight into a level).</summary>
    public const string Opening = MainMenuScene.Name;

    /// <summary>Registers every scene of the game with the runtime: the menu first, then the level scene.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        runtime.Register(MainMenuScene.Name, MainMenuScene.Build);
        runtime.Register(GameplayScene.Name, GameplayScene.Build);
        // Behind the level scene, so its build position stays 1: the older menu, the scene it loads, test fixtures.
        runtime.Register(LegacyMenuScene.Name, LegacyMenuScene.Build);
        runtime.Register(VarnholtStandIn.Name, VarnholtStandIn.Build);
        runtime.Register(LevelSelectionFixture.Name, LevelSelectionFixture.Build);
        runtime.Register(LevelObjectsFixture.Name, LevelObjectsFixture.Build);
        // The developer's driving sandbox; the game's own scenes go before it.
        TestDriveScene.Register(runtime);
    }
}
