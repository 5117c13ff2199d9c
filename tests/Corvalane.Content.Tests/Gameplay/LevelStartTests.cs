/*
 * Starts levels through LevelRig and checks what the player meets first: the active level and
 * vehicle, the spawn, the tutorial, the objective card, pausing and the countdown display. Each
 * test starts a rig of its own, then moves it on by frames, key presses or waits before reading
 * the game's objects.
 */
using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;

namespace Corvalane.Content.Tests.Gameplay;

public class LevelStartTests
{
    public static TheoryData<int, int> LevelsAndVehicles()
    {
        var data = new TheoryData<int, int>();
        // The remainder gives each level one vehicle index from 0 to 5, so level index 7 takes
        // vehicle 1, instead of running every pairing.
        for (var level = 0; level < LevelTable.LevelCount; level++)
            data.Add(level, level % 6);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndVehicles))]
    public void EveryLevelPutsTheChosenVehicleOnItsOwnSpawnWithItsOwnCountdown(int level, int vehicle)
    {
        var rig = LevelRig.Start(level, vehicle);
        // The vehicle reaches its level's own spawn only once game time runs; until then it stands
        // at LevelSpawnPosition0, as the first-run test shows.
        rig.WaitGame(0.2);
        var game = rig.Game;

        Assert.Equal(LevelTable.LevelCount, game.Levels_Container.Count);
        for (var i = 0; i < game.Levels_Container.Count; i++)
            Assert.Equal(i == level, game.Levels_Container[i].ActiveSelf);
        for (var i = 0; i < game.allCar.Length; i++)
            Assert.Equal(i == vehicle, game.allCar[i].ActiveSelf);

        var entry = LevelRig.Levels[level];
        var at = game.allCar[vehicle].Placement.Position;
        // The vehicle's height is zeroed before measuring, so how high it rests does not use up
        // the 0.5 allowed.
        Assert.True(Vector3.Distance(at with { Y = 0 }, entry.Spawn) < 0.5f, $"vehicle at {at}, spawn at {entry.Spawn}");
        // The half second of slack covers the 0.2 game seconds already waited.
        Assert.InRange(rig.Countdown.currentTimeLeft, entry.CountdownSeconds - 0.5f, entry.CountdownSeconds);
        Assert.Equal(level, rig.Store.GetInt(StoredKeys.UnlockLevel));
    }

    [Fact]
    public void FirstRunWaitsFrozenBehindTheTutorialUntilItsTapStartsTheCountDown()
    {
        var rig = LevelRig.Start(level: 4, vehicle: 2, tutorialSeen: false);
        var game = rig.Game;
        // Counted in frames because the time scale is 0 behind the tutorial, where a wait for game
        // time would not finish.
        rig.Host.Frames(30);
        Assert.True(game.Tutorial!.ActiveSelf);
        Assert.False(game.ObjectivePopUp!.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(game.LevelSpawnPosition0!.Placement.Position, game.allCar[2].Placement.Position);

        rig.Press(Key.Confirm);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(1, rig.Store.GetInt(StoredKeys.TutorialTap));
        Assert.False(game.ThirdCount!.ActiveSelf);
        Assert.True(game.Input!.ActiveSelf);
        rig.WaitGame(0.2);
        Assert.Equal(game.LevelSpawnPosition4!.Placement.Position, game.allCar[2].Placement.Position);
    }

    // The card tells the goal over play: the controls and the countdown are live from the first frame, no
    // count-down takes them away, and the card goes by itself or at the player's first key.
    [Theory]
    [InlineData(null)]
    [InlineData(Key.Accelerate)]
    [InlineData(Key.Confirm)]
    public void TheObjectiveCardLeavesThePlayerDrivingAndGoesByItselfOrAtAnyKey(Key? key)
    {
        var rig = LevelRig.Start(level: 2);
        var game = rig.Game;
        Assert.True(game.ObjectivePopUp!.ActiveInHierarchy);
        Assert.True(game.UIGamePlay!.ActiveSelf);
        Assert.True(game.VhcCanvas!.ActiveInHierarchy);
        Assert.True(game.PauseButton!.ActiveInHierarchy);
        // Read while the card is still up, so the later comparison shows that the countdown kept
        // running in the meantime.
        var clock = rig.Countdown.currentTimeLeft;

        if (key is { } k)
        {
            rig.Press(k);
            Assert.False(game.ObjectivePopUp.ActiveSelf);
        }
        else
        {
            // The two waits bracket the card's lifetime in real time: still up half a second
            // before ObjectiveSeconds, gone 0.1 seconds after it.
            rig.Host.WaitReal(LevelHud.ObjectiveSeconds - 0.5);
            Assert.True(game.ObjectivePopUp.ActiveSelf);
            rig.Host.WaitReal(0.6);
            Assert.False(game.ObjectivePopUp.ActiveSelf);
        }
        Assert.True(rig.Countdown.currentTimeLeft < clock);
        Assert.False(game.ThirdCount!.ActiveSelf);
        Assert.True(game.Input!.ActiveSelf);
        Assert.True(game.Controller!.ActiveSelf);
    }

    [Fact]
    public void EscapeWhileDrivingPausesTheLevel()
    {
        var rig = LevelRig.Start(level: 2);
        rig.Press(Key.Back);
        Assert.True(rig.Game.PausePanel!.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void TheCountdownDisplayTurnsRedOrangeInItsLastTenSeconds()
    {
        var rig = LevelRig.Start(level: 1);
        rig.StartDriving();
        var label = rig.Countdown.TimeValue!;
        var calm = label.Color;
        // Starts just above the ten-second mark: one game second later about 9.4 is left, which
        // the label shows as "9" in its changed colour.
        rig.Countdown.currentTimeLeft = 10.4f;
        rig.WaitGame(1);
        Assert.NotEqual(calm, label.Color);
        Assert.Equal("9", label.Text);
    }
}
