/*
 * Measures what dents cost in building, deforming and drawing, and prints one JSON object.
 * Triangles builds the bodies of all designs first, then Dents times MeshDeform on cars spawned in
 * an engine that is disposed before Draw opens a window. For drawing, DrawGame.Build dents the
 * cars once and keeps their earlier meshes, and FrameClock switches between the two sets, so no
 * denting happens in the measured frames. Static fields carry results out of Dents and out of the
 * window scene. The "breakdown" argument prints a table of the designs instead and measures
 * nothing.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Bench;

/// <summary>
/// Denting bodies: triangles per kit car before and after the body is cut for denting, the
/// grouping per template, one dent on a full body, twelve cars denting in one step, and — with a
/// display (xvfb-run) — the window frame time of twelve cars undamaged (their coarse bodies, as
/// before bodies could dent), all dented with fine bodies everywhere, and all dented with the
/// coarse body beyond 20 m.
/// </summary>
public static class DentBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        RandomSource.Seed(1);
        if (Array.IndexOf(args, "breakdown") >= 0)
        {
            // One line per design: the triangles of each submesh of the body built with DentEdge,
            // then its vertex count. Triangle lists hold three indices each, hence the division by
            // 3.
            foreach (var d in CarDesigns.All)
            {
                var f = BodyShape.Build(d, out _, BodyShape.DentEdge);
                var parts = new List<int>();
                for (int s = 0; s < f.SubMeshCount; s++) parts.Add(f.GetTriangles(s).Length / 3);
                Console.WriteLine(d.name + " " + d.style + " " + string.Join(" ", parts) + " verts " + f.VertexCount);
            }
            return 0;
        }
        // Runs before any car is spawned, so nothing built during spawning can shorten the timed
        // preparation.
        var tris = Triangles(out double prepareMs);
        double oneDentUs, twelveCarsUs;
        using (var engine = new Engine())
        {
            engine.Scenes.CreateEmpty("Bench");
            CarKit.Register(engine.Templates);
            var cars = Cars.I;
            var spawned = new List<CarInfo>();
            for (int i = 0; i < 12; i++)
            {
                var info = cars.playerCars[i % cars.playerCars.Length].Spawn(new Vector3(i * 8f, 0f, 0f), Quaternion.Identity);
                if (info != null) spawned.Add(info);
            }
            // One car with one contact point, then all the cars with four points each. The second
            // call overwrites movedPerDent and vertsPerBody, so the printed values come from the
            // four-point reports. The first car is in both lists and enters the second call
            // already dented.
            oneDentUs = Dents(spawned.GetRange(0, 1), 400, 1);
            twelveCarsUs = Dents(spawned, 100, 4);
        }
        // Drawing needs a non-empty DISPLAY and no "nodraw" argument; otherwise null leads to the
        // explanatory text below.
        var draw = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && Array.IndexOf(args, "nodraw") < 0 ? Draw() : null;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            triangles = tris,
            fineBodyAndGroupingPerTemplateMs = prepareMs,
            oneDentOnFullBodyUs = oneDentUs,
            verticesMovedPerContactPoint = movedPerDent,
            verticesPerBody = vertsPerBody,
            twelveCarsDentingInOneStepUs = twelveCarsUs,
            draw = (object?)draw ?? "no display: run under xvfb-run to measure drawing",
        }));
        return 0;
    }

    /// <summary>
    /// Prepares each design's body and gathers the smallest, mean and largest triangle counts. The
    /// means are whole numbers, rounded down by the integer division, and the largest design is
    /// judged by its fine body.
    /// </summary>
    static object Triangles(out double prepareMs)
    {
        int minC = int.MaxValue, maxC = 0, minF = int.MaxValue, maxF = 0;
        long sumC = 0, sumF = 0;
        string largest = "";
        var sw = new Stopwatch();
        int n = 0;
        foreach (var d in CarDesigns.All)
        {
            // The stopwatch adds up over the designs and runs only during the preparation, so
            // counting triangles isn't in prepareMs.
            sw.Start();
            var body = DentableBody.Of(d);
            sw.Stop();
            int c = TriangleCount(body.Coarse), f = TriangleCount(body.Fine);
            n++;
            minC = Math.Min(minC, c); maxC = Math.Max(maxC, c); sumC += c;
            minF = Math.Min(minF, f); sumF += f;
            // Count and name change together, so the name belongs to fineMax; on a tie the earlier
            // design stays.
            if (f > maxF) { maxF = f; largest = d.name; }
        }
        prepareMs = sw.Elapsed.TotalMilliseconds / Math.Max(1, n);
        return new { designs = n, coarseMin = minC, coarseMean = sumC / Math.Max(1, n), coarseMax = maxC, fineMin = minF, fineMean = sumF / Math.Max(1, n), fineMax = maxF, largest };
    }

    /// <summary>
    /// Written by Dents beside its return value and read by Run for the output; they hold the
    /// latest call's figures.
    /// </summary>
    static int movedPerDent, vertsPerBody;

    static int TriangleCount(Mesh m)
    {
        int t = 0;
        for (int s = 0; s < m.SubMeshCount; s++) t += m.GetTriangles(s).Length / 3;
        return t;
    }

    /// <summary>Mean µs of one round: every car takes one contact report of <paramref name="points"/> points on its nose at 15 m/s.</summary>
    static double Dents(List<CarInfo> cars, int rounds, int points)
    {
        // The reports are made once and reused, so the timed loop holds nothing but Deform calls.
        // The list of cars must not be empty, since the first report is read below, and points
        // must be at least 1.
        var reports = new List<(MeshDeform Deform, ContactPoint[] Points)>();
        foreach (var c in cars)
        {
            var deform = c.GetComponent<MeshDeform>()!;
            // Called once per car before its first Deform; the timed rounds don't repeat it, so
            // its cost isn't in the figure.
            deform.RecordPhysicsStep();
            var box = c.bodyMR!.Mesh!.Bounds;
            var p = new ContactPoint[points];
            // Points sit 0.4 apart and centred on the nose: four give x offsets of -0.6, -0.2, 0.2
            // and 0.6, one gives 0. Adding the mesh's front edge straight to the position works
            // only because Run spawns these cars unrotated.
            for (int i = 0; i < points; i++)
                p[i] = new ContactPoint { point = c.Transform.Position + new Vector3((i - (points - 1) * 0.5f) * 0.4f, 0.5f, box.Max.Z), normal = -Vector3.UnitZ };
            reports.Add((deform, p));
        }
        foreach (var (d, p) in reports) d.Deform(p, 225f); // the first dent makes each car's own mesh
        // Only meaningful after a Deform, so this can't move above the first dents. Integer
        // division drops any remainder.
        movedPerDent = reports[0].Deform.mV / points;
        vertsPerBody = reports[0].Deform.meshes[0].verts.Length;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
            foreach (var (d, p) in reports) d.Deform(p, 225f);
        // Milliseconds to microseconds, per round: with twelve cars the result is for all twelve
        // together, not for one.
        return sw.Elapsed.TotalMilliseconds * 1000.0 / rounds;
    }

    // Drawing ----------------------------------------------------------------------------------

    /// <summary>
    /// The three ways take turns in short spells (the first frames of a spell not counted), so a
    /// change in the machine's load falls on all three alike.
    /// </summary>
    const int WarmUp = 40, Spell = 30, Settle = 6, Rounds = 6;

    /// <summary>
    /// The order is part of the schedule: FrameClock casts 0, 1 and 2 to these values. A fourth way
    /// would also need the 3 changed in OnFrame and in Draw's frame count.
    /// </summary>
    enum Bodies { Undamaged, DentedFineEverywhere, DentedCoarseFar }

    sealed class DrawGame : IGame
    {
        public string StartScene => "DentBench";

        /// <summary>
        /// The bench scene is added after the game's own registration, under the name StartScene
        /// returns; the two names must stay equal.
        /// </summary>
        public void Register(Engine engine)
        {
            new Ruckmoor.Game.RuckmoorGame().Register(engine);
            engine.Scenes.Register("DentBench", 99, Build);
        }

        /// <summary>Twelve cars round an arena of 60 m, seen from behind one of them, as a chase camera would.</summary>
        static void Build(Scene scene)
        {
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Shadows = true;
            sun.Transform.Rotation = Maths.Euler(50f, 150f, 0f);
            var floor = new SceneObject("Floor").AddComponent<MeshRenderer>();
            floor.Mesh = Primitives.Plane(120f, 120f, 20);
            floor.SharedMaterial = new Material(ShaderKind.Lit) { Color = new Color(0.4f, 0.4f, 0.42f) };
            var cars = Cars.I;
            var bodies = new List<MeshRenderer>();
            var kept = new Dictionary<MeshRenderer, (Mesh Coarse, Mesh? Far)>();
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.Tau * i / 12f;
                // Car 0 stands at the centre, (0, 0, 8), about 14 m from the camera. The others
                // take radii of 10, 16, 22 or 28: car 1 lands near (8, 0, 22), about 29 m away.
                // The 20 m limit thus has cars on both sides, without which two of the three ways
                // would draw alike.
                float r = i == 0 ? 0f : 10f + 6f * (i % 4);
                var at = new Vector3(MathF.Sin(a) * r, 0f, 8f + MathF.Cos(a) * r);
                var info = cars.playerCars[i % cars.playerCars.Length].Spawn(at, Maths.Euler(0f, i * 47f, 0f));
                if (info == null) continue;
                info.SetupAI(cars.aiRacers[i % cars.aiRacers.Length], 3);
                // The cars must hold their places, or the three ways would be timed on different
                // views.
                if (info.cc != null) info.cc.Enabled = false;
                if (info.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
                if (info.bodyMR == null) continue;
                bodies.Add(info.bodyMR);
                // Must come before the dent below, which gives the car a mesh of its own. Stored
                // afterwards, the "undamaged" way would show dented bodies.
                kept[info.bodyMR] = (info.bodyMR.Mesh!, info.bodyMR.FarMesh);
                var deform = info.GetComponent<MeshDeform>()!;
                deform.RecordPhysicsStep();
                // These cars are turned, so the nose is found along Forward, not along world Z as
                // in Dents. The point lies 5 cm behind the front edge and 0.5 m up.
                var nose = info.Transform.Position + info.Transform.Forward * (info.bodyMR.Mesh!.Bounds.Max.Z - 0.05f) + Vector3.UnitY * 0.5f;
                deform.Deform(new[] { new ContactPoint { point = nose, normal = -info.Transform.Forward } }, 400f);
            }
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.FieldOfView = 60f;
            cam.Transform.Position = new Vector3(0f, 3f, -6f);
            cam.Transform.LookAt(new Vector3(0f, 0.8f, 14f));
            var clock = cam.SceneObject.AddComponent<FrameClock>();
            // Both collections must be handed over before the clock's first OnFrame, which copies
            // the dented meshes from them.
            clock.bodies = bodies;
            clock.kept = kept;
        }
    }

    /// <summary>Records real frame times for each way of showing the bodies in turn.</summary>
    sealed class FrameClock : Behaviour
    {
        /// <summary>
        /// Static, so that Draw can read the samples once the scene is gone. A way that was never
        /// sampled has no entry.
        /// </summary>
        public static readonly Dictionary<Bodies, List<double>> Times = new();
        public List<MeshRenderer> bodies = new();
        /// <summary>Each body's undented mesh and far mesh, from before its dent.</summary>
        public Dictionary<MeshRenderer, (Mesh Coarse, Mesh? Far)> kept = new();
        readonly Dictionary<MeshRenderer, Mesh> dented = new();
        int frame;

        protected internal override void OnFrame()
        {
            // On the first frame the bodies still carry the dented meshes from Build. They have to
            // be saved here, before the first switch below replaces them with the coarse ones.
            if (dented.Count == 0) foreach (var b in bodies) dented[b] = b.Mesh!;
            // Negative for the first 40 frames, then 0 to 539 through the measured part (3 ways ×
            // 30 frames × 6 rounds).
            int at = frame++ - WarmUp;
            if (at < 0 || at >= 3 * Spell * Rounds) return;
            // Frames 0 to 29 show the undamaged bodies, 30 to 59 the second way, 60 to 89 the
            // third, and 90 starts over. Frame 100 is thus the eleventh of an undamaged spell.
            var mode = (Bodies)(at / Spell % 3);
            // Meshes are swapped only on the first frame of a spell, so the swap falls among the
            // frames that are dropped.
            if (at % Spell == 0)
                foreach (var b in bodies)
                {
                    var (coarse, far) = kept[b];
                    b.Mesh = mode == Bodies.Undamaged ? coarse : dented[b];
                    // Without a far mesh the fine body is drawn at every distance. The other ways
                    // put the far mesh back, which also undoes the null left by the spell before.
                    b.FarMesh = mode == Bodies.DentedFineEverywhere ? null : far;
                }
            // Drops 6 of every 30 frames, leaving 24 × 6 = 144 samples for each way.
            if (at % Spell < Settle) return;
            if (!Times.TryGetValue(mode, out var list)) Times[mode] = list = new List<double>();
            list.Add(Time.UnscaledDeltaTime * 1000.0);
        }
    }

    static object Draw()
    {
        // 40 + 540 + 2 = 582 frames; the two spare ones keep the last spell whole.
        var options = new HostOptions { Frames = WarmUp + 3 * Spell * Rounds + 2 };
        Ruckmoor.Platform.Backends.Raylib.WindowHost.Run(new DrawGame(), options);
        // Looks the way up without assuming it was sampled; a missing entry gives NaN, as an empty
        // list does in Mean, and not a false zero.
        double M(Bodies b) => FrameClock.Times.TryGetValue(b, out var v) ? Mean(v) : double.NaN;
        return new
        {
            note = "real frame times in a 1280x720 window under Xvfb: Mesa software GL, capped at 60 fps (16.7 ms)",
            undamagedMs = M(Bodies.Undamaged),
            allDentedFineEverywhereMs = M(Bodies.DentedFineEverywhere),
            allDentedCoarseBeyond20mMs = M(Bodies.DentedCoarseFar),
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
