using Corvalane.Desktop.Ui;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Input;

/// <summary>Reads the keyboard, pointer and gamepad from raylib into the engine's input state.</summary>
public sealed class InputSampler
{
    /// <summary>Step 1 of a frame: this frame's input. Escape is the game's back key.</summary>
    public void Sample(Runtime runtime, Letterbox box)
    {
        _ = box;
        runtime.Input.SetKey(Key.Back, Raylib.IsKeyDown(KeyboardKey.Escape));
    }
}
