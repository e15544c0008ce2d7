using System.Globalization;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>One car of the catalogue grid: its picture, name and price (shown while locked).</summary>
public sealed class UICarCatalogCarElement : UIOptionElement
{
    public Image? imgIcon;
    public Label? txtName;
    public Label? txtPrice;
    /// <summary>The badge the price sits on, shown while the car is locked.</summary>
    public SceneObject? priceTag;
    public int indexCar;

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<UICarCatalogCarElement>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var c = (UICarCatalogCarElement)copy;
        c.imgIcon = map.Map(imgIcon);
        c.txtName = map.Map(txtName);
        c.txtPrice = map.Map(txtPrice);
        c.priceTag = map.Map(priceTag);
    }

    // the picture arrives a little after the grid is built
    protected override void OnFrame()
    {
        if (imgIcon == null || imgIcon.Sprite != null) return;
        var cars = Cars.I.playerCars;
        if ((uint)indexCar >= (uint)cars.Length || CarIcons.Of(cars[indexCar].saveID) is not { } icon) return;
        imgIcon.Sprite = icon;
        imgIcon.Color = Color.White;
    }
}

/// <summary>
/// Every catalogue car in a grid by class, with how many of each class the player owns;
/// choosing one shows it on the car screen.
/// </summary>
public sealed class UICarCatalog : Behaviour
{
    /// <summary>One parent per car class.</summary>
    public Transform?[] carGroupParents = new Transform?[7];
    /// <summary>One "owned / all" text per class.</summary>
    public Label?[] txtCarGroupOwned = new Label?[7];
    public UICarCatalogCarElement? prefabCar;
    public Label? txtOwnedTotal;
    public readonly List<UICarCatalogCarElement> elements = new();
    public int[] owned = new int[7];
    public int ownedTotal;
    /// <summary>Shows the chosen car (the car screen).</summary>
    public Action<int>? showCar;

    [ThreadStatic] static UICarCatalog? instance;
    int[] counts = new int[7];

    public static UICarCatalog? I =>
        instance is { IsDestroyed: false } && Engine.HasCurrent && instance.SceneObject.Engine == Engine.Current ? instance : null;

    protected override void OnCreated() => instance = this;

    /// <summary>One element per catalogue car under its class's parent.</summary>
    public void Build()
    {
        if (prefabCar == null || elements.Count > 0) return;
        var garage = CarsGarage.I;
        garage?.EnsureAllCopies(); // names, classes and prices come from the copies
        var cars = Cars.I.playerCars;
        prefabCar.SceneObject.SetActive(true);
        for (int i = 0; i < cars.Length; i++)
        {
            var info = garage != null && i < garage.garageCars.Length ? garage.garageCars[i] : null;
            int cls = Math.Clamp((int)(info?.typeCar ?? CarType.Class0), 0, carGroupParents.Length - 1);
            var parent = carGroupParents[cls] ?? prefabCar.Transform.Parent;
            var e = Cloning.Clone(prefabCar.SceneObject, parent).GetComponent<UICarCatalogCarElement>()!;
            e.SceneObject.Name = "Car " + i;
            e.indexCar = i;
            if (e.txtName != null) e.txtName.Text = info?.carName ?? cars[i].car;
            bool unlocked = i == 0 || !Cars.CarLocked(cars[i].saveID);
            if (e.txtPrice != null) e.txtPrice.Text = (info?.carCost ?? 0).ToString("N0", CultureInfo.InvariantCulture);
            e.priceTag?.SetActive(!unlocked);
            counts[cls]++;
            if (unlocked) { owned[cls]++; ownedTotal++; }
            int index = i;
            e.button?.OnClick.Add(() => SelectCar(index));
            elements.Add(e);
        }
        prefabCar.SceneObject.SetActive(false);
        ShowCounts();
    }

    void ShowCounts()
    {
        for (int c = 0; c < txtCarGroupOwned.Length; c++)
        {
            if (txtCarGroupOwned[c] is { } t) t.Text = owned[c] + "/" + counts[c];
            carGroupParents[c]?.Parent?.SceneObject.SetActive(counts[c] > 0);
        }
        if (txtOwnedTotal != null) txtOwnedTotal.Text = ownedTotal + "/" + Cars.I.playerCars.Length;
    }

    /// <summary>A car was bought: one more owned in its class, its price hidden.</summary>
    public void OnCarUnlock(int index)
    {
        if ((uint)index >= (uint)elements.Count) return;
        var e = elements[index];
        if (e.priceTag is not { ActiveSelf: true } price) return; // counted already
        price.SetActive(false);
        var info = CarsGarage.I is { } g && index < g.garageCars.Length ? g.garageCars[index] : null;
        int cls = Math.Clamp((int)(info?.typeCar ?? CarType.Class0), 0, owned.Length - 1);
        owned[cls]++;
        ownedTotal++;
        ShowCounts();
    }

    public void SelectCar(int index) => showCar?.Invoke(index);

    public void SelectCar(UICarCatalogCarElement element) => SelectCar(element.indexCar);
}
