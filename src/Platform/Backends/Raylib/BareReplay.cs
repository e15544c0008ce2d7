/*
 * Replays a recorded frame through one plain shader, so its frame time can be compared with the
 * full renderer's. The constructor hangs a draw list on the renderer, which fills it while it
 * draws; DrawFrame then reads that list without changing it. Shadow casters go first into a depth
 * map, each view is drawn into the scene target while sampling that map, and the renderer's own
 * overlays go on top. The window must be open from construction on, and Dispose takes the list off
 * the renderer again.
 */
using System.Numerics;
using Raylib_cs;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The yardstick for the drawing benchmark: draws the frame the renderer recorded last with the
/// least a lit picture needs — the same shadow casters into a shadow map of the same size, the
/// same meshes, matrices and culling into a target with the same multisampling, and the same
/// overlays, but one plain shader (sun with one shadow tap, ambient, fog) and no sky pass.
/// Our frame time divided by this one says what our own drawing costs on top.
/// </summary>
public sealed class BareReplay : IDisposable
{
    /// <summary>
    /// The shadow position is passed on without a divide by w, so u_shadowMatrix has to be a
    /// projection that leaves w at 1 and lands directly in texture coordinates and depth.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_model;
        uniform mat4 u_viewProj;
        uniform mat4 u_shadowMatrix;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;
        out vec3 v_shadow;
        void main()
        {
            vec4 world = u_model * vec4(vertexPosition, 1.0);
            v_world = world.xyz;
            v_normal = mat3(u_model) * vertexNormal;
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            v_shadow = (u_shadowMatrix * world).xyz;
            gl_Position = u_viewProj * world;
        }
        """;

    /// <summary>
    /// The step gives 1 where the stored depth is at least the fragment's depth less the bias. With
    /// depth 0.50, bias 0.01 and stored 0.40, step(0.49, 0.40) is 0, so a strength of 0.8 leaves a
    /// fifth of the sunlight; ambient is untouched. Fog takes its start from u_fog.x and a per-unit
    /// rate from u_fog.y: start 100 and rate 0.01 give half fog at distance 150.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        in vec3 v_shadow;
        uniform sampler2D u_mainTex;
        uniform sampler2D u_shadowMap;
        uniform vec4 u_color;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambient;
        uniform vec3 u_cameraPos;
        uniform vec4 u_fog;
        uniform vec3 u_fogColor;
        uniform vec3 u_shadow;
        out vec4 finalColor;
        void main()
        {
            vec4 base = u_color * texture(u_mainTex, v_uv) * v_color;
            float lit = max(dot(normalize(v_normal), u_sunDir), 0.0);
            if (u_shadow.x > 0.5) lit *= 1.0 - u_shadow.y * (1.0 - step(v_shadow.z - u_shadow.z, texture(u_shadowMap, v_shadow.xy).r));
            vec3 color = base.rgb * (u_ambient + u_sunColor * lit);
            float fog = u_fog.z > 0.5 ? clamp((length(u_cameraPos - v_world) - u_fog.x) * u_fog.y, 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, u_fogColor, fog), base.a);
        }
        """;

    readonly RaylibRenderer renderer;
    readonly DrawList list = new();
    readonly SceneTarget target = new();
    readonly CasterProgram caster = new();
    readonly Shader shader;
    readonly int model, viewProj, shadowMatrix, mainTex, shadowMap, color, sunDir, sunColor, ambient, cameraPos, fog, fogColor, shadowParams;
    /// <summary>
    /// Made on the first shadowed frame and replaced when the recorded size changes; null until
    /// then.
    /// </summary>
    ShadowMap? shadow;
    bool disposed;

    /// <summary>Starts recording the renderer's draws (needs the open window).</summary>
    public BareReplay(RaylibRenderer renderer)
    {
        this.renderer = renderer;
        renderer.Recording = list;
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // raylib hands back its default shader when compiling fails, so the id is compared as
        // well. When this is false, DrawFrame only clears to black and draws the overlays.
        Valid = Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() && caster.Valid;
        if (!Valid) Log.Error("The plain replay shader didn't compile.");
        int L(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);
        model = L("u_model"); viewProj = L("u_viewProj"); shadowMatrix = L("u_shadowMatrix");
        mainTex = L("u_mainTex"); shadowMap = L("u_shadowMap"); color = L("u_color");
        sunDir = L("u_sunDir"); sunColor = L("u_sunColor"); ambient = L("u_ambient"); cameraPos = L("u_cameraPos");
        fog = L("u_fog"); fogColor = L("u_fogColor"); shadowParams = L("u_shadow");
    }

    public bool Valid { get; }
    /// <summary>Hands the drawing to the rasteriser where the renderer did (a second yardstick: the plain shader with our submission).</summary>
    public bool HandOffLikeOurs { get; set; }
    /// <summary>Surfaces and shadow casters in the last recorded frame.</summary>
    public int Surfaces => list.Surfaces.Count;
    public int Casters => list.Casters.Count;

