using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Input;

/// <summary>
/// Which keyboard keys and gamepad buttons work each of the game's keys. Arrows and WASD drive, Space is the
/// handbrake, Escape goes back; Tab and Shift+Tab move the focus over the screen's buttons, Enter presses it.
/// </summary>
public static class KeyBindings
{
    public static readonly KeyboardKey[][] Keyboard = Build(
        (Key.Back, [KeyboardKey.Escape, KeyboardKey.Backspace]),
        (Key.Accelerate, [KeyboardKey.Up, KeyboardKey.W]),
        (Key.Brake, [KeyboardKey.Down, KeyboardKey.S]),
        (Key.SteerLeft, [KeyboardKey.Left, KeyboardKey.A]),
        (Key.SteerRight, [KeyboardKey.Right, KeyboardKey.D]),
        (Key.Handbrake, [KeyboardKey.Space]),
        (Key.Horn, [KeyboardKey.H]),
        (Key.Reset, [KeyboardKey.R]),
        (Key.Pause, [KeyboardKey.P]),
        (Key.ChangeView, [KeyboardKey.C]),
        (Key.ChangeControls, [KeyboardKey.M]),
        (Key.Confirm, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.FocusNext, []),
        (Key.FocusPrevious, []));

    public static readonly GamepadButton[][] Gamepad = Build(
        (Key.Back, [GamepadButton.RightFaceRight]),
        (Key.Accelerate, []),
        (Key.Brake, []),
        (Key.SteerLeft, [GamepadButton.LeftFaceLeft]),
        (Key.SteerRight, [GamepadButton.LeftFaceRight]),
        (Key.Handbrake, [GamepadButton.RightFaceLeft]),
        (Key.Horn, [GamepadButton.RightTrigger1]),
        (Key.Reset, [GamepadButton.LeftTrigger1]),
        (Key.Pause, [GamepadButton.MiddleRight]),
        (Key.ChangeView, [GamepadButton.RightFaceUp]),
        (Key.ChangeControls, [GamepadButton.MiddleLeft]),
        (Key.Confirm, [GamepadButton.RightFaceDown]),
        (Key.FocusNext, [GamepadButton.LeftFaceDown]),
        (Key.FocusPrevious, [GamepadButton.LeftFaceUp]));

    private static readonly string[] Hints = BuildHints();

    /// <summary>The short name of the first keyboard key of a game key, for the key cap drawn on its control.</summary>
    public static string Hint(Key key) => (uint)key < (uint)Hints.Length ? Hints[(int)key] : "";

    /// <summary>A keyboard key's name as printed on a key cap.</summary>
    public static string KeyName(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Backspace => "\u2190",
        KeyboardKey.Up => "\u2191",
        KeyboardKey.Down => "\u2193",
        KeyboardKey.Left => "\u2190",
        KeyboardKey.Right => "\u2192",
        KeyboardKey.Space => "Space",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)('A' + (k - KeyboardKey.A))).ToString(),
        _ => k.ToString(),
    };

    private static string[] BuildHints()
    {
        var hints = new string[(int)Key.Count];
        for (var i = 0; i < hints.Length; i++)
        {
            var keys = Keyboard[i];
            // Driving keys show the letter, the arrows being the obvious second choice.
            var shown = keys.Length > 1 && keys[0] is KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right
                ? keys[1]
                : keys.Length > 0 ? keys[0] : KeyboardKey.Null;
            hints[i] = shown == KeyboardKey.Null ? "" : KeyName(shown);
        }
        return hints;
    }

    private static T[][] Build<T>(params (Key Key, T[] Inputs)[] rows)
    {
        var table = new T[(int)Key.Count][];
        foreach (var (key, inputs) in rows)
            table[(int)key] = inputs;
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i] is null)
                throw new InvalidOperationException($"No binding row for {(Key)i}");
        }
        return table;
    }
}
