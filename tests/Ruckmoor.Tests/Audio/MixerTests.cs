/*
 * Plays generated tones through a real engine and judges the mixer by the samples that come out.
 * Most tests follow one path: AudioRig makes a source, Record runs game frames and returns the
 * interleaved stereo mixed meanwhile, and Channel, Rms, Peak, Frequency or LargestStep reduce it
 * to a number to compare with theory. Record clears the capture each time, but playback carries on
 * between calls, so the order and length of the recordings form each test's timeline. Two tests
 * switch the capture off, one to run with nothing listening and one to mix on a second thread.
 */
using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;
using static Ruckmoor.Tests.Audio.AudioRig;

namespace Ruckmoor.Tests.Audio;

public class MixerTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Loudness_follows_the_volume_and_the_master_volume(float volume)
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(440f), volume: 1f);
        // Each measurement drops its first 0.1 s, so the transition after a start or a volume
        // change does not colour the settled level.
        float full = Rms(Channel(rig.Record(0.3f), 0, 0.1f));
        s.Volume = volume;
        float quieter = Rms(Channel(rig.Record(0.3f), 0, 0.1f));
        s.Volume = 1f;
        rig.Audio.MasterVolume = volume;
        float master = Rms(Channel(rig.Record(0.3f), 0, 0.1f));

        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354. The two ratios below are
        // taken against this measured level.
        Assert.Equal(0.5f / MathF.Sqrt(2f), full, 0.01f);
        Assert.Equal(volume, quieter / full, 0.02f);
        Assert.Equal(volume, master / full, 0.02f);
    }

    [Theory]
    [InlineData(440f, 44100, 1f, 440f)]
    [InlineData(440f, 44100, 2f, 880f)]
    [InlineData(440f, 44100, 0.5f, 220f)]
    [InlineData(440f, 22050, 1f, 440f)]  // a clip at half the rate still plays at its own pitch
    [InlineData(300f, 22050, 1.5f, 450f)]
    public void Pitch_scales_the_frequency(float hz, int rate, float pitch, float expected)
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(hz, rate: rate));
        s.Pitch = pitch;
        // The frequency comes from counting rising zero crossings; at 440 Hz the 0.45 s kept holds
        // about 198 periods, ample for the 1 % tolerance.
        float measured = Frequency(Channel(rig.Record(0.5f), 0, 0.05f));
        Assert.Equal(expected, measured, expected * 0.01f);
    }

    [Theory]
    [InlineData(100f, 2000f, 0f, 0.02f)]
    [InlineData(5000f, 2000f, 0.85f, 1.2f)]
    [InlineData(500f, 10000f, 0f, 0.01f)]
    public void High_pass_takes_out_the_low_tones(float hz, float cutoff, float minRatio, float maxRatio)
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(hz));
        float open = Rms(Channel(rig.Record(0.3f), 0, 0.1f));
        var filter = s.SceneObject.AddComponent<AudioHighPassFilter>();
        filter.CutoffFrequency = cutoff;
        float filtered = Rms(Channel(rig.Record(0.3f), 0, 0.1f));
        // Compared with the same tone before the filter was added, so 100 Hz under a 2000 Hz
        // cutoff may keep at most 2 % of its level, while 5000 Hz must keep at least 85 %.
        float ratio = filtered / open;
        Assert.InRange(ratio, minRatio, maxRatio);

        // A disabled filter must leave the sound as it was before, although the component is still
        // attached.
        filter.Enabled = false;
        Assert.Equal(open, Rms(Channel(rig.Record(0.3f), 0, 0.1f)), 0.01f);
    }

    /// <summary>
    /// With the minimum at 1 and the maximum at 50, the logarithmic gain is 1 / distance, so 5
    /// gives 0.2. The linear gain is 1 - (distance - 1) / 49, so 25.5 gives 0.5 and 49 gives 1/49.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float> Distances => new()
    {
        { AudioRolloffMode.Logarithmic, 1f, 1f },
        { AudioRolloffMode.Logarithmic, 5f, 0.2f },
        { AudioRolloffMode.Logarithmic, 20f, 0.05f },
        { AudioRolloffMode.Logarithmic, 80f, 0.02f },  // held at min / max past the maximum
        { AudioRolloffMode.Linear, 1f, 1f },
        { AudioRolloffMode.Linear, 25.5f, 0.5f },
        { AudioRolloffMode.Linear, 49f, 1f / 49f },
        { AudioRolloffMode.Linear, 80f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distance_fades_per_the_rolloff(AudioRolloffMode mode, float distance, float expectedGain)
    {
        using var rig = new AudioRig();
        new SceneObject("Ears").AddComponent<AudioListener>();
        // Straight ahead of a listener at the origin, so panning favours neither side and one
        // channel is enough to measure.
        var s = rig.Source(Tone(440f), at: new Vector3(0, 0, distance));
        s.MinDistance = 1f;
        s.MaxDistance = 50f;
        s.RolloffMode = mode;
        float heard = Rms(Channel(rig.Record(0.3f), 0, 0.1f));
        Assert.Equal(expectedGain * 0.5f / MathF.Sqrt(2f), heard, 0.004f);
        // The gain function is also tested directly, with a tighter tolerance than the mixed sound
        // allows.
        Assert.Equal(expectedGain, SpatialGains.DistanceGain(distance, 1f, 50f, mode), 0.001f);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 1)]     // on the listener's right
    [InlineData(-5f, 0f, 0f, -1)]   // on its left
    [InlineData(5f, 0f, 180f, -1)]  // the listener turned round: now on its left
    [InlineData(0f, 5f, 90f, -1)]   // ahead of a listener facing +X is on its left
    [InlineData(0f, 5f, 0f, 0)]     // straight ahead: both sides alike
    public void Panning_follows_the_listener_right(float x, float z, float listenerYaw, int side)
    {
        using var rig = new AudioRig();
        var ears = new SceneObject("Ears");
        ears.Transform.EulerAngles = new Vector3(0, listenerYaw, 0);
        ears.AddComponent<AudioListener>();
        var s = rig.Source(Tone(440f), at: new Vector3(x, 0, z));
        // The source is 5 m away, inside this minimum, so distance takes nothing off and only the
        // panning shows.
        s.MinDistance = 10f;
        var mix = rig.Record(0.3f);
        float left = Rms(Channel(mix, 0, 0.1f)), right = Rms(Channel(mix, 1, 0.1f));
        float total = left * left + right * right;
        // The tone's power per channel when centred is 0.5² / 2 = 0.125. Panning may move power
        // between the sides, but the sum stays at 0.25.
        Assert.Equal(2f * 0.125f, total, 0.01f); // equal power wherever it sits
        if (side == 0) Assert.Equal(left, right, 0.002f);
        else Assert.True(side > 0 ? right > 4f * left + 0.0001f : left > 4f * right + 0.0001f, $"left {left}, right {right}");
    }

    [Fact]
    public void Thirty_two_loud_voices_are_limited_without_clipping()
    {
        using var rig = new AudioRig();
        // Full-scale tones at 110 to 327 Hz, each of a different pitch, so their sum drifts in and
        // out of step and peaks far above what one voice reaches.
        for (int i = 0; i < 32; i++) rig.Source(Tone(110f + i * 7f, amplitude: 1f));
        var mix = rig.Record(1f);
        Assert.All(mix, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= SoftLimiter.Threshold + 1e-6f));
        float peak = Peak(mix);
        Assert.True(peak > 0.5f, $"peak {peak}");
        // a clipped sum sits at the peak most of the time; a limited one keeps its shape
        int nearPeak = 0;
        foreach (var v in mix) if (MathF.Abs(v) > 0.9f * peak) nearPeak++;
        Assert.True(nearPeak < mix.Length * 0.2f, $"{nearPeak} of {mix.Length} samples near the peak");
        // and no flat tops: the limit is never held for a run of samples
        int run = 0, longest = 0;
        foreach (var v in mix)
        {
            // The samples are interleaved, so left and right of one frame count as two; the
            // longest run allowed, 2, is one frame at the limit.
            run = MathF.Abs(v) >= SoftLimiter.Threshold - 1e-6f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest <= 2, $"{longest} samples in a row at the limit");
    }

    /// <summary>
    /// Each change is paired with both ways of mixing: in step with the game frames, and in
    /// device-sized blocks that see several frames' changes at once.
    /// </summary>
    public static TheoryData<string, bool> VoiceChanges()
    {
        var d = new TheoryData<string, bool>();
        foreach (var change in new[] { "play again", "seek", "stop one, start another", "stop, then start another next frame", "stop", "disable", "change clip", "pause", "listener pause", "pitch 0", "volume 0 and back" })
            foreach (bool device in new[] { false, true }) d.Add(change, device);
        return d;
    }

    [Theory]
    [MemberData(nameof(VoiceChanges))]
    public void Nothing_done_to_a_playing_voice_clicks(string change, bool device)
    {
        using var rig = new AudioRig();
        rig.LikeADevice = device;
        // At 437 Hz the 13 frames before the change hold about 94.7 periods, so the change comes
        // well away from a zero crossing, where a hard cut would be plain to see.
        var tone = Tone(437f, seconds: 3f);
        var a = rig.Source(tone);
        var b = rig.Source(tone, play: false);
        var mix = new List<float>();
        // Recordings are joined end to end, so a step that falls between two of them is measured
        // as well.
        void Run(int frames) => mix.AddRange(rig.Record(frames / 60f));
        Run(13);
        switch (change)
        {
            case "play again": a.Play(); break;
            case "seek": a.Time = 1.2345f; break;
            case "stop one, start another": a.Stop(); b.Play(); break;
            case "stop, then start another next frame": a.Stop(); Run(1); b.Play(); break;
            case "stop": a.Stop(); break;
            case "disable": a.Enabled = false; break;
            // The same tone in a clip of another length: the clip really changes, while the pitch
            // and level stay comparable.
            case "change clip": a.Clip = Tone(437f, seconds: 2.9f); a.Play(); break;
            case "pause": a.Pause(); Run(7); a.UnPause(); break;
            case "listener pause": rig.Audio.Paused = true; Run(7); rig.Audio.Paused = false; break;
            case "pitch 0": a.Pitch = 0f; Run(7); a.Pitch = 1f; break;
            case "volume 0 and back": a.Volume = 0f; Run(1); a.Volume = 1f; Run(1); a.Volume = 0f; break;
        }
        Run(13);

        // About 0.031 for this tone. The 0.006 allowed on top leaves room for a short fade, while
        // a cut near the crest would step by almost 0.5.
        float own = 2f * MathF.PI * 437f * 0.5f / 44100f; // the tone's own largest step
        float largest = LargestStep(mix.ToArray());
        Assert.True(largest <= own + 0.006f, $"largest step {largest:0.0000}, the tone's own {own:0.0000}");
        // Silence has no steps either, so this makes sure the tone was heard.
        Assert.True(Peak(mix.ToArray()) > 0.45f);
    }

    [Fact]
    public void A_change_of_pitch_bends_the_wave_instead_of_kinking_it()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(437f, seconds: 3f));
        rig.Record(0.1f);
        var mix = new List<float>();
        for (int f = 0; f < 40; f++)
        {
            // Two frames at double pitch, then two at normal pitch, for 40 frames.
            s.Pitch = f % 4 < 2 ? 2f : 1f; // an engine revving hard, frame by frame
            mix.AddRange(Channel(rig.Record(1f / 60f), 0));
        }
        // a sine's sample-to-sample change of slope is at most amplitude × (radians per frame)²
        float w = 2f * MathF.PI * 437f * 2f / 44100f;
        float bend = 0f;
        // The second difference is the change of slope at a sample. At double pitch w is about
        // 0.125, so the fast tone itself reaches 0.0078 and the limit is about 0.010; switching
        // pitch at once near a zero crossing would change the slope by about 0.031.
        for (int i = 2; i < mix.Count; i++) bend = MathF.Max(bend, MathF.Abs(mix[i] - 2f * mix[i - 1] + mix[i - 2]));
        Assert.True(bend <= 1.3f * 0.5f * w * w, $"largest change of slope {bend:0.00000}, the fast tone's own {0.5f * w * w:0.00000}");
    }

    [Fact]
    public void One_shots_overlap_and_end_on_their_own()
    {
        using var rig = new AudioRig();
        var s = rig.Source(null, play: false);
        var shot = Level(0.2f, 0.5f);
        // The source has no clip of its own, so everything heard comes from the one-shots. The
        // first lasts from 0 to 0.5 s, the second from 0.25 to 0.75 s.
        s.PlayOneShot(shot);
        rig.Record(0.25f);
        s.PlayOneShot(shot);
        // Covers 0.27 to 0.45 s, when both shots sound and their levels add to 0.4. The next
        // window, 0.55 to 0.65 s, has just the second, and the last starts at 0.8 s, after both
        // have ended.
        var both = Channel(rig.Record(0.2f), 0, 0.02f);
        var one = Channel(rig.Record(0.2f), 0, 0.1f);
        var none = Channel(rig.Record(0.3f), 0, 0.15f);

        Assert.Equal(0.4f, Rms(both), 0.01f);
        Assert.Equal(0.2f, Rms(one), 0.01f);
        Assert.Equal(0f, Peak(none));
        Assert.Equal(0, rig.Audio.ActiveVoices);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_clip_never_plays_or_restarts(bool loop)
    {
        using var rig = new AudioRig();
        using var log = Log.Capture();
        var empty = AudioClip.Create("Empty", 0, 1, 44100);
        var s = rig.Source(empty, loop: loop, play: false);
        for (int i = 0; i < 30; i++)
        {
            // IsPlaying stays false for a clip without samples, so Play is called again on each of
            // the 30 frames, as game code that keeps a sound going would do. None of these calls
            // may take up a voice or write to the log.
            if (!s.IsPlaying) s.Play();
            s.PlayOneShot(empty);
            Assert.Equal(0f, Peak(rig.Record(1f / 60f)));
        }
        Assert.False(s.IsPlaying);
        Assert.Equal(0, rig.Audio.ActiveVoices);
        Assert.Equal(0f, s.Time);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(0.61f)]
    public void A_loop_joins_without_a_step(float pitch)
    {
        using var rig = new AudioRig();
        // 441 samples hold exactly one period of 100 Hz
        var s = rig.Source(Tone(100f, seconds: 0.01f, amplitude: 0.8f));
        s.Pitch = pitch;
        var mix = Channel(rig.Record(0.5f), 0, 0.02f);
        float largestStep = 0f;
        for (int i = 1; i < mix.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(mix[i] - mix[i - 1]));
        // The steepest step of the tone at this pitch, about 0.0114 at pitch 1. A bad join would
        // exceed the upper bound; the lower one shows that the tone plays at full strength.
        float sineStep = 2f * MathF.PI * 100f * pitch * 0.8f / 44100f;
        Assert.InRange(largestStep, sineStep * 0.9f, sineStep * 1.1f);
        Assert.True(s.IsPlaying);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(441, 1)]
    [InlineData(44100, 2)]
    public void Any_pitch_over_any_clip_length_renders(int frames, int channels)
    {
        using var rig = new AudioRig();
        using var log = Log.Capture();
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.37f + 1f) * 0.5f;
        // The remainder is taken first, so a one-frame clip gets 33075 Hz and the other three
        // lengths, all multiples of 3, get 22050 Hz.
        var clip = AudioClip.Create("Odd", data, channels, 22050 + frames % 3 * 11025);
        // awkward steps, and a spread of ordinary ones whose positions drift close to whole frames
        var pitches = new List<float> { 0.0001f, 0.999999f, 1.000001f, 1.3333333f, 2.7182817f, 3f };
        for (int k = 0; k < 40; k++) pitches.Add(0.6f + k * 0.05f);
        // 46 pitches, looping and not, give 92 sources sounding together, so the mix also leans on
        // the limiter to stay within 1.
        foreach (bool loop in new[] { true, false })
            foreach (var p in pitches) rig.Source(clip, loop: loop).Pitch = p;
        var mix = rig.Record(1f);
        Assert.Empty(log.Entries);
        Assert.All(mix, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(Peak(mix) > 0f);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_reports_its_time()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(440f, seconds: 0.5f), loop: false);
        rig.Record(0.25f);
        Assert.True(s.IsPlaying);
        // A range and not an exact time, because the position moves on in whole blocks of mixing.
        Assert.InRange(s.Time, 0.2f, 0.3f);

        s.Pause();
        rig.Record(0.25f);
        Assert.False(s.IsPlaying);
        Assert.InRange(s.Time, 0.2f, 0.3f);

        s.UnPause();
        // About 0.25 s of the clip is left, so 0.4 s is enough to run it out and free the voice.
        rig.Record(0.4f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, rig.Audio.ActiveVoices);

        // A position set while stopped is where Play begins. That leaves 0.1 s, or 4410 samples:
        // the first 2000 must be loud, and from 5000 on there must be exact silence.
        s.Time = 0.4f;
        s.Play();
        var tail = Channel(rig.Record(0.2f), 0);
        Assert.True(Rms(tail.AsSpan(0, 2000)) > 0.3f);
        Assert.Equal(0f, Peak(tail.AsSpan(5000)));
    }

    [Fact]
    public void With_nothing_listening_clips_still_end_and_free_their_voices()
    {
        using var rig = new AudioRig();
        using var log = Log.Capture();
        rig.Audio.Mixer.Tap = null; // a headless run that doesn't record
        var s = rig.Source(Tone(440f, 0.1f), loop: false);
        var shot = Tone(660f, 0.05f);
        for (int f = 0; f < 120; f++)
        {
            // 600 shots in all, each lasting three frames, so voices that were not freed would
            // pile up quickly.
            for (int k = 0; k < 5; k++) s.PlayOneShot(shot);
            rig.Engine.RunFrame(1f / 60f);
        }
        // Called for the time it runs, not for its result, which is empty without a tap: the last
        // 0.05 s shots need it to end.
        rig.Record(0.1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, rig.Audio.ActiveVoices);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Zero_pitch_and_listener_pause_hold_the_sound_silent()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(440f, seconds: 2f), loop: false);
        rig.Record(0.2f);
        s.Pitch = 0f;
        float held = s.Time;
        // The first 0.05 s is skipped because the sound may fade out instead of stopping dead;
        // after that it must be exactly zero.
        Assert.Equal(0f, Peak(Channel(rig.Record(0.3f), 0, 0.05f)));
        Assert.Equal(held, s.Time, 0.02f);
        // Unlike Pause, after which IsPlaying is false, a pitch of zero leaves the source playing
        // with its position standing still.
        Assert.True(s.IsPlaying);

        s.Pitch = 1f;
        rig.Audio.Paused = true;
        Assert.Equal(0f, Peak(Channel(rig.Record(0.3f), 0, 0.05f)));
        rig.Audio.Paused = false;
        Assert.True(Rms(Channel(rig.Record(0.3f), 0, 0.05f)) > 0.3f);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_frees_its_voices()
    {
        using var rig = new AudioRig();
        var a = rig.Source(Tone(440f));
        var b = rig.Source(Tone(550f));
        b.PlayOneShot(Tone(660f, 0.5f));
        rig.Record(0.1f);
        // Two looping voices and one one-shot on the second source.
        Assert.Equal(3, rig.Audio.ActiveVoices);
        a.Enabled = false;
        SceneObject.Destroy(b.SceneObject);
        // Gives the voices time to fade and be released before they are counted; both looping
        // tones would otherwise go on for ever.
        rig.Record(0.1f);
        Assert.Equal(0, rig.Audio.ActiveVoices);
        Assert.Empty(rig.Audio.Sources);
        Assert.Equal(0f, Peak(Channel(rig.Record(0.2f), 0)));
    }

    /// <summary>
    /// Set by the test thread and polled by the mixing thread, through Volatile on both sides so
    /// that the loop is sure to see the change and end.
    /// </summary>
    bool stopMixing;

    [Fact]
    public void Mixing_on_another_thread_while_the_game_changes_voices_stays_sound()
    {
        using var rig = new AudioRig();
        rig.Engine.Audio.Mixer.Tap = null;
        // Mixing is left to the thread below, while the game frames run on this one.
        rig.Audio.DeviceDriven = true;
        var clips = new[] { Tone(220f, 0.05f), Tone(330f, 0.2f), Level(0.1f, 0.01f) };
        var sources = new AudioSource[16];
        for (int i = 0; i < sources.Length; i++) sources[i] = rig.Source(clips[i % 3], at: new Vector3(i, 0, 3), loop: i % 2 == 0);
        bool bad = false;
        stopMixing = false;
        var mixing = new Thread(() =>
        {
            var block = new float[2 * 512];
            while (!Volatile.Read(ref stopMixing))
            {
                rig.Audio.Mixer.Render(block);
                // Only this thread writes the flag, and the test reads it after Join, so it needs
                // no lock. Asserting here instead would throw on a thread the test runner does not
                // watch.
                foreach (var v in block) if (!float.IsFinite(v) || MathF.Abs(v) > 1f) bad = true;
            }
        });
        mixing.Start();
        for (int f = 0; f < 300; f++)
        {
            // 16 sources and 5 kinds of change share no factor, so each source meets each change
            // within 80 frames, and 300 frames go round more than three times.
            var s = sources[f % sources.Length];
            switch (f % 5)
            {
                case 0: s.Play(); break;
                case 1: s.PlayOneShot(clips[f % 3], 0.5f); break;
                case 2: s.Stop(); break;
                case 3: s.Enabled = !s.Enabled; break;
                default: s.Clip = clips[(f / 5) % 3]; s.Pitch = 0.5f + f % 3; break;
            }
            rig.Engine.RunFrame(1f / 60f);
        }
        // The thread must be stopped and joined before the rig is disposed, or it would render
        // from an engine that is gone.
        Volatile.Write(ref stopMixing, true);
        mixing.Join();
        Assert.False(bad);
        // Shows that mixing really took place; with no block rendered, the flag would have stayed
        // false as well.
        Assert.True(rig.Audio.Mixer.FramesRendered > 0);
    }
}
