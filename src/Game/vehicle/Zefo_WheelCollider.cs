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
/// <remarks>Kept name: a car's wheel component over the engine's wheel, neither a collider nor a second physics wheel.</remarks>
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

    /// <summary>The wheel's tyre-smoke emitter in the particle pools; its pool is the surface's smoke or dust.</summary>
    public ParticleSystemCustom? psS;
    // the surface's pool while there are no particle pools (so grip still changes with the surface)
    int poolWithoutEmitter = ParticleManager.IdSkid;

    protected override void SetUp()
    {
        carController = GetComponentInParent<Zefo_CarControllerV3>();
        SetUpWheel(carController?.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>());
        var wc = wheelCollider;
        float radius = wc?.radius ?? 0.35f;
        psSpawn = new SceneObject("psSpawn", Transform);
        psSpawn.Transform.LocalPosition = new Vector3(0f, -0.75f * radius, 0f);
        psS = ParticleManager.I?.AddPoolEmitter(ParticleManager.IdSkid, false, new Vector2(0.5f, 0.75f), this);
        leftWheel = Transform.LocalPosition.X < 0f;
    }

    protected override void OnFirstFrame()
    {
        if (carController != null) camber = frontWheel ? carController.frontCamber : carController.rearCamber;
        ApplyFirstFrameFriction(leftWheel ? -camber : camber);
    }

    protected override void OnDisabled()
    {
        if (psS != null) psS.enabled = false;
    }

    protected override void OnDestroyed() => RemoveEmitter();

    void RemoveEmitter()
    {
        if (psS == null) return;
        psS.enabled = false;
        ParticleManager.IfPresent?.RemoveCustomPS(psS);
    }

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
                int poolNow = psS?.psId ?? poolWithoutEmitter;
                if (ground.skidParticlesIndex != poolNow)
                {
                    // a new surface: its smoke and its grip (surfaces sharing a smoke keep the grip they have)
                    if (psS != null) ParticleManager.ChangeTo(psS, ground.skidParticlesIndex);
                    else poolWithoutEmitter = ground.skidParticlesIndex;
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

    bool ShowsSmoke => (carController != null && carController.isPlayer) || (Utility.I?.graphicsQuality ?? GraphicsQuality.High) != GraphicsQuality.Low;

    void UpdateSmoke()
    {
        if (psS == null) return;
        if (ShowsSmoke)
        {
            float slip = gT?.slip ?? 0.5f;
            psS.enabled = wheelSlipAmountSideways > slip || wheelSlipAmountForward > slip;
        }
        else psS.enabled = false;
    }

    public override void FrameUpdate()
    {
        ReadWorldPose();
        if (wheelModel != null && !wheelModel.IsDestroyed)
            wheelModel.Transform.SetPositionAndRotation(wheelWorldPosition, wheelWorldRotation);
        if (psS == null) return;
        if (!ShowsSmoke) psS.particlesPS = 0f;
        if (psSpawn == null || psSpawn.IsDestroyed) return;
        var spawn = psSpawn.Transform;
        psS.pos = spawn.Position;
        psS.vel = -spawn.Forward * psS.startSpeed;
    }

    public override void Destroy()
    {
        RemoveEmitter();
        base.Destroy();
    }
}
