/*
 * Checks keyboard focus on a row of UI buttons: which ones the focus keys reach, what Confirm
 * presses, and what takes the focus away. Each test builds the same four-button scene through
 * Menu, then drives it with Tap, which feeds key states to the runtime and runs frames. Clicks
 * land in a shared list of button names, so a test reads the outcome from that list and from the
 * UI's Focused property.
 */
using System.Numerics;
using Corvalane.Engine.Ui;

namespace Corvalane.Engine.Tests;

public class FocusTests
{
    /// <summary>
    /// Returns after one frame has run, so the buttons are live and nothing has the focus yet. Only
    /// Play (0) and Shop (3) can take it.
    /// </summary>
    private static (HeadlessHost Host, List<string> Clicks, Button[] Buttons) Menu()
    {
        var clicks = new List<string>();
        var buttons = new Button[4];
        var host = TestScenes.Host(s =>
        {
            string[] names = ["Play", "Locked", "Hidden", "Shop"];
            for (var i = 0; i < names.Length; i++)
            {
                var b = s.Create<Button>(names[i]);
                b.X = i * 200;
                var name = names[i];
                b.OnClick(name, () => clicks.Add(name));
                buttons[i] = b;
            }
            buttons[1].Interactable = false;
            buttons[2].Object.Deactivate();
            // A button answering to Confirm on its own must not fire when Confirm goes to the focus.
            buttons[3].Shortcut = Key.Confirm;
        });
        host.Frame();
        return (host, clicks, buttons);
    }

    /// <summary>
    /// The release gets a frame of its own, so a second tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Frame();
        host.Runtime.Input.SetKey(key, false);
        host.Frame();
    }

    [Fact]
    public void FocusKeysSkipUnusableAndHiddenButtonsAndWrapRound()
    {
        var (host, _, b) = Menu();
        Assert.Null(host.Runtime.Ui.Focused);
        var seen = new List<Button?>();
        foreach (var key in (Key[])[Key.FocusNext, Key.FocusNext, Key.FocusNext, Key.FocusPrevious])
        {
            Tap(host, key);
            seen.Add(host.Runtime.Ui.Focused);
        }
        // Next goes to 0, skips 1 and 2 to reach 3, then wraps to 0; Previous wraps back to 3.
        Assert.Equal([b[0], b[3], b[0], b[3]], seen);
        Assert.True(b[3].Focused);
        Assert.False(b[0].Focused);
    }

    [Fact]
    public void ConfirmPressesOnlyTheFocusedButtonAndThePointerTakesTheFocusAway()
    {
        var (host, clicks, b) = Menu();
        // With nothing focused, Confirm falls through to Shop's own shortcut.
        Tap(host, Key.Confirm);
        Assert.Equal(["Shop"], clicks);

        clicks.Clear();
        Tap(host, Key.FocusNext);
        Tap(host, Key.Confirm);
        Assert.Equal(["Play"], clicks);

        host.Runtime.Input.Pointer = new Vector2(650, 10);
        host.Runtime.Input.PointerPressed = true;
        host.Frame();
        Assert.Null(host.Runtime.Ui.Focused);
        Assert.False(b[0].Focused);

        // A focused button that becomes unusable loses the focus rather than taking Confirm.
        Tap(host, Key.FocusNext);
        b[0].Interactable = false;
        clicks.Clear();
        Tap(host, Key.Confirm);
        Assert.Equal(["Shop"], clicks);
        Assert.Null(host.Runtime.Ui.Focused);
    }
}
