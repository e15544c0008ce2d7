using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// A wheel of a car with the full controller: friction by ground type, camber, tyre smoke, skid
/// marks and tyre temperature on top of the shared wheel measurements.
/// </summary>
public sealed class Zefo_WheelCollider : CarWheel
{
    public Zefo_CarControllerV3? carController;
    public bool leftWheel;
    public float camber;
    public int lastSkidmark = -1;
    public float wheelTemparature;
    public GroundType? gT;
    public SceneObject? psSpawn;
    public Vector3 skidPoint;
    /// <summary>The breakable wheel that belongs to this wheel (set by the car's damage parts).</summary>
    public object? carPart;

    /// <summary>Particle pool id of the tyre smoke this wheel emits now (the surface's smoke or dust).</summary>
    public int smokePoolId = -1;
    /// <summary>Whether the tyre smoke is on this step (read by the particle pools once they exist).</summary>
    public bool smokeActive;

    protected override void SetUp()
    {
        carController = GetComponentInParent<Zefo_CarControllerV3>();
        SetUpWheel(carController?.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>());
        var wc = wheelCollider;
        float radius = wc?.radius ?? 0.35f;
        psSpawn = new SceneObject("psSpawn", Transform);
        psSpawn.Transform.LocalPosition = new Vector3(0f, -0.75f * radius, 0f);
        leftWheel = Transform.LocalPosition.X < 0f;
    }

    protected override void OnFirstFrame()
    {
        if (carController != null) camber = frontWheel ? carController.frontCamber : carController.rearCamber;
        ApplyFirstFrameFriction(leftWheel ? -camber : camber);
    }

    protected override void OnDisabled() => smokeActive = false;

    public override void PhysicsStepUpdate()
    {
        MeasureContact();
        var wc = wheelCollider;
        if (isGrounded && wc != null)
        {
            var settings = GameSettings.I;
            var ground = settings?.GetGroundType(wheelHit.collider?.Material);
            if (ground != null)
            {
                gT = ground;
                if (ground.skidParticlesIndex != smokePoolId)
                {
                    // a new surface: its smoke and its grip (surfaces sharing a smoke keep the grip they have)
                    smokePoolId = ground.skidParticlesIndex;
                    smokeActive = false;
                    forwardFrictionCurve.stiffness = ground.forwardStiffness;
                    sidewaysFrictionCurve.stiffness = ground.sidewaysStiffness * tractionHelpedSidewaysStiffness;
                    wc.forwardFriction = forwardFrictionCurve;
                    wc.sidewaysFriction = sidewaysFrictionCurve;
                    wc.wheelDampingRate = ground.damp;
                }
            }
        }
        MeasureSlip();
        SkidMarksAndTemperature();
        UpdateSmoke();
    }

    void SkidMarksAndTemperature()
    {
        var marks = Zefo_Skidmarks.I;
        if (marks == null) return;
        float step = Time.DeltaTime;
        float cool = 5f * step;
        if (wheelSlipAmountSideways > startSlipValue || wheelSlipAmountForward > 2f * startSlipValue)
        {
            var velocity = rigid?.Velocity ?? Vector3.Zero;
            skidPoint = wheelHit.point + 2f * velocity * step;
            if (velocity.Length() > 1f)
            {
                if (gT is { skidmarks: true, uvCoordinates.Length: >= 4 })
                    lastSkidmark = marks.AddSkidMark(skidPoint, wheelHit.normal, 0.5f * wheelSlipAmountSideways + 0.5f * wheelSlipAmountForward, lastSkidmark, gT.uvCoordinates);
                else lastSkidmark = -1;
                float heat = 0.5f * wheelSlipAmountSideways + 0.5f * wheelSlipAmountForward;
                float denom = 100f * step * (1f + 4f * Maths.Clamp01(wheelTemparature / 150f));
                if (denom > 0f) wheelTemparature += heat / denom;
            }
            else
            {
                lastSkidmark = -1;
                wheelTemparature -= cool;
            }
        }
        else
        {
            lastSkidmark = -1;
            wheelTemparature -= cool;
        }
        wheelTemparature = Maths.Clamp(wheelTemparature, 0f, 150f);
    }

    void UpdateSmoke()
    {
        bool player = carController != null && carController.isPlayer;
        if (player || (Utility.I?.graphicsQuality ?? GraphicsQuality.High) != GraphicsQuality.Low)
        {
            float slip = gT?.slip ?? 0.5f;
            smokeActive = wheelSlipAmountSideways > slip || wheelSlipAmountForward > slip;
        }
        else smokeActive = false;
        // the particle pools pick up smokeActive and smokePoolId once they exist
    }

    public override void FrameUpdate()
    {
        ReadWorldPose();
        if (wheelModel != null && !wheelModel.IsDestroyed)
            wheelModel.Transform.SetPositionAndRotation(wheelWorldPosition, wheelWorldRotation);
    }

    public override void Destroy()
    {
        smokeActive = false;
        base.Destroy();
    }
}
