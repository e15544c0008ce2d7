/*
 * Keeps the settings that Score.Note and Score.RenderVoice turn into sound, together with the
 * ready-made instruments the songs play. Cutoff is the resting filter frequency in hertz, and the
 * filter starts at Cutoff times one plus FilterEnvelope before sinking back. Attack, Decay,
 * Release and FilterDecay are in seconds and act as divisors, so a new instrument needs them above
 * zero.
 */
namespace Ruckmoor.Game.Content.Sounds.Music;

/// <summary>
/// RenderVoice handles Square in its default arm, so a member added here would sound as a square
/// until it gets an arm of its own.
/// </summary>
internal enum Wave { Sine, Triangle, Saw, Square }

/// <summary>
/// The settings of one pitched instrument of the music synth: its waveform, filter, envelope,
/// vibrato, where it sits in the stereo picture and how much echo it gets.
/// </summary>
internal readonly record struct Patch(
    Wave Wave,
    float Cutoff,
    float FilterEnvelope,
    float FilterDecay,
    float Resonance,
    float Attack,
    float Decay,
    float Sustain,
    float Release,
    int Voices = 1,
    float DetuneCents = 0f,
    float VibratoCents = 0f,
    float Pan = 0f,
    float Spread = 0f,
    float Echo = 0f,
    float Drive = 0f,
    float Gain = 1f)
{
    /// <summary>
    /// The filter opens at 300 * (1 + 5) = 1800 Hz and falls back towards 300 Hz with a time
    /// constant of 0.09 s.
    /// </summary>
    public static readonly Patch PumpBass = new(Wave.Saw, 300f, 5f, 0.09f, 1.4f, 0.003f, 0.15f, 0.55f, 0.04f, Gain: 0.9f);
    public static readonly Patch RoundBass = new(Wave.Triangle, 900f, 1f, 0.2f, 0.8f, 0.004f, 0.3f, 0.7f, 0.08f, Gain: 1.1f);
    public static readonly Patch GrindBass = new(Wave.Square, 450f, 4f, 0.07f, 1.8f, 0.002f, 0.1f, 0.6f, 0.03f, Drive: 2.5f, Gain: 0.7f);
    /// <summary>
    /// Three voices land at -9, 0 and +9 cents and at pans -0.8, 0 and +0.8.
    /// </summary>
    public static readonly Patch WidePad = new(Wave.Saw, 1400f, 0.6f, 1.2f, 0.9f, 0.35f, 1.0f, 0.75f, 0.7f, Voices: 3, DetuneCents: 9f, Spread: 0.8f, Echo: 0.15f, Gain: 0.22f);
    public static readonly Patch StabPad = new(Wave.Saw, 2400f, 2f, 0.12f, 1.2f, 0.004f, 0.2f, 0.35f, 0.12f, Voices: 2, DetuneCents: 12f, Spread: 0.6f, Drive: 1.5f, Gain: 0.3f);
    public static readonly Patch Keys = new(Wave.Triangle, 2600f, 1.5f, 0.25f, 0.8f, 0.003f, 0.5f, 0.25f, 0.25f, Voices: 2, DetuneCents: 4f, Spread: 0.4f, Echo: 0.2f, Gain: 0.35f);
    public static readonly Patch Arp = new(Wave.Saw, 1200f, 4f, 0.12f, 1.6f, 0.002f, 0.18f, 0.1f, 0.1f, Pan: 0.3f, Echo: 0.35f, Gain: 0.3f);
    public static readonly Patch SquareLead = new(Wave.Square, 2800f, 1.5f, 0.2f, 1.1f, 0.008f, 0.3f, 0.7f, 0.12f, VibratoCents: 14f, Pan: -0.15f, Echo: 0.3f, Gain: 0.32f);
    public static readonly Patch SoftLead = new(Wave.Triangle, 3500f, 0.5f, 0.3f, 0.7f, 0.02f, 0.4f, 0.8f, 0.2f, VibratoCents: 10f, Pan: 0.1f, Echo: 0.35f, Gain: 0.45f);
    public static readonly Patch ScreamLead = new(Wave.Saw, 3200f, 2f, 0.15f, 1.5f, 0.005f, 0.2f, 0.8f, 0.1f, Voices: 2, DetuneCents: 8f, VibratoCents: 20f, Echo: 0.25f, Drive: 1.8f, Gain: 0.28f);
}
