/*
 * Verifies the game settings: race rewards, car groups, ground types looked up by physics
 * material, skill ranges, and the mending of bad values when the JSON asset is loaded. The early
 * tests build a GameSettings in code with just the fields they need. The later ones go through
 * Resources.ParseAsset, which returns a usable object together with a report of the problems
 * found. Log lines are checked through a capture that has to be opened before the call that logs.
 */
using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Shell;

public class GameSettingsTests
{
    /// <summary>
    /// Fields other than the difficulties keep the defaults of GameSettings.
    /// </summary>
    static GameSettings Settings(params DifficultySetting[] difficulties) => new() { difficulties = difficulties };

    /// <summary>
    /// The rows fit reward × (1 + (laps − 1) / 5): one lap pays the plain reward, and first place
    /// over four laps pays 300 × 1.6 = 480. Ranks outside 1 to 3 pay nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 300)]
    [InlineData(2, 3, 280)]   // 200 + 2/5 × 200
    [InlineData(3, 6, 200)]   // six laps pay double
    [InlineData(3, 2, 120)]
    [InlineData(1, 4, 480)]
    [InlineData(4, 3, 0)]
    [InlineData(0, 3, 0)]
    [InlineData(-1, 3, 0)]
    public void RaceRewardsGrowWithTheLapsAndStopAfterThirdPlace(int rank, int laps, int coins)
    {
        // The vector holds the rewards for first, second and third place in X, Y and Z.
        var s = Settings(new DifficultySetting { opponents = 3, rewards = new Vector3(300, 200, 100) });
        Assert.Equal(coins, s.GetRacingReward(rank, laps, difficulty: 0));
    }

    /// <summary>
    /// The second sum is the one that tells truncating from rounding: 118.8 would round to 119,
    /// while 178.2 gives 178 either way.
    /// </summary>
    [Fact]
    public void ARewardIsTruncatedNotRounded()
    {
        var s = Settings(new DifficultySetting { rewards = new Vector3(99, 0, 0) });
        Assert.Equal(178, s.GetRacingReward(1, 5, 0)); // 99 + 0.8 × 99 = 178.2
        Assert.Equal(118, s.GetRacingReward(1, 2, 0)); // 118.8
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(99)]
    public void AnUnknownDifficultyPaysNothingAndSaysSo(int difficulty)
    {
        // There is a single difficulty, index 0, so 1 is the first index past the end and -1 the
        // first below the start. Both must give 0 and a log line, not an exception.
        var s = Settings(new DifficultySetting { rewards = new Vector3(300, 200, 100) });
        using var log = Log.Capture();
        Assert.Equal(0, s.GetRacingReward(1, 1, difficulty));
        Assert.True(log.Contains($"no difficulty {difficulty}"), log.ToString());
    }

    /// <summary>
    /// Difficulty 3 draws from group 5, not 3, so the number can't be used as the group directly.
    /// Values outside 0 to 3 fall back to group 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(4, 0)]
    [InlineData(-2, 0)]
    public void DemolitionDrawsItsOpponentsFromTheDifficultysGroup(int difficulty, int group) =>
        Assert.Equal(group, GameSettings.GetDemolitionCarGroup(difficulty));

    [Fact]
    public void ACarsGroupIsTheFirstThatHoldsIt()
    {
        // Car 1 is in groups 0 and 1, and the lower index wins. Car 32 is in none of them, which
        // gives -1.
        var s = new GameSettings
        {
            racingCarGroups = new List<RaceGroup>
            {
                new() { cars = new[] { 0, 1 } },
                new() { cars = new[] { 1, 2 } },
                new() { cars = new[] { 5 } },
            },
        };
        Assert.Equal(0, s.GetCarGroup(1));
        Assert.Equal(1, s.GetCarGroup(2));
        Assert.Equal(2, s.GetCarGroup(5));
        Assert.Equal(-1, s.GetCarGroup(32));
    }

