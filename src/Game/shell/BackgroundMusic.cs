using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The music player: an intro, then tracks picked at random, never the same one twice in a row
/// when there are more. It follows the "Music" setting in the start-up scene and the main menu
/// (build indices 0 and 1) and is silent in every other scene. Clip times run on the real clock,
/// so a paused game doesn't hold the music up.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    [ThreadStatic] static BackgroundMusic? cached;

    public AudioClip? intro;
    public List<AudioClip> audioClips = new();
    public AudioSource? audioSource;
    /// <summary>Seconds of the clip playing; 0 when nothing more is to come.</summary>
    public float audioLength;
    public float audioStartTime;
    /// <summary>Picks the next track; the game's random source when not set (tests give a seeded one).</summary>
    public Random? random;

    AudioClip? playing;
    Engine? subscribed;
    bool warnedEmpty;

    public static BackgroundMusic? I
    {
        get
        {
            if (cached == null || cached.IsDestroyed || !Engine.HasCurrent || cached.SceneObject.Engine != Engine.Current)
                cached = Engine.HasCurrent ? SceneObject.FindFirstOfType<BackgroundMusic>() : null;
            return cached;
        }
    }

    /// <summary>The clip playing now (null when none).</summary>
    public AudioClip? Playing => playing;

    /// <summary>Whether music may be heard in a scene of this build index (start-up and main menu only).</summary>
    public static bool PlaysIn(int buildIndex) => buildIndex is 0 or 1;

    protected override void OnCreated()
    {
        subscribed = SceneObject.Engine;
        subscribed.Scenes.ActiveSceneChanged += ActiveSceneChanged;
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null) subscribed.Scenes.ActiveSceneChanged -= ActiveSceneChanged;
        subscribed = null;
    }

    protected override void OnFirstFrame()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource != null) audioSource.Loop = false;
        ApplySceneRule(SceneObject.Engine.Scenes.ActiveScene);
        if (intro != null) Play(intro);
        else PlayNext();
    }

    protected override void OnFrame()
    {
        if (audioLength > 0f && Time.RealSinceStart - audioStartTime >= audioLength) PlayNext();
    }

    /// <summary>Sets the music volume (the settings screen passes 1 or 0).</summary>
    public void SetVolume(float volume)
    {
        if (audioSource != null) audioSource.Volume = volume;
    }

    /// <summary>A random track, the following one if that is the track playing now. An empty list plays nothing more.</summary>
    public void PlayNext()
    {
        int n = audioClips.Count;
        if (n == 0)
        {
            if (!warnedEmpty) Log.Warning($"{Name}: the music has no tracks to play.");
            warnedEmpty = true;
            Stop();
            return;
        }
        int i = random?.Next(0, n) ?? RandomSource.Range(0, n);
        if (ReferenceEquals(audioClips[i], playing)) i = (i + 1) % n;
        Play(audioClips[i]);
    }

    void Play(AudioClip? clip)
    {
        playing = clip;
        audioStartTime = Time.RealSinceStart;
        // a clip without length would end at once, every frame: it plays nothing and the music stops there
        audioLength = clip != null && clip.Length > 0f ? clip.Length : 0f;
        if (clip != null && audioLength == 0f) Log.Warning($"{Name}: the music clip '{clip.Name}' has no length; the music stops.");
        if (audioSource == null) return;
        audioSource.Clip = clip;
        if (audioLength > 0f) audioSource.Play();
        else audioSource.Stop();
    }

    void Stop()
    {
        playing = null;
        audioLength = 0f;
        audioSource?.Stop();
    }

    void ActiveSceneChanged(Scene old, Scene now) => ApplySceneRule(now);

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
