using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// A wheel: as it wears its model wobbles, faster the faster it turns; destroyed on a nearly dead
/// car it may fall off and roll away as a loose body (not in a race).
/// </summary>
public sealed class CarPartWheel : CarPart
{
    /// <summary>Largest wobble (degrees) about the steering and the camber axis of a fully worn wheel.</summary>
    public Vector2 wobbleMaxAngles = new(10f, 10f);
    public Vector2 wobble, wobbleTarget;
    public Zefo_WheelCollider? wheel;
    /// <summary>0 for a healthy wheel, 1 for a broken one.</summary>
    public float wobbleFactor;
    public Health? h;

    /// <summary>Size of the box collider a wheel gets when it comes off.</summary>
    public static readonly Vector3 LooseBox = new(0.25f, 0.8f, 0.8f);
    /// <summary>Health fraction of the car below which a broken wheel can come off: the player's car, any other.</summary>
    public const float PlayerFallOffHealth = 0.02f, OtherFallOffHealth = 0.05f;
    /// <summary>A broken wheel on a nearly dead car comes off when a random value in [0, 1] is above this.</summary>
    public const float FallOffDraw = 0.7f;

    /// <summary>How far (m) a wheel coming off is moved outwards, clear of the body.</summary>
    public const float ClearOfBody = 0.35f;
    /// <summary>How fast (rad/s) a wheel coming off starts to lean outwards.</summary>
    public const float ToppleSpeed = 2.5f;

    bool fallenOff;

    /// <summary>True once the wheel has come off.</summary>
    public bool FallenOff => fallenOff;

    protected override void OnCreated()
    {
        base.OnCreated();
        var car = CarRoot.GetComponent<Zefo_CarControllerV3>();
        wheel ??= part switch
        {
            Part.Wheel_FL => car?.FrontLeftWheelCollider,
            Part.Wheel_FR => car?.FrontRightWheelCollider,
            Part.Wheel_RL => car?.RearLeftWheelCollider,
            Part.Wheel_RR => car?.RearRightWheelCollider,
            _ => null,
        };
        if (wheel != null) wheel.carPart = this;
        h ??= CarRoot.GetComponent<Health>();
    }

    public override void Hit(float damage, bool isPlayer)
    {
        base.Hit(damage, false);
        wobbleFactor = 1f - f;
        if (MatchReferee.PartsKeepWorking || currentHealth > 0f || h == null) return;
        if (RandomSource.Value > FallOffDraw && h.HealthFraction < (h.isPlayer ? PlayerFallOffHealth : OtherFallOffHealth)) FallOff();
    }

    protected override void OnAfterFrame()
    {
        if (fallenOff) return;
        if (wheel == null || wheel.IsGone)
        {
            SceneObject.Destroy(this);
            return;
        }
        var model = wheel.wheelModel;
        if (model == null || model.IsDestroyed) return;
        float step = Time.DeltaTime * MathF.Min(MathF.Abs(wheel.rpm), 100f);
        wobble.X = Maths.MoveTowards(wobble.X, wobbleTarget.X, step);
        wobble.Y = Maths.MoveTowards(wobble.Y, wobbleTarget.Y, step);
        if (wobble.X == wobbleTarget.X) wobbleTarget.X = RandomSource.Range(-wobbleMaxAngles.X, wobbleMaxAngles.X) * wobbleFactor;
        if (wobble.Y == wobbleTarget.Y) wobbleTarget.Y = RandomSource.Range(-wobbleMaxAngles.Y, wobbleMaxAngles.Y) * wobbleFactor;
        if (wobble.X == 0f && wobble.Y == 0f) return;
        var e = model.Transform.LocalEulerAngles;
        model.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + wobble.X, e.Z + wobble.Y);
    }

    /// <summary>
    /// The wheel's model comes off as a loose body with a box collider, on the layer nothing takes
    /// damage from; the wheel itself goes (the controller skips it from then on). Once only.
    /// </summary>
    public void FallOff()
    {
        if (fallenOff) return;
        fallenOff = true;
        var w = wheel;
        var model = w?.wheelModel;
        var carBody = CarRoot.GetComponent<Rigidbody>();
        if (model != null && !model.IsDestroyed)
        {
            Vector3 velocity = carBody != null ? carBody.GetPointVelocity(model.Transform.Position) : Vector3.Zero;
            // out from under the wing first, so the loose wheel doesn't start inside the car's body
            var car = CarRoot.Transform;
            float side = car.InverseTransformPoint(model.Transform.Position).X < 0f ? -1f : 1f;
            model.Transform.Position += car.Right * (side * ClearOfBody);
            var loose = Loosen(model, LooseBox, velocity);
            // it leans out as it goes, and topples
            loose.AngularVelocity = car.Forward * (side * ToppleSpeed);
        }
        if (w != null && !w.IsGone) w.Destroy();
        SceneObject.Destroy(this);
    }

    /// <summary>
    /// Detaches a piece of a car where it is and makes it a loose body of its own: a box collider
    /// of the given size, a rigid body moving at the given velocity, everything on the layer that
    /// deals and takes no damage.
    /// </summary>
    public static Rigidbody Loosen(SceneObject piece, Vector3 boxSize, Vector3 velocity, Vector3 boxCenter = default)
    {
        piece.Transform.SetParent(null, keepWorldPose: true);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = boxSize;
        box.Center = boxCenter;
        var body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
        body.Velocity = velocity;
        SetLayer(piece.Transform, GameSettings.I.layerNoDamage);
        return body;
    }

    /// <summary>Puts an object and everything below it, inactive objects included, on a layer.</summary>
    public static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
