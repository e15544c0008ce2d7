using System.Numerics;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// An on-screen steering wheel turned by a finger dragged round its centre. Turned anticlockwise
/// (positive angle) it steers left; let go, it returns to the centre at <see cref="wheelFreeSpeed"/>.
/// </summary>
public sealed class UISteeringWheel : Behaviour
{
    /// <summary>The wheel image's element; it is turned to show the wheel's angle.</summary>
    public RectLayout? wheel;
    /// <summary>Full lock in degrees either way.</summary>
    public float maximumAngle = 500f;
    /// <summary>Degrees per second back towards the centre once let go.</summary>
    public float wheelFreeSpeed = 200f;
    public float steerInput;
    public float wheelAngle, wheelTempAngle;
    public bool wheelBeingHeld;
    /// <summary>The wheel's screen rectangle, top-left origin.</summary>
    public ScreenRect wheelPosition;
    /// <summary>The wheel's centre on screen, bottom-left origin.</summary>
    public Vector2 wheelCenter;
    public Vector2 touchPos;
    public Vector2 oldRes;

    /// <summary>A finger this close to the centre doesn't turn the wheel (pixels).</summary>
    public const float DeadRadius = 20f;

    protected override void OnCreated() => wheel ??= SceneObject.GetComponent<RectLayout>();

    protected override void OnFirstFrame()
    {
        Measure(Screen.Width, Screen.Height);
        wheelAngle = 0f;
    }

    void Measure(int w, int h)
    {
        if (wheel != null)
        {
            // measured unturned, so the box is the wheel's own and not the turned image's bounds
            float turned = wheel.Rotation;
            wheel.Rotation = 0f;
            wheelPosition = ScreenRect.Of(wheel, h);
            wheel.Rotation = turned;
        }
        wheelCenter = new Vector2(wheelPosition.x + wheelPosition.width / 2f, h - wheelPosition.y - wheelPosition.height / 2f);
        oldRes = new Vector2(w, h);
    }

    protected override void OnFrame()
    {
        int w = Screen.Width, h = Screen.Height;
        if (oldRes.X != w || oldRes.Y != h) Measure(w, h);
        if (Time.TimeScale == 0f) return;

        wheelBeingHeld = false;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (!t.IsDown || !wheelPosition.ContainsStrictly(t.position, h)) continue;
            wheelBeingHeld = true;
            touchPos = t.position;
            if (t.phase == TouchPhase.Began) wheelTempAngle = AngleFromUp(touchPos - wheelCenter);
        }

        if (wheelBeingHeld)
        {
            float c = AngleFromUp(touchPos - wheelCenter);
            if (Vector2.Distance(touchPos, wheelCenter) > DeadRadius)
            {
                if (touchPos.X > wheelCenter.X) wheelAngle -= c - wheelTempAngle;
                else wheelAngle += c - wheelTempAngle;
            }
            wheelAngle = Maths.Clamp(wheelAngle, -maximumAngle, maximumAngle);
            wheelTempAngle = c;
        }
        else wheelAngle = Maths.MoveTowards(wheelAngle, 0f, wheelFreeSpeed * Time.DeltaTime);

        if (wheel != null) wheel.Rotation = wheelAngle;
        steerInput = maximumAngle > 0f ? -wheelAngle / maximumAngle : 0f;
    }

    /// <summary>The unsigned angle in degrees (0 to 180) between straight up and a direction.</summary>
    public static float AngleFromUp(Vector2 d)
    {
        float length = d.Length();
        if (length < 1e-6f) return 0f;
        return MathF.Acos(Maths.Clamp(d.Y / length, -1f, 1f)) * Maths.Rad2Deg;
    }
}
