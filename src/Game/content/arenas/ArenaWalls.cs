using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>Walls that keep the fight in: a concrete barrier along a line with a painted face and a catch fence above.</summary>
public static class ArenaWalls
{
    public const float Thickness = 0.8f;

    /// <summary>
    /// A barrier along a line of points (the arena on the right-hand side going along it, the
    /// inner face on the line), <paramref name="height"/> of concrete with a fence of
    /// <paramref name="fenceHeight"/> above; each piece's collider is as tall as the fence.
    /// </summary>
    public static void Barrier(ArenaBuilder b, IReadOnlyList<Vector3> line, float height, float fenceHeight)
    {
        var looks = b.Looks;
        var fence = b.Batch(looks.Wire, castsShadows: false);
        var posts = b.Batch(looks.Steel);
        float run = 0f;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 p0 = line[i], p1 = line[i + 1];
            var along = p1 - p0;
            float length = along.Length();
            if (length < 0.01f) continue;
            along /= length;
            var outward = Vector3.Cross(along, Vector3.UnitY); // left of the direction of travel
            float heading = MathF.Atan2(along.X, along.Z) * Ruckmoor.Platform.Mathematics.Maths.Rad2Deg;
            var mid = (p0 + p1) * 0.5f;
            // a little longer than the piece so the joints close round a bend
            var size = new Vector3(Thickness, height + 0.3f, length + 0.5f);
            var centre = mid + outward * (Thickness * 0.5f) + new Vector3(0f, (height - 0.3f) * 0.5f, 0f);
            b.Shape(looks.WallConcrete, centre, size, heading, 2f);
            b.Shape(looks.Kerb, mid + outward * -0.02f + new Vector3(0f, height * 0.45f, 0f), new Vector3(0.05f, height * 0.5f, length + 0.1f), heading, 2f, castsShadows: false);
            b.SolidBox("Concrete", centre + new Vector3(0f, fenceHeight * 0.5f, 0f), size + new Vector3(0f, fenceHeight, 0f), heading);

            var top = new Vector3(0f, height, 0f);
            var up = new Vector3(0f, fenceHeight, 0f);
            Vector3 f0 = p0 + outward * (Thickness * 0.5f) + top, f1 = p1 + outward * (Thickness * 0.5f) + top;
            fence.Quad(f0, f0 + up, f1 + up, f1, 2.5f, run);
            posts.Cylinder(f0, 0.06f, fenceHeight, 6, 1f, lid: false);
            run += length;
        }
    }
}
