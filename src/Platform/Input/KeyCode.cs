namespace Ruckmoor.Platform.Input;

/// <summary>The keyboard keys the game can read.</summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Escape, Enter, Space, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, BackQuote,
}

/// <summary>The buttons of a game controller, named by their place on a common pad.</summary>
public enum PadButton
{
    /// <summary>The bottom face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder, RightShoulder, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>An analogue control of a game controller. Stick y is positive upwards; triggers are 0..1.</summary>
public enum PadAxis { None, LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public System.Numerics.Vector2 position;
    /// <summary>Movement since the last frame in pixels.</summary>
    public System.Numerics.Vector2 deltaPosition;
    /// <summary>Where the finger first came down.</summary>
    public System.Numerics.Vector2 startPosition;

    public readonly bool IsDown => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

internal static class InputCounts
{
    public static readonly int Keys = Enum.GetValues<KeyCode>().Length;
    public static readonly int PadButtons = Enum.GetValues<PadButton>().Length;
    public const int MouseButtons = 3;
    public const int Touches = 10;
    public const int TypedCharacters = 32;
}
