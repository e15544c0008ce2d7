using System.Globalization;
using System.Numerics;
using Ruckmoor.Game.Shell;

namespace Ruckmoor.Game.Match;

/// <summary>A place of the final order: who holds it and in which car. An empty place is "-" with no car.</summary>
public sealed record Rank(string name, string car)
{
    public const string Empty = "-";
    public static readonly Rank Open = new(Empty, "");
    public bool IsOpen => name.Length == 0 || name == Empty;
}

/// <summary>
/// The rules of a demolition match that don't need a scene: who takes which place, what it pays
/// and how it reads on screen.
/// </summary>
public static class DemolitionRules
{
    public const string CarsLeftSuffix = " Car Left";
    public const string Running = "Running", Wrecked = "Wrecked";
    /// <summary>Coins per point of weighted damage the player dealt.</summary>
    public const float DamageCoins = 15f;

    /// <summary>The cars-left text: the count and " Car Left", whatever the count.</summary>
    public static string CarsLeft(int count) => count.ToString(CultureInfo.InvariantCulture) + CarsLeftSuffix;

    /// <summary>The damage reward: damage × 15 rounded to the nearest whole coin, halves to the even neighbour.</summary>
    public static int DamageReward(float dealt) => (int)Math.Round(dealt * DamageCoins, MidpointRounding.ToEven);

    /// <summary>The place reward of rank 1, 2 or 3 (the difficulty's x, y, z truncated); 0 for any other rank.</summary>
    public static int PlaceReward(int rank, Vector3 rewards) => rank switch
    {
        1 => (int)rewards.X,
        2 => (int)rewards.Y,
        3 => (int)rewards.Z,
        _ => 0,
    };

    /// <summary>"st", "nd", "rd" for 1, 2, 3 and "th" for every other rank.</summary>
    public static string Suffix(int rank) => rank switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    /// <summary>"1st Place", "2nd Place", "3rd Place", "4th Place", … "21th Place".</summary>
    public static string RankText(int rank) => rank.ToString(CultureInfo.InvariantCulture) + Suffix(rank) + " Place";

    /// <summary>A ranking row's status: "Running" for the first row holding a car, "-" for an open row, else "Wrecked".</summary>
    public static string Status(int row, bool taken) => !taken ? Rank.Empty : row == 0 ? Running : Wrecked;

    /// <summary>
    /// Puts a car in the highest open place (the first wreck takes the last place); returns the
    /// index used, or -1 when every place is taken. Which places are taken is kept apart from the
    /// names, so a player named "-" or "" still holds a place.
    /// </summary>
    public static int Place(Rank[] places, bool[] taken, string name, string car)
    {
        for (int i = places.Length - 1; i >= 0; i--)
        {
            if (taken[i]) continue;
            taken[i] = true;
            places[i] = new Rank(name, car);
            return i;
        }
        return -1;
    }

    /// <summary>The car group the first opponents come from: 0, 1, 2 or 5 for difficulty 0 to 3, else 0.</summary>
    public static int CarGroup(int difficulty) => GameSettings.GetDemolitionCarGroup(difficulty);

    /// <summary>How many of the first opponents come from the difficulty's group: 2 plus a random whole number below the difficulty.</summary>
    public static int GroupOpponents(int difficulty, Func<int, int, int> range) => (difficulty > 0 ? range(0, difficulty) : 0) + 2;

    /// <summary>The name shown for the player: the saved name, or "You" when it is empty.</summary>
    public static string PlayerName(string? saved) => string.IsNullOrWhiteSpace(saved) ? "You" : saved;
}
