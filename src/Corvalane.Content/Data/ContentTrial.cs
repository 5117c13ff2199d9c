using Corvalane.Content.Gameplay;
using Corvalane.Content.Menu;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Content.Data;

/// <summary>
/// Tries a designer's data as the game would take it: reads the level table and the garage through the content
/// reader and, when both load, plays a level of the real gameplay scene headless with the bus started and the
/// accelerator held. For the content tests and the fuzzing tool: whatever the files hold, the answer is the
/// problems they were refused with, or a played level.
/// </summary>
public static class ContentTrial
{
    /// <summary>The problems the files were refused with, or null when the level played for the seconds given.</summary>
    public static IReadOnlyList<string>? Play(string levelsJson, string vehiclesJson, int level, int vehicle, double seconds)
    {
        LevelTable levels;
        VehicleCatalog garage;
        try
        {
            levels = LevelTable.Parse(levelsJson);
            garage = VehicleCatalog.Parse(vehiclesJson);
        }
        catch (ContentException e)
        {
            return e.Problems;
        }
        var host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        host.Runtime.Register(MenuStandInScene.Name, MenuStandInScene.Build);
        host.Runtime.Register(GameplayScene.Name, s => GameplayScene.Build(s, levels, garage));
        host.Runtime.Store.SetInt(StoredKeys.SaveLevelValue, level);
        host.Runtime.Store.SetInt(StoredKeys.SaveBikeValue, vehicle);
        host.Runtime.Store.SetInt(StoredKeys.TutorialTap, 1);
        host.Load(GameplayScene.Name);
        GamePlay.Instance.Of(host.Runtime)?.ObjectivePopUp?.FindDescendant("Start")?.Get<Button>()?.Click();
        host.Runtime.Input.SetKey(Key.Accelerate, true);
        host.Frames((int)(seconds * 60));
        return null;
    }
}
