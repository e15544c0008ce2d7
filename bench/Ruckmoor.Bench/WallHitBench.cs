using System.Numerics;
using System.Text.Json;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Content;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Bench;

/// <summary>
/// A scripted test drive into the proving ground's concrete barrier at 60 km/h (needs a display:
/// run under xvfb-run): the car's own test-drive set-up, the gas held until 60 km/h and then
/// released; a moment after the hit a camera looks at the car's nose and the picture is saved.
/// Arguments: the PNG to save (default wallhit.png) and optionally the speed in km/h.
/// Prints the speed at the hit and how far the body moved.
/// </summary>
public static class WallHitBench
{
    static string path = "wallhit.png";
    static float targetKmh = 60f;
    static float hitKmh, deepest;
    static int dents;

    public static int Run(string[] args)
    {
        if (args.Length > 0) path = args[0];
        if (args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float kmh)) targetKmh = kmh;
        Log.ToConsole = false;
        var options = new HostOptions { Seconds = 60 };
        int exit = Ruckmoor.Platform.Backends.Raylib.WindowHost.Run(new HitGame(), options);
        Console.WriteLine(JsonSerializer.Serialize(new { picture = Path.GetFullPath(path), targetKmh, hitKmh, dents, deepestDentMetres = deepest }));
        return exit;
    }

    sealed class HitGame : IGame
    {
        public string StartScene => "WallHit";

        public void Register(Engine engine)
        {
            new Ruckmoor.Game.RuckmoorGame().Register(engine);
            engine.Scenes.Register("WallHit", 99, Build);
        }

        static void Build(Scene scene)
        {
            ProvingGroundScene.BuildGround();
            SceneParts.Sun(50f, -30f);
            // the barrier's west face stands at x = −20.3 between z −75 and −45
            var drive = TestDrive.Build(new Vector3(-66f, 0.6f, -60f), 90f, new Color(0.8f, 0.12f, 0.1f));
            drive.Player.Enabled = false;
            drive.Car.SceneObject.AddComponent<HitDriver>().car = drive.Car;
        }
    }

    sealed class HitDriver : Behaviour
    {
        public Zefo_CarControllerV3 car = null!;
        MeshDeform? deform;
        Vector3[]? undented;
        float hitAt = -1f, lastSpeed;
        bool shot;

        protected internal override void OnFirstFrame()
        {
            deform = GetComponent<MeshDeform>();
            if (deform != null)
            {
                undented = (Vector3[])deform.meshes[0].verts.Clone();
                deform.onDeformation += () => dents++;
            }
        }

        protected internal override void OnPhysicsStep()
        {
            float kmh = car.speed;
            if (hitAt < 0f)
            {
                if (lastSpeed - kmh > 15f) { hitAt = Time.SinceStart; hitKmh = lastSpeed; }
                lastSpeed = kmh;
            }
            bool cruise = hitAt < 0f && kmh < targetKmh;
            DriverPedals.Write(car, cruise ? 1f : 0f, 0f, 0f, false, hitAt >= 0f ? 1f : 0f);
        }

        protected internal override void OnFrame()
        {
            if (shot || hitAt < 0f || Time.SinceStart < hitAt + 1.2f) return;
            shot = true;
            foreach (var c in SceneObject.Engine.RenderWorld.Cameras.ToArray()) c.Enabled = false;
            var cam = new SceneObject("Nose camera").AddComponent<Camera>();
            cam.FieldOfView = 45f;
            cam.NearClip = 0.05f;
            var t = Transform;
            var nose = t.Position + t.Forward * 1.8f + Vector3.UnitY * 0.6f;
            // the barrier steps aside for the picture; the camera stands ahead of the nose, to its right
            foreach (var r in SceneObject.Engine.RenderWorld.Renderers.ToArray())
                if (r.SceneObject.Name == "Barrier") r.Enabled = false;
            cam.Transform.Position = nose + t.Forward * 3.4f + t.Right * 1.6f + Vector3.UnitY * 0.9f;
            cam.Transform.LookAt(nose - t.Forward * 0.3f);
            if (deform != null && undented != null)
            {
                var v = deform.meshes[0].verts;
                for (int i = 0; i < v.Length && i < undented.Length; i++) deepest = MathF.Max(deepest, Vector3.Distance(v[i], undented[i]));
            }
            var engine = SceneObject.Engine;
            // two frames later, so the new camera has drawn
            // two frames later, so the new camera has drawn; then the same view of the undented body beside it
            var body = GetComponent<Ruckmoor.Game.Garage.CarInfo>()?.bodyMR;
            int frame = 0;
            engine.AtEndOfFrame(Later);
            void Later()
            {
                frame++;
                if (frame == 2)
                {
                    engine.Renderer.CaptureFrame()?.SavePng(path);
                    if (body?.FarMesh != null) body.Mesh = body.FarMesh;
                }
                if (frame == 5)
                {
                    engine.Renderer.CaptureFrame()?.SavePng(Path.ChangeExtension(path, null) + "-undented.png");
                    engine.Quit();
                    return;
                }
                engine.AtEndOfFrame(Later);
            }
        }
    }
}
