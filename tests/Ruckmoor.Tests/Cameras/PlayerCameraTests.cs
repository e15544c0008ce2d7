using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Cameras;

public class PlayerCameraTests
{
    [Theory]
    // metres per second forward, settled field of view: 55..70 from standstill to 150 km/h, plus 5 while no impact pumps it
    [InlineData(0f, 60f)]
    [InlineData(75f / 3.6f, 67.5f)]
    [InlineData(150f / 3.6f, 75f)]
    [InlineData(250f / 3.6f, 75f)]
    public void TheChaseViewWidensWithSpeed(float metresPerSecond, float settled)
    {
        using var rig = new CameraRig();
        rig.Frames(1500, new Vector3(0f, 0f, metresPerSecond));
        Assert.Equal(settled, rig.Chase.cam!.FieldOfView, 1);
    }

    [Fact]
    public void WithNoCarTheChaseCameraStaysButItsViewStillSettles()
    {
        using var rig = new CameraRig(bind: false);
        rig.RigTransform.Position = new Vector3(3f, 4f, 5f);
        rig.Chase.cam!.FieldOfView = 80f;
        rig.Frames(240);
        Assert.Equal(new Vector3(3f, 4f, 5f), rig.RigTransform.Position);
        Assert.Equal(60f, rig.Chase.cam.FieldOfView, 1);
    }

