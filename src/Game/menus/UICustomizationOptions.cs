using System.Globalization;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>One option of a customization list: its picture and index.</summary>
public sealed class UICustomizationOptionElement : UIOptionElement
{
    public Image? image;
    public int index;

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<UICustomizationOptionElement>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        ((UICustomizationOptionElement)copy).image = map.Map(image);
    }
}

/// <summary>
/// A list of options shared by every car (colours, decals, wheel sets): built once from the
/// customization data, option 0 always free, locked ones bought for coins after a confirmation.
/// Choosing a locked option shows it on the car while the question is open; leaving without
/// buying puts the car's saved look back.
/// </summary>
public abstract class UICustomizationOptions : Behaviour
{
    public UICustomizationOptionElement? elementPrefab;
    public SceneObject? unlockPanel;
    public Image? unlockPanelImage;
    public Label? unlockPanelText;
    public bool setup;
    /// <summary>The option waiting for the confirmation, or −1.</summary>
    public int unlockIndex = -1;
    /// <summary>The grid the selection walks over.</summary>
    public UINavigationOptionGrid? nav;

    protected readonly List<UICustomizationOptionElement> elements = new();
    public IReadOnlyList<UICustomizationOptionElement> Elements => elements;

    protected abstract int Count { get; }
    protected abstract int Price(int i);
    protected abstract bool Unlocked(int i);
    protected abstract void MarkUnlocked(int i);
    protected abstract void Apply(CarInfo car, int i, bool save);
    protected abstract int Chosen(CarInfo car);
    protected abstract void Show(UICustomizationOptionElement element, int i);

    public bool IsLocked(int i) => i != 0 && !Unlocked(i);

    protected static CarInfo? Car => Cars.currentCarInfo;

    protected override void OnFirstFrame() => Setup();

    protected override void OnDisabled() => CancelUnlock();

    // the list may have been built for another car, or before the stand had one
    protected override void OnEnabled()
    {
        if (setup) ReloadUI();
    }

    /// <summary>Makes one element per option from the template and hands them to the grid.</summary>
    public void Setup()
    {
        if (setup || elementPrefab == null) return;
        setup = true;
        elementPrefab.SceneObject.SetActive(true);
        for (int i = 0; i < Count; i++)
        {
            var e = Cloning.Clone(elementPrefab.SceneObject, elementPrefab.Transform.Parent).GetComponent<UICustomizationOptionElement>()!;
            e.SceneObject.Name = elementPrefab.SceneObject.Name + " " + i;
            e.Transform.LocalScale = System.Numerics.Vector3.One;
            e.index = i;
            Show(e, i);
            int option = i;
            e.button?.OnClick.Add(() => Choose(option));
            elements.Add(e);
        }
        elementPrefab.SceneObject.SetActive(false);
        if (nav != null)
        {
            nav.Setup(elements);
            nav.screenSetup = Setup;
        }
        ReloadUI();
    }

    /// <summary>Applies an unlocked option with saving; a locked one opens the question when the coins cover it.</summary>
    public void Choose(int i)
    {
        var car = Car;
        if (car == null || (uint)i >= (uint)Count) return;
        if (IsLocked(i))
        {
            if (Serialization.GetCoins() < Price(i)) return;
            unlockIndex = i;
            Apply(car, i, save: false); // a look at it, not yet bought
            if (unlockPanelText != null) unlockPanelText.Text = "Unlock for " + Price(i).ToString(CultureInfo.InvariantCulture) + "$?";
            if (unlockPanelImage != null && (uint)i < (uint)elements.Count && elements[i].image is { } picture)
            {
                unlockPanelImage.Color = picture.Color;
                unlockPanelImage.Sprite = picture.Sprite;
            }
            unlockPanel?.SetActive(true);
            return;
        }
        Apply(car, i, save: true);
        ReloadUI();
    }

    /// <summary>The question's yes: pays once, only while the option is still locked and affordable.</summary>
    public void ConfirmUnlock()
    {
        int i = unlockIndex;
        unlockIndex = -1;
        unlockPanel?.SetActive(false);
        var car = Car;
        if (car == null || (uint)i >= (uint)Count || !IsLocked(i) || Serialization.GetCoins() < Price(i)) { ReloadUI(); return; }
        Serialization.AddCoins(-Price(i));
        MarkUnlocked(i);
        Apply(car, i, save: true);
        ReloadUI();
    }

    /// <summary>The question's no (or leaving the screen): the car goes back to its saved look.</summary>
    public void CancelUnlock()
    {
        if (unlockIndex < 0) return;
        unlockIndex = -1;
        unlockPanel?.SetActive(false);
        Car?.ApplyCustomization();
        ReloadUI();
    }

