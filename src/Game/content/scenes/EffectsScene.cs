using static Ruckmoor.Game.Content.Scenes.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The effects showcase: every particle pool fed side by side as a car would feed it, each on its
/// own surface with a label, and an explosion from the object pool going off now and then behind.
/// </summary>
public static class EffectsScene
{
    public const string Name = "Effects";

    public static void Build(Scene scene)
    {
        scene.Lighting.FogStart = 80f;
        scene.Lighting.FogEnd = 400f;
        Sun(45f, -35f);

        AudioManager.Create(); // the explosions' bangs follow the sound setting through it
        Patch("Ground", new Vector3(0f, -0.5f, 10f), new Vector3(80f, 1f, 60f), new Color(0.34f, 0.36f, 0.33f), "Concrete");

        // the far row: what the tyres raise on each surface
        Surface("Tyre smoke on asphalt", ParticleManager.IdSkid, new Vector3(-10.5f, 0f, 14f), ProvingGroundScene.Asphalt);
        Surface("Grass", ParticlePools.Grass, new Vector3(-3.5f, 0f, 14f), ProvingGroundScene.Grass);
        Surface("Dirt dust", ParticlePools.Dirt, new Vector3(3.5f, 0f, 14f), ProvingGroundScene.Dirt);
        Surface("Sand dust", ParticlePools.Sand, new Vector3(10.5f, 0f, 14f), ProvingGroundScene.Sand);

        // the near row: exhaust, a burning wreck, sparks and the single long-lived puffs
        var exhaust = Spot("Exhaust smoke + flame", new Vector3(-9f, 0.5f, 4f), lift: 1.2f);
        AddDemo(exhaust, ParticlePools.ExhaustSmoke, radius: 0.6f, lift: new Vector3(0f, 0.3f, 0f));
        AddDemo(exhaust, ParticlePools.ExhaustFlame, radius: 0.6f, lift: Vector3.Zero);

        var wreck = Spot("Wreck smoke + fire", new Vector3(9f, 0f, 5f), lift: 2.2f);
        Box(wreck.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1f, 3.6f), new Color(0.12f, 0.11f, 0.1f));
        var fire = new SceneObject("Fire", wreck.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        fire.AddComponent<ParticleSmoke>();

        var grinder = Spot("Sparks", new Vector3(-3f, 0.6f, 4f), lift: 1.6f);
        AddDemo(grinder, ParticlePools.Sparks, radius: 0.3f, lift: new Vector3(0f, 5f, 0f), rate: 120f, spray: 5f);

        var lingering = Spot("Lingering smoke (single particles)", new Vector3(3f, 2.5f, 5f), lift: 0.6f);
        lingering.AddComponent<ManualPuffs>();

        HitEffects(new Vector3(0f, 0f, -1f));

        var blasts = Spot("Explosion", new Vector3(0f, 0f, 30f), lift: 9f);
        blasts.AddComponent<ExplosionTimer>();

        var title = new SceneObject("Title").AddComponent<ScreenLabel>();
        title.Text = "Effects: the particle pools and a pooled explosion";
        title.Anchor = ScreenAnchor.TopLeft;
        title.Offset = new Vector2(16f, -12f);
        title.Size = 26f;

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 9f, -12f);
        cam.Transform.LookAt(new Vector3(0f, 1.5f, 13f));
        cam.AddComponent<Camera>().FieldOfView = 58f;
    }

    /// <summary>What hits throw up, one after another through the effect browser.</summary>
    static void HitEffects(Vector3 at)
    {
        var spot = Spot("Hit effects", at, lift: 1.5f);
        var browser = new SceneObject("HitEffects", spot.Transform);
        foreach (var (name, template) in new[] { ("Hit: sparks", EffectTemplates.Sparks), ("Hit: dirt", EffectTemplates.DirtSplash), ("Hit: sand", EffectTemplates.SandSplash) })
        {
            var entry = new SceneObject(name, browser.Transform);
            entry.SetActive(false);
            entry.AddComponent<ShowPooledEffect>().template = template;
        }
        var pxw = browser.AddComponent<PXW_ParticleManager>();
        pxw.pText = spot.GetComponent<ScreenLabel>();
        spot.AddComponent<BrowseOnTimer>().browser = pxw;
    }

    static void Surface(string label, int pool, Vector3 at, Color ground)
    {
        Patch(label, at + new Vector3(0f, -0.48f, 0f), new Vector3(6f, 1f, 6f), ground, "Asphalt");
        AddDemo(Spot(label, at + new Vector3(0f, 0.1f, 0f)), pool, radius: 1.4f, lift: Vector3.Zero);
    }

    static SceneObject Spot(string label, Vector3 at, float lift = 3f)
    {
        var o = new SceneObject(label);
        o.Transform.Position = at;
        var text = o.AddComponent<ScreenLabel>();
        text.Text = label;
        text.Size = 20f;
        var pin = o.AddComponent<WorldLabel>();
        pin.label = text;
        pin.lift = new Vector3(0f, lift, 0f);
        return o;
    }

    static void AddDemo(SceneObject spot, int pool, float radius, Vector3 lift, float rate = -1f, float spray = 0f)
    {
        var d = spot.AddComponent<PoolDemo>();
        d.poolId = pool;
        d.circleRadius = radius;
        d.lift = lift;
        d.rate = rate;
        d.spray = spray;
    }

    static void Patch(string name, Vector3 centre, Vector3 size, Color colour, string material)
    {
        var o = new SceneObject(name + " ground");
        o.Layer = Layers.Ground;
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size);
        r.SharedMaterial = new Material(ShaderKind.Lit, name) { Color = colour };
        o.AddComponent<BoxCollider>().Size = size;
        o.GetComponent<BoxCollider>()!.Material = PhysicsMaterial.Named(material);
    }

    static void Box(Transform parent, Vector3 local, Vector3 size, Color colour)
    {
        var o = new SceneObject("Wreck", parent);
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size);
        r.SharedMaterial = new Material(ShaderKind.Lit, "Wreck") { Color = colour };
    }
}
