/*
 * Builds the particle manager's object and holds the looks its pools share with the one-off
 * effects. Build, which EffectTemplates registers under ParticleManager.TemplateName, hangs one
 * child per pool on the root and stores the systems in the manager's two arrays, where position
 * serves as pool id. Pool creates each child with common defaults and then runs a settings
 * callback, which usually calls Puff, Ground, Flame or Spark. Those recipes only assign
 * properties, so a caller tunes a system by overriding values after the call, as the explosion and
 * splash templates do.
 */
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>
/// The particle manager's template: the shared pools with their looks. Pools are fed only by the
/// manager's emitters (they emit nothing on their own) and live in world space.
/// </summary>
public static class ParticlePools
{
    /// <summary>
    /// These ids are indices into the particleSystems array in Build and into Names, so reordering
    /// either one means changing all three together.
    /// </summary>
    public const int ExhaustSmoke = 0;
    public const int ExhaustFlame = 1;
    /// <summary>
    /// Ids 2, 3 and 4 are tyre smoke, wreck smoke and wreck fire, which have entries in both arrays
    /// but no constant here.
    /// </summary>
    public const int Grass = 5;
    public const int Dirt = 6;
    public const int Sand = 7;
    public const int Sparks = 8;

    /// <summary>What each pool is, by id (the showcase labels them).</summary>
    public static readonly string[] Names =
        { "Exhaust smoke", "Exhaust flame", "Tyre smoke (asphalt)", "Wreck smoke", "Wreck fire", "Grass", "Dirt dust", "Sand dust", "Sparks" };

