using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>A rim design: how many spokes, how wide, how deep the dish, and the finish.</summary>
internal sealed record RimDesign(string Name, int Spokes, float SpokeWidth, float Hub, float Dish, Color32 Finish, Color32 Barrel, bool Split = false, float Twist = 0f, bool Solid = false);

/// <summary>
/// The wheel sets: one mesh each (tyre, rim, spokes and hub) at radius 1 with the axle along x,
/// coloured per vertex so one material draws the whole wheel and the wheel merger can take it whole.
/// </summary>
internal static class WheelModels
{
    public const float Width = 0.64f;
    const float RimRadius = 0.64f;

    public static readonly RimDesign[] Rims =
    {
        new("Wheels/Steel", 6, 0.16f, 0.26f, 0.05f, new Color32(170, 172, 176), new Color32(120, 122, 126), Solid: true),
        new("Wheels/Star5", 5, 0.2f, 0.2f, 0.08f, new Color32(210, 212, 218), new Color32(40, 40, 44)),
        new("Wheels/Mesh10", 10, 0.08f, 0.17f, 0.06f, new Color32(60, 62, 66), new Color32(24, 24, 26)),
        new("Wheels/Split6", 6, 0.07f, 0.18f, 0.1f, new Color32(212, 176, 90), new Color32(36, 34, 30), Split: true),
        new("Wheels/Turbine", 12, 0.1f, 0.22f, 0.04f, new Color32(235, 236, 238), new Color32(52, 54, 58), Twist: 0.5f),
        new("Wheels/DeepDish", 8, 0.09f, 0.16f, 0.2f, new Color32(28, 28, 30), new Color32(16, 16, 18)),
    };

    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    static Material? material;

    public static Material Material => material ??= MakeMaterial();

    static Material MakeMaterial()
    {
        var m = new Material(ShaderKind.Lit, "Wheel");
        m.SetFloat(Material.GlossinessProperty, 0.45f);
        return m;
    }

    /// <summary>Registers one template per rim design, each a single wheel at radius 1.</summary>
    public static void Register(Templates templates)
    {
        foreach (var rim in Rims)
        {
            var design = rim;
            templates.Register(rim.Name, root => Build(root, design));
        }
    }

    static void Build(SceneObject root, RimDesign rim)
    {
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = MeshOf(rim);
        r.SharedMaterial = Material;
    }

