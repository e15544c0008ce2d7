using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>The nitro budget and the turbo's pressure, with their sounds.</summary>
public partial class Zefo_CarControllerV3
{
    /// <summary>Budget spent per second of boosting.</summary>
    public float boostUsageRate = 20f;
    /// <summary>Budget regained per second once the cooldown has passed.</summary>
    public float boostRechargeRate = 20f;
    /// <summary>Seconds after the last boosting frame before the budget refills.</summary>
    public float boostRechargeCooldown = 1f;
    /// <summary>Game time of the last boosting frame.</summary>
    public float boostLastUse;

    /// <summary>The nitro hiss (with nitro), the blow-off (with nitro or turbo) and the turbo whistle (with turbo).</summary>
    public AudioSource? NOSSound, blowSound, turboSound;

    /// <summary>Raw throttle the budget needs before it is spent (the torque boost needs only half throttle).</summary>
    public const float NitroSpendThrottle = 0.8f;
    /// <summary>The pressure's top, reached with full throttle or at the top engine speed.</summary>
    public const float TurboMax = 30f;

    bool nitroFiring, boostSoundsMade;

    /// <summary>True in the frames the budget is being spent: the nitro hisses and the exhausts flame.</summary>
    public bool NitroFiring => nitroFiring;

    /// <summary>Spends the budget while nitro is asked for at 0.8 throttle or more; refills it after the cooldown.</summary>
    public virtual void NOS()
    {
        if (!useNOS || !engineRunning || engineStarting)
        {
            // an engine that dies (or nitro taken off) mid-boost puts the flame out
            if (nitroFiring) NOSSound?.Stop();
            nitroFiring = false;
            return;
        }
        MakeBoostSounds();
        float dt = Time.DeltaTime;
        float factor = volumeMultiplier * AudioManager.EffectVolume;
        if (boostInput > 1.5f && gasInput >= NitroSpendThrottle && boostCur > 0f)
        {
            if (!nitroFiring && NOSSound != null && !NOSSound.IsPlaying) NOSSound.Play();
            nitroFiring = true;
            boostCur -= boostUsageRate * dt;
            boostLastUse = Time.SinceStart;
        }
        else
        {
            if (nitroFiring)
            {
                NOSSound?.Stop();
                BlowOff(factor);
            }
            nitroFiring = false;
            if (Time.SinceStart - boostLastUse > boostRechargeCooldown) boostCur += boostRechargeRate * dt;
        }
        boostCur = Maths.Clamp(boostCur, 0f, boostMax);
        if (NOSSound != null) NOSSound.Volume = factor;
    }

    /// <summary>The turbo's pressure follows the throttle and the engine speed (each to the tenth power); it only makes sound.</summary>
    public virtual void Turbo()
    {
        if (!useTurbo) return;
        float dt = Time.DeltaTime;
        float rev = maxEngineRPM > 0f ? engineRPM / maxEngineRPM : 0f;
        float target = Maths.Clamp(TurboMax * MathF.Pow(_gasInput, 10f) + TurboMax * MathF.Pow(rev, 10f), 0f, TurboMax);
        turboBoost = Maths.Lerp(turboBoost, target, 10f * dt);
        MakeBoostSounds();
        if (turboSound == null) return;
        // the pressure is falling from high up: the valve lets it go
        if (turboBoost >= 25f && turboBoost < turboSound.Volume * TurboMax && blowSound is { IsPlaying: false })
            BlowOff(volumeMultiplier * AudioManager.EffectVolume);
        turboSound.Volume = Maths.Lerp(turboSound.Volume, turboBoost / TurboMax, 5f * dt) * AudioManager.EffectVolume;
        turboSound.Pitch = Maths.Lerp(Maths.Clamp(turboSound.Pitch, 2f, 3f), 2f * turboBoost / TurboMax, 5f * dt);
    }

    void BlowOff(float volume)
    {
        if (blowSound == null) return;
        var clip = BlowOffClip();
        if (clip == null) return;
        blowSound.Clip = clip;
        blowSound.Volume = volume;
        blowSound.Play();
    }

    /// <summary>The blow-off valve's sound; the tyre-burst sounds stand in when the car effects name none.</summary>
    static AudioClip? BlowOffClip()
    {
        var effects = CarEffects.I;
        var clip = CarEffects.Clip(effects.blowClip);
        if (clip != null || effects.blowoutClip.Length == 0) return clip;
        return CarEffects.Clip(effects.blowoutClip[RandomSource.Range(0, effects.blowoutClip.Length)]);
    }

    /// <summary>The nitro, blow-off and turbo sources, made once when nitro or turbo first runs.</summary>
    void MakeBoostSounds()
    {
        if (boostSoundsMade) return;
        boostSoundsMade = true;
        var effects = CarEffects.I;
        if (useNOS) NOSSound = CarSound("NOS Sound AudioSource", 7f, 10f, 1f, CarEffects.Clip(effects.NOSClip), loop: true, play: false);
        if (useNOS || useTurbo) blowSound = CarSound("NOS Blow", 1f, 10f, 1f, null, loop: false, play: false);
        if (useTurbo)
        {
            turboSound = CarSound("Turbo Sound AudioSource", 0.1f, 0.5f, 0f, CarEffects.Clip(effects.turboClip), loop: true, play: true);
            var filter = turboSound.SceneObject.AddComponent<AudioHighPassFilter>();
            filter.CutoffFrequency = 10000f;
            filter.HighpassResonanceQ = 10f;
        }
    }

    /// <summary>A positional source on a child of the car.</summary>
    AudioSource CarSound(string name, float minDistance, float maxDistance, float volume, AudioClip? clip, bool loop, bool play)
    {
        var o = new SceneObject(name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        s.Volume = volume;
        s.Clip = clip;
        s.Loop = loop;
        // when nothing hears the mix a loop is never started for it to carry
        if (play && clip != null && SceneObject.Engine.Audio.Heard) s.Play();
        return s;
    }
}
