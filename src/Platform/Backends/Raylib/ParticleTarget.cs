using System.Numerics;
using Raylib_cs;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// A half-size target for blended particles that fill the screen (a car driving through its own
/// tyre smoke): they are drawn against the scene's opaque depth drawn again at half size into
/// colour plus the share of the scene still showing through, and laid over the scene in one pass.
/// Soft smoke looks the same at half size, and its layers cost a quarter of the pixels and no
/// multisampling. Only used while the scene is drawn into the multisampled target.
/// </summary>
internal sealed class ParticleTarget : IDisposable
{
    const int One = 1, Zero = 0, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
    const int MagFilter = 0x2800, MinFilter = 0x2801, WrapS = 0x2802, WrapT = 0x2803, Linear = 0x2601, ClampToEdge = 0x812F;

    uint smallFramebuffer, smallColor, smallDepth;
    uint emptyVao;
    int width, height, smallWidth, smallHeight;
    bool broken;
    ParticleCompositeProgram? program;
    uint scene;
    PixelRect view;
    /// <summary>Particles were drawn and wait to be laid over the resolved picture.</summary>
    bool waiting;
    /// <summary>The scene's depth was drawn into the target this frame.</summary>
    bool depthReady;

    /// <summary>
    /// Binds the half-size target for the camera's rectangle <paramref name="viewport"/> (in scene
    /// pixels), cleared to no colour, the scene fully showing and the far depth, for the caller to
    /// draw the scene's opaque depth into; <see cref="EndDepth"/> binds the scene again. Drawing the
    /// depth again at half size costs less than copying it, which would wait for the scene to be drawn.
    /// False: the particles are drawn at full size.
    /// </summary>
    public bool BeginDepth(uint sceneFramebuffer, int sceneWidth, int sceneHeight, in PixelRect viewport)
    {
        depthReady = waiting = false;
        if (broken || sceneFramebuffer == 0 || viewport.Empty || !Ensure(sceneWidth, sceneHeight)) return false;
        scene = sceneFramebuffer;
        view = viewport;
        Rlgl.DrawRenderBatchActive();
        BindSmall();
        Rlgl.EnableDepthMask();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>The depth is drawn: binds the scene again, the camera's viewport set.</summary>
    public void EndDepth()
    {
        BindScene();
        depthReady = true;
    }

    /// <summary>Binds the half-size target, its depth drawn this frame for the same view, for the particles (false: none was).</summary>
    public bool Begin(in PixelRect viewport)
    {
        if (!depthReady || viewport.X0 != view.X0 || viewport.Y0 != view.Y0 || viewport.X1 != view.X1 || viewport.Y1 != view.Y1) return false;
        depthReady = false;
        Rlgl.DrawRenderBatchActive();
        BindSmall();
        return true;
    }

    void BindSmall()
    {
        Rlgl.EnableFramebuffer(smallFramebuffer);
        int x = view.X0 / 2, y = view.Y0 / 2, w = (view.X1 + 1) / 2 - x, h = (view.Y1 + 1) / 2 - y;
        Rlgl.Viewport(x, y, w, h);
        Rlgl.Scissor(x, y, w, h);
    }

    void BindScene()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(scene);
        int w = view.X1 - view.X0, h = view.Y1 - view.Y0;
        Rlgl.Viewport(view.X0, view.Y0, w, h);
        Rlgl.Scissor(view.X0, view.Y0, w, h);
    }

