using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// What a car's weapon rig does for the garage: show one attachment's model, or none. The weapons
/// put a component with this on every car; the garage only ever talks to it through here.
/// </summary>
public interface IWeaponMount
{
    /// <summary>Takes off whatever is fitted, then shows attachment <paramref name="id"/>.</summary>
    void ArmWeapon(int id);

    /// <summary>Takes every attachment off.</summary>
    void DisableWeapon();
}

/// <summary>Fits attachments on garage cars through their <see cref="IWeaponMount"/>, when they have one.</summary>
public static class WeaponFitting
{
    /// <summary>
    /// Fits attachment <paramref name="id"/> on the car (an id below 0 takes everything off).
    /// False when the car has no weapon rig yet, which changes nothing.
    /// </summary>
    public static bool Fit(CarInfo? car, int id)
    {
        if (car == null || car.IsDestroyed) return false;
        var mount = MountOf(car.SceneObject);
        if (mount == null) return false;
        if (id < 0) mount.DisableWeapon();
        else mount.ArmWeapon(id);
        return true;
    }

    /// <summary>Fits the attachment the profile has chosen ("currentUpgrade"), when there is one.</summary>
    public static void FitChosen(CarInfo? car)
    {
        int id = Serialization.GetCurrentUpgrade();
        if (id != Serialization.NoAttachment) Fit(car, id);
    }

    static IWeaponMount? MountOf(SceneObject car)
    {
        foreach (var c in car.GetComponents<Behaviour>())
            if (c is IWeaponMount mount) return mount;
        return null;
    }
}
