/*
 * Looks up the car on its own object once, at creation, then each frame turns the keyboard axes
 * into pedal values and passes them to DriverPedals.Write, the same call SendInputs makes with a
 * caller's values.
 */
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>A keyboard-only driver for the drive-test scene: the arrow keys and left shift.</summary>
public sealed class CarTestControls : Behaviour
{
    public Zefo_CarControllerV3? car;

    protected override void OnCreated()
    {
        car = GetComponent<Zefo_CarControllerV3>();
        if (car != null) car.canControl = true;
    }

    protected override void OnFrame()
    {
        if (car == null) return;
        float vertical = Input.GetAxis("Vertical");
        // The throttle is graded but the brake is all or nothing: a vertical axis of -0.4 gives
        // throttle 0 and brake 1.
        DriverPedals.Write(car,
            Maths.Clamp01(vertical),
            vertical < 0f ? 1f : 0f,
            Maths.Clamp(Input.GetAxis("Horizontal"), -1f, 1f),
            Input.GetKey(KeyCode.LeftShift));
    }

    public void SendInputs(float accel, float brake, float steer, bool nitro)
    {
        if (car != null) DriverPedals.Write(car, accel, brake, steer, nitro);
    }
}
