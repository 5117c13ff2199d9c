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
    /// <summary>What a trial came to: the problems the files were refused with, or the level played.</summary>
    /// <param name="Problems">Each problem the files were refused with; null when they loaded.</param>
    /// <param name="Faults">The log's "Error in ..." lines of the played level (a hook that threw, a solid left out).</param>
    /// <param name="Driven">How far the bus got from its start, in metres.</param>
    public sealed record Result(IReadOnlyList<string>? Problems, IReadOnlyList<string> Faults, float Driven);

    public static Result Play(string levelsJson, string vehiclesJson, int level, int vehicle, double seconds)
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
            return new Result(e.Problems, [], 0);
        }
        var host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        host.Runtime.Register(MainMenuScene.Name, MainMenuScene.Build);
        host.Runtime.Register(GameplayScene.Name, s => GameplayScene.Build(s, levels, garage));
        host.Runtime.Store.SetInt(StoredKeys.SaveLevelValue, level);
        host.Runtime.Store.SetInt(StoredKeys.SaveBikeValue, vehicle);
        host.Runtime.Store.SetInt(StoredKeys.TutorialTap, 1);
        host.Load(GameplayScene.Name);
        var game = GamePlay.Instance.Of(host.Runtime);
        game?.ObjectivePopUp?.FindDescendant("Start")?.Get<Button>()?.Click();
        var bus = game?.allCar is { } cars && (uint)vehicle < (uint)cars.Length ? cars[vehicle] : null;
        var start = bus?.Placement.Position ?? default;
        host.Runtime.Input.SetKey(Key.Accelerate, true);
        host.Frames((int)(seconds * 60));
        var faults = host.Runtime.Log.Lines.Where(l => l.StartsWith("Error in", StringComparison.Ordinal)).ToList();
        return new Result(null, faults, bus is null ? 0 : System.Numerics.Vector3.Distance(start, bus.Placement.Position));
    }
}
