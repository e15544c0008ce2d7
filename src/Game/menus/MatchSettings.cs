using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>The kinds of race the race settings offer (the time trial is the race manager's own).</summary>
public enum RaceKind { Circuit = 0, LapKnockout = 1, SpeedTrap = 2, Checkpoints = 3, Elimination = 4 }

/// <summary>A difficulty button and the highlight it shows while its difficulty is chosen.</summary>
public sealed class DifficultyButton
{
    public Button? button;
    public SceneObject? selectHighlight;
}

/// <summary>
/// A match set-up screen's difficulty: buttons or a slider choose it, the opponents' count shows
/// it. Every visit starts at difficulty 1.
/// </summary>
public abstract class DifficultySettings : Behaviour
{
    public const string OpponentsPrefix = "Opponents: ";

    public Label? txtOpponents;
    public DifficultyButton[] btnDifficulties = Array.Empty<DifficultyButton>();

    /// <summary>The run state's difficulty this screen sets.</summary>
    protected abstract int Difficulty { get; set; }

    protected override void OnFirstFrame()
    {
        SetDifficulty(1);
    }

    public void SetDifficulty(int d)
    {
        int count = GameSettings.I.difficulties.Length;
        if (count > 0 && (d < 0 || d >= count))
        {
            Log.Warning($"Difficulty {d} is outside 0..{count - 1}; using the nearest.");
            d = Math.Clamp(d, 0, count - 1);
        }
        Difficulty = d;
        Refresh();
    }

    /// <summary>A slider's value rounded to the nearest difficulty, halves to the even one.</summary>
    public void OnDifficultySliderChanged(float f)
    {
        int d = Maths.RoundToInt(f);
        if (d != Difficulty) SetDifficulty(d);
    }

    protected virtual void Refresh()
    {
        var levels = GameSettings.I.difficulties;
        if (txtOpponents != null && (uint)Difficulty < (uint)levels.Length)
            txtOpponents.Text = OpponentsPrefix + levels[Difficulty].opponents;
        for (int i = 0; i < btnDifficulties.Length; i++)
            if (btnDifficulties[i].selectHighlight is { IsDestroyed: false } h) h.SetActive(i == Difficulty);
    }
}

/// <summary>The demolition set-up: its difficulty.</summary>
public sealed class UIDemolitionSettings : DifficultySettings
{
    protected override int Difficulty
    {
        get => UtilityData.difficultyDemo;
        set => UtilityData.difficultyDemo = value;
    }

    public void ReloadUI(int _) => Refresh();
}

/// <summary>The race set-up: difficulty, laps (wrapping within the game's limits), race kind.</summary>
public sealed class UIRaceSettings : DifficultySettings
{
    public const int RaceKinds = 5;

    public Label? txtLaps;
    /// <summary>Shows the race kind's name; the screen fills it.</summary>
    public Label? txtRaceType;

    protected override int Difficulty
    {
        get => UtilityData.difficultyRace;
        set => UtilityData.difficultyRace = value;
    }

    public void ChangeLaps(int step)
    {
        var s = GameSettings.I;
        int laps = UtilityData.laps + step;
        if (laps < s.lapsMin) laps = s.lapsMax;
        else if (laps > s.lapsMax) laps = s.lapsMin;
        UtilityData.laps = laps;
        Refresh();
    }

    public void ChangeRaceType(int step)
    {
        UtilityData.raceType = ((UtilityData.raceType + step) % RaceKinds + RaceKinds) % RaceKinds;
        Refresh();
    }

    public void SetRaceTrack(int t) => UtilityData.raceTrack = t;

    public void ReloadUI() => Refresh();

    protected override void Refresh()
    {
        base.Refresh();
        if (txtLaps != null) txtLaps.Text = UtilityData.laps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtRaceType != null) txtRaceType.Text = RaceKindName((RaceKind)UtilityData.raceType);
    }

    public static string RaceKindName(RaceKind kind) => kind switch
    {
        RaceKind.LapKnockout => "Lap Knock-out",
        RaceKind.SpeedTrap => "Speed Trap",
        RaceKind.Checkpoints => "Checkpoints",
        RaceKind.Elimination => "Elimination",
        _ => "Circuit",
    };
}