    [Fact]
    public void GroundLookupFallsBackToTheDefaultType()
    {
        // Named has to give the same material for the same name on every call, since the lookup
        // goes by the material and not by its name.
        var asphalt = new GroundType { physicsMaterial = PhysicsMaterial.Named("Test_Asphalt"), forwardStiffness = 1f };
        var grass = new GroundType { physicsMaterial = PhysicsMaterial.Named("Test_Grass"), forwardStiffness = 0.7f };
        var s = new GameSettings { groundTypes = new[] { asphalt, grass } };
        Assert.Same(grass, s.GetGroundType(PhysicsMaterial.Named("Test_Grass")));
        Assert.Same(asphalt, s.GetGroundType(PhysicsMaterial.Named("Test_Asphalt")));
        Assert.Same(s.defaultType, s.GetGroundType(null));
        Assert.Same(s.defaultType, s.GetGroundType(PhysicsMaterial.Named("Test_Ice")));
        // a material of the same name made separately is another surface
        Assert.Same(s.defaultType, s.GetGroundType(new PhysicsMaterial("Test_Grass")));
    }

    [Fact]
    public void EntriesWithoutOrWithARepeatedMaterialAreLeftOutWithALogLine()
    {
        var first = new GroundType { physicsMaterial = PhysicsMaterial.Named("Test_Dirt"), slip = 0.5f };
        var again = new GroundType { physicsMaterial = PhysicsMaterial.Named("Test_Dirt"), slip = 0.9f };
        var none = new GroundType();
        // The log lines name positions in this array as given: 0 has no material, 1 is kept, 2
        // repeats it. Dropping an entry must not shift the numbers reported.
        var s = new GameSettings { groundTypes = new[] { none, first, again } };
        // The capture opens after the settings are built, so the warnings it sees come from the
        // first lookup.
        using var log = Log.Capture();
        Assert.Same(first, s.GetGroundType(PhysicsMaterial.Named("Test_Dirt")));
        Assert.True(log.Contains("Ground type 0 has no physics material", LogLevel.Warning), log.ToString());
        Assert.True(log.Contains("Ground type 2 repeats the material 'Test_Dirt'", LogLevel.Warning), log.ToString());

        // a list with nothing usable is reported once, not at every contact
        var broken = new GameSettings { groundTypes = new[] { new GroundType() } };
        using var once = Log.Capture();
        for (int i = 0; i < 5; i++) Assert.Same(broken.defaultType, broken.GetGroundType(PhysicsMaterial.Named("Test_Dirt")));
        Assert.Single(once.Entries);
    }

    [Fact]
    public void LoadingReportsBadEntriesByFieldAndMendsThem()
    {
        // Numbers out of range are moved to the nearest limit: 99 opponents become 19, the reward
        // of -5 becomes 0, laps of 0 and 500 become 1 and 99, and layer 40 becomes 31. The unknown
        // key "colour" is reported as well.
        const string json = """
        {
          "difficulties": [ { "opponents": 99, "rewards": [300, -5, 100] } ],
          "lapsMin": 0, "lapsMax": 500,
          "layerDestroyed": 40,
          "racingCarGroups": [ { "cars": [1] }, null, { "cars": [2] } ],
          "groundTypes": [
            { "physicsMaterial": "Test_Sand", "slip": 0.7, "skidmarks": true, "uvCoordinates": [[0,0],[1,0]] },
            { "physicsMaterial": null, "slip": 0.2 },
            { "physicsMaterial": "Test_Sand", "slip": 0.1 },
            { "physicsMaterial": "Test_Mud", "forwardStiffness": -1 }
          ],
          "defaultType": null,
          "colour": "pink"
        }
        """;
        var s = Resources.ParseAsset<GameSettings>(json, "GameSettings.json", out var report);
        string all = string.Join("\n", report.Problems);
        // A problem has to name the file, the path of the field and a line, so that someone
        // editing the JSON can find the entry.
        foreach (var field in new[]
        {
            "difficulties[0].opponents", "difficulties[0].rewards[1]", "lapsMin", "lapsMax", "layerDestroyed",
            "racingCarGroups[1]", "groundTypes[0].uvCoordinates", "groundTypes[1].physicsMaterial",
            "groundTypes[2].physicsMaterial", "groundTypes[3].forwardStiffness", "defaultType", "colour",
        })
            Assert.Contains($"GameSettings.json: {field} (line ", all);

        Assert.Equal(19, s.difficulties[0].opponents);
        Assert.Equal(0f, s.difficulties[0].rewards.Y);
        Assert.Equal((1, 99), (s.lapsMin, s.lapsMax));
        Assert.Equal(31, s.layerDestroyed);
        // The null group is mended in place and not removed. Removing it would move the group of
        // car 2 from index 2 to 1 and change what other group numbers point at.
        Assert.Equal(3, s.racingCarGroups.Count);
        Assert.Equal(2, s.GetCarGroup(2));
        // Ground types are found by material and not by index, so here the bad ones are removed:
        // the entry without a material and the second Test_Sand go, and four become two.
        Assert.Equal(new[] { "Test_Sand", "Test_Mud" }, s.groundTypes.Select(g => g.physicsMaterial!.Name));
        var sand = s.GetGroundType(PhysicsMaterial.Named("Test_Sand"));
        Assert.Equal(0.7f, sand.slip);
        // The JSON asks for skidmarks but gives two texture coordinates where four are needed, so
        // the marks are switched off and the rest of the entry is kept.
        Assert.False(sand.skidmarks);
        Assert.Equal(0f, s.GetGroundType(PhysicsMaterial.Named("Test_Mud")).forwardStiffness);
        Assert.NotNull(s.defaultType);
    }

