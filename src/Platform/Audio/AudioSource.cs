using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Plays a clip, in 2-D (spatial blend 0) or from its object's position in the world (1), with
/// volume, pitch, looping, distance fade and an optional high-pass on the same object. One-shots
/// play beside the main clip and overlap each other. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    float minDistance = 1f;
    float maxDistance = 500f;
    int voice = -1;
    bool paused;
    long cueFrame;
    AudioSystem? owner;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (voice >= 0) Stop();
            clip = value;
            cueFrame = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Maths.Clamp01(value) : 0f; }
    /// <summary>Playback speed, 0..3; 1 plays at the clip's own pitch, 0 holds it silent.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Maths.Clamp(value, 0f, 3f) : 1f; }
    public bool Loop { get; set; }
    /// <summary>Start playing when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Silent, but the clip goes on playing.</summary>
    public bool Mute { get; set; }
    /// <summary>0 = plain stereo, 1 = fully placed in the world (distance fade and panning).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsFinite(value) ? Maths.Clamp01(value) : 0f; }
    /// <summary>Up to this distance in metres the sound is at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }
    /// <summary>Past this distance the sound gets no quieter (logarithmic) or is silent (linear).</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 500f; }
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The enabled high-pass on this object, if any.</summary>
    public AudioHighPassFilter? Filter { get; internal set; }

    /// <summary>True from <see cref="Play"/> until the clip ends or the source is stopped; false while paused.</summary>
    public bool IsPlaying => voice >= 0 && !paused;
    public bool IsPaused => voice >= 0 && paused;

    /// <summary>Position in the clip in sample frames.</summary>
    public int TimeSamples
    {
        get
        {
            if (voice < 0 || clip == null) return (int)cueFrame;
            return (int)Math.Min(SceneObject.Engine.Audio.PositionOf(voice), Math.Max(0, clip.Samples - 1));
        }
        set
        {
            cueFrame = clip == null ? 0 : Math.Clamp(value, 0, Math.Max(0, clip.Samples - 1));
            if (voice >= 0) SceneObject.Engine.Audio.Restart(voice, cueFrame);
        }
    }

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => clip == null ? 0f : TimeSamples / (float)clip.Frequency;
        set => TimeSamples = clip == null || !float.IsFinite(value) ? 0 : (int)(value * clip.Frequency);
    }

    /// <summary>Plays the clip from the start (or from the position set with <see cref="Time"/>).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        var audio = SceneObject.Engine.Audio;
        if (voice >= 0) { audio.StopVoice(voice); voice = -1; }
        paused = false;
        if (clip == null || clip.Samples == 0) { cueFrame = 0; return; }
        voice = audio.StartVoice(this, clip, cueFrame, 1f, oneShot: false);
        cueFrame = 0;
    }

    /// <summary>Stops the clip and this source's one-shots; the next play starts from the beginning.</summary>
    public void Stop()
    {
        if (!IsDestroyed && owner != null) owner.StopAllOf(this);
        voice = -1;
        paused = false;
        cueFrame = 0;
    }

    public void Pause() { if (voice >= 0) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>Plays a clip once beside whatever the source plays, with its settings and volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.Samples == 0 || !IsActiveAndEnabled) return;
        SceneObject.Engine.Audio.StartVoice(this, oneShot, 0, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f, oneShot: true);
    }

    internal bool HeldPaused => paused;

    /// <summary>The mixer reports that the main clip reached its end.</summary>
    internal void MainVoiceEnded()
    {
        voice = -1;
        paused = false;
        cueFrame = 0;
    }

    protected internal override void OnEnabled()
    {
        owner = SceneObject.Engine.Audio;
        owner.AddSource(this);
        var f = GetComponent<AudioHighPassFilter>();
        Filter = f != null && f.IsActiveAndEnabled ? f : null;
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisabled()
    {
        owner?.RemoveSource(this);
        voice = -1;
        paused = false;
    }
}
