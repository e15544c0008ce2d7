using System.Collections;
using System.Numerics;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.AssetFiles;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.AI;

/// <summary>
/// A follow-the-target driver for the simple car controller (the police in a chase move the
/// target along their way). It slows for turns and spins, lets its throttle wander a little,
/// steers off obstacles its sensor rays see, and backs off for three seconds when it has stood
/// three seconds against something. Set <see cref="target"/> and <see cref="randomLineOffset"/>,
/// then enable it.
/// </summary>
public sealed class DrivingAI : Behaviour
{
    public float accelerationSensitivity = 1f;
    public float accelerationWander = 0.1f;
    public float accelerationFluctationRate = 0.5f;
    public float brakeSensitivity = 1f;
    /// <summary>Steering per degree of target angle.</summary>
    public float steerSensitivity = 0.01f;
    public float avoidanceSensitivity = 0.1f;
    /// <summary>Sideways offset of the aim point per unit of <see cref="randomLineOffset"/>.</summary>
    public float maxWanderDistance = 3f;
    /// <summary>Share of the top speed under full caution.</summary>
    public float cautionSpeed = 0.3f;
    /// <summary>Angle (degrees) at which caution is full.</summary>
    public float cautionAngle = 45f;
    /// <summary>From spin rate (rad/s) to caution angle.</summary>
    public float cautionAmount = 30f;
    public float forwardDistance = 18f;
    public float forwardLateralDistance = 1.5f;
    public float sidewayDistance = 2.5f;
    public float angleDistance = 8f;
    public float sensorHeight = 1f;
    /// <summary>What the sensors see.</summary>
    public LayerMask avoidanceLayers = Physics.DefaultRaycastLayers & ~(1 << Layers.Ground) & ~(1 << Layers.Track);

    public Zefo_CarControllerSimple? car_controller;
    public SceneObject? target;
    /// <summary>In [-1, 1]: which side of the target's line this driver keeps to.</summary>
    public float randomLineOffset;
    /// <summary>The seed of this driver's throttle noise, in [0, 100).</summary>
    public float randomValue;
    public Vector3 offsetTargetPos, steerVector;
    public float requiredSpeed, aproachingAngle, spinningAngle, cautionRequired, throttleSensitvity, throttle, targetAngle, newSteer, avoidanceSteer;
    public float stuckTimer, reverseTimer;
    public bool reverse, somethingFront;
    public int layers;

    /// <summary>At or below this speed (km/h) the driver counts as standing.</summary>
    public const float StuckSpeed = 3f;
    /// <summary>Standing this long (s) with something in front starts backing off, which lasts as long.</summary>
    public const float StuckTime = 3f, ReverseTime = 3f;
    /// <summary>The diagonal rays turn this far (degrees) from straight ahead.</summary>
    public const float DiagonalAngle = 30f;

    Rigidbody? rigid;

    protected override void OnCreated()
    {
        car_controller = GetComponent<Zefo_CarControllerSimple>();
        randomValue = RandomSource.Value * 100f;
        if (randomValue >= 100f) randomValue = 0f;
    }

    protected override void OnFirstFrame()
    {
        layers = avoidanceLayers.value;
        rigid = GetComponent<Rigidbody>();
    }

    /// <summary>A respawned driver starts its standing time afresh.</summary>
    public void RespawnRacer() => stuckTimer = 0f;