    [Fact]
    public void NoDifficultiesFallsBackToTheBuiltInTable()
    {
        var s = Resources.ParseAsset<GameSettings>("{ \"difficulties\": [] }", "GameSettings.json", out var report);
        Assert.Contains(report.Problems, p => p.Contains("difficulties"));
        // Second place over three laps pays 200 × 1.4 = 280, so the built-in table is in use and
        // not an empty one, which would pay 0.
        Assert.Equal(280, s.GetRacingReward(2, 3, 0));
    }

    [Fact]
    public void TheShippedSettingsLoadClean()
    {
        // This reads the asset the game ships, so an edit to that JSON is checked by the limits
        // below.
        string text = File.ReadAllText(Resources.PathOf(GameSettings.AssetPath, ".json"));
        var s = Resources.ParseAsset<GameSettings>(text, "GameSettings.json", out var report);
        Assert.True(report.IsClean, string.Join("\n", report.Problems));

        Assert.True(s.difficulties.Length >= 4);
        // Rewards may stay level or fall from first to third place, but third must still pay
        // something.
        Assert.All(s.difficulties, d => Assert.True(d.opponents > 0 && d.rewards.X >= d.rewards.Y && d.rewards.Y >= d.rewards.Z && d.rewards.Z > 0));
        Assert.True(s.racingCarGroups.Count >= 9);
        Assert.Equal(-1, s.GetCarGroup(32)); // the police car races in no group
        Assert.Equal(-1, s.GetCarGroup(90));
        Assert.True(s.lapsMin >= 1 && s.lapsMax >= s.lapsMin);
        Assert.Equal((17, 18), (s.layerDestroyed, s.layerNoDamage));
        Assert.NotNull(s.materialDestroyed);

        var surfaces = new[] { "Asphalt", "Grass", "Dirt", "Sand" }.Select(n => s.GetGroundType(PhysicsMaterial.Named(n))).ToArray();
        // None of the four surfaces may resolve to the default type, which is what a misspelled or
        // missing material name would give.
        Assert.DoesNotContain(s.defaultType, surfaces);
        // The four stiffness pairs must all differ, or two surfaces would grip alike.
        Assert.Equal(4, surfaces.Select(g => (g.forwardStiffness, g.sidewaysStiffness)).Distinct().Count());
        Assert.All(surfaces, g => Assert.True(g.wheelSound.Length > 0 && g.skidSound.Length > 0));
        // A type that leaves skidmarks needs four texture coordinates; loading turns the marks off
        // when they are missing.
        Assert.All(surfaces.Append(s.defaultType).Where(g => g.skidmarks), g => Assert.Equal(4, g.uvCoordinates.Length));
        // The curve has to be above zero at 0.5 and below zero at 1, so an edit must keep the
        // change of sign between them.
        Assert.True(s.rbCurve.Evaluate(0.5f) > 0f && s.rbCurve.Evaluate(1f) < 0f);
    }

    /// <summary>
    /// At takes a skill and gives the value between the two ends, so 0.5 lands halfway. Skill 2
    /// lies outside the range and must still give exactly 0 for accWander.
    /// </summary>
    [Fact]
    public void SkillRangesRunFromSkillZeroToSkillOne()
    {
        Assert.Equal(0.55f, GameSettings.sensAcc.At(0f));
        Assert.Equal(1f, GameSettings.sensAcc.At(1f));
        Assert.Equal(12.5f, GameSettings.boostCooldown.At(0.5f));
        Assert.Equal(0f, GameSettings.accWander.At(2f));
    }
}
