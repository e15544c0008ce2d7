using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Game;

/// <summary>
/// Every scene in the catalogue, started headless the way <c>--headless --scene NAME</c> starts it
/// and run for a few hundred frames: no error in the log (a hook that throws is logged as one), no
/// exception out of a frame, and no transform anywhere at a NaN or infinite position or rotation.
/// A scene joins the table by being registered in the catalogue.
/// </summary>
public class SceneLoadTests : IClassFixture<SceneLoadTests.Runs>
{
    public const int Frames = 300;

    readonly Runs runs;
    public SceneLoadTests(Runs runs) { this.runs = runs; }

    public static TheoryData<string> Scenes()
    {
        var rows = new TheoryData<string>();
        foreach (var name in Runs.Catalogue()) rows.Add(name);
        return rows;
    }

    [Theory, MemberData(nameof(Scenes))]
    public void The_scene_runs_clean(string scene)
    {
        var problems = runs.Of(scene);
        Assert.True(problems.Count == 0, $"{scene} after {Frames} frames:\n  " + string.Join("\n  ", problems));
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "hook", "Thrower.OnFrame failed" },
        { "build", "failed to build" },
        { "pose", "Lost stands at" },
        { "error", "logged: broken on purpose" },
    };

    /// <summary>The run notices each kind of fault in a scene of its own.</summary>
    [Theory, MemberData(nameof(Faults))]
    public void A_faulty_scene_is_caught(string fault, string expected)
    {
        var problems = new List<string>();
        SceneRun.Run("Faulty", 30, problems, engine => engine.Scenes.Register("Faulty", 99, scene =>
        {
            var obj = new SceneObject(fault == "pose" ? "Lost" : "Prop");
            obj.Transform.Position = new Vector3(1f, 2f, 3f);
            switch (fault)
            {
                case "hook": obj.AddComponent<Thrower>(); break;
                case "build": throw new InvalidOperationException("no ground");
                case "pose": obj.AddComponent<Drifter>(); break;
                case "error": Log.Error("broken on purpose"); break;
            }
        }));
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("wheel lost");
    }

    /// <summary>Goes off to NaN after a few frames, as a body blown up by a zero divide would.</summary>
    sealed class Drifter : Behaviour
    {
        int frames;
        protected internal override void OnFrame()
        {
            if (++frames == 10) Transform.Position /= 0f * Transform.Position.X;
        }
    }

    /// <summary>
    /// Runs every scene at once, each on a thread of its own with its own engine and saved data
    /// (the engine and the game's services are per thread); a row waits for its own scene.
    /// </summary>
    public sealed class Runs
    {
        readonly Dictionary<string, (Thread Thread, List<string> Problems)> started = new(StringComparer.Ordinal);

        public Runs()
        {
            foreach (var name in Catalogue())
            {
                var problems = new List<string>();
                var thread = new Thread(() => SceneRun.Run(name, Frames, problems)) { Name = "scene " + name, IsBackground = true };
                started[name] = (thread, problems);
                thread.Start();
            }
        }

        public List<string> Of(string scene)
        {
            var run = started[scene];
            run.Thread.Join();
            return run.Problems;
        }

        /// <summary>The names the game registers, in build order (read on a thread of their own, so no engine is left behind).</summary>
        public static List<string> Catalogue()
        {
            var names = new List<string>();
            var thread = new Thread(() =>
            {
                using var engine = new Engine();
                SceneCatalogue.Register(engine.Scenes);
                names.AddRange(engine.Scenes.RegisteredNames.OrderBy(engine.Scenes.BuildIndexOf));
            });
            thread.Start();
            thread.Join();
            return names;
        }
    }
}

/// <summary>One headless run of one scene, noting what went wrong.</summary>
static class SceneRun
{
    const int MaxPoseProblems = 5;

    /// <param name="register">Registers more after the game (tests of this run itself).</param>
    public static void Run(string scene, int frames, List<string> problems, Action<Engine>? register = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ruckmoor-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var log = Log.Capture();
        var store = Prefs.Use(PreferenceStore.Open(folder));
        try
        {
            using (var engine = new Engine(new NullRenderBackend()))
            {
                var options = new HostOptions { Headless = true, Scene = scene, Seed = 1 };
                int frame = 0;
                try
                {
                    if (!FrameLoop.Boot(engine, new TheGameAnd(register), options)) problems.Add("the scene didn't load");
                    else
                        for (; frame < frames && !engine.QuitRequested; frame++)
                        {
                            engine.RunFrame(options.HeadlessFrameTime);
                            CheckPoses(engine, frame, problems);
                        }
                }
                catch (Exception e) { problems.Add($"frame {frame} threw: {e}"); }
            }
            foreach (var entry in log.Entries)
                if (entry.Level == LogLevel.Error) problems.Add("logged: " + entry.Message);
        }
        finally
        {
            store.Dispose();
            log.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    sealed class TheGameAnd(Action<Engine>? more) : IGame
    {
        readonly RuckmoorGame game = new();
        public string StartScene => game.StartScene;
        public void Register(Engine engine) { game.Register(engine); more?.Invoke(engine); }
    }

    static void CheckPoses(Engine engine, int frame, List<string> problems)
    {
        foreach (var scene in engine.Scenes.LoadedScenes) CheckScene(scene, frame, problems);
        CheckScene(engine.Scenes.Persistent, frame, problems);
    }

    static void CheckScene(Scene scene, int frame, List<string> problems)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CheckTree(roots[i].Transform, frame, problems);
    }

    static void CheckTree(Transform t, int frame, List<string> problems)
    {
        if (problems.Count >= MaxPoseProblems) return;
        var p = t.Position;
        var q = t.Rotation;
        if (!Finite(p) || !Finite(q))
        {
            problems.Add($"frame {frame}: {PathOf(t)} stands at {p} turned {q}");
            return; // its children are off with it
        }
        for (int i = 0; i < t.ChildCount; i++) CheckTree(t.GetChild(i), frame, problems);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    static string PathOf(Transform t) => t.Parent == null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;
}
