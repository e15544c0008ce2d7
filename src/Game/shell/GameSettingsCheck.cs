using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>Checks loaded game settings; every bad value is reported with its field and replaced by a safe one.</summary>
static class GameSettingsCheck
{
    const int MaxOpponents = 19;
    const float MaxReward = 1_000_000f;

    public static void Run(GameSettings s, AssetReport report)
    {
        Difficulties(s, report);
        s.lapsMin = report.InRange("lapsMin", s.lapsMin, 1, 99);
        s.lapsMax = report.InRange("lapsMax", s.lapsMax, s.lapsMin, 99);
        s.layerDestroyed = report.InRange("layerDestroyed", s.layerDestroyed, 0, 31);
        s.layerNoDamage = report.InRange("layerNoDamage", s.layerNoDamage, 0, 31);
        s.skidParticlesIndexDefault = report.InRange("skidParticlesIndexDefault", s.skidParticlesIndexDefault, 0, 63);
        s.collisionPrefabDefault ??= "";
        s.rankRewards ??= new List<RankReward>();
        s.rankRewards.RemoveAll(r => r == null);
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
            return;
        }
        for (int i = 0; i < s.difficulties.Length; i++)
        {
            string f = $"difficulties[{i}]";
            var d = s.difficulties[i];
            if (d == null)
            {
                report.Problem(f, "empty entry; using 3 opponents and no rewards");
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

    static void CarGroups(GameSettings s, AssetReport report)
    {
        s.racingCarGroups ??= new List<RaceGroup>();
        for (int g = 0; g < s.racingCarGroups.Count; g++)
        {
            if (s.racingCarGroups[g] == null)
            {
                // kept as an empty group so that the indices of the groups after it stay the same
                report.Problem($"racingCarGroups[{g}]", "empty entry; it holds no cars");
                s.racingCarGroups[g] = new RaceGroup();
            }
            s.racingCarGroups[g].cars ??= Array.Empty<int>();
        }
    }

    static void GroundTypes(GameSettings s, AssetReport report)
    {
        if (s.defaultType == null)
        {
            report.Problem("defaultType", "missing; using a plain surface");
            s.defaultType = new GroundType();
        }
        Surface(s.defaultType, "defaultType", report);

        var kept = new List<GroundType>();
        var seen = new HashSet<PhysicsMaterial>();
        var types = s.groundTypes ?? Array.Empty<GroundType>();
        for (int i = 0; i < types.Length; i++)
        {
            string f = $"groundTypes[{i}]";
            var g = types[i];
            if (g == null) { report.Problem(f, "empty entry; left out"); continue; }
            if (g.physicsMaterial == null) { report.Problem(f + ".physicsMaterial", "missing; the entry is left out"); continue; }
            if (!seen.Add(g.physicsMaterial))
            {
                report.Problem(f + ".physicsMaterial", $"'{g.physicsMaterial.Name}' is listed before; this entry is left out");
                continue;
            }
            Surface(g, f, report);
            kept.Add(g);
        }
        s.groundTypes = kept.ToArray();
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
        g.uvCoordinates ??= Array.Empty<Vector2>();
        if (g.skidmarks && g.uvCoordinates.Length < 4)
        {
            report.Problem(f + ".uvCoordinates", $"skid marks need four corners, {g.uvCoordinates.Length} given; this surface draws none");
            g.skidmarks = false;
        }
    }
}
