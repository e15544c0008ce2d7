using System.Numerics;
using Raylib_cs;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// Draws the particle systems as camera-facing quads, a few thousand per draw call, all with the
/// particle atlas. Blended particles of every system are sorted together back to front; additive
/// ones (fire, sparks) follow in any order. Depth is tested, never written.
/// </summary>
internal sealed class ParticleBatch : IDisposable
{
    const int QuadsPerDraw = 16000; // four vertices each stay within 16-bit indices
    const uint PositionSlot = 0, TexCoordSlot = 1, ColorSlot = 3;

    readonly Vector3[] positions = new Vector3[QuadsPerDraw * 4];
    readonly Vector2[] uvs = new Vector2[QuadsPerDraw * 4];
    readonly Color32[] colors = new Color32[QuadsPerDraw * 4];
    readonly List<ParticleSystem> visible = new();
    // sort items pack the system index above 20 bits of particle index, so 2048 systems at most
    readonly Matrix4x4[] systemToWorld = new Matrix4x4[2048];
    float[] sortKeys = new float[1024];
    int[] sortItems = new int[1024];
    ParticleProgram? program;
    readonly ParticleTarget halfSize = new();
    /// <summary>Views whose blended particles went through the half-size target so far.</summary>
    public int HalfSizeViews { get; private set; }
    /// <summary>Views' worth of blended particles from which they are drawn at half size.</summary>
    const float HalfSizeCover = 1f;
    uint vao, positionBuffer, uvBuffer, colorBuffer, indexBuffer;
    int quads;

