/*
 * Guards the links between the built scene and the code that uses it. The first test reads the
 * level controller's fields by reflection and gathers the names of those left null; the second
 * walks the scene's objects and gathers buttons with no key or no action. Both collect everything
 * before asserting, so one run reports all the gaps at once.
 */
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Game.Level;

namespace Corvalane.Content.Tests.Gameplay;

public class SceneWiringTests
{
    // Every object and sound the level controller's operations reach for; an unwired one stops the hook or
    // the sequence that meets it, so the scene must fill them all. (Fields held for the content alone are not listed.)
    private static readonly string[] Used =
    [
        "ObjectivePopUp", "TimeOverImage", "GameOverImage", "Chunk", "Spray", "LevelFailedZombiesScenario1",
        "LevelFailedZombiesScenario2", "LevelFailedZombiesScenario3", "LevelFailedZombiesScenario4", "ResetButton",
        "Decal1", "Decal2", "BusCutScene", "CutSceneZombieBitting", "BusPickUpOne", "BusPickUpTwo", "BusPickUpThree",
        "LevelCompleteCutScene", "ZombieEntranceInGraveYard", "Camera1", "Camera2", "Camera3", "RestartLastlevel",
        "MainMenuSimple", "RestartSimple", "LayingBusDriver", "CameraButton", "Tutorial", "PauseButton", "VhcCanvas",
        "LastLevelMainMenu", "TimerUI", "Timer", "SteeringWheelOldcar", "SteeringWheelImage", "TouchScreenOldCarRight",
        "TouchScreenOldCarLeft", "TouchScreenImage", "NoAdAvailable", "NoInternetConnection", "rewardButton",
        "LoadingAdImage", "LoadingImage", "nextButtonGO", "FadeCanvasGroup", "ParkingFillAmount", "CanvasCamera",
        "LoadingScreenPanel", "ThirdCount", "SecondCount", "FirstCount", "GO", "LevelComplete", "GameOver", "Continue",
        "PausePanel", "UIGamePlay", "Input", "Controller",
    ];

    [Fact]
    public void TheSceneFillsEveryFieldTheLevelControllerUses()
    {
        var game = LevelRig.Start(level: 1).Game;
        var type = typeof(GamePlay);
        var missing = new List<string>();
        foreach (var name in Used)
        {
            // GetField finds public fields by exact name. A name in the list that no longer exists
            // ends the test with a null reference instead of being added to the missing ones, so
            // renaming a field means changing the list too.
            if (type.GetField(name)!.GetValue(game) is null)
                missing.Add(name);
        }
        // Spawn positions are numbered from 0 to 14, like the level indexes.
        for (var i = 0; i < 15; i++)
        {
            if (type.GetField($"LevelSpawnPosition{i}")!.GetValue(game) is null)
                missing.Add($"LevelSpawnPosition{i}");
        }
        // Camera positions are numbered from 1 to 6, one of each view for the six vehicles,
        // although allCar itself is indexed from 0.
        for (var i = 1; i <= 6; i++)
        {
            foreach (var view in new[] { "TopCamPosition", "InteriorCamPosition" })
            {
                if (type.GetField(view + i)!.GetValue(game) is null)
                    missing.Add(view + i);
            }
        }
        foreach (var f in type.GetFields())
        {
            // Sounds are found by their type, so a new public SoundSource field is covered without
            // being listed. Arrays of sounds do not match this test.
            if (f.FieldType == typeof(SoundSource) && f.GetValue(game) is null)
                missing.Add(f.Name);
        }
        Assert.Empty(missing);
        Assert.Equal(6, game.allCar.Length);
        Assert.Equal(15, game.Levels_Container.Count);
        Assert.NotEmpty(game.BusStandZombiesLevel1);
    }

    [Fact]
    public void EveryButtonOfTheSceneIsBoundAndAnswersToAKey()
    {
        var rig = LevelRig.Start(level: 1);
        var unbound = new List<string>();
        foreach (var o in rig.Runtime.Scene!.Walk())
        {
            var b = o.Get<Corvalane.Engine.Ui.Button>();
            if (b is null)
                continue;
            // The two checks are independent, so a button lacking both a key and an action is
            // reported twice.
            if (b.Shortcut is null)
                unbound.Add(o.Path + " has no key");
            // The vehicle reset is bound by the vehicle's own trigger component when it joins the level.
            if (b.Actions.Count == 0 && o != rig.Game.ResetButton)
                unbound.Add(o.Path + " does nothing");
        }
        Assert.Empty(unbound);
    }
}
