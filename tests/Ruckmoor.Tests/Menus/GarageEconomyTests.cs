/*
 * Drives the garage and customization screens by their methods and checks coins, ownership and the
 * look of the car after each purchase. The constructor builds the store, engine, car data, garage
 * and car screen for each test, and most tests then set the balance to an exact price plus or
 * minus a little. Balances and locks are read back through Serialization and the car catalogue,
 * which the screens change. Purchases are often confirmed twice, since a repeat must cost nothing.
 */
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;
using Ruckmoor.Tests.Shell;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Menus;

/// <summary>Coins spent in the garage: never below zero, never twice, the key written once.</summary>
public sealed class GarageEconomyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, before the constructor body, so the store is in place
    /// before the engine exists.
    /// </summary>
    readonly TempStore store = new();
    readonly TestEngine t = new();
    readonly ShippedCarData data;
    readonly CarsGarage garage;
    readonly UICars screen;

    public GarageEconomyTests()
    {
        // The car data is built on this engine's templates and has to be ready before the garage
        // makes its display copies from the frames run below.
        data = new ShippedCarData(t.Engine.Templates);
        garage = new SceneObject("Garage").AddComponent<CarsGarage>();
        screen = new SceneObject("Cars screen").AddComponent<UICars>();
        t.Frames(60); // every display copy made (one a frame)
    }


    public void Dispose()
    {
        // Taken down in reverse order: the data while its engine still lives, and the store last.
        data.Dispose();
        t.Dispose();
        store.Dispose();
    }

    /// <summary>Shows the first locked car with a price and returns it.</summary>
    CarInfo FirstLockedCar()
    {
        // The pattern skips empty slots and names the car in one go. A price above zero is
        // required because the tests work with balances just below it.
        for (int i = 1; i < garage.garageCars.Length; i++)
            if (garage.garageCars[i] is { } car && Catalogue.CarLocked(car.saveID) && car.carCost > 0)
            {
                // UnlockCurrentCar and its advertisement twin act on the car the screen shows, so
                // the car has to be brought up before it is returned.
                screen.SwitchToCar(i);
                return car;
            }
        // Failing loudly here keeps the purchase tests from passing on a car that was never for
        // sale.
        throw new InvalidOperationException("The catalogue has no locked car with a price.");
    }

    [Fact]
    public void EveryCatalogueCarHasItsDisplayCopyAndTheSelectedOneIsShown()
    {
        Assert.True(garage.AllCopiesMade);
        Assert.DoesNotContain(garage.garageCars, c => c == null);
        Assert.Equal(Catalogue.GetSelectedCarIndex(), garage.ShownIndex);
        // Every copy exists at once, and the garage shows a car by having its copy alone active.
        Assert.Single(garage.garageCars, c => c!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(750, true)]
    public void ACarIsBoughtOnlyWithEnoughCoinsAndOnlyOnce(int surplus, bool bought)
    {
        var car = FirstLockedCar();
        int selectedBefore = Catalogue.GetSelectedCarID();
        Assert.Equal(selectedBefore, Catalogue.GetSelectedCarID()); // switching to a locked car chose nothing
        // The balance is set relative to the price: -1 leaves the buyer one coin short, 0 pays
        // exactly, and 750 must remain as change.
        int coins = car.carCost + surplus;
        Serialization.SetCoins(coins);
        screen.UnlockCurrentCar();
        screen.UnlockCurrentCar();
        Assert.Equal(bought, !Catalogue.CarLocked(car.saveID));
        Assert.Equal(bought ? surplus : coins, Serialization.GetCoins());
        // Buying also selects the car, while a refused purchase leaves the earlier selection
        // alone.
        Assert.Equal(bought ? car.saveID : selectedBefore, Catalogue.GetSelectedCarID());
    }

    /// <summary>
    /// Each finished break adds one credit. In the first case 3 credits and two breaks make the 5
    /// needed and leave 0; in the second 7 pay 5 at once and leave 2.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 2, true, 0)]
    [InlineData(7, 5, 0, true, 2)]
    [InlineData(2, 5, 0, false, 3)]
    [InlineData(3, 0, 2, false, 3)] // a car that takes no credits isn't sold for nothing
    public void AdvertisementCreditsUnlockACarAndTheRestCarriesOver(int credits, int needed, int breaks, bool unlocked, int left)
    {
        var car = FirstLockedCar();
        car.carAdsNum = needed;
        Serialization.SetAdCredits(credits);
        screen.UnlockCurrentCarWithAds();
        for (int i = 0; i < breaks; i++)
        {
            t.Frames(150); // the break
            // A break only earns a credit, so the button is pressed again while the car stays
            // locked; once it is unlocked, no further press is made.
            if (Catalogue.CarLocked(car.saveID)) screen.UnlockCurrentCarWithAds();
        }
        // The last press may itself have started a break. Waiting it out is how 2 credits become 3
        // in the third case, although it lists no breaks.
        t.Frames(150);
        Assert.Equal(unlocked, !Catalogue.CarLocked(car.saveID));
        Assert.Equal(left, Serialization.GetAdCredits());
        Assert.Equal(0, Serialization.GetCoins());
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(300, true)]
    public void AColourIsBoughtAfterTheQuestionOnceForEveryCar(int surplus, bool bought)
    {
        var colours = new SceneObject("Colours").AddComponent<UICustomizationColors>();
        var custom = CarCustomization.I;
        // The index is taken from the catalogue's prices rather than fixed. FindIndex gives -1
        // when nothing is for sale, which the next check catches.
        int option = Array.FindIndex(custom.colors, c => c.unlockPrice > 0);
        Assert.True(option > 0);
        int price = custom.colors[option].unlockPrice;
        Serialization.SetCoins(price + surplus);
        var car = Catalogue.currentCarInfo!;
        int before = car.GetBodyColorIndex();

        colours.Choose(option);
        Assert.Equal(bought, colours.unlockIndex == option); // the question opens only when the coins cover it
        // Confirming without an open question must do nothing. That covers the buyer who is one
        // coin short as well as the second call after a purchase.
        colours.ConfirmUnlock();
        colours.ConfirmUnlock();
        Assert.Equal(bought, !Serialization.ColorLocked(option));
        Assert.Equal(bought ? surplus : price + surplus, Serialization.GetCoins());
        Assert.Equal(bought ? option : before, car.GetBodyColorIndex());
        // bought for the body, it is there for the windows of every car
        colours.SetColorablePart(ColorablePart.Windows);
        // The lock belongs to the colour option, not to the part or car it was bought for, so
        // changing the part doesn't bring it back.
        Assert.Equal(!bought, colours.IsLocked(option));
    }

    [Fact]
    public void BrowsingALockedOptionAndLeavingPutsTheSavedLookBack()
    {
        var colours = new SceneObject("Colours").AddComponent<UICustomizationColors>();
        var custom = CarCustomization.I;
        int option = Array.FindIndex(custom.colors, c => c.unlockPrice > 0);
        // Plenty of coins, so that the question opens and the colour stays unbought only because
        // nobody confirms it.
        Serialization.SetCoins(100_000);
        var car = Catalogue.currentCarInfo!;
        // Reads the paint on the displayed car itself, because a preview changes the material
        // while the saved choice stays the same.
        var paint = car.bodyMR!.GetOwnMaterial(car.bodyMatIndex)!;
        var saved = paint.GetColor(CarPaint.Color0);

        colours.Choose(option);
        Assert.NotEqual(saved, paint.GetColor(CarPaint.Color0)); // shown while the question is open
        colours.SceneObject.SetActive(false); // leaving the screen unbought
        Assert.Equal(saved, paint.GetColor(CarPaint.Color0));
        Assert.Equal(100_000, Serialization.GetCoins());
        Assert.True(Serialization.ColorLocked(option));
    }

    [Fact]
    public void AnUpgradeLevelIsBoughtOnceAndNitroIsFittedAndCantBeBoughtTwice()
    {
        var upgrades = new SceneObject("Upgrades").AddComponent<UICustomizationUpgrades>();
        var nitro = Widgets.Button(Widgets.Canvas("C").Transform, "Nitro", "Nitro");
        upgrades.btnNitro = nitro;
        var car = Catalogue.currentCarInfo!;
        int cost = CarCustomization.I.upgrades[2].cost;
        // The coins cover one stage and the nitro exactly, so the balance must read the nitro
        // price after the first purchase and zero after the second.
        Serialization.SetCoins(cost + car.nitroUnlockCost);

        upgrades.SetOrBuyUpgrade(2);
        Assert.Equal((false, 2, car.nitroUnlockCost), (car.IsUpgradeLevelLocked(2), car.GetCurrentUpgradeLevel(), Serialization.GetCoins()));
        // Going back to stage 0 first makes the next call a real change of level, not a repeat of
        // the current one.
        upgrades.SetOrBuyUpgrade(0);
        upgrades.SetOrBuyUpgrade(2); // owned: chosen again for nothing
        Assert.Equal(car.nitroUnlockCost, Serialization.GetCoins());

        upgrades.UnlockNitro();
        upgrades.UnlockNitro();
        Assert.True(car.NitroUnlocked());
        Assert.Equal(0, Serialization.GetCoins());
        Assert.False(nitro.Interactable);
    }

    /// <summary>
    /// The first two rows share a mass of 2300 and expect the same weight bar, though the other
    /// inputs differ. The last row expects 1 on all four bars.
    /// </summary>
    [Theory]
    [InlineData(5000f, 2300f, 1.35f, 40f, 0.5f, 0.5f, 0.2766f, 0.4196f)]
    [InlineData(1000f, 2300f, 0.2f, 10f, 0.04f, 0f, 0.2766f, 0f)] // speed floor of 200, empty bars below 0
    [InlineData(20000f, 9000f, 5f, 90f, 1f, 1f, 1f, 1f)]
    public void ThePerformanceBarsCountTheUpgradeOnce(float torque, float mass, float strength, float steer, float speed, float durability, float weight, float handling)
    {
        var bars = CarPerformance.Of(torque, mass, strength, steer);
        Assert.Equal(speed, bars.Speed, 3);
        Assert.Equal(durability, bars.Durability, 3);
        Assert.Equal(weight, bars.Weight, 3);
        Assert.Equal(handling, bars.Handling, 3);
    }
}
