using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The scene's source of flat (non-positional) effect sounds and the holder of the effect volume
/// factor: 1 with the "Sound" setting on, 0 with it off. Car sounds and effects scale by it.
/// </summary>
public sealed class AudioManager : Behaviour, IService
{
    public AudioSource? audioSource;
    /// <summary>1 or 0 from the sound setting; the settings screen changes it.</summary>
    public float volumeMulSounds = 1f;
    public AudioClip? countdownAudioBeep;
    public AudioClip? countdownAudioStart;
    public AudioClip? coinPickup;

    /// <summary>The scene's audio manager, looked up when not yet known; null when the scene has none.</summary>
    public static AudioManager? I => Services.Find<AudioManager>();

    /// <summary>The effect factor in force: the scene's manager's, else straight from the setting.</summary>
    public static float EffectVolume => I?.volumeMulSounds ?? (Serialization.GetSounds() ? 1f : 0f);

    protected override void OnCreated()
    {
        audioSource ??= GetComponent<AudioSource>();
        volumeMulSounds = Serialization.GetSounds() ? 1f : 0f;
        SettingChanges.Changed += SettingChanged;
    }

    protected override void OnDestroyed() => SettingChanges.Changed -= SettingChanged;

    void SettingChanged(FollowedSetting setting)
    {
        if (setting == FollowedSetting.Sound) volumeMulSounds = Serialization.GetSounds() ? 1f : 0f;
    }

    /// <summary>Plays a clip once on the manager's own source, scaled by the effect factor.</summary>
    public void PlayOneShot2D(AudioClip? clip, float volume)
    {
        if (clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip, volume * volumeMulSounds);
    }

    /// <summary>Makes a scene's audio manager with a flat source and the shared clips.</summary>
    public static AudioManager Create()
    {
        var o = new SceneObject("AudioManager");
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var manager = o.AddComponent<AudioManager>();
        manager.audioSource = source;
        manager.countdownAudioBeep = Resources.Load<AudioClip>(SoundNames.CountdownBeep);
        manager.countdownAudioStart = Resources.Load<AudioClip>(SoundNames.CountdownStart);
        manager.coinPickup = Resources.Load<AudioClip>(SoundNames.CoinPickup);
        o.SetActive(true);
        return manager;
    }
}
