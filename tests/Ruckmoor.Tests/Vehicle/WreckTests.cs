/*
 * Checks what happens to a car when it is wrecked: the engine stays dead, the parts are stripped,
 * and smoke and fire burn from it. Each test builds a placeholder car in its own engine, calls
 * Destroy on it and steps frames before looking at the result. Smoke and fire come from particle
 * pools that exist only if the effect templates were registered first, and one test leaves them
 * out on purpose.
 */
using System.Numerics;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>A car turned into a burning wreck.</summary>
public class WreckTests
{
    /// <summary>
    /// The car is built 5 up and these tests lay no ground under it, so nothing here may depend on
    /// it standing still.
    /// </summary>
    static Zefo_CarControllerV3 Car() => PlaceholderCar.Build(new Vector3(0, 5, 0), 0f, Color.Red);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wrecking_or_killing_the_engine_while_the_starter_cranks_keeps_it_dead(bool wreck)
    {
        using var t = new TestEngine();
        var car = Car();
        t.Frames(30); // half a second into the one-second crank
        Assert.True(car.engineStarting);
        Assert.False(car.engineRunning);
        if (wreck) car.Destroy(); else car.KillEngine();
        // Four seconds, well past the end of the crank, so a start still pending would have shown
        // itself by now.
        t.Frames(240);
        Assert.False(car.engineRunning);
        Assert.False(car.engineStarting);
        Assert.Equal(0f, car.fuelInput);
    }

    [Fact]
    public void A_wreck_reports_once_burns_and_is_left_without_wheels_driver_or_sound()
    {
        using var t = new TestEngine();
        EffectTemplates.Register(t.Engine.Templates);
        var match = new SceneObject("Match").AddComponent<MatchStub>();
        var car = Car();
        car.SceneObject.AddComponent<CarPlayer>();
        t.Frames(150);
        // Kept from before the wreck so that the removed wheels can still be examined.
        var wheels = car.allWheelColliders;
        car.Destroy();
        // The repeated call must change nothing: the match still counts one wreck.
        car.Destroy();
        t.Frames(1);

        Assert.Equal(1, match.destroyed);
        Assert.True(match.lastHadPlayer);
        Assert.True(car.destroyed);
        Assert.False(car.canControl);
        Assert.False(car.engineRunning);
        Assert.Null(car.GetComponent<CarPlayer>());
        Assert.All(wheels, w => Assert.True(w.IsDestroyed));
        // Inactive children are included, since a wreck switches some objects off and a plain
        // search would pass over them.
        Assert.All(car.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true), o => Assert.Equal(Layers.Destroyed, o.SceneObject.Layer));
        Assert.All(car.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true), s => Assert.False(s.SceneObject.ActiveInHierarchy));

        var pools = ParticleManager.IfPresent!;
        Assert.Equal(ParticleManager.IdSmoke, car.psS!.psId);
        Assert.Equal(ParticleManager.IdFire, car.psF!.psId);
        Assert.Contains(car.psS, pools.customParticleSystems);
        Assert.Contains(car.psF, pools.customParticleSystems);
        Assert.True(car.psS.enabled && car.psF.enabled);
        // The wreck smokes at the upper end of the emission range set on the pooled system.
        Assert.Equal(pools.particleSystems[ParticleManager.IdSmoke]!.EmissionRate.Max, car.psS.particlesPS);
        Assert.Equal(Zefo_CarControllerV3.WreckParticleSize, car.psF.startSize);

        // the smoke and fire follow the wreck, the fire with its speed
        var body = car.GetComponent<Rigidbody>()!;
        body.Teleport(new Vector3(20f, 5f, 0f), Quaternion.Identity);
        body.Velocity = new Vector3(0f, 0f, 4f);
        Vector3 smokeAt = default, fireAt = default, speed = default;
        // The body moves during the frame, about 0.07 at speed 4, so positions are sampled at its
        // end to allow an exact comparison with what the emitters received.
        t.Engine.AtEndOfFrame(() => (smokeAt, fireAt, speed) = (car.smokeParticleSpawn!.Transform.Position, car.fireParticleSpawn!.Transform.Position, body.Velocity));
        t.Frames(1);
        Assert.Equal(smokeAt, car.psS.pos);
        Assert.Equal(fireAt, car.psF.pos);
        Assert.Equal(speed, car.psF.vel);
        Assert.InRange(car.psS.pos.X, 19f, 21f);
        Assert.True(pools.particleSystems[ParticleManager.IdFire]!.ParticleCount > 0);

        // The pools list outlives the car, so the car's emitters must leave it when the car goes.
        SceneObject.Destroy(car.SceneObject);
        t.Frames(1);
        Assert.DoesNotContain(car.psS, pools.customParticleSystems);
        Assert.DoesNotContain(car.psF, pools.customParticleSystems);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wreck_without_pools_or_with_its_smoke_point_gone_says_so_once_and_burns_what_it_can(bool pools)
    {
        using var t = new TestEngine();
        if (pools) EffectTemplates.Register(t.Engine.Templates);
        var car = Car();
        t.Frames(5);
        // Capture starts after the car is built, so only messages from the wreck onwards are
        // counted.
        using var log = Log.Capture();
        car.Destroy();
        // The smoke point goes after the wreck has begun, so the loss is met while already
        // burning.
        if (pools) SceneObject.Destroy(car.smokeParticleSpawn);
        // With the frame below this makes 60 frames; a warning repeated each frame would fail the
        // single-entry check.
        t.Frames(59);
        Vector3 fireAt = default;
        t.Engine.AtEndOfFrame(() => fireAt = car.fireParticleSpawn?.Transform.Position ?? default);
        t.Frames(1);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(pools ? "smoke" : "particle pools", warning.Message);
        // Losing the smoke point must not stop the fire, which still follows its own point;
        // without pools no fire is made at all.
        if (pools) Assert.Equal(fireAt, car.psF!.pos);
        else Assert.Null(car.psF);
    }
}
