/*
 * Plays scripted key, pad, mouse and touch input into an engine and reads back what game code
 * would see: axes, named buttons, touches, tilt and typed text. Each test builds a Rig, changes
 * its script, runs a frame and only then asserts, so that a frame lies between a change and the
 * check on it. Expected smoothed values follow from the frame length passed to Frame, while raw
 * values don't depend on it.
 */
using System.Numerics;
using Ruckmoor.Platform.Input;

namespace Ruckmoor.Tests.Platform.Input;

public class InputTests
{
    /// <summary>
    /// Ties one engine to one scripted device. The device is installed in the constructor, so it is
    /// in place before the first frame, and disposing the rig disposes the engine.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly ScriptedInput Script = new();
        public Rig() { T.Engine.Input.Device = Script; }
        public InputSystem Input => T.Engine.Input;
        public void Frame(float dt = 0.1f) => T.Engine.RunFrame(dt);
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void SmoothedAxisRisesFallsAndSnapsThroughZero()
    {
        using var r = new Rig();
        var seen = new List<float>();
        r.Script.Press(KeyCode.D);
        // The axis climbs 3 units a second, so 0.1 s frames give 0.3, 0.6 and 0.9, and the fourth
        // stops at 1 instead of 1.2.
        for (int i = 0; i < 4; i++) { r.Frame(); seen.Add(r.Input.GetAxis("Horizontal")); }
        r.Script.Release(KeyCode.D);
        // With no key held the value falls back at the same rate, from 1 to 0.7.
        r.Frame(); seen.Add(r.Input.GetAxis("Horizontal"));
        r.Script.Press(KeyCode.LeftArrow); // reversing jumps to 0 first, then moves on
        // Without the jump to zero this frame would read 0.7 - 0.3 = 0.4; with it the result is 0
        // - 0.3 = -0.3.
        r.Frame(); seen.Add(r.Input.GetAxis("Horizontal"));
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f, 0.7f, -0.3f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(-1f, r.Input.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(new[] { KeyCode.W }, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, -1f)]
    [InlineData(new[] { KeyCode.W, KeyCode.S }, 0f)]
    [InlineData(new KeyCode[0], 0f)]
    public void RawAxisFromKeysIsWhole(KeyCode[] held, float expected)
    {
        using var r = new Rig();
        // Opposite keys add up, so W and S together give 1 - 1 = 0.
        foreach (var k in held) r.Script.Press(k);
        r.Frame(0.016f);
        Assert.Equal(expected, r.Input.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// The rows fit a dead zone of 0.19 on the stick's length, with the rest stretched back to
    /// 0..1: (0.595 - 0.19) / 0.81 = 0.5. For (0.15, 0.15) the length is 0.212, which becomes
    /// 0.0273, and its x share is 0.0193.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.19f, 0f, 0f)]
    [InlineData(0.595f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0.7071f, 0.7071f, 0.7071f)] // radial: the diagonal is not cut per axis
    [InlineData(0.15f, 0.15f, 0.0193f)]
    public void SticksHaveARadialDeadZoneAndAreNotSmoothed(float x, float y, float expected)
    {
        using var r = new Rig();
        r.Script.PadConnected = true;
        r.Script.LeftStick = new Vector2(x, y);
        r.Frame();
        Assert.Equal(expected, r.Input.GetAxisRaw("Horizontal"), 3);
        // A held key would have reached just 0.3 after this one frame; the stick's value arrives
        // in full.
        Assert.Equal(expected, r.Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void ButtonsReportDownHeldAndUpOnTheRightFrames()
    {
        using var r = new Rig();
        // Frames count from 0 and the end is exclusive: the key is held in frames 2, 3 and 4, and
        // frame 5 reports the release.
        r.Script.HoldKey(KeyCode.Enter, 2, 5);
        var log = new List<string>();
        for (int f = 0; f < 7; f++)
        {
            r.Frame();
            // The letters can combine: the frame of the press reads both down and held, the frame
            // of the release reads up and no longer held.
            log.Add($"{(r.Input.GetButtonDown("Submit") ? "D" : "")}{(r.Input.GetButton("Submit") ? "H" : "")}{(r.Input.GetButtonUp("Submit") ? "U" : "")}");
        }
        Assert.Equal(new[] { "", "", "DH", "H", "H", "U", "" }, log);
    }

    [Theory]
    [InlineData(KeyCode.Escape, false, false, true)]
    [InlineData(KeyCode.Backspace, false, true, false)]
    [InlineData(KeyCode.None, true, true, false)] // the pad's B
    public void EscapeIsAKeyAndNeverCancel(KeyCode key, bool padB, bool cancel, bool escape)
    {
        using var r = new Rig();
        if (key != KeyCode.None) r.Script.Press(key);
        if (padB) r.Script.Press(PadButton.B);
        r.Frame();
        Assert.Equal(cancel, r.Input.GetButtonDown("Cancel"));
        Assert.Equal(escape, r.Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void TriggersDriveGasAndBrakeAsAnalogueButtons()
    {
        using var r = new Rig();
        r.Script.PadConnected = true;
        r.Script.RightTrigger = 1f;
        r.Script.LeftTrigger = 0.3f;
        r.Frame();
        Assert.Equal(1f, r.Input.GetAxis("Gas"));
        Assert.True(r.Input.GetButtonDown("Gas"));
        Assert.False(r.Input.GetButton("Brake")); // 0.3 is past the dead zone but not half way
        // The value is rescaled past the dead zone too; a plain 0.3 would fall outside this range.
        Assert.InRange(r.Input.GetAxis("Brake"), 0.1f, 0.2f);
    }

    [Fact]
    public void TheLeftMouseButtonIsFingerZeroWithPhases()
    {
        using var r = new Rig();
        var phases = new List<string>();
        // Runs one frame per call and notes the phase with the horizontal movement, or "-" when
        // there is no touch.
        void Step(Action script)
        {
            script();
            r.Frame();
            phases.Add(r.Input.TouchCount == 0 ? "-" : $"{r.Input.GetTouch(0).phase}:{r.Input.GetTouch(0).deltaPosition.X}");
        }
        // Position and press arrive in the same frame, and the first delta must still be 0, not
        // the jump from where the pointer was before.
        Step(() => { r.Script.MousePosition = new Vector2(100, 50); r.Script.PressMouse(); });
        Step(() => { });
        Step(() => r.Script.MousePosition = new Vector2(110, 50));
        // The finger stays listed for the one frame in which it ended and is gone in the next.
        Step(() => r.Script.ReleaseMouse());
        Step(() => { });
        Assert.Equal(new[] { "Began:0", "Stationary:0", "Moved:10", "Ended:0", "-" }, phases);
    }

    [Fact]
    public void InjectedFingersAreTrackedByIdAndCanBeCanceled()
    {
        using var r = new Rig();
        r.Script.TouchDown(3, new Vector2(10, 10));
        r.Script.TouchDown(7, new Vector2(500, 10));
        r.Script.PressMouse(); // ignored while real fingers are down
        r.Frame();
        Assert.Equal(2, r.Input.TouchCount);
        Assert.Equal(new[] { 3, 7 }, r.Input.Touches.ToArray().Select(t => t.fingerId));
        r.Script.TouchUp(3);
        r.Script.TouchCancel(7);
        r.Frame();
        // Keyed by finger id, so the check doesn't depend on the order in which the ended touches
        // are listed.
        var t = r.Input.Touches.ToArray().ToDictionary(x => x.fingerId, x => x.phase);
        Assert.Equal(TouchPhase.Ended, t[3]);
        Assert.Equal(TouchPhase.Canceled, t[7]);
        // Letting go of the mouse too leaves nothing that could stand in for a finger in the last
        // count.
        r.Script.ReleaseMouse();
        r.Frame();
        Assert.Equal(0, r.Input.TouchCount);
    }

    [Fact]
    public void TiltFollowsTheKeysSmoothlyUnlessTheDeviceHasAnAccelerometer()
    {
        using var r = new Rig();
        r.Script.Press(KeyCode.E);
        r.Frame(0.1f);
        Assert.Equal(0.3f, r.Input.Acceleration.X, 4);
        // Tilt is a vector of length 1 pointing down: with x at 0.3, y is -sqrt(1 - 0.09), about
        // -0.954.
        Assert.Equal(-MathF.Sqrt(1 - 0.09f), r.Input.Acceleration.Y, 4);
        r.Frame(1f);
        Assert.Equal(1f, r.Input.Acceleration.X, 4);
        r.Script.Release(KeyCode.E);
        r.Script.Press(KeyCode.Q);
        // Tilt has no jump through zero, unlike the axis: 1 - 3 * 0.5 = -0.5.
        r.Frame(0.5f);
        Assert.Equal(-0.5f, r.Input.Acceleration.X, 4);

        // Q is still held here, so the device's reading has to replace the keys' tilt, and at
        // once.
        r.Script.Acceleration = new Vector3(0.6f, -0.8f, 0.1f);
        r.Frame();
        Assert.Equal(new Vector3(0.6f, -0.8f, 0.1f), r.Input.Acceleration);
    }

    [Fact]
    public void TypedCharactersAndUnknownNames()
    {
        using var r = new Rig();
        r.Script.Type("ab1");
        r.Frame();
        Assert.Equal("ab1", r.Input.TypedText);
        // Typed text lasts one frame; a frame without typing empties it.
        r.Frame();
        Assert.Equal("", r.Input.TypedText);
        using var logged = Ruckmoor.Platform.Log.Capture();
        // No axis has this name, so it reads 0. Asking twice must leave a single log entry, or a
        // lookup in each frame would flood the log.
        Assert.Equal(0f, r.Input.GetAxis("Jump"));
        Assert.Equal(0f, r.Input.GetAxis("Jump"));
        Assert.Single(logged.Entries);
    }
}
