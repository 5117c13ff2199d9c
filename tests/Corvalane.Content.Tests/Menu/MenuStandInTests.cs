using Corvalane.Content.Menu;
using Corvalane.Content.Tests.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;

namespace Corvalane.Content.Tests.Menu;

public class MenuStandInTests
{
    /// <summary>
    /// Single makes this throw unless exactly one object in the scene carries the component.
    /// </summary>
    private static MenuStandIn Menu(LevelRig rig) => rig.Runtime.Scene!.Walk().Select(o => o.Get<MenuStandIn>()).Single(m => m is not null)!;

    [Theory]
    [InlineData(null, "Level 1")]
    [InlineData(4, "Level 5")]
    [InlineData(14, "Level 15")]
    // A stored level the level scene does not hold is played as the nearest one, and shown so.
    [InlineData(40, "Level 15")]
    [InlineData(-3, "Level 1")]
    public void TheMenuShowsTheLevelPlayWillStart(int? stored, string shown)
    {
        var rig = new LevelRig();
        // A null case writes nothing, so the menu meets a store without the key. Stored levels
        // count from 0: 4 is shown as "Level 5".
        if (stored is { } level)
            rig.Store.SetInt(StoredKeys.SaveLevelValue, level);
        rig.Host.Load(MenuStandInScene.Name);
        Assert.Equal(shown, Menu(rig).LevelText!.Text);
    }

    [Fact]
    public void BackFromAPausedLevelEnterReplaysItWithTheStoredVehicleAndStoresNothing()
    {
        var rig = LevelRig.Start(level: 4, vehicle: 3);
        rig.StartDriving();
        rig.Press(Key.Pause);
        Assert.Equal(0, rig.TimeScale);
        rig.Press(Key.Back);
        rig.Until(() => rig.Runtime.Scene!.Name == MenuStandInScene.Name, "the menu loaded", 10);
        Assert.Equal(1, rig.TimeScale);
        // Copied into a dictionary once the menu is up, so that the comparison after the replay
        // shows any key written or changed in between.
        var stored = rig.Store.Snapshot().ToDictionary();
        var bannerHides = rig.Ads.BannerHides;

        rig.Press(Key.Confirm);
        rig.Until(() => rig.Runtime.Scene!.Name == "Corvalane", "the level loaded", 2);
        rig.Host.Frames(1);
        Assert.Equal(stored, rig.Store.Snapshot().ToDictionary());
        Assert.Equal(bannerHides + 1, rig.Ads.BannerHides);
        Assert.Equal(4, rig.Game.currentLevelIndex);
        Assert.True(rig.Game.allCar[3].ActiveSelf);
    }

    [Fact]
    public void EscapeQuitsTheGame()
    {
        var rig = new LevelRig();
        rig.Host.Load(MenuStandInScene.Name);
        rig.Press(Key.Back);
        Assert.True(rig.Runtime.HasQuit);
    }
}
