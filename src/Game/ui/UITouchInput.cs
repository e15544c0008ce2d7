using System.Numerics;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// An on-screen pedal or button held by any finger (or the mouse) inside its rectangle. Its value
/// rises while it is held and falls when let go, at <see cref="inputSensitivity"/> per second, so
/// a steering button reaches full lock after two thirds of a second. While the game is frozen it
/// keeps its last state.
/// </summary>
public sealed class UITouchInput : Behaviour
{
    public float inputValue;
    /// <summary>Change of <see cref="inputValue"/> per second.</summary>
    public float inputSensitivity = 1.5f;
    public bool pressed;
    /// <summary>The button's screen rectangle, top-left origin.</summary>
    public ScreenRect inputRect;
    /// <summary>The screen size the rectangle was computed for.</summary>
    public Vector2 oldRes;

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) return;
        int w = Screen.Width, h = Screen.Height;
        if (oldRes.X != w || oldRes.Y != h) MeasureRect(w, h);
        pressed = AnyFingerInside(inputRect, h);
        float step = inputSensitivity * Time.DeltaTime;
        inputValue = Maths.Clamp01(inputValue + (pressed ? step : -step));
    }

    /// <summary>Takes the rectangle from the element's corners on screen.</summary>
    public void MeasureRect(int screenWidth, int screenHeight)
    {
        var layout = SceneObject.GetComponent<RectLayout>();
        inputRect = layout != null ? ScreenRect.Of(layout, screenHeight) : default;
        oldRes = new Vector2(screenWidth, screenHeight);
    }

    internal static bool AnyFingerInside(in ScreenRect rect, int screenHeight)
    {
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.IsDown && rect.ContainsStrictly(t.position, screenHeight)) return true;
        }
        return false;
    }
}
