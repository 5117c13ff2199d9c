/*
 * Turns pointer and key input into button clicks, held areas, wheel angles and keyboard focus.
 * ProcessPointer does one round: it refreshes the widget list, finds the topmost shown modal panel
 * and the widget under the pointer, then hands both to the button, hold and wheel steps. The list
 * follows scene order, which is draw order, so searches for the topmost widget run from its end. A
 * pressed button, a dragged wheel and the focused button are remembered between rounds, until
 * Clear drops them.
 */
using System.Numerics;

namespace Corvalane.Engine.Ui;

/// <summary>Reference canvas size and the pointer's work on buttons, hold areas and steering wheels.</summary>
public sealed class UiSystem
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;
    private readonly Runtime runtime;
    private readonly List<Widget> interactive = [];
    /// <summary>
    /// Refilled by each HandleButtons call; kept as a field so the list is reused.
    /// </summary>
    private readonly List<Button> keyed = [];
    private Button? pressedButton;
    private SteeringWheel? wheel;
    private Button? focused;
    private int collectedCount = -1;

    // Index in the interactive list of the topmost shown modal panel: nothing before it takes input.
    private int floor;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    internal void Clear()
    {
        interactive.Clear();
        pressedButton = null;
        wheel = null;
        focused = null;
        // No component count is negative, so the next use collects again even if the next scene
        // has as many components as the last.
        collectedCount = -1;
    }

    /// <summary>Hit-tests the pointer against the shown widgets, topmost first.</summary>
    internal void ProcessPointer()
    {
        var input = runtime.Input;
        var scene = runtime.Scene;
        if (scene is null)
            return;
        CollectInteractive(scene);
        floor = 0;
        for (var i = interactive.Count - 1; i >= 0; i--)
        {
            // The panel's own index becomes the floor, so the panel can still be hit. With a
            // button at 0, a shown modal panel at 1 and a button at 2, only 1 and 2 take the
            // pointer.
            if (interactive[i] is Panel { Modal: true } m && m.IsShown)
            {
                floor = i;
                break;
            }
        }
        var pointer = input.Pointer;
        Widget? top = null;
        if (pointer is { } p)
        {
            for (var i = interactive.Count - 1; i >= floor; i--)
            {
                var w = interactive[i];
                if (w.IsShown && w.Contains(p))
                {
                    top = w;
                    break;
                }
            }
        }
        // Runs over the whole list, not just from the floor, so buttons covered by a modal panel
        // lose their hover.
        foreach (var w in interactive)
        {
            if (w is Button b)
                b.Hovered = b == top;
        }
        HandleButtons(input, top);
        HandleHolds(input, pointer, top);
        HandleWheel(input, pointer, top);
    }

    /// <summary>True when a shown modal panel drawn over the widget holds its input.</summary>
    public bool IsHeldByModal(Widget widget)
    {
        var scene = runtime.Scene;
        if (scene is null)
            return false;
        CollectInteractive(scene);
        // Going from the top down, whichever comes first decides: the widget itself means it is
        // free, a shown modal panel means it is covered.
        for (var i = interactive.Count - 1; i >= 0; i--)
        {
            var w = interactive[i];
            if (w == widget)
                return false;
            if (w is Panel { Modal: true } m && m.IsShown)
                return true;
        }
        return false;
    }

    private void HandleButtons(Input input, Widget? top)
    {
        if (input.PointerPressed && top is Button b && b.Interactable)
        {
            pressedButton = b;
            b.Pressed = true;
        }
        // A click needs press and release on the same button, so sliding off before release
        // cancels it. The pressed state is cleared before Click because its actions run content
        // code.
        if (input.PointerReleased && pressedButton is not null)
        {
            var b2 = pressedButton;
            b2.Pressed = false;
            pressedButton = null;
            if (top == b2)
                b2.Click();
        }
        var confirmTaken = HandleFocus(input);
        // A key presses the buttons shown when it went down, not those its own press brings up.
        keyed.Clear();
        for (var i = floor; i < interactive.Count; i++)
        {
            if (interactive[i] is Button { Shortcut: { } key } sb && input.WasPressed(key) && sb.IsShown &&
                !(confirmTaken && key == Key.Confirm))
                keyed.Add(sb);
        }
        foreach (var sb in keyed)
            sb.Click();
    }

    /// <summary>The focused button, moved by the focus keys over shown usable buttons; null until a focus key is pressed.</summary>
    public Button? Focused => focused;

    /// <summary>Moves the focus and presses the focused button on Confirm; true when Confirm went to it.</summary>
    private bool HandleFocus(Input input)
    {
        // Focus is dropped before the step, so a focus key pressed in the same round starts again
        // from an end of the list.
        if (focused is not null && (input.PointerPressed || !Focusable(focused)))
            SetFocus(null);
        var step = (input.WasPressed(Key.FocusNext) ? 1 : 0) - (input.WasPressed(Key.FocusPrevious) ? 1 : 0);
        if (step != 0)
            SetFocus(NextFocusable(step));
        // Returning true keeps the same key press from also clicking a button whose shortcut is
        // Confirm.
        if (focused is not null && input.WasPressed(Key.Confirm))
        {
            focused.Click();
            return true;
        }
        return false;
    }

    private bool Focusable(Button b) => b.IsShown && b.Interactable && !IsHeldByModal(b);

    private Button? NextFocusable(int step)
    {
        var n = interactive.Count;
        // With no focus, the start lies just outside the list, so the first step lands on the
        // first or last entry.
        var start = focused is null ? (step > 0 ? -1 : n) : interactive.IndexOf(focused);
        for (var k = 1; k <= n; k++)
        {
            // The double remainder keeps the index in range for negative steps: with 3 entries,
            // going back from 0 gives (-1 + 3) % 3 = 2. The last pass returns to the start, so a
            // sole focusable button keeps the focus.
            var i = ((start + step * k) % n + n) % n;
            if (interactive[i] is Button b && Focusable(b))
                return b;
        }
        return null;
    }

    private void SetFocus(Button? b)
    {
        if (focused is not null)
            focused.Focused = false;
        focused = b;
        if (b is not null)
            b.Focused = true;
    }

    private void HandleHolds(Input input, Vector2? pointer, Widget? top)
    {
        foreach (var w in interactive)
        {
            if (w is not HoldArea h)
                continue;
            if (h.Latching)
            {
                if (input.PointerPressed && top == h)
                {
                    // Read before the loop, which releases every latching area including this one;
                    // read afterwards, a second tap would switch it on again.
                    var newState = !h.Held;
                    foreach (var other in interactive)
                    {
                        if (other is HoldArea { Latching: true } o)
                            o.Held = false;
                    }
                    h.Held = newState;
                }
                h.PointerHeld = false;
            }
            else
            {
                // Nothing is captured here: sliding off releases the area, and sliding on with the
                // pointer down holds it.
                h.PointerHeld = input.PointerDown && pointer is not null && top == h;
            }
        }
    }

    private void HandleWheel(Input input, Vector2? pointer, Widget? top)
    {
        if (input.PointerPressed && top is SteeringWheel sw && pointer is { } p)
        {
            wheel = sw;
            sw.Dragging = true;
            sw.GrabAngle = AngleAt(sw, p);
            sw.GrabWheel = sw.Angle;
        }
        // The drag lasts while the pointer is down, even away from the wheel, and ends if the
        // wheel is hidden.
        if (wheel is not null && (!input.PointerDown || !wheel.IsShown))
        {
            wheel.Dragging = false;
            wheel = null;
        }
        if (wheel is not null && pointer is { } q)
        {
            var delta = Angles.Delta(wheel.GrabAngle, AngleAt(wheel, q));
            wheel.Angle = Math.Clamp(wheel.GrabWheel + delta, -wheel.MaxAngle, wheel.MaxAngle);
            // Rebasing each round adds up small turns, so the wheel can go past half a circle.
            // Turning beyond the limit is not stored either: at 270 of 270, turning back by 10
            // gives 260 at once.
            wheel.GrabAngle = AngleAt(wheel, q);
            wheel.GrabWheel = wheel.Angle;
        }
        foreach (var w in interactive)
        {
            if (w is SteeringWheel s && !s.Dragging && s.Angle != 0)
            {
                // Real time drives the return, whatever the game-time scale. At 540 degrees a
                // second and a 1/60 s frame the step is 9: an angle of -30 becomes -21, and 5
                // snaps to 0 instead of overshooting.
                var step = s.ReturnSpeed * runtime.Clock.RealDeltaTime;
                s.Angle = MathF.Abs(s.Angle) <= step ? 0 : s.Angle - MathF.Sign(s.Angle) * step;
            }
        }
    }

    private static float AngleAt(SteeringWheel w, Vector2 p)
    {
        var r = w.CanvasRect;
        var c = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        // Degrees clockwise from straight up, with canvas y growing downwards: above the centre is
        // 0, right is 90, left is -90.
        return MathF.Atan2(p.X - c.X, c.Y - p.Y) * Angles.RadToDeg;
    }

    private void CollectInteractive(Scene scene)
    {
        var all = scene.AllComponents;
        if (all.Count == collectedCount)
            return;
        collectedCount = all.Count;
        interactive.Clear();
        foreach (var o in scene.Walk())
        {
            foreach (var c in o.ComponentList)
            {
                if (c is Button or HoldArea or SteeringWheel or Panel { Modal: true })
                    interactive.Add((Widget)c);
            }
        }
    }
}
