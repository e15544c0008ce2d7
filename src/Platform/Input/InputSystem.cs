using System.Numerics;
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Platform.Input;

/// <summary>
/// Reads the input device once per frame and answers the game's questions about it: named axes
/// and buttons, keys, mouse, fingers and tilt. With no device (headless) nothing is ever held.
/// </summary>
public sealed class InputSystem
{
    InputFrame current = new(), previous = new();
    // presses a device reported that have not been shown as a "down" yet
    readonly byte[] pendingPresses = new byte[InputCounts.Keys];
    const int MaxPendingPresses = 4;
    readonly List<InputAxis> axes;
    readonly Dictionary<string, InputAxis> axesByName = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    Touch[] touches = new Touch[InputCounts.Touches + 1], lastTouches = new Touch[InputCounts.Touches + 1];
    int touchCount, lastTouchCount;
    Vector2 leftStick, rightStick, mouseDelta;
    float tilt;
    string typedText = "";

    public InputSystem()
    {
        axes = new List<InputAxis>(InputAxis.Standard());
        foreach (var a in axes) axesByName[a.Name] = a;
    }

    /// <summary>Where input comes from; null reads nothing.</summary>
    public IInputDevice? Device { get; set; }
    /// <summary>When the device reports no fingers, the left mouse button is finger 0 (desktop).</summary>
    public bool MouseIsTouch { get; set; } = true;
    /// <summary>Radial dead zone of both sticks.</summary>
    public float StickDeadZone { get; set; } = 0.19f;
    /// <summary>How fast the made-up tilt follows Q/E or the right stick, in units per second.</summary>
    public float TiltRate { get; set; } = 3f;

    bool textEntry, keysBlocked;

    /// <summary>
    /// While a text field is open the keyboard only types: keys read as up to the game and do
    /// not drive the named axes and buttons (Backspace is not Cancel, Escape is not the back
    /// key), for the whole frame in which the field was open. The pad still drives them.
    /// </summary>
    public bool TextEntry
    {
        get => textEntry;
        set { textEntry = value; if (value) keysBlocked = true; }
    }

    /// <summary>The raw snapshot of this frame (tests and the interface read it).</summary>
    public InputFrame Frame => current;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        keysBlocked = textEntry;
        (previous, current) = (current, previous);
        current.Clear();
        current.MousePosition = previous.MousePosition;
        try { Device?.Poll(current); }
        catch (Exception e) { Log.Error($"Reading the input device failed: {e.Message}"); }
        ShowKeyPresses();

