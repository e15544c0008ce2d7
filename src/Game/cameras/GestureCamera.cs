using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// Reads one finger's swipe and two fingers' pinch inside a screen rectangle as a camera gesture:
/// x and y of the swipe, z of the pinch (fingers apart is negative: come closer). A change in the
/// number of fingers, and each gesture's first frame, only take a reference and yield nothing.
/// </summary>
public abstract class GestureCamera : Behaviour
{
    /// <summary>Heading (x) and height (y) per unit of swipe.</summary>
    public Vector2 swipeSensitivity;
    public Vector2 minMaxHeight;
    public Vector2 minMaxDistance;
    /// <summary>Only touches inside it count; the whole screen when unset.</summary>
    public RectLayout? inputRect;
    /// <summary>Dead zones of a swipe step per axis, pixels.</summary>
    public float minSwipeDistX, minSwipeDistY;
    /// <summary>Dead zone of a pinch step, pixels.</summary>
    public float minPinchDist;
    /// <summary>Distance per unit of pinch.</summary>
    public float pinchSensitivity;

    /// <summary>This frame's gesture: swipe x, swipe y, pinch.</summary>
    public Vector3 input;
    public Vector2 lastPosition;
    public float lastDistance;
    public bool resetS, resetZ;
    public int oldCount;

    readonly Touch[] counted = new Touch[3];

    /// <summary>The gesture of this frame, scaled by the step; <paramref name="noTouch"/> is what no finger at all yields.</summary>
    protected Vector3 GetTouchInput(float step, Vector3 noTouch)
    {
        int all = Input.TouchCount;
        if (all == 0) return noTouch;

        int n = 0;
        for (int i = 0; i < all; i++)
        {
            var t = Input.GetTouch(i);
            if (!Inside(t.position)) continue;
            if (n < counted.Length) counted[n] = t;
            n++;
        }
        if (n == 0 || n != oldCount)
        {
            oldCount = n;
            resetS = resetZ = true;
            return Vector3.Zero;
        }
        oldCount = n;

        if (n == 2)
        {
            float apart = Vector2.Distance(counted[0].position, counted[1].position);
            if (counted[0].phase != TouchPhase.Began && counted[1].phase != TouchPhase.Began && !resetZ)
            {
                float d = lastDistance - apart;
                lastDistance = apart;
                return MathF.Abs(d) > minPinchDist ? new Vector3(0f, 0f, d * step) : Vector3.Zero;
            }
            resetZ = false;
            lastDistance = apart;
            return Vector3.Zero;
        }

        var first = counted[0];
        if (first.phase != TouchPhase.Began && !resetS)
        {
            var delta = first.position - lastPosition;
            lastPosition = first.position;
            if (MathF.Abs(delta.X) <= minSwipeDistX) delta.X = 0f;
            if (MathF.Abs(delta.Y) <= minSwipeDistY) delta.Y = 0f;
            return new Vector3(delta.X * step, delta.Y * step, 0f);
        }
        resetS = false;
        lastPosition = first.position;
        return Vector3.Zero;
    }

    bool Inside(Vector2 screen) => inputRect == null || inputRect.IsDestroyed || inputRect.Contains(screen);
}
