/*
 * Plays real levels through LevelRig and checks the pause, completion and failure panels, with the
 * notices that can cover them. A test starts a level by its index from 0, begins driving, brings a
 * panel up and then works it by keys. The same key does different things depending on what is on
 * top: Confirm resumes from pause, goes on to the next level, asks for a reward video or dismisses
 * a notice. Time scale tells whether the level is frozen (0) or running (1), and rig.Store shows
 * what was saved.
 */
using Corvalane.Engine.Platform;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;

namespace Corvalane.Content.Tests.Gameplay;

public class PanelTests
{
    /// <summary>
    /// The view key is pressed twice, once under the panel and once after resuming. The second
    /// press proves that the key works on this level, so the first was held back by the panel.
    /// </summary>
    [Fact]
    public void PauseFreezesAndMutesTheMusicWhileItsPanelHoldsTheControlsBeneath()
    {
        var rig = LevelRig.Start(level: 3);
        rig.StartDriving();
        var game = rig.Game;

        rig.Press(Key.Pause);
        Assert.True(game.PausePanel!.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(game.GamePlaySound!.Mute);
        // The view button lies under the panel: neither its key nor a click through reaches it.
        rig.Press(Key.ChangeView);
        Assert.False(game.IsInteriorView);

        rig.Press(Key.Confirm);
        Assert.False(game.PausePanel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(game.GamePlaySound.Mute);
        rig.Press(Key.ChangeView);
        Assert.True(game.IsInteriorView);
    }

    [Fact]
    public void RestartFromThePausePanelReplaysTheSameLevel()
    {
        var rig = LevelRig.Start(level: 3);
        rig.StartDriving();
        rig.Press(Key.Pause);
        // Kept so the controller from before the restart can be told from the one after it;
        // rig.Game gives the current one.
        var before = rig.Game;
        rig.Press(Key.Reset);
        Assert.NotSame(before, rig.Game);
        Assert.Equal(3, rig.Game.currentLevelIndex);
        Assert.Equal(1f, rig.TimeScale);
    }

    /// <summary>
    /// Index 9, the tenth level, counts as the last here although the table holds 15. It has its
    /// own restart and menu buttons in place of the usual three, so each row lists both the set
    /// that shows and the set that must not.
    /// </summary>
    public static TheoryData<int, string[], string[]> CompletionButtons() => new()
    {
        { 3, ["Next", "Restart", "MainMenu"], ["RestartLastLevel", "LastLevelMainMenu"] },
        { 9, ["RestartLastLevel", "LastLevelMainMenu"], ["Next", "Restart", "MainMenu"] },
    };

    [Theory]
    [MemberData(nameof(CompletionButtons))]
    public void TheCompletionPanelOffersNextLevelExceptAtTheLastLevel(int level, string[] shown, string[] hidden)
    {
        var rig = LevelRig.Start(level);
        rig.StartDriving();
        // Completion is called directly, which spares driving the route. The panel does not have
        // to be up when the call returns, hence the wait.
        rig.Game.LevelCompleteAction();
        rig.Until(() => rig.Game.LevelComplete!.ActiveSelf, "the completion panel");
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(100, rig.Store.GetInt(StoredKeys.Coins));
        foreach (var name in shown)
            Assert.True(rig.Game.LevelComplete!.FindDescendant(name)!.ActiveInHierarchy, name);
        foreach (var name in hidden)
            Assert.False(rig.Game.LevelComplete!.FindDescendant(name)!.ActiveInHierarchy, name);
    }

    [Fact]
    public void NextLevelFromTheCompletionPanelLoadsTheFollowingLevelAndUnlocksIt()
    {
        // The store is seeded with 2 so that the rise to 3 can be put down to finishing this
        // level.
        var rig = LevelRig.Start(level: 1, before: r => r.Store.SetInt(StoredKeys.UnlockLevelValue, 2));
        rig.StartDriving();
        rig.Game.LevelCompleteAction();
        rig.Until(() => rig.Game.LevelComplete!.ActiveSelf, "the completion panel");
        rig.Press(Key.Confirm);
        Assert.True(rig.Game.LoadingScreenPanel!.ActiveSelf);
        // The controller is looked up with a null check because there may be none between the two
        // scenes; such a moment counts as not loaded yet. Index 2 is the third level.
        rig.Until(() => Corvalane.Game.Level.GamePlay.Instance.Of(rig.Runtime)?.currentLevelIndex == 2, "level 3 loaded");
        Assert.Equal(3, rig.Store.GetInt(StoredKeys.UnlockLevelValue));
        Assert.True(rig.Game.Levels_Container[2].ActiveSelf);
    }

    [Fact]
    public void TimeOverShowsTheFailurePanelWithTheTimeOverHeadline()
    {
        var rig = LevelRig.Start(level: 2);
        rig.StartDriving();
        // Half a second left lets the real countdown run out almost at once, so the failure comes
        // by the game's own path.
        rig.Countdown.currentTimeLeft = 0.5f;
        rig.Until(() => rig.Game.GameOver!.ActiveSelf, "the failure panel");
        // Both headlines belong to the same panel, so the one for the other kind of failure must
        // be off.
        Assert.True(rig.Game.TimeOverImage!.ActiveInHierarchy);
        Assert.False(rig.Game.GameOverImage!.ActiveInHierarchy);
        Assert.True(rig.Game.rewardButton!.ActiveInHierarchy);
        Assert.Equal(0f, rig.TimeScale);
        // The pause button under the panel is out of reach: a pause and resume would set the level running again.
        rig.Press(Key.Pause);
        Assert.False(rig.Game.PausePanel!.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void AnEarnedVideoGivesTheBusBackWithOneHundredFiftySeconds()
    {
        // Vehicle 3 is chosen so the last check can tell the driven bus from the first of the
        // garage.
        var rig = LevelRig.Start(level: 2, vehicle: 3);
        rig.StartDriving();
        rig.Countdown.currentTimeLeft = 0.5f;
        rig.Until(() => rig.Game.GameOver!.ActiveSelf, "the failure panel");
        rig.Press(Key.Confirm);
        Assert.Equal(1, rig.Ads.RewardedRequests);
        // The button goes dead once a video has been asked for, so a second press cannot ask for
        // another.
        Assert.False(rig.Button(rig.Game.rewardButton).Interactable);
        rig.Until(() => !rig.Game.GameOver!.ActiveSelf, "play resumed");
        Assert.Equal(1f, rig.TimeScale);
        // A range, because the clock may already have run for a few frames when the wait notices
        // the panel is gone.
        Assert.InRange(rig.Countdown.currentTimeLeft, 149f, 150f);
        Assert.True(rig.Game.allCar[3].Get<Corvalane.Packages.Vehicles.VehicleController>()!.ControlEnabled);
    }

    [Fact]
    public void WithNoVideoTheNoticeIsDismissedByItsKeyWithoutAskingForAnotherVideo()
    {
        var rig = LevelRig.Start(level: 2);
        // Set before the key is pressed, since the outcome is decided when the video is requested.
        rig.Ads.Rewarded = RewardedOutcome.NoFill;
        rig.StartDriving();
        rig.Countdown.currentTimeLeft = 0.5f;
        rig.Until(() => rig.Game.GameOver!.ActiveSelf, "the failure panel");
        rig.Press(Key.Confirm);
        Assert.True(rig.Game.NoAdAvailable!.ActiveSelf);
        Assert.False(rig.Game.Input!.ActiveSelf);
        rig.WaitReal(2.5);

        rig.Press(Key.Confirm);
        Assert.False(rig.Game.NoAdAvailable.ActiveSelf);
        // Still the one request from the first press: Confirm went to the notice and not to the
        // reward button beneath it.
        Assert.Equal(1, rig.Ads.RewardedRequests);
        Assert.True(rig.Game.GameOver!.ActiveSelf);
    }

    [Fact]
    public void OfflineTheRewardButtonShowsTheNoNetworkNotice()
    {
        var rig = LevelRig.Start(level: 2);
        rig.Network.Reachability = Reachability.NotReachable;
        rig.StartDriving();
        rig.Countdown.currentTimeLeft = 0.5f;
        rig.Until(() => rig.Game.GameOver!.ActiveSelf, "the failure panel");
        rig.Press(Key.Confirm);
        Assert.True(rig.Game.NoInternetConnection!.ActiveInHierarchy);
        // The network is checked before a video is requested, so none is counted.
        Assert.Equal(0, rig.Ads.RewardedRequests);
    }

    [Fact]
    public void MainMenuFromTheFailurePanelLeavesProgressAlone()
    {
        // The stored progress differs from the level being played, so a write of either value over
        // the other would show.
        var rig = LevelRig.Start(level: 4, before: r => r.Store.SetInt(StoredKeys.UnlockLevelValue, 3));
        rig.StartDriving();
        rig.Countdown.currentTimeLeft = 0.5f;
        rig.Until(() => rig.Game.GameOver!.ActiveSelf, "the failure panel");
        rig.Press(Key.Back);
        Assert.True(rig.Game.LoadingScreenPanel!.ActiveSelf);
        rig.Until(() => rig.Runtime.Scene!.Name == "MainMenu", "the menu loaded", 10);
        Assert.Equal(4, rig.Store.GetInt(StoredKeys.SaveLevelValue));
        Assert.Equal(3, rig.Store.GetInt(StoredKeys.UnlockLevelValue));
    }
}
