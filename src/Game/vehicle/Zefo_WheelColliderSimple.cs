namespace Ruckmoor.Game.Vehicle;

/// <summary>A wheel of a car with the simple controller: measurements only, no surfaces, marks or smoke.</summary>
/// <remarks>Kept name: the street traffic's wheel component, the simple controller's counterpart of <see cref="Zefo_WheelCollider"/>.</remarks>
public sealed class Zefo_WheelColliderSimple : CarWheel
{
    public Zefo_CarControllerSimple? carController;

    protected override void SetUp()
    {
        carController = GetComponentInParent<Zefo_CarControllerSimple>();
        SetUpWheel(carController?.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>());
    }

    protected override void OnFirstFrame() => ApplyFirstFrameFriction(0f);

    public override void PhysicsStepUpdate()
    {
        MeasureContact();
        MeasureSlip();
    }

    public override void FrameUpdate()
    {
        ReadWorldPose();
        if (wheelModel == null || wheelModel.IsDestroyed) return;
        // only the front wheels' models follow the suspension; every model turns
        if (frontWheel) wheelModel.Transform.Position = wheelWorldPosition;
        wheelModel.Transform.Rotation = wheelWorldRotation;
    }
}
