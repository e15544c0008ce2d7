using System.Numerics;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// A scripted lap of the proving ground for benchmarks, tests and pictures: the gas pedal held
/// with the mouse, steering with the on-screen buttons and the keys, nitro, a handbrake turn and
/// a round of the camera views. Frames count from when the script is laid down.
/// </summary>
public static class TestDriveScript
{
    /// <summary>Lays the script onto the device from frame <paramref name="from"/> on.</summary>
    public static void Hold(ScriptedInput input, Engine engine, int from)
    {
        var hud = MobileControls.I;
        Vector2 gas = CentreOf(hud?.accelerate), right = CentreOf(hud?.right);
        // launch on the gas pedal (the mouse is finger 0) with a burst of nitro, a lane change on
        // the right turn button (a second finger) and back with the keys, brake, a handbrake turn
        // to the left, then on with the keys while the views change: cockpit, wheel, chase
        input.HoldMouse(0, gas, from + 30, from + 220);
        input.HoldTouch(0, gas, from + 220, from + 360);
        input.HoldKey(KeyCode.LeftShift, from + 120, from + 200);
        input.HoldTouch(1, right, from + 230, from + 262);
        input.HoldKey(KeyCode.A, from + 275, from + 305);
        input.HoldKey(KeyCode.S, from + 360, from + 420);
        input.HoldKey(KeyCode.W, from + 420, from + 900);
        input.HoldKey(KeyCode.A, from + 440, from + 470);
        input.HoldKey(KeyCode.Space, from + 445, from + 460);
        input.HoldKey(KeyCode.D, from + 470, from + 500);
        input.HoldKey(KeyCode.C, from + 600, from + 602);
        input.HoldKey(KeyCode.C, from + 720, from + 722);
        input.HoldKey(KeyCode.C, from + 840, from + 842);
    }

    /// <summary>The centre of an on-screen control in window pixels (bottom-left origin), as laid out now.</summary>
    public static Vector2 CentreOf(Component? control)
    {
        var layout = control?.SceneObject.GetComponent<RectLayout>();
        if (layout == null) return Vector2.Zero;
        var (min, size) = layout.GetScreenRect(refresh: true);
        return min + size / 2f;
    }
}
