using Corvalane.Engine;

namespace Corvalane.Content.Tests.Gameplay;

public class CabinViewTests
{
    // Parts laid on the outside of the body that would face the driver from inside it.
    private static readonly string[] OutsideOnly = ["Windscreen", "Sign", "Stripe", "DeckBand"];

    public static TheoryData<int> Vehicles() => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void FromTheSeatTheBodysOutsidePartsAreHiddenAndComeBackInTheChaseView(int vehicle)
    {
        var rig = LevelRig.Start(level: 3, vehicle: vehicle);
        rig.StartDriving();
        var bus = rig.Game.allCar[vehicle];
        var parts = OutsideOnly.Select(bus.FindDescendant).OfType<SceneObject>().ToList();
        Assert.Equal(vehicle == 4 ? 4 : 3, parts.Count);
        Assert.All(parts, p => Assert.True(p.ActiveSelf, p.Name));

        rig.Press(Key.ChangeView);
        Assert.True(rig.Game.IsInteriorView);
        Assert.All(parts, p => Assert.False(p.ActiveSelf, p.Name + " seen from the seat"));
        Assert.True(bus.FindDescendant("Dashboard")!.ActiveSelf);

        rig.Press(Key.ChangeView);
        Assert.All(parts, p => Assert.True(p.ActiveSelf, p.Name + " back outside"));
    }
}
