namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// The one way in for a car's driver: a <see cref="DriverInputs"/> record. The input fields
/// (<c>gasInput</c>, <c>brakeInput</c>, <c>steerInput</c>, <c>handbrakeInput</c>, <c>boostInput</c>)
/// show the record the car was last handed; they are what the display, replays and tests read.
/// </summary>
public abstract partial class CarController<TWheel>
{
    DriverInputs driverInputs;
    bool driverInputsFresh;

    /// <summary>The inputs the car's driver handed in last.</summary>
    public DriverInputs Inputs => driverInputs;

    /// <summary>
    /// Takes a driver's inputs. The input fields show them at once (the frame's own reading of the
    /// pedals sees them); the next physics step reads the record again, so a field written in
    /// between doesn't drive the car.
    /// </summary>
    public void Drive(in DriverInputs inputs)
    {
        driverInputs = inputs;
        driverInputsFresh = true;
        ShowInputs(inputs);
    }

    /// <summary>First thing in each physics step: the driver's latest record, unless the car is out of the driver's hands.</summary>
    protected void ReadDriverInputs(bool controlled = true)
    {
        if (!driverInputsFresh) return;
        driverInputsFresh = false;
        if (controlled) ShowInputs(driverInputs);
    }

    void ShowInputs(in DriverInputs i)
    {
        gasInput = i.Gas;
        brakeInput = i.Brake;
        steerInput = i.Steer;
        handbrakeInput = i.Handbrake;
        boostInput = i.Boost;
    }
}
