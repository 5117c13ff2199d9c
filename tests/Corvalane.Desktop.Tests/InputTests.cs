/*
 * Checks the way from raw devices to the game's input: key bindings, the sampling of held and
 * tapped keys, and the mapping of a DeviceFrame onto the engine's Input. The mapper tests fill a
 * frame, pass it to InputMapper.Apply with a letterbox, and then read keys, axes or the pointer
 * from the Input. Both the mapper and the Input are kept across the frames of a case, since
 * presses, releases and the resting position of a trigger depend on what came before.
 */
using System.Numerics;
using Corvalane.Desktop.Input;
using Corvalane.Desktop.Ui;
using Corvalane.Engine;
using Raylib_cs;
using EngineInput = Corvalane.Engine.Input;

namespace Corvalane.Desktop.Tests;

public class InputTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Back)]
    [InlineData(KeyboardKey.W, Key.Accelerate)]
    [InlineData(KeyboardKey.Up, Key.Accelerate)]
    [InlineData(KeyboardKey.S, Key.Brake)]
    [InlineData(KeyboardKey.A, Key.SteerLeft)]
    [InlineData(KeyboardKey.Right, Key.SteerRight)]
    [InlineData(KeyboardKey.Space, Key.Handbrake)]
    [InlineData(KeyboardKey.Enter, Key.Confirm)]
    public void KeyboardKeysWorkTheirGameKeysAndNoOther(KeyboardKey keyboard, Key game)
    {
        // Going through all the game keys, not just the expected one, also fails a keyboard key
        // that is bound to a second action.
        for (var k = 0; k < (int)Key.Count; k++)
            Assert.Equal(k == (int)game, KeyBindings.Keyboard[k].Contains(keyboard));
    }

    [Fact]
    public void EveryGameKeyTheWidgetsShowHasAHintOnItsKeyCap()
    {
        foreach (var key in (Key[])[Key.Back, Key.Accelerate, Key.Brake, Key.SteerLeft, Key.SteerRight, Key.Pause,
                     Key.ChangeView, Key.ChangeControls, Key.Reset, Key.Horn, Key.Confirm])
            Assert.NotEqual("", KeyBindings.Hint(key));
        Assert.Equal("W", KeyBindings.Hint(Key.Accelerate));
        Assert.Equal("Esc", KeyBindings.Hint(Key.Back));
    }

    // Samples of the keyboard: (keys held at each sample, keys pressed since the one before) → the pause key held.
    [Theory]
    [InlineData(new[] { "", "P", "" }, new[] { "", "", "" }, new[] { false, true, false })]
    [InlineData(new[] { "", "", "" }, new[] { "", "P", "" }, new[] { false, true, false })]
    [InlineData(new[] { "P", "P", "" }, new[] { "P", "", "" }, new[] { true, true, false })]
    [InlineData(new[] { "", "Tab", "" }, new[] { "", "", "" }, new[] { false, false, false })]
    public void AKeyTappedBetweenTwoSamplesStillCounts(string[] held, string[] tapped, bool[] down)
    {
        var input = new EngineInput();
        var mapper = new InputMapper();
        var d = new DeviceFrame();
        for (var i = 0; i < held.Length; i++)
        {
            KeyboardKey[] keys = held[i] == "" ? [] : [Enum.Parse<KeyboardKey>(held[i])];
            KeyboardKey[] taps = tapped[i] == "" ? [] : [Enum.Parse<KeyboardKey>(tapped[i])];
            d.Clear();
            // A tap counts as held for the one sample it is reported in. In the second row P is in
            // no held set but is tapped before sample 1, so Pause reads false, true, false.
            InputSampler.ReadKeys(d, k => keys.Contains(k), taps);
            mapper.Apply(d, input, Letterbox.For(1280, 720));
            Assert.Equal(down[i], input.IsDown(Key.Pause));
        }
    }

    /// <summary>
    /// The rows fit a dead zone of 0.15 with the rest stretched over the full scale: (0.575 - 0.15)
    /// / 0.85 = 0.5, and 1 stays 1. NaN reads as a stick at rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(float.NaN, 0f)]
    public void SticksLoseTheirDeadZoneAndStillReachFullScale(float raw, float mapped) =>
        Assert.Equal(mapped, InputMapper.Stick(raw), 4);

    /// <summary>
    /// Plays the frames in order through one mapper and returns the axes after the last. The left
    /// trigger drives Brake and the right one Throttle. What an earlier frame told about the pad's
    /// resting position has to survive in the mapper, because the DeviceFrame is cleared each time;
    /// that is why every case starts with a new mapper.
    /// </summary>
    private static (float Throttle, float Brake) Triggers(InputMapper mapper, params (float Left, float Right)[] frames)
    {
        var input = new EngineInput();
        var d = new DeviceFrame();
        foreach (var (l, r) in frames)
        {
            d.Clear();
            d.PadPresent = true;
            d.LeftTrigger = l;
            d.RightTrigger = r;
            mapper.Apply(d, input, Letterbox.For(1280, 720));
        }
        return (input.GetAxis("Throttle"), input.GetAxis("Brake"));
    }

    [Fact]
    public void TriggersReadReleasedAtRestWhetherThePadRestsThemAtZeroOrAtMinusOne()
    {
        // A pad seen only at 0 has never moved its triggers: nothing is pressed.
        Assert.Equal((0f, 0f), Triggers(new InputMapper(), (0f, 0f)));
        Assert.Equal((1f, 0f), Triggers(new InputMapper(), (0f, 1f)));
        // A pad resting at -1: half way is 0 on the axis.
        Assert.Equal((0.5f, 0f), Triggers(new InputMapper(), (-1f, -1f), (-1f, 0f)));
        // Once -1 has been seen the travel runs from -1 to 1, so a raw value v reads as (v + 1) /
        // 2: 0 gives 0.5, 1 gives 1 and -1 gives 0.
        Assert.Equal((0f, 1f), Triggers(new InputMapper(), (-1f, -1f), (1f, -1f)));
    }

    [Fact]
    public void WithNoPadTheAxesRestAndTabMovesTheFocusEitherWay()
    {
        var input = new EngineInput();
        var mapper = new InputMapper();
        // PadPresent stays false, so the deflected stick and the pressed trigger must both be
        // ignored.
        var d = new DeviceFrame { StickX = 1, RightTrigger = 1 };
        mapper.Apply(d, input, Letterbox.For(1280, 720));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Throttle"));

        d.Tab = true;
        mapper.Apply(d, input, Letterbox.For(1280, 720));
        Assert.True(input.WasPressed(Key.FocusNext));
        Assert.False(input.IsDown(Key.FocusPrevious));
        // Tab is still down from the frame before. Adding Shift moves the hold to the other focus
        // key, which shows as a press of FocusPrevious and a release of FocusNext in the same
        // frame.
        d.Shift = true;
        mapper.Apply(d, input, Letterbox.For(1280, 720));
        Assert.True(input.WasPressed(Key.FocusPrevious));
        Assert.True(input.WasReleased(Key.FocusNext));
    }

    [Fact]
    public void EnterConfirmsButAltEnterOnlySwitchesFullScreen()
    {
        var input = new EngineInput();
        var mapper = new InputMapper();
        var d = new DeviceFrame { Alt = true };
        d.Keys[(int)Key.Confirm] = true;
        mapper.Apply(d, input, Letterbox.For(1280, 720));
        Assert.False(input.IsDown(Key.Confirm));

        // Enter goes up in a frame of its own, so the last frame is a new press and not the old
        // hold with Alt let go.
        d.Keys[(int)Key.Confirm] = false;
        mapper.Apply(d, input, Letterbox.For(1280, 720));
        d.Alt = false;
        d.Keys[(int)Key.Confirm] = true;
        mapper.Apply(d, input, Letterbox.For(1280, 720));
        Assert.True(input.WasPressed(Key.Confirm));
    }

    [Fact]
    public void TheMouseLandsOnTheCanvasThroughTheLetterboxAndPressesNothingOffTheWindow()
    {
        var input = new EngineInput();
        var mapper = new InputMapper();
        // A 1920x1200 window gives scale 1.5 and bars of 60 above and below, so the window's
        // middle maps to (960 / 1.5, (600 - 60) / 1.5) = (640, 360).
        var box = Letterbox.For(1920, 1200);
        var d = new DeviceFrame { Mouse = new Vector2(960, 600), MouseDown = true, MousePressed = true };
        mapper.Apply(d, input, box);
        Assert.Equal(new Vector2(640, 360), input.Pointer);
        Assert.True(input.PointerPressed && input.PointerDown);

        // A null Mouse means the pointer is off the window. The frame's button flags are still
        // set, yet none of them may reach the game.
        d.Mouse = null;
        mapper.Apply(d, input, box);
        Assert.Null(input.Pointer);
        Assert.False(input.PointerPressed || input.PointerDown);
    }
}
