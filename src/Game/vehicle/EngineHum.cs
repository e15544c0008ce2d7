using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// A stand-in for the car's engine audio until the full car sound set exists: the starter when the
/// engine cranks, three engine loops cross-faded by engine speed, each pitched so its firing note
/// follows the engine, and a tyre squeal from the wheel that slips most.
/// </summary>
public sealed class EngineHum : Behaviour
{
    /// <summary>Engine speed at which each loop plays at its own pitch (four cylinders fire twice a turn).</summary>
    public static readonly float[] LoopRpm = { 38f * 30f, 72f * 30f, 118f * 30f };
    static readonly string[] LoopClips = { SoundNames.EngineLow, SoundNames.EngineMid, SoundNames.EngineHigh };

    public Zefo_CarControllerV3? car;
    public float engineVolume = 0.8f;
    public float squealVolume = 0.6f;
    /// <summary>Total slip at which the tyres start to squeal.</summary>
    public float squealSlip = 0.35f;

    readonly AudioSource?[] loops = new AudioSource?[3];
    AudioSource? squeal, starter;
    bool wasStarting;

    protected override void OnFirstFrame()
    {
        car ??= GetComponent<Zefo_CarControllerV3>();
        // when nothing hears the mix (no screen, no recording) there are no voices for it to carry
        if (!SceneObject.Engine.Audio.Heard) return;
        for (int i = 0; i < loops.Length; i++) loops[i] = MakeLoop("Engine" + i, LoopClips[i]);
        squeal = MakeLoop("TyreSqueal", SoundNames.TyreSqueal);
        starter = new SceneObject("Starter", Transform).AddComponent<AudioSource>();
        starter.PlayOnAwake = false;
        starter.Clip = Resources.Load<AudioClip>(SoundNames.EngineStart);
    }

    AudioSource? MakeLoop(string name, string clip)
    {
        var sound = Resources.Load<AudioClip>(clip);
        if (sound == null) return null;
        var o = new SceneObject(name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = sound;
        s.Loop = true;
        s.Volume = 0f;
        s.Play();
        return s;
    }

    protected override void OnFrame()
    {
        if (car == null || car.IsDestroyed || starter == null) return;
        float factor = AudioManager.EffectVolume * (car.volumeMultiplier > 0f ? car.volumeMultiplier : 1f);
        if (car.engineStarting && !wasStarting && starter != null)
        {
            starter.Volume = engineVolume * factor;
            starter.Play();
        }
        wasStarting = car.engineStarting;
        float rpm = MathF.Max(car.engineRPM, 1f);
        float loudness = car.engineRunning ? engineVolume * (0.55f + 0.45f * Maths.Clamp01(car._gasInput)) * factor : 0f;
        for (int i = 0; i < loops.Length; i++)
        {
            var s = loops[i];
            if (s == null) continue;
            s.Pitch = Maths.Clamp(rpm / LoopRpm[i], 0.25f, 3f);
            s.Volume = loudness * BandWeight(i, rpm);
        }
        if (squeal != null)
        {
            var w = car.highestSlipWC;
            float slip = w != null && !w.IsGone && w.isGrounded ? w.totalSlip : 0f;
            float amount = Maths.Clamp01((slip - squealSlip) * 1.5f);
            squeal.Volume = squealVolume * amount * factor;
            squeal.Pitch = 0.9f + 0.2f * Maths.Clamp01(slip);
        }
    }

    /// <summary>How much of loop <paramref name="band"/> sounds at an engine speed: equal-power fades between neighbouring loops.</summary>
    public static float BandWeight(int band, float rpm)
    {
        float x = MathF.Log2(MathF.Max(rpm, 1f));
        // position along the loops: 0 at the low loop's speed, 1 at the mid's, 2 at the high's
        float at;
        if (x <= MathF.Log2(LoopRpm[0])) at = 0f;
        else if (x >= MathF.Log2(LoopRpm[2])) at = 2f;
        else if (x < MathF.Log2(LoopRpm[1])) at = (x - MathF.Log2(LoopRpm[0])) / (MathF.Log2(LoopRpm[1]) - MathF.Log2(LoopRpm[0]));
        else at = 1f + (x - MathF.Log2(LoopRpm[1])) / (MathF.Log2(LoopRpm[2]) - MathF.Log2(LoopRpm[1]));
        float d = MathF.Abs(at - band);
        return d >= 1f ? 0f : MathF.Cos(d * MathF.PI * 0.5f);
    }
}
