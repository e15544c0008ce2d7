using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>The player's name: shown, edited in a field, saved or put back.</summary>
public sealed class UINameChange : Behaviour
{
    public const string BlankNameMessage = "A name needs at least one letter or digit.";

    public string currentName = Serialization.DefaultPlayerName;
    public InputField? getTextFrom;
    public Label? setTextIn;
    /// <summary>Shows a message (the main menu's pop-up).</summary>
    public Action<string>? showMessage;

    protected override void OnCreated()
    {
        currentName = Serialization.GetPlayerName();
        ShowName();
    }

    /// <summary>Takes the field's text as the name and stores it; a blank one keeps the name it replaces.</summary>
    public void SaveName()
    {
        string typed = (getTextFrom?.Text ?? "").Trim();
        if (typed.Length == 0)
        {
            showMessage?.Invoke(BlankNameMessage);
            ShowName();
            return;
        }
        currentName = typed;
        Serialization.SetPlayerName(currentName);
        ShowName();
    }

    public void Cancel() => ShowName();

    void ShowName()
    {
        if (setTextIn != null) setTextIn.Text = currentName;
        getTextFrom?.SetTextWithoutNotify(currentName);
    }
}
