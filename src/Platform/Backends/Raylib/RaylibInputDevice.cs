/*
 * Fills an InputFrame from Raylib's polled input state. Poll does the work: it copies held keys
 * through keyMap, drains the queues of key presses and typed characters through the reverse table
 * built from that same map, then reads the mouse, the controller and the touches. Mouse and touch
 * positions share one conversion to render pixels with the origin at the bottom left. Only the two
 * trigger flags are carried from one poll to the next; everything else is read afresh.
 */
using System.Numerics;
using Raylib_cs;
using Ruckmoor.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>The window's keyboard, mouse, first game controller and touch screen.</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Read in both directions: Poll asks Raylib about each pair, and MakeReverseMap inverts the
    /// pairs for queued presses. It must stay declared above fromRaylib, because static
    /// initialisers run in textual order and the reverse map is built from this one.
    /// </summary>
    static readonly (KeyCode Key, KeyboardKey Raylib)[] keyMap =
    [
        (KeyCode.A, KeyboardKey.A), (KeyCode.B, KeyboardKey.B), (KeyCode.C, KeyboardKey.C), (KeyCode.D, KeyboardKey.D),
        (KeyCode.E, KeyboardKey.E), (KeyCode.F, KeyboardKey.F), (KeyCode.G, KeyboardKey.G), (KeyCode.H, KeyboardKey.H),
        (KeyCode.I, KeyboardKey.I), (KeyCode.J, KeyboardKey.J), (KeyCode.K, KeyboardKey.K), (KeyCode.L, KeyboardKey.L),
        (KeyCode.M, KeyboardKey.M), (KeyCode.N, KeyboardKey.N), (KeyCode.O, KeyboardKey.O), (KeyCode.P, KeyboardKey.P),
        (KeyCode.Q, KeyboardKey.Q), (KeyCode.R, KeyboardKey.R), (KeyCode.S, KeyboardKey.S), (KeyCode.T, KeyboardKey.T),
        (KeyCode.U, KeyboardKey.U), (KeyCode.V, KeyboardKey.V), (KeyCode.W, KeyboardKey.W), (KeyCode.X, KeyboardKey.X),
        (KeyCode.Y, KeyboardKey.Y), (KeyCode.Z, KeyboardKey.Z),
        (KeyCode.Digit0, KeyboardKey.Zero), (KeyCode.Digit1, KeyboardKey.One), (KeyCode.Digit2, KeyboardKey.Two),
        (KeyCode.Digit3, KeyboardKey.Three), (KeyCode.Digit4, KeyboardKey.Four), (KeyCode.Digit5, KeyboardKey.Five),
        (KeyCode.Digit6, KeyboardKey.Six), (KeyCode.Digit7, KeyboardKey.Seven), (KeyCode.Digit8, KeyboardKey.Eight),
        (KeyCode.Digit9, KeyboardKey.Nine),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
        (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3), (KeyCode.F4, KeyboardKey.F4),
        (KeyCode.F5, KeyboardKey.F5), (KeyCode.F6, KeyboardKey.F6), (KeyCode.F7, KeyboardKey.F7), (KeyCode.F8, KeyboardKey.F8),
        (KeyCode.F9, KeyboardKey.F9), (KeyCode.F10, KeyboardKey.F10), (KeyCode.F11, KeyboardKey.F11), (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.Keypad0, KeyboardKey.Kp0), (KeyCode.Keypad1, KeyboardKey.Kp1), (KeyCode.Keypad2, KeyboardKey.Kp2),
        (KeyCode.Keypad3, KeyboardKey.Kp3), (KeyCode.Keypad4, KeyboardKey.Kp4), (KeyCode.Keypad5, KeyboardKey.Kp5),
        (KeyCode.Keypad6, KeyboardKey.Kp6), (KeyCode.Keypad7, KeyboardKey.Kp7), (KeyCode.Keypad8, KeyboardKey.Kp8),
        (KeyCode.Keypad9, KeyboardKey.Kp9), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
        (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
        (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
        (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
        (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
        (KeyCode.Apostrophe, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
        (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
    ];

    /// <summary>
    /// Face buttons are matched by position, so A is the bottom one. The shoulders are Raylib's
    /// Trigger1 buttons; the analogue triggers are not listed here because PollPad reads them as
    /// axes.
    /// </summary>
    static readonly (PadButton Button, GamepadButton Raylib)[] padMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    // Raylib's key numbers to ours; keys the game has no code for stay out of range
    static readonly KeyCode[] fromRaylib = MakeReverseMap();

    /// <summary>
    /// Builds a table indexed directly by Raylib's key number, so a queued press is looked up
    /// without searching keyMap.
    /// </summary>
    static KeyCode[] MakeReverseMap()
    {
        int size = 0;
        // One more than the highest number in use: right Alt, 346, is the largest mapped, giving
        // 347 entries.
        foreach (var (_, rl) in keyMap) size = Math.Max(size, (int)rl + 1);
        var map = new KeyCode[size];
        // Gaps need a value of their own, as a zeroed array would turn them into whichever key has
        // code 0. Poll checks just the index, so a gap's -1 is passed on to AddKeyPress.
        Array.Fill(map, (KeyCode)(-1));
        foreach (var (key, rl) in keyMap) map[(int)rl] = key;
        return map;
    }

    /// <summary>
    /// Meant to run once per frame: reading the two queues empties them, so a second call before
    /// Raylib gathers new events finds no presses or characters.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        // Writes only keys that are down; a released key is not set to false here, so the frame
        // has to arrive with its keys cleared.
        foreach (var (key, rl) in keyMap) if (RL.IsKeyDown(rl)) frame.SetKey(key, true);
        // the held state misses a key pressed and released between two frames; the window's
        // queue of presses since the last frame has it
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if ((uint)k < (uint)fromRaylib.Length) frame.AddKeyPress(fromRaylib[k]);
        // Raylib queues whole code points and returns 0 when the queue is empty. One above 65535,
        // such as U+1F600, doesn't fit a single char and is dropped.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c <= char.MaxValue) frame.Type((char)c);

        // Raylib measures the mouse from the top left in window units; the game wants pixels from the bottom left
        float height = RL.GetRenderHeight();
        Vector2 scale = PixelScale();
        Vector2 mouse = RL.GetMousePosition() * scale;
        // With a render height of 1200 and a scale of 2, a mouse at (100, 50) becomes (200, 100),
        // then (200, 1100).
        frame.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        // Unlike the keys, the buttons are written whether down or up.
        frame.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        frame.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        frame.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        frame.Scroll = RL.GetMouseWheelMoveV();

        PollPad(frame);

        // on the desktop Raylib reports the mouse as a touch too; only take real multi-touch
        int touches = RL.GetTouchPointCount();
        // A lone finger adds no touch; from two on, all points are added, the first included.
        if (touches > 1)
            for (int i = 0; i < touches; i++)
            {
                Vector2 p = RL.GetTouchPosition(i) * scale;
                frame.AddTouch(RL.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
    }

    /// <summary>
    /// Render pixels per window unit on each axis, which differ on a high-DPI display: a window 800
    /// wide rendered at 1600 gives 2.
    /// </summary>
    static Vector2 PixelScale()
    {
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        // The casts keep fractions, as 1500 / 1000 in integers would give 1, not 1.5. A window
        // without size falls back to 1 rather than dividing by zero.
        return sw > 0 && sh > 0 ? new Vector2((float)RL.GetRenderWidth() / sw, (float)RL.GetRenderHeight() / sh) : Vector2.One;
    }

    // some drivers report a trigger as 0 (half way) until it is first moved; trust it once it has rested at -1
    bool leftTriggerSeen, rightTriggerSeen;

    void PollPad(InputFrame frame)
    {
        const int pad = 0;
        // Without a controller in the first slot, the frame's pad fields are left as they came.
        if (!RL.IsGamepadAvailable(pad)) return;
        frame.PadConnected = true;
        foreach (var (button, rl) in padMap) if (RL.IsGamepadButtonDown(pad, rl)) frame.SetPadButton(button, true);
        // Raylib's stick Y grows downwards, so it is negated to make up positive, in line with the
        // bottom-left origin used for positions.
        frame.LeftStick = new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        frame.RightStick = new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        // Each trigger has its own flag, so one seen at rest doesn't vouch for the other.
        frame.LeftTrigger = Trigger(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger), ref leftTriggerSeen);
        frame.RightTrigger = Trigger(RL.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger), ref rightTriggerSeen);
    }

    /// <summary>Triggers rest at -1 and go to +1; the game wants 0..1.</summary>
    static float Trigger(float raw, ref bool seenAtRest)
    {
        // A margin above -1 lets a trigger that rests slightly off its end still count.
        if (raw < -0.9f) seenAtRest = true;
        // Once trusted, -1 gives 0, 0 gives 0.5 and +1 gives 1. Until then the result is 0, so an
        // untouched trigger reporting 0 isn't taken for half pressed.
        return seenAtRest ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }
}
