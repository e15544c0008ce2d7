using Ruckmoor.Game.Match;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// The arenas of the demolition scene, all built at the origin into the scene being built; the
/// track loader shows one of them at a time. Each is its own kind of fight: a dirt bowl with
/// banked edges, a figure-eight with a crossing, a scrapyard full of cover and loose junk, and a
/// pier at night whose open edges drop cars into the harbour.
/// </summary>
public static class DemolitionArenas
{
    /// <summary>Spawn points every arena offers at least (a full match is twelve cars).</summary>
    public const int SpawnPointsPerArena = 16;

    static readonly (string Name, Action<ArenaBuilder> Build)[] arenas =
    {
        (DirtBowl.Name, DirtBowl.Build),
        (FigureEight.Name, FigureEight.Build),
        (Scrapyard.Name, Scrapyard.Build),
        (NightDocks.Name, NightDocks.Build),
    };

    /// <summary>How many arenas there are.</summary>
    public static int Count => arenas.Length;

    /// <summary>The arena's name as the menus and the end screen show it (an index out of range is clamped).</summary>
    public static string Name(int index) => arenas[Math.Clamp(index, 0, arenas.Length - 1)].Name;

    /// <summary>
    /// Builds every arena, all parts inactive, and one group of spawn points per arena below the
    /// scene's spawn-point container (listed among that arena's parts). The tracks come back in
    /// arena order, ready for the track loader.
    /// </summary>
    public static Track[] Build(Spawnpoints spawnpoints)
    {
        var looks = new ArenaLooks();
        var tracks = new Track[arenas.Length];
        for (int k = 0; k < arenas.Length; k++)
        {
            var builder = new ArenaBuilder(arenas[k].Name, spawnpoints, looks);
            arenas[k].Build(builder);
            tracks[k] = builder.Finish();
        }
        return tracks;
    }

    /// <summary>
    /// What is wrong with an arena for a match of <paramref name="cars"/> cars, one line per fault
    /// (empty when it is fit to fight in); see <see cref="ArenaCheck"/>.
    /// </summary>
    public static IReadOnlyList<string> Check(Track track, int cars) => ArenaCheck.Problems(track, cars);
}
