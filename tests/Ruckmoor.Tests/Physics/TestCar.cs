/*
 * Builds a car in the current scene and gives tests simple controls and readings for it. The
 * constructor makes the root object with its shell and body, then hangs four wheel objects under
 * it. Drive only writes torques and angles to the wheels; they take effect as the engine is
 * stepped, after which the properties read the motion back from the body and root transform.
 */
using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Simulation;

/// <summary>
/// A plain 1200 kg box car on four wheels, rear-wheel drive, for tests and benchmarks.
/// Its origin is at the ground under the car's centre when the springs rest at their target.
/// </summary>
public sealed class TestCar
{
    public const float WheelRadius = 0.35f;
    public const float MaxMotorTorque = 900f;
    public const float MaxBrakeTorque = 2500f;
    public const float MaxSteer = 30f;

    public readonly SceneObject Root;
    public readonly Rigidbody Body;
    public readonly WheelCollider FrontLeft, FrontRight, RearLeft, RearRight;
    public readonly WheelCollider[] Wheels;

    public TestCar(Vector3 position, float yawDegrees = 0f, string name = "TestCar")
    {
        Root = new SceneObject(name);
        Root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        Root.Layer = Layers.Vehicle;
        var shell = Root.AddComponent<BoxCollider>();
        shell.Center = new Vector3(0f, 0.75f, 0f);
        // The shell's underside is at 0.75 − 0.35 = 0.4 m, which leaves the wheels to carry the
        // car on flat ground.
        shell.Size = new Vector3(1.8f, 0.7f, 4.2f);
        Body = Root.AddComponent<Rigidbody>();
        Body.Mass = 1200f;
        Body.Drag = 0.05f;
        Body.AngularDrag = 0.25f;
        Body.MaxAngularVelocity = 8f;
        Body.SleepAllowed = false;
        Body.CenterOfMass = new Vector3(0f, 0.45f, 0.05f);
        FrontLeft = Wheel("FrontLeft", new Vector3(-0.8f, 0.45f, 1.35f));
        FrontRight = Wheel("FrontRight", new Vector3(0.8f, 0.45f, 1.35f));
        RearLeft = Wheel("RearLeft", new Vector3(-0.8f, 0.45f, -1.35f));
        RearRight = Wheel("RearRight", new Vector3(0.8f, 0.45f, -1.35f));
        Wheels = new[] { FrontLeft, FrontRight, RearLeft, RearRight };
    }

    WheelCollider Wheel(string name, Vector3 local)
    {
        var o = new SceneObject(name, Root.Transform);
        o.Transform.LocalPosition = local;
        var w = o.AddComponent<WheelCollider>();
        w.radius = WheelRadius;
        w.mass = 20f;
        w.suspensionDistance = 0.2f;
        // At the 0.5 target the wheel hangs 0.2 × 0.5 = 0.1 m below its 0.45 m mount, so its
        // centre is at 0.35 m, one radius above the origin.
        w.suspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
        return w;
    }

    /// <summary>Throttle and brake 0 to 1, steering −1 (left) to 1 (right).</summary>
    public void Drive(float gas, float steer = 0f, float brake = 0f)
    {
        // Inputs are not clamped, and each call overwrites all three controls, so an omitted steer
        // or brake returns to zero.
        RearLeft.motorTorque = RearRight.motorTorque = gas * MaxMotorTorque;
        FrontLeft.steerAngle = FrontRight.steerAngle = steer * MaxSteer;
        foreach (var w in Wheels) w.brakeTorque = brake * MaxBrakeTorque;
    }

    public Vector3 Position => Root.Transform.Position;
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);
    /// <summary>
    /// Degrees from +Z towards +X, wrapping at ±180: a yaw of 190 reads as −170.
    /// </summary>
    public float Heading => MathF.Atan2(Root.Transform.Forward.X, Root.Transform.Forward.Z) * 180f / MathF.PI;
}
