using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Core;
using Corvalane.Game.Driving;

namespace Corvalane.Game.Tests;

public class VehicleEventsTests
{
    // With the countdown in its last ten seconds and running after the vehicle within the frame, the end of the
    // first pick-up view plays the tick again from its start; the other views never restart it.
    [Theory]
    [InlineData(nameof(VhcCollision.TimeDelayOne), 10, 1)]
    [InlineData(nameof(VhcCollision.TimeDelay), 7, 0)]
    public void OnlyTheFirstPickUpViewRestartsTheTick(string sequence, double seconds, int restarts)
    {
        var t = TestLevel.Start();
        var s = t.Runtime.Scene!;
        t.Game.BusPickUpOne = s.Create("Pick Up View 1");
        t.Game.BusPickUpTwo = s.Create("Pick Up View 2");
        t.Game.BusPickUpThree = s.Create("Pick Up View 3");
        var vehicle = t.Vehicle(0).Add<VhcCollision>();
        s.Create<LastTenSeconds>("Countdown Late In The Frame");
        t.Frames(1);
        var tick = t.Game.TimerSound!;
        tick.Play();
        var played = tick.PlayCount;

        vehicle.StartSequence(sequence);
        t.WaitGame(seconds - 0.1);
        Assert.Equal(played, tick.PlayCount);
        t.WaitGame(0.2);
        Assert.Equal(played + restarts, tick.PlayCount);
        Assert.False(tick.Mute);
        Assert.False(t.Game.BusPickUpOne.ActiveSelf || t.Game.BusPickUpTwo.ActiveSelf || t.Game.BusPickUpThree.ActiveSelf);
        Assert.True(t.Control(0).ControlEnabled);
        t.AssertNoFaults();
    }

    public static TheoryData<string, int, int, int> Horns => new()
    {
        // tag of what comes in, stored "Sound", log lines, horns played
        { "TrafficCar", 0, 1, 1 },
        { "TrafficCar", 1, 1, 0 },
        { "Horn", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Horns))]
    public void ATrafficCarComingIntoTheHornVolumeSoundsOneOfTheTwoHorns(string tag, int sound, int lines, int horns)
    {
        var t = TestLevel.Start(before: l => l.Store.SetInt(StoredKeys.Sound, sound));
        var s = t.Runtime.Scene!;
        // Built switched off and then switched on, as the level content's objects are made before they take part.
        var sphere = s.Create<SphereRadius1>("Horn Sphere", active: false);
        Trigger(sphere.Object, 6);
        sphere.Object.Activate();
        var car = s.Create("Car", active: false);
        car.Tag = tag;
        car.Add<RigidBody>().IsKinematic = true;
        Trigger(car, 2);
        car.Placement.Position = new Vector3(0, 0, 2);
        car.Activate();
        t.Frames(2);

        Assert.Equal(lines, t.Log.Count(TrafficHorn.HitLine));
        Assert.Equal(horns, t.Game.AICarHornSound!.PlayCount + t.Game.AICarHornSound2!.PlayCount);
        t.AssertNoFaults();
    }

    private static void Trigger(SceneObject o, float size)
    {
        var c = o.Add<Collider>();
        c.IsTrigger = true;
        c.Size = new Vector3(size, 2, size);
        c.Center = new Vector3(0, 1, 0);
    }

    /// <summary>Stands for the countdown in its last ten seconds, its frame running after the vehicle's.</summary>
    private sealed class LastTenSeconds : Component
    {
        protected override void OnFrame() => Level.GamePlay.Instance.For(this)!.TimerStopCheck = true;
    }
}

public class ResetButtonTests
{
    // The reset buttons of the level content: one moves the tagged vehicle 3 m up and 2 m along its parent's
    // forward axis and locks itself for 2 game seconds; with no such vehicle it stops before locking.
    [Theory]
    [InlineData(nameof(ResetButton.ResetButtonFunc), "Bullet")]
    [InlineData(nameof(ResetButton.ResetNewCarPosition), "VhcSuperCar")]
    public void AResetButtonMovesItsTaggedVehicleAndLocksForTwoSeconds(string operation, string tag)
    {
        var t = TestLevel.Start();
        var s = t.Runtime.Scene!;
        var parent = s.Create("Turned Ground");
        parent.Placement.Rotation = Engine.Angles.Yaw(90);
        var vehicle = s.Create("Vehicle", parent);
        vehicle.Tag = tag;
        vehicle.Placement.LocalPosition = new Vector3(1, 0, 1);
        var button = s.Create<Engine.Ui.Button>("Reset Vehicle", active: false);
        var reset = button.Object.Add<ResetButton>();
        button.Object.Activate();
        button.OnClick(operation, () => typeof(ResetButton).GetMethod(operation)!.Invoke(reset, null));

        Assert.True(button.Click());
        Assert.Equal(new Vector3(1, 3, 3), vehicle.Placement.LocalPosition);
        Assert.False(button.Interactable);
        Assert.False(button.Click());
        t.WaitGame(1.9);
        Assert.False(button.Interactable);
        t.WaitGame(0.2);
        Assert.True(button.Interactable);

        vehicle.Deactivate();
        button.Click();
        Assert.True(button.Interactable, "with no vehicle of the tag the button stays usable");
    }

    [Fact]
    public void TheGameControllerResetButtonStartsTheLevelAfresh()
    {
        var t = TestLevel.Start();
        var first = t.Game;
        var reset = t.Runtime.Scene!.Create<GameControllerResetButton>("Start Again");
        reset.ResetButton();
        t.Frames(2);
        Assert.Equal(TestLevel.SceneName, t.SceneLoaded);
        Assert.NotSame(first, t.Game);
    }
}