    public static void Build(SceneObject root)
    {
        var manager = root.AddComponent<ParticleManager>();
        // Order matters here: the ninth entry, for example, is index 8, which is what the Sparks
        // constant holds.
        manager.particleSystems = new ParticleSystem?[]
        {
            Pool(root, "ExhaustSmoke", p => Puff(p, new Color(0.55f, 0.57f, 0.6f, 0.35f), 30f, 1.2f, 0.6f, new MinMax(0.25f, 0.4f), 4f, -0.03f)),
            Pool(root, "ExhaustFlame", p => Flame(p, new Color(1f, 0.55f, 0.2f, 0.9f), 60f, new MinMax(0.08f, 0.12f), new MinMax(0.25f, 0.35f), 0f)),
            Pool(root, "TyreSmoke", p => Ground(p, new Color(0.9f, 0.9f, 0.92f, 0.42f), 1.8f, new MinMax(0.9f, 1.4f), 3.2f)),
            Pool(root, "WreckSmoke", p =>
            {
                Puff(p, new Color(0.17f, 0.16f, 0.16f, 0.8f), 20f, 4f, 2f, new MinMax(1.2f, 1.8f), 3f, -0.12f);
                // Replaces the gradient Puff has just set, so it must come after that call. This
                // one reaches full strength at 6% of life instead of 8%, and its later keys go
                // above 1.
                p.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White.WithAlpha(0f)), new GradientKey(0.06f, Color.White),
                    new GradientKey(0.5f, new Color(1.6f, 1.6f, 1.65f, 0.6f)), new GradientKey(1f, new Color(2f, 2f, 2.1f, 0f)));
            }),
            Pool(root, "WreckFire", p => Flame(p, new Color(1f, 0.55f, 0.15f, 0.9f), 40f, new MinMax(0.7f, 0.9f), new MinMax(1.2f, 1.6f), -0.35f)),
            Pool(root, "GrassDust", p => Ground(p, new Color(0.56f, 0.58f, 0.34f, 0.55f), 1.4f, new MinMax(0.8f, 1.2f), 2.6f)),
            Pool(root, "DirtDust", p => Ground(p, new Color(0.64f, 0.52f, 0.38f, 0.6f), 2f, new MinMax(1.1f, 1.6f), 3.4f)),
            Pool(root, "SandDust", p => Ground(p, new Color(0.95f, 0.87f, 0.7f, 0.55f), 2.2f, new MinMax(1.2f, 1.8f), 3.8f)),
            Pool(root, "Sparks", p => Spark(p, 0f)),
        };
        // A second array with its own indices from 0, separate from the ids above.
        manager.particleSystemsManual = new ParticleSystem?[]
        {
            Pool(root, "LingeringSmoke", p => Puff(p, new Color(0.35f, 0.35f, 0.36f, 0.5f), 0f, 8f, 0f, new MinMax(3f, 4f), 2.2f, -0.015f)),
        };
        // Has to follow creation, because Pool gives every system a limit of 2000.
        foreach (var s in manager.particleSystemsManual) s!.MaxParticles = 100;
    }

    static ParticleSystem Pool(SceneObject root, string name, Action<ParticleSystem> settings)
    {
        var o = new SceneObject(name, root.Transform);
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionEnabled = false;
        p.SimulateInWorldSpace = true;
        // Room for many emitters at once: sand dust at 60 a second living up to 2.2 s keeps about
        // 132 particles alive, so 2000 holds roughly fifteen such streams.
        p.MaxParticles = 2000;
        // Runs last so that a callback may override the defaults above; the recipes leave those
        // three properties alone.
        settings(p);
        return p;
    }

    /// <summary>Smoke or dust: puffs that swell, slow down, turn slowly and fade out.</summary>
    public static void Puff(ParticleSystem p, Color color, float rate, float lifetime, float speed, MinMax size, float growth, float gravity, ParticleLook look = ParticleLook.Smoke)
    {
        p.Look = look;
        p.Blend = ParticleBlend.Alpha;
        p.EmissionRate = rate;
        // The lifetime given is the upper limit: 4 s for wreck smoke yields 3.2 to 4 s.
        p.StartLifetime = new MinMax(lifetime * 0.8f, lifetime);
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartColor = color;
        p.StartRotation = new MinMax(0f, 360f);
        p.RotationSpeed = new MinMax(-35f, 35f);
        p.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White.WithAlpha(0f)), new GradientKey(0.08f, Color.White),
            new GradientKey(0.45f, Color.White.WithAlpha(0.6f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        // The curve starts at 0.5, so growth is its end value and not the ratio to the size at
        // birth; a growth of 4 means an eightfold swelling over the particle's life.
        p.SizeOverLifetime = new Curve(new Keyframe(0f, 0.5f, 0f, 3f), new Keyframe(1f, growth, 0f, 0f));
        p.GravityModifier = gravity;
        p.Drag = 1.1f;
    }

    /// <summary>What tyres raise: puffs standing on the ground where they start, thrown back at the rolling speed, rising slowly.</summary>
    static void Ground(ParticleSystem p, Color color, float lifetime, MinMax size, float growth)
    {
        // Rate, speed and lift are fixed for all ground types, which differ only in colour,
        // lifetime, size and growth.
        Puff(p, color, 60f, lifetime, 1.5f, size, growth, -0.04f);
        p.Pivot = 0.42f;
    }

    /// <summary>Flames: bright additive tongues going from yellow through orange to a dark red as they rise and shrink.</summary>
    public static void Flame(ParticleSystem p, Color color, float rate, MinMax lifetime, MinMax size, float gravity)
    {
        p.Look = ParticleLook.Soft;
        p.Blend = ParticleBlend.Additive;
        p.EmissionRate = rate;
        // Used as given, without the 80% spread Puff applies, so callers pass the whole range.
        p.StartLifetime = lifetime;
        p.StartSpeed = 1.2f;
        p.StartSize = size;
        p.StartColor = color;
        p.StartRotation = new MinMax(0f, 360f);
        p.ColorOverLifetime = new ColorGradient(new GradientKey(0f, new Color(1f, 1f, 0.8f, 0.9f)), new GradientKey(0.35f, new Color(1f, 0.75f, 0.45f, 0.8f)),
            new GradientKey(0.75f, new Color(0.8f, 0.3f, 0.12f, 0.45f)), new GradientKey(1f, new Color(0.4f, 0.08f, 0.02f, 0f)));
        // Shrinks to 35% by the end; the explosion's fireball swaps in a growing curve after
        // calling this.
        p.SizeOverLifetime = new Curve(new Keyframe(0f, 1f), new Keyframe(1f, 0.35f));
        p.GravityModifier = gravity;
        p.Drag = 0.6f;
    }

    /// <summary>Sparks: small hot points stretched along their flight, falling and cooling.</summary>
    public static void Spark(ParticleSystem p, float rate)
    {
        p.Look = ParticleLook.Spark;
        p.Blend = ParticleBlend.Additive;
        p.EmissionRate = rate;
        p.StartLifetime = new MinMax(0.3f, 0.7f);
        p.StartSpeed = new MinMax(6f, 14f);
        p.StartSize = new MinMax(0.12f, 0.2f);
        p.StartColor = new Color(1f, 0.85f, 0.5f);
        p.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, new Color(1f, 0.6f, 0.25f)), new GradientKey(1f, new Color(0.8f, 0.2f, 0.05f, 0f)));
        p.SpeedStretch = 0.04f;
        // Positive, so sparks fall, whereas the smoke and dust recipes are given negative values
        // to make them rise.
        p.GravityModifier = 1f;
        p.Drag = 0.4f;
    }
}
