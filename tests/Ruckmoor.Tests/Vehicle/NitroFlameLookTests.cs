/*
 * Renders a parked car in a small scene, once without and once with nitro, and compares one pixel
 * just behind the exhaust outlet. Everything that needs the engine happens inside the function
 * given to the window fixture, which hands back the two images and the screen position of that
 * pixel. The engine is disposed when that function ends, so the asserts work only on the returned
 * data.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Rendering;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>The nitro flame drawn by the window: blue behind the pipe while nitro burns, by day and by night.</summary>
[Collection("Window")]
public class NitroFlameLookTests
{
    readonly WindowFixture window;
    public NitroFlameLookTests(WindowFixture window) { this.window = window; }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_flame_glows_blue_behind_the_pipe_only_while_nitro_burns(bool night)
    {
        var (before, during, at) = window.Run(() =>
        {
            using var engine = new Engine(new RaylibRenderer());
            GameWindow.SyncScreen(engine);
            EffectTemplates.Register(engine.Templates);
            var scene = engine.Scenes.CreateEmpty("Nitro");
            // Night has no sun and hardly any ambient light, while day lights the scene with a
            // directional sun, so the flame has to stand out against both a dark and a bright
            // background.
            if (night)
            {
                scene.Lighting.Ambient = new Color(0.05f, 0.06f, 0.1f);
                scene.Lighting.SkyTop = scene.Lighting.SkyHorizon = scene.Lighting.FogColor = new Color(0.02f, 0.03f, 0.06f);
            }
            else
            {
                var sun = new SceneObject("Sun").AddComponent<Light>();
                sun.Transform.Rotation = Maths.Euler(50f, -30f, 0f);
            }
            var ground = new SceneObject("Ground") { Layer = Layers.Ground };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var slab = ground.AddComponent<MeshRenderer>();
            slab.Mesh = Primitives.Box(new Vector3(40f, 1f, 40f));
            slab.SharedMaterial = new Material(ShaderKind.Lit, "Asphalt") { Color = new Color(0.25f, 0.25f, 0.27f) };

            var car = PlaceholderCar.Build(new Vector3(0f, 0.05f, 0f), 0f, Color.Red);
            car.runEngineAtAwake = false;
            // Physics must not move the car, because the camera and the sampled point are fixed in
            // the world.
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
            car.engineRunning = true;
            car.fuelInput = 1f;
            // The two shots burn nitro for 21 frames, about 0.35 s, so a full budget does not run
            // out before the capture.
            car.boostCur = car.boostMax;
            var flame = car.SceneObject.AddComponent<NitroFlame>();
            flame.outlets = new[] { new Vector3(0.5f, 0.3f, -2.1f) };

            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(3.2f, 1.6f, -5.5f);
            cam.Transform.Rotation = Maths.LookRotation(new Vector3(0.5f, 0.3f, -2.6f) - cam.Transform.Position);

            // The pedals are written again before each frame. Twenty frames let the flame build up
            // or stay out, and the picture is taken at the end of the next one.
            RgbImage Shot(bool nitro)
            {
                for (int i = 0; i < 20; i++)
                {
                    DriverPedals.Write(car, 1f, 0f, 0f, nitro);
                    engine.RunFrame(1f / 60f);
                }
                RgbImage? img = null;
                // Only queues the capture: img stays null until the RunFrame below reaches the end
                // of its frame.
                engine.AtEndOfFrame(() => img = engine.Renderer.CaptureFrame());
                DriverPedals.Write(car, 1f, 0f, 0f, nitro);
                engine.RunFrame(1f / 60f);
                return img!;
            }
            // Taken first, so that no flame from the nitro shot can linger in the reference image.
            var off = Shot(false);
            var on = Shot(true);
            // This lies 0.35 m behind the outlet. The camera does not move, so one position serves
            // both images.
            var p = cam.WorldToScreenPoint(new Vector3(0.5f, 0.3f, -2.45f));
            return (off, on, p);
        });
        // Screen points count up from the bottom and image rows down from the top: in an image 720
        // high, a point at 300 is row 419.
        int x = (int)at.X, y = before.Height - 1 - (int)at.Y;
        var a = before[x, y];
        var b = during[x, y];
        // The comparison with the reference pixel cancels the background, and the second condition
        // rejects a glow with more red than blue.
        Assert.True(b.B > a.B + 60 && b.B >= b.R, $"behind the pipe {a} should turn a bright blue, is {b}");
    }
}
