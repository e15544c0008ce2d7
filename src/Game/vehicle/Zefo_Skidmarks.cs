using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// The scene's one skid-mark mesh: a ring of trail sections shared by every car's wheels, rewritten
/// at most once per frame and only when a section was added. Its triangles never change (segment n
/// is always the quad of vertices 4n to 4n + 3); a segment not in use has all four corners in one
/// point, so it draws nothing. Rewriting only fills the vertex arrays in place.
/// </summary>
/// <remarks>Kept name: the one skid-mark mesh of a scene, shared by every car's wheels.</remarks>
public sealed class Zefo_Skidmarks : Behaviour, IService
{
    public struct markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public Vector2[]? uvCoordinatesSkid;
        public float intensity;
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public int sCount = 1025;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public int numMarks;
    public markSection[]? skidmarks;
    public bool updated;
    public Mesh? mesh;
    public Vector3[]? vertices;
    public Vector3[]? normals;
    public Vector4[]? tangents;
    public Color32[]? colors;
    public Vector2[]? uvs;
    public int[]? triangles;
    /// <summary>How many segments the last rebuild wrote (the mesh draws only those).</summary>
    public int segmentsWritten;

    /// <summary>The scene's skid-mark mesh, looked up when not yet known.</summary>
    public static Zefo_Skidmarks? I => Services.Find<Zefo_Skidmarks>();

    protected override void OnCreated()
    {
        skidmarks = new markSection[Math.Max(1, maxMarks)];
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Mesh ??= new Mesh("Skidmarks") { Dynamic = true };
            mesh = renderer.Mesh;
            renderer.CastShadows = false;
        }
        else mesh = new Mesh("Skidmarks") { Dynamic = true };
    }

    protected override void OnFirstFrame()
    {
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
        vertices = new Vector3[4 * sCount];
        normals = new Vector3[4 * sCount];
        tangents = new Vector4[4 * sCount];
        colors = new Color32[4 * sCount];
        uvs = new Vector2[4 * sCount];
        triangles = new int[6 * sCount];
        for (int n = 0; n < sCount; n++)
        {
            int k = 4 * n, t = 6 * n;
            triangles[t] = k; triangles[t + 1] = k + 2; triangles[t + 2] = k + 1;
            triangles[t + 3] = k + 2; triangles[t + 4] = k + 3; triangles[t + 5] = k + 1;
        }
        segmentsWritten = 0;
        if (mesh == null) return;
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.UV = uvs;
        mesh.Triangles = triangles;
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(1e5f, 1e5f, 1e5f));
    }

    /// <summary>Adds one trail section; returns its running index, or -1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex, Vector2[]? uvCoordinates)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f || !float.IsFinite(intensity)) return -1;
        skidmarks ??= new markSection[Math.Max(1, maxMarks)];
        ref var curr = ref skidmarks[numMarks % maxMarks];
        curr = default;
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        curr.uvCoordinatesSkid = uvCoordinates;
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[((lastIndex % maxMarks) + maxMarks) % maxMarks];
            Vector3 d = curr.pos - last.pos;
            Vector3 x = Vector3.Cross(d, normal);
            float len = x.Length();
            x = len > 1e-5f ? x / len : Vector3.Zero;
            curr.tangent = new Vector4(x, 1f);
            curr.posl = curr.pos + x * markWidth * 0.5f;
            curr.posr = curr.pos - x * markWidth * 0.5f;
            if (last.lastIndex == -1)
            {
                // the first segment of a trail has no length
                last.tangent = curr.tangent;
                last.posl = curr.posl;
                last.posr = curr.posr;
            }
        }
        updated = true;
        return numMarks++;
    }

    protected override void OnAfterFrame()
    {
        // with no screen the marks are kept (they cost little) but never turned into a mesh
        if (!updated || SceneObject.Engine.Screen.Headless) return;
        Rebuild();
    }

    /// <summary>Writes every segment whose predecessor is still in the ring into the mesh.</summary>
    public void Rebuild()
    {
        updated = false;
        if (skidmarks == null || vertices == null || normals == null || colors == null || uvs == null || triangles == null) return;
        int n = 0;
        for (int i = 0; i < numMarks && i < maxMarks && n < sCount; i++)
        {
            ref var curr = ref skidmarks[i];
            if (curr.lastIndex == -1 || curr.lastIndex <= numMarks - maxMarks) continue;
            ref var last = ref skidmarks[curr.lastIndex % maxMarks];
            var uv = curr.uvCoordinatesSkid;
            if (uv == null || uv.Length < 4) continue;
            int k = 4 * n;
            vertices[k] = last.posl; vertices[k + 1] = last.posr; vertices[k + 2] = curr.posl; vertices[k + 3] = curr.posr;
            normals[k] = last.normal; normals[k + 1] = last.normal; normals[k + 2] = curr.normal; normals[k + 3] = curr.normal;
            tangents![k] = last.tangent; tangents[k + 1] = last.tangent; tangents[k + 2] = curr.tangent; tangents[k + 3] = curr.tangent;
            var a0 = new Color32(0, 0, 0, ToByte(last.intensity));
            var a1 = new Color32(0, 0, 0, ToByte(curr.intensity));
            colors[k] = a0; colors[k + 1] = a0; colors[k + 2] = a1; colors[k + 3] = a1;
            uvs[k] = uv[0]; uvs[k + 1] = uv[1]; uvs[k + 2] = uv[2]; uvs[k + 3] = uv[3];
            n++;
        }
        // segments beyond the last written one fold to a point, so a ring that wrapped draws only what it wrote
        Array.Clear(vertices, 4 * n, 4 * Math.Max(0, segmentsWritten - n));
        segmentsWritten = n;
        mesh?.MarkChanged();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
