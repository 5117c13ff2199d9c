/*
 * Checks that WidgetLook.Of gives an equal look while a widget's pixels stay the same and a
 * different one when they change. The main test records the looks of five widgets, moves and fades
 * them all and compares, then makes the single change its case names and compares that widget
 * again. A second test covers widgets that get no look at all.
 */
using Corvalane.Desktop.Ui;
using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Desktop.Tests;

public class WidgetLookTests
{
    private static T Make<T>(Scene scene) where T : Widget, new() => scene.Create<T>(typeof(T).Name);

    private static Scene NewScene()
    {
        var host = new HeadlessHost();
        host.Runtime.Register("S", _ => { });
        host.Load("S");
        return host.Runtime.Scene!;
    }

    public static TheoryData<string> Changes() =>
    [
        "panel fill", "panel edge", "panel radius", "label text", "label colour", "label size", "label outline",
        "label align", "button text", "button colour", "button disabled", "button icon", "button key", "hold held",
        "hold icon", "picture colour", "picture rotation", "size",
    ];

    // Every property that changes the pixels changes the look; where a widget stands and how faded it is do not.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_makes_a_new_look_and_moving_or_fading_does_not(string change)
    {
        var scene = NewScene();
        var panel = Make<Panel>(scene);
        var label = Make<Label>(scene);
        label.Text = "12 km/h";
        var button = Make<Button>(scene);
        button.Text = "Play";
        var hold = Make<HoldArea>(scene);
        var picture = Make<Picture>(scene);
        Widget[] all = [panel, label, button, hold, picture];
        // The size is an argument, not read from the widget, so the "size" case is made by asking
        // for a width of 101 instead of 100.
        WidgetLook? Look(Widget w, int size = 100) => WidgetLook.Of(w, size, 40);
        // ToArray takes the looks now; a lazy query would compute them after the changes and
        // compare the new state with itself.
        var before = all.Select(w => Look(w)).ToArray();

        foreach (var w in all)
        {
            w.X += 30;
            w.Alpha = 0.5f;
        }
        Assert.Equal(before, all.Select(w => Look(w)).ToArray());

        // Only "size" is meant to reach the default arm, where no property changes. A name added
        // to Changes without an arm here would land there too, and the last assertion would fail
        // because the panel's look is still equal.
        Widget changed = change switch
        {
            "panel fill" => Do(panel, () => panel.Fill = new Rgba(1, 2, 3)),
            "panel edge" => Do(panel, () => panel.EdgeWidth = 4),
            "panel radius" => Do(panel, () => panel.Radius = 3),
            "label text" => Do(label, () => label.Text = "13 km/h"),
            "label colour" => Do(label, () => label.Color = new Rgba(255, 0, 0)),
            "label size" => Do(label, () => label.FontSize = 40),
            "label outline" => Do(label, () => label.Outline = true),
            "label align" => Do(label, () => label.Align = TextAlign.Left),
            "button text" => Do(button, () => button.Text = "Quit"),
            "button colour" => Do(button, () => button.TextColor = new Rgba(200, 0, 0)),
            "button disabled" => Do(button, () => button.Interactable = false),
            "button icon" => Do(button, () => button.Icon = "play"),
            "button key" => Do(button, () => button.Shortcut = Key.Back),
            "hold held" => Do(hold, () => hold.Held = true),
            "hold icon" => Do(hold, () => hold.Icon = "pedal-brake"),
            "picture colour" => Do(picture, () => picture.Color = new Rgba(9, 9, 9)),
            "picture rotation" => Do(picture, () => picture.Rotation = 45),
            _ => panel,
        };
        // The position in the list leads back to the look recorded for the same widget.
        var i = Array.IndexOf(all, changed);
        Assert.NotEqual(before[i], change == "size" ? Look(changed, 101) : Look(changed));
    }

    [Fact]
    public void Widgets_that_move_as_they_are_used_are_always_drawn_afresh()
    {
        var scene = NewScene();
        Assert.Null(WidgetLook.Of(Make<SteeringWheel>(scene), 100, 100));
        Assert.Null(WidgetLook.Of(Make<FadeOverlay>(scene), 100, 100));
    }

    /// <summary>
    /// Makes the change and returns the widget, so a switch arm can do both in one expression. Only
    /// the chosen arm is evaluated, which leaves the other changes undone.
    /// </summary>
    private static Widget Do(Widget w, Action change)
    {
        change();
        return w;
    }
}
