using Ruckmoor.Game.AI;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.AI;

/// <summary>The racing opponents' skill: the fixed offsets early and late in the race, the catch-up in between, and the values it hands the opponent.</summary>
public class OpponentSkillTests
{
    static readonly Curve CatchUp = GameSettings.DefaultCatchUp();

    [Theory]
    // share of the race done (percent), lead over the aim (m) -> skill offset, lead value d (NaN: left alone)
    [InlineData(0f, 0f, 0.4f, float.NaN)]
    [InlineData(0.5f, 0f, 0.4f, float.NaN)]   // half a percent is early in the race
    [InlineData(9.9f, 300f, 0.4f, float.NaN)]
    [InlineData(10f, 0f, 0f, 0.75f)]           // from 10 % the catch-up applies
    [InlineData(50f, 0f, 0f, 0.75f)]           // mid-race, exactly at the aim
    [InlineData(50f, -50f, 0.3f, 0.5f)]
    [InlineData(50f, -200f, 0.3f, 0.5f)]       // far behind: 0.5, the most help
    [InlineData(50f, 25f, -0.1062f, 0.875f)]  // the curve is smooth, not straight, between its keys
    [InlineData(50f, 50f, -0.2f, 1f)]
    [InlineData(50f, 400f, -0.2f, 1f)]         // far ahead: held back the most
    [InlineData(90f, 0f, 0f, 0.75f)]
    [InlineData(90.1f, -300f, 0.2f, float.NaN)] // late in the race
    [InlineData(100f, 0f, 0.2f, float.NaN)]
    public void Skill_offset_by_race_share_and_lead(float completion, float lead, float offset, float d)
    {
        float seen = -1f;
        Assert.Equal(offset, OpponentSkill.Offset(completion, lead, CatchUp, ref seen), 3);
        Assert.Equal(float.IsNaN(d) ? -1f : d, seen, 4);
    }

    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 0.3f)]
    [InlineData(3, 0.5f)]
    public void The_base_skill_rises_a_tenth_per_difficulty(int difficulty, float skill) =>
        Assert.Equal(skill, OpponentSkill.BaseFor(difficulty), 5);

    [Theory]
    [InlineData(0f, 0.55f, 0.55f, 0.75f, 15f, 1f)]
    [InlineData(1f, 1f, 1f, 0f, 10f, 3f)]
    [InlineData(0.5f, 0.775f, 0.775f, 0.375f, 12.5f, 2f)]
    public void Skill_sets_the_opponents_driving_values(float skill, float acc, float brake, float wander, float cooldown, float boost)
    {
        var v = OpponentSkillValues.At(skill);
        Assert.Equal((acc, brake, wander, cooldown, boost),
            (MathF.Round(v.accelerationSensitivity, 4), MathF.Round(v.brakeSensitivity, 4), MathF.Round(v.accelerationWander, 4), MathF.Round(v.boostCooldown, 4), MathF.Round(v.boostTime, 4)));
    }

    sealed class Racer : Behaviour, IRaceProgress, ISkilledOpponent
    {
        public float completion = 50f, distance = 1000f;
        public readonly List<OpponentSkillValues> applied = new();
        public float raceCompletion => completion;
        public float progressDistance => distance;
        public void ApplySkill(in OpponentSkillValues values) => applied.Add(values);
    }

    sealed class Race : Behaviour, IPlayerProgress
    {
        public Racer? player;
        public IRaceProgress? PlayerProgress => player;
    }

    [Fact]
    public void An_opponent_ahead_of_its_aim_is_held_back_every_1_to_2_s_from_its_base()
    {
        using var test = new TestEngine();
        RandomSource.Seed(5);
        var race = new SceneObject("Race").AddComponent<Race>();
        race.player = new SceneObject("Player").AddComponent<Racer>();
        race.player.distance = 900f;
        var opponent = new SceneObject("Opponent");
        var racer = opponent.AddComponent<Racer>();
        var skill = opponent.AddComponent<OpponentSkill>();
        skill.aimForDistance = 20f;
        test.Frames(60 * 12);

        Assert.Equal(OpponentSkill.BaseFor(UtilityData.difficultyRace), skill.skillBase, 5);
        // 120 m ahead of the player where it aims for 20: d = 1, the curve's -0.2
        Assert.Equal(1f, skill.d, 5);
        Assert.Equal(Maths.Clamp(skill.skillBase - 0.2f, 0f, 1f), skill.skillCurrent, 4);
        Assert.InRange(racer.applied.Count, 5, 12);
        Assert.Equal(OpponentSkillValues.At(skill.skillCurrent), racer.applied[^1]);
    }
}