    public void ReloadUI()
    {
        int coins = Serialization.GetCoins();
        int chosen = Car is { } car ? Chosen(car) : 0;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            bool locked = IsLocked(i);
            e.ShowLock(locked);
            if (e.button != null) e.button.Interactable = !locked || coins >= Price(i);
            e.MarkChosen(i == chosen);
        }
    }
}

/// <summary>Which part of the car a colour goes on.</summary>
public enum ColorablePart { Body = 0, Decal = 1, Windows = 2 }

/// <summary>The colour options, for the part chosen with the part selectors.</summary>
public sealed class UICustomizationColors : UICustomizationOptions
{
    public ColorablePart colorablePart;
    /// <summary>One border per part selector, shown on the chosen part.</summary>
    public SceneObject?[] colorables = Array.Empty<SceneObject?>();

    protected override int Count => CarCustomization.I.colors.Length;
    protected override int Price(int i) => CarCustomization.I.colors[i].unlockPrice;
    protected override bool Unlocked(int i) => !Serialization.ColorLocked(i);
    protected override void MarkUnlocked(int i) => Serialization.ColorUnlock(i);

    protected override void Apply(CarInfo car, int i, bool save)
    {
        var c = CarCustomization.I.colors[i].color;
        switch (colorablePart)
        {
            case ColorablePart.Decal: car.SetDecalColor(c, save); break;
            case ColorablePart.Windows: car.SetWindowColor(c, save); break;
            default: car.SetBodyColor(c, save); break;
        }
    }

    protected override int Chosen(CarInfo car) => colorablePart switch
    {
        ColorablePart.Decal => car.GetDecalColorIndex(),
        ColorablePart.Windows => car.GetWindowColorIndex(),
        _ => car.GetBodyColorIndex(),
    };

    protected override void Show(UICustomizationOptionElement element, int i)
    {
        if (element.image != null) element.image.Color = CarCustomization.I.colors[i].color;
    }

    public void SetColorablePart(ColorablePart part)
    {
        CancelUnlock();
        colorablePart = part;
        for (int i = 0; i < colorables.Length; i++) colorables[i]?.SetActive(i == (int)part);
        ReloadUI();
    }

    public void SetColor(UICustomizationOptionElement element) => Choose(element.index);

    public void UnlockColor() => ConfirmUnlock();
}

/// <summary>The decal patterns.</summary>
public sealed class UICustomizationDecal : UICustomizationOptions
{
    protected override int Count => CarCustomization.I.decals.Length;
    protected override int Price(int i) => CarCustomization.I.decals[i].unlockPrice;
    protected override bool Unlocked(int i) => !Serialization.DecalLocked(i);
    protected override void MarkUnlocked(int i) => Serialization.DecalUnlock(i);
    protected override void Apply(CarInfo car, int i, bool save) => car.SetDecal(i, save);
    protected override int Chosen(CarInfo car) => car.GetDecalIndex();

    protected override void Show(UICustomizationOptionElement element, int i)
    {
        if (element.image == null) return;
        element.image.Sprite = CarCustomization.I.decals[i].Texture;
        element.image.Color = new Color(0.12f, 0.13f, 0.16f); // the pattern in ink on the light card
    }

    public void SetDecal(UICustomizationOptionElement element) => Choose(element.index);

    public void UnlockDecal() => ConfirmUnlock();
}

/// <summary>The wheel sets.</summary>
public sealed class UICustomizationWheels : UICustomizationOptions
{
    /// <summary>Pictures of the wheel sets by index (made by the screen's builder).</summary>
    public Func<int, Texture2D?>? wheelPicture;

    protected override int Count => CarCustomization.I.wheels.Length;
    protected override int Price(int i) => CarCustomization.I.wheels[i].unlockPrice;
    protected override bool Unlocked(int i) => !Serialization.WheelLocked(i);
    protected override void MarkUnlocked(int i) => Serialization.WheelUnlock(i);

    protected override void Apply(CarInfo car, int i, bool save) => car.SetWheels(CarCustomization.I.wheels[i].model, save ? i : -1);

    protected override int Chosen(CarInfo car) => car.GetWheelIndex();

    protected override void Show(UICustomizationOptionElement element, int i)
    {
        if (element.image == null) return;
        element.image.Sprite = wheelPicture?.Invoke(i);
        element.image.Color = element.image.Sprite != null ? Color.White : new Color(0.3f, 0.3f, 0.34f);
    }

    public void SetWheel(UICustomizationOptionElement element) => Choose(element.index);

    public void UnlockWheel() => ConfirmUnlock();
}
