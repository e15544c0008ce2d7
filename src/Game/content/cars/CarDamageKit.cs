/*
 * Gives a built kit car its damage model, and a scene its crash settings. Fit adds Health and
 * CarCollision to the car's root, has Parts size six boxes from the BodyDesign, and hangs the
 * pieces from PiecesOf under the car's body. Piece meshes are built once per design name and
 * shared between cars, while the paint on them comes from the car being fitted. Positions are in
 * car coordinates, with X to the right, Y up and Z forward.
 */
using Ruckmoor.Game.Shell;
using System.Numerics;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// What a kit car needs to take damage: its health with the window stages and the paint to wear,
/// the breakable parts with boxes sized to its body, the crash side, and the pieces that fly off
/// when it dies (bumpers, bonnet and doors where the body style has them).
/// </summary>
internal static class CarDamageKit
{
    /// <summary>Template of the burst of glass shown when a car's windows break a stage further.</summary>
    public const string GlassShatter = "GlassShatter";
    public const string PartsName = "Parts", PiecesName = "Pieces";

    /// <summary>
    /// Finished pieces by design name, locked through the whole build so that two threads can't
    /// build one design twice. Two designs with the same name would share the meshes of whichever
    /// was fitted first, so names must differ. A change to one of these meshes shows on each car
    /// that wears it.
    /// </summary>
    static readonly Dictionary<string, (string Name, Mesh Mesh, Vector3 Origin)[]> pieces = new(StringComparer.Ordinal);

    public static void Register(Templates templates)
    {
        if (!templates.Exists(GlassShatter)) templates.Register(GlassShatter, BuildGlassShatter);
    }

    /// <summary>Fits a built kit car with its damage model.</summary>
    public static void Fit(SceneObject root, BodyDesign d, Zefo_CarControllerV3 car, CarInfo info, MeshRenderer bodyRenderer)
    {
        var effects = CarEffects.I;
        var health = root.AddComponent<Health>();
        health.maxHealth = 100f;
        health.carStrength = d.strength;
        health.bodyMR = bodyRenderer;
        health.bodyMatIndex = BodyShape.Paint;
        health.windowMR = bodyRenderer;
        health.windowMatIndex = BodyShape.Glass;
        if (bodyRenderer.Mesh != null) GlassStages.MapGlass(bodyRenderer.Mesh, BodyShape.Glass);
        health.glassMaterials = GlassStages.Materials;
        health.glassShatterPrefab = effects.glassShatterPrefab;

        var collision = root.AddComponent<CarCollision>();
        collision.health = health;
        collision.carParts = Parts(root, d);

        // the pieces wear the car's own paint (the same material the body shows and the garage paints)
        var paint = bodyRenderer.GetOwnMaterial(BodyShape.Paint);
        // A renderer with too few slots gives null here instead of an index error, and the pieces
        // then carry an empty second slot.
        var trim = bodyRenderer.SharedMaterials.Length > BodyShape.Trim ? bodyRenderer.SharedMaterials[BodyShape.Trim] : null;
        var holder = new SceneObject(PiecesName, (car.body ?? bodyRenderer.SceneObject).Transform);
        var made = new List<SceneObject?>();
        foreach (var (name, mesh, origin) in PiecesOf(d))
        {
            var o = new SceneObject(name, holder.Transform);
            // Piece shifted the mesh so that its centre lies at zero. Placing the object at the
            // old centre puts the piece back where it was modelled and lets it turn about its own
            // middle.
            o.Transform.LocalPosition = origin;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Slot 0 is paint and slot 1 trim, matching the sub-mesh numbers 0 and 1 that Bumper,
            // Bonnet and Door write to.
            r.SharedMaterials = new Material?[] { paint, trim };
            made.Add(o);
        }
        health.disconnectOnDeath = made.ToArray();
    }

    /// <summary>The scene's crash judge with the shared crash sounds and sparks; scenes may list more layer factors.</summary>
    public static CollisionManager AddCollisionManager(SceneObject o)
    {
        var manager = o.AddComponent<CollisionManager>();
        // what flies off cars (pieces, wheels) deals no damage when it lands on one
        manager.damageMultipliers = new[] { new DamageMultiplier(Shell.GameSettings.I.layerNoDamage, 0f) };
        var effects = CarEffects.I;
        manager.crashVolume = effects.crashVolume;
        var clips = new List<AudioClip?>();
        foreach (var path in effects.crashAudio)
            if (CarEffects.Clip(path) is { } clip) clips.Add(clip);
        manager.crashAudio = clips.ToArray();
        manager.crashParticles = string.IsNullOrEmpty(effects.crashParticles) ? Array.Empty<string>() : new[] { effects.crashParticles };
        return manager;
    }

