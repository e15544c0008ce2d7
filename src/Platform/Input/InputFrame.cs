using System.Numerics;

namespace Ruckmoor.Platform.Input;

/// <summary>A raw finger contact as a device reports it; the input system derives the phases.</summary>
public struct RawTouch
{
    public int id;
    public Vector2 position;
    /// <summary>The system took the touch away (a call, a gesture); reported once as Canceled.</summary>
    public bool canceled;
}

/// <summary>
/// What the devices held in one frame: keys, mouse, the first game controller, fingers, characters
/// typed and (on phones) the accelerometer. A device fills it; the input system reads it.
/// Positions are pixels from the bottom left of the window.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] keys = new bool[InputCounts.Keys];
    internal readonly byte[] keyPresses = new byte[InputCounts.Keys];
    internal readonly bool[] mouseButtons = new bool[InputCounts.MouseButtons];
    internal readonly bool[] padButtons = new bool[InputCounts.PadButtons];
    readonly RawTouch[] touches = new RawTouch[InputCounts.Touches];
    readonly char[] typed = new char[InputCounts.TypedCharacters];
    int touchCount, typedCount;

    public Vector2 MousePosition;
    /// <summary>Wheel movement this frame in notches; y is positive when turned away from the player.</summary>
    public Vector2 Scroll;
    public bool PadConnected;
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
    /// <summary>Set by devices with an accelerometer; otherwise the tilt is made up from keys and the right stick.</summary>
    public bool HasAcceleration;
    public Vector3 Acceleration;

    public void SetKey(KeyCode key, bool down) { if ((uint)key < (uint)keys.Length) keys[(int)key] = down; }
    public bool Key(KeyCode key) => (uint)key < (uint)keys.Length && keys[(int)key];

    /// <summary>
    /// The key went down since the last poll; it may be up again already. Devices that queue
    /// presses report each one, so a tap between two polls still counts as a press.
    /// </summary>
    public void AddKeyPress(KeyCode key)
    {
        if ((uint)key < (uint)keyPresses.Length && keyPresses[(int)key] < byte.MaxValue) keyPresses[(int)key]++;
    }
    public void SetMouseButton(int button, bool down) { if ((uint)button < (uint)mouseButtons.Length) mouseButtons[button] = down; }
    public bool MouseButton(int button) => (uint)button < (uint)mouseButtons.Length && mouseButtons[button];
    public void SetPadButton(PadButton button, bool down) { if ((uint)button < (uint)padButtons.Length) padButtons[(int)button] = down; }
    public bool Pad(PadButton button) => PadConnected && (uint)button < (uint)padButtons.Length && padButtons[(int)button];

    public float Pad(PadAxis axis) => !PadConnected ? 0f : axis switch
    {
        PadAxis.LeftX => LeftStick.X,
        PadAxis.LeftY => LeftStick.Y,
        PadAxis.RightX => RightStick.X,
        PadAxis.RightY => RightStick.Y,
        PadAxis.LeftTrigger => LeftTrigger,
        PadAxis.RightTrigger => RightTrigger,
        _ => 0f,
    };

    /// <summary>Adds a character typed this frame (control characters are ignored; extra ones beyond 32 are dropped).</summary>
    public void Type(char c)
    {
        if (char.IsControl(c) || typedCount >= typed.Length) return;
        typed[typedCount++] = c;
    }

    public ReadOnlySpan<char> Typed => typed.AsSpan(0, typedCount);

    /// <summary>Adds a finger; more than ten are ignored.</summary>
    public void AddTouch(int id, Vector2 position, bool canceled = false)
    {
        if (touchCount >= touches.Length) return;
        touches[touchCount++] = new RawTouch { id = id, position = position, canceled = canceled };
    }

    public int TouchCount => touchCount;
    public RawTouch GetTouch(int index) => touches[index];

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(keyPresses);
        Array.Clear(mouseButtons);
        Array.Clear(padButtons);
        touchCount = typedCount = 0;
        Scroll = Vector2.Zero;
        PadConnected = false;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
        HasAcceleration = false;
        Acceleration = Vector3.Zero;
        // the mouse stays where it was unless the device moves it
    }
}

/// <summary>A source of input: fills the frame's snapshot once per frame.</summary>
public interface IInputDevice
{
    void Poll(InputFrame frame);
}