    bool Prepare()
    {
        if (program != null) return program.Valid;
        program = new ParticleProgram();
        if (!program.Valid) return false;
        var indices = new ushort[QuadsPerDraw * 6];
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        unsafe
        {
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            fixed (Vector3* p = positions) positionBuffer = MakeBuffer(p, positions.Length * 12, PositionSlot, 3, Rlgl.FLOAT, false);
            fixed (Vector2* p = uvs) uvBuffer = MakeBuffer(p, uvs.Length * 8, TexCoordSlot, 2, Rlgl.FLOAT, false);
            fixed (Color32* p = colors) colorBuffer = MakeBuffer(p, colors.Length * 4, ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true);
            fixed (ushort* p = indices) indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
        return true;
    }

    static unsafe uint MakeBuffer(void* data, int bytes, uint slot, int size, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, true);
        Rlgl.SetVertexAttribute(slot, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    /// <summary>
    /// Whether a camera's blended particles fill its view (<paramref name="viewport"/>, in scene
    /// pixels) and go through the half-size <see cref="ParticleTarget"/>: then this binds it for the
    /// scene's opaque depth to be drawn into it before <see cref="EndHalfSizeDepth"/>. Only with
    /// the scene's multisampled framebuffer.
    /// </summary>
    public bool BeginHalfSizeDepth(ParticleWorld world, Camera camera, uint sceneFramebuffer, int sceneWidth, int sceneHeight, in PixelRect viewport)
    {
        if (sceneFramebuffer == 0 || camera.Orthographic || world.Systems.Count == 0 || !Prepare()) return false;
        Gather(world, camera.CullingMask);
        var eye = camera.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        float focal = (viewport.Y1 - viewport.Y0) / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        if (BlendedCover(eye, forward, focal, viewport.Area) < HalfSizeCover * viewport.Area) return false;
        HalfSizeReach = Reach(eye, forward);
        return halfSize.BeginDepth(sceneFramebuffer, sceneWidth, sceneHeight, viewport);
    }

    /// <summary>
    /// How far ahead of the camera the particles of the last <see cref="BeginHalfSizeDepth"/> reach:
    /// what lies wholly beyond it can't hide any of them, so its depth needn't be drawn.
    /// </summary>
    public float HalfSizeReach { get; private set; }

    /// <summary>The farthest any gathered particle reaches ahead of the camera.</summary>
    float Reach(Vector3 eye, Vector3 forward)
    {
        float reach = 0f;
        for (int s = 0; s < visible.Count; s++)
        {
            var system = visible[s];
            var live = system.Live;
            var m = systemToWorld[s];
            for (int i = 0; i < live.Length; i++)
            {
                var p = Vector3.Transform(live[i].Position, m);
                reach = MathF.Max(reach, Vector3.Dot(p - eye, forward) + system.CurrentSize(live[i]));
            }
        }
        return reach;
    }

    /// <summary>The half-size target (for readying its programs).</summary>
    public ParticleTarget HalfSize => halfSize;

    /// <summary>Binds the scene again after the depth for the half-size particles was drawn.</summary>
    public void EndHalfSizeDepth() => halfSize.EndDepth();

    /// <summary>
    /// Draws the particles one camera sees; call with the camera's viewport (<paramref name="viewport"/>,
    /// in scene pixels) and depth buffer set. Blended particles go through the half-size target
    /// when its depth was drawn for this view (see <see cref="BeginHalfSizeDepth"/>).
    /// </summary>
    /// <remarks>
    /// With <paramref name="layLater"/> (nothing else is drawn into the scene after this camera), the
    /// additive particles go to the half-size target too and it is laid over the resolved picture by
    /// <see cref="LayOver"/>, one sample a pixel instead of every sample.
    /// </remarks>
    public void Draw(ParticleWorld world, Camera camera, in Matrix4x4 worldToClip, SceneLighting lighting, uint atlas,
        in PixelRect viewport, bool layLater = false)
    {
        if (world.Systems.Count == 0 || !Prepare()) return;
        Gather(world, camera.CullingMask);
        if (visible.Count == 0) return;

        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();

        int blendedCount = SortBlended(eye);
        bool half = halfSize.Begin(viewport);
        BeginPass(additive: false, worldToClip, eye, lighting, atlas, half ? HalfBlend.Over : HalfBlend.None);
        DrawSorted(blendedCount, right, up, forward);
        if (half) HalfSizeViews++;
        bool later = half && layLater;
        if (half && !later) halfSize.End();

        BeginPass(additive: true, worldToClip, eye, lighting, atlas, later ? HalfBlend.Added : HalfBlend.None);
        for (int s = 0; s < visible.Count; s++)
        {
            var system = visible[s];
            if (system.Blend != ParticleBlend.Additive) continue;
            var live = system.Live;
            for (int i = 0; i < live.Length; i++) AddQuad(system, s, live[i], right, up, forward);
        }
        Flush();
        if (later) halfSize.Leave();

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Lays particles kept for later (see <see cref="Draw"/>'s layLater) over the resolved picture,
    /// which is bound, <paramref name="scaleX"/> by <paramref name="scaleY"/> of its pixels to a scene pixel.
    /// </summary>
    public void LayOver(float scaleX, float scaleY) => halfSize.LayOver(scaleX, scaleY);

    /// <summary>
    /// Builds the particle programs and draws one particle that covers no pixel in each way particles
    /// are drawn (blended, through the half-size target when the scene's framebuffer is given, both
    /// ways of laying it over the scene, additive), so the driver has them ready before play. Call
    /// where <see cref="Draw"/> would be called.
    /// </summary>
    public void Ready(in Matrix4x4 worldToClip, Vector3 eye, SceneLighting lighting, uint atlas,
        uint sceneFramebuffer, int sceneWidth, int sceneHeight, in PixelRect viewport)
    {
        if (!Prepare()) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        BeginPass(additive: false, worldToClip, eye, lighting, atlas);
        FlushNothing();
        for (int later = 0; later < 2; later++)
        {
            if (!halfSize.BeginDepth(sceneFramebuffer, sceneWidth, sceneHeight, viewport)) break;
            halfSize.EndDepth();
            Rlgl.DisableDepthMask();
            halfSize.Begin(viewport);
            BeginPass(additive: false, worldToClip, eye, lighting, atlas, HalfBlend.Over);
            FlushNothing();
            if (later == 0) { halfSize.End(); continue; }
            BeginPass(additive: true, worldToClip, eye, lighting, atlas, HalfBlend.Added);
            FlushNothing();
            halfSize.Leave();
        }
        BeginPass(additive: true, worldToClip, eye, lighting, atlas);
        FlushNothing();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws one clear particle shrunk to a point.</summary>
    void FlushNothing()
    {
        for (int v = 0; v < 4; v++) { positions[v] = default; uvs[v] = default; colors[v] = default; }
        quads = 1;
        Flush();
    }

    /// <summary>How a pass blends into the half-size target (None: it draws into the scene).</summary>
    enum HalfBlend { None, Over, Added }

    /// <summary>
    /// Sets the blend, then the program and its atlas. Raylib flushes its own batch on a blend
    /// change and may leave other bindings behind, so the blend always goes first.
    /// </summary>
    void BeginPass(bool additive, in Matrix4x4 worldToClip, Vector3 eye, SceneLighting lighting, uint atlas, HalfBlend half = HalfBlend.None)
    {
        if (half != HalfBlend.None) ParticleTarget.SetBlend(added: half == HalfBlend.Added);
        else Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        program!.Use();
        program.Set(worldToClip, eye, lighting);
        program.SetAdditive(additive);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas);
    }

    void Gather(ParticleWorld world, int mask)
    {
        visible.Clear();
        var systems = world.Systems;
        for (int i = 0; i < systems.Count && visible.Count < systemToWorld.Length; i++)
        {
            var s = systems[i];
            if (s.ParticleCount == 0 || !Layers.Contains(mask, s.SceneObject.Layer)) continue;
            systemToWorld[visible.Count] = s.SimulateInWorldSpace ? Matrix4x4.Identity : s.Transform.LocalToWorld;
            visible.Add(s);
        }
    }

    /// <summary>Sorts the blended particles of all systems, farthest first.</summary>
    int SortBlended(Vector3 eye)
    {
        int n = 0;
        for (int s = 0; s < visible.Count; s++)
        {
            var system = visible[s];
            if (system.Blend != ParticleBlend.Alpha) continue;
            var live = system.Live;
            if (n + live.Length > sortKeys.Length)
            {
                int grown = Math.Max(n + live.Length, sortKeys.Length * 2);
                Array.Resize(ref sortKeys, grown);
                Array.Resize(ref sortItems, grown);
            }
            var m = systemToWorld[s];
            for (int i = 0; i < live.Length; i++)
            {
                var p = Vector3.Transform(live[i].Position, m);
                sortKeys[n] = -Vector3.DistanceSquared(p, eye);
                sortItems[n] = (s << 20) | i;
                n++;
            }
        }
        if (n > 1) Array.Sort(sortKeys, sortItems, 0, n);
        return n;
    }

    /// <summary>The screen area the gathered blended particles cover, each counted at most once over the view.</summary>
    float BlendedCover(Vector3 eye, Vector3 forward, float focal, float viewArea)
    {
        float covered = 0f;
        for (int s = 0; s < visible.Count; s++)
        {
            var system = visible[s];
            if (system.Blend != ParticleBlend.Alpha) continue;
            var live = system.Live;
            var m = systemToWorld[s];
            for (int i = 0; i < live.Length; i++)
            {
                // a particle reaching past the camera covers the whole view
                var p = Vector3.Transform(live[i].Position, m);
                float depth = Vector3.Dot(p - eye, forward), size = system.CurrentSize(live[i]);
                float across = depth > size ? size * focal / depth : float.MaxValue;
                covered += MathF.Min(across * across, viewArea);
            }
        }
        return covered;
    }

    /// <summary>Draws the <paramref name="n"/> sorted blended particles.</summary>
    void DrawSorted(int n, Vector3 right, Vector3 up, Vector3 forward)
    {
        for (int k = 0; k < n; k++)
        {
            int s = sortItems[k] >> 20, i = sortItems[k] & 0xFFFFF;
            var system = visible[s];
            AddQuad(system, s, system.Live[i], right, up, forward);
        }
        Flush();
    }

    void AddQuad(ParticleSystem system, int s, in Particle p, Vector3 right, Vector3 up, Vector3 forward)
    {
        float half = system.CurrentSize(p) * 0.5f;
        if (!(half > 0f)) return;
        Color32 color = system.CurrentColor(p);
        if (color.a == 0) return;
        if (quads == QuadsPerDraw) Flush();
        var m = systemToWorld[s];
        var centre = Vector3.Transform(p.Position, m);
        Vector3 a, b;
        if (system.SpeedStretch > 0f)
        {
            // along the motion as seen from the camera, lengthened by the distance it covers
            var v = Vector3.TransformNormal(p.Velocity, m);
            var across = v - forward * Vector3.Dot(v, forward);
            float length = across.Length();
            if (length > 1e-4f)
            {
                var along = across / length;
                a = along * (half + length * system.SpeedStretch * 0.5f);
                b = Vector3.Normalize(Vector3.Cross(forward, along)) * half;
            }
            else { a = right * half; b = up * half; }
        }
        else if (p.Rotation != 0f)
        {
            float r = p.Rotation * (MathF.PI / 180f), c = MathF.Cos(r), sn = MathF.Sin(r);
            a = (right * c + up * sn) * half;
            b = (up * c - right * sn) * half;
        }
        else { a = right * half; b = up * half; }

        if (system.Pivot != 0f) centre += up * (2f * half * system.Pivot);
        var cell = ParticleAtlas.Cell(system.Look);
        int v0 = quads * 4;
        positions[v0] = centre - a - b; uvs[v0] = new Vector2(cell.X, cell.Y);
        positions[v0 + 1] = centre + a - b; uvs[v0 + 1] = new Vector2(cell.X + cell.Z, cell.Y);
        positions[v0 + 2] = centre + a + b; uvs[v0 + 2] = new Vector2(cell.X + cell.Z, cell.Y + cell.W);
        positions[v0 + 3] = centre - a + b; uvs[v0 + 3] = new Vector2(cell.X, cell.Y + cell.W);
        colors[v0] = colors[v0 + 1] = colors[v0 + 2] = colors[v0 + 3] = color;
        quads++;
    }

    unsafe void Flush()
    {
        if (quads == 0) return;
        int verts = quads * 4;
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(positionBuffer, p, verts * 12, 0);
        fixed (Vector2* p = uvs) Rlgl.UpdateVertexBuffer(uvBuffer, p, verts * 8, 0);
        fixed (Color32* p = colors) Rlgl.UpdateVertexBuffer(colorBuffer, p, verts * 4, 0);
        if (Rlgl.EnableVertexArray(vao))
        {
            Rlgl.DrawVertexArrayElements(0, quads * 6, null);
            Rlgl.DisableVertexArray();
        }
        quads = 0;
    }

    public void Dispose()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexBuffer(positionBuffer);
            Rlgl.UnloadVertexBuffer(uvBuffer);
            Rlgl.UnloadVertexBuffer(colorBuffer);
            Rlgl.UnloadVertexBuffer(indexBuffer);
            Rlgl.UnloadVertexArray(vao);
            vao = 0;
        }
        program?.Dispose();
        halfSize.Dispose();
    }
}

/// <summary>The particles' shader: atlas times vertex colour, with the scene's fog.</summary>
internal sealed class ParticleProgram : GpuProgram
{
    readonly int viewProj, cameraPos, texture, fog, fogColor, additive;

    public ParticleProgram() : base(Vertex, Fragment, "particle")
    {
        viewProj = Location("u_viewProj"); cameraPos = Location("u_cameraPos"); texture = Location("u_mainTex");
        fog = Location("u_fog"); fogColor = Location("u_fogColor"); additive = Location("u_additive");
    }

    public void Set(in Matrix4x4 worldToClip, Vector3 eye, SceneLighting l)
    {
        Set(viewProj, worldToClip);
        Set(cameraPos, eye);
        Set(texture, 0);
        float span = MathF.Max(l.FogEnd - l.FogStart, 1e-3f);
        Set(fog, new Vector4(l.FogStart, 1f / span, l.Fog ? 1f : 0f, 0f));
        Set(fogColor, Rgb(l.FogColor));
    }

    public void SetAdditive(bool on) => Set(additive, on ? 1 : 0);

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 u_viewProj;
        uniform vec3 u_cameraPos;
        uniform vec4 u_fog;
        out vec2 v_uv;
        out vec4 v_color;
        out float v_fog;
        void main()
        {
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            float d = distance(vertexPosition, u_cameraPos);
            v_fog = u_fog.z * clamp((d - u_fog.x) * u_fog.y, 0.0, 1.0);
            gl_Position = u_viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 v_uv;
        in vec4 v_color;
        in float v_fog;
        uniform sampler2D u_mainTex;
        uniform vec3 u_fogColor;
        uniform int u_additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(u_mainTex, v_uv) * v_color;
            if (c.a < 0.004) discard;
            if (u_additive == 1) c.rgb *= 1.0 - v_fog;
            else c.rgb = mix(c.rgb, u_fogColor, v_fog);
            finalColor = c;
        }
        """;
}
