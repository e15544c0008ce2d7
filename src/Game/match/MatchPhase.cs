namespace Ruckmoor.Game.Match;

/// <summary>Where a match stands, read from the manager's flags.</summary>
public enum MatchPhase
{
    /// <summary>The scene has loaded; cars are being spawned and held.</summary>
    SetUp,
    /// <summary>"3", "2", "1" are on screen; the cars are held.</summary>
    CountingDown,
    /// <summary>"GO!" is on screen; the cars are released half a second later.</summary>
    AboutToRelease,
    /// <summary>The cars are free and the match runs.</summary>
    Playing,
    /// <summary>The match has ended.</summary>
    Over,
    /// <summary>The recording is being played back.</summary>
    Replaying,
}
