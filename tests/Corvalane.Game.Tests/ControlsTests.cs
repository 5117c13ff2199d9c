/*
 * Exercises the control buttons of a running level: the view switch, the choice between wheel and
 * touch buttons, and two ways of hiding the controls. Each test starts its own level with
 * TestLevel.Start, calls the game method behind the button directly, and reads which objects are
 * active afterwards. The last two tests sample the countdown, let game time pass with WaitGame and
 * compare, because hiding the controls may or may not hold the clock.
 */
using Corvalane.Game.Core;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Game.Tests;

public sealed class ControlsTests
{
    [Fact]
    public void View_button_switches_the_vehicle_between_its_two_views_and_the_arrow_follows()
    {
        var t = TestLevel.Start(level: 4, vehicle: 2);
        // Above level 0 the vehicle is moved to its spawn point about a tenth of a second in, so
        // 0.2 s lets that move finish before positions are compared.
        t.WaitGame(0.2);
        // Vehicle indexes start at 0 and these names at 1, so vehicle 2 owns TopCamPosition3 and
        // InteriorCamPosition3.
        var top = t.Game.TopCamPosition3!;
        var interior = t.Game.InteriorCamPosition3!;

        t.Game.CamChangePosition();
        Assert.True(interior.ActiveSelf);
        Assert.False(top.ActiveSelf);
        Assert.True(t.Game.IsInteriorView);
        Assert.Equal(interior.Placement.Position, t.Arrow.Placement.Position);
        Assert.Equal(interior.Placement.Euler.X, t.Arrow.Placement.Euler.X, 0.01f);

        t.Game.CamChangePosition();
        Assert.True(top.ActiveSelf);
        Assert.False(interior.ActiveSelf);
        Assert.False(t.Game.IsInteriorView);
        Assert.Equal(top.Placement.Position, t.Arrow.Placement.Position);
        // The other vehicles' views are not touched.
        Assert.True(t.Game.TopCamPosition1!.ActiveSelf);
        t.AssertNoFaults();
    }

    [Fact]
    public void View_button_does_nothing_for_a_vehicle_without_views_or_without_the_route_arrow()
    {
        // Index 6 needs the seventh vehicle asked for here; at the default count a stored 6 falls
        // back to vehicle 0, which has views.
        var t = TestLevel.Start(level: 4, vehicle: 6, options: new LevelOptions(Vehicles: 7));
        var arrowAt = t.Arrow.Placement.Position;
        t.Game.CamChangePosition();
        Assert.Equal(arrowAt, t.Arrow.Placement.Position);

        t = TestLevel.Start(level: 4, vehicle: 1);
        // Vehicle 1 does have both views, so the inactive arrow alone must keep the top view on.
        t.Arrow.Deactivate();
        t.Game.CamChangePosition();
        Assert.True(t.Game.TopCamPosition2!.ActiveSelf);
        Assert.False(t.Game.InteriorCamPosition2!.ActiveSelf);
    }

    // The button toggles the stored choice, whatever mode the package is in.
    [Theory]
    [InlineData(0, ControlMode.TouchButtons, new[] { ControlMode.SteeringWheel, ControlMode.TouchButtons })]
    [InlineData(1, ControlMode.TouchButtons, new[] { ControlMode.TouchButtons, ControlMode.SteeringWheel })]
    [InlineData(1, ControlMode.SteeringWheel, new[] { ControlMode.TouchButtons, ControlMode.SteeringWheel })]
    public void Mode_button_toggles_the_stored_choice(int storedSwitch, ControlMode atStart, ControlMode[] presses)
    {
        var t = TestLevel.Start(level: 2, before: t =>
        {
            // Store and mode are set apart so that they can disagree: with 1 stored and
            // TouchButtons active, the first press stores 0 and the mode stays TouchButtons.
            t.Store.SetInt(StoredKeys.Switch, storedSwitch);
            MobileControls.Of(t.Runtime).Mode = atStart;
        });
        var g = t.Game;
        foreach (var expected in presses)
        {
            g.Switching();
            var wheel = expected == ControlMode.SteeringWheel;
            Assert.Equal(expected, MobileControls.Of(t.Runtime).Mode);
            Assert.Equal(wheel ? 1 : 0, t.Store.GetInt(StoredKeys.Switch));
            Assert.Equal(wheel, g.SteeringWheelOldcar!.ActiveSelf);
            // Each image is on while the other mode's controls are up.
            Assert.Equal(wheel, g.TouchScreenImage!.ActiveSelf);
            Assert.Equal(!wheel, g.SteeringWheelImage!.ActiveSelf);
            Assert.Equal(!wheel, g.TouchScreenOldCarLeft!.ActiveSelf);
            Assert.Equal(!wheel, g.TouchScreenOldCarRight!.ActiveSelf);
        }
    }

    [Fact]
    public void Hiding_the_controls_holds_the_countdown_and_showing_them_lets_it_run()
    {
        var t = TestLevel.Start(level: 3);
        var g = t.Game;
        var controls = new[] { g.VhcCanvas!, g.Timer!, g.TimerUI!, g.PauseButton!, g.ResetButton! };
        t.WaitGame(1);
        var left = t.Countdown.currentTimeLeft;

        g.ControlsActive(false);
        Assert.All(controls, c => Assert.False(c.ActiveSelf));
        t.WaitGame(3);
        // Compared without a tolerance: not one frame of the 3 s may be subtracted.
        Assert.Equal(left, t.Countdown.currentTimeLeft);

        g.ControlsActive(true);
        Assert.All(controls, c => Assert.True(c.ActiveSelf));
        t.WaitGame(1);
        Assert.Equal(left - 1, t.Countdown.currentTimeLeft, 0.05f);
    }

    [Fact]
    public void Car_button_action_hides_three_controls_and_the_countdown_runs_on()
    {
        var t = TestLevel.Start(level: 3);
        var g = t.Game;
        var left = t.Countdown.currentTimeLeft;

        g.CarButtonAction();
        Assert.False(g.VhcCanvas!.ActiveSelf);
        Assert.False(g.PauseButton!.ActiveSelf);
        Assert.False(g.TimerUI!.ActiveSelf);
        // Timer stays active here, whereas ControlsActive(false) switches it off and the time
        // stands still.
        Assert.True(g.Timer!.ActiveSelf);
        Assert.True(g.ResetButton!.ActiveSelf);
        t.WaitGame(1);
        Assert.Equal(left - 1, t.Countdown.currentTimeLeft, 0.05f);
    }
}
