using System.Numerics;

namespace Corvalane.Engine;

/// <summary>Keys the game reads; the host maps the keyboard and gamepad onto them.</summary>
public enum Key
{
    Back,
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Horn,
    Reset,
    Pause,
    ChangeView,
    ChangeControls,
    Confirm,
    /// <summary>Moves the keyboard focus to the next shown button (Tab).</summary>
    FocusNext,
    /// <summary>Moves the keyboard focus to the previous shown button (Shift+Tab).</summary>
    FocusPrevious,
    Count,
}

/// <summary>
/// The input of one frame, written by the host before the frame runs: axes by name ("Horizontal", "Vertical"),
/// key states, and one pointer on the 1280×720 reference canvas.
/// </summary>
public sealed class Input
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private float horizontal;
    private float vertical;
    private float throttle;
    private float brake;

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        "Throttle" => throttle,
        "Brake" => brake,
        _ => 0f,
    };

    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        switch (name)
        {
            case "Horizontal": horizontal = value; break;
            case "Vertical": vertical = value; break;
            case "Throttle": throttle = value; break;
            case "Brake": brake = value; break;
            default: throw new ArgumentException($"No input axis named '{name}'", nameof(name));
        }
    }

    public bool IsDown(Key key) => down[(int)key];
    public bool WasPressed(Key key) => pressed[(int)key];
    public bool WasReleased(Key key) => released[(int)key];

    /// <summary>Sets a key's state for this frame; a change from the last frame counts as a press or release.</summary>
    public void SetKey(Key key, bool isDown)
    {
        var i = (int)key;
        if (isDown && !down[i])
            pressed[i] = true;
        if (!isDown && down[i])
            released[i] = true;
        down[i] = isDown;
    }

    /// <summary>Pointer position on the reference canvas, or null when there is none (off the window).</summary>
    public Vector2? Pointer { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        PointerPressed = false;
        PointerReleased = false;
    }
}
