/*
 * Loads the two menu scenes through a LevelRig and inspects the components they hold, pressing no
 * key. The rules are read from the whole component list, so a control added anywhere in either
 * scene falls under them.
 */
using Corvalane.Content.Menu;
using Corvalane.Content.Tests.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Ui;
using Corvalane.Game.Menu;

namespace Corvalane.Content.Tests.Menu;

public class MenuLayoutTests
{
    [Theory]
    [InlineData(MainMenuScene.Name)]
    [InlineData(LegacyMenuScene.Name)]
    public void NoControlTakesTheBackKeyAndEverySoundIsOnAnObjectActiveAtStart(string scene)
    {
        var rig = new LevelRig();
        rig.Host.Load(scene);
        var all = rig.Runtime.Scene!.AllComponents;
        Assert.DoesNotContain(all.OfType<Button>(), b => b.Shortcut == Key.Back);
        Assert.All(all.OfType<SoundSource>(), s => Assert.True(s.Object.ActiveInHierarchy, s.Object.Path));
    }

    [Fact]
    public void EachMenuHasOneControllerAndOneCoinDisplay()
    {
        var rig = new LevelRig();
        rig.Host.Load(MainMenuScene.Name);
        var all = rig.Runtime.Scene!.AllComponents;
        Assert.Single(all.OfType<MainMenuGame>());
        Assert.Single(all.OfType<EconomySystem>());
        // The same rig loads the second menu, so the component list must be read again from the
        // new Scene; the old list still describes the first menu.
        rig.Host.Load(LegacyMenuScene.Name);
        all = rig.Runtime.Scene!.AllComponents;
        Assert.Single(all.OfType<MainMenu1>());
        Assert.Single(all.OfType<EconomySystem>());
    }
}
