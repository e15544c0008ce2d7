using System.Globalization;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>
/// The car screen: browse the garage's cars, choose one, unlock it with coins or with
/// advertisement credits, take free nitro for the next outing, and read four performance bars.
/// </summary>
public sealed class UICars : Behaviour
{
    public ImageSmoothFill? speed, durability, handling, wheight;
    public Button? btnSelect, btnCustomize, btnTestDrive, btnUnlock, btnUnlockAds;
    public SceneObject? pnlCarSuggestion, unlock, performance, btnPlay, carInfo, Customize, weaponBtn, upgradeBtn, checkFreeNitro, iconVideoFreeNitro;
    public Label? txtCarIndex, txtCarName, txtUnlockCost, txtAdCredits;
    /// <summary>Shown on the chosen car; hidden on any other.</summary>
    public SceneObject? selectedBadge;
    public int currentCar;
    public bool currentCarUnlocked;
    public int selectedCar;
    /// <summary>Shows a message (the main menu's pop-up).</summary>
    public Action<string>? showMessage;
    /// <summary>Raised after a car was unlocked (the catalogue counts it).</summary>
    public event Action<int>? carUnlocked;

    [ThreadStatic] static UICars? instance;

    public static UICars? I =>
        instance is { IsDestroyed: false } && Engine.HasCurrent && instance.SceneObject.Engine == Engine.Current ? instance : null;

    protected override void OnCreated() => instance = this;

    bool started;

    // the screen may be shown before its first frame: the chosen car is known from the first showing
    void Start()
    {
        if (started) return;
        started = true;
        currentCar = selectedCar = Cars.GetSelectedCarIndex();
    }

    protected override void OnFirstFrame()
    {
        Utility.I?.UseNitro(); // nitro taken for an earlier outing is gone
        Start();
        ReloadUI();
    }

    protected override void OnEnabled()
    {
        Start();
        // back on the stand: the chosen car, in its saved look
        if (CarsGarage.I is { } garage && garage.ShownIndex >= 0 && garage.ShownIndex != currentCar) ShowCar(currentCar);
        else Cars.currentCarInfo?.ApplyCustomization();
        ReloadUI();
    }

    // leaving the car screen: the chosen car goes back on the stand
    protected override void OnDisabled()
    {
        if (currentCar == selectedCar || CarsGarage.I is not { } garage || garage.testDriveCar != null) return;
        ShowCar(selectedCar);
    }

    static int Count => Cars.I.playerCars.Length;

    CarInfo? Current => CarsGarage.I is { } g && (uint)currentCar < (uint)g.garageCars.Length ? g.garageCars[currentCar] : null;

    public void SwitchCar(int step)
    {
        if (Count == 0) return;
        int next = ((currentCar + step) % Count + Count) % Count;
        ShowCar(next);
        WeaponFitting.FitChosen(Current); // the attachment rides along to the next car
        SelectCurrentCar();
        ReloadUI();
    }

    public void SwitchToCar(int index)
    {
        if (Count == 0) return;
        if (index >= Count) index = 0;
        else if (index < 0) index = Count - 1;
        ShowCar(index);
        SelectCurrentCar();
        ReloadUI();
    }

    void ShowCar(int index)
    {
        var garage = CarsGarage.I;
        if (garage == null) return;
        if (garage.ShownIndex >= 0) garage.GarageSetCar(garage.ShownIndex, false);
        currentCar = index;
        garage.GarageSetCar(index, true);
    }

    bool IsUnlocked(int index) =>
        index == 0 || (Current is { } car ? !Cars.CarLocked(car.saveID) : !Cars.CarLocked(Cars.I.playerCars[index].saveID));

    /// <summary>Chooses the shown car, unless it is locked.</summary>
    public void SelectCurrentCar()
    {
        if (!IsUnlocked(currentCar)) return;
        selectedCar = currentCar;
        var car = Current;
        Cars.SetSelectedCarID(car?.saveID ?? Cars.I.playerCars[currentCar].saveID);
    }

    /// <summary>Unlocks the shown car for its price, only while locked and affordable.</summary>
    public void UnlockCurrentCar()
    {
        var car = Current;
        if (car == null || IsUnlocked(currentCar) || Serialization.GetCoins() < car.carCost) { ReloadUI(); return; }
        Serialization.AddCoins(-car.carCost);
        Unlock(car);
    }

