namespace Ruckmoor.Game.Shell;

/// <summary>
/// The resource names of the game's sounds, as the running game asks for them. The sound content
/// registers a clip under each name at start-up; until it has, loading one gives nothing.
/// </summary>
public static class SoundNames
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

    /// <summary>The looping music tracks (not the intro).</summary>
    public static readonly string[] Tracks = { MusicIgnition, MusicHarbourLights, MusicScrapyard };
}
