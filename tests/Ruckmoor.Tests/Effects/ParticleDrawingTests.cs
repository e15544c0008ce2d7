/*
 * Renders particle clouds in the window and judges them by pixels of the captured frame. Cloud
 * sets up one still puff for the position and colour test, while Fog renders a whole smoke scene
 * at a named quality level so that two drawing paths can be compared. The scenes are run and
 * captured inside window.Run, and the assertions work on the returned pictures. Particles have
 * zero speed and outlive the run, so the clouds stay where they were emitted.
 */
using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Rendering;

namespace Ruckmoor.Tests.Effects;

/// <summary>Particles drawn by the window's renderer: blended smoke covers, additive fire glows, both where they are in the world.</summary>
[Collection("Window")]
public class ParticleDrawingTests
{
    readonly WindowFixture window;
    public ParticleDrawingTests(WindowFixture window) { this.window = window; }

    [WindowFact]
    public void Smoke_and_fire_show_where_they_are()
    {
        var (smoke, fire, shot) = window.Run(() =>
        {
            using var engine = new Engine(new RaylibRenderer());
            GameWindow.SyncScreen(engine);
            engine.Scenes.CreateEmpty("Particles");
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Clear = CameraClear.SolidColor;
            // On black, light at the sampled points can come only from the particles.
            cam.BackgroundColor = Color.Black;
            Cloud("Smoke", new Vector3(-1.5f, 0f, 6f), ParticleBlend.Alpha, ParticleLook.Smoke, new Color(0.9f, 0.9f, 0.9f, 0.8f));
            Cloud("Fire", new Vector3(1.5f, 0f, 6f), ParticleBlend.Additive, ParticleLook.Soft, new Color(1f, 0.5f, 0.1f, 1f));
            for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
            RgbImage? img = null;
            engine.AtEndOfFrame(() => img = engine.Renderer.CaptureFrame());
            engine.RunFrame(1f / 60f);
            // Projected while the engine and its camera still exist; the points leave with the
            // picture.
            var s = cam.WorldToScreenPoint(new Vector3(-1.5f, 0f, 6f));
            var f = cam.WorldToScreenPoint(new Vector3(1.5f, 0f, 6f));
            return (s, f, img!);
        });
        // Screen points count y from the bottom and picture rows from the top, so the row is
        // flipped.
        var sp = shot[(int)smoke.X, shot.Height - 1 - (int)smoke.Y];
        var fp = shot[(int)fire.X, shot.Height - 1 - (int)fire.Y];
        // Near-equal red and blue mean grey, while the fire below must have red well above blue.
        Assert.True(sp.R > 80 && Math.Abs(sp.R - sp.B) < 20, $"smoke should be grey-white, is {sp}");
        Assert.True(fp.R > 120 && fp.R > fp.B + 60, $"fire should glow orange, is {fp}");
        Assert.True(smoke.X < fire.X, "the smoke is left of the fire");
    }

    /// <summary>
    /// Smoke that fills the view: with multisampling it goes through the half-size target, which
    /// must still hide it behind a nearer wall and lay it over the scene as the full-size drawing does.
    /// </summary>
    [WindowFact]
    public void Smoke_filling_the_view_looks_the_same_at_half_size_and_stays_behind_what_is_nearer()
    {
        var ((full, fullViews), (half, halfViews)) = window.Run(() => (Fog("Low"), Fog("High")));
        // The low level draws smoke straight at full size and so serves as the reference for the
        // high one.
        Assert.Equal(0, fullViews);
        Assert.True(halfViews > 0, "smoke filling a multisampled view should be drawn at half size");
        // the wall covers the left of the view, the smoke is behind it
        var wall = (X: full.Width / 6, Y: full.Height / 2);
        // On a 1280×720 picture the wall is sampled at (213, 360) and the open view at (960, 360).
        var open = (X: full.Width * 3 / 4, Y: full.Height / 2);
        foreach (var (name, shot) in new[] { ("full size", full), ("half size", half) })
        {
            var w = shot[wall.X, wall.Y];
            Assert.True(w.R > 200 && w.G < 40 && w.B < 40, $"{name}: the wall in front of the smoke should stay red, is {w}");
            var o = shot[open.X, open.Y];
            Assert.True(o.R > 40 && Math.Abs(o.R - o.B) < 20, $"{name}: the open view should be hazed grey, is {o}");
        }
        double difference = 0;
        int n = 0;
        for (int y = 0; y < full.Height; y += 8)
            for (int x = 0; x < full.Width; x += 8, n++)
            {
                var a = full[x, y];
                var b = half[x, y];
                difference += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        // Dividing by 3n gives the mean per channel on the 0 to 255 scale, over a grid of every
        // eighth pixel. A small allowance is needed because a half-size target cannot match each
        // pixel.
        Assert.True(difference / (3.0 * n) < 4.0, $"half-size smoke should look like full-size smoke (mean difference {difference / (3.0 * n):F1} levels)");
    }

    /// <summary>A dense cloud of smoke behind a red wall, seen at a graphics quality.</summary>
    static (RgbImage Shot, int HalfSizeViews) Fog(string quality)
    {
        var renderer = new RaylibRenderer();
        using var engine = new Engine(renderer);
        GameWindow.SyncScreen(engine);
        engine.Scenes.CreateEmpty("Fog");
        // Set before the first frame, so each frame of the run is drawn at this level.
        engine.Quality.SetLevel(quality);
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        var wall = new SceneObject("Wall");
        // The turn stands the flat plane upright facing the camera. It spans x from −4.4 to −0.4
        // at depth 3, covering the left of the view in front of the smoke at depth 6.
        wall.Transform.SetPositionAndRotation(new Vector3(-2.4f, 0f, 3f), Maths.Euler(-90f, 0f, 0f));
        var r = wall.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(4f, 4f, 1);
        r.SharedMaterial = new Material(ShaderKind.Unlit, "Wall") { Color = Color.Red };
        var o = new SceneObject("Smoke");
        o.Transform.Position = new Vector3(0f, 0f, 6f);
        var p = o.AddComponent<ParticleSystem>();
        p.Look = ParticleLook.Smoke;
        p.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.5f);
        p.StartSize = 5f;
        p.StartSpeed = 0f;
        p.StartLifetime = 5f;
        p.ShapeRadius = 1.5f;
        p.EmissionRate = 0f;
        // Continuous emission is off, so both quality levels show the same number of particles, 30
        // from this burst.
        p.Emit(30);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        RgbImage? img = null;
        engine.AtEndOfFrame(() => img = engine.Renderer.CaptureFrame());
        engine.RunFrame(1f / 60f);
        // The count is read before the engine is disposed on leaving the method.
        return (img!, renderer.HalfSizeParticleViews);
    }

    static void Cloud(string name, Vector3 at, ParticleBlend blend, ParticleLook look, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var p = o.AddComponent<ParticleSystem>();
        p.Blend = blend;
        p.Look = look;
        p.StartColor = color;
        p.StartSize = 1.5f;
        p.StartSpeed = 0f;
        p.StartLifetime = 5f;
        p.ShapeRadius = 0.05f;
        p.EmissionRate = 0f;
        // Additive layers sum: twenty of the orange (1, 0.5, 0.1) would saturate every channel to
        // white, so one is enough. Alpha layers settle towards their own colour, so twenty make
        // the smoke nearly solid. The tiny radius keeps them over the sampled point.
        p.Emit(blend == ParticleBlend.Additive ? 1 : 20);
    }
}
