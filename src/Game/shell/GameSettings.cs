using System.Numerics;
using System.Text.Json.Serialization;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.AssetFiles;

namespace Ruckmoor.Game.Shell;

/// <summary>What a rank-up pays.</summary>
public enum Reward { Cash = 0, Token = 1, Car = 2, Course = 3, Color = 4 }

public sealed class RankReward
{
    public int rank;
    public Reward reward;
}

/// <summary>One difficulty level: how many opponents, and the coins for 1st, 2nd and 3rd place (x, y, z).</summary>
public sealed class DifficultySetting
{
    public int opponents = 3;
    public Vector3 rewards;
}

/// <summary>A group of comparable cars (their saveIDs) from which opponents are drawn.</summary>
public sealed class RaceGroup
{
    public int[] cars = Array.Empty<int>();
}

/// <summary>A racing opponent's value at skill 0 and at skill 1, linear in between.</summary>
public readonly record struct SkillRange(float AtZero, float AtOne)
{
    public float At(float skill) => AtZero + (AtOne - AtZero) * Math.Clamp(skill, 0f, 1f);
}

/// <summary>
/// The game-wide tuning: difficulties with opponents and place rewards, lap limits, wreck layers,
/// ground types per physics material, groups of comparable cars and the opponents' skill ranges.
/// Loaded from "ScriptableObjects/GameSettings" and reached through <see cref="I"/>.
/// </summary>
public sealed class GameSettings : GameAsset<GameSettings>, IGameAssetFile<GameSettings>
{
    public const string AssetPath = "ScriptableObjects/GameSettings";
    static string IGameAssetFile<GameSettings>.ResourceFile => AssetPath;
    static GameSettings IGameAssetFile<GameSettings>.Fallback() => new GameSettings();

    public List<RankReward> rankRewards = new();
    /// <summary>Obstacles the racing opponents steer around.</summary>
    public LayerMask avoidanceLayers;
    /// <summary>Layers counted as ground when a car is put on the ground.</summary>
    public LayerMask groundLayers;
    public const int vehicleLayer = Layers.Vehicle;
    /// <summary>Racing opponents' catch-up curve: lead or lag (0.5 far behind .. 1 far ahead) to a skill offset.</summary>
    public Curve rbCurve = DefaultCatchUp();
    public List<RaceGroup> racingCarGroups = new();
    public DifficultySetting[] difficulties = DefaultDifficulties();
    public int lapsMin = 1;
    public int lapsMax = 10;
    /// <summary>Layer a wrecked car is moved to.</summary>
    public int layerDestroyed = Layers.Destroyed;
    /// <summary>Layer of broken-off parts and dead cars that take no more damage.</summary>
    public int layerNoDamage = Layers.NoDamage;
    /// <summary>Put on a wrecked car's colliders.</summary>
    public PhysicsMaterial? materialDestroyed;
    public const float DEFORMATIONSTRENGTH = 0.00001f;
    public const float DEFORMATIONMAX = 0.025f;
    public int skidParticlesIndexDefault = 2;
    public string collisionPrefabDefault = "";
    public GroundType[] groundTypes = Array.Empty<GroundType>();
    /// <summary>Used for colliders without a material or with one not listed.</summary>
    public GroundType defaultType = new();
    /// <summary>The ground types by material, built from <see cref="groundTypes"/> on first lookup.</summary>
    [JsonIgnore] public Dictionary<PhysicsMaterial, GroundType>? groundProperties;
    public LayerMask shadowIgnoreLayers;

    // Racing-opponent skill ranges
    public static readonly SkillRange sensAcc = new(0.55f, 1f);
    public static readonly SkillRange sensBrake = new(0.55f, 1f);
    public static readonly SkillRange accWander = new(0.75f, 0f);
    public static readonly SkillRange boostCooldown = new(15f, 10f);
    public static readonly SkillRange boostTime = new(1f, 3f);
    public static readonly SkillRange sensSteer = new(0.001f, 0.03f);
    public static readonly SkillRange sensAvoid = new(0.05f, 0.15f);
    public static readonly SkillRange distWander = new(10f, 0.5f);
    public static readonly SkillRange rateWander = new(0.8f, 0.1f);
    public static readonly SkillRange cautionSpeed = new(0.3f, 0.95f);
    public static readonly SkillRange cautionAngle = new(25f, 50f);

