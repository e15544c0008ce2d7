using Ruckmoor.Game.Vehicle;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Damage;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The player's side of a crash, on the player's car: its accepted contacts shake the camera, and
/// the exchanges it wins show their crash label in the pop-up.
/// </summary>
public sealed class CrashFeedback : Behaviour
{
    CarCollision? car;
    CollisionManager? manager;
    Action<CarCollision, Contact>? onImpact;
    Action<string>? onCrash;

    protected override void OnEnabled()
    {
        onImpact ??= Impact;
        onCrash ??= Crash;
        car = GetComponent<CarCollision>();
        if (car != null) car.onImpact += onImpact;
        Follow(CollisionManager.I);
    }

    protected override void OnDisabled()
    {
        if (car != null && onImpact != null) car.onImpact -= onImpact;
        car = null;
        Follow(null);
    }

    // the scene's crash judge may arrive (or be replaced) after the car
    protected override void OnFrame()
    {
        if (manager == null || manager.IsDestroyed) Follow(CollisionManager.I);
    }

    void Follow(CollisionManager? next)
    {
        if (next == manager) return;
        if (manager != null && onCrash != null) manager.onPlayerCrash -= onCrash;
        manager = next;
        if (manager != null && onCrash != null) manager.onPlayerCrash += onCrash;
    }

    static void Impact(CarCollision _, Contact contact) => PlayerCameraManager.I?.Collision(CarImpact.From(contact));

    static void Crash(string label) => MobileControls.I?.CrashPopup(label);
}