    public static float PositionDifference(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    protected override void OnFrame()
    {
        if (car_controller == null) return;
        if (car_controller.speed <= StuckSpeed)
        {
            stuckTimer += Time.DeltaTime;
            if (stuckTimer >= StuckTime && !reverse && somethingFront) StartRoutine(Reverse());
        }
        else stuckTimer = 0f;
    }

    IEnumerator Reverse()
    {
        reverse = true;
        while (true)
        {
            if (reverseTimer < ReverseTime) reverseTimer += Time.DeltaTime;
            else
            {
                reverse = false;
                reverseTimer = 0f;
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (car_controller == null || target == null || target.IsDestroyed) return;
        Sense();
        Navigate();
    }

    /// <summary>
    /// The seven sensor rays: three ahead tell whether something is in front; of the diagonal and
    /// side rays the last one that sees something sets the avoidance steering.
    /// </summary>
    void Sense()
    {
        avoidanceSteer = 0f;
        somethingFront = false;
        var t = Transform;
        var origin = t.Position + new Vector3(0f, sensorHeight, 0f);
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var side = right * forwardLateralDistance;
        if (Ray(origin, forward, forwardDistance)) somethingFront = true;
        if (Ray(origin + side, forward, forwardDistance)) somethingFront = true;
        if (Ray(origin - side, forward, forwardDistance)) somethingFront = true;
        float push = 0.5f * avoidanceSensitivity;
        if (Ray(origin, Turned(forward, up, DiagonalAngle), angleDistance)) avoidanceSteer = -push;
        if (Ray(origin, Turned(forward, up, -DiagonalAngle), angleDistance)) avoidanceSteer = push;
        if (Ray(origin, right, sidewayDistance)) avoidanceSteer = -push;
        if (Ray(origin, -right, sidewayDistance)) avoidanceSteer = push;
    }

    static Vector3 Turned(Vector3 forward, Vector3 up, float degrees) =>
        Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, degrees * Maths.Deg2Rad));

    bool Ray(Vector3 origin, Vector3 direction, float length) =>
        Physics.Raycast(origin, direction, length, layers, QueryTriggerInteraction.Ignore, rigid);

    void Navigate()
    {
        var c = car_controller!;
        var t = Transform;
        var aim = target!.Transform;
        aproachingAngle = Maths.Angle(t.Forward, aim.Forward);
        spinningAngle = (rigid?.AngularVelocity.Length() ?? 0f) * cautionAmount;
        cautionRequired = Caution(aproachingAngle, spinningAngle, cautionAngle);
        requiredSpeed = RequiredSpeed(c.maxspeed, cautionRequired, cautionSpeed);
        offsetTargetPos = aim.Position + randomLineOffset * maxWanderDistance * aim.Right;
        throttleSensitvity = requiredSpeed < c.speed ? brakeSensitivity : accelerationSensitivity;
        float noise = Noise.Perlin(Time.SinceStart * accelerationFluctationRate, randomValue);
        throttle = Maths.Clamp((requiredSpeed - c.speed) * throttleSensitvity, -1f, 1f) * (1f - accelerationWander + noise * accelerationWander);
        steerVector = t.InverseTransformPoint(offsetTargetPos);
        targetAngle = TargetAngle(steerVector);
        float steer = Maths.Clamp(targetAngle * steerSensitivity, -1f, 1f);
        if (c.speed < 0f) steer = -steer;
        newSteer = steer;

        if (reverse)
        {
            c.gasInput = 0f;
            c.brakeInput = 1f;
            c.steerInput = -steer + 2f * avoidanceSteer;
        }
        else
        {
            c.gasInput = Maths.Clamp(throttle, 0f, 1f);
            c.brakeInput = Maths.Clamp(-throttle, 0f, 1f);
            c.steerInput = steer + 2f * avoidanceSteer;
        }
        c.handbrakeInput = 0f;
    }

    /// <summary>0 with no caution angle; else the larger of the two angles over it, within [0, 1].</summary>
    public static float Caution(float aproachingAngle, float spinningAngle, float cautionAngle) =>
        cautionAngle == 0f ? 0f : Maths.Clamp(MathF.Max(spinningAngle, aproachingAngle) / cautionAngle, 0f, 1f);

    /// <summary>The top speed lowered towards <paramref name="cautionSpeed"/> of it as caution rises.</summary>
    public static float RequiredSpeed(float maxspeed, float caution, float cautionSpeed) =>
        maxspeed + caution * (maxspeed * cautionSpeed - maxspeed);

    /// <summary>Degrees from straight ahead to a point in the car's frame (positive right); 0 for a point straight above or below.</summary>
    public static float TargetAngle(Vector3 local) =>
        local.X == 0f && local.Z == 0f ? 0f : MathF.Atan2(local.X, local.Z) * Maths.Rad2Deg;
}
