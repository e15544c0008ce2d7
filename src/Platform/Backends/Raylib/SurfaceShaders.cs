using System.Numerics;
using Material = Ruckmoor.Platform.Rendering.Material;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The surface program in two builds: with the point-light loop, and without it for objects no
/// point light reaches. The view is handed to a build the first time it draws in that view.
/// </summary>
internal sealed class SurfaceShaders : IDisposable
{
    readonly SurfaceProgram withPoints, plain;
    readonly int[] viewStamps = new int[2];
    SurfaceProgram? current;
    int stamp;
    Matrix4x4 worldToClip;
    Vector3 eye;
    FrameLights? lights;
    ShadowMap? shadow;

    public SurfaceShaders(GpuResources gpu, bool hardwareShadow)
    {
        HardwareShadow = hardwareShadow;
        withPoints = new SurfaceProgram(pointLights: true, hardwareShadow) { Resources = gpu };
        plain = new SurfaceProgram(pointLights: false, hardwareShadow) { Resources = gpu };
    }

    /// <summary>Whether these builds read the shadow map through a comparing sampler.</summary>
    public bool HardwareShadow { get; }
    public bool Valid => withPoints.Valid && plain.Valid;

    /// <summary>Starts a camera's view; nothing is bound until the first object.</summary>
    public void SetView(in Matrix4x4 worldToClip, Vector3 eye, FrameLights lights, ShadowMap? shadow)
    {
        this.worldToClip = worldToClip; this.eye = eye; this.lights = lights; this.shadow = shadow;
        stamp++;
        current = null;
    }

    /// <summary>Binds the build for an object whose point lights <see cref="FrameLights.SelectFor"/> picked, and sets the object.</summary>
    public void SetObject(in Matrix4x4 localToWorld, bool receiveShadows)
    {
        bool points = lights != null && lights.ObjectPointCount > 0;
        var program = points ? withPoints : plain;
        int slot = points ? 0 : 1;
        if (!ReferenceEquals(program, current))
        {
            current?.Leave();
            program.Use();
            current = program;
        }
        if (viewStamps[slot] != stamp && lights != null)
        {
            program.SetView(worldToClip, eye, lights, shadow);
            viewStamps[slot] = stamp;
        }
        program.SetObject(localToWorld, receiveShadows);
    }

    public void SetMaterial(Material m, uint texture) => current?.SetMaterial(m, texture);

    /// <summary>Unbinds whichever build (or car paint) is bound.</summary>
    public void End()
    {
        current?.Leave();
        current = null;
    }

    public void Dispose()
    {
        withPoints.Dispose();
        plain.Dispose();
    }
}
