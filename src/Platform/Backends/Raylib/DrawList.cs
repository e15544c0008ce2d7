using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// What the renderer drew in one frame, kept for replaying it with a plain shader (the drawing
/// benchmark's yardstick): the shadow casters, and per camera its view and the surfaces in the
/// order they were drawn. Recording reuses its lists, so it allocates nothing once they have grown.
/// </summary>
internal sealed class DrawList
{
    public struct Caster
    {
        public GpuMesh Mesh;
        public int SubMesh;
        public Matrix4x4 LocalToLightClip;
    }

    public struct Surface
    {
        public GpuMesh Mesh;
        public int SubMesh;
        public Matrix4x4 LocalToWorld;
        public Vector4 Color;
        public uint Texture;
        public bool DoubleSided, Blended, Lit, ReceivesShadow;
    }

    public struct View
    {
        public int X, Y, Width, Height;
        public Matrix4x4 WorldToClip;
        public Vector3 Eye;
        public CameraClear Clear;
        public Color32 ClearColor;
        public int First, Count;
    }

    public readonly List<Caster> Casters = new(256);
    public readonly List<Surface> Surfaces = new(1024);
    public readonly List<View> Views = new(4);
    /// <summary>The surface counts at which the renderer handed its drawing to the rasteriser (see <see cref="RasterHandOff"/>).</summary>
    public readonly List<int> HandOffs = new(64);

    public int SceneWidth, SceneHeight, WindowWidth, WindowHeight, Samples;
    /// <summary>Side of the shadow map drawn this frame; 0 when none was.</summary>
    public int ShadowSize;
    public Matrix4x4 ShadowSample;
    public float ShadowBias, ShadowStrength, NormalOffset;
    public Vector3 SunTowards, SunColor, Ambient, FogColor;
    public Vector4 Fog;

    public void Clear()
    {
        Casters.Clear();
        Surfaces.Clear();
        Views.Clear();
        HandOffs.Clear();
        ShadowSize = 0;
    }

    public void BeginView(in View view)
    {
        var v = view;
        v.First = Surfaces.Count;
        v.Count = 0;
        Views.Add(v);
    }

    public void Add(in Surface surface)
    {
        Surfaces.Add(surface);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Views);
        if (span.Length > 0) span[^1].Count++;
    }
}
