using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Content.Proving;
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
    public const string Name = SceneNames.Effects;

    public static void Build(Scene scene)
    {
        scene.Lighting.FogStart = 80f;
        scene.Lighting.FogEnd = 400f;
        Sun(45f, -35f);

        AudioManager.Create(); // the explosions' bangs follow the sound setting through it
        Patch("Ground", new Vector3(0f, -0.5f, 10f), new Vector3(80f, 1f, 60f), GroundTextures.Concrete(), "Concrete", 6f);

        // the far row: what the tyres raise on each surface; each label hangs from the front edge
        // of its own patch, and the near row's effects stand in the same four columns
        Surface("Tyre smoke on asphalt", ParticleManager.IdSkid, new Vector3(-10.5f, 0f, 14f), GroundTextures.Asphalt(), "Asphalt");
        Surface("Grass", ParticlePools.Grass, new Vector3(-3.5f, 0f, 14f), GroundTextures.Grass(), "Grass");
        Surface("Dirt dust", ParticlePools.Dirt, new Vector3(3.5f, 0f, 14f), GroundTextures.Dirt(), "Dirt");
        Surface("Sand dust", ParticlePools.Sand, new Vector3(10.5f, 0f, 14f), GroundTextures.Sand(), "Sand");

        // the near row: exhaust, sparks, the single long-lived puffs and a burning wreck
        var exhaust = Spot("Exhaust smoke + flame", new Vector3(-10.5f, 0.5f, 3f), new Vector3(0f, -0.5f, -1.2f));
        AddDemo(exhaust, ParticlePools.ExhaustSmoke, radius: 0.6f, lift: new Vector3(0f, 0.3f, 0f));
        AddDemo(exhaust, ParticlePools.ExhaustFlame, radius: 0.6f, lift: Vector3.Zero);

        var grinder = Spot("Sparks", new Vector3(-3.5f, 0.6f, 3f), new Vector3(0f, -0.6f, -1.2f));
        AddDemo(grinder, ParticlePools.Sparks, radius: 0.3f, lift: new Vector3(0f, 5f, 0f), rate: 120f, spray: 5f);

        var lingering = Spot("Lingering smoke (single particles)", new Vector3(3.5f, 1.2f, 3f), new Vector3(0f, -1.2f, -1.2f));
        lingering.AddComponent<ManualPuffs>();

        var wreck = Spot("Wreck smoke + fire", new Vector3(10.5f, 0f, 3f), new Vector3(0f, 0f, -2.2f));
        Box(wreck.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1f, 3.6f), new Color(0.12f, 0.11f, 0.1f));
        var fire = new SceneObject("Fire", wreck.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        fire.AddComponent<ParticleSmoke>();

        HitEffects(new Vector3(0f, 0f, 0.5f));

        var blasts = Spot("Explosion", new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, -3f));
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
        var spot = Spot("Hit effects", at, new Vector3(0f, 0f, -1f));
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

    static void Surface(string label, int pool, Vector3 at, Texture2D ground, string material)
    {
        Patch(label, at + new Vector3(0f, -0.48f, 0f), new Vector3(6f, 1f, 6f), ground, material, 3f);
        AddDemo(Spot(label, at + new Vector3(0f, 0.1f, 0f), new Vector3(0f, -0.1f, -3.2f)), pool, radius: 1.4f, lift: Vector3.Zero);
    }

    /// <summary>An effect's place, with its name hanging from <paramref name="pin"/> (from <paramref name="at"/>: the effect's front foot).</summary>
    static SceneObject Spot(string label, Vector3 at, Vector3 pin)
    {
        var o = new SceneObject(label);
        o.Transform.Position = at;
        var text = o.AddComponent<ScreenLabel>();
        text.Text = label;
        text.Size = 20f;
        var pinned = o.AddComponent<WorldLabel>();
        pinned.label = text;
        pinned.pin = pin;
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

    static void Patch(string name, Vector3 centre, Vector3 size, Texture2D look, string material, float tile)
    {
        var o = new SceneObject(name + " ground");
        o.Layer = Layers.Ground;
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshSketch.TiledBox(size, tile);
        r.SharedMaterial = new Material(ShaderKind.Lit, name) { MainTexture = look };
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
