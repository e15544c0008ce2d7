/*
 * Runs the garage camera and the photo rig in a test engine with scripted touches and pad input,
 * stepping frames and comparing the resulting pose with worked-out numbers. Garage wires a
 * turntable, a follow camera that trails it and a control that turns gestures into changes of the
 * follow camera. A gesture needs frames between its steps: one to notice that the finger count
 * changed, one to take a reference, and only then does movement count. The photo test builds its
 * own rig and freezes game time.
 */
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Cameras;

/// <summary>The garage camera circling its turntable, taken over by drags and pinches, and the photo rig.</summary>
public sealed class MenuCameraTests
{
    /// <summary>
    /// The turntable, follow camera and control wired together. The numbers set here are the ones
    /// the tests calculate with, so changing one means recalculating their expected values.
    /// </summary>
    sealed class Garage : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly ScriptedInput Script = new();
        public readonly RotateAround Turntable;
        public readonly SmoothFollow Follow;
        public readonly MenuCameraControl Control;

        public Garage()
        {
            T.Engine.Input.Device = Script;
            T.Engine.Screen.Resize(1280, 720);
            Turntable = new SceneObject("Turntable").AddComponent<RotateAround>();
            Turntable.rotateAround = Vector3.UnitY;
            // In radians per second: 0.3 is about 17.2 degrees per second.
            Turntable.rotationSpeed = 0.3f;
            var cam = new SceneObject("Menu Camera");
            cam.Transform.Position = new Vector3(0f, 3f, -8f);
            Follow = cam.AddComponent<SmoothFollow>();
            Follow.target = Turntable.Transform;
            Follow.distance = 8f;
            Follow.height = 2f;
            Follow.moveToTargetAtStart = true;
            Control = cam.AddComponent<MenuCameraControl>();
            Control.camTargetRotation = Turntable;
            Control.swipeSensitivity = new Vector2(0.5f, 0.02f);
            Control.minMaxHeight = new Vector2(0.5f, 6f);
            Control.minMaxDistance = new Vector2(4f, 14f);
            Control.resetTime = 3f;
            // Pixels a finger must move in one frame before that axis counts.
            Control.minSwipeDistX = Control.minSwipeDistY = 5f;
            Control.pinchSensitivity = 0.1f;
            T.Frames(2);
        }

