using System.Numerics;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>The effect templates: the particle pools and the one-off effects taken from the object pool.</summary>
public static class EffectTemplates
{
    public const string Explosion = "Explosion";
    public const string Sparks = "Sparks";
    /// <summary>What a hit throws up from dirt and from sand (the ground types name these).</summary>
    public const string DirtSplash = "DirtSplash";
    public const string SandSplash = "SandSplash";

    public static void Register(Templates templates)
    {
        // the car effects asset's particle manager template is this one
        templates.Register(ParticleManager.TemplateName, ParticlePools.Build);
        templates.Register(Explosion, BuildExplosion);
        templates.Register(Sparks, BuildSparks);
        templates.Register(DirtSplash, root => BuildSplash(root, new Color(0.36f, 0.27f, 0.18f), new Color(0.64f, 0.52f, 0.38f, 0.6f)));
        templates.Register(SandSplash, root => BuildSplash(root, new Color(0.78f, 0.68f, 0.47f), new Color(0.95f, 0.87f, 0.7f, 0.55f)));
    }

    /// <summary>A fireball, sparks, flying debris and a pall of smoke, with a flash and a bang; back in the pool after a while.</summary>
    static void BuildExplosion(SceneObject root)
    {
        root.AddComponent<Damage.Explosion>().closeWhenShown = true;

        var fire = Burst(root, "Fireball", 60);
        ParticlePools.Flame(fire, new Color(1f, 0.6f, 0.2f, 1f), 0f, new MinMax(0.6f, 1.2f), new MinMax(3f, 4.5f), -0.3f);
        fire.Shape = EmitterShape.Sphere;
        fire.ShapeRadius = 1.2f;
        fire.StartSpeed = new MinMax(3f, 9f);
        fire.Drag = 2.5f;
        fire.SizeOverLifetime = new Curve(new Keyframe(0f, 0.6f, 0f, 3f), new Keyframe(1f, 1.3f));

        var smoke = Burst(root, "Smoke", 40);
        ParticlePools.Puff(smoke, new Color(0.2f, 0.19f, 0.18f, 0.85f), 0f, 3.5f, 0f, new MinMax(3f, 4.5f), 2.6f, -0.1f);
        smoke.Shape = EmitterShape.Sphere;
        smoke.ShapeRadius = 1f;
        smoke.StartSpeed = new MinMax(1f, 4f);
        smoke.Bursts = new[] { new ParticleBurst(0.1f, 40) };

        var sparks = Burst(root, "Sparks", 70);
        ParticlePools.Spark(sparks, 0f);
        sparks.Shape = EmitterShape.Sphere;
        sparks.StartSpeed = new MinMax(8f, 20f);
        sparks.StartLifetime = new MinMax(0.5f, 1.2f);

        var debris = Burst(root, "Debris", 18);
        debris.Look = ParticleLook.Bits;
        debris.StartColor = new ColorRange(new Color(0.12f, 0.1f, 0.09f), new Color(0.3f, 0.26f, 0.22f));
        debris.StartSize = new MinMax(0.3f, 0.6f);
        debris.StartSpeed = new MinMax(6f, 12f);
        debris.StartLifetime = new MinMax(1f, 1.8f);
        debris.ConeAngle = 60f;
        debris.GravityModifier = 1.4f;
        debris.RotationSpeed = new MinMax(-400f, 400f);
        debris.ColorOverLifetime = ColorGradient.FadeOut(1f, 0.8f);

        var flash = new SceneObject("Flash", root.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var light = flash.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Range = 14f;
        flash.AddComponent<LightFlash>().peak = 2f;

        var sound = root.AddComponent<AudioSource>();
        sound.Clip = Resources.Load<AudioClip>(SoundLibrary.Explosion);
        sound.SpatialBlend = 1f;
        sound.MinDistance = 8f;
        root.AddComponent<SoundEffect>();
    }

    /// <summary>A shower of sparks where metal meets metal; back in the pool when the last spark dies.</summary>
    static void BuildSparks(SceneObject root)
    {
        var sparks = Burst(root, "Sparks", 40);
        ParticlePools.Spark(sparks, 0f);
        sparks.ConeAngle = 70f;
        root.AddComponent<ParticleBackToPool>();
    }

    /// <summary>Clods thrown up and falling back, in a puff of dust; back in the pool when both have settled.</summary>
    static void BuildSplash(SceneObject root, Color clods, Color dust)
    {
        var puff = Burst(root, "Dust", 8);
        ParticlePools.Puff(puff, dust, 0f, 1.8f, 0f, new MinMax(0.8f, 1.3f), 2.6f, -0.03f);
        puff.StartSpeed = new MinMax(0.5f, 2f);
        puff.ConeAngle = 70f;
        puff.Pivot = 0.3f;

        var bits = Burst(root, "Clods", 24);
        bits.Look = ParticleLook.Bits;
        bits.StartColor = new ColorRange(clods, clods * 1.25f);
        bits.StartSize = new MinMax(0.15f, 0.35f);
        bits.StartSpeed = new MinMax(3f, 6f);
        bits.StartLifetime = new MinMax(0.6f, 1.1f);
        bits.ConeAngle = 45f;
        bits.GravityModifier = 1.2f;
        bits.RotationSpeed = new MinMax(-300f, 300f);
        bits.ColorOverLifetime = ColorGradient.FadeOut(1f, 0.7f);
        root.AddComponent<ParticleBackToPool>();
    }

    /// <summary>A system that sends out one burst when shown and then stops.</summary>
    static ParticleSystem Burst(SceneObject root, string name, int count)
    {
        var o = new SceneObject(name, root.Transform);
        var p = o.AddComponent<ParticleSystem>();
        p.MaxParticles = Math.Max(64, count * 2);
        p.Looping = false;
        p.Duration = 0.5f;
        p.EmissionRate = 0f;
        p.Bursts = new[] { new ParticleBurst(0f, count) };
        return p;
    }
}
