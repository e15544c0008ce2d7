using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Audio;

/// <summary>
/// The ears of the scene: positional sounds are heard from the first enabled listener (else from
/// the main camera). The static volume and pause act on all sound of the running engine.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of everything the engine plays.</summary>
    public static float Volume
    {
        get => Engine.Current.Audio.MasterVolume;
        set => Engine.Current.Audio.MasterVolume = value;
    }

    /// <summary>While true every sound holds where it is and is silent.</summary>
    public static bool Pause
    {
        get => Engine.Current.Audio.Paused;
        set => Engine.Current.Audio.Paused = value;
    }

    protected internal override void OnEnabled() => SceneObject.Engine.Audio.AddListener(this);
    protected internal override void OnDisabled() => SceneObject.Engine.Audio.RemoveListener(this);
}
