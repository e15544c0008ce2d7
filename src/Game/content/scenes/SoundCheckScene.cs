/*
 * Builds a scene whose camera is also the listener and runs a timed playlist of sounds for it.
 * Build makes the listener, the SoundCheck behaviour and its display; on its first frame
 * SoundCheck creates its audio sources, loads the first music track and starts the Programme
 * routine. Programme fires one-shots on the flat speaker source and re-yields the steps of
 * EngineSweep, Loop and Circle, which animate the engine or roaming sources frame by frame.
 * NowPlaying is updated along the way for the display to read. The routine never finishes: after
 * the effects it cycles through the music tracks.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// A listening scene: every synthesized sound one after another (the engine sweeping through its
/// speeds, a squeal circling the listener), then the music tracks, with a screen showing what
/// plays, its level and its waveform.
/// Record it with `--headless --scene SoundCheck --seconds 20 --record-audio sc.wav`.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = SceneNames.SoundCheck;

    public static void Build(Scene scene)
    {
        var ears = new SceneObject("Listener") { Tag = Camera.MainCameraTag };
        ears.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var camera = ears.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.07f, 0.08f, 0.11f);
        ears.AddComponent<AudioListener>();
        var check = new SceneObject("Sound Check").AddComponent<SoundCheck>();
        SoundCheckDisplay.Build(check);
    }
}

/// <summary>Plays the sound check's programme.</summary>
public sealed class SoundCheck : Behaviour
{
    AudioSource speaker = null!;
    /// <summary>
    /// Low, mid and high, in the same order as loopRpm and the mix weights in EngineSweep; all
    /// three are matched by index.
    /// </summary>
    AudioSource[] engine = null!;
    AudioSource roaming = null!;
    /// <summary>
    /// The first track of the playlist, loaded on the first frame and used again each time the
    /// playlist comes back to index 0.
    /// </summary>
    AudioClip music = null!;

    /// <summary>What is playing now, as the screen names it.</summary>
    public string NowPlaying { get; private set; } = "";

    /// <summary>Engine speed at which each engine loop sounds at its own pitch.</summary>
    static readonly float[] loopRpm = { 1140f, 2160f, 3540f };

    protected override void OnFirstFrame()
    {
        speaker = Source("Speaker", Vector3.Zero, spatial: false);
        // The three engine sources share one position, so cross-fading between them doesn't move
        // the sound.
        engine = new[] { Source("Engine Low", new Vector3(0, 1, 4)), Source("Engine Mid", new Vector3(0, 1, 4)), Source("Engine High", new Vector3(0, 1, 4)) };
        roaming = Source("Roaming", new Vector3(0, 1.5f, 4));
        // the music renders in the background while the effects play
        music = Resources.Load<AudioClip>(SoundLibrary.MusicIgnition)!;
        music.Hold();
        // Started last, because the routine uses the sources and the music clip set above.
        StartRoutine(Programme());
    }

    /// <summary>
    /// Makes a child object with a silent source. The clip comes later from whoever plays it, so
    /// PlayOnAwake is off; a spatial source gets blend 1, the speaker 0.
    /// </summary>
    AudioSource Source(string name, Vector3 at, bool spatial = true)
    {
        var o = new SceneObject(name, Transform);
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = spatial ? 1f : 0f;
        s.MinDistance = 3f;
        s.MaxDistance = 60f;
        return s;
    }

    static AudioClip Clip(string name) => Resources.Load<AudioClip>(name)!;

    /// <summary>
    /// Starts the sound and returns at once, so the routine has to yield its own wait afterwards.
    /// The gear shift and exhaust pop in EngineSweep bypass this method, which keeps the engine
    /// caption on screen.
    /// </summary>
    void OneShot(string name, float volume = 1f)
    {
        NowPlaying = Caption(name);
        speaker.PlayOneShot(Clip(name), volume);
    }

    /// <summary>A sound's resource name as a reader would say it: "Sounds/TyreSqueal" is "Tyre squeal", music gets its prefix.</summary>
    public static string Caption(string resource)
    {
        // Without a slash LastIndexOf gives -1, so the folder is empty and the name starts at
        // index 0, the whole string.
        int slash = resource.LastIndexOf('/');
        string folder = slash > 0 ? resource[..slash] : "", name = resource[(slash + 1)..];
        var words = new System.Text.StringBuilder(name.Length + 8);
        int wordStart = 0;
        for (int i = 0; i <= name.Length; i++)
        {
            // a capital starts a word after a small letter, or ends a run of capitals ("UIClick" is "UI click")
            bool split = i == name.Length || i > 0 && char.IsUpper(name[i])
                && (char.IsLower(name[i - 1]) || i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1]));
            if (!split) continue;
            // Only an empty name arrives here with nothing to cut; its caption stays empty.
            if (i > wordStart)
            {
                var word = name[wordStart..i];
                // Words of two or more characters without small letters keep their capitals. The
                // first word is kept as written, later ones get a small first letter.
                bool acronym = word.Length > 1 && word.ToUpperInvariant() == word;
                if (words.Length > 0) words.Append(' ').Append(acronym ? word : char.ToLowerInvariant(word[0]) + word[1..]);
                else words.Append(word);
            }
            wordStart = i;
        }
        return folder == "Music" ? "Music: " + words : words.ToString();
    }

    /// <summary>
    /// The waits and sweeps before the music add up to about 15.4 seconds, so a 20 second recording
    /// catches only the first few seconds of the first track. Lengthening an effect pushes the
    /// music back by as much.
    /// </summary>
    IEnumerator<object?> Programme()
    {
        Log.Info("Sound check: engine start and sweep.");
        OneShot(SoundLibrary.EngineStart);
        yield return Wait.Seconds(1.2f);
        // Calling an iterator method runs nothing by itself; this loop drives it and passes each
        // step up, so the routine pauses wherever the sweep does.
        foreach (var x in EngineSweep(2.2f)) yield return x;

        Log.Info("Sound check: turbo, nitro, tyres, wind, brakes, reversing.");
        foreach (var x in Loop(SoundLibrary.TurboWhistle, 0.8f, 0.35f, pitchFrom: 1f, pitchTo: 2.5f)) yield return x;
        OneShot(SoundLibrary.TurboBlowOff, 0.9f);
        yield return Wait.Seconds(0.7f);
        foreach (var x in Loop(SoundLibrary.Nitro, 0.6f)) yield return x;
        foreach (var x in Circle(SoundLibrary.TyreSqueal, 1.4f)) yield return x;
        foreach (var x in Loop(SoundLibrary.TyreRoll, 0.4f)) yield return x;
        foreach (var x in Loop(SoundLibrary.Wind, 0.4f)) yield return x;
        foreach (var x in Loop(SoundLibrary.BrakeSqueal, 0.4f, 0.5f)) yield return x;
        foreach (var x in Loop(SoundLibrary.Reversing, 0.4f, 0.6f)) yield return x;

        Log.Info("Sound check: crashes, glass, scrape, explosion.");
        foreach (var (name, wait) in new[] { (SoundLibrary.CrashLight, 0.4f), (SoundLibrary.CrashMedium, 0.6f), (SoundLibrary.CrashHeavy, 1f), (SoundLibrary.GlassBreak, 0.7f) })
        {
            OneShot(name);
            yield return Wait.Seconds(wait);
        }
        foreach (var x in Loop(SoundLibrary.MetalScrape, 0.6f)) yield return x;
        OneShot(SoundLibrary.Explosion);
        yield return Wait.Seconds(1.3f);

        Log.Info("Sound check: countdown, coin, click.");
        for (int i = 0; i < 3; i++)
        {
            OneShot(SoundLibrary.CountdownBeep);
            yield return Wait.Seconds(0.35f);
        }
        OneShot(SoundLibrary.CountdownStart);
        yield return Wait.Seconds(0.6f);
        OneShot(SoundLibrary.CoinPickup);
        yield return Wait.Seconds(0.4f);
        OneShot(SoundLibrary.UIClick);
        yield return Wait.Seconds(0.12f);
        OneShot(SoundLibrary.UIClick);
        yield return Wait.Seconds(0.15f);

        // then the music, track after track
        string[] order = { SoundLibrary.MusicIgnition, SoundLibrary.MusicHarbourLights, SoundLibrary.MusicScrapyard, SoundLibrary.MusicIntro };
        // There is no end condition: t goes 0, 1, 2, 3 and back to 0.
        for (int t = 0; ; t = (t + 1) % order.Length)
        {
            var clip = t == 0 ? music : Clip(order[t]);
            // The wait happens inside this call, not through a yield. After a timeout the track is
            // played all the same, with only a warning logged.
            if (!SoundLibrary.WaitUntilReady(clip, TimeSpan.FromSeconds(10))) Log.Warning($"Sound check: '{clip.Name}' isn't ready; it starts silent.");
            Log.Info($"Sound check: music '{clip.Name}' ({clip.Length:0.0} s).");
            NowPlaying = Caption(order[t]);
            speaker.Clip = clip;
            speaker.Loop = false;
            speaker.Volume = 0.9f;
            speaker.Play();
            // A 45 second track is cut after 20 seconds, a 12 second one plays to its end; the
            // next track then takes over the same source.
            yield return Wait.Seconds(MathF.Min(clip.Length, 20f));
        }
    }

    /// <summary>The three engine loops cross-faded by engine speed, revving up, a gear change and down again.</summary>
    IEnumerable<object?> EngineSweep(float seconds)
    {
        string[] names = { SoundLibrary.EngineLow, SoundLibrary.EngineMid, SoundLibrary.EngineHigh };
        NowPlaying = "Engine: low, mid and high loops through the revs";
        for (int i = 0; i < 3; i++)
        {
            // All three loops start together at volume 0 and keep running; the sweep below only
            // changes their volume and pitch.
            engine[i].Clip = Clip(names[i]);
            engine[i].Loop = true;
            engine[i].Volume = 0f;
            engine[i].Play();
        }
        bool shifted = false, popped = false;
        var mix = new float[3];
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            // Stays from 0 to just under 1. With zero seconds the loop body never runs, so there
            // is no division by zero.
            float u = t / seconds;
            // up to 6500 rpm, a shift drops it to 4000, on up to 6000, then off the throttle to idle
            float rpm = u < 0.4f ? Maths.Lerp(900f, 6500f, u / 0.4f)
                : u < 0.7f ? Maths.Lerp(4000f, 6000f, (u - 0.4f) / 0.3f)
                : Maths.Lerp(6000f, 900f, (u - 0.7f) / 0.3f);
            // The flags make each extra sound play once, on the first frame at or past its mark,
            // whatever the frame rate. In a 2.2 second sweep the shift falls at 0.88 s and the pop
            // at about 1.58 s.
            if (!shifted && u >= 0.4f) { speaker.PlayOneShot(Clip(SoundLibrary.GearShift), 0.6f); shifted = true; }
            if (!popped && u >= 0.72f) { engine[1].PlayOneShot(Clip(SoundLibrary.ExhaustPop), 0.8f); popped = true; }
            // At 2500 rpm low is 1 - 700/1400 = 0.5; at 5000 rpm high is 800/1600 = 0.5. Mid takes
            // what is left, so the three weights add up to 1.
            float low = 1f - Maths.InverseLerp(1800f, 3200f, rpm);
            float high = Maths.InverseLerp(4200f, 5800f, rpm);
            float mid = 1f - low - high;
            mix[0] = low;
            // A negative weight would turn into NaN in the square root below.
            mix[1] = MathF.Max(0f, mid);
            mix[2] = high;
            for (int i = 0; i < 3; i++)
            {
                // The square root keeps the summed power level through a cross-fade: two loops at
                // weight 0.5 each play at about 0.57, not 0.4.
                engine[i].Volume = 0.8f * MathF.Sqrt(mix[i]);
                // Pitch is 1 at the loop's own speed. At 3700 rpm the low loop would need 3.25 and
                // is held at 3; at 900 rpm the high loop would need 0.25 and is held at 0.3.
                engine[i].Pitch = Maths.Clamp(rpm / loopRpm[i], 0.3f, 3f);
            }
            yield return null;
        }
        for (int i = 0; i < 3; i++) engine[i].Stop();
    }

    IEnumerable<object?> Loop(string name, float seconds, float volume = 0.8f, float pitchFrom = 1f, float pitchTo = 1f)
    {
        // Circle moves this same source, so each loop first puts it back in front of the listener,
        // at ear height.
        roaming.Transform.Position = new Vector3(0f, 1.5f, 4f);
        NowPlaying = Caption(name);
        roaming.Clip = Clip(name);
        roaming.Loop = true;
        roaming.Volume = volume;
        roaming.Pitch = pitchFrom;
        roaming.Play();
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            // With pitches 1 and 2.5 the halfway pitch is 1.75; equal ends hold it steady.
            roaming.Pitch = Maths.Lerp(pitchFrom, pitchTo, t / seconds);
            yield return null;
        }
        // The clip loops, so without this it would sound on under the next effect.
        roaming.Stop();
    }

    /// <summary>A looping sound going once round the listener (right ear, behind, left ear, in front).</summary>
    IEnumerable<object?> Circle(string name, float seconds)
    {
        NowPlaying = Caption(name) + ", circling the listener";
        roaming.Clip = Clip(name);
        roaming.Loop = true;
        roaming.Volume = 0.8f;
        roaming.Pitch = 1f;
        roaming.Play();
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            // One full turn over the duration. At a quarter of it the angle is 90 degrees and the
            // source sits at x = 4, z = 0; at half it is at z = -4. The distance to the listener
            // stays 4, so only the direction changes.
            float a = t / seconds * MathF.PI * 2f;
            roaming.Transform.Position = new Vector3(4f * MathF.Sin(a), 1.5f, 4f * MathF.Cos(a));
            yield return null;
        }
        roaming.Stop();
    }
}
