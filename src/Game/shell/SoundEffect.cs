using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>Keeps an effect source's volume at the scene's effect factor, setting it back whenever something changed it.</summary>
public sealed class SoundEffect : Behaviour
{
    [ThreadStatic] static AudioManager? shared;

    public AudioSource? audioSource;

    protected override void OnFirstFrame()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (shared == null || shared.IsDestroyed) shared = AudioManager.I;
    }

    protected override void OnFrame()
    {
        if (shared == null || shared.IsDestroyed) shared = AudioManager.I;
        if (audioSource == null || shared == null) return;
        if (audioSource.Volume != shared.volumeMulSounds) audioSource.Volume = shared.volumeMulSounds;
    }
}
