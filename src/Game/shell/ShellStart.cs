using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// What happens before the first scene, once the "Utility" template is registered: the profile is
/// opened (an unreadable one is set aside and the game starts fresh), an old racing number is
/// converted, and the game-wide service is made, which writes the first keys of a fresh profile.
/// </summary>
public static class ShellStart
{
    public static void Begin(Engine engine)
    {
        var store = Prefs.Store;
        if (store.SetAside != null) Log.Warning($"The saved profile couldn't be read as it was; it is kept as {store.SetAside}.");
        RacingNumber.MigrateOldForm();
        if (Utility.I == null) Log.Error("The game-wide service couldn't be made.");
    }

    /// <summary>Makes the game's music player, once the sounds are registered (it lives across scene loads).</summary>
    public static void StartMusic()
    {
        if (BackgroundMusic.I != null) return;
        var tracks = new AudioClip?[SoundNames.Tracks.Length];
        for (int i = 0; i < tracks.Length; i++) tracks[i] = Resources.Load<AudioClip>(SoundNames.Tracks[i]);
        BackgroundMusic.Create(Resources.Load<AudioClip>(SoundNames.MusicIntro), tracks);
    }
}
