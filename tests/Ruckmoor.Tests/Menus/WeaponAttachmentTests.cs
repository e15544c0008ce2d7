/*
 * Checks how weapon attachments are unlocked, fitted and remembered in the garage. The constructor
 * builds the garage and the car screen and puts a recording mount on each display car; a test then
 * opens the weapons list, presses or browses, and compares three places: the stored profile, the
 * list's borders and locks, and what the mounts were told. The rewarded break stands between a
 * locked attachment and its unlocking, so tests that press run enough frames for it to end.
 */
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Storage;
using Ruckmoor.Tests.Shell;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Menus;

/// <summary>The garage's weapon attachments: locked until a break is watched, fitted and stored by a press only.</summary>
public sealed class WeaponAttachmentTests : IDisposable
{
    /// <summary>Stands in for the weapons' rig on a car: remembers what it was told.</summary>
    sealed class FakeMount : Behaviour, IWeaponMount
    {
        public readonly List<int> armed = new();
        public int disabled;
        public void ArmWeapon(int id) => armed.Add(id);
        public void DisableWeapon() => disabled++;
    }

    readonly TempStore store = new();
    readonly TestEngine t = new();
    readonly ShippedCarData data;
    readonly CarsGarage garage;
    readonly UICars cars;
    readonly List<string> messages = new();

    public WeaponAttachmentTests()
    {
        data = new ShippedCarData(t.Engine.Templates);
        garage = new SceneObject("Garage").AddComponent<CarsGarage>();
        cars = new SceneObject("Cars screen").AddComponent<UICars>();
        // The display cars appear over several frames. The mounts can be added only once every
        // slot of garageCars is filled.
        t.Frames(60); // every display copy made
        foreach (var car in garage.garageCars) car!.SceneObject.AddComponent<FakeMount>();
    }


    public void Dispose()
    {
        data.Dispose();
        t.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// Builds a fresh list at each call, so a test can open it again to see what a new visit reads
    /// from the profile. Its messages collect in the shared list.
    /// </summary>
    UpgradeItem OpenList()
    {
        var screens = new SceneObject("Screens").AddComponent<MenuScreens>();
        var list = GarageWeaponsScreen.Build(new SceneObject("Weapons screen"), screens, messages.Add);
        t.Frames(2);
        Assert.Equal(WeaponAttachments.All.Length, list.elements.Count);
        return list;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the selection if the current car changes.
    /// </summary>
    FakeMount SelectedMount => garage.garageCars[Catalogue.GetSelectedCarIndex()]!.GetComponent<FakeMount>()!;

    [Fact]
    public void ANeverSeenAttachmentGetsItsKeyAsZeroAndShowsLocked()
    {
        // Capture starts before the list is built, because the lines checked below are written
        // while it opens.
        using var log = Log.Capture();
        var list = OpenList();
        for (int i = 0; i < list.elements.Count; i++)
        {
            // The default of -9 would show up if the key were missing, so a 0 here was really
            // written.
            Assert.Equal(0, Prefs.GetInt(ProfileKeys.Attachment(i), -9));
            Assert.True(list.elements[i].IsLocked);
            Assert.False(list.elements[i].borderSelected!.ActiveSelf);
            Assert.True(log.Contains(i + " - 0"));
        }
    }

    /// <summary>
    /// The last two differ in whether a rewarded break can start at the moment of the press.
    /// </summary>
    public enum Case { Unlocked, LockedBreakReady, LockedNoBreak }

    [Theory]
    [InlineData(Case.Unlocked, true, false)]
    [InlineData(Case.LockedBreakReady, true, false)]
    [InlineData(Case.LockedNoBreak, false, true)]
    public void PressingAnAttachmentFitsItOrUnlocksItAfterABreak(Case kind, bool fitted, bool told)
    {
        const int id = 2;
        // Unlocked before the list opens, so that the row is already free when it is pressed.
        if (kind == Case.Unlocked) Serialization.UnlockAttachment(id);
        var list = OpenList();
        // Only one break can run at a time. Starting another one first means the press is refused
        // and the player is told so.
        if (kind == Case.LockedNoBreak) Assert.True(Advertising.I!.ShowRewarded("another break", () => { }));
        using var log = Log.Capture();

        list.elements[id].button!.Press();
        t.Frames(150); // a break runs its course

        Assert.Equal(fitted, Serialization.AttachmentUnlocked(id));
        Assert.Equal(fitted ? id : Serialization.NoAttachment, Serialization.GetCurrentUpgrade());
        // Comparing the whole list of calls also proves that the weapon was armed exactly once,
        // and that opening the screen armed nothing.
        Assert.Equal(fitted ? new[] { id } : Array.Empty<int>(), SelectedMount.armed);
        Assert.Equal(fitted, list.elements[id].borderSelected!.ActiveSelf);
        Assert.Equal(!fitted, list.elements[id].IsLocked);
        Assert.Equal(told, messages.Contains("Reward not available. Please try again later."));
        // The unlock line is logged only when a break earned it; an attachment that was already
        // free is fitted without it.
        Assert.Equal(kind == Case.LockedBreakReady, log.Contains("Unlock" + id));
    }

    [Fact]
    public void SelectingOrHoveringLockedAttachmentsUnlocksNothing()
    {
        var list = OpenList();
        var nav = list.nav!;
        for (int i = 0; i < list.elements.Count; i++)
        {
            // Both ways of moving the focus are tried, through the navigation and on the button
            // itself. Neither may count as a press, so no break starts either.
            nav.SelectOption(i);
            list.elements[i].button!.Select();
            t.Frames(3);
        }
        for (int i = 0; i < list.elements.Count; i++) Assert.False(Serialization.AttachmentUnlocked(i));
        Assert.Equal(Serialization.NoAttachment, Serialization.GetCurrentUpgrade());
        Assert.Empty(SelectedMount.armed);
        Assert.False(Advertising.I!.IsShowing);
    }

    [Fact]
    public void AnUnlockedAttachmentStaysUnlockedAfterARestart()
    {
        var list = OpenList();
        list.UnlockUpgrade(list.elements[3]);
        // Reads the profile back from the store as a new run would, so anything kept only in
        // memory is lost here.
        using var next = Prefs.Use(store.Reopen());
        Assert.Equal(3, Serialization.GetCurrentUpgrade());
        // Exactly one attachment is open, so the unlock did not spill over to its neighbours.
        for (int i = 0; i < WeaponAttachments.All.Length; i++) Assert.Equal(i == 3, Serialization.AttachmentUnlocked(i));
        var again = OpenList();
        for (int i = 0; i < again.elements.Count; i++) Assert.Equal(i != 3, again.elements[i].IsLocked);
        Assert.True(again.elements[3].borderSelected!.ActiveSelf);
    }

    [Fact]
    public void BrowsingToTheNextCarTakesTheFittedAttachmentAlong()
    {
        // Written straight to the profile, so no mount has been armed before the switch.
        Serialization.SetCurrentUpgrade(4);
        int from = cars.currentCar;
        cars.SwitchCar(1);
        // The next car wraps round to the first after the last one.
        var next = garage.garageCars[(from + 1) % garage.garageCars.Length]!.GetComponent<FakeMount>()!;
        Assert.Equal(new[] { 4 }, next.armed);
        cars.SwitchToCar(from); // an absolute switch fits nothing
        Assert.Empty(garage.garageCars[from]!.GetComponent<FakeMount>()!.armed);
    }
}
