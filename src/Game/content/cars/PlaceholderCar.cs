/*
 * Assembles a complete drivable car in code, with no template or art needed. Build makes an
 * inactive root, adds the physics shapes, the visible boxes, the controller and four wheels, and
 * only then switches the root on. AddWheel returns the collider half of a wheel and passes its
 * visible half back through an out parameter, and the controller is given both. Meshes, glass and
 * tyre material are made once and shared by these cars; the paint is made per car.
 */
using System.Numerics;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// A drivable car made of boxes and cylinders: a rigid body, the full controller and four wheels.
/// It stands in for the real car kit on the proving ground and in tests.
/// </summary>
public static class PlaceholderCar
{
    public const float WheelRadius = 0.34f;
    /// <summary>
    /// With tyres 0.24 wide the outer faces lie at 0.78 + 0.12 = 0.9, flush with the sides of the
    /// 1.8 wide body.
    /// </summary>
    public const float TrackHalfWidth = 0.78f;
    public const float WheelBaseHalf = 1.3f;

    static Mesh? bodyMesh, cabinMesh, wheelMesh;
    static Material? glass, tyre;

    /// <summary>Builds the car at a pose; the car waits for control unless <paramref name="release"/> is set.</summary>
    public static Zefo_CarControllerV3 Build(Vector3 position, float headingDegrees, Color paint, bool release = true, string name = "Car")
    {
        var root = new SceneObject(name);
        root.SetActive(false); // settings first, hooks when it goes live
        root.Layer = Layers.Vehicle;
        root.Transform.SetPositionAndRotation(position, Maths.Euler(0f, headingDegrees, 0f));

        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        var hull = root.AddComponent<BoxCollider>();
        // The hull spans heights 0.2 to 0.9 and the roof box 0.875 to 1.425, so the two overlap
        // slightly and leave no gap.
        hull.Center = new Vector3(0f, 0.55f, 0f);
        hull.Size = new Vector3(1.8f, 0.7f, 4.1f);
        var roof = root.AddComponent<BoxCollider>();
        roof.Center = new Vector3(0f, 1.15f, -0.2f);
        roof.Size = new Vector3(1.5f, 0.55f, 2.0f);

        var com = new SceneObject("COM", root.Transform);
        // Lies below the hull's centre at 0.55, as a low centre of mass makes a car harder to roll
        // over; it reaches the physics through the controller's COM field, not from here.
        com.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.1f);

        AddModel(root, "Body", bodyMesh ??= Primitives.Box(new Vector3(1.8f, 0.6f, 4.1f)), new Material(ShaderKind.Lit, "Paint") { Color = paint }, new Vector3(0f, 0.6f, 0f));
        AddModel(root, "Cabin", cabinMesh ??= Primitives.Box(new Vector3(1.5f, 0.5f, 2.0f)), glass ??= new Material(ShaderKind.Lit, "Glass") { Color = new Color(0.15f, 0.2f, 0.25f) }, new Vector3(0f, 1.15f, -0.2f));

        var car = root.AddComponent<Zefo_CarControllerV3>();
        car.COM = com;
        car.maxspeed = 220f;
        car.canControl = release;
        // Front is +z and left is −x. The tyre's lowest point starts at 0.45 − 0.34 = 0.11 above
        // the root, within the 0.2 of suspension travel.
        car.FrontLeftWheelCollider = AddWheel(root, "FL", new Vector3(-TrackHalfWidth, 0.45f, WheelBaseHalf), out car.FrontLeftWheelTransform);
        car.FrontRightWheelCollider = AddWheel(root, "FR", new Vector3(TrackHalfWidth, 0.45f, WheelBaseHalf), out car.FrontRightWheelTransform);
        car.RearLeftWheelCollider = AddWheel(root, "RL", new Vector3(-TrackHalfWidth, 0.45f, -WheelBaseHalf), out car.RearLeftWheelTransform);
        car.RearRightWheelCollider = AddWheel(root, "RR", new Vector3(TrackHalfWidth, 0.45f, -WheelBaseHalf), out car.RearRightWheelTransform);
        root.AddComponent<EngineHum>().car = car; // until the full car audio exists
        root.SetActive(true);
        return car;
    }

    static void AddModel(SceneObject root, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    static Zefo_WheelCollider AddWheel(SceneObject root, string name, Vector3 localPosition, out SceneObject model)
    {
        var w = new SceneObject("Wheel" + name, root.Transform);
        w.Transform.LocalPosition = localPosition;
        var wc = w.AddComponent<WheelCollider>();
        wc.radius = WheelRadius;
        wc.suspensionDistance = 0.2f;
        var spring = wc.suspensionSpring;
        spring.spring = 35000f;
        spring.damper = 4500f;
        spring.targetPosition = 0.5f;
        // Hands the changed settings back, without which they would be lost if the property
        // returns a copy.
        wc.suspensionSpring = spring;
        var wheel = w.AddComponent<Zefo_WheelCollider>();

        // The model hangs beside the collider, not under it. The cylinder's 90 degree turn is kept
        // on an inner object, so the controller can pose the outer one without undoing it.
        model = new SceneObject("WheelModel" + name, root.Transform);
        var spin = new SceneObject("Tyre", model.Transform);
        spin.Transform.LocalRotation = Maths.Euler(0f, 0f, 90f); // the cylinder's axis along the axle
        var r = spin.AddComponent<MeshRenderer>();
        // Uses the same radius constant as the collider, so the drawn tyre matches the simulated
        // one.
        r.Mesh = wheelMesh ??= Primitives.Cylinder(WheelRadius, 0.24f, 20);
        r.SharedMaterial = tyre ??= new Material(ShaderKind.Lit, "Tyre") { Color = new Color(0.08f, 0.08f, 0.08f) };
        return wheel;
    }
}
