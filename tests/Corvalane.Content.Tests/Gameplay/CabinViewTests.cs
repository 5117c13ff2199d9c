using Corvalane.Engine;

namespace Corvalane.Content.Tests.Gameplay;

public class CabinViewTests
{
    public static TheoryData<int> Vehicles() => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void FromTheSeatTheBodysOutsidePartsAreHiddenAndComeBackInTheChaseView(int vehicle)
    {
        var rig = LevelRig.Start(level: 3, vehicle: vehicle);
        rig.StartDriving();
        var bus = rig.Game.allCar[vehicle];
        // Parts laid on the outside of the body that would face the driver from inside it: every body has a
        // windscreen and a stripe, the double-decker its deck band too.
        var parts = Packages.Vehicles.CabinView.Of(bus).OutsideOnly;
        Assert.Contains(bus.FindDescendant("Windscreen"), parts);
        Assert.Contains(bus.FindDescendant("Stripe"), parts);
        if (vehicle == 4)
            Assert.Contains(bus.FindDescendant("DeckBand"), parts);
        Assert.All(parts, p => Assert.True(p.ActiveSelf, p.Name));

        rig.Press(Key.ChangeView);
        Assert.True(rig.Game.IsInteriorView);
        Assert.All(parts, p => Assert.False(p.ActiveSelf, p.Name + " seen from the seat"));
        Assert.True(bus.FindDescendant("Dashboard")!.ActiveSelf);

        rig.Press(Key.ChangeView);
        Assert.All(parts, p => Assert.True(p.ActiveSelf, p.Name + " back outside"));
    }
}
