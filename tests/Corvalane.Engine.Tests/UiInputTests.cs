/*
 * Checks which buttons a key or the pointer reaches when a panel opens over another button. Stage
 * builds the scene and records each click in a list, Press and Tap feed raw input over two frames,
 * and the tests compare the order of the clicks.
 */
using System.Numerics;
using Corvalane.Engine.Ui;

namespace Corvalane.Engine.Tests;

public class UiInputTests
{
    // A button under a panel and one on it, both on Enter; the panel's one opens when the first is pressed.
    private static (HeadlessHost Host, Button Under, Button OnPanel, Panel Panel, List<string> Clicks) Stage(bool modal)
    {
        var clicks = new List<string>();
        Button under = null!, onPanel = null!;
        Panel panel = null!;
        var host = TestScenes.Host(s =>
        {
            under = s.Create<Button>("Under");
            under.X = 100;
            under.Y = 100;
            under.Shortcut = Key.Confirm;
            panel = s.Create<Panel>("Panel", active: false);
            panel.Width = 1280;
            panel.Height = 720;
            panel.Modal = modal;
            onPanel = s.Create<Button>("On Panel", panel.Object);
            onPanel.X = 600;
            onPanel.Y = 600;
            onPanel.Shortcut = Key.Confirm;
            // The click opens the panel while the key press is still being handled, which is the
            // moment the first test is about.
            under.OnClick("under", () => { clicks.Add("under"); panel.Object.Activate(); });
            onPanel.OnClick("on panel", () => clicks.Add("on panel"));
        });
        return (host, under, onPanel, panel, clicks);
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Frame();
        host.Runtime.Input.SetKey(key, false);
        host.Frame();
    }

    /// <summary>
    /// PointerPressed and PointerReleased are each held for one frame and cleared by hand, so the
    /// next frame does not see a second press or release.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 at)
    {
        var input = host.Runtime.Input;
        input.Pointer = at;
        input.PointerDown = input.PointerPressed = true;
        host.Frame();
        input.PointerPressed = false;
        input.PointerDown = false;
        input.PointerReleased = true;
        host.Frame();
        input.PointerReleased = false;
    }

    [Fact]
    public void AKeyPressesOnlyTheButtonsShownWhenItWentDown()
    {
        var (host, _, _, panel, clicks) = Stage(modal: false);
        Press(host, Key.Confirm);
        Assert.True(panel.Object.ActiveSelf);
        // The panel's button shares the key and appears during the press, yet neither the key-down
        // frame nor the release frame may click it.
        Assert.Equal(["under"], clicks);
    }

    [Theory]
    [InlineData(true, new[] { "under", "on panel" })]
    [InlineData(false, new[] { "under", "under", "on panel" })]
    public void AShownModalPanelHoldsTheKeysAndPointerOfWhatLiesBeneath(bool modal, string[] expected)
    {
        var (host, under, _, _, clicks) = Stage(modal);
        Press(host, Key.Confirm);
        // The panel is now open. If modal, only its own button answers; if not, both do, the lower
        // one first.
        Press(host, Key.Confirm);
        Assert.Equal(expected, clicks);
        clicks.Clear();
        // The point lies 20 right and 10 below the lower button's X and Y of 100.
        Tap(host, new Vector2(120, 110));
        Assert.Equal(!modal, under.Click());
        // Without a modal panel the two entries come from the tap and from the direct Click; with
        // one, both are turned away.
        Assert.Equal(modal ? [] : ["under", "under"], clicks);
    }
}
