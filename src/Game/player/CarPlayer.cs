using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Player;

/// <summary>
/// The player's hands on the car. Each frame it gathers throttle, brake, steering and nitro from
/// the on-screen controls and, where they give nothing, from the keyboard or a game controller,
/// and writes them into the car controller. It also carries the car's camera mounts and moves the
/// blob shadow's follow point along with the car.
/// </summary>
public sealed class CarPlayer : Behaviour, IService, ICarDriver, ICarCameraMounts
{
    public Zefo_CarControllerV3? car_controller;
    /// <summary>The chase camera of the scene's camera rig.</summary>
    public PlayerCamera3rdPerson? cam;
    /// <summary>This frame's input: x throttle, y brake, z steering, w nitro.</summary>
    public Vector4 input;
    public MobileControls? mobile;
    public BlobShadow? shadow;
    /// <summary>Where the shadow's follow point sits above the car.</summary>
    public Vector3 shadwoOffset = new(0f, 100f, 0f);
    public Vector3 shadowOriginalPos;
    /// <summary>Layers searched by <see cref="FOVCheck"/>.</summary>
    public int targetLayer = 1 << Layers.Vehicle;
    /// <summary>Camera mounting points on the car.</summary>
    public SceneObject? cameraFP, cameraHood, cameraWheelL, cameraWheelR, camera3rdP;

    /// <summary>Distance and height of the chase camera behind an ordinary car.</summary>
    public const float ChaseDistance = 6f, ChaseHeight = 3f;

    readonly List<Collider> found = new();

    public bool IsPlayer => true;

    SceneObject? ICarCameraMounts.FirstPersonMount => cameraFP;
    SceneObject? ICarCameraMounts.WheelMount => cameraWheelL;
    SceneObject? ICarCameraMounts.ChaseMount => camera3rdP;

    /// <summary>The player's car input, looked up while unset.</summary>
    public static CarPlayer? I => Services.Find<CarPlayer>();

    protected override void OnCreated()
    {
        car_controller = GetComponent<Zefo_CarControllerV3>();
        FindChaseCamera();
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
    }

    void FindChaseCamera()
    {
        var manager = PlayerCameraManager.I;
        cam = manager != null && manager.cameras.Length > 0 ? manager.cameras[0] as PlayerCamera3rdPerson : null;
        cam ??= SceneObject.FindFirstOfType<PlayerCamera3rdPerson>(includeInactive: true);
        if (cam == null) return;
        cam.distance = ChaseDistance;
        cam.height = ChaseHeight;
    }

    protected override void OnFirstFrame()
    {
        UtilityData.playerTransform = Transform;
        mobile = MobileControls.I;
        shadow = BlobShadow.Find();
        if (shadow != null) shadowOriginalPos = shadow.Transform.Position;
        if (cam == null) FindChaseCamera();
        if (cam != null) cam.useTankCam = false;
    }

    protected override void OnFrame()
    {
        if (shadow is { IsDestroyed: false })
        {
            shadow.Transform.SetPositionAndRotation(Transform.Position + shadwoOffset, Maths.Euler(0f, Transform.EulerAngles.Y, 0f));
        }
        if (mobile == null || mobile.IsDestroyed) return; // without the touch interface the car gets no input at all
        if (car_controller == null) return;

        float x = mobile.powerInput;
        float y = mobile.brakeInput;
        float z = mobile.steerInput;
        float w = mobile.boostInput;

        // the keyboard and a game controller, each only where nothing else has given a value
        if (x == 0f) x = Maths.Clamp01(Input.GetAxis("Vertical"));
        if (y == 0f) y = Input.GetAxis("Vertical") < 0f ? 1f : 0f;
        if (z == 0f) z = Maths.Clamp(Input.GetAxis("Horizontal"), -1f, 1f);
        if (w == 0f) w = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? 1f : 0f;
        if (x == 0f) x = Input.GetButton("Boost") || Input.GetButton("Gas") ? 1f : 0f;
        if (y == 0f) y = Input.GetButton("Brake") ? 1f : 0f;
        if (z == 0f) z = Maths.Clamp(Input.GetAxis("Horizontal"), -1f, 1f);
        if (w == 0f) w = Input.GetButton("Boost") ? 1f : 0f;

        input = new Vector4(x, y, z, w);
        // the handbrake is the desktop's Space bar; the touch controls have none
        float handbrake = Input.GetKey(KeyCode.Space) ? 1f : 0f;
        DriverPedals.Write(car_controller, x, y, z, w > 0f, handbrake);
    }

    /// <summary>Writes one set of inputs into the controller as the frame's gathering does.</summary>
    public void SendInputs(float accel, float brake, float steer, bool nitro)
    {
        if (car_controller == null) return;
        DriverPedals.Write(car_controller, accel, brake, steer, nitro);
    }

    /// <summary>The object of the first collider on <see cref="targetLayer"/> anywhere around the car, or null.</summary>
    public SceneObject? FOVCheck()
    {
        found.Clear();
        Physics.OverlapSphere(Transform.Position, 100000f, found, targetLayer);
        for (int i = 0; i < found.Count; i++)
            if (found[i] is { IsDestroyed: false } c) return c.SceneObject;
        return null;
    }

    /// <summary>
    /// A car part's health changed (designers bind this to the part's event). The part indicators
    /// of the driving display tint from it once the car parts and their indicators exist.
    /// </summary>
    public void DamagedPart(Component? part) { }

    protected override void OnDestroyed()
    {
        if (Utility.quitting) return;
        if (shadow is { IsDestroyed: false }) shadow.Transform.Position = shadowOriginalPos;
    }
}
