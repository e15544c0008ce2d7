using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The unattended match: the player's seat has a computer driver, the match plays to its end,
/// the cars left keep fighting until one runs (so the ranking is complete), and one JSON object
/// with the result is written out; then the game quits. A match that runs past
/// <see cref="LimitSeconds"/> ends by timeout, the cars still running placed by their health.
/// </summary>
public sealed class DemolitionRun : Behaviour
{
    /// <summary>Match seconds after which the match ends by timeout.</summary>
    public float LimitSeconds = 480f;
    /// <summary>Where the result goes (standard output unless a test listens).</summary>
    public Action<string> output = Console.WriteLine;
    /// <summary>Quit the game once the result is out.</summary>
    public bool quitWhenDone = true;
    public int seed;

    public GameManager? match;
    public string? result;
    public float endedAt = -1f;
    public string endedBy = "";

    readonly Stopwatch wall = new();
    double simStart;

    protected override void OnFirstFrame()
    {
        match ??= GameManager.I;
        wall.Start();
        simStart = SceneObject.Engine.Clock.SinceStart;
        seed = Ruckmoor.Platform.Mathematics.RandomSource.CurrentSeed;
        if (match != null)
            foreach (var car in match.entrants)
                if (car.GetComponent<Ruckmoor.Game.AI.FightTally>() == null) car.AddComponent<Ruckmoor.Game.AI.FightTally>();
        if (match != null) match.MatchEnded += _ => { endedAt = match.time; if (endedBy.Length == 0) endedBy = "wrecks"; };
    }

    protected override void OnFrame()
    {
        if (match == null || result != null) return;
        if (match.playing && match.time >= LimitSeconds) TimeOut();
        else if (match.gameOver && match.activeCars.Count > 1 && match.sinceRelease >= LimitSeconds) PlaceTheRest();
        if (!match.gameOver) return;
        // after the end the others fight on until one is left (or the limit)
        if (match.activeCars.Count > 1 && match.sinceRelease < LimitSeconds) return;
        Finish();
    }

    void TimeOut()
    {
        endedBy = "timeout";
        var m = match!;
        // the weakest of the cars still running takes the lowest open place
        var left = new List<SceneObject>(m.activeCars);
        left.Sort((a, b) => Health(a).CompareTo(Health(b)));
        foreach (var car in left)
        {
            if (m.activeCars.Count <= 1) break;
            m.DestroyedCar(car, car == m.Player);
        }
        if (m.playing) m.GameOver(m.GetPlayerRank());
    }

    /// <summary>After the end the fight went on past the limit: the cars still running are placed by their health.</summary>
    void PlaceTheRest()
    {
        var m = match!;
        var left = new List<SceneObject>(m.activeCars);
        left.Sort((a, b) => Health(a).CompareTo(Health(b)));
        foreach (var car in left)
        {
            if (m.activeCars.Count <= 1) break;
            m.DestroyedCar(car, false);
        }
    }

    static Ruckmoor.Game.AI.FightTally? TallyOf(GameManager m, string name)
    {
        foreach (var car in m.entrants)
            if ((car == m.Player ? m.playerName : car.Name) == name) return car.GetComponent<Ruckmoor.Game.AI.FightTally>();
        return null;
    }

    static float Health(SceneObject car) => car.GetComponent<Health>()?.curHealth ?? 0f;

    void Finish()
    {
        var m = match!;
        wall.Stop();
        var placings = new List<object>();
        for (int i = 0; i < m.places.Length; i++)
        {
            var p = m.places[i];
            float? at = null;
            foreach (var w in m.wrecks) if (w.name == p.name && w.carName == p.car) at = MathF.Round(w.at * 100f) / 100f;
            var tally = TallyOf(m, p.name);
            placings.Add(new
            {
                name = p.name, car = p.car, wreckedAtSeconds = at,
                firstHitSeconds = tally is { firstHitAt: >= 0f } ? MathF.Round(tally.firstHitAt * 10f) / 10f : (float?)null,
                longestStillSeconds = tally != null ? MathF.Round(tally.longestStill * 10f) / 10f : (float?)null,
                firstDamageSeconds = tally is { firstDamageAt: >= 0f } ? MathF.Round(tally.firstDamageAt * 10f) / 10f : (float?)null,
                damageDealt = tally != null ? MathF.Round(tally.damageDealt) : (float?)null,
            });
        }
        double simulated = SceneObject.Engine.Clock.SinceStart - simStart;
        var json = new
        {
            arena = UtilityData.demoTrackName,
            track = UtilityData.demoTrack,
            difficulty = GameManager.Difficulty,
            seed,
            opponents = m.ememyCars.Count,
            durationSeconds = MathF.Round((endedAt >= 0f ? endedAt : m.time) * 100f) / 100f,
            endedBy = endedBy.Length > 0 ? endedBy : "wrecks",
            placings,
            playerRank = m.GetPlayerRank(),
            coinsEarned = m.placeReward + m.damageReward,
            simSecondsPerWallSecond = Math.Round(wall.Elapsed.TotalSeconds > 0 ? simulated / wall.Elapsed.TotalSeconds : 0, 2),
        };
        result = JsonSerializer.Serialize(json);
        output(result);
        if (quitWhenDone) SceneObject.Engine.Quit();
    }
}
