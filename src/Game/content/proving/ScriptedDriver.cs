using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>Drives a car from a script of time to inputs (headless runs, tests and benchmarks).</summary>
public sealed class ScriptedDriver : Behaviour
{
    public Zefo_CarControllerV3? car;
    /// <summary>Seconds since the driver started to the inputs it holds.</summary>
    public Func<float, DriverInputs> script = static _ => default;
    float started = -1f;

    protected override void OnFrame()
    {
        if (car == null) return;
        if (started < 0f) started = Time.SinceStart;
        car.Drive(script(Time.SinceStart - started));
    }
}
