/*
 * Times the car kit in two stages and prints one JSON object. Run first spawns two batches of cars
 * and repaints the number in an engine of its own, which is disposed before a window opens. It
 * then stores the command-line settings in static fields, and DrawGame.Build reads them once Draw
 * starts the window host, so they must be set before that call. FrameClock sits on the camera and
 * fills two static lists, which Draw averages after the host returns.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Bench;

/// <summary>
/// The car kit's costs: spawning 20 customised cars (the first batch builds the shared meshes),
/// repainting the racing number, and — with a display (run under xvfb-run) — the frame time of 24
/// cars in a window, plain and with the number repainted and uploaded every frame.
/// </summary>
public static class CarsBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        // A fixed seed makes random choices repeat from run to run, so timings of two builds
        // compare the same work.
        RandomSource.Seed(1);
        double coldMs, warmMs, numberMs;
        using (var engine = new Engine())
        {
            engine.Scenes.CreateEmpty("Bench");
            CarKit.Register(engine.Templates);
            var cars = Cars.I;
            // The order of the two batches matters: the first also pays for what is built once and
            // reused, the second repeats the same spawns without it. Swapping or merging them
            // would lose that difference.
            coldMs = SpawnBatch(cars, 20, destroy: true);
            warmMs = SpawnBatch(cars, 20, destroy: true);
            var custom = CarCustomization.I;
            var sw = Stopwatch.StartNew();
            const int repaints = 200;
            for (int i = 0; i < repaints; i++)
            {
                // One repaint is three calls, and the divisor counts repaints, not calls. The
                // values shift each round (0 1 2, then 1 2 3, and 9 0 1 for i = 9), so no call
                // sets the value its position already has.
                for (int d = 0; d < 3; d++) custom.ApplyPlayerNumber(d, (i + d) % 10);
            }
            numberMs = sw.Elapsed.TotalMilliseconds / repaints;
        }
        // The count is read only from the first argument: "500" gives 200 and "-3" gives 0, while
        // "unmerged 12" leaves the default 24.
        if (args.Length > 0 && int.TryParse(args[0], out int n)) drawnCars = Math.Clamp(n, 0, 200);
        merged = Array.IndexOf(args, "unmerged") < 0;
        // An unset or empty DISPLAY skips the window, and the null then becomes the explanatory
        // text in the result.
        var draw = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? Draw() : null;
        var result = new
        {
            spawn20CarsColdMs = coldMs,
            spawn20CarsWarmMs = warmMs,
            repaintNumberMs = numberMs,
            draw = (object?)draw ?? "no display: run under xvfb-run to measure drawing",
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// Returns the milliseconds for spawning and setting up the whole batch, not per car. Car and
    /// racer indices wrap round their arrays, so count may exceed either length; a spawn that
    /// returns null is skipped.
    /// </summary>
    static double SpawnBatch(Cars cars, int count, bool destroy)
    {
        var racers = cars.aiRacers;
        var made = new List<CarInfo>(count);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            var info = cars.playerCars[i % cars.playerCars.Length].Spawn(new Vector3(i * 6f, 0f, 0f), Quaternion.Identity);
            if (info == null) continue;
            info.SetupAI(racers[i % racers.Length], 3);
            made.Add(info);
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        // The clock has been read by now, so removal isn't in the figure. The cars go at once,
        // which keeps them out of the next batch's scene.
        if (destroy) foreach (var c in made) SceneObject.DestroyImmediate(c.SceneObject);
        return ms;
    }

    // Drawing ----------------------------------------------------------------------------------

    const int WarmUp = 40, Measured = 150;
    /// <summary>Cars in the drawing scene (24; the first argument changes it, 0 gives the empty scene's cost).</summary>
    static int drawnCars = 24;
    /// <summary>Whether the cars draw their wheels merged ("unmerged" as an argument keeps four wheel renderers).</summary>
    static bool merged = true;

    sealed class DrawGame : IGame
    {
        public string StartScene => "CarsBench";

        /// <summary>
        /// The game's own registration comes first, then the bench scene is added. Its name must
        /// equal StartScene, or the host would start another scene or none.
        /// </summary>
        public void Register(Engine engine)
        {
            new Ruckmoor.Game.RuckmoorGame().Register(engine);
            engine.Scenes.Register("CarsBench", 99, Build);
        }

        static void Build(Scene scene)
        {
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Shadows = true;
            sun.Transform.Rotation = Maths.Euler(50f, 150f, 0f);
            var floor = new SceneObject("Floor").AddComponent<MeshRenderer>();
            floor.Mesh = Primitives.Plane(80f, 80f, 20);
            floor.SharedMaterial = new Material(ShaderKind.Lit) { Color = new Color(0.4f, 0.4f, 0.42f) };
            var cars = Cars.I;
            for (int i = 0; i < drawnCars; i++)
            {
                // Six cars to a row, centred on x = 0, with integer division giving the row: car 8
                // is column 2 of row 1, at x = -2.5, z = 7.
                var info = cars.playerCars[i % cars.playerCars.Length].Spawn(new Vector3((i % 6 - 2.5f) * 5f, 0f, (i / 6) * 7f), Maths.Euler(0f, 200f, 0f));
                if (info == null) continue;
                info.SetupAI(cars.aiRacers[i % cars.aiRacers.Length], 3);
                if (!merged) Unmerge(info);
                // The cars must stay in their grid places, so that the plain and repainting halves
                // draw the same view.
                if (info.cc != null) info.cc.Enabled = false;
                if (info.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>() is { } body) body.IsKinematic = true;
            }
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.FieldOfView = 50f;
            cam.Transform.Position = new Vector3(0f, 14f, -16f);
            cam.Transform.LookAt(new Vector3(0f, 0f, 10f));
            cam.SceneObject.AddComponent<FrameClock>();
        }
    }

    /// <summary>Puts the four wheel renderers back in place of the merged one.</summary>
    static void Unmerge(CarInfo info)
    {
        // This removes the object of every skinned renderer under the car, not just one known by
        // name, so a skinned part added to the cars later would vanish here too.
        foreach (var r in info.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>()) SceneObject.DestroyImmediate(r.SceneObject);
        foreach (var w in new[] { info.wheelFL, info.wheelFR, info.wheelRL, info.wheelRR })
            if (w?.GetComponent<MeshRenderer>() is { } r) r.Enabled = true;
    }

    /// <summary>Records real frame times; in the second half it repaints the number every frame.</summary>
    sealed class FrameClock : Behaviour
    {
        /// <summary>
        /// Static, so that Draw can read them after the scene is gone. Nothing clears them, so a
        /// second Draw in one process would average both runs.
        /// </summary>
        public static readonly List<double> Plain = new(), Repainting = new();
        int frame;

        protected internal override void OnFrame()
        {
            frame++;
            // Frames 1 to 40 are dropped, 41 to 190 go to Plain and 191 to 340 to Repainting.
            if (frame <= WarmUp) return;
            if (frame <= WarmUp + Measured) { Plain.Add(Time.UnscaledDeltaTime * 1000.0); return; }
            if (frame <= WarmUp + 2 * Measured)
            {
                Repainting.Add(Time.UnscaledDeltaTime * 1000.0);
                // One position is repainted per frame. Each comes round every third frame with its
                // value moved on by 3, as in position 2 getting 1 at frame 191 and 4 at frame 194,
                // so the number really changes.
                CarCustomization.I.ApplyPlayerNumber(frame % 3, frame % 10);
            }
        }
    }

    static object Draw()
    {
        // 40 + 2 × 150 + 2 = 342 frames: the clock needs 340, and two spare ones keep the last
        // sample from being cut off.
        var options = new HostOptions { Frames = WarmUp + 2 * Measured + 2 };
        Ruckmoor.Platform.Backends.Raylib.WindowHost.Run(new DrawGame(), options);
        return new
        {
            cars = drawnCars,
            wheelsMerged = merged,
            note = "real frame times in a 1280x720 window; under Xvfb this is software GL, and the window caps at 60 fps (16.7 ms)",
            frameMs = Mean(FrameClock.Plain),
            frameMsWhileRepaintingNumber = Mean(FrameClock.Repainting),
        };
    }

    static double Mean(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        double s = 0;
        foreach (var x in v) s += x;
        return s / v.Count;
    }
}
