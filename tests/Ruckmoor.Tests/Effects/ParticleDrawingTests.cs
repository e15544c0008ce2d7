using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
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
            cam.BackgroundColor = Color.Black;
            Cloud("Smoke", new Vector3(-1.5f, 0f, 6f), ParticleBlend.Alpha, ParticleLook.Smoke, new Color(0.9f, 0.9f, 0.9f, 0.8f));
            Cloud("Fire", new Vector3(1.5f, 0f, 6f), ParticleBlend.Additive, ParticleLook.Soft, new Color(1f, 0.5f, 0.1f, 1f));
            for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
            RgbImage? img = null;
            engine.AtEndOfFrame(() => img = engine.Renderer.CaptureFrame());
            engine.RunFrame(1f / 60f);
            var s = cam.WorldToScreenPoint(new Vector3(-1.5f, 0f, 6f));
            var f = cam.WorldToScreenPoint(new Vector3(1.5f, 0f, 6f));
            return (s, f, img!);
        });
        var sp = shot[(int)smoke.X, shot.Height - 1 - (int)smoke.Y];
        var fp = shot[(int)fire.X, shot.Height - 1 - (int)fire.Y];
        Assert.True(sp.R > 80 && Math.Abs(sp.R - sp.B) < 20, $"smoke should be grey-white, is {sp}");
        Assert.True(fp.R > 120 && fp.R > fp.B + 60, $"fire should glow orange, is {fp}");
        Assert.True(smoke.X < fire.X, "the smoke is left of the fire");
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
        p.Emit(blend == ParticleBlend.Additive ? 1 : 20);
    }
}