    public static Mesh MeshOf(RimDesign rim)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(rim.Name, out var m)) return m;
            m = Make(rim);
            meshes[rim.Name] = m;
            return m;
        }
    }

    static Mesh Make(RimDesign rim)
    {
        var b = new PolyBuilder(1);
        const int around = 22;
        var tyre = new Color32(22, 22, 24);
        var wall = new Color32(34, 34, 37);
        float h = Width * 0.5f;
        // tread with rounded shoulders, then the side walls down to the rim
        Ring(b, around, tyre, (-h * 0.8f, 1f), (h * 0.8f, 1f));
        Ring(b, around, tyre, (h * 0.8f, 1f), (h, 0.93f));
        Ring(b, around, tyre, (-h, 0.93f), (-h * 0.8f, 1f));
        Ring(b, around, wall, (h, 0.93f), (h * 0.96f, RimRadius + 0.05f));
        Ring(b, around, wall, (-h * 0.96f, RimRadius + 0.05f), (-h, 0.93f));
        for (int side = -1; side <= 1; side += 2) RimFace(b, rim, side, h);
        return b.Build(rim.Name);
    }

    /// <summary>A band around the axle between two (x, radius) points, facing away from the axle.</summary>
    static void Ring(PolyBuilder b, int around, Color32 c, (float x, float r) p0, (float x, float r) p1)
    {
        for (int i = 0; i < around; i++)
        {
            float a0 = MathF.Tau * i / around, a1 = MathF.Tau * (i + 1) / around;
            var v00 = At(p0.x, p0.r, a0); var v01 = At(p0.x, p0.r, a1);
            var v10 = At(p1.x, p1.r, a0); var v11 = At(p1.x, p1.r, a1);
            // away from the middle of the tyre's cross-section
            float am = (a0 + a1) * 0.5f;
            var inside = new Vector3(0f, MathF.Cos(am) * 0.82f, MathF.Sin(am) * 0.82f);
            b.Face(0, c, inside, v00, v01, v11, v10);
        }
    }

    static Vector3 At(float x, float r, float a) => new(x, MathF.Cos(a) * r, MathF.Sin(a) * r);

    /// <summary>The rim seen from one side: lip, dark barrel, spokes and hub, facing out along the axle.</summary>
    static void RimFace(PolyBuilder b, RimDesign rim, int side, float h)
    {
        const int around = 22;
        float face = side * (h * 0.93f - rim.Dish);
        float lipX = side * h * 0.95f;
        var outside = new Vector3(side * 10f, 0f, 0f);
        var inside = -outside;
        // lip ring and the dish wall down into the rim
        for (int i = 0; i < around; i++)
        {
            float a0 = MathF.Tau * i / around, a1 = MathF.Tau * (i + 1) / around;
            b.Face(0, rim.Finish, inside, At(lipX, RimRadius + 0.05f, a0), At(lipX, RimRadius + 0.05f, a1), At(lipX, RimRadius - 0.03f, a1), At(lipX, RimRadius - 0.03f, a0));
            // the dish wall faces the axle
            var w0 = At(lipX, RimRadius - 0.03f, a0); var w1 = At(lipX, RimRadius - 0.03f, a1);
            var f0 = At(face, RimRadius - 0.03f, a0); var f1 = At(face, RimRadius - 0.03f, a1);
            var radial = (w0 + w1) * 0.5f - new Vector3(lipX, 0f, 0f);
            b.Face(0, Shade(rim.Finish, 0.7f), new Vector3((lipX + face) * 0.5f, 0f, 0f) + radial * 1.3f, w0, w1, f1, f0);
            // the barrel behind the spokes
            b.Face(0, rim.Barrel, inside, At(face - side * 0.01f, RimRadius - 0.03f, a0), At(face - side * 0.01f, RimRadius - 0.03f, a1), new Vector3(face - side * 0.01f, 0f, 0f));
        }
        float spokeX = face + side * 0.015f;
        if (rim.Solid)
        {
            // a pressed steel disc with round vents
            for (int i = 0; i < around; i++)
            {
                float a0 = MathF.Tau * i / around, a1 = MathF.Tau * (i + 1) / around;
                bool vent = i * rim.Spokes % around < rim.Spokes;
                float inner = vent ? 0.5f : rim.Hub;
                b.Face(0, rim.Finish, inside, At(spokeX, RimRadius - 0.04f, a0), At(spokeX, RimRadius - 0.04f, a1), At(spokeX, inner, a1), At(spokeX, inner, a0));
                if (vent) b.Face(0, rim.Finish, inside, At(spokeX, 0.36f, a0), At(spokeX, 0.36f, a1), At(spokeX, rim.Hub, a1), At(spokeX, rim.Hub, a0));
            }
        }
        else
        {
            for (int s = 0; s < rim.Spokes; s++)
            {
                float a = MathF.Tau * s / rim.Spokes;
                if (rim.Split)
                {
                    Spoke(b, rim, spokeX, a - 0.09f, inside, side);
                    Spoke(b, rim, spokeX, a + 0.09f, inside, side);
                }
                else Spoke(b, rim, spokeX, a, inside, side);
            }
        }
        // the hub and its cap
        for (int i = 0; i < 10; i++)
        {
            float a0 = MathF.Tau * i / 10, a1 = MathF.Tau * (i + 1) / 10;
            float capX = spokeX + side * 0.03f;
            b.Face(0, Shade(rim.Finish, 1.08f), inside, At(capX, rim.Hub, a0), At(capX, rim.Hub, a1), new Vector3(capX + side * 0.01f, 0f, 0f));
            b.Face(0, Shade(rim.Finish, 0.8f), new Vector3(capX - side * 0.2f, 0f, 0f), At(capX, rim.Hub, a0), At(capX, rim.Hub, a1), At(spokeX, rim.Hub, a1), At(spokeX, rim.Hub, a0));
        }
    }

    /// <summary>One spoke from the hub to the lip: a raised, slightly tapering bar.</summary>
    static void Spoke(PolyBuilder b, RimDesign rim, float x, float angle, Vector3 inside, int side)
    {
        float outer = RimRadius - 0.02f, inner = rim.Hub * 0.9f;
        float wIn = rim.SpokeWidth * 0.5f, wOut = rim.SpokeWidth * 0.36f;
        float twist = rim.Twist;
        Vector3 P(float r, float across, float lift) =>
            new(x + side * lift, MathF.Cos(angle + twist * (r - inner)) * r - MathF.Sin(angle + twist * (r - inner)) * across,
                MathF.Sin(angle + twist * (r - inner)) * r + MathF.Cos(angle + twist * (r - inner)) * across);
        const float raise = 0.04f;
        var a = P(inner, -wIn, raise); var bb = P(inner, wIn, raise); var c = P(outer, wOut, raise * 0.5f); var d = P(outer, -wOut, raise * 0.5f);
        b.Face(0, rim.Finish, inside, a, bb, c, d);
        var a0 = P(inner, -wIn, 0f); var b0 = P(inner, wIn, 0f); var c0 = P(outer, wOut, 0f); var d0 = P(outer, -wOut, 0f);
        float rm = (inner + outer) * 0.5f;
        var across = P(rm, 1f, 0f) - P(rm, 0f, 0f);
        var shade = Shade(rim.Finish, 0.75f);
        b.Face(0, shade, (a0 + a + d + d0) * 0.25f + across * 0.1f, a0, a, d, d0);
        b.Face(0, shade, (b0 + bb + c + c0) * 0.25f - across * 0.1f, b0, bb, c, c0);
    }

    static Color32 Shade(Color32 c, float f) =>
        new((byte)Math.Clamp(c.r * f, 0f, 255f), (byte)Math.Clamp(c.g * f, 0f, 255f), (byte)Math.Clamp(c.b * f, 0f, 255f), c.a);
}
