/*
 * Runs the main menu: it pays out daily, advertisement and share coins, shows messages, and moves
 * between the garage view and the test drive. TestDrive(true) swaps the panels, takes the drivable
 * car from the garage, has it prepared, gives it to the mobile controls, and then either starts
 * the camera glide or switches cameras directly. A completed or cancelled glide ends in
 * FinishCameraTransition. TestDrive(false) stops the glide and returns the garage camera to the
 * position recorded on the first frame. Arriving through a city gate takes the same steps without
 * the glide.
 */
using System.Collections;
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>
/// The main menu's controller: the garage view and its test drive, the daily coin gifts, the
/// message pop-up, the controller-bindings notice and the arrival through a city gate.
/// </summary>
public sealed class UIMain : Behaviour, ITestDriveExit
{
    /// <summary>Daily cap of advertisement-money grants.</summary>
    public const int MaxDailyMoneyAds = 10;
    public const int DailyGiftCoins = 1500, AdGiftCoins = 1500, ShareCoins = 5000;
    /// <summary>Height the test-drive camera starts at.</summary>
    public const float TestDriveCameraHeight = 3.314574f;
    /// <summary>How fast the camera's glide into the test drive gathers speed, m/s².</summary>
    public const float GlideAcceleration = 5f;

    public SceneObject? pnlMain, pnlTestDrive, pnlQuitTestDrive;
    /// <summary>Selected when the leave-the-test-drive question shows.</summary>
    public UINavigationElement? quitTestDriveNav;
    /// <summary>The title and coin bar, hidden while driving (the driving display takes the screen).</summary>
    public SceneObject? topBar;
    public SmoothFollow? garageCam;
    /// <summary>
    /// Where the garage camera stood on the first frame; needed because the glide carries that
    /// camera away to the player's.
    /// </summary>
    public Vector3 garageCamPos;
    public Button? dailyFreeMoneyButton;
    public Button? dailyAdMoneyButton;
    public Label? dailyAdMoneyUsed;
    public int maxDailyMoneyAds = MaxDailyMoneyAds;
    public SceneObject? comeBackTomorrow;
    public Button? shareFreeMoney;
    public Label? shareMoneyUsed;
    public SceneObject? popupMessage;
    public Label? txtMessage;
    public SceneObject? pnlGamepadBindings;
    public UINavigationElement? pnlGamepadBindingsNav, playNav;
    /// <summary>
    /// This menu's copy of the static UtilityData flag, taken in OnCreated and acted on in
    /// OnFirstFrame.
    /// </summary>
    public bool freeDriveSceneTransition;
    public Transform? freeDriveSceneTransitionSpawn;
    public Transform? testDriveCameraStart;
    public CarInfo? testdriveCar;
    /// <summary>
    /// When false, TestDrive goes to the player's camera without the glide.
    /// </summary>
    public bool testDriveCamTransition = true;
    /// <summary>The menu's canvas, switched by <see cref="Toggle"/>.</summary>
    public SceneObject? menuCanvas;
    /// <summary>Makes the garage's drivable copy ready for the player (driver, camera mounts, start pose).</summary>
    public Action<CarInfo>? prepareTestDriveCar;

    [ThreadStatic] static UIMain? instance;
    /// <summary>
    /// The running glide, kept so that leaving the drive or switching camera can stop it. It isn't
    /// cleared when the glide ends by itself, so a non-null value doesn't prove one is running.
    /// </summary>
    Routine? glide;

