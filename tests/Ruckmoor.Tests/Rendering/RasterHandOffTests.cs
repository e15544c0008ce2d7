using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Rendering;

/// <summary>A frame handed to the rasteriser in parts draws the same picture as one sent whole.</summary>
[Collection("Window")]
public class RasterHandOffTests
{
    readonly WindowFixture window;
    public RasterHandOffTests(WindowFixture window) { this.window = window; }

    /// <summary>
    /// A field of boxes sharing a few materials (so a part often begins with the program the last
    /// one left bound), lit, textured, two-sided and masked tint, under a point light and the sun's
    /// shadow, on a floor drawn last: in parts and whole, the pictures match pixel for pixel.
    /// </summary>
    [WindowFact]
    public void PartsDrawTheSamePictureAsAWholeFrame()
    {
        var (parts, split, whole) = window.Run(() =>
        {
            var renderer = new RaylibRenderer();
            using var engine = new Engine(renderer);
            GameWindow.SyncScreen(engine);
            engine.Scenes.CreateEmpty("Parts");
            engine.Quality.SetLevel("High");
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.SetPositionAndRotation(new Vector3(0f, 9f, -14f), Maths.Euler(32f, 0f, 0f));
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Shadows = true;
            sun.Transform.Rotation = Maths.Euler(50f, 30f, 0f);
            var lamp = new SceneObject("Lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Point;
            lamp.Range = 6f;
            lamp.Color = new Color(1f, 0.6f, 0.2f);
            lamp.Transform.Position = new Vector3(-2f, 1.5f, 0f);
            var stone = Texture2D.Solid(new Color32(200, 180, 160, 255), "Stone");
            var paint = new Material(ShaderKind.MaskedTint, "Paint") { Color = new Color(0.8f, 0.1f, 0.1f) };
            paint.SetColor(MaskedTint.Tint1, new Color(0.1f, 0.3f, 0.9f));
            Material[] looks =
            {
                new(ShaderKind.Lit, "Plain") { Color = new Color(0.3f, 0.8f, 0.4f) },
                new(ShaderKind.Lit, "Stone") { MainTexture = stone },
                new(ShaderKind.Lit, "Sheet") { DoubleSided = true, Color = new Color(0.9f, 0.9f, 0.3f) },
                paint,
            };
            for (int i = 0; i < 64; i++)
                Shape("Box " + i, Primitives.Box(), new Vector3(-7f + 2f * (i % 8), 0.5f, -4f + 2f * (i / 8)), looks[i / 16 % looks.Length]);
            Shape("Floor", Primitives.Plane(40f, 40f, 8), Vector3.Zero, new Material(ShaderKind.Lit, "Floor") { MainTexture = stone });

            renderer.HandsOffInParts = false;
            engine.RunFrame(1f / 60f);
            var wholeShot = Frame(engine);
            renderer.HandsOffInParts = true;
            var partsShot = Frame(engine);
            return (renderer.RasterParts, partsShot, wholeShot);
        });
        Assert.True(parts >= 3, $"64 boxes should go in several parts, went in {parts}");
        AssertSame(whole, split);
    }

    /// <summary>The showroom's rows of cars (masked tint paint, skinned wheels, glass) in parts and whole.</summary>
    [WindowFact]
    public void TheShowroomDrawsTheSameInParts()
    {
        var (parts, split, whole) = window.Run(() =>
        {
            var renderer = new RaylibRenderer();
            using var engine = new Engine(renderer);
            GameWindow.SyncScreen(engine);
            Assert.True(FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions { Scene = ShowroomScene.Name, Seed = 1 }));
            engine.Quality.SetLevel("High");
            renderer.HandsOffInParts = false;
            engine.RunFrame(1f / 60f);
            var wholeShot = Frame(engine, pause: true);
            renderer.HandsOffInParts = true;
            var partsShot = Frame(engine, pause: true);
            return (renderer.RasterParts, partsShot, wholeShot);
        });
        Assert.True(parts >= 3, $"the showroom should go in several parts, went in {parts}");
        AssertSame(whole, split);
    }

    static void AssertSame(RgbImage expected, RgbImage actual)
    {
        int differing = 0;
        for (int i = 0; i < expected.Rgb.Length; i++) if (expected.Rgb[i] != actual.Rgb[i]) differing++;
        Assert.Equal(0, differing);
    }

    static RgbImage Frame(Engine engine, bool pause = false)
    {
        // a frame with no time passing draws the same scene again (the turntables stand still)
        if (pause) return Capture(engine, 0f);
        return Capture(engine, 1f / 60f);
    }

    static RgbImage Capture(Engine engine, float dt)
    {
        RgbImage? shot = null;
        engine.AtEndOfFrame(() => shot = engine.Renderer.CaptureFrame());
        engine.RunFrame(dt);
        Assert.NotNull(shot);
        return shot!;
    }

    static void Shape(string name, Mesh mesh, Vector3 at, Material material) => ProgramReadyingTests.Shape(name, mesh, at, material);
}
