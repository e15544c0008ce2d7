using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>A light that flares up when shown and dies away (the flash of an explosion).</summary>
public sealed class LightFlash : Behaviour, IPooledObject
{
    public float peak = 3f;
    /// <summary>Seconds until the light is out.</summary>
    public float fade = 0.6f;
    Light? light;
    float age;

    protected override void OnEnabled()
    {
        age = 0f;
        light ??= GetComponent<Light>();
        if (light != null) light.Intensity = peak;
    }

    protected override void OnFrame()
    {
        if (light == null) return;
        age += Time.DeltaTime;
        float k = fade > 0f ? 1f - age / fade : 0f;
        light.Intensity = peak * MathF.Max(0f, k * k);
    }

    public void ResetForReuse() => age = 0f;
}
