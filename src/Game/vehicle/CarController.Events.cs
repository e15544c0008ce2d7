using Ruckmoor.Platform.Physics;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// What the car tells whoever follows it: the player's cameras, the display and, later, damage
/// and the match subscribe here instead of being called by the car.
/// </summary>
public abstract partial class CarController<TWheel>
{
    /// <summary>Raised when the car's body begins to touch something, once per contact.</summary>
    public event Action<CarImpact>? Impacted;

    protected override void OnContactBegin(Contact contact) => Impacted?.Invoke(CarImpact.From(contact));
}
