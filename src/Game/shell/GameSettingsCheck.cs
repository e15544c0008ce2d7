/*
 * Runs over a loaded GameSettings object and repairs it in place, so the game code that reads it
 * later can do without most null and range checks. GameSettings.Validate calls Run, which handles
 * the single values itself and passes each group of fields to a helper. The helpers share no state
 * beyond the settings and the report they are given. Missing objects and lists get a default, and
 * numbers are written back as InRange returns them. A few findings, such as an unknown surface
 * name or an empty car group, are only reported and the value stays.
 */
using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>Checks loaded game settings; every bad value is reported with its field and replaced by a safe one.</summary>
static class GameSettingsCheck
{
    const int MaxOpponents = 19;
    /// <summary>
    /// Even at 99 laps, GetRacingReward pays 20.6 times the place's reward, so this limit gives
    /// 20,600,000, which still fits an int.
    /// </summary>
    const float MaxReward = 1_000_000f;

    public static void Run(GameSettings s, AssetReport report)
    {
        Difficulties(s, report);
        s.lapsMin = report.InRange("lapsMin", s.lapsMin, 1, 99);
        // Needs lapsMin already checked, since that is the lower bound here: with lapsMin 5,
        // lapsMax must lie in 5 to 99.
        s.lapsMax = report.InRange("lapsMax", s.lapsMax, s.lapsMin, 99);
        // Layers are bit positions in a 32-bit mask, hence 0 to 31.
        s.layerDestroyed = report.InRange("layerDestroyed", s.layerDestroyed, 0, 31);
        s.layerNoDamage = report.InRange("layerNoDamage", s.layerNoDamage, 0, 31);
        s.skidParticlesIndexDefault = report.InRange("skidParticlesIndexDefault", s.skidParticlesIndexDefault, 0, 63);
        s.collisionPrefabDefault ??= "";
        RankRewards(s, report);
        Layers(s, report);
        // Material returns null only for a missing material, so one with an unknown name is
        // reported yet kept.
        s.materialDestroyed = Material(s.materialDestroyed, "materialDestroyed", report) ?? PhysicsMaterial.Named(Surfaces.Wreck);
        if (s.rbCurve == null || s.rbCurve.Length == 0)
        {
            report.Problem("rbCurve", "missing or empty; using the built-in catch-up curve");
            s.rbCurve = GameSettings.DefaultCatchUp();
        }
        CarGroups(s, report);
        GroundTypes(s, report);
    }

    static void Difficulties(GameSettings s, AssetReport report)
    {
        if (s.difficulties == null || s.difficulties.Length == 0)
        {
            report.Problem("difficulties", "no difficulty levels; using the built-in four");
            s.difficulties = GameSettings.DefaultDifficulties();
            // The built-in levels skip the checks below.
            return;
        }
        for (int i = 0; i < s.difficulties.Length; i++)
        {
            string f = $"difficulties[{i}]";
            var d = s.difficulties[i];
            if (d == null)
            {
                report.Problem(f, "empty entry; using 3 opponents and no rewards");
                // The entry is filled rather than removed because GetRacingReward uses the
                // difficulty as an index into this array; removing one would shift the levels
                // after it.
                s.difficulties[i] = new DifficultySetting();
                continue;
            }
            d.opponents = report.InRange(f + ".opponents", d.opponents, 0, MaxOpponents);
            d.rewards = new Vector3(
                report.InRange(f + ".rewards[0]", d.rewards.X, 0f, MaxReward),
                report.InRange(f + ".rewards[1]", d.rewards.Y, 0f, MaxReward),
                report.InRange(f + ".rewards[2]", d.rewards.Z, 0f, MaxReward));
        }
    }

    static void RankRewards(GameSettings s, AssetReport report)
    {
        s.rankRewards ??= new List<RankReward>();
        // Null entries go first, so the loop below can use each entry without a null test.
        s.rankRewards.RemoveAll(r => r == null);
        report.Missing("rankRewards", s.rankRewards, "ranks pay nothing");
        for (int i = 0; i < s.rankRewards.Count; i++)
        {
            var r = s.rankRewards[i];
            r.rank = report.InRange($"rankRewards[{i}].rank", r.rank, 1, 999);
            // An enum can hold a number that has no name, such as 7, which a range of names would
            // not reveal.
            if (!Enum.IsDefined(r.reward))
            {
                report.Problem($"rankRewards[{i}].reward", $"{(int)r.reward} is no reward ({string.Join(", ", Enum.GetNames<Reward>())}); using Cash");
                r.reward = Reward.Cash;
            }
        }
    }

    static void Layers(GameSettings s, AssetReport report)
    {
        if (s.groundLayers.value == 0)
        {
            report.Problem("groundLayers", "names no layer; cars would find no ground; using Default, Ground and Track");
            // Shifting 1 by a layer's index gives its mask bit. The long name is needed because
            // this class's own Layers method hides the Layers type.
            s.groundLayers = (1 << Platform.Scenes.Layers.Default) | (1 << Platform.Scenes.Layers.Ground) | (1 << Platform.Scenes.Layers.Track);
        }
        // Unlike the ground mask, an empty mask is left as it is.
        if (s.avoidanceLayers.value == 0) report.Problem("avoidanceLayers", "names no layer; racing opponents steer around nothing");
    }

