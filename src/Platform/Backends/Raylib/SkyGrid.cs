using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The grid the sky is drawn on: a grid over the clip square, finer up than across (the sky
/// changes fastest with height), its triangles row by row from the bottom. Far enough below the
/// horizon the sky is one flat colour (the ground's, with no haze and no glow): the screen is
/// cleared to that colour and the rows at the bottom that show only it are left out of the draw.
/// </summary>
internal sealed class SkyGrid
{
    /// <summary>Below this direction height the sky shows the ground's colour, unhazed (see <see cref="ShaderSources.SkyVertex"/>).</summary>
    const float PlainBelow = -1f / 6f;
    /// <summary>Sun glow under half a colour step leaves the ground colour as it is.</summary>
    const float GlowUnseen = 0.5f / 255f;

    public SkyGrid(int across, int up)
    {
        Across = across;
        Up = up;
        var vertices = new Vector3[(across + 1) * (up + 1)];
        for (int j = 0; j <= up; j++)
            for (int i = 0; i <= across; i++)
                vertices[j * (across + 1) + i] = new Vector3(-1f + 2f * i / across, -1f + 2f * j / up, 0f);
        var triangles = new int[across * up * 6];
        int t = 0;
        for (int j = 0; j < up; j++)
            for (int i = 0; i < across; i++)
            {
                int a = j * (across + 1) + i, b = a + 1, c = a + across + 1, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        Mesh = new Mesh("Sky") { Vertices = vertices, Triangles = triangles };
    }

    public int Across { get; }
    public int Up { get; }
    public Mesh Mesh { get; }
    /// <summary>Indices in one row of cells.</summary>
    public int RowIndices => Across * 6;

    /// <summary>
    /// The lowest row that shows more than the plain ground colour for a view (<see cref="Up"/>:
    /// none does). Rows are left out from the bottom only, so a rolled view keeps every row from
    /// the first one that isn't plain.
    /// </summary>
    public int FirstShownRow(in Matrix4x4 worldToClip, Vector3 sunTowards, Vector3 sunGamma)
    {
        if (!Matrix4x4.Invert(worldToClip, out var inverse)) return 0;
        // the glow is 0.12 s^24 of the sun's colour at s = cos(angle to the sun)
        float brightest = MathF.Max(sunGamma.X, MathF.Max(sunGamma.Y, sunGamma.Z));
        float glowReach = brightest * 0.12f > GlowUnseen ? MathF.Pow(GlowUnseen / (brightest * 0.12f), 1f / 24f) : 1f;
        for (int j = 0; j <= Up; j++)
        {
            float y = -1f + 2f * j / Up;
            for (int i = 0; i <= Across; i++)
            {
                float x = -1f + 2f * i / Across;
                var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
                var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
                var dir = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W);
                // a vertex that isn't plain shows in the cells on both sides of its grid line
                if (!(dir.Y <= PlainBelow) || Vector3.Dot(dir, sunTowards) >= glowReach) return Math.Max(j - 1, 0);
            }
        }
        return Up;
    }
}
