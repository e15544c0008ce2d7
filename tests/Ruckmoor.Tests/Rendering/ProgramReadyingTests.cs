/*
 * Counts the shader programs a real renderer has built after a scene's first frame, then switches
 * on what had been held back and counts again. The scene is built and run inside the window
 * fixture's Run, which hands both numbers back for the final assertions. Shape and Particles build
 * the scene's objects, and Shape also serves other test classes.
 */
using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Rendering;

/// <summary>Shader programs are built when a scene starts drawing, never while it plays.</summary>
[Collection("Window")]
public class ProgramReadyingTests
{
    /// <summary>
    /// Passed in by xUnit. Test classes in the same collection don't run in parallel, so they don't
    /// use the window at the same time.
    /// </summary>
    readonly WindowFixture window;
    public ProgramReadyingTests(WindowFixture window) { this.window = window; }

    /// <summary>
    /// After the first frame, what play brings (a point light switched on beside lit, textured,
    /// two-sided and blended surfaces, a pooled object taken out, smoke filling the view, fire)
    /// needs no program that wasn't built then.
    /// </summary>
    [WindowFact]
    public void NothingPlayBringsBuildsAProgramAfterTheFirstFrame()
    {
        var (first, later) = window.Run(() =>
        {
            var renderer = new RaylibRenderer();
            using var engine = new Engine(renderer);
            GameWindow.SyncScreen(engine);
            engine.Scenes.CreateEmpty("Readying");
            engine.Quality.SetLevel("High");
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.SetPositionAndRotation(new Vector3(0f, 3f, -8f), Maths.Euler(15f, 0f, 0f));
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Shadows = true;
            sun.Transform.Rotation = Maths.Euler(50f, 30f, 0f);
            var checker = Texture2D.Solid(new Color32(200, 180, 160, 255), "Stone");
            Shape("Floor", Primitives.Plane(30f, 30f, 4), Vector3.Zero, new Material(ShaderKind.Lit, "Floor") { MainTexture = checker });
            Shape("Box", Primitives.Box(), new Vector3(0f, 0.5f, 0f), new Material(ShaderKind.Lit, "Box"));
            Shape("Sheet", Primitives.Plane(2f, 2f, 1), new Vector3(2f, 1f, 0f), new Material(ShaderKind.Lit, "Sheet") { DoubleSided = true });
            Shape("Glass", Primitives.Box(), new Vector3(-2f, 0.5f, 0f), new Material(ShaderKind.Transparent, "Glass") { Color = new Color(0.5f, 0.7f, 1f, 0.4f) });
            var pooled = Shape("Pooled", Primitives.Box(), new Vector3(1f, 0.5f, -2f), new Material(ShaderKind.Unlit, "Sign") { MainTexture = checker });
            // Inactive through the first frame, so its textured Unlit material, the only one in
            // the scene, isn't on show when the programs are first counted.
            pooled.SceneObject.SetActive(false);
            var lamp = new SceneObject("Lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Point;
            lamp.Range = 6f;
            lamp.Transform.Position = new Vector3(0f, 1.5f, -1f);
            // Off before the first frame, so that frame is drawn without a point light.
            lamp.Enabled = false;
            var smoke = Particles("Smoke", new Vector3(0f, 1f, -4f), ParticleBlend.Alpha, ParticleLook.Smoke);
            var fire = Particles("Fire", new Vector3(0f, 1f, 0f), ParticleBlend.Additive, ParticleLook.Soft);

            engine.RunFrame(1f / 60f);
            // Has to be read between the first frame and the changes below, or programs they
            // caused would be counted as built in time.
            int builtFirst = renderer.ProgramsBuilt;
            lamp.Enabled = true;
            pooled.SceneObject.SetActive(true);
            smoke.Emit(40);
            fire.Emit(10);
            for (int i = 0; i < 4; i++) engine.RunFrame(1f / 60f);
            // Without this check the test could pass with the smoke too small or out of view,
            // never reaching the half-size particle drawing.
            Assert.True(renderer.HalfSizeParticleViews > 0, "the smoke should fill the view");
            // The second value is only what was built after the first frame.
            return (builtFirst, renderer.ProgramsBuilt - builtFirst);
        });
        // Guards against a counter that stays at zero, which would satisfy the next check without
        // proving anything.
        Assert.True(first > 0, "the first frame builds the programs");
        Assert.Equal(0, later);
    }

    /// <summary>An object showing <paramref name="mesh"/> in <paramref name="material"/> at <paramref name="at"/> (other drawing tests use it too).</summary>
    internal static MeshRenderer Shape(string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// With an emission rate of zero, particles come only from the test's Emit calls, so none are
    /// there in the first frame. They have no starting speed and live 5 seconds, far longer than
    /// the four frames that follow, about 0.07 seconds.
    /// </summary>
    static ParticleSystem Particles(string name, Vector3 at, ParticleBlend blend, ParticleLook look)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var p = o.AddComponent<ParticleSystem>();
        p.Blend = blend;
        p.Look = look;
        p.StartSize = 4f;
        p.StartSpeed = 0f;
        p.StartLifetime = 5f;
        p.ShapeRadius = 1f;
        p.EmissionRate = 0f;
        return p;
    }
}
