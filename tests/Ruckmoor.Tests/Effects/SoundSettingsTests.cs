/*
 * Checks that the saved sound and music settings reach the audio components, and how
 * BackgroundMusic chooses, repeats and stops tracks. Tests open a TempStore and then a TestEngine,
 * build silent clips of known length, and step frames so that clips end at predictable times.
 * Sixty frames make a second, so a half-second clip lasts 30 frames. Scripted replaces the random
 * source where the order of tracks matters.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Effects;

/// <summary>The sound and music settings: the effect factor, effect sources following it, and the music player.</summary>
public class SoundSettingsTests
{
    /// <summary>
    /// The samples are zeros, one channel at 8000 a second, so 0.5 seconds gives 4000 samples and 0
    /// seconds an empty clip.
    /// </summary>
    static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>Hands out the indices it is given, in turn (a seeded source whose sequence the test knows).</summary>
    sealed class Scripted(params int[] picks) : Random
    {
        int next;
        /// <summary>
        /// Ignores the range asked for and wraps round at the end of the list. Only this overload
        /// is scripted, so the picks count only if the player draws through it.
        /// </summary>
        public override int Next(int minValue, int maxValue) => picks[next++ % picks.Length];
    }

    static BackgroundMusic Music(AudioClip? intro, params AudioClip[] tracks)
    {
        var music = BackgroundMusic.Create(intro, tracks);
        return music;
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void The_effect_factor_follows_the_sound_setting_and_effect_sources_follow_the_factor(int sound, float factor)
    {
        using var store = new TempStore();
        // Stored before the manager is made, because the factor is checked straight after
        // AddComponent, with no frame in between.
        Serialization.SetSounds(sound == 1);
        using var t = new TestEngine();
        var managerObject = new SceneObject("AudioManager");
        managerObject.AddComponent<AudioSource>();
        var manager = managerObject.AddComponent<AudioManager>();
        Assert.Equal(factor, manager.volumeMulSounds);
        Assert.Same(manager, AudioManager.I);

        var horn = new SceneObject("Horn");
        var source = horn.AddComponent<AudioSource>();
        horn.AddComponent<SoundEffect>();
        t.Frames(1);
        Assert.Equal(factor, source.Volume);
        // The source is set back on the next frame, so a volume written directly to a source with
        // a SoundEffect doesn't last.
        source.Volume = 0.37f; // something else turned it
        t.Frames(1);
        Assert.Equal(factor, source.Volume);
    }

    [Fact]
    public void Tracks_come_at_random_but_never_the_same_twice_in_a_row()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        AudioClip a = Clip("A", 0.5f), b = Clip("B", 0.5f), c = Clip("C", 0.5f);
        var music = Music(null, a, b, c);
        // picks 1, then 1 again (playing: take the next), 0, 2
        music.random = new Scripted(1, 1, 0, 2);
        var heard = new List<string>();
        // Four clips of 30 frames take 120; stopping 5 short keeps a fifth track from starting.
        for (int i = 0; i < 4 * 30 - 5; i++)
        {
            t.Frames(1);
            // Adds a name only when it changes. A track repeated at once would be missing from the
            // list, and the comparison would fail.
            if (music.Playing != null && (heard.Count == 0 || heard[^1] != music.Playing.Name)) heard.Add(music.Playing.Name);
        }
        Assert.Equal(new[] { "B", "C", "A", "C" }, heard);
    }

    [Fact]
    public void One_track_and_no_intro_plays_the_same_track_again()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        // A clip of 15 frames ends once within the 21 frames run. Playing is the same clip before
        // and after, so only the later start time shows the restart.
        var only = Clip("Only", 0.25f);
        var music = Music(null, only);
        t.Frames(1);
        float firstStart = music.audioStartTime;
        t.Frames(20);
        Assert.Same(only, music.Playing);
        Assert.True(music.audioStartTime > firstStart, "it started again when it ended");
    }

    [Fact]
    public void An_empty_track_list_or_a_clip_without_length_stops_the_music()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        // The intro lasts 6 frames, so 12 are well past its end.
        var music = Music(Clip("Intro", 0.1f));
        t.Frames(12); // the intro ends; there is nothing to follow it
        Assert.Null(music.Playing);
        Assert.Equal(0f, music.audioLength);

        // A clip of zero length is over as soon as it starts, which could set off an endless
        // restart; the unchanged start time rules that out.
        var silent = Music(null, Clip("Empty", 0f));
        t.Frames(1);
        float started = silent.audioStartTime;
        t.Frames(10);
        Assert.Equal(started, silent.audioStartTime); // not restarted frame after frame
        Assert.False(silent.audioSource!.IsPlaying);
    }

    [Fact]
    public void Music_is_heard_only_in_the_first_two_scenes_and_only_with_the_setting_on()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        var scenes = t.Engine.Scenes;
        scenes.Register("Start", 0, _ => { });
        scenes.Register("Menu", 1, _ => { });
        scenes.Register("Match", 2, _ => { });
        scenes.LoadNow("Menu");
        // No music setting has been written in this test, so the volume of 1 also shows that music
        // is on by default.
        var music = Music(null, Clip("Theme", 30f));
        t.Frames(1);
        Assert.Equal(1f, music.audioSource!.Volume);
        // The volume is read without running a frame, so it has to change during the scene load
        // itself.
        scenes.LoadNow("Match");
        Assert.Equal(0f, music.audioSource.Volume);
        // Changed while the match scene is already silent; the next load has to take the new
        // setting into account.
        Serialization.SetMusic(false);
        scenes.LoadNow("Menu");
        Assert.Equal(0f, music.audioSource.Volume);
        Serialization.SetMusic(true);
        scenes.LoadNow("Start");
        Assert.Equal(1f, music.audioSource.Volume);
    }
}
