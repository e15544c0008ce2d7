using System.Globalization;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

public enum LoadingStep { None = 0, Loading = 1, Selection = 2, Finish = 3 }

/// <summary>
/// The overlay the main menu shows the first time it opens in a run: a progress bar that fills
/// once, then the overlay goes. The age picker is there for the advertising that may ask for
/// it; the offline build never does.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const float UpdateEvery = 0.1f, StepSize = 0.1f;
    /// <summary>The bar's length once the age selection has been reached before.</summary>
    public const float LongBar = 15f;
    public const int YoungestAge = 2, OldestAge = 80, StartAge = 15;
    public const float CompleteButtonDelay = 5f, IdleTimeout = 10f;

    public SceneObject? panelLoading, panelSelectAge, buttonComplete;
    public Slider? loadingProgress;
    public Label? txtPre, txtNext, txtSelect, txtProgress;
    public int yearStart;
    public LoadingStep step;
    public float currentProgress;
    public float lastIdleTime;

    [ThreadStatic] static Engine? openedIn;

    int year, thisYear;

    /// <summary>True once the overlay has run in this engine (a later visit to the menu skips it).</summary>
    public static bool OpenedThisRun => Engine.HasCurrent && openedIn == Engine.Current;

    protected override void OnCreated()
    {
        if (loadingProgress != null && Serialization.HasReachedAgeSelection()) loadingProgress.MaxValue = LongBar;
        lastIdleTime = Time.RealSinceStart;
        thisYear = DateTime.Now.Year;
        year = yearStart = thisYear - StartAge;
        if (txtPre != null) txtPre.Text = yearStart.ToString(CultureInfo.InvariantCulture);
        if (txtNext != null) txtNext.Text = (thisYear - YoungestAge).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFirstFrame()
    {
        if (OpenedThisRun)
        {
            Finish();
            return;
        }
        openedIn = SceneObject.Engine;
        ChangeStep(LoadingStep.Loading);
        panelLoading?.SetActive(true);
        InvokeRepeating(UpdateProgress, UpdateEvery, UpdateEvery);
    }

    float Maximum => loadingProgress?.MaxValue ?? 1f;

    /// <summary>One step of the bar: the text reads the share done, cut to four characters.</summary>
    public void UpdateProgress()
    {
        if (step != LoadingStep.Loading) return;
        if (currentProgress < Maximum)
        {
            currentProgress += StepSize;
            if (loadingProgress != null) loadingProgress.Value = currentProgress;
            if (txtProgress != null) txtProgress.Text = ProgressText(currentProgress, Maximum);
            return;
        }
        CancelInvoke(UpdateProgress);
        if (loadingProgress != null) loadingProgress.Value = Maximum;
        if (txtProgress != null) txtProgress.Text = "100%";
        Finish();
    }

    public static string ProgressText(float progress, float maximum)
    {
        string n = (progress / maximum * 100f).ToString(CultureInfo.InvariantCulture);
        if (n.Length > 4) n = n[..4];
        // "30.0" reads as 30
        if (n.Contains('.')) n = n.TrimEnd('0').TrimEnd('.');
        return n + "%";
    }

    // Age selection --------------------------------------------------------------------------

    /// <summary>Shows the age picker (the advertising asks for it).</summary>
    public void BeginSelection()
    {
        ChangeStep(LoadingStep.Selection);
        Serialization.ReachedAgeSelection();
        panelLoading?.SetActive(false);
        panelSelectAge?.SetActive(true);
    }

    public int SelectedYear => year;

    public void ButtonNext()
    {
        if (year + 1 > thisYear - YoungestAge) return;
        year++;
        YearChanged();
    }

    public void ButtonPre()
    {
        if (year - 1 < thisYear - OldestAge) return;
        year--;
        YearChanged();
    }

    public void ButtonSelect() => Finish();

    void YearChanged()
    {
        ShowYear();
        buttonComplete?.SetActive(false);
        CancelInvoke(ShowComplete);
        Invoke(ShowComplete, CompleteButtonDelay);
    }

    void ShowComplete() => buttonComplete?.SetActive(true);

    void ShowYear()
    {
        if (txtSelect != null) txtSelect.Text = year.ToString(CultureInfo.InvariantCulture);
        if (txtPre != null) txtPre.Text = (year - 1).ToString(CultureInfo.InvariantCulture);
        if (txtNext != null) txtNext.Text = (year + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        if (step != LoadingStep.Selection) return;
        if (Input.AnyKey) lastIdleTime = Time.RealSinceStart;
        // the offline build has no network to wait for: the picker waits for the player
    }

    void Finish()
    {
        CancelInvoke(UpdateProgress);
        ChangeStep(LoadingStep.Finish);
        SceneObject.SetActive(false);
    }

    void ChangeStep(LoadingStep to)
    {
        step = to;
        Log.Info("Change state:" + to + ",time:" + DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
    }
}
