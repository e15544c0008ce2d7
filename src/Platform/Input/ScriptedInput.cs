using System.Numerics;

namespace Ruckmoor.Platform.Input;

/// <summary>
/// Input that tests and headless runs write: things held now (<see cref="Press(KeyCode)"/>,
/// <see cref="TouchDown"/>) and things held over a span of frames (<see cref="HoldKey"/>,
/// <see cref="HoldTouch"/>). Frames count the polls since the device was attached, from 0.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    enum Kind { Key, Pad, Touch, Mouse }

    struct Span
    {
        public Kind kind;
        public int code, from, to;
        public Vector2 position;
    }

    readonly List<Span> spans = new();
    readonly bool[] keys = new bool[InputCounts.Keys];
    readonly bool[] pad = new bool[InputCounts.PadButtons];
    readonly bool[] mouse = new bool[InputCounts.MouseButtons];
    readonly List<RawTouch> fingers = new();
    readonly Queue<char> typing = new();
    readonly List<KeyCode> taps = new();

    /// <summary>The frame the next poll fills.</summary>
    public int Frame { get; private set; }

    public Vector2 MousePosition { get; set; }
    /// <summary>Wheel notches for the next frame only.</summary>
    public Vector2 Scroll { get; set; }
    public bool PadConnected { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    /// <summary>An accelerometer reading, as a phone would report it; null makes it up from keys.</summary>
    public Vector3? Acceleration { get; set; }

    public void Press(KeyCode key) => keys[(int)key] = true;
    public void Release(KeyCode key) => keys[(int)key] = false;
    public void Press(PadButton button) { PadConnected = true; pad[(int)button] = true; }
    public void Release(PadButton button) => pad[(int)button] = false;
    /// <summary>A press and release of the key that both happen before the next poll.</summary>
    public void Tap(KeyCode key) => taps.Add(key);
    public void PressMouse(int button = 0) => mouse[button] = true;
    public void ReleaseMouse(int button = 0) => mouse[button] = false;

    /// <summary>Holds a key on frames from <paramref name="fromFrame"/> up to, not including, <paramref name="toFrame"/>.</summary>
    public void HoldKey(KeyCode key, int fromFrame, int toFrame) => spans.Add(new Span { kind = Kind.Key, code = (int)key, from = fromFrame, to = toFrame });
    public void HoldPad(PadButton button, int fromFrame, int toFrame) { PadConnected = true; spans.Add(new Span { kind = Kind.Pad, code = (int)button, from = fromFrame, to = toFrame }); }
    public void HoldMouse(int button, Vector2 position, int fromFrame, int toFrame) => spans.Add(new Span { kind = Kind.Mouse, code = button, from = fromFrame, to = toFrame, position = position });
    public void HoldTouch(int id, Vector2 position, int fromFrame, int toFrame) => spans.Add(new Span { kind = Kind.Touch, code = id, from = fromFrame, to = toFrame, position = position });

    /// <summary>Puts a finger down (or moves it when it is down already).</summary>
    public void TouchDown(int id, Vector2 position)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].id == id) { fingers[i] = new RawTouch { id = id, position = position }; return; }
        fingers.Add(new RawTouch { id = id, position = position });
    }

    public void TouchMove(int id, Vector2 position) => TouchDown(id, position);
    public void TouchUp(int id) => fingers.RemoveAll(f => f.id == id);

    /// <summary>Reports the finger once as taken away by the system, then lifts it.</summary>
    public void TouchCancel(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].id == id) fingers[i] = fingers[i] with { canceled = true };
    }

    /// <summary>Types the text over the next frames, up to 32 characters a frame.</summary>
    public void Type(string text) { foreach (char c in text) typing.Enqueue(c); }

    public void ReleaseAll()
    {
        Array.Clear(keys); Array.Clear(pad); Array.Clear(mouse);
        fingers.Clear(); spans.Clear(); typing.Clear(); taps.Clear();
        LeftStick = RightStick = Vector2.Zero; LeftTrigger = RightTrigger = 0f;
    }

    public void Poll(InputFrame frame)
    {
        int f = Frame++;
        for (int i = 0; i < keys.Length; i++) if (keys[i]) frame.SetKey((KeyCode)i, true);
        foreach (var key in taps) frame.AddKeyPress(key);
        taps.Clear();
        for (int i = 0; i < pad.Length; i++) if (pad[i]) frame.SetPadButton((PadButton)i, true);
        for (int i = 0; i < mouse.Length; i++) if (mouse[i]) frame.SetMouseButton(i, true);
        frame.MousePosition = MousePosition;
        frame.Scroll = Scroll;
        Scroll = Vector2.Zero;
        frame.PadConnected = PadConnected;
        frame.LeftStick = LeftStick; frame.RightStick = RightStick;
        frame.LeftTrigger = LeftTrigger; frame.RightTrigger = RightTrigger;
        if (Acceleration is { } a) { frame.HasAcceleration = true; frame.Acceleration = a; }

        foreach (var s in spans)
        {
            if (f < s.from || f >= s.to) continue;
            switch (s.kind)
            {
                case Kind.Key: frame.SetKey((KeyCode)s.code, true); break;
                case Kind.Pad: frame.SetPadButton((PadButton)s.code, true); break;
                case Kind.Mouse: frame.SetMouseButton(s.code, true); frame.MousePosition = s.position; break;
                case Kind.Touch: frame.AddTouch(s.code, s.position); break;
            }
        }
        foreach (var t in fingers) frame.AddTouch(t.id, t.position, t.canceled);
        fingers.RemoveAll(t => t.canceled);
        for (int n = 0; n < InputCounts.TypedCharacters && typing.Count > 0; n++) frame.Type(typing.Dequeue());
    }
}
