using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The in-match touch interface and driving display: pedals, nitro and the steering controls of
/// the player's chosen kind, which <see cref="CarPlayer"/> reads, and the speedometer, gear and
/// speed readouts, nitro bar and crash pop-up. It is bound to the player's car by <see cref="Setup"/>;
/// until then it shows nothing and the car gets no input.
/// </summary>
public sealed class MobileControls : Behaviour, IService
{
    public const string AccelerateName = "Accelerate_UI", BrakeName = "Brake_UI", NitroName = "Nitro_UI";
    public const string TurnLeftName = "TurnLeft", TurnRightName = "TurnRight";
    public const string MenuScene = Utility.MainMenuScene;
    /// <summary>Catalogue ids of the tracked vehicle and the police car.</summary>
    public const int TankSaveID = Cars.TrackedVehicleID, PoliceSaveID = Cars.PoliceCarID;

    public Zefo_CarControllerV3? car;
    public SteerType steerType;
    public int steering;
    /// <summary>One control set per steering kind, indexed by its value.</summary>
    public SceneObject?[] steeringControls = Array.Empty<SceneObject?>();
    public SceneObject? carUI, tankUI, policeUI;
    public UITouchInput? accelerate, brake, boost, left, right;
    public UISteeringWheel? wheel;
    /// <summary>Low-pass filtered device acceleration.</summary>
    public Vector3 accel;
    /// <summary>Tilt filter rate per second.</summary>
    public float filter = 5f;
    /// <summary>The speedometer, shown as a fill amount.</summary>
    public Image? needle;
    /// <summary>Speed (km/h) of a full speedometer.</summary>
    public float speedoMeterMax = 240f;
    public Label? currentSpeed, currentGear;
    /// <summary>The nitro bar; its first child is the fill image.</summary>
    public SceneObject? nitro;
    public SceneObject?[] weaponsUI = Array.Empty<SceneObject?>();
    public SceneObject? weaponObject, healthIndicator;
    public Label? txtCrash;
    public FadeGroup? cGrpCrash;
    public float timerCrash;
    /// <summary>Where the tracked vehicle's gun points (written by the player's car).</summary>
    public Vector3 gunTargetPos;
    /// <summary>Rebuild the controls when next enabled.</summary>
    public bool reloadControls;

    int tiltFrame = -1;
    float tiltSteer;
    int shownGear = int.MinValue, shownSpeed = int.MinValue;
    static readonly string[] gearTexts = MakeGearTexts(12);
    static readonly string[] speedTexts = MakeSpeedTexts(1000);

    /// <summary>The scene's touch interface, looked up while unset.</summary>
    public static MobileControls? I => Services.Find<MobileControls>(includeInactive: true);

    // What the player's car reads ---------------------------------------------------------------

    /// <summary>Steering from −1 (left) to 1 (right) from the chosen kind of touch steering.</summary>
    public float steerInput => steerType switch
    {
        SteerType.TouchSteer => left is { pressed: true } ? -left.inputValue : right is { pressed: true } ? right.inputValue : 0f,
        SteerType.TiltToSteer => TiltSteer(),
        SteerType.Wheel => wheel?.steerInput ?? 0f,
        _ => 0f,
    };

    public float powerInput => accelerate is { pressed: true } || boost is { pressed: true } ? 1f : 0f;
    public float brakeInput => brake is { pressed: true } ? 1f : 0f;
    public float boostInput => boost is { pressed: true } ? 1f : 0f;

    /// <summary>The tilt, filtered once per frame however often it is read.</summary>
    float TiltSteer()
    {
        if (tiltFrame != Time.FrameCount)
        {
            tiltFrame = Time.FrameCount;
            accel = TiltSteering.Filter(accel, Input.Acceleration, filter, Time.DeltaTime);
            tiltSteer = TiltSteering.Steer(accel);
        }
        return tiltSteer;
    }

    // Binding and showing ------------------------------------------------------------------------

    /// <summary>Binds the controls to the player's car and rebuilds them.</summary>
    public void Setup(Zefo_CarControllerV3? controller)
    {
        car = controller;
        SetupControls();
    }

    /// <summary>Shows or hides the whole touch interface; when shown, binds it to the car.</summary>
    public void Toggle(bool show, Zefo_CarControllerV3? controller)
    {
        var whole = Transform.Parent?.SceneObject ?? SceneObject;
        whole.SetActive(show);
        if (!show) return;
        car = controller;
        SetupControls();
    }

    /// <summary>Hides the driving controls (the match is over).</summary>
    public void Disable() => SceneObject.SetActive(false);

    protected override void OnCreated() => SettingChanges.Changed += SettingChanged;
    protected override void OnDestroyed() => SettingChanges.Changed -= SettingChanged;

    /// <summary>The steering kind and the control scheme are followed as soon as they are stored.</summary>
    void SettingChanged(FollowedSetting setting)
    {
        if (setting is FollowedSetting.Steering or FollowedSetting.Controls) ReloadControls();
    }

    /// <summary>Rebuilds now if the interface is visible, else the next time it is shown.</summary>
    public void ReloadControls()
    {
        if (SceneObject.ActiveInHierarchy) SetupControls();
        else reloadControls = true;
    }

    protected override void OnEnabled()
    {
        if (!reloadControls) return;
        reloadControls = false;
        SetupControls();
    }