    // Parts ----------------------------------------------------------------------------------------

    /// <summary>Body, engine and the four wheels, each with a box a little larger than what it covers.</summary>
    static CarPart?[] Parts(SceneObject root, BodyDesign d)
    {
        var p = new BodyProfile(d);
        var holder = new SceneObject(PartsName, root.Transform);
        const float margin = 0.15f;
        // Tracked cars stop at the belt. A hatchback with floor 0.22 and roof 1.45 gets its centre
        // at 0.835 and a height of 1.23 + 0.3 = 1.53, so the box runs from 0.07 to 1.60, one
        // margin beyond each end.
        float top = d.style == BodyStyle.Tracked ? d.beltHeight : d.roofHeight;
        var parts = new CarPart?[6];
        parts[0] = Box<CarPart>(holder, "Body", Part.Body,
            new Vector3(0f, (d.floor + top) * 0.5f, 0f),
            new Vector3(d.width + 2f * margin + 2f * d.flare, top - d.floor + 2f * margin, d.length + 2f * margin));
        // the engine sits under the bonnet (the tracked car's at the back)
        bool rearEngine = d.style == BodyStyle.Tracked;
        // Z grows towards the front, so z0 has to be the rear end of the box in both cases, or z1
        // - z0 would give a negative size.
        float z0 = rearEngine ? d.RearZ - margin : p.ScreenBase - 0.1f, z1 = rearEngine ? p.RearBase + 0.3f : d.FrontZ + margin;
        float engineTop = rearEngine ? d.deckHeight : MathF.Max(d.noseHeight, d.cowlHeight);
        parts[1] = Box<CarPartEngine>(holder, "Engine", Part.Engine,
            new Vector3(0f, (d.floor + engineTop) * 0.5f, (z0 + z1) * 0.5f),
            new Vector3(d.width + 2f * margin, engineTop - d.floor + 2f * margin, z1 - z0));
        float x = d.TrackHalf, y = d.AxleHeight;
        // The gap between wheel track and body side counts twice in the width, and the centre
        // moves out by half of it, so the box covers the wheel and reaches past the body side. A
        // wheel of radius 0.31 gives 0.62 + 0.3 = 0.92 in height and length.
        var wheelBox = new Vector3(d.tyreWidth + 2f * margin + (d.HalfWidth - d.TrackHalf) * 2f, 2f * d.wheelRadius + 2f * margin, 2f * d.wheelRadius + 2f * margin);
        float outward = (d.HalfWidth - d.TrackHalf) * 0.5f;
        parts[2] = Box<CarPartWheel>(holder, "WheelFL", Part.Wheel_FL, new Vector3(-x - outward, y, d.FrontAxle), wheelBox);
        parts[3] = Box<CarPartWheel>(holder, "WheelFR", Part.Wheel_FR, new Vector3(x + outward, y, d.FrontAxle), wheelBox);
        parts[4] = Box<CarPartWheel>(holder, "WheelRL", Part.Wheel_RL, new Vector3(-x - outward, y, d.RearAxle), wheelBox);
        parts[5] = Box<CarPartWheel>(holder, "WheelRR", Part.Wheel_RR, new Vector3(x + outward, y, d.RearAxle), wheelBox);
        return parts;
    }

    static T Box<T>(SceneObject holder, string name, Part which, Vector3 centre, Vector3 size) where T : CarPart, new()
    {
        var o = new SceneObject(name, holder.Transform);
        var part = o.AddComponent<T>();
        part.part = which;
        part.SetBox(centre, size);
        return part;
    }

    // Pieces ---------------------------------------------------------------------------------------

