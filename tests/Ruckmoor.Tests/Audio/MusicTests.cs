/*
 * Drives the background music player through an audio rig that records the mixer frame by frame,
 * then judges it by the recorded samples and by who still holds each clip. Tracks are flat levels,
 * so the value of a sample tells which track is sounding. A scripted random source fixes the order
 * of play, and the streamed clips count their holds, so both early and late releases show up.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Tests.Shell;
using static Ruckmoor.Tests.Audio.AudioRig;

namespace Ruckmoor.Tests.Audio;

/// <summary>The music player over the mixer: where a track ends, and which tracks are kept ready.</summary>
public class MusicTests
{
    /// <summary>A streamed clip of one level that counts who holds it and notices reads while no one does.</summary>
    sealed class CountedStream(float level) : IStreamingClip
    {
        public int Holds;
        public int UnheldReads;
        public void Read(long startFrame, Span<float> destination)
        {
            // Counts the read instead of throwing, so the test can assert on it at the end. The
            // counters use atomic operations and stay exact even if the mixer reads on another
            // thread.
            if (Volatile.Read(ref Holds) == 0) Interlocked.Increment(ref UnheldReads);
            destination.Fill(level);
        }
        public void Hold() => Interlocked.Increment(ref Holds);
        public void Release() => Interlocked.Decrement(ref Holds);
        public bool IsReady => Volatile.Read(ref Holds) > 0;
    }

    sealed class Scripted(params int[] picks) : Random
    {
        int next;
        /// <summary>
        /// Ignores the range asked for and cycles through the picks: (0, 1) gives 0, 1, 0, 1. Each
        /// pick must therefore be a valid index for the caller.
        /// </summary>
        public override int Next(int minValue, int maxValue) => picks[next++ % picks.Length];
    }

    static (AudioClip Clip, CountedStream Stream) Streamed(string name, float level, float seconds)
    {
        var stream = new CountedStream(level);
        return (AudioClip.CreateStreamed(name, (int)(seconds * Mixer.SampleRate), 1, Mixer.SampleRate, stream), stream);
    }

    [Fact]
    public void A_track_plays_to_its_last_sample_before_the_next_begins()
    {
        using var store = new TempStore();
        using var rig = new AudioRig();
        rig.LikeADevice = true; // the mixer runs up to a frame behind the game
        rig.Engine.Scenes.Register("Menu", 1, _ => { });
        rig.Engine.Scenes.LoadNow("Menu"); // where the music is heard
        var first = AudioClip.Create("First", Enumerable.Repeat(0.3f, 22_000).ToArray(), 1, Mixer.SampleRate);
        var second = AudioClip.Create("Second", Enumerable.Repeat(-0.3f, 22_000).ToArray(), 1, Mixer.SampleRate);
        rig.Record(0.1f); // the device is under way
        var music = BackgroundMusic.Create(null, new[] { first, second });
        music.random = new Scripted(0, 1);
        var mix = Channel(rig.Record(0.75f), 0);

        // The first track is positive and the second negative, so the sign separates them. The
        // 0.01 threshold leaves out silence and the quietest part of a fade.
        int firstFrames = mix.Count(v => v > 0.01f), secondStart = Array.FindIndex(mix, v => v < -0.01f);
        Assert.InRange(firstFrames, first.Samples - 2 * Mixer.Fade, first.Samples);
        // FindIndex gives -1 when the second track never sounds, which fails here too.
        Assert.True(secondStart >= first.Samples, $"the second track began at {secondStart}, before the first ended");
        Assert.Equal(0, mix.Skip(secondStart).Count(v => v > 0.01f));
    }

    [Fact]
    public void Only_the_track_playing_and_the_next_are_held()
    {
        using var store = new TempStore();
        using var rig = new AudioRig();
        var intro = Streamed("Intro", 0.1f, 0.3f);
        var all = new[] { Streamed("A", 0.2f, 0.3f), Streamed("B", 0.3f, 0.3f), Streamed("C", 0.4f, 0.3f), intro };
        var music = BackgroundMusic.Create(intro.Clip, all[..3].Select(t => t.Clip));
        music.random = new Scripted(0, 1, 2);
        // Starts at zero, so a track not wanted yet has its grace counted from frame 0.
        var lastWanted = new int[all.Length];
        // a track that ended stays held while the mixer may still be letting it go
        int grace = (int)MathF.Ceiling(AudioSystem.ReleaseDelay * 60f) + 2;
        var heard = new HashSet<string>();
        // 150 frames are 2.5 s, room for about eight tracks of 0.3 s.
        for (int f = 0; f < 150; f++)
        {
            rig.Record(1f / 60f);
            if (music.Playing != null) heard.Add(music.Playing.Name);
            for (int i = 0; i < all.Length; i++)
            {
                var (clip, stream) = all[i];
                if (ReferenceEquals(clip, music.Playing) || ReferenceEquals(clip, music.UpNext)) lastWanted[i] = f;
                Assert.False(stream.Holds > 0 && f - lastWanted[i] > grace, $"{clip.Name} is still held at frame {f}");
            }
        }
        Assert.Equal(4, heard.Count);
        // The scripted picks choose only among A, B and C, so the intro has long been let go.
        Assert.Equal(0, intro.Stream.Holds);
        Assert.All(all, t => Assert.Equal(0, t.Stream.UnheldReads));
    }
}
