using Ruckmoor.Game.Shell;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ruckmoor.Game.Garage;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// The five stages of a car's windows, from intact to shattered: the shared window glass, then the
/// same glass with more and more cracks (drawn here) and a milkier look. A cracked stage is opaque
/// and light where the cracks run and as dark and clear as the intact glass between them.
/// </summary>
internal static class GlassStages
{
    public const int Count = 5;
    const int Size = 256;

    [ThreadStatic] static Material?[]? stages;
    [ThreadStatic] static Material? stagesFrom;
    static readonly Texture2D?[] cracks = new Texture2D?[Count];
    static readonly ConditionalWeakTable<Mesh, object> mapped = new();

    /// <summary>The stages for the current window glass (made once per engine thread).</summary>
    public static Material?[] Materials
    {
        get
        {
            var glass = CarEffects.I.Glass;
            if (stages != null && stagesFrom == glass) return stages;
            stagesFrom = glass;
            var made = new Material?[Count];
            made[0] = glass;
            for (int s = 1; s < Count; s++)
            {
                var m = new Material(glass) { Name = "Glass cracked " + s };
                var c = glass.Color;
                // the windows' tint frosted towards white shows through: the clear glass between
                // the cracks darkens it back to about the intact glass, the cracks stay light
                m.Color = new Color(1f, 1f, 1f, 1f);
                m.MainTexture = Cracks(s, c.a);
                m.SetColor(Material.EmissionProperty, new Color(0.02f * s, 0.022f * s, 0.025f * s, 1f));
                made[s] = m;
            }
            return stages = made;
        }
    }

    /// <summary>The crack picture of a stage: clear glass dark with the intact alpha, cracks light and opaque. Tiles seamlessly.</summary>
    public static Texture2D Cracks(int stage, float clearAlpha)
    {
        lock (cracks)
        {
            if (cracks[stage] is { } made) return made;
            var t = new Texture2D(Size, Size, "Glass cracks " + stage) { Wrap = WrapMode.Repeat };
            var clear = new Color32(72, 76, 82, (byte)Math.Clamp((int)(clearAlpha * 255f), 0, 255));
            t.Fill(clear);
            var rng = new Random(9100 + stage);
            // each stage adds its own impact on top of the ones before, so the glass only gets worse
            for (int s = 1; s <= stage; s++)
            {
                var centre = new Vector2(rng.NextSingle() * Size, rng.NextSingle() * Size);
                if (s == 1) centre = new Vector2(Size * 0.5f, Size * 0.55f);
                Impact(t, centre, 60f + 30f * stage, 7 + 2 * s, stage >= 2 ? 2 : 1, rng);
            }
            t.Apply();
            cracks[stage] = t;
            return t;
        }
    }

    /// <summary>A star of wandering cracks out of a point, with broken rings around it.</summary>
    static void Impact(Texture2D t, Vector2 centre, float reach, int rays, int rings, Random rng)
    {
        var opaque = new Color32(255, 255, 255, 255);
        for (int r = 0; r < rays; r++)
        {
            float angle = (r + rng.NextSingle() * 0.6f) * MathF.Tau / rays;
            var p = centre;
            float length = reach * (0.5f + 0.5f * rng.NextSingle());
            for (float d = 0f; d < length; d += 1f)
            {
                angle += (rng.NextSingle() - 0.5f) * 0.18f;
                p += new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                Dot(t, p, d < 8f ? 2 : 1, opaque);
                // a branch now and then
                if (rng.NextSingle() < 0.01f) Branch(t, p, angle + (rng.NextSingle() < 0.5f ? 0.6f : -0.6f), (length - d) * 0.5f, rng, opaque);
            }
        }
        for (int k = 1; k <= rings; k++)
        {
            float radius = reach * (0.18f + 0.22f * k) * (0.85f + 0.3f * rng.NextSingle());
            int pieces = 10 + 4 * k;
            for (int i = 0; i < pieces; i++)
            {
                if (rng.NextSingle() < 0.35f) continue;
                float a0 = i * MathF.Tau / pieces, a1 = a0 + MathF.Tau / pieces;
                for (float a = a0; a < a1; a += 1f / radius)
                    Dot(t, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * (1f + 0.04f * MathF.Sin(a * 7f)), 1, opaque);
            }
        }
        // the crushed middle
        for (int i = 0; i < 60; i++) Dot(t, centre + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 14f, 1, opaque);
    }

    static void Branch(Texture2D t, Vector2 p, float angle, float length, Random rng, Color32 c)
    {
        for (float d = 0f; d < length; d += 1f)
        {
            angle += (rng.NextSingle() - 0.5f) * 0.25f;
            p += new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Dot(t, p, 1, c);
        }
    }

    static void Dot(Texture2D t, Vector2 p, int size, Color32 c)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(Wrap(x0 + x), Wrap(y0 + y), c);
    }

    static int Wrap(int v) => ((v % Size) + Size) % Size;

    /// <summary>
    /// Gives the glass faces of a body mesh texture coordinates that follow each pane (the body's
    /// own mapping runs along the car only, which would smear cracks across a windscreen). Once per mesh.
    /// </summary>
    public static void MapGlass(Mesh mesh, int glassSubMesh)
    {
        lock (mapped)
        {
            if (mapped.TryGetValue(mesh, out _)) return;
            mapped.Add(mesh, mesh);
            var tris = mesh.GetTriangles(glassSubMesh);
            var verts = mesh.Vertices;
            var normals = mesh.Normals;
            var uv = mesh.UV;
            if (uv.Length != verts.Length || normals.Length != verts.Length) return;
            var done = new bool[verts.Length];
            foreach (int i in tris)
            {
                if (done[i]) continue;
                done[i] = true;
                var v = verts[i];
                var n = normals[i];
                float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
                Vector2 plane = ax >= ay && ax >= az ? new Vector2(v.Z, v.Y) : az >= ay ? new Vector2(v.X, v.Y) : new Vector2(v.X, v.Z);
                uv[i] = plane * 0.8f + new Vector2(0.5f, 0.1f);
            }
            mesh.UV = uv;
        }
    }
}
