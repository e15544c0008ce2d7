using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// Stands in for the damage model on the proving ground: the player's car's hits shake the camera
/// and a hard one shows a crash message and dents the body, so a test drive feels its knocks.
/// </summary>
public sealed class ImpactRelay : Behaviour
{
    /// <summary>Slower touches (m/s) are ignored, harder ones show a message.</summary>
    public float felt = 2f, crash = 9f;
    /// <summary>Hits at least this fast (m/s) dent the body.</summary>
    public float dent = 5f;

    Zefo_CarControllerV3? car;

    protected override void OnEnabled()
    {
        car = GetComponent<Zefo_CarControllerV3>();
        if (car != null) car.Impacted += Felt;
    }

    protected override void OnDisabled()
    {
        if (car != null) car.Impacted -= Felt;
    }

    protected override void OnContactBegin(Contact contact)
    {
        float speed = contact.RelativeVelocity.Length();
        if (speed >= dent) GetComponent<MeshDeform>()?.Deform(contact.Points, speed * speed);
    }

    void Felt(CarImpact impact)
    {
        float speed = impact.relativeVelocity.Length();
        if (speed < felt) return;
        PlayerCameraManager.I?.Collision(impact);
        if (speed >= crash) MobileControls.I?.CrashPopup(speed >= 2f * crash ? "BIG CRASH!" : "CRASH!");
    }
}
