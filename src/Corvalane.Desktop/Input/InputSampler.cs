using System.Numerics;
using System.Runtime.InteropServices;
using Corvalane.Desktop.Ui;
using Corvalane.Engine;
using Raylib_cs;
using EngineInput = Corvalane.Engine.Input;

namespace Corvalane.Desktop.Input;

/// <summary>What the devices said this frame, before it is turned into the engine's input.</summary>
public sealed class DeviceFrame
{
    /// <summary>Each game key held on the keyboard or the gamepad.</summary>
    public bool[] Keys { get; } = new bool[(int)Key.Count];

    public bool Tab { get; set; }
    public bool Shift { get; set; }

    /// <summary>Either Alt key: Alt+Enter switches full screen and is no Confirm.</summary>
    public bool Alt { get; set; }
    public bool PadPresent { get; set; }
    public float StickX { get; set; }
    public float StickY { get; set; }

    /// <summary>Raw trigger axes as the pad reports them (-1 or 0 at rest depending on the pad, 1 full).</summary>
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    /// <summary>The mouse in window pixels, or null when it is off the window.</summary>
    public Vector2? Mouse { get; set; }
    public bool MouseDown { get; set; }
    public bool MousePressed { get; set; }
    public bool MouseReleased { get; set; }

    public void Clear()
    {
        Array.Clear(Keys);
        Tab = Shift = Alt = PadPresent = MouseDown = MousePressed = MouseReleased = false;
        StickX = StickY = LeftTrigger = RightTrigger = 0;
        Mouse = null;
    }
}

/// <summary>
/// Turns a device frame into the engine's input: game keys, the four axes with a dead zone, and the pointer
/// on the reference canvas. Knows whether each trigger rests at -1 or at 0.
/// </summary>
public sealed class InputMapper
{
    public const float DeadZone = 0.15f;
    private readonly TriggerRest left = new();
    private readonly TriggerRest right = new();

    public void Apply(DeviceFrame d, EngineInput input, Letterbox box)
    {
        for (var i = 0; i < (int)Key.Count; i++)
        {
            var key = (Key)i;
            var down = key switch
            {
                Key.FocusNext => d.Keys[i] || (d.Tab && !d.Shift),
                Key.FocusPrevious => d.Keys[i] || (d.Tab && d.Shift),
                Key.Confirm => d.Keys[i] && !d.Alt,
                _ => d.Keys[i],
            };
            input.SetKey(key, down);
        }
        input.SetAxis("Horizontal", d.PadPresent ? Stick(d.StickX) : 0f);
        input.SetAxis("Vertical", d.PadPresent ? -Stick(d.StickY) : 0f);
        input.SetAxis("Throttle", d.PadPresent ? right.Read(d.RightTrigger) : 0f);
        input.SetAxis("Brake", d.PadPresent ? left.Read(d.LeftTrigger) : 0f);

        input.Pointer = d.Mouse is { } m ? box.ToCanvas(m) : null;
        input.PointerDown = d.MouseDown && input.Pointer is not null;
        input.PointerPressed = d.MousePressed && input.Pointer is not null;
        input.PointerReleased = d.MouseReleased;
    }

    /// <summary>A stick axis with the dead zone cut out and the rest stretched back to the full range.</summary>
    public static float Stick(float v)
    {
        var a = MathF.Abs(v);
        if (a <= DeadZone || float.IsNaN(v))
            return 0f;
        return MathF.CopySign(MathF.Min(1f, (a - DeadZone) / (1 - DeadZone)), v);
    }

    /// <summary>
    /// A trigger read as 0 (released) to 1 (full). Pads whose triggers rest at -1 are recognised the first
    /// time one reads below -0.5; until then a value of 0 counts as released, so an untouched pad never accelerates.
    /// </summary>
    private sealed class TriggerRest
    {
        private bool restsLow;

        public float Read(float v)
        {
            if (float.IsNaN(v))
                return 0f;
            if (v < -0.5f)
                restsLow = true;
            var pressed = restsLow ? (v + 1) / 2 : v;
            return pressed < 0.05f ? 0f : Math.Clamp(pressed, 0f, 1f);
        }
    }
}

/// <summary>
/// Samples the keyboard, the first gamepad and the mouse into the engine's input once a frame, before the
/// update; the engine's widget system then works the buttons, hold areas and the steering wheel from it.
/// A key pressed and let go between two samples (a tap shorter than a frame) still counts as held for one
/// sample: the presses the window saw since the last sample are latched.
/// </summary>
public sealed class InputSampler
{
    private static readonly Func<KeyboardKey, bool> KeyDown = static k => Raylib.IsKeyDown(k);
    private readonly DeviceFrame frame = new();
    private readonly InputMapper mapper = new();
    private readonly List<KeyboardKey> tapped = new(16);

    /// <summary>Reads the devices; the window that opened must already have given Escape up as its close key.</summary>
    /// <param name="held">Something over the game holds the devices: the game sees nothing pressed.</param>
    public void Sample(Runtime runtime, Letterbox box, bool held = false)
    {
        // raylib queues every key press of the last event poll, even one already released in that poll.
        tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            tapped.Add((KeyboardKey)k);
        Read(frame, KeyDown, CollectionsMarshal.AsSpan(tapped));
        if (held)
            frame.Clear();
        mapper.Apply(frame, runtime.Input, box);
    }

    /// <summary>The keyboard's part of a device frame: a key counts when it is down or was pressed since the last sample.</summary>
    public static void ReadKeys(DeviceFrame d, Func<KeyboardKey, bool> isDown, ReadOnlySpan<KeyboardKey> tapped)
    {
        for (var i = 0; i < (int)Key.Count; i++)
        {
            var down = false;
            foreach (var k in KeyBindings.Keyboard[i])
                down |= isDown(k) || tapped.Contains(k);
            d.Keys[i] = down;
        }
        d.Tab = isDown(KeyboardKey.Tab) || tapped.Contains(KeyboardKey.Tab);
        d.Shift = isDown(KeyboardKey.LeftShift) || isDown(KeyboardKey.RightShift);
        d.Alt = isDown(KeyboardKey.LeftAlt) || isDown(KeyboardKey.RightAlt);
    }

    private static void Read(DeviceFrame d, Func<KeyboardKey, bool> isDown, ReadOnlySpan<KeyboardKey> tapped)
    {
        d.Clear();
        ReadKeys(d, isDown, tapped);
        var pad = Raylib.IsGamepadAvailable(0);
        d.PadPresent = pad;
        if (pad)
        {
            for (var i = 0; i < (int)Key.Count; i++)
            {
                foreach (var b in KeyBindings.Gamepad[i])
                    d.Keys[i] |= Raylib.IsGamepadButtonDown(0, b);
            }
            d.StickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            d.StickY = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            d.LeftTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
            d.RightTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
        }
        d.Mouse = Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() : null;
        d.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        d.MousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        d.MouseReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
    }
}