        /// <summary>The camera's heading seen from the pivot, against the pivot's own heading.</summary>
        public float HeadingOffPivot()
        {
            // Negated below to give the direction from camera to pivot, so a camera straight
            // behind reads as zero: at (0, 3, -8) with the pivot at the origin, Atan2(0, 8) is 0.
            var from = Follow.Transform.Position - Turntable.Transform.Position;
            float cameraYaw = MathF.Atan2(-from.X, -from.Z) * Maths.Rad2Deg;
            // The shortest signed angle, so it doesn't jump where the headings wrap round;
            // negative means the camera trails the pivot.
            return Maths.DeltaAngle(Maths.ToEuler(Turntable.Transform.Rotation).Y, cameraYaw);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void TheCameraCirclesBehindThePivotAtItsDistanceAndHeight()
    {
        using var g = new Garage();
        // Five seconds, long enough for the damped heading to settle into a steady lag.
        g.T.Frames(300);
        var offset = g.Follow.Transform.Position - g.Turntable.Transform.Position;
        Assert.Equal(8f, new Vector2(offset.X, offset.Z).Length(), 2);
        Assert.Equal(2f, offset.Y, 1);
        // trails the turning pivot by its turning rate over the heading damping: 17.2 °/s ÷ 3/s
        Assert.InRange(-g.HeadingOffPivot(), 4.7f, 6.7f);
        // Makes sure the pivot really turned.
        Assert.NotEqual(0f, g.Turntable.rot.Y);
    }

    [Fact]
    public void AFingerHeldStillGivesTheViewBackAfterTheQuietSpell()
    {
        using var g = new Garage();
        var at = new Vector2(640f, 360f);
        g.Script.TouchDown(0, at); g.T.Frames(2);               // count change, then the reference
        g.Script.TouchMove(0, at + new Vector2(40f, 0f)); g.T.Frames(1);
        Assert.True(g.Follow.playerControlledRotation);
        // Taking the view parks the turntable by zeroing its own speed, so the 0.3 has to be
        // remembered and put back at the reset.
        Assert.Equal(0f, g.Turntable.rotationSpeed);

        g.T.Frames(60 * 2); // still down, not moving: 2 s
        Assert.True(g.Follow.playerControlledRotation);
        g.T.Frames(60 * 2); // past the 3 s quiet spell, finger still down
        Assert.False(g.Follow.playerControlledRotation);
        Assert.Equal(0.3f, g.Turntable.rotationSpeed);
    }

    [Fact]
    public void ASwipeWithinTheSidewaysDeadZoneOnlyRaisesTheCamera()
    {
        using var g = new Garage();
        var at = new Vector2(640f, 360f);
        g.Script.TouchDown(0, at); g.T.Frames(2);
        float offsetBefore = g.Follow.camOffset, heightBefore = g.Follow.height;
        // 3 px sideways is under the 5 px threshold and 20 px along the other axis is over it, so
        // only the height may change.
        g.Script.TouchMove(0, at + new Vector2(3f, 20f)); g.T.Frames(1);
        Assert.Equal(offsetBefore, g.Follow.camOffset);
        // The drag in positive y lowers the height by 20 / 60 × 0.02, about 0.0067, from 2 to
        // 1.9933.
        Assert.Equal(heightBefore - 20f * (1f / 60f) * 0.02f, g.Follow.height, 5);
    }

    [Fact]
    public void ASecondFingerWaitsTwoFramesBeforeThePinchCounts()
    {
        using var g = new Garage();
        g.Script.TouchDown(0, new Vector2(500f, 360f));
        g.T.Frames(3);
        float d0 = g.Follow.distance;
        g.Script.TouchDown(1, new Vector2(700f, 360f)); g.T.Frames(1); // the count changed
        g.Script.TouchMove(1, new Vector2(760f, 360f)); g.T.Frames(1); // the reference distance
        // The spread went from 200 to 260 px, yet nothing moves, as this frame only sets the
        // reference.
        Assert.Equal(d0, g.Follow.distance);
        g.Script.TouchMove(1, new Vector2(820f, 360f)); g.T.Frames(1); // 60 px apart: closer
        // From 260 to 320 px is 60 more, which takes 0.1 off the distance: 8 becomes 7.9.
        Assert.Equal(d0 - 60f * (1f / 60f) * 0.1f, g.Follow.distance, 4);
    }

    [Fact]
    public void WhileThePlayerHoldsTheViewTheOffsetCountsTwiceAndOnceAfterTheReset()
    {
        using var g = new Garage();
        // With the turntable stopped and unhooked from the control, the pivot's heading stays put
        // and any change comes from the finger alone.
        g.Turntable.rotationSpeed = 0f;
        g.Control.camTargetRotation = null;
        // Lets the lag left from the turning die out, or it would blur the angles measured below.
        g.T.Frames(120);
        var at = new Vector2(640f, 360f);
        g.Script.TouchDown(0, at); g.T.Frames(2);
        // one step of 10 degrees: 10 / (0.5 × 1/60) pixels
        g.Script.TouchMove(0, at + new Vector2(1200f, 0f)); g.T.Frames(1);
        g.Script.TouchUp(0);
        Assert.Equal(10f, g.Follow.camOffset, 3);
        // Read right after the single drag frame, so while the player holds the view the heading
        // follows at once, without damping.
        Assert.Equal(20f, g.HeadingOffPivot(), 1);

        g.T.Frames(60 * 8); // quiet spell, then the glide back
        Assert.False(g.Follow.playerControlledRotation);
        // The offset of 10 outlives the reset; only its second helping is gone.
        Assert.Equal(10f, g.HeadingOffPivot(), 1);
    }

    /// <summary>
    /// A bare view whose state the test sets directly.
    /// </summary>
    sealed class PhotoScreen : IPhotoModeView
    {
        public Transform? target { get; set; }
        public bool takingScreenshot { get; set; }
        public Camera? photoCamCurrent { get; set; }
    }

    [Fact]
    public void ThePhotoRigRunsOnRealTimeTurnsByTheSecondStickAndHoldsStillForAPicture()
    {
        using var t = new TestEngine();
        var script = new ScriptedInput();
        t.Engine.Input.Device = script;
        var screen = new PhotoScreen { target = new SceneObject("Car").Transform };
        var rig = new SceneObject("Photo Rig").AddComponent<PhotoModeCameraControls>();
        rig.pm = screen;
        rig.swipeSensitivity = new Vector2(2f, 1f);
        rig.pinchSensitivity = 4f;
        rig.minMaxDistance = new Vector2(2f, 20f);
        rig.minMaxHeight = new Vector2(0f, 10f);
        Time.TimeScale = 0f; // photo mode freezes the game
        t.Frames(3);
        // The car stands at the origin, so the rig orbits a point 5 above it at a distance of 10,
        // although game time stands still.
        Assert.Equal(10f, Vector3.Distance(rig.Transform.Position, new Vector3(0f, 5f, 0f)), 2);

        script.PadConnected = true;
        script.RightStick = new Vector2(1f, 0f);
        t.Frames(1);
        // The turn is a fixed amount for the frame, 0.045 × 2 = 0.09, while the zoom below is
        // scaled by frame time: 0.075 × 4 / 60 = 0.005.
        Assert.Equal(0.045f * 2f, rig.camOffsetRotation, 5);
        script.RightStick = new Vector2(0f, 1f);
        t.Frames(1);
        Assert.Equal(10f + 0.075f * 4f * (1f / 60f), rig.distance, 4);

        // The stick is still pushed, so without the hold the rig would go on zooming during these
        // ten frames.
        screen.takingScreenshot = true;
        var pose = rig.Transform.Position;
        float step = rig.dT, last = rig.lastrtSS;
        t.Frames(10);
        Assert.Equal(pose, rig.Transform.Position);
        // Its inner state must stand still as well as its pose.
        Assert.Equal((step, last), (rig.dT, rig.lastrtSS));
        // The time scale is static, so it is set running again rather than left frozen.
        Time.TimeScale = 1f;

        rig.OffsetHeightChanged(0.5f);
        rig.OffsetRotationChanged(2f);
        // The handlers convert what they are given: 0.5 becomes a height of 2.5, and 2 a rotation
        // of 90.
        Assert.Equal((2.5f, 90f), (rig.offsetHeight, rig.offsetRotation));
    }
}