    static (string, Mesh, Vector3)[] PiecesOf(BodyDesign d)
    {
        lock (pieces)
        {
            if (pieces.TryGetValue(d.name, out var made)) return made;
            var list = new List<(string, Mesh, Vector3)>();
            var p = new BodyProfile(d);
            // These styles get black bumpers in the trim slot, which a change of paint leaves
            // alone; the other styles have theirs in the paint slot.
            bool plastic = d.style is BodyStyle.Suv or BodyStyle.Pickup or BodyStyle.Tracked or BodyStyle.Van;
            list.Add(Piece(d, "FrontBumper", b => Bumper(b, d, p, front: true, plastic)));
            list.Add(Piece(d, "RearBumper", b => Bumper(b, d, p, front: false, plastic)));
            if (d.style is not (BodyStyle.Bus or BodyStyle.Tracked))
            {
                list.Add(Piece(d, "Bonnet", b => Bonnet(b, d, p)));
                list.Add(Piece(d, "DoorLeft", b => Door(b, d, p, -1f)));
                list.Add(Piece(d, "DoorRight", b => Door(b, d, p, 1f)));
            }
            made = list.ToArray();
            pieces[d.name] = made;
            return made;
        }
    }

    /// <summary>Builds a piece in car coordinates (so it takes the body's side mapping and flank marks), then centres it on its own origin.</summary>
    static (string, Mesh, Vector3) Piece(BodyDesign d, string name, Action<PolyBuilder> shape)
    {
        var b = new PolyBuilder(2);
        float height = MathF.Max(d.roofHeight, 0.5f);
        // U runs from 0 at the tail to 1 at the nose, V is the share of the roof height: Y 0.725
        // under a 1.45 roof gives 0.5. Both need car coordinates, so the mesh may be centred only
        // after it is built.
        b.Uv = c => new Vector2((c.Z - d.RearZ) / d.length, c.Y / height);
        // In the paint sub-mesh the vertex alpha tells which way a face looks: 255 to the right, 0
        // to the left, 128 for the rest, such as top and ends. Trim colours pass through
        // unchanged.
        b.Shade = static (sub, n, c) =>
        {
            if (sub == 0) c.a = n.X > 0.6f ? (byte)255 : n.X < -0.6f ? (byte)0 : (byte)128;
            return c;
        };
        shape(b);
        var mesh = b.Build(d.name + " " + name);
        var origin = mesh.Bounds.center;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= origin;
        mesh.Vertices = v;
        mesh.RecalculateBounds();
        return (name, mesh, origin);
    }

    /// <summary>
    /// The sign in inward points from the end of the car to its middle, so one set of offsets
    /// serves both ends: the box goes from 0.14 inside the end to 0.06 outside it. Inward means
    /// falling Z at the front and rising Z at the rear, hence the Min and Max that keep the corners
    /// in order.
    /// </summary>
    static void Bumper(PolyBuilder b, BodyDesign d, BodyProfile p, bool front, bool plastic)
    {
        float z = front ? d.FrontZ : d.RearZ;
        float inward = front ? -1f : 1f;
        float w = p.HalfWidthAt(z + inward * 0.12f) + 0.03f;
        float y0 = p.FloorAt(z + inward * 0.1f) + 0.04f, y1 = y0 + 0.2f;
        float zi = z + inward * 0.14f, zo = z - inward * 0.06f;
        int sub = plastic ? 1 : 0;
        var col = plastic ? BodyShape.Black : BodyShape.Lower;
        b.Box(sub, col, new Vector3(-w, y0, MathF.Min(zi, zo)), new Vector3(w, y1, MathF.Max(zi, zo)));
        // a rubber strip along its face
        float zs = zo - inward * 0.015f;
        b.Box(1, BodyShape.Rubber, new Vector3(-w + 0.05f, y0 + 0.07f, MathF.Min(zs, zo)), new Vector3(w - 0.05f, y0 + 0.12f, MathF.Max(zs, zo)));
    }