    public static UIMain? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            // The cached menu is dropped once it is destroyed or belongs to another engine, and a
            // new search is made. A search that finds nothing leaves null, so the next call
            // searches again.
            if (instance is not { IsDestroyed: false } || instance.SceneObject.Engine != Engine.Current)
                instance = SceneObject.FindFirstOfType<UIMain>();
            return instance;
        }
    }

    /// <summary>
    /// The panel's own visibility is the state: showing or hiding pnlTestDrive starts or ends the
    /// drive for callers, and a missing panel counts as not driving.
    /// </summary>
    public bool testDriveActive => pnlTestDrive is { ActiveSelf: true };
    bool ITestDriveExit.TestDriveRunning => testDriveActive;

    void ITestDriveExit.AskToLeaveTestDrive()
    {
        // A question already open is left alone, so asking again doesn't move the player's
        // selection back to its first button.
        if (pnlQuitTestDrive == null || pnlQuitTestDrive.ActiveSelf) return;
        pnlQuitTestDrive.SetActive(true);
        quitTestDriveNav?.Select(Direction.None);
    }

    protected override void OnCreated()
    {
        // the notice is marked seen at once: the play button is what a controller starts on
        Serialization.SawControllerBindings();
        pnlGamepadBindings?.SetActive(false);
        if (pnlGamepadBindingsNav != null) pnlGamepadBindingsNav.selected = false;
        if (playNav != null) playNav.selected = true;
        RefreshDailyOffers();
        if (UtilityData.freeDriveSceneTransition)
        {
            // Cleared at once because the static flag outlives this menu; otherwise the next menu
            // created would also arrive at the gate.
            UtilityData.freeDriveSceneTransition = false;
            freeDriveSceneTransition = true;
        }
        popupMessage?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        MobileControls.I?.Toggle(false, null);
        if (garageCam != null) garageCamPos = garageCam.Transform.Position;
        if (shareFreeMoney != null)
        {
            // With no Utility the comparison is against null, so the button is shown.
            shareFreeMoney.SceneObject.SetActive(Utility.I?.store != Store.Amazon);
            RefreshShare();
        }
        if (freeDriveSceneTransition) ArriveThroughGate();
    }

    // Daily gifts ----------------------------------------------------------------------------

    /// <summary>The buttons and texts of today's offers.</summary>
    public void RefreshDailyOffers()
    {
        bool giftTaken = Serialization.DidUseFreeMoneyToday();
        int grants = Serialization.UsedAmountAdMoneyToday();
        if (dailyFreeMoneyButton != null) dailyFreeMoneyButton.Interactable = !giftTaken;
        if (dailyAdMoneyButton != null) dailyAdMoneyButton.Interactable = grants < maxDailyMoneyAds;
        if (dailyAdMoneyUsed != null) dailyAdMoneyUsed.Text = grants + "/" + maxDailyMoneyAds;
        // Shown only when both offers are used up: at 10 of 10 grants with the gift still untaken
        // it stays hidden.
        comeBackTomorrow?.SetActive(grants >= maxDailyMoneyAds && giftTaken);
    }

    public void DailyFreeMoney()
    {
        if (Serialization.DidUseFreeMoneyToday()) return;
        // Marked as taken before the coins are added, and the check above turns a second call away
        // unpaid.
        Serialization.UsedFreeMoneyToday();
        Serialization.AddCoins(DailyGiftCoins);
        RefreshDailyOffers();
    }

    /// <summary>The advertisement-money button: a rewarded break that pays out through <see cref="FinishedRewardedAd"/>.</summary>
    public void WatchAdForMoney()
    {
        if (Serialization.UsedAmountAdMoneyToday() >= maxDailyMoneyAds) { RefreshDailyOffers(); return; }
        var ads = Advertising.I;
        // Nothing is paid here; the coins come from the callback. A missing Advertising or a
        // refused break shows the message instead.
        if (ads == null || !ads.ShowRewarded("daily money", FinishedRewardedAd))
            ShowMessage(UITrackSelection.NoRewardMessage);
    }

    /// <summary>A paid advertisement: one grant of today's, the coins, the texts.</summary>
    public void FinishedRewardedAd()
    {
        // the cap holds within one visit too: a grant past it pays nothing
        if (Serialization.UsedAmountAdMoneyToday() >= maxDailyMoneyAds) { RefreshDailyOffers(); return; }
        // With 9 grants used, this one pays and the text becomes 10/10; the next call stops at the
        // check above.
        Serialization.UsedAdMoneyToday();
        Serialization.AddCoins(AdGiftCoins);
        RefreshDailyOffers();
    }

    public void DailyAdMoney() { }

    public void SetMoneyUI() { }

    public void ShareFreeMoney()
    {
        // Sharing writes the text and the store's link to the log and pays at once; RefreshShare
        // then disables the button.
        Log.Info("Share: " + MakerLinks.ShareText + MakerLinks.ShareLink(Utility.I?.store ?? Store.Other));
        Serialization.UsedFreeMoneyShare();
        Serialization.AddCoins(ShareCoins);
        RefreshShare();
    }

    void RefreshShare()
    {
        bool used = Serialization.DidUseFreeMoneyShare();
        if (shareFreeMoney != null) shareFreeMoney.Interactable = !used;
        if (shareMoneyUsed != null) shareMoneyUsed.Text = used ? "1/1" : "0/1";
    }

    // Messages and notices -------------------------------------------------------------------

    public void ShowMessage(string text)
    {
        if (txtMessage != null) txtMessage.Text = text;
        popupMessage?.SetActive(true);
    }

    public void CloseMessage() => popupMessage?.SetActive(false);

    public void CloseControllerBindingsPopup()
    {
        Serialization.SawControllerBindings();
        pnlGamepadBindings?.SetActive(false);
        Invoke(() => playNav?.Select(Direction.None), 0.2f);
    }

    public void Toggle(bool on) => menuCanvas?.SetActive(on);

    // Test drive -----------------------------------------------------------------------------

    public void TestDrive(bool on)
    {
        // From here testDriveActive already answers with the new state, before the car and the
        // cameras have changed over.
        pnlTestDrive?.SetActive(on);
        pnlMain?.SetActive(!on);
        pnlQuitTestDrive?.SetActive(false);
        topBar?.SetActive(!on);
        var garage = CarsGarage.I;
        if (on)
        {
            // May be null without a garage; the preparation is then skipped and the mobile
            // controls receive no controller.
            testdriveCar = garage?.TestDrive(true);
            if (testdriveCar != null) prepareTestDriveCar?.Invoke(testdriveCar);
            var controller = testdriveCar?.GetComponent<Zefo_CarControllerV3>();
            MobileControls.I?.Toggle(true, controller);
            if (testDriveCamTransition) glide = StartRoutine(GlideIntoTestDrive());
            else PlayerCameraManager.I?.TestDriveCam(true, garageCam?.GetComponent<Camera>(), testdriveCar?.SceneObject, testDriveCameraStart);
            return;
        }
        // Stopped before the camera is put back, or the routine would go on pulling it towards the
        // player's camera.
        glide?.Stop();
        glide = null;
        garage?.TestDrive(false);
        MobileControls.I?.Toggle(false, null);
        if (garageCam != null)
        {
            // Undoes what the drive did to this camera: FinishCameraTransition switched its object
            // off, StartTestDriveCamera stopped its following, and the glide moved it.
            garageCam.SceneObject.SetActive(true);
            garageCam.Transform.Position = garageCamPos;
            garageCam.update = true;
            garageCam.LookAtTarget();
        }
        PlayerCameraManager.I?.TestDriveCam(false, null, null, null);
        testdriveCar = null;
        playNav?.Select(Direction.None);
    }

    void StartTestDriveCamera()
    {
        // The follow script is paused so that it and the glide don't both set the camera's
        // position.
        if (garageCam != null) garageCam.update = false;
        if (testDriveCameraStart != null)
        {
            var p = testDriveCameraStart.Position;
            // Only the height is replaced: a start at (12, 0, 7) becomes (12, 3.314574, 7).
            testDriveCameraStart.Position = new Vector3(p.X, TestDriveCameraHeight, p.Z);
        }
        PlayerCameraManager.I?.TestDriveCam(true, garageCam?.GetComponent<Camera>(), testdriveCar?.SceneObject, testDriveCameraStart);
    }

    IEnumerator GlideIntoTestDrive()
    {
        StartTestDriveCamera();
        var player = PlayerCameraManager.I?.CurrentCam;
        // With either camera missing there is nothing to glide between, so the transition finishes
        // at once.
        if (garageCam == null || player == null)
        {
            FinishCameraTransition();
            yield break;
        }
        // The player's camera and its listener stay off during the glide, because the garage
        // camera supplies the view until it arrives.
        ShowPlayerCamera(player, false);
        var from = garageCam.Transform;
        // The starting speed equals the distance, so 8 m begins at 8 m/s. With a frame of 0.02 s,
        // speed rises to 8.1 and the first step is 0.162 m.
        float speed = Vector3.Distance(from.Position, player.Transform.Position);
        // The distance is measured anew each frame because the player's camera can move with the
        // car; the growing speed lets the glide catch up.
        while (Vector3.Distance(from.Position, player.Transform.Position) > 0.1f)
        {
            float dt = Time.DeltaTime;
            speed += GlideAcceleration * dt;
            from.Position = Ruckmoor.Platform.Mathematics.Maths.MoveTowards(from.Position, player.Transform.Position, speed * dt);
            // Aiming 3 units ahead of the player's camera, not at it, brings the view round to
            // that camera's own direction by the time they meet.
            from.LookAt(player.Transform.Position + player.Transform.Forward * 3f);
            yield return Wait.EndOfFrame;
        }
        FinishCameraTransition();
    }

    /// <summary>Ends the glide into the test drive at once (the player switched camera during it).</summary>
    public void CancelCameraTransition()
    {
        // A stopped routine never reaches its own last step, so the transition is finished by hand
        // below.
        glide?.Stop();
        glide = null;
        FinishCameraTransition();
    }

    void FinishCameraTransition()
    {
        var player = PlayerCameraManager.I?.CurrentCam;
        if (player != null)
        {
            ShowPlayerCamera(player, true);
            // The player's camera takes over the garage camera's field of view, so the zoom
            // doesn't jump at the handover. This is read before the garage camera is switched off.
            if (garageCam?.GetComponent<Camera>() is { } garageCamera) player.FieldOfView = garageCamera.FieldOfView;
        }
        garageCam?.SceneObject.SetActive(false);
    }

    static void ShowPlayerCamera(Camera camera, bool on)
    {
        camera.Enabled = on;
        // The listener follows its camera, so the sound is heard from the view on screen.
        if (camera.GetComponent<AudioListener>() is { } ears) ears.Enabled = on;
    }

    // a gate in the city brought the player back: straight into the test drive at the gate
    void ArriveThroughGate()
    {
        testDriveCamTransition = false;
        topBar?.SetActive(false);
        pnlTestDrive?.SetActive(true);
        pnlMain?.SetActive(false);
        testdriveCar = CarsGarage.I?.TestDrive(true);
        if (testdriveCar != null) prepareTestDriveCar?.Invoke(testdriveCar);
        if (testdriveCar != null && freeDriveSceneTransitionSpawn != null)
        {
            testdriveCar.Transform.SetPositionAndRotation(freeDriveSceneTransitionSpawn.Position, freeDriveSceneTransitionSpawn.Rotation);
            // The physics body is moved along with the transform, so the simulation continues from
            // the gate and not from the garage pose.
            testdriveCar.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>()?.Teleport(freeDriveSceneTransitionSpawn.Position, freeDriveSceneTransitionSpawn.Rotation);
        }
        MobileControls.I?.Toggle(true, testdriveCar?.GetComponent<Zefo_CarControllerV3>());
        StartTestDriveCamera();
        // Called right after the start, this leaves out the glide and makes the player's camera
        // the view immediately.
        FinishCameraTransition();
        testDriveCamTransition = true;
    }
}
