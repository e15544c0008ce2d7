using Ruckmoor.Game.Content.Sounds.Music;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Sounds;

/// <summary>
/// Every sound of the game by resource name. Effects are synthesized (in milliseconds) the first
/// time they are loaded; a music track renders its sections on a background thread only while it
/// is held (played, or about to be) and lets them go after.
/// </summary>
public static class SoundLibrary
{
    public const string EngineLow = "Sounds/EngineLow";
    public const string EngineMid = "Sounds/EngineMid";
    public const string EngineHigh = "Sounds/EngineHigh";
    public const string EngineStart = "Sounds/EngineStart";
    public const string ExhaustPop = "Sounds/ExhaustPop";
    public const string GearShift = "Sounds/GearShift";
    public const string TurboBlowOff = "Sounds/TurboBlowOff";
    public const string TurboWhistle = "Sounds/TurboWhistle";
    public const string Nitro = "Sounds/Nitro";
    public const string TyreSqueal = "Sounds/TyreSqueal";
    public const string TyreRoll = "Sounds/TyreRoll";
    public const string Wind = "Sounds/Wind";
    public const string BrakeSqueal = "Sounds/BrakeSqueal";
    public const string Reversing = "Sounds/Reversing";
    public const string CrashLight = "Sounds/CrashLight";
    public const string CrashMedium = "Sounds/CrashMedium";
    public const string CrashHeavy = "Sounds/CrashHeavy";
    public const string GlassBreak = "Sounds/GlassBreak";
    public const string MetalScrape = "Sounds/MetalScrape";
    public const string Explosion = "Sounds/Explosion";
    public const string CountdownBeep = "Sounds/CountdownBeep";
    public const string CountdownStart = "Sounds/CountdownStart";
    public const string CoinPickup = "Sounds/CoinPickup";
    public const string UIClick = "Sounds/UIClick";

    public const string MusicIntro = "Music/Intro";
    public const string MusicIgnition = "Music/Ignition";
    public const string MusicHarbourLights = "Music/HarbourLights";
    public const string MusicScrapyard = "Music/Scrapyard";

    /// <summary>The effect sounds with their makers, in the order the sound check plays them.</summary>
    internal static readonly (string Name, Func<string, AudioClip> Make, bool Loops)[] Effects =
    {
        (EngineStart, CarSounds.EngineStart, false),
        (EngineLow, n => EngineSounds.Make(n, EngineSounds.Low), true),
        (EngineMid, n => EngineSounds.Make(n, EngineSounds.Mid), true),
        (EngineHigh, n => EngineSounds.Make(n, EngineSounds.High), true),
        (GearShift, CarSounds.GearShift, false),
        (ExhaustPop, CarSounds.ExhaustPop, false),
        (TurboWhistle, CarSounds.TurboWhistle, true),
        (TurboBlowOff, CarSounds.TurboBlowOff, false),
        (Nitro, CarSounds.NitroWhoosh, true),
        (TyreSqueal, CarSounds.TyreSqueal, true),
        (TyreRoll, CarSounds.TyreRoll, true),
        (Wind, CarSounds.Wind, true),
        (BrakeSqueal, CarSounds.BrakeSqueal, true),
        (Reversing, CarSounds.Reversing, true),
        (CrashLight, n => ImpactSounds.MakeCrash(n, ImpactSounds.Light), false),
        (CrashMedium, n => ImpactSounds.MakeCrash(n, ImpactSounds.Medium), false),
        (CrashHeavy, n => ImpactSounds.MakeCrash(n, ImpactSounds.Heavy), false),
        (GlassBreak, ImpactSounds.GlassBreak, false),
        (MetalScrape, ImpactSounds.MetalScrape, true),
        (Explosion, ImpactSounds.Explosion, false),
        (CountdownBeep, n => InterfaceSounds.Beep(n, 880f, 0.22f), false),
        (CountdownStart, n => InterfaceSounds.Beep(n, 1760f, 0.7f), false),
        (CoinPickup, InterfaceSounds.CoinPickup, false),
        (UIClick, InterfaceSounds.Click, false),
    };

    /// <summary>The music: the intro, then the looping tracks.</summary>
    internal static readonly (string Name, Func<Song> Write)[] Music =
    {
        (MusicIntro, Songs.Intro),
        (MusicIgnition, Songs.Ignition),
        (MusicHarbourLights, Songs.HarbourLights),
        (MusicScrapyard, Songs.Scrapyard),
    };

    /// <summary>The looping music tracks (not the intro).</summary>
    public static readonly string[] Tracks = { MusicIgnition, MusicHarbourLights, MusicScrapyard };

    public static void Register()
    {
        foreach (var (name, make, _) in Effects)
        {
            string clipName = name[(name.IndexOf('/') + 1)..];
            Resources.Register(name, () => make(clipName));
        }
        foreach (var (name, write) in Music)
            Resources.Register(name, () => new SectionedTrack(write()).ToClip());
    }

    /// <summary>True once a music clip's sections are all rendered (always true for other clips).</summary>
    public static bool IsReady(AudioClip? clip) => clip == null || clip.IsReady;

    /// <summary>Holds a music clip for good and blocks until it is rendered (a listening scene that must not skip it); false on time-out.</summary>
    public static bool WaitUntilReady(AudioClip? clip, TimeSpan timeout) => clip?.Stream is not SectionedTrack t || t.WaitUntilReady(timeout);
}
