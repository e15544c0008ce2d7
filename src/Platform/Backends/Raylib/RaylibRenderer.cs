using System.Numerics;
using Raylib_cs;
using Mesh = Ruckmoor.Platform.Rendering.Mesh;
using Material = Ruckmoor.Platform.Rendering.Material;
using Color = Ruckmoor.Platform.Rendering.Color;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// Draws the engine's world with OpenGL through Raylib: the sun's shadow map, then every enabled
/// camera (lowest depth first: clear, opaque surfaces, the sky where nothing covers it, blended
/// surfaces back to front), then the overlays. The graphics quality picks the shadow map's size
/// and the multisampling. Needs an open Raylib window; GPU objects are made on the first frame.
/// </summary>
public sealed class RaylibRenderer : IRenderBackend
{
    const int MinShadowMapSize = 256, MaxShadowMapSize = 4096;
    /// <summary>Frames between sweeps for GPU copies of meshes and textures that are gone.</summary>
    const int SweepInterval = 300;
    const int CullFront = 0, CullBack = 1;

    struct BlendedDraw
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Material Material;
        public int SubMesh;
        public float Distance;
    }

    struct OpaqueDraw
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Rendering.Bounds Bounds;
        public float Key;
        public int Order;
    }

    /// <summary>
    /// Distance to the bounds' centre plus their size: near things first, and big ones (the
    /// ground, whose centre may be close) after what stands on them.
    /// </summary>
    static float NearFirstKey(in Rendering.Bounds b, Vector3 eye)
    {
        float key = Vector3.Distance(b.center, eye) + b.Extents.Length();
        return float.IsFinite(key) ? key : float.MaxValue;
    }

    static readonly Comparison<OpaqueDraw> NearFirst = static (a, b) =>
    {
        int c = a.Key.CompareTo(b.Key);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    readonly GpuResources gpu = new();
    readonly RasterHandOff handOff = new();
    readonly FontAtlas fonts = new();
    readonly FrameLights lights = new();
    readonly List<Camera> cameras = new();
    readonly List<IOverlay> overlays = new();
    readonly List<BlendedDraw> blended = new();
    readonly List<OpaqueDraw> opaque = new();
    readonly ScreenPainter painter;
    readonly ParticleBatch particles = new();
    ParticleWorld? particleWorld;
    readonly SceneTarget target = new();
    SurfaceShaders? surface;
    CasterProgram? caster;
    SkyProgram? sky;
    SunProgram? sun;
    ShadowMap? shadow;
    SkyGrid? skyGrid;
    Mesh? sunQuad;
    bool drawing, ready, disposed;
    int frame;

    // Programs are made ready when a scene or the drawing setting changes, and again when the world
    // holds more renderers or point lights than when they were last readied.
    Scenes.Scene? readyScene;
    QualityLevel? readyQuality;
    int readyRenderers, readyPointLights;
    bool readyPending;
    readonly List<MeshRenderer> readyRenderersList = new();
    readonly List<Light> readyLights = new();
    int readyMaxLights;
    Mesh? probeMesh;
    readonly int builtBefore = GpuProgram.BuiltOnThisThread;

    public RaylibRenderer() { painter = new ScreenPainter(gpu, fonts); }

    /// <summary>GPU copies held right now (for tests and diagnostics).</summary>
    public int UploadedMeshes => gpu.MeshCount;
    public int UploadedTextures => gpu.TextureCount;
    /// <summary>Shader programs this renderer has built so far (none should be built once a scene is playing).</summary>
    public int ProgramsBuilt => GpuProgram.BuiltOnThisThread - builtBefore;
    /// <summary>Camera views whose blended particles were drawn at half size so far (for tests and diagnostics).</summary>
    public int HalfSizeParticleViews => particles.HalfSizeViews;

    /// <summary>When set, each frame's draws are written into it (for the plain replay that measures us).</summary>
    internal DrawList? Recording { get; set; }

    /// <summary>Samples per pixel the last frame's scene was drawn with (0: none).</summary>
    public int SceneSamples => target.Samples;
    /// <summary>Side of the shadow map in use (0 before the first shadowed frame).</summary>
    public int ShadowMapSize => shadow?.Size ?? 0;
    /// <summary>Parts the last frame's opaque surfaces were handed to the rasteriser in (0: in one go with the rest).</summary>
    public int RasterParts => handOff.Parts;
    /// <summary>Whether the opaque surfaces go to the rasteriser in parts (see <see cref="RasterHandOff"/>); off, a frame goes in one.</summary>
    public bool HandsOffInParts { get => handOff.Enabled; set => handOff.Enabled = value; }

    public void Render(Engine engine)
    {
        Raylib_cs.Raylib.BeginDrawing();
        drawing = true;
        if (!ready) Prepare();
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        var world = engine.RenderWorld;
        particleWorld = engine.Particles;
        world.SortedCameras(cameras);
        Recording?.Clear();
        Rlgl.DrawRenderBatchActive();
        if (cameras.Count == 0 || !surface!.Valid) Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        else
        {
            var main = Camera.Main ?? cameras[0];
            var lighting = engine.Scenes.ActiveScene.Lighting;
            var quality = engine.Quality;
            foreach (var camera in cameras)
                if (camera.TargetTexture != null) DrawIntoTexture(world, camera, lighting, quality.Current);
            lights.Gather(world, lighting, main.Transform.Position);
            CheckReady(engine, world);
            DrawShadowMap(world, main, lighting, quality.Current);
            handOff.BeginFrame();
            // a lower quality draws the scene smaller and stretches it over the window
            var (sceneWidth, sceneHeight) = quality.RenderSize(width, height);
            target.Begin(sceneWidth, sceneHeight, width, height, quality.Current.msaa);
            if (Recording is { } list)
            {
                list.SceneWidth = sceneWidth; list.SceneHeight = sceneHeight;
                list.WindowWidth = width; list.WindowHeight = height; list.Samples = target.Samples;
                RecordLights(list);
            }
            int last = cameras.FindLastIndex(static c => c.TargetTexture == null);
            for (int i = 0; i <= last; i++)
                if (cameras[i].TargetTexture == null)
                    DrawCamera(world, cameras[i], sceneWidth, sceneHeight, target.MultisampledFramebuffer, layParticlesLater: i == last);
            RestoreFlatState(sceneWidth, sceneHeight);
            target.End(restoreFlatState);
            particles.LayOver(width / (float)sceneWidth, height / (float)sceneHeight);
        }
        DrawOverlays(world, width, height);
        Rlgl.DrawRenderBatchActive();
        if (++frame % SweepInterval == 0) gpu.Sweep();
    }

    RenderTexture2D pictureTarget;
    bool hasPictureTarget;

    /// <summary>
    /// A camera that draws into a texture: its own lights and shadows, drawn into an off-screen
    /// target of the texture's size, read back into the texture's pixels (rows bottom first, as
    /// the texture keeps them).
    /// </summary>
    unsafe void DrawIntoTexture(RenderWorld world, Camera camera, SceneLighting lighting, QualityLevel quality)
    {
        var texture = camera.TargetTexture!;
        int w = texture.Width, h = texture.Height;
        if (w <= 0 || h <= 0) return;
        if (!hasPictureTarget || pictureTarget.Texture.Width != w || pictureTarget.Texture.Height != h)
        {
            if (hasPictureTarget) Raylib_cs.Raylib.UnloadRenderTexture(pictureTarget);
            pictureTarget = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            hasPictureTarget = true;
        }
        lights.Gather(world, lighting, camera.Transform.Position);
        DrawShadowMap(world, camera, lighting, quality);
        var recording = Recording;
        Recording = null; // the draw list is the screen's
        Raylib_cs.Raylib.BeginTextureMode(pictureTarget);
        DrawCamera(world, camera, w, h);
        RestoreFlatState(w, h);
        Raylib_cs.Raylib.EndTextureMode();
        Recording = recording;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(pictureTarget.Texture);
        if (image.Data != null && image.Width == w && image.Height == h && image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var pixels = texture.Pixels;
            var source = (Color32*)image.Data;
            for (int i = 0; i < pixels.Length && i < w * h; i++) pixels[i] = source[i] with { a = 255 };
            texture.Apply();
            camera.CountTargetFrame();
        }
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Decides whether this frame readies the programs: on a new scene or drawing setting, or when
    /// the world holds more renderers or point lights than when they were last readied. Inactive
    /// renderers and lights (pooled effects, a nitro glow not yet lit) count, as they may show up in play.
    /// </summary>
    void CheckReady(Engine engine, RenderWorld world)
    {
        var scene = engine.Scenes.ActiveScene;
        var quality = engine.Quality.Current;
        if (!ReferenceEquals(scene, readyScene) || !ReferenceEquals(quality, readyQuality))
        {
            readyScene = scene;
            readyQuality = quality;
            readyRenderers = readyPointLights = -1;
            surface!.ForgetReadied();
        }
        if (world.Renderers.Count <= readyRenderers && lights.PointCount <= readyPointLights) return;
        readyRenderers = Math.Max(readyRenderers, world.Renderers.Count);
        readyPointLights = Math.Max(readyPointLights, lights.PointCount);
        readyRenderersList.Clear();
        engine.Registry.FindAll(readyRenderersList, includeInactive: true);
        readyLights.Clear();
        engine.Registry.FindAll(readyLights, includeInactive: true);
        int points = 0;
        foreach (var l in readyLights) if (l.Kind != LightKind.Directional) points++;
        readyMaxLights = Math.Clamp(Math.Max(points, lights.PointCount), 0, FrameLights.MaxPointLights);
        readyPending = true;
    }

    /// <summary>
    /// Builds every program the scene's materials can need on this view (each point-light count its
    /// lights can reach, with and without the sun's shadow, opaque and blended) and the particles'
    /// programs, each drawn once without covering a pixel so the driver finishes it now.
    /// </summary>
    void ReadyPrograms(in Matrix4x4 worldToClip, Vector3 eye, uint sceneFramebuffer, int width, int height, in PixelRect viewport)
    {
        readyPending = false;
        probeMesh ??= new Mesh("Program probe") { Vertices = new Vector3[3], Triangles = new[] { 0, 1, 2 } };
        var probe = gpu.Mesh(probeMesh);
        for (int pass = 0; pass < 2; pass++)
        {
            bool blendedPass = pass == 1;
            if (blendedPass)
            {
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
            }
            foreach (var r in readyRenderersList)
            {
                if (r.IsDestroyed) continue;
                foreach (var m in r.SharedMaterials)
                    if (m != null && (m.Shader == ShaderKind.Transparent) == blendedPass)
                        surface!.Ready(m, gpu.Texture(m.MainTexture), readyMaxLights, probe);
            }
            surface!.End();
        }
        if (particleWorld != null)
        {
            if (caster!.Valid && particles.HalfSize.BeginDepth(sceneFramebuffer, width, height, viewport))
            {
                caster.Use();
                Rlgl.ColorMask(false, false, false, false);
                caster.SetObject(Matrix4x4.Identity, worldToClip);
                probe.Draw(0);
                Rlgl.ColorMask(true, true, true, true);
                particles.HalfSize.EndDepth();
            }
            particles.Ready(worldToClip, eye, lights.Lighting, gpu.Texture(ParticleAtlas.Texture), sceneFramebuffer, width, height, viewport);
        }
        readyRenderersList.Clear();
        readyLights.Clear();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    void Prepare()
    {
        ready = true;
        surface = new SurfaceShaders(gpu, hardwareShadow: GlExtras.Available);
        caster = new CasterProgram();
        sky = new SkyProgram();
        sun = new SunProgram();
        // the sky changes fastest with height; across, eight columns draw it within a level or two
        // of a grid four times as fine, and every triangle fewer is one the rasteriser needn't sort
        skyGrid = new SkyGrid(8, 48);
        sunQuad = new Mesh("Sun")
        {
            Vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }

    static readonly Action<int, int> restoreFlatState = RestoreFlatState;

    void RecordLights(DrawList list)
    {
        var l = lights.Lighting;
        list.SunTowards = lights.SunTowards;
        list.SunColor = lights.SunLinear;
        list.Ambient = new Vector3(l.Ambient.r, l.Ambient.g, l.Ambient.b);
        list.FogColor = new Vector3(l.FogColor.r, l.FogColor.g, l.FogColor.b);
        list.Fog = new Vector4(l.FogStart, 1f / MathF.Max(l.FogEnd - l.FogStart, 1e-3f), l.Fog ? 1f : 0f, 0f);
        list.ShadowStrength = lights.ShadowStrength;
    }

    /// <summary>The shadow map of the size the quality asks for (made again when that changes).</summary>
    ShadowMap ShadowOfSize(int size)
    {
        size = Math.Clamp(size, MinShadowMapSize, MaxShadowMapSize);
        if (shadow != null && shadow.Size == size) return shadow;
        shadow?.Dispose();
        shadow = new ShadowMap(size, surface!.HardwareShadow);
        return shadow;
    }

    void DrawShadowMap(RenderWorld world, Camera main, SceneLighting lighting, QualityLevel quality)
    {
        shadow?.Invalidate();
        var sun = lights.Sun;
        if (!quality.shadows || quality.shadowDistance <= 0f)
        {
            // a setting without shadows doesn't keep the map's memory
            shadow?.Dispose();
            shadow = null;
            return;
        }
        if (sun == null || !sun.Shadows || sun.ShadowStrength <= 0f || !caster!.Valid) return;
        float distance = MathF.Min(lighting.ShadowDistance, quality.shadowDistance);
        var map = ShadowOfSize(quality.shadowMapSize);
        if (!map.Begin(sun.Direction, sun.Transform.Rotation, main.Transform.Position, main.Transform.Forward, distance)) return;
        caster.Use();
        var list = Recording;
        var lightViewProj = map.ViewProjection;
        var volume = Frustum.From(lightViewProj);
        foreach (var r in world.Renderers)
        {
            if (!r.CastShadows || r is not MeshRenderer mr || mr.Mesh == null || !r.IsActiveAndEnabled) continue;
            if (!InView(volume, mr, out _)) continue;
            var shown = mr.FarMesh ?? mr.Mesh;
            var mats = r.SharedMaterials;
            GpuMesh? mesh = null;
            for (int s = 0; s < shown.SubMeshCount; s++)
            {
                var m = s < mats.Length ? mats[s] : null;
                if (m == null || m.Shader is ShaderKind.Transparent or ShaderKind.Unlit) continue;
                if (mesh == null)
                {
                    mesh = gpu.Mesh(shown);
                    caster.SetObject(r.Transform.LocalToWorld, lightViewProj);
                }
                mesh.Draw(s);
                list?.Casters.Add(new DrawList.Caster { Mesh = mesh, SubMesh = s, LocalToLightClip = r.Transform.LocalToWorld * lightViewProj });
            }
        }
        map.End();
        if (list != null)
        {
            list.ShadowSize = map.Size;
            list.ShadowSample = map.SampleMatrix;
            list.ShadowBias = map.DepthBias;
            list.NormalOffset = map.NormalOffset;
        }
    }

    /// <summary>
    /// Draws one camera into a target of the given size (<paramref name="sceneFramebuffer"/>: the
    /// scene's multisampled one, or 0). The last camera drawn into the scene may leave its half-size
    /// particles to be laid over the resolved picture.
    /// </summary>
    void DrawCamera(RenderWorld world, Camera camera, int width, int height, uint sceneFramebuffer = 0, bool layParticlesLater = false)
    {
        var vp = camera.Viewport;
        int x = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * width), y = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * height);
        int w = Math.Min((int)MathF.Round(vp.Z * width), width - x), h = Math.Min((int)MathF.Round(vp.W * height), height - y);
        if (w <= 0 || h <= 0) return;
        float aspect = w / (float)h;
        var eye = camera.Transform.Position;
        var view = GlSpace.View(eye, camera.Transform.Rotation);
        var projection = camera.Orthographic
            ? GlSpace.Orthographic(camera.OrthographicSize, aspect, camera.NearClip, camera.FarClip)
            : GlSpace.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        var worldToClip = view * projection;

        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(camera);
        var list = Recording;
        list?.BeginView(new DrawList.View
        {
            X = x, Y = y, Width = w, Height = h, WorldToClip = worldToClip, Eye = eye, Clear = camera.Clear,
            ClearColor = camera.Clear == CameraClear.SolidColor ? camera.BackgroundColor : lights.Lighting.Ground,
        });

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        surface!.SetView(worldToClip, eye, lights, shadow);
        if (readyPending && sceneFramebuffer == target.MultisampledFramebuffer && camera.TargetTexture == null)
        {
            ReadyPrograms(worldToClip, eye, sceneFramebuffer, width, height, new PixelRect(x, y, x + w, y + h));
            surface.SetView(worldToClip, eye, lights, shadow);
        }

        var frustum = Frustum.From(worldToClip);
        int mask = camera.CullingMask;
        blended.Clear();
        opaque.Clear();
        int order = 0;
        foreach (var r in world.Renderers)
        {
            if (r is not MeshRenderer mr || mr.Mesh == null || !r.IsActiveAndEnabled) continue;
            if (!Layers.Contains(mask, r.SceneObject.Layer)) continue;
            if (!InView(frustum, mr, out var bounds)) continue;
            var shown = mr.MeshSeenFrom(eye, bounds)!;
            var mats = r.SharedMaterials;
            bool any = false;
            for (int s = 0; s < shown.SubMeshCount; s++)
            {
                var m = s < mats.Length ? mats[s] : null;
                if (m == null) continue;
                if (m.Shader == ShaderKind.Transparent)
                {
                    blended.Add(new BlendedDraw { Renderer = mr, Mesh = shown, Material = m, SubMesh = s, Distance = Vector3.DistanceSquared(bounds.center, eye) });
                    continue;
                }
                any = true;
            }
            if (any) opaque.Add(new OpaqueDraw { Renderer = mr, Mesh = shown, Bounds = bounds, Order = order++, Key = NearFirstKey(bounds, eye) });
        }
        // nearest first, so hidden pixels fail the depth test before they are shaded
        opaque.Sort(NearFirst);
        var viewport = new PixelRect(x, y, x + w, y + h);
        foreach (var d in opaque)
        {
            var mr = d.Renderer;
            var mesh = gpu.Mesh(d.Mesh);
            bool receives = ReceivesShadow(mr, d.Bounds);
            lights.SelectFor(d.Bounds);
            int drawn = 0;
            if (lights.ObjectPointCount > 0 && LitPart(d.Bounds, worldToClip, viewport, out var lit, out var whole))
            {
                // a big object a small light reaches: the point-light loop runs only where the light can be
                if (!lit.Empty)
                {
                    Rlgl.Scissor(lit.X0, lit.Y0, lit.X1 - lit.X0, lit.Y1 - lit.Y0);
                    drawn += DrawOpaque(mr, d.Mesh, mesh, receives);
                }
                lights.SelectNone();
                if (lit.Empty) drawn += DrawScissored(mr, d.Mesh, mesh, receives, whole);
                else if (GlExtras.HasDepthFunc)
                {
                    // the rest in one more draw: where the lit part was drawn, the same surface lies at
                    // exactly the same depth (the same vertex program) and fails a strict test
                    GlExtras.DepthFunc(GlExtras.Less);
                    drawn += DrawScissored(mr, d.Mesh, mesh, receives, whole);
                    GlExtras.DepthFunc(GlExtras.Lequal);
                }
                else drawn += DrawAround(mr, d.Mesh, mesh, receives, whole, lit);
                Rlgl.Scissor(x, y, w, h);
            }
            else drawn = DrawOpaque(mr, d.Mesh, mesh, receives);
            if (list != null) RecordOpaque(list, mr, d.Mesh, mesh);
            if (handOff.Drawn(drawn)) list?.HandOffs.Add(list.Surfaces.Count);
        }
        surface.End();
        // the rasteriser starts on the last opaque part while the sky and the blended surfaces are sorted
        if (handOff.Parts > 0)
        {
            handOff.HandOver();
            list?.HandOffs.Add(list.Surfaces.Count);
        }
        if (particleWorld != null && caster!.Valid && particles.BeginHalfSizeDepth(particleWorld, camera, sceneFramebuffer, width, height, viewport))
        {
            DrawDepth(worldToClip, eye, camera.Transform.Forward, particles.HalfSizeReach);
            particles.EndHalfSizeDepth();
        }
        opaque.Clear();
        if (camera.Clear == CameraClear.Sky) DrawSky(worldToClip);
        DrawBlended();
        if (particleWorld != null)
            particles.Draw(particleWorld, camera, worldToClip, lights.Lighting, gpu.Texture(ParticleAtlas.Texture), viewport,
                layLater: layParticlesLater && sceneFramebuffer != 0);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The opaque surfaces' depth alone into the bound target (the half-size particles' one), for
    /// those that begin within <paramref name="reach"/> ahead of the eye (farther ones hide nothing
    /// that is drawn there).
    /// </summary>
    void DrawDepth(in Matrix4x4 worldToClip, Vector3 eye, Vector3 forward, float reach)
    {
        caster!.Use();
        Rlgl.ColorMask(false, false, false, false);
        var across = Vector3.Abs(forward);
        foreach (var d in opaque)
        {
            var e = d.Bounds.Extents;
            // an unbounded box (skinned meshes) or one never worked out is always drawn
            float nearest = Vector3.Dot(d.Bounds.center - eye, forward) - Vector3.Dot(e, across);
            if (nearest > reach && float.IsFinite(nearest) && d.Renderer.Mesh!.Bounds.size != Vector3.Zero) continue;
            var mesh = gpu.Mesh(d.Mesh);
            var mats = d.Renderer.SharedMaterials;
            caster.SetObject(d.Renderer.Transform.LocalToWorld, worldToClip);
            for (int s = 0; s < d.Mesh.SubMeshCount; s++)
            {
                var m = s < mats.Length ? mats[s] : null;
                if (m == null || m.Shader == ShaderKind.Transparent) continue;
                if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
                mesh.Draw(s);
                if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
        }
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Whether a renderer's bounds touch a view volume. A mesh whose bounds were never worked out
    /// (zero size with vertices) is always drawn rather than wrongly skipped.
    /// </summary>
    static bool InView(in Frustum volume, MeshRenderer r, out Rendering.Bounds bounds)
    {
        bounds = r.WorldBounds;
        var local = r.Mesh!.Bounds.size;
        if (local == Vector3.Zero && r.Mesh.VertexCount > 1) return true;
        return volume.Intersects(bounds);
    }

    void RecordOpaque(DrawList list, MeshRenderer mr, Mesh shown, GpuMesh mesh)
    {
        var mats = mr.SharedMaterials;
        for (int s = 0; s < shown.SubMeshCount; s++)
        {
            var m = s < mats.Length ? mats[s] : null;
            if (m != null && m.Shader != ShaderKind.Transparent) list.Add(Recorded(mesh, s, m, mr, blended: false));
        }
    }

    /// <summary>Draws an object's opaque surfaces; returns the indices drawn.</summary>
    int DrawOpaque(MeshRenderer mr, Mesh shown, GpuMesh mesh, bool receives)
    {
        surface!.SetObject(mr.Transform.LocalToWorld, receives);
        var mats = mr.SharedMaterials;
        int drawn = 0;
        for (int s = 0; s < shown.SubMeshCount; s++)
        {
            var m = s < mats.Length ? mats[s] : null;
            if (m == null || m.Shader == ShaderKind.Transparent) continue;
            drawn += DrawSurface(mesh, s, m);
        }
        return drawn;
    }

    /// <summary>Whether a renderer is drawn with the sun's shadow: it takes shadows and some of it lies on the map.</summary>
    bool ReceivesShadow(MeshRenderer mr, in Rendering.Bounds bounds) =>
        mr.ReceiveShadows && shadow != null && (mr.Mesh!.Bounds.size == Vector3.Zero || shadow.Reaches(bounds));

    /// <summary>
    /// Whether an object is worth drawing in two parts: where its point lights can reach on screen
    /// (<paramref name="lit"/>, clipped to the object) and the rest of <paramref name="whole"/>,
    /// its own screen rectangle. Not when the lights' area covers most of it anyway.
    /// </summary>
    bool LitPart(in Rendering.Bounds bounds, in Matrix4x4 worldToClip, in PixelRect viewport, out PixelRect lit, out PixelRect whole)
    {
        lit = default;
        if (!PixelRect.Covering(bounds, worldToClip, viewport, out whole)) return false;
        if (!lights.ObjectLightArea(worldToClip, viewport, out var area)) return false;
        lit = area.Intersect(whole);
        return lit.Area * 3 < whole.Area * 2;
    }

    /// <summary>Draws an object in the bands of its rectangle around the lit part (up to four scissored draws).</summary>
    int DrawAround(MeshRenderer mr, Mesh shown, GpuMesh mesh, bool receives, in PixelRect whole, in PixelRect lit)
    {
        if (lit.Empty) return DrawScissored(mr, shown, mesh, receives, whole);
        return DrawScissored(mr, shown, mesh, receives, new PixelRect(whole.X0, whole.Y0, whole.X1, lit.Y0))
            + DrawScissored(mr, shown, mesh, receives, new PixelRect(whole.X0, lit.Y1, whole.X1, whole.Y1))
            + DrawScissored(mr, shown, mesh, receives, new PixelRect(whole.X0, lit.Y0, lit.X0, lit.Y1))
            + DrawScissored(mr, shown, mesh, receives, new PixelRect(lit.X1, lit.Y0, whole.X1, lit.Y1));
    }

    int DrawScissored(MeshRenderer mr, Mesh shown, GpuMesh mesh, bool receives, in PixelRect r)
    {
        if (r.Empty) return 0;
        Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
        return DrawOpaque(mr, shown, mesh, receives);
    }

    DrawList.Surface Recorded(GpuMesh mesh, int subMesh, Material m, Rendering.Renderer r, bool blended) => new()
    {
        Mesh = mesh, SubMesh = subMesh, LocalToWorld = r.Transform.LocalToWorld, Color = m.Color.ToVector4(),
        Texture = gpu.Texture(m.MainTexture), DoubleSided = m.DoubleSided, Blended = blended,
        Lit = m.Shader != ShaderKind.Unlit, ReceivesShadow = r.ReceiveShadows,
    };

    /// <summary>
    /// The sky on the far plane after the opaque surfaces, so only the pixels they left uncovered
    /// pay for it; the rows at the bottom that would show only the ground colour are left to the clear.
    /// </summary>
    void DrawSky(in Matrix4x4 worldToClip)
    {
        if (!sky!.Valid) return;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        sky.Use();
        sky.Set(worldToClip, lights);
        int first = skyGrid!.FirstShownRow(worldToClip, lights.SunTowards, lights.SunGamma);
        if (first < skyGrid.Up) gpu.Mesh(skyGrid.Mesh).DrawFrom(0, first * skyGrid.RowIndices);
        if (sun!.Valid && lights.Sun != null)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Additive);
            sun.Use();
            sun.Set(worldToClip, lights);
            gpu.Mesh(sunQuad!).Draw(0);
            Rlgl.DisableColorBlend();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void Clear(Camera camera)
    {
        switch (camera.Clear)
        {
            case CameraClear.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClear.SolidColor:
                ClearTo(camera.BackgroundColor);
                break;
            default:
                // the sky's colour far below the horizon, where the sky leaves its grid out
                ClearTo(lights.Lighting.Ground);
                break;
        }
    }

    static void ClearTo(Rendering.Color c)
    {
        Color32 b = c;
        Rlgl.ClearColor(b.r, b.g, b.b, 255);
        Rlgl.ClearScreenBuffers();
    }

    int DrawSurface(GpuMesh mesh, int subMesh, Material m)
    {
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        surface!.SetMaterial(m, gpu.Texture(m.MainTexture));
        int drawn = mesh.Draw(subMesh);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    void DrawBlended()
    {
        if (blended.Count == 0) return;
        blended.Sort(static (a, b) =>
        {
            int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            return q != 0 ? q : b.Distance.CompareTo(a.Distance);
        });
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        MeshRenderer? current = null;
        var list = Recording;
        foreach (var d in blended)
        {
            var mesh = gpu.Mesh(d.Mesh);
            if (!ReferenceEquals(current, d.Renderer))
            {
                current = d.Renderer;
                lights.SelectFor(d.Renderer.WorldBounds);
                surface!.SetObject(d.Renderer.Transform.LocalToWorld, ReceivesShadow(d.Renderer, d.Renderer.WorldBounds));
            }
            DrawSurface(mesh, d.SubMesh, d.Material);
            list?.Add(Recorded(mesh, d.SubMesh, d.Material, d.Renderer, blended: true));
        }
        surface!.End();
        Rlgl.EnableDepthMask();
        blended.Clear();
    }

    /// <summary>Puts back the state Raylib's 2-D drawing expects.</summary>
    internal static void RestoreFlatState(int width, int height)
    {
        Rlgl.ActiveTextureSlot(SurfaceProgram.ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(SurfaceProgram.MainTextureSlot);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    internal void DrawOverlays(RenderWorld world, int width, int height)
    {
        if (world.Overlays.Count == 0) return;
        // a stable sort by order: overlays with equal order keep the order they joined in
        overlays.Clear();
        foreach (var o in world.Overlays)
        {
            int at = overlays.Count;
            while (at > 0 && overlays[at - 1].SortOrder > o.SortOrder) at--;
            overlays.Insert(at, o);
        }
        Rlgl.DisableBackfaceCulling();
        painter.Begin(width, height);
        foreach (var o in overlays)
        {
            try { o.Draw(painter); }
            catch (Exception e) { Log.Error($"Overlay {o} failed to draw: {e}"); }
        }
        painter.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Present()
    {
        if (!drawing) return;
        Raylib_cs.Raylib.EndDrawing();
        drawing = false;
    }

    public unsafe RgbImage? CaptureFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[img.Width * img.Height * 3];
            new ReadOnlySpan<byte>(img.Data, rgb.Length).CopyTo(rgb);
            return new RgbImage(img.Width, img.Height, rgb);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    public void ReleaseUnused()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        gpu.Sweep();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (drawing) Present();
        if (!Raylib_cs.Raylib.IsWindowReady()) return; // the GL context is gone with the window
        gpu.Dispose();
        fonts.Dispose();
        surface?.Dispose();
        caster?.Dispose();
        sky?.Dispose();
        sun?.Dispose();
        shadow?.Dispose();
        particles.Dispose();
        target.Dispose();
        if (hasPictureTarget) Raylib_cs.Raylib.UnloadRenderTexture(pictureTarget);
        hasPictureTarget = false;
    }
}