    /// <summary>The material, reported when the game builds no surface of its name; null stays null.</summary>
    static PhysicsMaterial? Material(PhysicsMaterial? m, string field, AssetReport report)
    {
        if (m == null) { report.Problem(field, $"missing; using {Surfaces.Wreck}"); return null; }
        if (!Surfaces.IsKnown(m.Name)) report.Problem(field, $"'{m.Name}' is no surface the game builds ({Surfaces.List}); no collider has it");
        return m;
    }

    static void CarGroups(GameSettings s, AssetReport report)
    {
        s.racingCarGroups ??= new List<RaceGroup>();
        report.Missing("racingCarGroups", s.racingCarGroups, "races draw no opponents from a group");
        for (int g = 0; g < s.racingCarGroups.Count; g++)
        {
            if (s.racingCarGroups[g] == null)
            {
                // kept as an empty group so that the indices of the groups after it stay the same
                report.Problem($"racingCarGroups[{g}]", "empty entry; it holds no cars");
                // GetDemolitionCarGroup returns fixed indices, for example 5 for difficulty 3, so
                // positions must hold.
                s.racingCarGroups[g] = new RaceGroup();
            }
            // The empty array is also stored in the group, because GetCarGroup reads its length
            // without a null test.
            var cars = s.racingCarGroups[g].cars ??= Array.Empty<int>();
            if (cars.Length == 0) report.Problem($"racingCarGroups[{g}].cars", "the group holds no cars");
        }
    }

    static void GroundTypes(GameSettings s, AssetReport report)
    {
        if (s.defaultType == null)
        {
            report.Problem("defaultType", "missing; using a plain surface");
            s.defaultType = new GroundType();
        }
        // The default type needs no physics material, so only its values are checked.
        Surface(s.defaultType, "defaultType", report);

        var kept = new List<GroundType>();
        var seen = new HashSet<PhysicsMaterial>();
        var types = s.groundTypes ?? Array.Empty<GroundType>();
        report.Missing("groundTypes", types, "every surface drives as defaultType");
        for (int i = 0; i < types.Length; i++)
        {
            string f = $"groundTypes[{i}]";
            var g = types[i];
            if (g == null) { report.Problem(f, "empty entry; left out"); continue; }
            if (g.physicsMaterial == null) { report.Problem(f + ".physicsMaterial", "missing; the entry is left out"); continue; }
            if (!Surfaces.IsKnown(g.physicsMaterial.Name))
                report.Problem(f + ".physicsMaterial", $"'{g.physicsMaterial.Name}' is no surface the game builds ({Surfaces.List}); no wheel will touch it");
            // Reached only with a material present; the first entry for a material wins, as in
            // BuildGroundProperties.
            if (!seen.Add(g.physicsMaterial))
            {
                report.Problem(f + ".physicsMaterial", $"'{g.physicsMaterial.Name}' is listed before; this entry is left out");
                continue;
            }
            Surface(g, f, report);
            kept.Add(g);
        }
        s.groundTypes = kept.ToArray();
        // Drops any map built from the earlier array, so the next GetGroundType call builds it
        // from the kept entries.
        s.groundProperties = null;
    }

    static void Surface(GroundType g, string f, AssetReport report)
    {
        g.forwardStiffness = report.InRange(f + ".forwardStiffness", g.forwardStiffness, 0f, 10f);
        g.sidewaysStiffness = report.InRange(f + ".sidewaysStiffness", g.sidewaysStiffness, 0f, 10f);
        g.slip = report.InRange(f + ".slip", g.slip, 0f, 10f);
        g.damp = report.InRange(f + ".damp", g.damp, 0f, 1000f);
        g.skidParticlesIndex = report.InRange(f + ".skidParticlesIndex", g.skidParticlesIndex, 0, 63);
        g.wheelSound ??= "";
        g.skidSound ??= "";
        g.collisionPrefab ??= "";
        // Must come before the loop and the corner count, which both read the length.
        g.uvCoordinates ??= Array.Empty<Vector2>();
        for (int i = 0; i < g.uvCoordinates.Length; i++)
        {
            var uv = g.uvCoordinates[i];
            g.uvCoordinates[i] = new Vector2(
                report.InRange($"{f}.uvCoordinates[{i}].x", uv.X, 0f, 1f), report.InRange($"{f}.uvCoordinates[{i}].y", uv.Y, 0f, 1f));
        }
        // Three corners turn the marks off, while extra ones are accepted; a surface without skid
        // marks may have none.
        if (g.skidmarks && g.uvCoordinates.Length < 4)
        {
            report.Problem(f + ".uvCoordinates", $"skid marks need four corners, {g.uvCoordinates.Length} given; this surface draws none");
            g.skidmarks = false;
        }
    }
}