        leftStick = RadialDeadZone(current.PadConnected ? current.LeftStick : Vector2.Zero, StickDeadZone);
        rightStick = RadialDeadZone(current.PadConnected ? current.RightStick : Vector2.Zero, StickDeadZone);
        foreach (var a in axes) a.Update(current, realDelta, AnalogueOf(a), keyboard: !keysBlocked);
        mouseDelta = current.MousePosition - previous.MousePosition;
        UpdateTouches();
        UpdateTilt(realDelta);
        typedText = current.Typed.Length == 0 ? "" : new string(current.Typed);
    }

    /// <summary>
    /// Turns the presses a device queued into what the game reads, so every press is one "down":
    /// a key pressed and released between two polls reads as held for this frame and up on the
    /// next; a key that was held and went down again reads as up for one frame, then down. Presses
    /// beyond what one frame can show wait for the following frames.
    /// </summary>
    void ShowKeyPresses()
    {
        var keys = current.keys;
        var presses = current.keyPresses;
        var before = previous.keys;
        for (int k = 0; k < keys.Length; k++)
        {
            int pending = pendingPresses[k] + presses[k];
            if (pending == 0) continue;
            if (before[k]) keys[k] = false; // the release comes first; the press shows next frame
            else { keys[k] = true; pending--; }
            pendingPresses[k] = (byte)Math.Min(pending, MaxPendingPresses);
        }
    }

    float AnalogueOf(InputAxis a) => a.Analogue switch
    {
        PadAxis.None => 0f,
        PadAxis.LeftX => leftStick.X,
        PadAxis.LeftY => leftStick.Y,
        PadAxis.RightX => rightStick.X,
        PadAxis.RightY => rightStick.Y,
        _ => LinearDeadZone(current.Pad(a.Analogue), a.DeadZone),
    };

    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone reads 0 and full travel 1.</summary>
    public static Vector2 RadialDeadZone(Vector2 stick, float deadZone)
    {
        float length = stick.Length();
        if (length <= deadZone || length < 1e-6f) return Vector2.Zero;
        float scaled = Maths.Clamp01((length - deadZone) / (1f - deadZone));
        return stick * (scaled / length);
    }

    static float LinearDeadZone(float v, float deadZone)
    {
        float m = MathF.Abs(v);
        if (m <= deadZone) return 0f;
        return MathF.Sign(v) * Maths.Clamp01((m - deadZone) / (1f - deadZone));
    }

    // Named axes and buttons ---------------------------------------------------------------

    /// <summary>Adds a named axis or replaces the one of that name.</summary>
    public void DefineAxis(InputAxis axis)
    {
        if (axesByName.TryGetValue(axis.Name, out var old)) axes[axes.IndexOf(old)] = axis;
        else axes.Add(axis);
        axesByName[axis.Name] = axis;
        reportedUnknown.Remove(axis.Name);
    }

    InputAxis? Find(string name)
    {
        if (axesByName.TryGetValue(name, out var a)) return a;
        if (reportedUnknown.Add(name)) Log.Error($"Input axis '{name}' is not set up.");
        return null;
    }

    public float GetAxis(string name) => Find(name)?.Value ?? 0f;
    public float GetAxisRaw(string name) => Find(name)?.Raw ?? 0f;
    public bool GetButton(string name) => Find(name)?.Held ?? false;
    public bool GetButtonDown(string name) => Find(name) is { Held: true, WasHeld: false };
    public bool GetButtonUp(string name) => Find(name) is { Held: false, WasHeld: true };

    // Keys and mouse -----------------------------------------------------------------------

    public bool GetKey(KeyCode key) => !keysBlocked && current.Key(key);
    public bool GetKeyDown(KeyCode key) => !keysBlocked && RawKeyDown(key);
    public bool GetKeyUp(KeyCode key) => !keysBlocked && !current.Key(key) && previous.Key(key);
    public bool AnyKey => (!keysBlocked && Array.IndexOf(current.keys, true) >= 0) || Array.IndexOf(current.mouseButtons, true) >= 0;

    /// <summary>Keys as they are, for the text field that has the keyboard.</summary>
    internal bool RawKey(KeyCode key) => current.Key(key);
    internal bool RawKeyDown(KeyCode key) => current.Key(key) && !previous.Key(key);

    /// <summary>Characters typed this frame, in order ("" when none).</summary>
    public string TypedText => typedText;
    public ReadOnlySpan<char> Typed => current.Typed;

    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => mouseDelta;
    public Vector2 MouseScrollDelta => current.Scroll;
    public bool GetMouseButton(int button) => current.MouseButton(button);
    public bool GetMouseButtonDown(int button) => current.MouseButton(button) && !previous.MouseButton(button);
    public bool GetMouseButtonUp(int button) => !current.MouseButton(button) && previous.MouseButton(button);

    public bool PadConnected => current.PadConnected;
    public bool GetPadButton(PadButton b) => current.Pad(b);
    public bool GetPadButtonDown(PadButton b) => current.Pad(b) && !previous.Pad(b);

    // Fingers ------------------------------------------------------------------------------

    public int TouchCount => touchCount;
    public Touch GetTouch(int index) => (uint)index < (uint)touchCount ? touches[index] : default;
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    void UpdateTouches()
    {
        (lastTouches, touches) = (touches, lastTouches);
        lastTouchCount = touchCount;
        touchCount = 0;

        if (current.TouchCount > 0)
            for (int i = 0; i < current.TouchCount; i++) AddContact(current.GetTouch(i));
        else if (MouseIsTouch && current.MouseButton(0))
            AddContact(new RawTouch { id = 0, position = current.MousePosition });

        // fingers that were down and are gone now end, once
        for (int i = 0; i < lastTouchCount; i++)
        {
            ref var old = ref lastTouches[i];
            if (!old.IsDown || IndexOf(touches, touchCount, old.fingerId) >= 0 || touchCount >= touches.Length) continue;
            touches[touchCount++] = old with { phase = TouchPhase.Ended, deltaPosition = Vector2.Zero };
        }
    }

    void AddContact(RawTouch raw)
    {
        if (touchCount >= touches.Length || IndexOf(touches, touchCount, raw.id) >= 0) return;
        int before = IndexOf(lastTouches, lastTouchCount, raw.id);
        Touch t;
        if (before >= 0 && lastTouches[before].IsDown)
        {
            var old = lastTouches[before];
            Vector2 delta = raw.position - old.position;
            t = new Touch
            {
                fingerId = raw.id, position = raw.position, deltaPosition = delta, startPosition = old.startPosition,
                phase = raw.canceled ? TouchPhase.Canceled : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
            };
        }
        else
        {
            if (raw.canceled) return; // a finger that never began can't be taken away
            t = new Touch { fingerId = raw.id, position = raw.position, startPosition = raw.position, phase = TouchPhase.Began };
        }
        touches[touchCount++] = t;
    }

    static int IndexOf(Touch[] list, int count, int id)
    {
        for (int i = 0; i < count; i++) if (list[i].fingerId == id) return i;
        return -1;
    }

    // Tilt ---------------------------------------------------------------------------------

    /// <summary>
    /// The device's acceleration in g as a phone held in landscape reports it: x tilts left (-1)
    /// and right (+1), y is about -1 when held upright. On the desktop Q/E or the right stick
    /// tilt it, smoothly.
    /// </summary>
    public Vector3 Acceleration => current.HasAcceleration ? current.Acceleration : new Vector3(tilt, -MathF.Sqrt(1f - tilt * tilt), 0f);

    void UpdateTilt(float dt)
    {
        float target = (current.Key(KeyCode.E) ? 1f : 0f) - (current.Key(KeyCode.Q) ? 1f : 0f) + rightStick.X;
        tilt = Maths.MoveTowards(tilt, Maths.Clamp(target, -1f, 1f), TiltRate * dt);
    }
}