    static void Bonnet(PolyBuilder b, BodyDesign d, BodyProfile p)
    {
        const int stations = 5;
        const float thickness = 0.025f;
        float z0 = p.ScreenBase + 0.06f, z1 = d.FrontZ - 0.18f;
        // A short nose still gets a bonnet 0.25 long, and z1 stays ahead of z0: with z0 at 1.9 and
        // z1 at 1.82, z1 becomes 2.15.
        if (z1 - z0 < 0.25f) z1 = z0 + 0.25f;
        Span<Vector3> lo = stackalloc Vector3[stations * 2];
        for (int i = 0; i < stations; i++)
        {
            float z = z0 + (z1 - z0) * i / (stations - 1);
            float y = p.TopAt(z) + 0.006f;
            float w = p.HalfWidthAt(z) * 0.84f;
            lo[2 * i] = new Vector3(-w, y, z);
            lo[2 * i + 1] = new Vector3(w, y, z);
        }
        var up = new Vector3(0f, thickness, 0f);
        // Each Face call takes a point on the inner side of its face. The top uses this one below
        // the sheet, the long edges a point one unit towards the middle, and the end caps
        // centreUp.
        var inside = (lo[0] + lo[^1]) * 0.5f - new Vector3(0f, 0.3f, 0f);
        for (int i = 0; i + 1 < stations; i++)
        {
            Vector3 l0 = lo[2 * i], r0 = lo[2 * i + 1], l1 = lo[2 * i + 2], r1 = lo[2 * i + 3];
            b.Face(0, BodyShape.Main, inside, l0 + up, r0 + up, r1 + up, l1 + up);
            b.Face(0, BodyShape.Main, l0 + new Vector3(1f, 0f, 0f), l0, l0 + up, l1 + up, l1);
            b.Face(0, BodyShape.Main, r0 - new Vector3(1f, 0f, 0f), r0, r0 + up, r1 + up, r1);
        }
        var centreUp = (lo[0] + lo[^1]) * 0.5f + new Vector3(0f, 1f, 0f);
        b.Face(0, BodyShape.Main, centreUp, lo[0], lo[1], lo[1] + up, lo[0] + up);
        b.Face(0, BodyShape.Main, centreUp, lo[^2], lo[^1], lo[^1] + up, lo[^2] + up);
    }

    static void Door(PolyBuilder b, BodyDesign d, BodyProfile p, float side)
    {
        float z1 = p.ScreenBase - 0.04f;
        // The door reaches back 1.2 on the three low styles and 1.0 on the others, but stops 0.15
        // ahead of the cabin's rear base.
        float z0 = MathF.Max(p.RearBase + 0.15f, z1 - (d.style is BodyStyle.Coupe or BodyStyle.Sports or BodyStyle.Muscle ? 1.2f : 1.0f));
        float zm = (z0 + z1) * 0.5f;
        // The door is a flat box on a side that may taper, so it takes the wider of its two ends
        // plus 0.004 to stand clear of the panel, and below, the lower of the two tops.
        float w = MathF.Max(p.HalfWidthAt(z0), p.HalfWidthAt(z1)) + 0.004f;
        float y0 = p.FloorAt(zm) + 0.14f, y1 = MathF.Min(p.TopAt(z0), p.TopAt(z1)) - 0.03f;
        float xi = side * w, xo = side * (w + 0.03f);
        b.Box(0, BodyShape.Main, new Vector3(MathF.Min(xi, xo), y0, z0), new Vector3(MathF.Max(xi, xo), y1, z1));
        // the handle
        float xh = side * (w + 0.045f);
        b.Box(1, BodyShape.Black, new Vector3(MathF.Min(xo, xh), y1 - 0.12f, z0 + 0.12f), new Vector3(MathF.Max(xo, xh), y1 - 0.08f, z0 + 0.3f));
    }

    // Effects --------------------------------------------------------------------------------------

    /// <summary>Glittering bits of glass thrown out and falling; the object goes after two seconds.</summary>
    static void BuildGlassShatter(SceneObject root)
    {
        var o = new SceneObject("Glass", root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.MaxParticles = 80;
        p.Looping = false;
        p.Duration = 0.3f;
        p.EmissionRate = 0f;
        // With a rate of 0, this burst is the only source: 40 bits at time zero, the last of them
        // gone 1.2 seconds later.
        p.Bursts = new[] { new ParticleBurst(0f, 40) };
        p.Look = ParticleLook.Bits;
        p.StartColor = new ColorRange(new Color(0.75f, 0.85f, 0.9f, 0.9f), new Color(1f, 1f, 1f, 1f));
        p.StartSize = new MinMax(0.04f, 0.09f);
        p.StartSpeed = new MinMax(1.5f, 4f);
        p.StartLifetime = new MinMax(0.6f, 1.2f);
        p.Shape = EmitterShape.Sphere;
        p.ShapeRadius = 0.7f;
        p.GravityModifier = 1f;
        p.RotationSpeed = new MinMax(-400f, 400f);
        p.ColorOverLifetime = ColorGradient.FadeOut(1f, 0.7f);
    }
}
