using Ruckmoor.Game.Content.Sounds.Music;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Sounds;

/// <summary>
/// Every sound of the game by resource name (the names are <see cref="SoundNames"/>'s). Effects are synthesized (in milliseconds) the first
/// time they are loaded; a music track renders its sections on a background thread only while it
/// is held (played, or about to be) and lets them go after.
/// </summary>
public static class SoundLibrary
{
    public const string EngineLow = SoundNames.EngineLow;
    public const string EngineMid = SoundNames.EngineMid;
    public const string EngineHigh = SoundNames.EngineHigh;
    public const string EngineStart = SoundNames.EngineStart;
    public const string ExhaustPop = SoundNames.ExhaustPop;
    public const string GearShift = SoundNames.GearShift;
    public const string TurboBlowOff = SoundNames.TurboBlowOff;
    public const string TurboWhistle = SoundNames.TurboWhistle;
    public const string Nitro = SoundNames.Nitro;
    public const string TyreSqueal = SoundNames.TyreSqueal;
    public const string TyreRoll = SoundNames.TyreRoll;
    public const string Wind = SoundNames.Wind;
    public const string BrakeSqueal = SoundNames.BrakeSqueal;
    public const string Reversing = SoundNames.Reversing;
    public const string CrashLight = SoundNames.CrashLight;
    public const string CrashMedium = SoundNames.CrashMedium;
    public const string CrashHeavy = SoundNames.CrashHeavy;
    public const string GlassBreak = SoundNames.GlassBreak;
    public const string MetalScrape = SoundNames.MetalScrape;
    public const string Explosion = SoundNames.Explosion;
    public const string CountdownBeep = SoundNames.CountdownBeep;
    public const string CountdownStart = SoundNames.CountdownStart;
    public const string CoinPickup = SoundNames.CoinPickup;
    public const string UIClick = SoundNames.UIClick;

    public const string MusicIntro = SoundNames.MusicIntro;
    public const string MusicIgnition = SoundNames.MusicIgnition;
    public const string MusicHarbourLights = SoundNames.MusicHarbourLights;
    public const string MusicScrapyard = SoundNames.MusicScrapyard;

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
    public static readonly string[] Tracks = SoundNames.Tracks;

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