    public static TheoryData<Vector3, Vector3, bool, float> Impacts => new()
    {
        // relative velocity, first normal, pushed?, field of view taken off
        { new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 1f), false, 0f },      // soft: shake only
        { new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 1f), true, 8f },
        { new Vector3(-20f, 0f, 0f), new Vector3(1f, 0f, 0f), true, 15f },    // hard: at most 15 degrees off
        { new Vector3(0f, -20f, 0f), new Vector3(0f, 1f, 0f), false, 0f },    // a landing along the camera's up only shakes
        { new Vector3(3f, 0f, 3f), new Vector3(0.7071f, 0f, 0.7071f), false, 0f }, // 4.2 m/s along the normal
    };

    [Theory, MemberData(nameof(Impacts))]
    public void OnlyAHitAboveFiveMetresASecondPushesTiltsAndNarrowsTheView(Vector3 velocity, Vector3 normal, bool pushed, float narrowed)
    {
        using var rig = new CameraRig(bind: false);
        var chase = rig.Chase;
        float fov = chase.cam!.FieldOfView, target = chase.targetFieldOfView;
        rig.Manager.Collision(new CarImpact(velocity, normal));

        Assert.Equal(0.25f, chase.shakeTimer);
        Assert.Equal(Maths.Clamp01(velocity.Length() / 50f) * 7f, chase.shakeForce, 4);
        Assert.Equal(pushed, chase.collisionPos != Vector3.Zero);
        Assert.Equal(pushed, chase.collisionRot != Quaternion.Identity);
        Assert.Equal(pushed ? fov - narrowed : target, chase.targetFieldOfView, 3);
        Assert.Equal(pushed ? MathF.Min(velocity.Length() / 5f, 10f) : 0f, chase.index, 3);
    }

    [Theory]
    // camera (0 chase, 1 cockpit), frames per second
    [InlineData(0, 30)]
    [InlineData(0, 60)]
    [InlineData(0, 144)]
    [InlineData(1, 30)]
    [InlineData(1, 60)]
    [InlineData(1, 144)]
    public void TheSameHitShakesTheViewAsFarAtEveryFrameRate(int camera, int fps)
    {
        // the view's largest distance from where it is without the hit, while the car drives on
        List<Vector3> Views(bool hit)
        {
            RandomSource.Seed(11);
            using var rig = new CameraRig();
            for (int i = 0; i < camera; i++) rig.Manager.CycleCameras();
            var views = new List<Vector3>();
            var forward = new Vector3(0f, 0f, 20f);
            rig.Frames(fps, forward, 1f / fps);
            // a landing: along the camera's up, so it only shakes
            if (hit) rig.Manager.Collision(new CarImpact(new Vector3(0f, -20f, 0f), Vector3.UnitY));
            rig.Frames(fps, forward, 1f / fps, () => views.Add(rig.Manager.cameras[camera].cam!.Transform.Position));
            return views;
        }
        var shaken = Views(hit: true);
        var still = Views(hit: false);
        float extent = 0f;
        for (int i = 0; i < shaken.Count; i++) extent = MathF.Max(extent, Vector3.Distance(shaken[i], still[i]));

        // the first goal of seed 11 lies 0.11 m out (a frame of 1/30 s can end a little short of it)
        Assert.InRange(extent, 0.085f, 0.12f);
    }

    [Fact]
    public void AHitOnAHiddenCameraDoesNothing()
    {
        using var rig = new CameraRig();
        var cockpit = rig.Manager.cameras[1];
        cockpit.Collision(new CarImpact(new Vector3(0f, 0f, 30f), Vector3.UnitZ));
        Assert.Equal(0f, cockpit.shakeTimer);
        Assert.Equal(Vector3.Zero, cockpit.collisionPos);
    }

    [Theory]
    // with every mount the button goes chase, cockpit, wheel and back; a car without a cockpit mount skips it
    [InlineData(true, "PlayerCamera1stPerson|PlayerCameraWheel|PlayerCamera3rdPerson")]
    [InlineData(false, "PlayerCameraWheel|PlayerCamera3rdPerson|PlayerCameraWheel")]
    public void CyclingShowsExactlyOneCameraAndComesBack(bool cockpitMount, string expected)
    {
        using var rig = new CameraRig();
        if (!cockpitMount) rig.Player.cameraFP = null;
        Assert.Equal("PlayerCamera3rdPerson", rig.EnabledCameras());
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Manager.CycleCameras();
            rig.Frames(2);
            seen.Add(rig.EnabledCameras());
            var active = rig.Manager.cameras[rig.Manager.cameraIndex];
            // the chase camera moves the free rig; the others hang it from their mount
            Transform? expectedParent = active switch
            {
                PlayerCamera1stPerson => rig.Player.cameraFP!.Transform,
                PlayerCameraWheel => rig.Player.cameraWheelL!.Transform,
                _ => null,
            };
            Assert.Same(expectedParent, rig.RigTransform.Parent);
        }
        Assert.Equal(expected, string.Join("|", seen));
    }

    [Theory]
    // car yaw after binding, its forward speed (m/s), the chase camera's heading after a few seconds
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, -10f, 180f)]     // reversing at 36 km/h: the camera swings in front of the car
    [InlineData(0f, -2f, 0f)]        // 7.2 km/h backwards is too slow to swing
    [InlineData(90f, 0f, 0f)]        // at standstill it doesn't turn with the car
    [InlineData(90f, 10f, 90f)]
    public void TheChaseCameraTurnsWithTheCarOnlyWhileItMovesAndFacesItsFrontInReverse(float carYaw, float forward, float cameraYaw)
    {
        using var rig = new CameraRig();
        rig.Frames(10);
        rig.Turn(carYaw);
        rig.Frames(300, new Vector3(0f, 0f, forward));
        Assert.InRange(MathF.Abs(Maths.DeltaAngle(rig.RigTransform.EulerAngles.Y, cameraYaw)), 0f, 2f);
    }

    [Fact]
    public void PhotoModeHidesEveryCameraAndBringsBackTheOneInUse()
    {
        using var rig = new CameraRig();
        var m = rig.Manager;
        m.CycleCameras();
        m.Disable();
        Assert.Equal("", rig.EnabledCameras());
        m.Enable();
        Assert.Equal("PlayerCamera1stPerson", rig.EnabledCameras());
        Assert.Equal(1, m.cameraIndex);

        m.SetGameOverCamera(rig.Car.Transform);
        Assert.Equal("PlayerCameraGameOver", rig.EnabledCameras());
        rig.Frames(30);
        m.Disable();
        Assert.Equal("", rig.EnabledCameras());
        m.Enable();
        Assert.Equal("PlayerCameraGameOver", rig.EnabledCameras());

        m.Set3rdPersonCam();
        Assert.Equal("PlayerCamera3rdPerson", rig.EnabledCameras());
        Assert.Equal(0, m.cameraIndex);
    }

    [Fact]
    public void TheTestDriveStartsOnTheChaseCameraAloneWhateverWasInUse()
    {
        using var rig = new CameraRig();
        var m = rig.Manager;
        m.CycleCameras();
        m.CycleCameras();
        var start = new SceneObject("Start").Transform;
        start.Position = new Vector3(10f, 2f, 10f);
        m.TestDriveCam(true, null, rig.Car, start);
        Assert.Equal("PlayerCamera3rdPerson", rig.EnabledCameras());
        Assert.Equal(0, m.cameraIndex);
        m.CycleCameras();
        Assert.Equal("PlayerCamera1stPerson", rig.EnabledCameras());
        m.TestDriveCam(false, null, null, null);
        Assert.Equal("", rig.EnabledCameras());
    }
}
