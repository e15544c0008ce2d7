using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Material = Ruckmoor.Platform.Rendering.Material;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The builds of the surface program, each made the first time a surface needs it: a surface
/// gets the build with only what it uses (no point-light loop when no point light reaches the
/// object, no shadow lookups when it receives none, no texture read without a texture). The
/// camera's view and the object's settings are handed to a build when it is next bound.
/// </summary>
internal sealed class SurfaceShaders : IDisposable
{
    /// <summary>Builds per variant: one for each number of point lights (0 for variants without them).</summary>
    const int PerVariant = FrameLights.MaxPointLights + 1;
    const int Builds = (int)SurfaceVariant.HardwareShadow * PerVariant;

    readonly GpuResources gpu;
    readonly SurfaceProgram?[] programs = new SurfaceProgram?[Builds];
    readonly bool[] failed = new bool[Builds];
    readonly int[] viewStamps = new int[Builds], objectStamps = new int[Builds];
    SurfaceProgram? current;
    int viewStamp, objectStamp;
    Matrix4x4 worldToClip, objectMatrix;
    Vector3 eye;
    FrameLights? lights;
    ShadowMap? shadow;
    bool objectReceives;
    int objectLights;

    public SurfaceShaders(GpuResources gpu, bool hardwareShadow)
    {
        this.gpu = gpu;
        HardwareShadow = hardwareShadow;
        Valid = Resolve(SurfaceVariant.None) >= 0;
    }

    /// <summary>Whether these builds read the shadow map through a comparing sampler.</summary>
    public bool HardwareShadow { get; }
    /// <summary>The plainest build compiled (without it nothing can be drawn).</summary>
    public bool Valid { get; }

    /// <summary>Starts a camera's view; nothing is bound until the first surface.</summary>
    public void SetView(in Matrix4x4 worldToClip, Vector3 eye, FrameLights lights, ShadowMap? shadow)
    {
        this.worldToClip = worldToClip; this.eye = eye; this.lights = lights; this.shadow = shadow;
        viewStamp++;
        current = null;
    }

    /// <summary>The object the next surfaces belong to; its point lights are those <see cref="FrameLights.SelectFor"/> picked.</summary>
    public void SetObject(in Matrix4x4 localToWorld, bool receiveShadows)
    {
        objectMatrix = localToWorld;
        objectReceives = receiveShadows;
        objectLights = lights?.ObjectPointCount ?? 0;
        objectStamp++;
    }

    /// <summary>Binds the build for this material on the current object and sets the material.</summary>
    public void SetMaterial(Material m, uint texture)
    {
        int slot = Resolve(VariantFor(m, texture));
        if (slot < 0) return;
        var program = programs[slot]!;
        if (!ReferenceEquals(program, current))
        {
            current?.Leave();
            program.Use();
            current = program;
        }
        if (viewStamps[slot] != viewStamp && lights != null)
        {
            program.SetView(worldToClip, eye, lights, shadow);
            viewStamps[slot] = viewStamp;
        }
        if (objectStamps[slot] != objectStamp)
        {
            program.SetObject(objectMatrix, objectReceives);
            objectStamps[slot] = objectStamp;
        }
        program.SetMaterial(m, texture);
    }

    /// <summary>The build a material on the current object needs.</summary>
    SurfaceVariant VariantFor(Material m, uint texture)
    {
        if (m.Shader == ShaderKind.Unlit)
            return texture != gpu.WhiteTexture ? SurfaceVariant.Unlit | SurfaceVariant.Textured : SurfaceVariant.Unlit;
        var v = SurfaceVariant.None;
        if (objectLights > 0) v |= SurfaceVariant.PointLights;
        if (objectReceives && shadow != null && shadow.Ready) v |= SurfaceVariant.Shadowed;
        if (m.DoubleSided) v |= SurfaceVariant.TwoSided;
        // a masked tint reads its own textures instead of the main one
        if (m.Shader != ShaderKind.MaskedTint && texture != gpu.WhiteTexture) v |= SurfaceVariant.Textured;
        return v;
    }

    /// <summary>The slot of the build for a variant (with the current object's point lights), made if needed; the plainest build stands in for one that didn't compile (-1: none did).</summary>
    int Resolve(SurfaceVariant v)
    {
        int count = v.HasFlag(SurfaceVariant.PointLights) ? Math.Clamp(objectLights, 1, FrameLights.MaxPointLights) : 0;
        int i = (int)v * PerVariant + count;
        if (programs[i] != null) return i;
        if (!failed[i])
        {
            var p = new SurfaceProgram(HardwareShadow ? v | SurfaceVariant.HardwareShadow : v, count) { Resources = gpu };
            if (p.Valid) { programs[i] = p; return i; }
            p.Dispose();
            failed[i] = true;
        }
        return i == 0 ? -1 : Resolve(SurfaceVariant.None);
    }

    /// <summary>The builds already made ready with a texture: variant, point lights, masked tint kind, texture.</summary>
    readonly HashSet<(SurfaceVariant, int, int, uint)> readied = new();

    /// <summary>
    /// Makes every build a material can need on the current view (each number of point lights up
    /// to <paramref name="maxLights"/>, with and without the sun's shadow) and draws each once with
    /// <paramref name="probe"/>, a mesh that covers no pixel, so the driver finishes the program for
    /// the bound state now rather than in the middle of play.
    /// </summary>
    public void Ready(Material m, uint texture, int maxLights, GpuMesh probe)
    {
        int kind = m.Shader == ShaderKind.MaskedTint ? MaskedTintProgram.KindOf(m) : 0;
        int shadows = shadow != null && shadow.Ready ? 2 : 1;
        for (int s = 0; s < shadows; s++)
            for (int n = 0; n <= maxLights; n++)
            {
                objectLights = n;
                objectReceives = s == 1;
                var v = VariantFor(m, texture);
                if (!readied.Add((v, v.HasFlag(SurfaceVariant.PointLights) ? n : 0, kind, texture))) continue;
                objectStamp++;
                SetMaterial(m, texture);
                probe.Draw(0);
            }
        objectLights = 0;
        objectReceives = false;
        objectStamp++;
    }

    /// <summary>Forgets what was made ready (a new scene or drawing setting readies again).</summary>
    public void ForgetReadied() => readied.Clear();

    /// <summary>Unbinds whichever build (or masked tint) is bound.</summary>
    public void End()
    {
        current?.Leave();
        current = null;
    }

    public void Dispose()
    {
        foreach (var p in programs) p?.Dispose();
        Array.Clear(programs);
    }
}
