using System.Numerics;

namespace Corvalane.Engine.Ui;

/// <summary>
/// A screen widget laid out on the 1280×720 reference canvas: a rectangle relative to the nearest ancestor
/// widget (or the canvas), top-left origin. Widgets draw in scene order, later ones on top.
/// </summary>
public abstract class Widget : Component
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; } = 100;
    public float Height { get; set; } = 40;

    /// <summary>Opacity multiplied into this widget and its children.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Real time at which the widget last became shown, for the renderer's appear motion.</summary>
    public double ShownAt { get; private set; } = double.NegativeInfinity;

    /// <summary>How the widget appears when shown: at once, fading, or sliding down from above.</summary>
    public Appear Appear { get; set; }

    protected internal override void OnActivated() => ShownAt = Time.RealTime;

    /// <summary>Absolute rectangle on the reference canvas.</summary>
    public (float X, float Y, float W, float H) CanvasRect
    {
        get
        {
            float x = X, y = Y;
            for (var o = Object.Parent; o is not null; o = o.Parent)
            {
                var w = o.Get<Widget>();
                if (w is null)
                    continue;
                x += w.X;
                y += w.Y;
            }
            return (x, y, Width, Height);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var r = CanvasRect;
        return canvasPoint.X >= r.X && canvasPoint.X < r.X + r.W && canvasPoint.Y >= r.Y && canvasPoint.Y < r.Y + r.H;
    }

    /// <summary>Shown when the object and its ancestors are active and the widget is enabled.</summary>
    public bool IsShown => IsAlive && Enabled && Object.ActiveInHierarchy;
}

public enum Appear
{
    None,
    Fade,
    Slide,
}

/// <summary>A rounded panel: near-black fill, light edge, optional title.</summary>
public sealed class Panel : Widget
{
    public Rgba Fill { get; set; } = new(12, 12, 18, 217);
    public Rgba Edge { get; set; } = new(230, 230, 240, 160);
    public float Radius { get; set; } = 18;
    public float EdgeWidth { get; set; } = 2;

    /// <summary>
    /// While shown, the widgets before it in scene order (those it is drawn over) take neither the pointer
    /// nor their keys: the panels of a paused or finished level hold the controls beneath them.
    /// </summary>
    public bool Modal { get; set; }
}

/// <summary>Shapes a picture can be drawn as; icons are drawn from shapes, not files.</summary>
public enum PictureShape
{
    Rect,
    RoundRect,
    Circle,
    Icon,
}

/// <summary>
/// A picture: a filled shape or a drawn icon. <see cref="Shown"/> hides it without deactivating its object.
/// </summary>
public sealed class Picture : Widget
{
    public bool Shown { get; set; } = true;
    public Rgba Color { get; set; } = Rgba.White;
    public PictureShape Shape { get; set; } = PictureShape.Rect;

    /// <summary>Icon name when <see cref="Shape"/> is <see cref="PictureShape.Icon"/> ("pause", "camera", "wheel", ...).</summary>
    public string? Icon { get; set; }

    /// <summary>Rotation of the picture in degrees about its centre (the steering wheel turns).</summary>
    public float Rotation { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 20;
    public Rgba Color { get; set; } = new(240, 238, 230);
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A dark outline behind the text, for HUD text over the 3D view.</summary>
    public bool Outline { get; set; }
}

/// <summary>
/// A button with a usable flag. An unusable button looks disabled and ignores presses. Its actions are bound
/// by the content; each runs with its faults isolated.
/// </summary>
public sealed class Button : Widget
{
    private readonly List<(string Name, Action Action)> actions = [];

    public bool Interactable { get; set; } = true;
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 28;
    public Rgba Color { get; set; } = new(244, 180, 32);
    public Rgba TextColor { get; set; } = new(24, 20, 16);
    public string? Icon { get; set; }

    /// <summary>True while the pointer holds the button down.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>True while the pointer is over the button.</summary>
    public bool Hovered { get; internal set; }

    /// <summary>True while the keyboard focus is on the button (Confirm presses it).</summary>
    public bool Focused { get; internal set; }

    /// <summary>A key that presses the button too (shown as a hint).</summary>
    public Key? Shortcut { get; set; }

    public IReadOnlyList<(string Name, Action Action)> Actions => actions;

    /// <summary>Binds an action, named for messages ("GamePlay.PauseButtonHit").</summary>
    public Button OnClick(string name, Action action)
    {
        actions.Add((name, action));
        return this;
    }

    /// <summary>
    /// Presses the button as a player would: nothing happens when it is hidden, unusable, or under a shown
    /// modal panel.
    /// </summary>
    public bool Click()
    {
        if (!IsShown || !Interactable || Runtime.Ui.IsHeldByModal(this))
            return false;
        for (var i = 0; i < actions.Count; i++)
        {
            var (name, action) = actions[i];
            Runtime.Invoke(this, name, action);
        }
        return true;
    }
}

/// <summary>
/// A control held down rather than clicked (pedals, steering touch areas). Held while the pointer presses it
/// or its key is down; the vehicle package reads it.
/// </summary>
public sealed class HoldArea : Widget
{
    public Rgba Color { get; set; } = new(255, 255, 255, 60);
    public string? Icon { get; set; }
    public Key? Key { get; set; }

    /// <summary>Latching: a tap toggles it on, the next tap (or a tap on its partner) releases it.</summary>
    public bool Latching { get; set; }

    public bool Held { get; set; }
    internal bool PointerHeld { get; set; }

    public bool IsHeld => IsShown && (Held || PointerHeld || (Key is { } k && Input.IsDown(k)));
}

/// <summary>An on-screen steering wheel dragged round by the pointer; reads -1 (full left) to 1 (full right).</summary>
public sealed class SteeringWheel : Widget
{
    public float MaxAngle { get; set; } = 270f;
    public float Angle { get; set; }
    public float ReturnSpeed { get; set; } = 540f;
    /// <summary>True while the pointer turns the wheel.</summary>
    public bool Dragging { get; internal set; }
    internal float GrabAngle { get; set; }
    internal float GrabWheel { get; set; }

    public float Value => Math.Clamp(Angle / MaxAngle, -1f, 1f);
}

/// <summary>
/// The full-screen fade overlay: an opacity from 0 (clear) to 1 (opaque) and a picture switched on and off.
/// </summary>
public sealed class FadeOverlay : Widget
{
    public float Opacity { get; set; }
    public bool PictureShown { get; set; }
    public Rgba Color { get; set; } = new(0, 0, 0);
}
