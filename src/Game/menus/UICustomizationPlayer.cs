/*
 * Edits the player's racing number, sells engine upgrades and nitro for the current car, and
 * switches the customization tabs. A digit step goes through ChangeNumber, which updates the
 * array, the picture, the stored text and then the car itself. The upgrades screen keeps no state
 * of its own: ReloadUI reads the car, the coins and the upgrade table afresh after a purchase or a
 * refusal. The tabs share currentTab, which has to name the visible tab, because that is the one
 * hidden on a switch.
 */
using System.Globalization;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>The racing number: three digits stepped up and down, stored and painted at once.</summary>
public sealed class UICustomizationPlayer : Behaviour
{
    public Image?[] digitsUI = new Image?[3];
    public int[] d = new int[3];

    /// <summary>
    /// At least 1, so the modulo in ChangeNumber never divides by zero when there are no digit
    /// pictures; a step then always gives 0.
    /// </summary>
    int DigitCount => Math.Max(1, CarCustomization.I.digits.Length);

    protected override void OnFirstFrame()
    {
        // The stored number replaces the whole array, so its length decides which positions
        // ChangeNumber accepts.
        d = RacingNumber.Read();
        for (int p = 0; p < d.Length; p++) ShowDigit(p);
    }

    public void NumberRaise(int position) => ChangeNumber(position, +1);

    public void NumberLower(int position) => ChangeNumber(position, -1);

    public void ChangeNumber(int position, int step)
    {
        if ((uint)position >= (uint)d.Length) return;
        int n = DigitCount;
        // Wraps both ways: with ten digits, 0 lowered gives (-1 % 10 + 10) % 10 = 9, and 9 raised
        // gives 0. The added n is needed because C# keeps the minus sign in a remainder.
        d[position] = ((d[position] + step) % n + n) % n;
        ShowDigit(position);
        // Stored as text with underscores, so the digits 4, 0, 7 become "4_0_7".
        RacingNumber.Write(string.Join("_", d));
        // The new digit is handed over before the number texture is requested for the car below.
        // The car with NoNumberCarID gets no texture, yet its driver's number is still stored.
        CarCustomization.I.ApplyPlayerNumber(position, d[position]);
        if (Cars.currentCarInfo is { } car && car.saveID != Cars.NoNumberCarID) car.SetNumberTexture(CarCustomization.I.PlayerNumberTexture());
    }

    void ShowDigit(int p)
    {
        if ((uint)p >= (uint)digitsUI.Length || digitsUI[p] is not { } image) return;
        image.Sprite = CarCustomization.I.Digit(d[p]);
        // Without a picture the image turns fully transparent and the child label "Digit" writes
        // the numeral instead; with one, the label is emptied so the digit isn't shown twice.
        image.Color = image.Sprite != null ? Color.White : new Color(0f, 0f, 0f, 0f);
        if (image.Transform.Find("Digit") is { } t && t.SceneObject.GetComponent<Label>() is { } label)
            label.Text = image.Sprite == null ? d[p].ToString(CultureInfo.InvariantCulture) : "";
    }
}

/// <summary>One engine upgrade level on the upgrades screen.</summary>
public sealed class UIUpgradeElement
{
    public Label? txtCost;
    public SceneObject? locked;
    public SceneObject? selected;
    public Button? button;
}

/// <summary>
/// Engine upgrade levels and nitro, bought per car: a level is bought once and then chosen for
/// nothing; nitro bought with coins fits it for the next outing.
/// </summary>
public sealed class UICustomizationUpgrades : Behaviour
{
    public UICars? uc;
    public Button? btnNitro;
    public Label? txtNitroCost;
    public SceneObject? nitroUnlocked, nitroUnlock;
    public UIUpgradeElement[] upgrades = Array.Empty<UIUpgradeElement>();
    public ImageSmoothFill? speed, durability, handling, wheight;

    protected override void OnEnabled() => ReloadUI();

    public void SetOrBuyUpgrade(int level)
    {
        var car = Cars.currentCarInfo;
        var table = CarCustomization.I.upgrades;
        if (car == null || (uint)level >= (uint)table.Length) return;
        // Only a locked level costs coins; an owned one skips straight to being chosen. A level
        // costing 500 is refused at 499 coins, and the current level stays as it was.
        if (car.IsUpgradeLevelLocked(level))
        {
            if (Serialization.GetCoins() < table[level].cost) { ReloadUI(); return; }
            Serialization.AddCoins(-table[level].cost);
            car.UpgradeLevelUnlock(level);
        }
        car.SetCurrentUpgradeLevel(level);
        ReloadUI();
    }

    /// <summary>Nitro for the car for its price: bought once, fitted for the next outing.</summary>
    public void UnlockNitro()
    {
        var car = Cars.currentCarInfo;
        // Owned nitro is refused before any coins are taken, so a second press costs nothing.
        if (car == null || car.NitroUnlocked() || Serialization.GetCoins() < car.nitroUnlockCost) { ReloadUI(); return; }
        Serialization.AddCoins(-car.nitroUnlockCost);
        car.NitroUnlock();
        Utility.I?.BuyNitro();
        ReloadUI();
    }

    public void ReloadUI()
    {
        var car = Cars.currentCarInfo;
        if (car == null) return;
        var bars = CarPerformance.Of(car);
        speed?.SetTarget(bars.Speed);
        durability?.SetTarget(bars.Durability);
        wheight?.SetTarget(bars.Weight);
        handling?.SetTarget(bars.Handling);
        var table = CarCustomization.I.upgrades;
        int current = car.GetCurrentUpgradeLevel();
        int coins = Serialization.GetCoins();
        for (int i = 0; i < upgrades.Length; i++)
        {
            var e = upgrades[i];
            bool locked = car.IsUpgradeLevelLocked(i);
            e.locked?.SetActive(locked);
            e.selected?.SetActive(i == current);
            if (e.txtCost != null) e.txtCost.Text = i < table.Length ? table[i].cost.ToString(CultureInfo.InvariantCulture) + " " : "";
            // A row beyond the table has no price and can't be pressed. An owned level stays
            // available even with zero coins, while a locked one needs its full cost.
            if (e.button != null) e.button.Interactable = i < table.Length && (!locked || coins >= table[i].cost);
        }
        bool owned = car.NitroUnlocked();
        nitroUnlocked?.SetActive(owned);
        nitroUnlock?.SetActive(!owned);
        if (btnNitro != null) btnNitro.Interactable = !owned && coins >= car.nitroUnlockCost;
        if (txtNitroCost != null) txtNitroCost.Text = car.nitroUnlockCost.ToString(CultureInfo.InvariantCulture) + " ";
    }
}

/// <summary>The customization screen's tabs: one shown at a time, its border marked.</summary>
public sealed class UICarCustomization : Behaviour
{
    public SceneObject? currentTab;
    public (SceneObject tab, SceneObject? border)[] tabs = Array.Empty<(SceneObject, SceneObject?)>();

    public void SwitchToTab(SceneObject g)
    {
        // Hides the current tab even when it is the one requested, so that tab is switched off and
        // on again.
        currentTab?.SetActive(false);
        Show(g);
    }

    public void SwitchToTabInMenu(SceneObject g)
    {
        // Leaves the tab active when it is already the current one, unlike SwitchToTab.
        if (currentTab != g) currentTab?.SetActive(false);
        Show(g);
    }

    void Show(SceneObject g)
    {
        g.SetActive(true);
        currentTab = g;
        foreach (var (tab, border) in tabs) border?.SetActive(tab == g);
    }
}
