using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Takes the low frequencies out of the sound of the audio source on the same object (a turbo's
/// whistle without its rumble). A resonance above 1 lifts the sound near the cut-off.
/// </summary>
public sealed class AudioHighPassFilter : Behaviour
{
    float cutoff = 5000f;
    float resonance = 1f;

    /// <summary>Cut-off in Hz, 10 to 22000.</summary>
    public float CutoffFrequency { get => cutoff; set => cutoff = Maths.Clamp(float.IsFinite(value) ? value : 5000f, 10f, 22000f); }
    /// <summary>Resonance (Q) at the cut-off, 1 to 10.</summary>
    public float HighpassResonanceQ { get => resonance; set => resonance = Maths.Clamp(float.IsFinite(value) ? value : 1f, 1f, 10f); }

    protected internal override void OnEnabled()
    {
        foreach (var c in SceneObject.Components)
            if (c is AudioSource s) s.Filter = this;
    }

    protected internal override void OnDisabled()
    {
        foreach (var c in SceneObject.Components)
            if (c is AudioSource s && s.Filter == this) s.Filter = null;
    }
}
