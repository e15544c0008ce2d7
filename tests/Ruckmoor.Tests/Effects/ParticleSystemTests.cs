/*
 * Checks how ParticleSystem ages, colours, sizes, seeds, caps and emits its particles. A test
 * opens a TestEngine, gets a system from System(), emits by hand or lets a rate or burst do it,
 * steps time with Frames and then reads the live particles. Sixty frames make one second, so
 * expected counts and ages follow from frame numbers. System() turns off emission and start speed,
 * leaving only the particles and motion a test asks for.
 */
using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Effects;

/// <summary>The engine's particle systems, moved headless by the frame loop.</summary>
public class ParticleSystemTests
{
    static ParticleSystem System(Action<ParticleSystem>? settings = null)
    {
        var p = new SceneObject("Particles").AddComponent<ParticleSystem>();
        p.EmissionRate = 0f;
        p.StartSpeed = 0f;
        // Runs after the two defaults, so a test's own values win, such as the EmissionRate of 30
        // in the rate test.
        settings?.Invoke(p);
        return p;
    }

    [Fact]
    public void Particles_live_their_lifetime_and_age_in_order()
    {
        using var t = new TestEngine();
        var p = System(s => s.StartLifetime = 1f);
        p.Emit(3);
        t.Frames(30); // half a second
        Assert.Equal(3, p.ParticleCount);
        Assert.All(p.Live.ToArray(), q => Assert.InRange(q.AgeFraction, 0.49f, 0.51f));
        p.Emit(new EmitParams { StartLifetime = 2f, Position = new Vector3(5f, 0f, 0f) });
        // Frame 61 is just past the one-second life of the first three, while the fourth is only
        // 31 frames into its 120.
        t.Frames(31);
        // the first three are gone; the long-lived one that came last is left
        Assert.Equal(1, p.ParticleCount);
        // Live stays packed: the survivor was at index 3 and is now at 0.
        Assert.Equal(5f, p.Live[0].Position.X, 3);
        // 31 + 90 = 121 frames since its emission, one more than its two seconds.
        t.Frames(90);
        Assert.Equal(0, p.ParticleCount);
    }

    public static IEnumerable<object[]> ColourCases() => new[]
    {
        new object[] { 0f, 1f, 1f, 0f },     // born: white, invisible
        new object[] { 0.25f, 1f, 0.5f, 1f }, // fading in is done, turning orange
        new object[] { 1f, 0.5f, 0f, 0f },   // dies dark red and gone
    };

    [Theory, MemberData(nameof(ColourCases))]
    public void Colour_and_size_follow_the_particle_through_its_life(float age, float r, float g, float a)
    {
        // The keys are given out of time order on purpose, so the gradient has to order them
        // itself.
        var gradient = new ColorGradient(new GradientKey(1f, new Color(0.5f, 0f, 0f, 0f)), new GradientKey(0f, Color.White.WithAlpha(0f)),
            new GradientKey(0.25f, new Color(1f, 0.5f, 0f, 1f)));
        using var t = new TestEngine();
        var p = System(s => { s.ColorOverLifetime = gradient; s.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f); });
        // This particle is never emitted; its colour and size are worked out from the values
        // passed in. At age 0.25, 3 of its 4 seconds remain.
        var q = new Particle { StartLifetime = 4f, RemainingLifetime = 4f * (1f - age), StartColor = Color.White, StartSize = 2f };
        var c = p.CurrentColor(q);
        Assert.Equal(r, c.r, 2);
        Assert.Equal(g, c.g, 2);
        Assert.Equal(a, c.a, 2);
        // The curve runs from 1 to 3 and multiplies StartSize: at age 0.25 that is 2 * 1.5 = 3.
        Assert.Equal(2f * (1f + 2f * age), p.CurrentSize(q), 3);
    }

    [Fact]
    public void A_given_seed_gives_the_same_particle_and_given_values_win()
    {
        using var t = new TestEngine();
        var p = System(s => { s.StartSize = new MinMax(0.5f, 3f); s.StartRotation = new MinMax(0f, 360f); });
        // Size and rotation are left unset, so they are drawn from the system's ranges by the
        // seed; velocity and colour are given and must come through unchanged.
        var emit = new EmitParams { RandomSeed = 1234, Velocity = new Vector3(0f, 2f, 0f), StartColor = new Color32(10, 20, 30, 40) };
        p.Emit(emit);
        p.Emit(emit);
        p.Emit(new EmitParams { RandomSeed = 99 });
        var live = p.Live.ToArray();
        Assert.Equal(live[0].StartSize, live[1].StartSize);
        Assert.Equal(live[0].Rotation, live[1].Rotation);
        Assert.NotEqual(live[0].StartSize, live[2].StartSize);
        Assert.Equal(new Vector3(0f, 2f, 0f), live[0].Velocity);
        Assert.Equal(new Color32(10, 20, 30, 40), live[0].StartColor);
    }

    [Fact]
    public void Live_particles_can_be_read_and_written_within_the_capacity()
    {
        using var t = new TestEngine();
        var p = System(s => s.MaxParticles = 4);
        p.Emit(10);
        Assert.Equal(4, p.ParticleCount);
        var buffer = new Particle[8];
        int n = p.GetParticles(buffer);
        Assert.Equal(4, n);
        for (int i = 0; i < n; i++) buffer[i].Rotation = 45f + i;
        // Replaces the live set with the first two entries, so index 1 holds 45 + 1 = 46.
        p.SetParticles(buffer, 2);
        Assert.Equal(2, p.ParticleCount);
        Assert.Equal(46f, p.Live[1].Rotation);
        // Eight entries are offered, but the capacity of 4 still limits what is kept.
        p.SetParticles(buffer, 8);
        Assert.Equal(4, p.ParticleCount);
    }

    [Fact]
    public void Rate_gravity_and_time_scale()
    {
        using var t = new TestEngine();
        // 30 a second over 60 frames gives 30 particles, with one either way allowed for rounding.
        var p = System(s => { s.EmissionRate = 30f; s.StartLifetime = 10f; s.GravityModifier = 1f; });
        t.Frames(60);
        Assert.InRange(p.ParticleCount, 29, 31);
        Assert.True(p.Live[0].Velocity.Y < -9f, "the oldest has fallen for about a second");
        // A time scale of zero must halt emission as well as movement, though frames go on
        // running.
        Time.TimeScale = 0f;
        int before = p.ParticleCount;
        var oldest = p.Live[0].Position;
        t.Frames(30);
        Assert.Equal(before, p.ParticleCount);
        Assert.Equal(oldest, p.Live[0].Position);
    }

    [Fact]
    public void A_burst_that_is_not_looping_is_alive_until_its_last_particle_dies()
    {
        using var t = new TestEngine();
        // The checks fall at 0.1 s, before the burst, at 0.27 s, after it, and at 1.27 s, when the
        // burst's particles (0.2 s + 1 s) have died and the duration is over.
        var p = System(s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.StartLifetime = 1f;
            s.Bursts = new[] { new ParticleBurst(0.2f, 5) };
        });
        Assert.True(p.IsAlive);
        t.Frames(6);
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsAlive, "the burst is still to come");
        t.Frames(10);
        Assert.Equal(5, p.ParticleCount);
        t.Frames(60);
        Assert.False(p.IsAlive);
    }
}
