/*
 * Renders the game's sound effects and music and checks the samples for level, length and clean
 * edges. The theories take only names from the library tables and look each entry up again, so a
 * new entry is tested without touching this class. Music is rendered on demand and must be ready
 * before its clip is read, then released. The last test runs a whole headless game and inspects
 * the WAV it writes.
 */
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Content.Sounds.Music;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Backends.Headless;
using Ruckmoor.Platform.Hosting;
using static Ruckmoor.Tests.Audio.AudioRig;

namespace Ruckmoor.Tests.Audio;

public class SoundLibraryTests
{
    public static TheoryData<string> EffectNames()
    {
        var d = new TheoryData<string>();
        foreach (var e in SoundLibrary.Effects) d.Add(e.Name);
        return d;
    }

    public static TheoryData<string> MusicNames()
    {
        var d = new TheoryData<string>();
        foreach (var m in SoundLibrary.Music) d.Add(m.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_sound_and_joins_or_ends_cleanly(string name)
    {
        // The names come from this same table, so the lookup finds an entry; with a duplicate name
        // only the first would be tested.
        var (_, make, loops) = Array.Find(SoundLibrary.Effects, e => e.Name == name);
        var clip = make(name);
        var x = new float[clip.Samples * clip.Channels];
        clip.GetData(x, 0);

        Assert.InRange(clip.Length, 0.03f, 4f);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        // The lower bound rejects an effect too quiet to notice, the upper one a value beyond full
        // scale.
        Assert.InRange(Peak(x), 0.3f, 1f);
        Assert.True(Rms(x) > 0.01f, $"rms {Rms(x)}");

        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        // The 99.9th percentile rather than the maximum, so a few sharp attacks don't loosen the
        // limit: of 10,000 steps it takes index 9,990 and ignores the nine larger ones.
        float usual = steps[(int)(steps.Length * 0.999)];
        if (loops)
        {
            // A loop plays its last value straight into its first, so that step must be no larger
            // than the usual ones or it clicks.
            float seam = MathF.Abs(x[0] - x[^1]);
            Assert.True(seam <= usual, $"seam {seam}, usual step {usual}");
            Assert.True(MathF.Abs(x.Average()) < 0.01f);
        }
        else
        {
            // A one-shot starts from silence and ends in it, so both edges must lie near zero.
            Assert.True(MathF.Abs(x[0]) < 0.02f && MathF.Abs(x[^1]) < 0.02f, $"edges {x[0]}, {x[^1]}");
        }
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Every_music_track_renders_and_loops_seamlessly(string name)
    {
        var (_, write) = Array.Find(SoundLibrary.Music, m => m.Name == name);
        var song = write();
        var track = new SectionedTrack(song);
        Assert.Equal(0, track.BytesHeld); // nothing is rendered until the track is held
        // A track not rendered within a minute fails here, before any block is read.
        Assert.True(track.WaitUntilReady(TimeSpan.FromSeconds(60)));
        var clip = track.ToClip();
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, song.Loops ? 30f : 15f, 90f);

        // the whole piece, block by block, as the mixer reads it
        var block = new float[2 * 4096];
        double sum = 0;
        float peak = 0f;
        // f counts frames and each frame has two values, so a step of 4096 moves on by exactly one
        // block.
        for (long f = 0; f < clip.Samples; f += 4096)
        {
            clip.GetData(block, (int)f);
            foreach (var v in block) { Assert.True(float.IsFinite(v)); peak = MathF.Max(peak, MathF.Abs(v)); sum += v * v; }
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(sum / (clip.Samples * 2.0)) > 0.03);

        if (song.Loops)
        {
            // across the join the music goes on as smoothly as anywhere else
            var seam = new float[2 * 400];
            // Reads 400 frames starting 200 before the end, so frame 200, at index 400, is the
            // first of the next round and index 398 belongs to the last frame of this one.
            clip.GetData(seam, clip.Samples - 200);
            float jump = MathF.Abs(seam[400] - seam[398]);
            float usual = 0f;
            for (int i = 2; i < seam.Length; i += 2) usual = MathF.Max(usual, MathF.Abs(seam[i] - seam[i - 2]));
            Assert.True(jump <= usual, $"jump {jump}, usual {usual}");
            Assert.True(Rms(seam) > 0.005f);
        }

        // let go, it reads as silence and holds nothing
        track.Release();
        Assert.Equal(0, track.BytesHeld);
        // The block still holds music from the loop above, so a peak of zero proves that this read
        // wrote silence over it.
        clip.GetData(block, 0);
        Assert.Equal(0f, Peak(block));
    }

    [Fact]
    public void The_tracks_differ_in_tempo()
    {
        var tempos = SoundLibrary.Music.Select(m => m.Write().Bpm).ToArray();
        Assert.Equal(tempos.Length, tempos.Distinct().Count());
    }

    [Fact]
    public void The_sound_check_records_a_wav_of_its_length()
    {
        string path = Path.Combine(Path.GetTempPath(), $"soundcheck-{Guid.NewGuid():N}.wav");
        try
        {
            var options = new HostOptions { Headless = true, Scene = "SoundCheck", Seconds = 2, RecordAudio = path };
            Assert.Equal(0, HeadlessHost.Run(new RuckmoorGame(), options));
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In the 44-byte header, offset 40 holds the length of the sample data.
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, dataBytes);
            // A frame is 4 bytes, two 16-bit channels; the tolerance of 0.02 s is a little over
            // one game frame at 60 per second.
            Assert.Equal(2.0, dataBytes / 4.0 / Mixer.SampleRate, 0.02);
            short loudest = 0;
            for (int i = 44; i + 1 < bytes.Length; i += 2) loudest = Math.Max(loudest, Math.Abs(BitConverter.ToInt16(bytes, i)));
            // At least 3000, about 9% of full scale, shows that the recording isn't silent.
            Assert.InRange(loudest, 3000, 32767);
        }
        finally { File.Delete(path); }
    }
}
