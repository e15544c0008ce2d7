using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Platform.Input;

/// <summary>
/// A named axis that is also a button: keys and pad buttons push it to -1 or +1, an analogue
/// control adds its value. Read as a button it is held while any source pushes it (an analogue
/// control at least half way). The smoothed value walks towards the keys' target at
/// <see cref="Sensitivity"/> per second, falls back to rest at <see cref="Gravity"/> and, with
/// <see cref="Snap"/>, jumps through zero when the target reverses.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name) { Name = name; }

    public string Name { get; }
    public KeyCode[] PositiveKeys { get; init; } = [];
    public KeyCode[] NegativeKeys { get; init; } = [];
    public PadButton[] PositivePad { get; init; } = [];
    public PadButton[] NegativePad { get; init; } = [];
    public PadAxis Analogue { get; init; } = PadAxis.None;
    public float Sensitivity { get; init; } = 3f;
    public float Gravity { get; init; } = 3f;
    public bool Snap { get; init; } = true;
    /// <summary>Analogue values at or below this magnitude read as 0 (sticks use a radial dead zone).</summary>
    public float DeadZone { get; init; } = 0.19f;
    /// <summary>How far an analogue control must go to count as the button being held.</summary>
    public float PressPoint { get; init; } = 0.5f;

    // per-frame state
    internal float Raw, Smoothed, AnalogueValue;
    internal bool Held, WasHeld;

    internal void Update(InputFrame frame, float deltaTime, float analogue, bool keyboard)
    {
        int digital = 0;
        if (keyboard && AnyKey(frame, PositiveKeys) || AnyPad(frame, PositivePad)) digital++;
        if (keyboard && AnyKey(frame, NegativeKeys) || AnyPad(frame, NegativePad)) digital--;

        if (digital != 0)
        {
            if (Snap && Smoothed != 0f && MathF.Sign(Smoothed) != digital) Smoothed = 0f;
            Smoothed = Maths.MoveTowards(Smoothed, digital, Sensitivity * deltaTime);
        }
        else Smoothed = Maths.MoveTowards(Smoothed, 0f, Gravity * deltaTime);

        AnalogueValue = analogue;
        Raw = digital != 0 ? digital : analogue;
        WasHeld = Held;
        Held = digital != 0 || MathF.Abs(analogue) >= PressPoint;
    }

    internal float Value => MathF.Abs(AnalogueValue) > MathF.Abs(Smoothed) ? AnalogueValue : Smoothed;

    internal void Reset() { Raw = Smoothed = AnalogueValue = 0f; Held = WasHeld = false; }

    static bool AnyKey(InputFrame f, KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (f.Key(keys[i])) return true;
        return false;
    }

    static bool AnyPad(InputFrame f, PadButton[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++) if (f.Pad(buttons[i])) return true;
        return false;
    }

    /// <summary>The game's input configuration.</summary>
    public static InputAxis[] Standard() =>
    [
        new("Horizontal") { PositiveKeys = [KeyCode.D, KeyCode.RightArrow], NegativeKeys = [KeyCode.A, KeyCode.LeftArrow], PositivePad = [PadButton.DpadRight], NegativePad = [PadButton.DpadLeft], Analogue = PadAxis.LeftX },
        new("Vertical") { PositiveKeys = [KeyCode.W, KeyCode.UpArrow], NegativeKeys = [KeyCode.S, KeyCode.DownArrow], PositivePad = [PadButton.DpadUp], NegativePad = [PadButton.DpadDown], Analogue = PadAxis.LeftY },
        new("Horizontal2") { PositiveKeys = [KeyCode.L], NegativeKeys = [KeyCode.J], Analogue = PadAxis.RightX },
        new("Vertical2") { PositiveKeys = [KeyCode.I], NegativeKeys = [KeyCode.K], Analogue = PadAxis.RightY },
        new("Gas") { PositiveKeys = [KeyCode.W, KeyCode.UpArrow], Analogue = PadAxis.RightTrigger },
        new("Brake") { PositiveKeys = [KeyCode.S, KeyCode.DownArrow], Analogue = PadAxis.LeftTrigger },
        new("Boost") { PositiveKeys = [KeyCode.LeftShift], PositivePad = [PadButton.X] },
        new("Submit") { PositiveKeys = [KeyCode.Enter, KeyCode.KeypadEnter, KeyCode.Space], PositivePad = [PadButton.A] },
        // Escape is the platform's back key and is read as a key code, never as Cancel
        new("Cancel") { PositiveKeys = [KeyCode.Backspace], PositivePad = [PadButton.B] },
        new("Start") { PositiveKeys = [KeyCode.Enter], PositivePad = [PadButton.Start] },
        new("Y") { PositiveKeys = [KeyCode.Y], PositivePad = [PadButton.Y] },
    ];
}