    /// <summary>Draws and shows the last recorded frame the plain way; with <paramref name="capture"/>, returns the picture.</summary>
    public RgbImage? DrawFrame(Engine engine, bool capture = false)
    {
        Raylib_cs.Raylib.BeginDrawing();
        // Flushes what raylib has batched so far, so it can't land among the direct GL draws
        // below.
        Rlgl.DrawRenderBatchActive();
        if (Valid && list.Views.Count > 0)
        {
            // Must come before the views, which sample the depth map this fills.
            bool shadowed = DrawShadows();
            target.Begin(list.SceneWidth, list.SceneHeight, list.WindowWidth, list.WindowHeight, list.Samples);
            foreach (var view in list.Views) DrawView(view, shadowed);
            RaylibRenderer.RestoreFlatState(list.SceneWidth, list.SceneHeight);
            target.End(RaylibRenderer.RestoreFlatState);
        }
        else Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.DrawOverlays(engine.RenderWorld, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        // The overlays may still sit in raylib's batch; they have to be drawn before the picture
        // is read.
        Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing, which swaps the buffers.
        var picture = capture ? renderer.CaptureFrame() : null;
        Raylib_cs.Raylib.EndDrawing();
        return picture;
    }

    /// <summary>
    /// Fills the shadow map from the recorded casters. False means there is no map to sample this
    /// frame, and DrawView then turns the shadow term off for its surfaces.
    /// </summary>
    bool DrawShadows()
    {
        if (list.ShadowSize <= 0) return false;
        if (shadow == null || shadow.Size != list.ShadowSize)
        {
            shadow?.Dispose();
            // No hardware comparison, because the fragment shader reads the raw depth through a
            // plain sampler2D and compares it itself.
            shadow = new ShadowMap(list.ShadowSize, hardwareCompare: false);
        }
        // aimed anywhere: the recorded matrices already carry the casters into the sun's clip space
        if (!shadow.Begin(-Vector3.UnitY, Quaternion.Identity, Vector3.Zero, Vector3.UnitZ, 1f)) return false;
        caster.Use();
        foreach (var c in list.Casters)
        {
            caster.SetObject(c.LocalToLightClip, Matrix4x4.Identity);
            c.Mesh.Draw(c.SubMesh);
        }
        shadow.End();
        return true;
    }

    unsafe void DrawView(in DrawList.View view, bool shadowed)
    {
        Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
        // A clear ignores the viewport but obeys the scissor, so this keeps one view's clear from
        // wiping the others.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
        if (view.Clear == Rendering.CameraClear.Depth)
        {
            // ClearScreenBuffers clears colour and depth together; with colour writes masked, the
            // picture below stays and only depth is reset.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Rlgl.ClearColor(view.ClearColor.r, view.ClearColor.g, view.ClearColor.b, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProj, GlSpace.ForShader(view.WorldToClip));
        Rlgl.SetUniformMatrix(shadowMatrix, GlSpace.ForShader(list.ShadowSample));
        Set3(sunDir, list.SunTowards); Set3(sunColor, list.SunColor); Set3(ambient, list.Ambient);
        Set3(cameraPos, view.Eye); Set3(fogColor, list.FogColor);
        var f = list.Fog;
        Rlgl.SetUniform(fog, &f, (int)ShaderUniformDataType.Vec4, 1);
        // Sampler uniforms take texture slot numbers, not texture ids.
        int slot0 = 0, slot1 = 1;
        Rlgl.SetUniform(mainTex, &slot0, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(shadowMap, &slot1, (int)ShaderUniformDataType.Int, 1);
        if (shadowed)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadow!.DepthTexture);
            // Back to slot 0, since the loop binds each surface's main texture to whichever slot
            // is active.
            Rlgl.ActiveTextureSlot(0);
        }
        // Switches on once per view and never back, so the list must hold a view's opaque surfaces
        // before its blended ones; a later opaque one would be drawn without writing depth.
        bool blending = false;
        // Hand-offs are rising surface counts over the whole list, so those up to this view's
        // first surface are skipped. With hand-offs 4, 9, 12 and a view of surfaces 4 to 9, the
        // walk starts at 9 and matches after surface 8; 12 is never reached.
        int nextHandOff = 0;
        while (nextHandOff < list.HandOffs.Count && list.HandOffs[nextHandOff] <= view.First) nextHandOff++;
        for (int i = view.First; i < view.First + view.Count; i++)
        {
            var s = list.Surfaces[i];
            if (s.Blended && !blending)
            {
                blending = true;
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
            }
            Rlgl.SetUniformMatrix(model, GlSpace.ForShader(s.LocalToWorld));
            var c = s.Color;
            Rlgl.SetUniform(color, &c, (int)ShaderUniformDataType.Vec4, 1);
            var p = new Vector3(shadowed && s.ReceivesShadow && s.Lit ? 1f : 0f, list.ShadowStrength, list.ShadowBias);
            Rlgl.SetUniform(shadowParams, &p, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.EnableTexture(s.Texture);
            if (s.DoubleSided) Rlgl.DisableBackfaceCulling();
            s.Mesh.Draw(s.SubMesh);
            if (s.DoubleSided) Rlgl.EnableBackfaceCulling();
            if (nextHandOff < list.HandOffs.Count && list.HandOffs[nextHandOff] == i + 1)
            {
                // Advances even when flushing is off, to stay in step with the surfaces.
                nextHandOff++;
                if (HandOffLikeOurs) GlExtras.Flush();
            }
        }
        // Blended surfaces leave depth writes off, and a clear obeys that mask: without this the
        // next view would keep old depth.
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }

    unsafe void Set3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Recording = null;
        // The GL context goes with the window, so after it has closed there is nothing left to
        // release through it.
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        // The default shader belongs to raylib, which still draws with it.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(shader);
        caster.Dispose();
        shadow?.Dispose();
        target.Dispose();
    }
}
