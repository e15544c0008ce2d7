using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Match.Replay;

/// <summary>
/// The replay's camera: it swings from one side of the watched car to the other along the
/// world's z axis, at a fixed height and offset, and turns smoothly to look at the car. Put on
/// the chase camera's object, it takes the view over from the chase camera.
/// </summary>
public sealed class ReplayCamera : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The car watched; with none, the object tagged "Player".</summary>
    public SceneObject? target;
    /// <summary>Only x and y are used: the sideways and upward offset from the car.</summary>
    public Vector3 offset = new(10f, 5f, 0f);
    public float distance = 10f;
    public float maxDistance = 20f;
    public float speed = 2.5f;
    public float rotationSpeed = 5f;

    protected override void OnFirstFrame()
    {
        var chase = GetComponent<PlayerCamera3rdPerson>();
        if (chase == null) return;
        chase.Enabled = false;
        if (chase.cam == null) return;
        chase.cam.SceneObject.SetActive(true);
        chase.cam.Transform.Parent?.SceneObject.SetActive(true);
        chase.cam.Enabled = true;
        var ears = chase.cam.SceneObject.GetComponent<AudioListener>();
        if (ears != null) ears.Enabled = true;
    }

    protected override void OnFrame()
    {
        if (target == null || target.IsDestroyed) target = SceneObject.FindWithTag(PlayerTag);
        distance = Swing(Time.SinceStart * speed, maxDistance);
    }

    /// <summary>
    /// The ping-pong of <paramref name="value"/> between −<paramref name="max"/> and +<paramref name="max"/>:
    /// with the range R = 2 max and the period L = 2R, v = value − L⌊value / L⌋ in [0, L], the result is −max + R − |v − R|.
    /// </summary>
    public static float Swing(float value, float max)
    {
        float min = -max, range = max - min, period = 2f * range;
        float v = Maths.Clamp(value - period * MathF.Floor(value / period), 0f, period);
        return min + range - MathF.Abs(v - range);
    }

    protected override void OnAfterFrame()
    {
        if (target == null || target.IsDestroyed) return;
        var at = target.Transform.Position;
        var t = Transform;
        t.Position = at + new Vector3(offset.X, offset.Y, distance);
        var look = at - t.Position;
        if (look.LengthSquared() < 1e-8f) return;
        t.Rotation = Quaternion.Slerp(t.Rotation, Maths.LookRotation(look), Maths.Clamp01(Time.DeltaTime * rotationSpeed));
    }
}
