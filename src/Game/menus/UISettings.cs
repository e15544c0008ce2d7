using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>One row of the options screen: a stored choice among named options.</summary>
public sealed class Setting
{
    /// <summary>The preference key the choice is stored under.</summary>
    public string saveId = "";
    /// <summary>The chosen option; its authored value is the default.</summary>
    public int curOption;
    public int options;
    public string[] optionNames = Array.Empty<string>();
    /// <summary>Runs after the choice changes (and once on creation).</summary>
    public Action? onChange;
    public Label? curOptionText;
}

/// <summary>
/// The options screen: rows stepped left and right, wrapping; every step is stored at once and
/// applied through the row's change action.
/// </summary>
public sealed class UISettings : Behaviour
{
    public Setting[] settings = Array.Empty<Setting>();

    protected override void OnCreated()
    {
        foreach (var row in settings)
        {
            row.options = row.optionNames.Length;
            row.curOption = Serialization.GetSettingsRow(row.saveId, row.curOption);
            if (row.options > 0 && (row.curOption < 0 || row.curOption >= row.options))
            {
                int kept = Math.Clamp(row.curOption, 0, row.options - 1);
                Log.Warning($"The stored option {row.curOption} of '{row.saveId}' is outside 0..{row.options - 1}; using {kept}.");
                row.curOption = kept;
            }
            Show(row);
            row.onChange?.Invoke();
        }
    }

    public void OptionLeft(int row) => Step(row, -1);

    public void OptionRight(int row) => Step(row, +1);

    void Step(int index, int by)
    {
        if ((uint)index >= (uint)settings.Length) return;
        var row = settings[index];
        if (row.options <= 0) return;
        row.curOption = ((row.curOption + by) % row.options + row.options) % row.options;
        Show(row);
        Serialization.SetSettingsRow(row.saveId, row.curOption);
        row.onChange?.Invoke();
    }

    static void Show(Setting row)
    {
        if (row.curOptionText != null && (uint)row.curOption < (uint)row.optionNames.Length)
            row.curOptionText.Text = row.optionNames[row.curOption];
    }

    public void SaveSettings()
    {
        foreach (var row in settings) Serialization.SetSettingsRow(row.saveId, row.curOption);
    }

    /// <summary>The touch controls take their new layout.</summary>
    public void UpdateControls() => MobileControls.I?.ReloadControls();

    public void UpdateGraphics() => Utility.I?.ApplyGraphicsQuality();

    public void UpdateSound()
    {
        if (AudioManager.I is { } audio) audio.volumeMulSounds = Serialization.GetSounds() ? 1f : 0f;
    }

    public void UpdateMusic() => BackgroundMusic.I?.SetVolume(Serialization.GetMusic() ? 1f : 0f);
}
