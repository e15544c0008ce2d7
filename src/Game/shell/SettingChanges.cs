using Ruckmoor.Platform;

namespace Ruckmoor.Game.Shell;

/// <summary>The settings other parts of the game follow.</summary>
public enum FollowedSetting { Sound, Music, Graphics, Steering, Controls }

/// <summary>
/// Tells the parts that follow a setting that it changed, so whoever changes one (a settings
/// screen, a test) does it in one call: the audio manager follows the sound, the music player the
/// music, the game-wide service the graphics quality, the touch controls the steering and the
/// control scheme. Each engine has its own listeners.
/// </summary>
public static class SettingChanges
{
    sealed class Listeners
    {
        public event Action<FollowedSetting>? Changed;
        public void Raise(FollowedSetting setting) => Changed?.Invoke(setting);
    }

    [ThreadStatic] static Listeners? withoutEngine;

    static Listeners Current => Engine.HasCurrent ? Engine.Current.Services.Shared<Listeners>() : withoutEngine ??= new Listeners();

    /// <summary>Raised after a followed setting is stored, on the engine that stored it.</summary>
    public static event Action<FollowedSetting>? Changed
    {
        add => Current.Changed += value;
        remove => Current.Changed -= value;
    }

    /// <summary>Tells the listeners; one that fails is logged and the rest still hear it.</summary>
    public static void Raise(FollowedSetting setting)
    {
        try { Current.Raise(setting); }
        catch (Exception e) { Log.Error($"Following the {setting} setting failed: {e}"); }
    }
}