    /// <summary>
    /// The blend for particles drawn into this target: blended ones go over the colour and scale the
    /// showing share down, <paramref name="added"/> ones add their light and leave the share alone.
    /// </summary>
    public static void SetBlend(bool added = false)
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, added ? One : OneMinusSrcAlpha, Zero, added ? One : OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Binds the scene again and lays the particles over it (the scene's depth state is left as the particles want it).</summary>
    public void End()
    {
        Leave();
        Lay(view.X0, view.Y0, view.X1 - view.X0, view.Y1 - view.Y0);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Binds the scene again, keeping the particles to lay over the resolved picture (<see cref="LayOver"/>).</summary>
    public void Leave()
    {
        BindScene();
        waiting = true;
    }

    /// <summary>
    /// Lays particles kept by <see cref="Leave"/> over the bound, resolved picture, <paramref name="scaleX"/>
    /// by <paramref name="scaleY"/> of its pixels to a scene pixel; nothing when none are kept.
    /// </summary>
    public void LayOver(float scaleX, float scaleY)
    {
        if (!waiting) return;
        int x = (int)MathF.Round(view.X0 * scaleX), y = (int)MathF.Round(view.Y0 * scaleY);
        int w = (int)MathF.Round(view.X1 * scaleX) - x, h = (int)MathF.Round(view.Y1 * scaleY) - y;
        Rlgl.DrawRenderBatchActive();
        Lay(x, y, w, h);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Draws the half-size colour over the viewport (x, y, w, h) of the bound framebuffer.</summary>
    void Lay(int x, int y, int w, int h)
    {
        waiting = false;
        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetBlendFactors(One, SrcAlpha, Add);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.DisableDepthTest();
        program!.Use();
        program.Set(view, smallWidth, smallHeight);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(smallColor);
        if (Rlgl.EnableVertexArray(emptyVao))
        {
            Rlgl.DrawVertexArray(0, 3);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    unsafe bool Ensure(int sceneWidth, int sceneHeight)
    {
        program ??= new ParticleCompositeProgram();
        if (!program.Valid) { broken = true; return false; }
        if (emptyVao == 0) emptyVao = Rlgl.LoadVertexArray();
        if (smallFramebuffer != 0 && width == sceneWidth && height == sceneHeight) return true;
        Free();
        width = sceneWidth; height = sceneHeight;
        smallWidth = (width + 1) / 2; smallHeight = (height + 1) / 2;
        smallFramebuffer = Rlgl.LoadFramebuffer();
        smallColor = Rlgl.LoadTexture(null, smallWidth, smallHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(smallColor, MagFilter, Linear);
        Rlgl.TextureParameters(smallColor, MinFilter, Linear);
        Rlgl.TextureParameters(smallColor, WrapS, ClampToEdge);
        Rlgl.TextureParameters(smallColor, WrapT, ClampToEdge);
        smallDepth = GlExtras.MultisampledBuffer(GlExtras.DepthComponent24, 0, smallWidth, smallHeight);
        Rlgl.FramebufferAttach(smallFramebuffer, smallColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(smallFramebuffer, smallDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = smallColor != 0 && smallDepth != 0 && Rlgl.FramebufferComplete(smallFramebuffer);
        Rlgl.DisableFramebuffer();
        if (complete) return true;
        Log.Warning("The half-size particle target couldn't be made; particles are drawn at full size.");
        Free();
        broken = true;
        return false;
    }

    void Free()
    {
        // unloading a framebuffer frees its depth attachment too
        if (smallFramebuffer != 0) Rlgl.UnloadFramebuffer(smallFramebuffer);
        else GlExtras.DeleteBuffer(smallDepth);
        if (smallColor != 0) Rlgl.UnloadTexture(smallColor);
        smallFramebuffer = smallColor = smallDepth = 0;
    }

    public void Dispose()
    {
        Free();
        if (emptyVao != 0) Rlgl.UnloadVertexArray(emptyVao);
        emptyVao = 0;
        program?.Dispose();
    }
}

/// <summary>Lays the half-size particle colour over the scene: colour added, the scene kept by the share showing through.</summary>
internal sealed class ParticleCompositeProgram : GpuProgram
{
    readonly int rect, texture;

    public ParticleCompositeProgram() : base(Vertex, Fragment, "particle overlay")
    {
        rect = Location("u_rect"); texture = Location("u_tex");
    }

    /// <summary>The camera's rectangle in scene pixels, read from the half-size texture of the given size.</summary>
    public void Set(in PixelRect view, int smallWidth, int smallHeight)
    {
        var size = new Vector2(2f * smallWidth, 2f * smallHeight);
        Set(rect, new Vector4(view.X0 / size.X, view.Y0 / size.Y, (view.X1 - view.X0) / size.X, (view.Y1 - view.Y0) / size.Y));
        Set(texture, 0);
    }

    // one triangle over the whole viewport, its corners made from the vertex number
    const string Vertex = """
        #version 330
        uniform vec4 u_rect;
        out vec2 v_uv;
        void main()
        {
            vec2 p = vec2(float((gl_VertexID & 1) * 4 - 1), float((gl_VertexID & 2) * 2 - 1));
            v_uv = u_rect.xy + (p * 0.5 + 0.5) * u_rect.zw;
            gl_Position = vec4(p, 0.0, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 v_uv;
        uniform sampler2D u_tex;
        out vec4 finalColor;
        void main() { finalColor = texture(u_tex, v_uv); }
        """;
}