    /// <summary>
    /// Unlocks the shown car with advertisement credits: spends them when there are enough,
    /// else shows a break that earns one credit and tries again. A car that needs no credits
    /// isn't for sale this way.
    /// </summary>
    public void UnlockCurrentCarWithAds()
    {
        var car = Current;
        if (car == null || IsUnlocked(currentCar) || car.carAdsNum <= 0) { ReloadUI(); return; }
        if (TrySpendCredits(car)) return;
        var ads = Advertising.I;
        if (ads == null || !ads.ShowRewarded("car unlock", () => EarnedCredit(car)))
        {
            showMessage?.Invoke(UITrackSelection.NoRewardMessage);
            ReloadUI();
        }
    }

    void EarnedCredit(CarInfo car)
    {
        Serialization.SetAdCredits(Serialization.GetAdCredits() + 1);
        if (!TrySpendCredits(car)) ReloadUI();
    }

    bool TrySpendCredits(CarInfo car)
    {
        int credits = Serialization.GetAdCredits();
        if (car.IsDestroyed || !Cars.CarLocked(car.saveID) || credits < car.carAdsNum) return false;
        Serialization.SetAdCredits(credits - car.carAdsNum);
        Unlock(car);
        return true;
    }

    // the one way a car is unlocked: marked, chosen, shown, counted
    void Unlock(CarInfo car)
    {
        Cars.CarUnlock(car.saveID);
        int index = Cars.I.IndexOf(car.saveID);
        if (index == currentCar) SelectCurrentCar();
        ReloadUI();
        carUnlocked?.Invoke(index);
    }

    /// <summary>Free nitro for the next outing, paid by a break.</summary>
    public void NitroFree()
    {
        if (Utility.I is not { } utility || utility.isBuyNitro) return;
        var ads = Advertising.I;
        if (ads == null || !ads.ShowRewarded("free nitro", () => { utility.BuyNitro(); ReloadUI(); }))
            showMessage?.Invoke(UITrackSelection.NoRewardMessage);
    }

    public void ReloadUI()
    {
        pnlCarSuggestion?.SetActive(false);
        carInfo?.SetActive(true);
        var car = Current;
        currentCarUnlocked = IsUnlocked(currentCar);
        if (txtCarIndex != null) txtCarIndex.Text = (currentCar + 1) + "/" + Math.Max(0, Count - 1);
        if (txtCarName != null) txtCarName.Text = car?.carName ?? "";
        btnPlay?.SetActive(currentCarUnlocked);
        weaponBtn?.SetActive(currentCarUnlocked);
        upgradeBtn?.SetActive(currentCarUnlocked);
        unlock?.SetActive(!currentCarUnlocked);
        selectedBadge?.SetActive(currentCarUnlocked && currentCar == selectedCar);
        if (btnSelect != null) btnSelect.SceneObject.SetActive(currentCarUnlocked && currentCar != selectedCar);
        if (btnCustomize != null) btnCustomize.Interactable = currentCarUnlocked;
        if (car != null)
        {
            if (btnUnlock != null) btnUnlock.Interactable = Serialization.GetCoins() >= car.carCost;
            if (btnUnlockAds != null) btnUnlockAds.SceneObject.SetActive(car.carAdsNum > 0);
            if (txtAdCredits != null)
            {
                txtAdCredits.Text = Serialization.GetAdCredits() + " / " + car.carAdsNum;
                txtAdCredits.Transform.Parent?.SceneObject.SetActive(car.carAdsNum > 0);
            }
            if (txtUnlockCost != null) txtUnlockCost.Text = car.carCost.ToString("N0", CultureInfo.InvariantCulture);
            var bars = CarPerformance.Of(car);
            speed?.SetTarget(bars.Speed);
            durability?.SetTarget(bars.Durability);
            wheight?.SetTarget(bars.Weight);
            handling?.SetTarget(bars.Handling);
        }
        bool nitro = Utility.I?.isBuyNitro ?? false;
        checkFreeNitro?.SetActive(nitro);
        iconVideoFreeNitro?.SetActive(!nitro);
    }
}
