using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>The box around what a car draws, in the car's own frame: where its effects sit when the car names no points for them.</summary>
public static class BodyBox
{
    /// <summary>The placeholder car's proportions, for a car that draws nothing that can be measured.</summary>
    public static readonly Vector3 DefaultMin = new(-0.9f, 0.2f, -2.05f), DefaultMax = new(0.9f, 1.45f, 2.05f);

    /// <summary>Meshes bigger than this across (or with no size) are not parts of a car's body (a mesh whose bounds were never worked out, say).</summary>
    public const float LargestPart = 50f;

    /// <summary>The box around the meshes drawn on and below <paramref name="car"/>, in its frame.</summary>
    public static void Of(SceneObject car, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var frame = car.Transform;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh) continue;
            var b = mesh.Bounds;
            Vector3 lo = b.Min, hi = b.Max;
            if (!Finite(lo) || !Finite(hi) || !Plausible(b.size)) continue;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var local = frame.InverseTransformPoint(r.Transform.TransformPoint(c));
                if (!Finite(local)) continue;
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        if (!(min.X <= max.X)) { min = DefaultMin; max = DefaultMax; }
    }

    static bool Plausible(Vector3 size) =>
        size.X >= 0f && size.Y >= 0f && size.Z >= 0f && size.X <= LargestPart && size.Y <= LargestPart && size.Z <= LargestPart;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
