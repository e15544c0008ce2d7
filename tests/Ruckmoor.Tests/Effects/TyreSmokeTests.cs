/*
 * Checks that wheels feed smoke into the particle pool of their surface, that emitters go away
 * with their wheels, and that the engine loops crossfade. OnStrip builds an engine, a car on a
 * one-surface strip and the settled ParticleManager. The smoke tests then drive, disable or
 * destroy parts of the car and step frames before reading the pools. The crossfade test needs no
 * engine, as BandWeight is called directly.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Effects;

/// <summary>The wheels' tyre-smoke emitters in the particle pools, on a strip of one surface.</summary>
public class TyreSmokeTests
{
    /// <summary>
    /// The caller takes over the engine and must dispose it, which the tests do with a using on the
    /// returned value. Templates are registered before the car is built.
    /// </summary>
    static (TestEngine, Zefo_CarControllerV3, ParticleManager) OnStrip(string surface)
    {
        var t = new TestEngine();
        EffectTemplates.Register(t.Engine.Templates);
        var car = TestStrip.Build(surface);
        t.Frames(150); // the engine cranks and the springs settle
        return (t, car, ParticleManager.IfPresent!);
    }

    [Theory]
    [InlineData("Asphalt", 2)]
    [InlineData("Dirt", ParticlePools.Dirt)]
    [InlineData("Sand", ParticlePools.Sand)]
    [InlineData("Grass", ParticlePools.Grass)]
    public void Each_wheel_smokes_from_its_surface_pool_only_while_it_slips(string surface, int pool)
    {
        var (t, car, pools) = OnStrip(surface);
        using var _ = t;
        var wheels = car.allWheelColliders;
        // One emitter for each of the four wheels is registered, even while none smokes.
        Assert.Equal(4, pools.customParticleSystems.Count);
        foreach (var w in wheels)
        {
            Assert.Equal(pool, w.psS!.psId);
            Assert.False(w.psS.enabled, "a wheel at rest doesn't smoke");
        }
        Assert.Equal(0, pools.particleSystems[pool]!.ParticleCount);

        // up to speed, then a handbrake turn
        DrivingReport.Drive(car, s => s < 3f ? new DriverInputs(Gas: 1f) : new DriverInputs(Gas: 0.6f, Handbrake: 1f, Steer: 1f));
        bool smoked = false;
        // Allows up to 360 frames, six seconds, and stops at the first one in which a wheel
        // smokes.
        for (int i = 0; i < 360 && !smoked; i++)
        {
            t.Frames(1);
            foreach (var w in wheels) smoked |= w.psS!.enabled;
        }
        Assert.True(smoked, "a slipping wheel smokes");
        t.Frames(4);
        // the emitter sits at the wheel's spawn point where the car is drawn (read before the frame ends)
        var rear = car.RearLeftWheelCollider!;
        var spawn = rear.psSpawn!.Transform;
        (System.Numerics.Vector3 At, System.Numerics.Vector3 Forward) drawn = default;
        // The callback fills drawn during the next Frames call; until then it holds zeros.
        t.Engine.AtEndOfFrame(() => drawn = (spawn.Position, spawn.Forward));
        t.Frames(1);
        Assert.True(pools.particleSystems[pool]!.ParticleCount > 0);
        Assert.Equal(drawn.At, rear.psS!.pos);
        // Smoke leaves against the spawn point's forward direction: forward (0, 0, 1) at speed 2
        // gives (0, 0, -2).
        Assert.Equal(-drawn.Forward * rear.psS.startSpeed, rear.psS.vel);
    }

    [Fact]
    public void A_disabled_wheel_stops_smoking_and_a_destroyed_car_leaves_no_emitters()
    {
        var (t, car, pools) = OnStrip("Dirt");
        using var _ = t;
        var wheel = car.FrontLeftWheelCollider!;
        // Switched on by hand, so no slip is needed. Disabling the wheel must clear it at once,
        // without a frame.
        wheel.psS!.enabled = true;
        wheel.Enabled = false;
        Assert.False(wheel.psS.enabled);

        // A frame is run after each destruction before counting: 4 - 1 leaves 3, and destroying
        // the car removes those.
        car.RearRightWheelCollider!.Destroy(); // a wheel falls off
        t.Frames(1);
        Assert.Equal(3, pools.customParticleSystems.Count);
        SceneObject.Destroy(car.SceneObject);
        t.Frames(1);
        Assert.Empty(pools.customParticleSystems);
    }

    [Theory]
    [InlineData(500f, 1f, 0f, 0f)]
    [InlineData(2160f, 0f, 1f, 0f)]
    [InlineData(9000f, 0f, 0f, 1f)]
    public void The_engine_loops_fade_into_each_other_by_engine_speed(float rpm, float low, float mid, float high)
    {
        Assert.Equal(low, EngineHum.BandWeight(0, rpm), 3);
        Assert.Equal(mid, EngineHum.BandWeight(1, rpm), 3);
        Assert.Equal(high, EngineHum.BandWeight(2, rpm), 3);
        // between two loops the power stays the same
        float w0 = EngineHum.BandWeight(0, 1600f), w1 = EngineHum.BandWeight(1, 1600f);
        // Squared weights add up to 1, as 0.6 and 0.8 do (0.36 + 0.64), so the plain weights may
        // add up to more than 1.
        Assert.Equal(1f, w0 * w0 + w1 * w1, 3);
    }
}
