using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The music player: an intro, then tracks picked at random, never the same one twice in a row
/// when there are more. It follows the "Music" setting in the start-up scene and the main menu
/// (build indices 0 and 1) and is silent in every other scene. A track gives way to the next when
/// the mixer has played it to its end (so a paused game or a sound device running a little behind
/// never cuts it short); without a source to play on, the real clock says when. The next track is
/// picked and held (so it renders) shortly before the one playing ends, and a track is held only
/// while it plays or is up next.
/// </summary>
public sealed class BackgroundMusic : Behaviour, IService
{
    /// <summary>Real seconds before the end of a track at which the next one is picked and made ready.</summary>
    public const float LeadSeconds = 10f;
    /// <summary>Seconds (of the wall clock: a headless run may be far ahead of it) the player waits for the next track to be ready before playing it anyway.</summary>
    public const float ReadyWaitSeconds = 3f;

    public AudioClip? intro;
    public List<AudioClip> audioClips = new();
    public AudioSource? audioSource;
    /// <summary>Seconds of the clip playing; 0 when nothing more is to come.</summary>
    public float audioLength;
    public float audioStartTime;
    /// <summary>Picks the next track; the game's random source when not set (tests give a seeded one).</summary>
    public Random? random;

    AudioClip? playing;
    /// <summary>The track to play when this one ends, held by the player until it starts.</summary>
    AudioClip? next;
    /// <summary>Wall-clock milliseconds when the next track was picked.</summary>
    long waitingSince;
    /// <summary>Whether the source took the clip playing (else the real clock times it).</summary>
    bool onSource;
    /// <summary>Whether the player goes on to a next track at all (not once it ran out of tracks).</summary>
    bool running;
    bool nothingFollows;
    Engine? subscribed;
    bool warnedEmpty;

    public static BackgroundMusic? I => Services.Find<BackgroundMusic>();

    /// <summary>The clip playing now (null when none).</summary>
    public AudioClip? Playing => playing;
    /// <summary>The clip picked to follow it (null until shortly before the end).</summary>
    public AudioClip? UpNext => next;

    /// <summary>Whether music may be heard in a scene of this build index (start-up and main menu only).</summary>
    public static bool PlaysIn(int buildIndex) => buildIndex is SceneNames.StartUpIndex or SceneNames.MenuIndex;

    protected override void OnCreated()
    {
        subscribed = SceneObject.Engine;
        subscribed.Scenes.ActiveSceneChanged += ActiveSceneChanged;
        SettingChanges.Changed += SettingChanged;
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null) subscribed.Scenes.ActiveSceneChanged -= ActiveSceneChanged;
        SettingChanges.Changed -= SettingChanged;
        subscribed = null;
        DropNext();
    }

    protected override void OnFirstFrame()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource != null) audioSource.Loop = false;
        ApplySceneRule(SceneObject.Engine.Scenes.ActiveScene);
        running = true;
        if (intro != null) Queue(intro);
        else Queue(Pick());
        OnFrame();
    }

    protected override void OnFrame()
    {
        if (!running) return;
        float now = Time.RealSinceStart;
        if (playing != null && !Ended(now))
        {
            if (next == null && !nothingFollows && Remaining(now) <= LeadSeconds) Queue(Pick());
            return;
        }
        if (next == null && !nothingFollows) Queue(Pick());
        if (next == null) { Stop(); return; }
        if (!Unheard && !next.IsReady && Environment.TickCount64 - waitingSince < ReadyWaitSeconds * 1000f) return;
        var clip = next;
        next = null;
        Play(clip);
        if (!Unheard) clip.Release(); // the source holds it while it plays
    }

    /// <summary>Sets the music volume (the settings screen passes 1 or 0).</summary>
    public void SetVolume(float volume)
    {
        if (audioSource != null) audioSource.Volume = volume;
    }

    /// <summary>Plays a random track now, the following one if that is the track playing now. An empty list plays nothing more.</summary>
    public void PlayNext()
    {
        DropNext();
        var clip = Pick();
        if (clip == null) { Stop(); return; }
        running = true;
        if (!Unheard) clip.Hold();
        Play(clip);
        if (!Unheard) clip.Release();
    }

    /// <summary>A random track, the following one if that is the track playing now; null (with a warning, once) for an empty list.</summary>
    AudioClip? Pick()
    {
        int n = audioClips.Count;
        if (n == 0)
        {
            if (!warnedEmpty) Log.Warning($"{Name}: the music has no tracks to play.");
            warnedEmpty = true;
            nothingFollows = true;
            return null;
        }
        int i = random?.Next(0, n) ?? RandomSource.Range(0, n);
        if (ReferenceEquals(audioClips[i], playing)) i = (i + 1) % n;
        return audioClips[i];
    }

    /// <summary>Makes a clip the next to play and holds it, so it is rendered by the time it is wanted.</summary>
    void Queue(AudioClip? clip)
    {
        if (clip == null) return;
        DropNext();
        next = clip;
        waitingSince = Environment.TickCount64;
        if (!Unheard) clip.Hold();
    }

    /// <summary>
    /// With no screen and no recording nothing is heard: the tracks are picked and timed by the
    /// clock as always, but never rendered (that would take a second core for the whole run).
    /// </summary>
    bool Unheard => !SceneObject.Engine.Audio.Heard;

    void DropNext()
    {
        if (!Unheard) next?.Release();
        next = null;
    }

    bool Ended(float now)
    {
        if (onSource && audioSource != null) return !audioSource.IsPlaying && !audioSource.IsPaused;
        return now - audioStartTime >= audioLength;
    }

    float Remaining(float now) =>
        onSource && audioSource != null && audioSource.IsPlaying ? audioLength - audioSource.Time : audioLength - (now - audioStartTime);

    void Play(AudioClip clip)
    {
        playing = clip;
        audioStartTime = Time.RealSinceStart;
        // a clip without length would end at once, every frame: it plays nothing and the music stops there
        audioLength = clip.Length > 0f ? clip.Length : 0f;
        onSource = false;
        if (audioLength == 0f)
        {
            Log.Warning($"{Name}: the music clip '{clip.Name}' has no length; the music stops.");
            Stop();
            return;
        }
        if (audioSource == null || Unheard) return;
        audioSource.Clip = clip;
        audioSource.Play();
        onSource = audioSource.IsPlaying;
    }

    void Stop()
    {
        running = false;
        playing = null;
        audioLength = 0f;
        onSource = false;
        DropNext();
        audioSource?.Stop();
    }

    void ActiveSceneChanged(Scene old, Scene now) => ApplySceneRule(now);

    /// <summary>The music setting is followed at once, in the scene playing now.</summary>
    void SettingChanged(FollowedSetting setting)
    {
        if (setting == FollowedSetting.Music && subscribed != null) ApplySceneRule(subscribed.Scenes.ActiveScene);
    }

    void ApplySceneRule(Scene scene) =>
        SetVolume(PlaysIn(scene.BuildIndex) && Serialization.GetMusic() ? 1f : 0f);

    /// <summary>Makes the game's music player (kept across scene loads) with the intro and the tracks.</summary>
    public static BackgroundMusic Create(AudioClip? intro, IEnumerable<AudioClip?> tracks)
    {
        var o = new SceneObject("BackgroundMusic");
        o.SetActive(false);
        SceneObject.KeepAcrossLoads(o);
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var music = o.AddComponent<BackgroundMusic>();
        music.audioSource = source;
        music.intro = intro;
        foreach (var t in tracks) if (t != null) music.audioClips.Add(t);
        o.SetActive(true);
        return music;
    }
}
