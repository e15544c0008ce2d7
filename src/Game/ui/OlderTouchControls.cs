using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.UI;

/// <summary>
/// Steering from two <see cref="TouchButton"/>s: half lock left or right, reached at 2 per second,
/// and straight the moment neither is held. It offers the value to the object tagged "Car" under
/// <see cref="SteeringInput"/>; no component of the game takes it.
/// </summary>
public sealed class SteeringArrows : Behaviour
{
    public const string CarTag = "Car";

    public TouchButton? left, right;
    public SceneObject? car;
    public float steeringValue;

    /// <summary>What the arrows would send the car this frame.</summary>
    public float SteeringInput => steeringValue;

    protected override void OnCreated() => car = SceneObject.FindWithTag(CarTag);

    protected override void OnFrame()
    {
        float step = 2f * Time.DeltaTime;
        if (left is { pressed: true }) steeringValue = Maths.MoveTowards(steeringValue, -0.5f, step);
        else if (right is { pressed: true }) steeringValue = Maths.MoveTowards(steeringValue, 0.5f, step);
        else steeringValue = 0f;
    }
}

/// <summary>The first tilt reader; <see cref="TiltInput"/> steers exactly like the touch interface's tilt steering. Nothing calls it.</summary>
public sealed class SteeringTilt : Behaviour
{
    public float filter = 5f;
    public Vector3 accel;

    public float TiltInput()
    {
        accel = TiltSteering.Filter(accel, Input.Acceleration, filter, Time.DeltaTime);
        return TiltSteering.Steer(accel);
    }
}
