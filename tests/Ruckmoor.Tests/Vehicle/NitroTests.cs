using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>The nitro budget over time, on a car held still with its engine running (so no gear change cuts the throttle).</summary>
public class NitroTests
{
    const float Frame = 1f / 60f;

    static Zefo_CarControllerV3 RunningCar(TestEngine t)
    {
        var car = PlaceholderCar.Build(new Vector3(0, 5, 0), 0f, Color.Red);
        car.runEngineAtAwake = false;
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        car.engineRunning = true;
        car.fuelInput = 1f;
        t.Frames(90); // the clock passes the recharge cooldown of the budget's last use at time 0
        return car;
    }

    static void Hold(TestEngine t, Zefo_CarControllerV3 car, float gas, bool nitro, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            DriverPedals.Write(car, gas, 0f, 0f, nitro);
            t.Frames(1);
        }
    }

    [Theory]
    // raw throttle, budget at the start, seconds with nitro held -> budget after, torque multiplier while held
    [InlineData(1f, 100f, 2f, 60f, 2.5f)]
    [InlineData(0.8f, 100f, 4f, 20f, 2.5f)]
    // below 0.8 raw throttle the budget isn't spent (it even refills), yet from half throttle the torque is boosted
    [InlineData(0.7f, 50f, 2f, 90f, 2.5f)]
    [InlineData(0.5f, 50f, 2f, 90f, 2.5f)]
    [InlineData(0.4f, 50f, 2f, 90f, 1f)]
    public void Budget_over_time_by_throttle(float gas, float start, float seconds, float after, float multiplier)
    {
        using var t = new TestEngine();
        var car = RunningCar(t);
        car.boostCur = start;
        Hold(t, car, gas, nitro: true, seconds);
        Assert.Equal(after, car.boostCur, 0.5f);
        Assert.Equal(multiplier, car._boostInput);
    }

    [Fact]
    public void A_full_budget_lasts_five_seconds_and_refills_in_five_after_a_one_second_pause()
    {
        using var t = new TestEngine();
        var car = RunningCar(t);
        Assert.Equal(100f, car.boostMax);
        car.boostCur = car.boostMax;
        Hold(t, car, 1f, nitro: true, 4.9f);
        Assert.Equal(2f, car.boostCur, 0.5f);
        Assert.True(car.NitroFiring);
        Hold(t, car, 1f, nitro: true, 0.2f);
        Assert.Equal(0f, car.boostCur);
        Assert.Equal(1f, car._boostInput); // empty: no more boost although nitro is still held
        Assert.False(car.NitroFiring);

        Hold(t, car, 1f, nitro: false, 0.9f);
        Assert.Equal(0f, car.boostCur); // the cooldown
        Hold(t, car, 1f, nitro: false, 2.6f);
        // the last use was the frame that emptied it, 0.1 s before the release: 2.6 s of refill
        Assert.Equal(52f, car.boostCur, 0.5f);
        Hold(t, car, 1f, nitro: false, 3f);
        Assert.Equal(100f, car.boostCur);
    }

    [Fact]
    public void Nothing_is_spent_refilled_or_burning_without_nitro_fitted_or_a_running_engine()
    {
        using var t = new TestEngine();
        var car = RunningCar(t);
        car.boostCur = 50f;
        Hold(t, car, 1f, nitro: true, 0.5f);
        Assert.True(car.NitroFiring);
        car.useNOS = false;
        Hold(t, car, 1f, nitro: true, 1f / 60f);
        Assert.False(car.NitroFiring); // the flame goes out with the nitro
        car.boostCur = 50f;
        Hold(t, car, 1f, nitro: true, 1f);
        Assert.Equal(50f, car.boostCur);
        Assert.Equal(1f, car._boostInput);
        car.useNOS = true;
        Hold(t, car, 1f, nitro: true, 0.2f);
        Assert.True(car.NitroFiring);
        car.KillEngine();
        float left = car.boostCur;
        Hold(t, car, 0f, nitro: false, 2f);
        Assert.False(car.NitroFiring);
        Assert.Equal(left, car.boostCur);
    }

    [Fact]
    public void The_turbo_spools_up_to_its_top_with_full_throttle_and_winds_down_without()
    {
        using var t = new TestEngine();
        var car = RunningCar(t);
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            Hold(t, car, 1f, nitro: false, 1f / 60f);
            highest = MathF.Max(highest, car.turboBoost);
        }
        Assert.InRange(highest, 29f, Zefo_CarControllerV3.TurboMax);
        Hold(t, car, 0f, nitro: false, 1.5f);
        Assert.True(car.turboBoost < 1f, $"the pressure should have fallen, is {car.turboBoost}");
    }

    [Fact]
    public void Nitro_hisses_while_it_burns_and_the_valve_blows_off_when_it_stops()
    {
        using var t = new TestEngine();
        SoundLibrary.Register();
        var car = RunningCar(t);
        car.boostCur = 50f;
        Hold(t, car, 1f, nitro: true, 0.5f);
        Assert.True(car.NOSSound!.IsPlaying);
        Assert.False(car.blowSound!.IsPlaying);
        Hold(t, car, 1f, nitro: false, 0.1f);
        Assert.False(car.NOSSound.IsPlaying);
        Assert.True(car.blowSound.IsPlaying);
        Assert.Equal(SoundLibrary.TurboBlowOff, "Sounds/" + car.blowSound.Clip!.Name);
    }
}
