using System.Globalization;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The game's command-line options for matches: they fill in the run state as the menus would,
/// before the first scene loads.
/// </summary>
public static class MatchOptions
{
    public static readonly IReadOnlyList<GameOption> All = new[]
    {
        new GameOption("--track", "K", "the arena or race track to load, from 0 (a number past the last loads the last)",
            WholeNumber, v => { UtilityData.demoTrack = UtilityData.raceTrack = Parse(v); }),
        new GameOption("--difficulty", "D", "the difficulty of the match, from 0 (easiest); in the demolition scene it starts a match",
            WholeNumber, v =>
            {
                UtilityData.difficultyDemo = UtilityData.difficultyRace = Parse(v);
                if (UtilityData.sceneMode == SceneMode.FreeDrive) UtilityData.sceneMode = SceneMode.Demolition;
            }),
        new GameOption("--opponents", "N", "computer cars in a demolition match, whatever the difficulty (as many as the arena has room for)",
            WholeNumber, v => { MatchOverrides.Current.opponents = Parse(v); }),
    };

    static string? WholeNumber(string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? null : $"'{v}' isn't a whole number from 0";

    static int Parse(string v) => int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>What the command line sets for the matches of this engine beyond the menus' choices.</summary>
public sealed class MatchOverrides
{
    /// <summary>Computer cars in a demolition match; -1 leaves it to the difficulty.</summary>
    public int opponents = -1;

    [ThreadStatic] static MatchOverrides? withoutEngine;

    public static MatchOverrides Current =>
        Ruckmoor.Platform.Engine.HasCurrent ? Ruckmoor.Platform.Engine.Current.Services.Shared<MatchOverrides>() : withoutEngine ??= new MatchOverrides();
}
