/*
 * Counts the bytes this thread allocates over 300 frames of the lobby, then over 300 frames of the
 * open vehicle panel, and expects zero for both. Each count starts only after some uncounted
 * frames, so what loading or opening allocates stays out of it.
 */
using Corvalane.Content.Menu;
using Corvalane.Content.Tests.Gameplay;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Menu;

namespace Corvalane.Content.Tests.Menu;

public class SteadyMenuTests
{
    // The lobby over the turning showroom, and the vehicle panel with its per-frame price display, allocate nothing.
    [Fact]
    public void TheLobbyAndTheVehiclePanelAllocateNothingPerFrame()
    {
        var rig = new LevelRig();
        rig.Store.SetInt(StoredKeys.PrivacyPolicy, 1);
        rig.Store.SetInt(StoredKeys.ConsentSet, 1);
        rig.Host.Load(MainMenuScene.Name);
        rig.Host.Frames(120);
        var lobby = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Frames(300);
        var inLobby = GC.GetAllocatedBytesForCurrentThread() - lobby;

        var menu = MainMenuGame.Instance.Of(rig.Runtime)!;
        rig.Runtime.Scene!.Find("Vehicles")!.Get<Button>()!.Click();
        menu.BikeSelect(true);
        rig.Host.Frames(60);
        var panel = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Frames(300);
        var inPanel = GC.GetAllocatedBytesForCurrentThread() - panel;

        // Shows that the price display had filled its text, so the zero below was not measured on
        // a blank panel.
        Assert.Equal("100", menu.PurchaseRateText!.Text);
        Assert.Equal((0, 0), (inLobby, inPanel));
    }
}
