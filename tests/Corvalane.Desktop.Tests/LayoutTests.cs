/*
 * Checks how the fixed canvas is fitted into a window and how widgets are placed on it. Letterbox
 * maps between window and canvas points; WidgetLayout.Resolve combines a widget's own offset and
 * opacity with those of its ancestors and with the appear motion at a given real time;
 * TextCache.Wrap breaks lines by a measuring function passed to it. The widget tests share Nested,
 * which loads a headless scene with a label below a panel that starts inactive.
 */
using System.Numerics;
using Corvalane.Desktop.Ui;
using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1600, 720, 1f, 160f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)]
    [InlineData(640, 480, 0.5f, 0f, 60f)]
    public void TheCanvasKeepsItsAspectAndSitsCentredInTheWindow(int w, int h, float scale, float ox, float oy)
    {
        // The scale is the smaller of w / 1280 and h / 720, and the space left over is split
        // evenly. For 640x480 that is 0.5, a picture 360 high, and (480 - 360) / 2 = 60 above it.
        var box = Letterbox.For(w, h);
        Assert.Equal(new Letterbox(scale, ox, oy), box);
        var corner = box.ToScreen(new Box(UiSystem.CanvasWidth, UiSystem.CanvasHeight, 0, 0));
        Assert.True(corner.X <= w + 0.01f && corner.Y <= h + 0.01f);
        var p = new Vector2(321, 654);
        Assert.Equal(p, box.ToCanvas(box.ToScreen(p)));
        Assert.Equal(new Box(0, 0, w, h), box.Window);
    }

    /// <summary>
    /// A rounded corner, an edge or a rectangle other than the full canvas each rules a panel out;
    /// the opacity of 0.5 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 0, 0, true)]
    [InlineData(0, 0, 1280, 720, 18, 0, false)]
    [InlineData(0, 0, 1280, 720, 0, 2, false)]
    [InlineData(340, 160, 600, 400, 0, 0, false)]
    [InlineData(0, 48, 1280, 720, 0, 0, false)]
    public void OnlyAPlainPanelOverTheWholeCanvasIsALayerOfTheWholeWindow(float x, float y, float w, float h, float radius, float edge, bool layer)
    {
        var panel = new Panel { Radius = radius, EdgeWidth = edge };
        Assert.Equal(layer, WidgetLayout.IsScreenLayer(panel, new WidgetPlacement(new Box(x, y, w, h), 0.5f)));
    }

    [Fact]
    public void APointerOverTheBarsLiesOffTheCanvasAndAWindowOfNoSizeHasNoCanvas()
    {
        var box = Letterbox.For(1600, 720);
        // The left bar is 160 wide at scale 1, so x = 100 becomes -60: a point beside the canvas,
        // not null. Null is kept for a window with no scale to divide by.
        Assert.True(box.ToCanvas(new Vector2(100, 300))!.Value.X < 0);
        var zero = Letterbox.For(0, 0);
        Assert.Equal(0, zero.Scale);
        Assert.Null(zero.ToCanvas(new Vector2(10, 10)));
    }
}

public class WidgetLayoutTests
{
    private static (HeadlessHost Host, Panel Panel, Label Label) Nested(Appear appear)
    {
        Panel? panel = null;
        Label? label = null;
        var host = new HeadlessHost();
        host.Runtime.Register("T", s =>
        {
            // Inactive at first, so that a test chooses the moment the appear motion starts by
            // activating the panel.
            panel = s.Create<Panel>("Panel", active: false);
            panel.X = 100;
            panel.Y = 50;
            panel.Alpha = 0.8f;
            panel.Appear = appear;
            // A plain object between the two widgets does not break the chain of offsets.
            var group = s.Create("Group", panel.Object);
            label = s.Create<Label>("Label", group);
            label.X = 20;
            label.Y = 30;
            label.Width = 200;
            label.Height = 40;
            label.Alpha = 0.5f;
        });
        host.Runtime.LoadScene("T");
        host.Runtime.ApplyPendingLoad();
        host.Frame();
        return (host, panel!, label!);
    }

    [Fact]
    public void AChildSitsRelativeToItsAncestorWidgetAndTakesOnItsOpacity()
    {
        var (host, _, label) = Nested(Appear.None);
        var place = WidgetLayout.Resolve(label, host.Runtime.Clock.RealTime);
        // Offsets add up, 100 + 20 and 50 + 30, while opacities multiply: 0.8 * 0.5 = 0.4.
        Assert.Equal(new Box(120, 80, 200, 40), place.Rect);
        Assert.Equal(0.4f, place.Alpha, 4);
    }

    [Fact]
    public void ASlidingPanelCarriesItsChildrenDownAndFadesThemInOverTheAppearTime()
    {
        var (host, panel, label) = Nested(Appear.Slide);
        panel.Object.Activate();
        var start = WidgetLayout.Resolve(label, host.Runtime.Clock.RealTime);
        Assert.Equal(80 - WidgetLayout.SlideDistance, start.Rect.Y, 3);
        Assert.Equal(0f, start.Alpha, 4);

        host.WaitReal(WidgetLayout.AppearSeconds / 2);
        var half = WidgetLayout.Resolve(label, host.Runtime.Clock.RealTime);
        Assert.InRange(half.Rect.Y, start.Rect.Y + 1, 80 - 1);
        Assert.InRange(half.Alpha, 0.05f, 0.39f);

        // Frozen game time does not hold the motion: it runs in real seconds.
        host.Runtime.Clock.GameTimeScale = 0;
        // With the half period already waited this goes past the end of the motion, so the values
        // must stop at their resting place and not overshoot.
        host.WaitReal(WidgetLayout.AppearSeconds);
        var done = WidgetLayout.Resolve(label, host.Runtime.Clock.RealTime);
        Assert.Equal(new Box(120, 80, 200, 40), done.Rect);
        Assert.Equal(0.4f, done.Alpha, 4);
    }

    [Fact]
    public void TextWrapsAtSpacesKeepsItsOwnBreaksAndLeavesALongWordWhole()
    {
        // Each character counts as one unit wide, so the limits below are character counts. A line
        // may fill its limit exactly: "four five" is 9 and stays together, while "three four" is
        // 10 and breaks.
        static float Chars(string s) => s.Length;
        Assert.Equal("short", TextCache.Wrap("short", Chars, 10));
        Assert.Equal("one two\nthree\nfour five", TextCache.Wrap("one two three four five", Chars, 9));
        Assert.Equal("ab\ncd ef\nextraordinary\ngh", TextCache.Wrap("ab\ncd ef extraordinary gh", Chars, 6));
    }
}