    // The loaded asset ----------------------------------------------------------------------

    // Car groups and difficulties -----------------------------------------------------------

    /// <summary>The index of the first group holding <paramref name="carId"/>, or -1.</summary>
    public int GetCarGroup(int carId)
    {
        for (int g = 0; g < racingCarGroups.Count; g++)
        {
            var cars = racingCarGroups[g].cars;
            for (int i = 0; i < cars.Length; i++) if (cars[i] == carId) return g;
        }
        return -1;
    }

    /// <summary>The car group a demolition match of the chosen difficulty draws its opponents from.</summary>
    public static int GetDemolitionCarGroup() => GetDemolitionCarGroup(UtilityData.difficultyDemo);

    public static int GetDemolitionCarGroup(int difficulty) => difficulty switch
    {
        0 => 0,
        1 => 1,
        2 => 2,
        3 => 5,
        _ => 0,
    };

    /// <summary>The coins for a race place at the chosen race difficulty; places past 3rd pay 0.</summary>
    public int GetRacingReward(int rank, int laps) => GetRacingReward(rank, laps, UtilityData.difficultyRace);

    /// <summary>r + (laps - 1) / 5 × r for the place's reward r, truncated: 1 lap pays r, 6 laps pay 2r.</summary>
    public int GetRacingReward(int rank, int laps, int difficulty)
    {
        if (rank < 1 || rank > 3) return 0;
        if (difficulty < 0 || difficulty >= difficulties.Length)
        {
            Log.Warning($"There is no difficulty {difficulty} (the settings have {difficulties.Length}); the race pays 0.");
            return 0;
        }
        var rewards = difficulties[difficulty].rewards;
        float r = rank == 1 ? rewards.X : rank == 2 ? rewards.Y : rewards.Z;
        float reward = r + ((laps - 1) / 5f) * r;
        return float.IsFinite(reward) ? (int)Math.Clamp(reward, int.MinValue, int.MaxValue) : 0;
    }

    // Player rank -----------------------------------------------------------------------------

    public float GetPlayerRank() => Serialization.GetPlayerRank();
    /// <summary>Nothing raises the rank yet.</summary>
    public void IncreasePlayerRank(float amount) { }
    public float ScaleRankProgress(float progress) => progress;

    // Ground types ----------------------------------------------------------------------------

    /// <summary>The ground type of a material; <see cref="defaultType"/> for none or one not listed.</summary>
    public GroundType GetGroundType(PhysicsMaterial? material)
    {
        if (groundProperties == null || (groundProperties.Count == 0 && !ReferenceEquals(builtFrom, groundTypes))) BuildGroundProperties();
        if (material != null && groundProperties!.TryGetValue(material, out var type)) return type;
        return defaultType;
    }

    // the array the map was last built from: an empty map is rebuilt only when the array changed,
    // so a list of unusable entries is reported once, not at every wheel contact
    GroundType[]? builtFrom;

    void BuildGroundProperties()
    {
        groundProperties ??= new Dictionary<PhysicsMaterial, GroundType>();
        builtFrom = groundTypes;
        for (int i = 0; i < groundTypes.Length; i++)
        {
            var g = groundTypes[i];
            if (g?.physicsMaterial == null) { Log.Warning($"Ground type {i} has no physics material; it is left out."); continue; }
            if (!groundProperties.TryAdd(g.physicsMaterial, g))
                Log.Warning($"Ground type {i} repeats the material '{g.physicsMaterial.Name}'; the first one is used.");
        }
    }

    // Checks after loading ------------------------------------------------------------------

    public override void Validate(AssetReport report) => GameSettingsCheck.Run(this, report);

    internal static Curve DefaultCatchUp() => new(new Keyframe(0.5f, 0.3f), new Keyframe(0.75f, 0f), new Keyframe(1f, -0.2f));

    internal static DifficultySetting[] DefaultDifficulties() => new[]
    {
        new DifficultySetting { opponents = 3, rewards = new Vector3(300, 200, 100) },
        new DifficultySetting { opponents = 4, rewards = new Vector3(500, 350, 200) },
        new DifficultySetting { opponents = 5, rewards = new Vector3(800, 550, 300) },
        new DifficultySetting { opponents = 6, rewards = new Vector3(1200, 800, 450) },
    };
}
