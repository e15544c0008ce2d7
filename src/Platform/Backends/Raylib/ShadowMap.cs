using System.Numerics;
using Raylib_cs;
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The sun's shadow: a depth texture drawn from the sun over a square around the viewer. The
/// square is ±ShadowDistance wide, centred half that distance ahead of the camera, and its centre
/// moves in whole texels so shadow edges don't crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>How far towards the sun beyond the square casters still throw shadows, in metres.</summary>
    const float CasterReach = 120f;

    uint framebuffer;
    readonly bool hardwareCompare;

    const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;

    /// <param name="hardwareCompare">Let sampling compare depths and filter the results (four lookups make the soft edge nine plain taps make).</param>
    public ShadowMap(int size, bool hardwareCompare)
    {
        Size = size;
        this.hardwareCompare = hardwareCompare;
        framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        if (hardwareCompare)
        {
            Rlgl.TextureParameters(DepthTexture, MagFilter, Linear);
            Rlgl.TextureParameters(DepthTexture, MinFilter, Linear);
            GlExtras.DepthCompare(DepthTexture, true);
        }
        Rlgl.FramebufferAttach(framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Usable = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!Usable) Log.Error("The shadow framebuffer is incomplete; sun shadows are off.");
    }

    public int Size { get; }
    /// <summary>Whether the depth texture must be read through a comparing sampler.</summary>
    public bool HardwareCompare => hardwareCompare;
    public uint DepthTexture { get; }
    /// <summary>The framebuffer works on this GPU.</summary>
    public bool Usable { get; }
    /// <summary>Drawn this frame and worth sampling.</summary>
    public bool Ready { get; private set; }
    /// <summary>Game world to the sun's clip space.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>Game world to shadow-map texture coordinates and depth (0..1).</summary>
    public Matrix4x4 SampleMatrix { get; private set; }
    public float NormalOffset { get; private set; }
    public float DepthBias { get; private set; }

    public void Invalidate() => Ready = false;

    /// <summary>
    /// Whether any of a box can fall on the map: false when it lies wholly past one side of the
    /// square or beyond its far end, where the shadow has faded out and the surface is drawn
    /// unshadowed at the same look. An unbounded box (skinned meshes) reaches it.
    /// </summary>
    public bool Reaches(in Rendering.Bounds bounds)
    {
        if (!Ready) return false;
        // the surface shader looks up a point moved along its normal: widen the box by that much
        var half = bounds.Extents + new Vector3(NormalOffset);
        if (!float.IsFinite(half.X + half.Y + half.Z + bounds.center.X + bounds.center.Y + bounds.center.Z)) return true;
        var m = SampleMatrix;
        var c = Vector3.Transform(bounds.center, m);
        // the half-widths of the box's image along the map's three axes
        float rx = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z;
        float ry = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
        float rz = MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
        return c.X + rx > 0f && c.X - rx < 1f && c.Y + ry > 0f && c.Y - ry < 1f && c.Z - rz < 1f;
    }

    /// <summary>Aims the map and binds its framebuffer; the caller draws the casters, then calls <see cref="End"/>.</summary>
    public bool Begin(Vector3 sunTravel, Quaternion sunRotation, Vector3 eye, Vector3 viewForward, float distance)
    {
        Ready = false;
        if (!Usable || distance <= 0f) return false;
        var forward = Vector3.Normalize(sunTravel);
        var up = Vector3.Transform(Vector3.UnitY, sunRotation);
        up = Vector3.Normalize(up - forward * Vector3.Dot(up, forward));
        if (!float.IsFinite(up.X)) up = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);

        var flat = new Vector3(viewForward.X, 0f, viewForward.Z);
        var centre = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * distance * 0.5f;
        float texel = 2f * distance / Size;
        float cx = MathF.Floor(Vector3.Dot(centre, right) / texel) * texel;
        float cy = MathF.Floor(Vector3.Dot(centre, up) / texel) * texel;
        float cz = Vector3.Dot(centre, forward);
        float nearZ = cz - distance - CasterReach, farZ = cz + distance + 20f;
        float mid = (nearZ + farZ) * 0.5f, half = (farZ - nearZ) * 0.5f;

        var toLight = new Matrix4x4(
            right.X, up.X, forward.X, 0,
            right.Y, up.Y, forward.Y, 0,
            right.Z, up.Z, forward.Z, 0,
            0, 0, 0, 1);
        ViewProjection = toLight * Matrix4x4.CreateTranslation(-cx, -cy, -mid) * Matrix4x4.CreateScale(1f / distance, 1f / distance, 1f / half);
        SampleMatrix = ViewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        NormalOffset = texel * 1.5f;
        DepthBias = Maths.Clamp(texel * 0.6f / (2f * half), 1e-5f, 1e-2f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ClearScreenBuffers();
        return true;
    }

    public void End()
    {
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Ready = true;
    }

    public void Dispose()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        framebuffer = 0;
    }
}
