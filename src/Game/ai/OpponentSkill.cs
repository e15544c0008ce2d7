using System.Collections;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.AI;

/// <summary>How far a racer is round the race.</summary>
public interface IRaceProgress
{
    /// <summary>Share of the race done, in percent (0 to 100).</summary>
    float raceCompletion { get; }
    /// <summary>Distance driven along the racing line, metres.</summary>
    float progressDistance { get; }
}

/// <summary>The race whose player the opponents measure themselves against.</summary>
public interface IPlayerProgress
{
    /// <summary>The player's progress, or null before the player's car is on the track.</summary>
    IRaceProgress? PlayerProgress { get; }
}

/// <summary>The driving values a racing opponent takes from its skill.</summary>
public readonly record struct OpponentSkillValues(float accelerationSensitivity, float brakeSensitivity, float accelerationWander, float boostCooldown, float boostTime)
{
    /// <summary>Each value at skill <paramref name="s"/> (0 to 1) between its ends in the game's settings.</summary>
    public static OpponentSkillValues At(float s) => new(
        GameSettings.sensAcc.At(s), GameSettings.sensBrake.At(s), GameSettings.accWander.At(s),
        GameSettings.boostCooldown.At(s), GameSettings.boostTime.At(s));
}

/// <summary>A racing opponent whose driving values follow its skill.</summary>
public interface ISkilledOpponent
{
    void ApplySkill(in OpponentSkillValues values);
}

/// <summary>
/// Keeps a racing opponent's skill near a base value set by the race difficulty and pushes it up
/// while the opponent is behind where it aims to be against the player, down while it is ahead;
/// early and late in the race it holds fixed offsets. Updates come every one to two seconds.
/// </summary>
public sealed class OpponentSkill : Behaviour
{
    public ISkilledOpponent? o;
    public float skillBase, skillOffset, skillCurrent;
    public IRaceProgress? pT;
    /// <summary>How far (m) ahead of the player this opponent aims to be.</summary>
    public float aimForDistance;
    /// <summary>Game time of the last update.</summary>
    public float lastSkillRefresh;
    /// <summary>The last lead value fed to the catch-up curve (0.5 far behind its aim .. 1 far ahead).</summary>
    public float d;
    /// <summary>Where the player's progress comes from (the race); looked up on the first frame when unset.</summary>
    public IPlayerProgress? race;

    /// <summary>Before this share of the race (percent) and after <see cref="LateRace"/> the skill offset is fixed.</summary>
    public const float EarlyRace = 10f, LateRace = 90f;
    public const float EarlyOffset = 0.4f, LateOffset = 0.2f;
    /// <summary>The lead beyond which (m, either way) the catch-up stops growing.</summary>
    public const float LeadRange = 50f;

    protected override void OnFirstFrame()
    {
        skillOffset = 0f;
        o ??= GetComponent<ISkilledOpponent>();
        pT ??= GetComponent<IRaceProgress>();
        race ??= SceneObject.FindFirstOfType<IPlayerProgress>();
        StartRoutine(SetBase());
    }

    IEnumerator SetBase()
    {
        yield return Wait.Seconds(1f);
        skillBase = BaseFor(UtilityData.difficultyRace);
    }

    /// <summary>The skill a race difficulty starts its opponents from: 0.2 at difficulty 0, 0.1 more per level.</summary>
    public static float BaseFor(int difficulty) => difficulty * 0.1f + 0.2f;

    protected override void OnFrame()
    {
        float now = Time.SinceStart;
        if (now <= lastSkillRefresh + 1f) return;
        lastSkillRefresh = now + RandomSource.Value;
        Refresh();
    }

    /// <summary>Works out the skill from the race so far and hands the opponent its driving values.</summary>
    public void Refresh()
    {
        if (pT == null) return;
        // with no player on the track the opponent counts as where it aims to be
        var player = race?.PlayerProgress;
        float lead = player != null ? pT.progressDistance + aimForDistance - player.progressDistance : 0f;
        skillOffset = Offset(pT.raceCompletion, lead, GameSettings.I.rbCurve, ref d);
        skillCurrent = Maths.Clamp(skillBase + skillOffset, 0f, 1f);
        o?.ApplySkill(OpponentSkillValues.At(skillCurrent));
    }

    /// <summary>
    /// The skill offset: 0.4 before 10 % of the race, 0.2 after 90 %, otherwise the catch-up curve at
    /// the lead value <paramref name="d"/> (0.5 at 50 m or more behind the aim, 1 at 50 m or more
    /// beyond it; <paramref name="d"/> is left alone early and late).
    /// </summary>
    public static float Offset(float completion, float lead, Curve catchUp, ref float d)
    {
        if (completion < EarlyRace) return EarlyOffset;
        if (completion > LateRace) return LateOffset;
        d = lead < -LeadRange ? 0.5f : ((MathF.Min(lead, LeadRange) + LeadRange) / (2f * LeadRange) + 1f) * 0.5f;
        return catchUp.Evaluate(d);
    }
}
