using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Content.Data;

/// <summary>
/// Tries a designer's data as the game would take it: with the given texts in place of content files, opens the
/// main menu headless for a second, then builds the real gameplay scene and plays a level with the bus started
/// and the accelerator held. For the
/// content tests and the fuzzing tool: whatever the files hold, the answer is the problems they were refused
/// with, or a played level.
/// </summary>
public static class ContentTrial
{
    /// <summary>What a trial came to: the problems the files were refused with, or the level played.</summary>
    /// <param name="Problems">Each problem the files were refused with; null when they loaded.</param>
    /// <param name="Faults">The log's "Error in ..." lines of the played level (a hook that threw, a solid left out).</param>
    /// <param name="Driven">How far the bus got from its start, in metres.</param>
    public sealed record Result(IReadOnlyList<string>? Problems, IReadOnlyList<string> Faults, float Driven);

    /// <param name="files">Texts by file name in the content folder ("vehicles.json", "levels/07.json") that stand in for the content folder's files.</param>
    public static Result Play(IReadOnlyDictionary<string, string> files, int level, int vehicle, double seconds)
    {
        Result? result = null;
        ContentReader.WithStandIns(files, () => result = Play(level, vehicle, seconds));
        return result!;
    }

    private static Result Play(int level, int vehicle, double seconds)
    {
        var host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        GameScenes.RegisterAll(host.Runtime);
        try
        {
            host.Load(GameScenes.Opening);
            host.Frames(60);
            host.Runtime.Store.SetInt(StoredKeys.SaveLevelValue, level);
            host.Runtime.Store.SetInt(StoredKeys.SaveBikeValue, vehicle);
            host.Runtime.Store.SetInt(StoredKeys.TutorialTap, 1);
            host.Load(GameplayScene.Name);
        }
        catch (ContentException e)
        {
            return new Result(e.Problems, [], 0);
        }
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
