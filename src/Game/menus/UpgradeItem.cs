using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Storage;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>One entry of the attachment list: the attachment's identifier, its picture and the element made for it.</summary>
public sealed class UpgradeCar
{
    public int id;
    public Texture2D? image;
    public string name = "";
    public string blurb = "";
    public UpgradeElement? element;

    /// <summary>An entry for an attachment; its picture is drawn when the list is first shown.</summary>
    public static UpgradeCar From(WeaponAttachment a) => new() { id = a.Id, name = a.Name, blurb = a.Blurb };
}

/// <summary>One attachment in the list: picture, name, the lock badge (locked while shown), the fitted mark and the focus frame.</summary>
public sealed class UpgradeElement : UIOptionElement
{
    public Image? image;
    public Label? txtName;
    public int id;
    public UpgradeCar? upgrade;

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<UpgradeElement>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var c = (UpgradeElement)copy;
        c.image = map.Map(image);
        c.txtName = map.Map(txtName);
    }
}

/// <summary>
/// The weapon attachments: one element per entry, locked ones unlocked by watching a rewarded
/// break, the fitted one ("currentUpgrade") marked. Pressing an element is the only way in:
/// selecting or hovering one fits or unlocks nothing.
/// </summary>
public sealed class UpgradeItem : Behaviour
{
    public const string RewardPlacement = "weapon attachment";

    public UpgradeElement? upgradePrefab;
    public UpgradeCar[] upgradeCars = Array.Empty<UpgradeCar>();
    /// <summary>Shows a message (the main menu's pop-up).</summary>
    public Action<string>? showMessage;
    /// <summary>The grid the selection walks over.</summary>
    public UINavigationUpgradeSelection? nav;
    /// <summary>Names the attachment the selection is on, and what the player has fitted.</summary>
    public Label? txtFocused, txtBlurb, txtFitted;

    public readonly List<UpgradeElement> elements = new();
    bool setup;

    protected override void OnFirstFrame() => Setup();

    protected override void OnEnabled()
    {
        if (setup) Refresh();
    }

    /// <summary>Makes one element per entry from the template, under the template's parent.</summary>
    public void Setup()
    {
        if (setup || upgradePrefab == null) return;
        setup = true;
        var template = upgradePrefab.SceneObject;
        template.SetActive(true);
        foreach (var entry in upgradeCars)
        {
            var e = Cloning.Clone(template, template.Transform.Parent).GetComponent<UpgradeElement>()!;
            e.SceneObject.Name = template.Name + " " + entry.id;
            e.Transform.LocalScale = System.Numerics.Vector3.One;
            e.id = entry.id;
            e.upgrade = entry;
            entry.element = e;
            entry.image ??= AttachmentPictures.Of(entry.id);
            if (e.image != null) { e.image.Sprite = entry.image; e.image.Color = Color.White; }
            if (e.txtName != null) e.txtName.Text = entry.name;
            e.ShowLock(!Serialization.AttachmentUnlocked(entry.id));
            e.Highlight(false);
            var pressed = e;
            e.button?.OnClick.Add(() => Click(pressed));
            elements.Add(e);
        }
        template.SetActive(false);
        if (nav != null)
        {
            nav.Setup(elements);
            nav.screenSetup = Setup;
            nav.list = this;
        }
        Refresh();
        for (int i = 0; i < upgradeCars.Length; i++) Log.Info(i + " - " + Prefs.GetInt(ProfileKeys.Attachment(i), 0));
    }

    /// <summary>Lock badges follow the saved flags; the fitted attachment carries its mark, no other does.</summary>
    public void Refresh()
    {
        int fitted = Serialization.GetCurrentUpgrade();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            e.ShowLock(!Serialization.AttachmentUnlocked(e.id));
            e.MarkChosen(i == fitted);
        }
        if (txtFitted != null)
            txtFitted.Text = (uint)fitted < (uint)upgradeCars.Length ? "Fitted: " + upgradeCars[fitted].name : "Nothing fitted";
        Describe(nav != null && (uint)nav.currentOption < (uint)elements.Count ? elements[nav.currentOption] : null);
    }

    /// <summary>Names the attachment under the selection.</summary>
    public void Describe(UpgradeElement? e)
    {
        if (txtFocused != null) txtFocused.Text = e?.upgrade?.name ?? "";
        if (txtBlurb != null)
            txtBlurb.Text = e?.upgrade == null ? "" : e.IsLocked ? e.upgrade.blurb + " Watch a break to unlock it." : e.upgrade.blurb;
    }

    static bool Unlocked(UpgradeElement e) => Serialization.AttachmentUnlocked(e.id);

    /// <summary>
    /// An unlocked attachment is fitted and stored; a locked one is unlocked outright. Kept for
    /// the list's own use: no button or selection reaches it, so nothing is unlocked for free.
    /// </summary>
    public void SelectOrUnlockUpgrade(UpgradeElement e)
    {
        if (Unlocked(e)) Fit(e.id);
        else UnlockUpgrade(e);
    }

    /// <summary>The press: an unlocked attachment is fitted; a locked one is unlocked after a rewarded break, when one can start.</summary>
    public void Click(UpgradeElement e)
    {
        if (Unlocked(e)) { Fit(e.id); return; }
        var ads = Advertising.I;
        if (ads == null || !ads.IsRewardedReady || !ads.ShowRewarded(RewardPlacement, () => UnlockUpgrade(e)))
            showMessage?.Invoke(UITrackSelection.NoRewardMessage);
    }

    public void UnlockUpgrade(UpgradeElement e)
    {
        Log.Info("Unlock" + e.id);
        Serialization.UnlockAttachment(e.id);
        Fit(e.id);
    }

    // on the selected garage car, stored as the player's choice
    void Fit(int id)
    {
        WeaponFitting.Fit(SelectedGarageCar(), id);
        Serialization.SetCurrentUpgrade(id);
        Refresh();
    }

    static CarInfo? SelectedGarageCar()
    {
        if (CarsGarage.I is not { } garage) return null;
        int i = Cars.GetSelectedCarIndex();
        return (uint)i < (uint)garage.garageCars.Length ? garage.garageCars[i] : null;
    }
}

/// <summary>The attachment list's grid: moving the selection names the attachment under it, and nothing else.</summary>
public sealed class UINavigationUpgradeSelection : UINavigationOptionGrid
{
    public UpgradeItem? list;
    int described = -1;

    protected override bool LeavesUpFromTopRow => true;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (list == null || described == currentOption) return;
        described = currentOption;
        list.Describe((uint)currentOption < (uint)list.elements.Count ? list.elements[currentOption] : null);
    }
}
