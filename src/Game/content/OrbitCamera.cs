using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content;

/// <summary>Circles a point at a fixed distance and height, always looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 target;
    public float distance = 16f;
    public float height = 6f;
    /// <summary>Degrees per second around the target.</summary>
    public float speed = 6f;
    /// <summary>Heading of the camera seen from the target, in degrees.</summary>
    public float heading;

    protected override void OnFirstFrame() => Place();

    protected override void OnAfterFrame()
    {
        heading = Maths.WrapDegrees(heading + speed * Time.DeltaTime);
        Place();
    }

    void Place()
    {
        float a = heading * Maths.Deg2Rad;
        var offset = new Vector3(MathF.Sin(a) * distance, height, MathF.Cos(a) * distance);
        Transform.Position = target + offset;
        Transform.LookAt(target);
    }
}
