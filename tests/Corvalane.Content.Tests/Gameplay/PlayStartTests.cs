/*
 * Checks PlayStart.Prepare, which turns a chosen level and vehicle into a scene to load, or into
 * an error message with no scene. Levels are given from 1 and stored from 0, while vehicles count
 * from 0 in both places. The tests prepare on a fresh LevelRig, load the scene on the host and
 * compare the store with what is active. The last test also asks for a named screen and waits
 * until the game shows it.
 */
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Content.Tests.Gameplay;

public class PlayStartTests
{
    // Any level, the ones the map keeps locked after the tenth included, on a fresh store.
    [Theory]
    [InlineData(3, 2)]
    [InlineData(15, 5)]
    public void PlayStoresTheChoiceAsTheMenuDoesAndStartsThatLevel(int level, int vehicle)
    {
        var rig = new LevelRig();
        rig.Store.SetInt(StoredKeys.TutorialTap, 1);
        var (scene, error) = PlayStart.Prepare(rig.Runtime, level, vehicle);
        Assert.Null(error);
        rig.Host.Load(scene!);
        Assert.Equal(level - 1, rig.Store.GetInt(StoredKeys.SaveLevelValue));
        Assert.Equal(vehicle, rig.Store.GetInt(StoredKeys.SaveBikeValue));
        Assert.Equal(1, rig.Ads.BannerHides);
        Assert.Equal(level - 1, rig.Game.currentLevelIndex);
        Assert.True(rig.Game.allCar[vehicle].ActiveSelf);
        Assert.True(rig.Game.Levels_Container[level - 1].ActiveSelf);
    }

    /// <summary>
    /// With nothing stored the first vehicle, index 0, is driven; a stored 4 is driven as 4.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(4, 4)]
    public void PlayWithoutAVehicleDrivesTheStoredOneAndWritesNothingForIt(int? stored, int driven)
    {
        var rig = new LevelRig();
        rig.Store.SetInt(StoredKeys.TutorialTap, 1);
        if (stored is { } v)
            rig.Store.SetInt(StoredKeys.SaveBikeValue, v);
        var (scene, error) = PlayStart.Prepare(rig.Runtime, level: 3, vehicle: null);
        Assert.Null(error);
        rig.Host.Load(scene!);
        // Asks whether the key exists, because reading it as a number could not tell a missing
        // entry from a stored 0.
        Assert.Equal(stored is not null, rig.Store.Has(StoredKeys.SaveBikeValue));
        for (var i = 0; i < rig.Game.allCar.Length; i++)
            Assert.Equal(i == driven, rig.Game.allCar[i].ActiveSelf);
    }

    /// <summary>
    /// The values lie just outside the limits: 0 and 16 around levels 1 to 15, and 6 above vehicles
    /// 0 to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "--level must be from 1 to 15, not 0")]
    [InlineData(16, 0, "--level must be from 1 to 15, not 16")]
    [InlineData(1, 6, "--vehicle must be from 0 to 5, not 6")]
    public void PlayRefusesALevelOrVehicleTheSceneDoesNotHold(int level, int vehicle, string message)
    {
        var rig = new LevelRig();
        var (scene, error) = PlayStart.Prepare(rig.Runtime, level, vehicle);
        Assert.Null(scene);
        Assert.Equal(message, error);
        // A refusal must leave the store alone. For vehicle 6 the level itself was valid, yet it
        // may not be saved either.
        Assert.Equal(0, rig.Store.GetInt(StoredKeys.SaveLevelValue));
    }

    /// <summary>
    /// Each row holds the screen's word, the GamePlay field whose object must show, and the time
    /// scale expected while it does.
    /// </summary>
    public static TheoryData<string, string, float> Screens() => new()
    {
        { "countdown", nameof(GamePlay.SecondCount), 0 },
        { "pause", nameof(GamePlay.PausePanel), 0 },
        { "failed", nameof(GamePlay.GameOver), 0 },
        { "complete", nameof(GamePlay.LevelComplete), 0 },
        // offline, so the reward button brings up the no-network notice, held by the frozen level
        { "continue", nameof(GamePlay.NoInternetConnection), 0 },
        { "loading", nameof(GamePlay.LoadingScreenPanel), 1 },
        { "interior", nameof(GamePlay.InteriorCamPosition1), 1 },
        { "novideo", nameof(GamePlay.NoAdAvailable), 1 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EachStagedScreenIsReachedFromAFirstRun(string word, string field, float timeScale)
    {
        var rig = new LevelRig();
        rig.Network.Reachability = Corvalane.Engine.Platform.Reachability.NotReachable;
        var (scene, _) = PlayStart.Prepare(rig.Runtime, 3, 0, PlayStart.ParseScreen(word)!.Value);
        rig.Host.Load(scene!);
        // The field is read after the load, as the controller holding it comes with the scene.
        var expected = (SceneObject)typeof(GamePlay).GetField(field)!.GetValue(rig.Game)!;
        rig.Until(() => expected.ActiveInHierarchy, word + " shown", 20);
        // Thirty more frames make sure the screen stays up and does not just flash past.
        rig.Host.Frames(30);
        Assert.True(expected.ActiveInHierarchy);
        Assert.Equal(timeScale, rig.TimeScale);
    }
}