    /// <summary>Shows a message in the middle of the screen for a second, then fades it.</summary>
    public void CrashPopup(string text)
    {
        if (txtCrash != null) txtCrash.Text = text;
        if (cGrpCrash != null) cGrpCrash.Alpha = 1f;
        timerCrash = 1f;
    }

    public void CycleCameras() => PlayerCameraManager.I?.CycleCameras();

    /// <summary>
    /// Marks the weapon buttons whose weapon isn't bought for this match: 0 the rocket, 1 the bomb,
    /// 3 both; other values do nothing.
    /// </summary>
    public void ReloadWeaponUI(int i)
    {
        var utility = Utility.I;
        if (i is 0 or 3) MarkNotBought(0, utility?.isRocket ?? false);
        if (i is 1 or 3) MarkNotBought(1, utility?.isBomb ?? false);
    }

    void MarkNotBought(int entry, bool bought)
    {
        if (entry >= weaponsUI.Length || weaponsUI[entry] is not { IsDestroyed: false } button) return;
        if (button.Transform.ChildCount > 2) button.Transform.GetChild(2).SceneObject.SetActive(!bought);
    }

    /// <summary>Builds the controls for the bound car and the player's steering kind.</summary>
    public void SetupControls()
    {
        nitro?.SetActive(true);
        tankUI?.SetActive(false);
        carUI?.SetActive(true);
        policeUI?.SetActive(false);

        steering = StoredSteering();
        steerType = (SteerType)steering;
        for (int i = 0; i < steeringControls.Length; i++) steeringControls[i]?.SetActive(i == steering);

        accelerate = Find<UITouchInput>(AccelerateName);
        brake = Find<UITouchInput>(BrakeName);
        boost = Find<UITouchInput>(NitroName);
        wheel = null;
        left = right = null;
        if (steerType == SteerType.Wheel) wheel = SceneObject.GetComponentInChildren<UISteeringWheel>(includeInactive: true);
        else if (steerType == SteerType.TouchSteer)
        {
            right = Find<UITouchInput>(TurnRightName);
            left = Find<UITouchInput>(TurnLeftName);
        }

        if (txtCrash != null) txtCrash.Text = "";
        if (cGrpCrash != null) cGrpCrash.Alpha = 0f;
        timerCrash = 0f;

        var scene = Engine.Current.Scenes.ActiveScene.Name;
        if (scene != MenuScene && UtilityData.sceneMode == SceneMode.Demolition) ReloadWeaponUI(3);
        else weaponObject?.SetActive(false);
        if (UtilityData.sceneMode == SceneMode.Racing) healthIndicator?.SetActive(false);
    }

    /// <summary>The stored steering kind; an unknown value falls back to the touch buttons.</summary>
    public static int StoredSteering()
    {
        int stored = Serialization.GetSteering();
        if (stored is >= (int)SteerType.TouchSteer and <= (int)SteerType.Wheel) return stored;
        Log.Warning($"The stored steering kind {stored} is unknown; steering with the touch buttons.");
        return (int)SteerType.TouchSteer;
    }

    T? Find<T>(string name) where T : class => Transform.FindDeep(name)?.SceneObject.GetComponent<T>();

    // The driving display ----------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (car == null || car.IsDestroyed) return;
        float dt = Time.DeltaTime;

        bool cameraKey = Input.GetButtonDown("Y") || Input.GetKeyDown(KeyCode.C);
        if (cameraKey && Time.TimeScale == 1f && needle is { IsActiveAndEnabled: true } && !(tankUI?.ActiveInHierarchy ?? false))
            CycleCameras();

        if (needle != null) needle.FillAmount = speedoMeterMax > 0f ? car.speed / speedoMeterMax : 0f;

        if (car.useNOS && NitroBought() && nitro != null && nitro.Transform.ChildCount > 0
            && nitro.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } fill)
            fill.FillAmount = car.boostMax > 0f ? car.boostCur / car.boostMax : 0f;

        int gear = car.direction <= 0 ? -1 : car.currentGear;
        if (gear != shownGear && currentGear != null)
        {
            shownGear = gear;
            currentGear.Text = GearText(gear);
        }

        int kmh = (int)car.speed;
        if (kmh != shownSpeed && currentSpeed != null)
        {
            shownSpeed = kmh;
            currentSpeed.Text = (uint)kmh < (uint)speedTexts.Length ? speedTexts[kmh] : kmh.ToString();
        }

        timerCrash -= dt;
        if (timerCrash <= 0f && cGrpCrash != null && cGrpCrash.Alpha > 0f)
            cGrpCrash.Alpha = Maths.MoveTowards(cGrpCrash.Alpha, 0f, 5f * dt);
    }

    static bool NitroBought() => Utility.I?.isBuyNitro ?? false;

    /// <summary>"Gear " and the gear's number counted from 1, or "R" in reverse (gear −1).</summary>
    public static string GearText(int gear) =>
        gear < 0 ? gearTexts[0] : gear + 1 < gearTexts.Length ? gearTexts[gear + 1] : "Gear " + (gear + 1);

    static string[] MakeGearTexts(int n)
    {
        var t = new string[n + 1];
        t[0] = "Gear R";
        for (int i = 1; i <= n; i++) t[i] = "Gear " + i;
        return t;
    }

    static string[] MakeSpeedTexts(int n)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
