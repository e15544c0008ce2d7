/*
 * Registers one template per car design and upgrade level, and models the parts bolted onto that
 * car. Registering builds no geometry: the mesh is made when a template first runs or MeshOf is
 * first asked for it, and is then kept in a locked cache under the template name. Make asks the
 * design's BodyProfile for floor, top and half width, so the parts follow the body, and hands
 * boxes, tubes and faces to a PolyBuilder. Coordinates are in the car's frame, in which +z points
 * to the nose.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// The bolt-on kit of each engine upgrade level, shaped to its car: level 0 a plain tail pipe,
/// 1 adds side skirts, a front lip and twin pipes, 2 a bonnet scoop and a boot lip spoiler, 3 a
/// wing on struts, a deep splitter and four pipes. Submeshes: 0 carbon, 1 bright metal.
/// </summary>
internal static class ChassisKits
{
    public const int Levels = 4;
    /// <summary>
    /// These are both submesh numbers and positions in Materials, so the order there and the
    /// submesh count given to PolyBuilder in Make must change together with them.
    /// </summary>
    const int Carbon = 0, Metal = 1;

    static readonly Color32 carbon = new(38, 38, 42), dark = new(20, 20, 22), metal = new(210, 212, 218), pipeInside = new(12, 12, 12);
    static Material? carbonMaterial, metalMaterial;
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// The same string names the template and the mesh and is the cache key, so two designs with
    /// equal names would share whichever kit was built first.
    /// </summary>
    public static string TemplateName(BodyDesign d, int level) => $"Chassis/{d.name}/{level}";

    public static void Register(Templates templates, BodyDesign d)
    {
        for (int level = 0; level < Levels; level++)
        {
            // A for loop has one variable for all its turns, and the lambda runs later; without
            // this copy every template would ask for level 4, the value that ended the loop.
            int l = level;
            templates.Register(TemplateName(d, level), root => Build(root, d, l));
        }
    }

    static void Build(SceneObject root, BodyDesign d, int level)
    {
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = MeshOf(d, level);
        r.SharedMaterials = Materials;
    }

    /// <summary>Carbon and bright metal, shared by every kit.</summary>
    public static Material?[] Materials => new Material?[] { carbonMaterial ??= Surface("Carbon", 0.6f), metalMaterial ??= Surface("Bright metal", 0.92f) };

    /// <summary>
    /// Only the gloss is set here; the colours go into the mesh as vertex colours, which lets one
    /// material serve the carbon, the dark scoop mouth and the pipe insides.
    /// </summary>
    static Material Surface(string name, float gloss)
    {
        var m = new Material(ShaderKind.Lit, name);
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }

    /// <summary>
    /// The lock is held while the mesh is built, so a second caller asking for the same kit waits
    /// and gets that mesh instead of making another.
    /// </summary>
    public static Mesh MeshOf(BodyDesign d, int level)
    {
        string key = TemplateName(d, level);
        lock (meshes)
        {
            if (meshes.TryGetValue(key, out var m)) return m;
            m = Make(d, level);
            meshes[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Parts add up with the level, except that the lip spoiler belongs to level 2 alone and gives
    /// way to the wing. Tracked bodies skip Skirts, and with it the front lip and the diffuser
    /// fins, which are drawn there too.
    /// </summary>
    static Mesh Make(BodyDesign d, int level)
    {
        var p = new BodyProfile(d);
        var b = new PolyBuilder(2);
        var (pipes, radius) = Pipes(level);
        Exhausts(b, d, p, pipes, radius);
        if (level >= 1 && d.style != BodyStyle.Tracked) Skirts(b, d, p, level);
        if (level >= 2) Scoop(b, d, p, level);
        if (level == 2) LipSpoiler(b, d, p);
        if (level >= 3) Wing(b, d, p);
        return b.Build(TemplateName(d, level));
    }

    /// <summary>Where the kit's exhaust pipes end, in the car's frame: one pipe at level 0, two at 1 and 2, four from 3.</summary>
    public static Vector3[] ExhaustOutlets(BodyDesign d, int level)
    {
        var p = new BodyProfile(d);
        var (count, radius) = Pipes(level);
        var mouths = new Vector3[count];
        for (int i = 0; i < count; i++) mouths[i] = PipeEnd(d, p, count, i, radius);
        return mouths;
    }

    /// <summary>
    /// Mesh and ExhaustOutlets both take count and radius from here and positions from PipeEnd, so
    /// the reported outlets stay on the drawn pipes.
    /// </summary>
    static (int Count, float Radius) Pipes(int level) => (level switch { 0 => 1, 1 or 2 => 2, _ => 4 }, level >= 2 ? 0.055f : 0.042f);

    /// <summary>
    /// Gives the centre of a pipe's mouth, 9 cm behind the tail. Of four pipes, 0 and 1 go to the
    /// −x side and 2 and 3 to the other: with a half width of 0.8 and a radius of 0.055 they sit at
    /// 0.4 and about 0.527, a spacing of 2.3 radii that leaves a small gap between them.
    /// </summary>
    static Vector3 PipeEnd(BodyDesign d, BodyProfile p, int count, int i, float radius)
    {
        float z = d.RearZ, y = p.FloorAt(z) + 0.02f;
        float w = p.HalfWidthAt(z);
        float x = count switch
        {
            1 => w * 0.55f,
            2 => (i == 0 ? -1 : 1) * w * 0.55f,
            _ => (i < 2 ? -1 : 1) * (w * 0.5f + (i % 2) * radius * 2.3f),
        };
        return new Vector3(x, y, z - 0.09f);
    }

    static void Exhausts(PolyBuilder b, BodyDesign d, BodyProfile p, int count, float radius)
    {
        for (int i = 0; i < count; i++)
        {
            var to = PipeEnd(d, p, count, i, radius);
            var from = to + new Vector3(0f, 0f, 0.34f);
            b.Tube(Metal, metal, from, to, radius, 10);
            // Tube closes its ends, so the pipe is not hollow; this narrower dark plug sticks out
            // 4 mm past the bright cap to pass for the opening.
            b.Tube(Carbon, pipeInside, to + new Vector3(0f, 0f, 0.005f), to - new Vector3(0f, 0f, 0.004f), radius * 0.7f, 10);
        }
    }

    static void Skirts(PolyBuilder b, BodyDesign d, BodyProfile p, int level)
    {
        float r = p.ArchRadius;
        float z0 = d.RearAxle + r + 0.03f, z1 = d.FrontAxle - r - 0.03f;
        float drop = level >= 3 ? 0.07f : 0.05f;
        for (int side = -1; side <= 1; side += 2)
        {
            // The skirt is a straight box, so it takes the narrower of its two ends and stands 2
            // cm proud of the body there.
            float w = MathF.Min(p.HalfWidthAt(z0), p.HalfWidthAt(z1)) + 0.02f;
            float y = p.FloorAt((z0 + z1) * 0.5f);
            var min = new Vector3(side < 0 ? -w : w - 0.06f, y - drop, z0);
            var max = new Vector3(side < 0 ? -w + 0.06f : w, y + 0.08f, z1);
            b.Box(Carbon, carbon, min, max);
        }
        // front lip splitter
        float zf = d.FrontZ, wf = p.HalfWidthAt(zf);
        float depth = level >= 3 ? 0.14f : 0.07f;
        b.Box(Carbon, carbon, new Vector3(-wf + 0.04f, p.FloorAt(zf) - 0.05f, zf - 0.1f), new Vector3(wf - 0.04f, p.FloorAt(zf) - 0.02f, zf + depth));
        if (level >= 3)
        {
            // rear diffuser fins
            float zr = d.RearZ, yr = p.FloorAt(zr);
            for (int i = -2; i <= 2; i++)
                b.Box(Carbon, carbon, new Vector3(i * 0.22f - 0.015f, yr - 0.05f, zr - 0.04f), new Vector3(i * 0.22f + 0.015f, yr + 0.06f, zr + 0.35f));
        }
    }

    static void Scoop(PolyBuilder b, BodyDesign d, BodyProfile p, int level)
    {
        float zA = p.ScreenBase;
        float z0 = zA + 0.12f, z1 = zA + (d.FrontZ - zA) * (level >= 3 ? 0.62f : 0.5f);
        // A short bonnet gets no scoop. With 0.65 from screen base to nose, level 2 leaves 0.325 −
        // 0.12 = 0.205 and is skipped, while level 3 leaves 0.403 − 0.12 = 0.283 and is drawn.
        if (z1 - z0 < 0.25f) return;
        float y0 = p.TopAt(z0), y1 = p.TopAt(z1);
        float w = level >= 3 ? 0.3f : 0.22f, h = level >= 3 ? 0.13f : 0.09f;
        var inside = new Vector3(0f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
        var bl0 = new Vector3(-w, y0 + 0.02f, z0); var br0 = new Vector3(w, y0 + 0.02f, z0);
        var bl1 = new Vector3(-w * 0.7f, y1 + 0.01f, z1); var br1 = new Vector3(w * 0.7f, y1 + 0.01f, z1);
        var tl0 = bl0 + new Vector3(0.04f, h, 0f); var tr0 = br0 + new Vector3(-0.04f, h, 0f);
        // The top slopes from the raised rear edge down to the front bottom corners, so the scoop
        // ends in an edge and needs no front face.
        b.Face(Carbon, carbon, inside, tl0, tr0, br1, bl1);
        b.Face(Carbon, carbon, inside - new Vector3(1f, 0f, 0f), bl0, tl0, bl1);
        b.Face(Carbon, carbon, inside + new Vector3(1f, 0f, 0f), br0, tr0, br1);
        // the dark mouth facing the windscreen (air comes in from the front in a reverse scoop)
        b.Face(Carbon, dark, inside + new Vector3(0f, 0f, 1f), bl0, br0, tr0, tl0);
    }

    static void LipSpoiler(PolyBuilder b, BodyDesign d, BodyProfile p)
    {
        float z = d.RearZ + 0.06f, y = p.TopAt(z);
        float w = p.HalfWidthAt(z) - 0.1f;
        b.Box(Carbon, carbon, new Vector3(-w, y, z - 0.02f), new Vector3(w, y + 0.06f, z + 0.14f));
    }

    static void Wing(PolyBuilder b, BodyDesign d, BodyProfile p)
    {
        float z = d.RearZ + 0.2f;
        float deck = p.TopAt(z);
        float height = d.style is BodyStyle.Van or BodyStyle.Bus or BodyStyle.Suv ? 0.1f : 0.32f;
        // Bodies with a tall tail measure the wing from the roof, the others from the deck. A roof
        // of 1.45 on a hatchback gives 1.45 − 0.03 + 0.32 = 1.74.
        float y = (d.style is BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Van or BodyStyle.Suv or BodyStyle.Bus ? d.roofHeight - 0.03f : deck) + height;
        float w = p.HalfWidthAt(z) - 0.02f;
        // the wing: a slanted blade with end plates
        b.Face(Carbon, carbon, new Vector3(0f, y - 1f, z), new Vector3(-w, y, z - 0.18f), new Vector3(w, y, z - 0.18f), new Vector3(w, y + 0.06f, z + 0.16f), new Vector3(-w, y + 0.06f, z + 0.16f));
        // Face turns a polygon away from its reference point, so a point 1 m above makes this the
        // underside, 2.5 cm below the top skin.
        b.Face(Carbon, carbon, new Vector3(0f, y + 1f, z), new Vector3(-w, y - 0.025f, z - 0.18f), new Vector3(w, y - 0.025f, z - 0.18f), new Vector3(w, y + 0.035f, z + 0.16f), new Vector3(-w, y + 0.035f, z + 0.16f));
        b.Face(Carbon, carbon, new Vector3(0f, y, z + 1f), new Vector3(-w, y - 0.025f, z - 0.18f), new Vector3(w, y - 0.025f, z - 0.18f), new Vector3(w, y, z - 0.18f), new Vector3(-w, y, z - 0.18f));
        b.Face(Carbon, carbon, new Vector3(0f, y, z - 1f), new Vector3(-w, y + 0.035f, z + 0.16f), new Vector3(w, y + 0.035f, z + 0.16f), new Vector3(w, y + 0.06f, z + 0.16f), new Vector3(-w, y + 0.06f, z + 0.16f));
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(Carbon, carbon, new Vector3(side * w - 0.015f, y - 0.1f, z - 0.24f), new Vector3(side * w + 0.015f, y + 0.12f, z + 0.2f));
            float sx = side * w * 0.6f;
            // Only the 0.32 height passes this test; vans, buses and SUVs carry the wing too close
            // to the roof for struts.
            if (height > 0.15f) b.Box(Metal, metal, new Vector3(sx - 0.02f, deck - 0.01f, z - 0.06f), new Vector3(sx + 0.02f, y, z + 0.02f));
        }
    }
}
