/*
 * Loads the demolition and preview scenes in a real Engine and checks arenas, free drive,
 * command-line options and recorded matches. Most tests open a Game, which registers the scenes,
 * then set UtilityData, call Scenes.LoadNow and step frames before looking at the result.
 * UtilityData is static, so Game saves three of its values and puts them back on Dispose; the
 * command-line test boots a ProbeGame instead. Preview plays a whole match and hands back its
 * recording, which one test makes twice from the same seed to compare.
 */
using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Match;

/// <summary>The run state is one for the whole process: the tests that set it run on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunStateCollection
{
    public const string Name = "Run state";
}

/// <summary>The demolition scene and the arena preview, built as the game builds them.</summary>
[Collection(RunStateCollection.Name)]
public class ArenaSceneTests
{
    /// <summary>The game on a fresh engine with a store of its own; the run state put back afterwards.</summary>
    sealed class Game : IDisposable
    {
        readonly TempStore store = new();
        /// <summary>
        /// Field initialisers run in this order before the constructor body, so the run state is
        /// saved before the game is registered.
        /// </summary>
        readonly int track = UtilityData.demoTrack, difficulty = UtilityData.difficultyDemo;
        readonly SceneMode mode = UtilityData.sceneMode;
        public readonly Engine Engine = new();

        public Game() => new RuckmoorGame().Register(Engine);

        public void Frames(int n)
        {
            // Each frame is a fixed 1/60 s, so 30 frames are half a second of game time however
            // fast the machine runs.
            for (int i = 0; i < n; i++) Engine.RunFrame(1f / 60f);
        }

        public void Dispose()
        {
            // The engine closes first, while its store and run state are still the ones it ran
            // with.
            Engine.Dispose();
            store.Dispose();
            UtilityData.demoTrack = track;
            UtilityData.difficultyDemo = difficulty;
            UtilityData.sceneMode = mode;
        }
    }

    public static TheoryData<int> Arenas()
    {
        var data = new TheoryData<int>();
        for (int k = 0; k < DemolitionArenas.Count; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Every_arena_passes_its_checks_and_loads_alone(int k)
    {
        using var game = new Game();
        // The arena and mode are chosen before loading, because the loaded scene takes them from
        // the run state.
        UtilityData.demoTrack = k;
        UtilityData.sceneMode = SceneMode.Demolition;
        using var log = Log.Capture();
        game.Engine.Scenes.LoadNow(TracksDemolitionScene.Name);
        game.Frames(3);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        var loader = TrackLoader.I!;
        Assert.Equal(DemolitionArenas.Count, loader.tracks.Length);
        for (int i = 0; i < loader.tracks.Length; i++)
        {
            // Each case checks the layout of all arenas, but only arena k may have its parts
            // active.
            Assert.Empty(TrackCheck.Problems(loader.tracks[i], TracksDemolitionScene.MatchCars));
            foreach (var part in loader.tracks[i].parts) Assert.Equal(i == k, part.ActiveSelf);
        }
        var points = SceneObject.FindFirstOfType<Spawnpoints>()!.GetSpawnpointsTransformOrder();
        Assert.True(points.Length >= TracksDemolitionScene.MatchCars);
        Assert.All(points, p => Assert.True(p.ActiveInHierarchy));
    }

    [Fact]
    public void In_free_drive_the_player_takes_the_selected_car_to_the_arena()
    {
        using var game = new Game();
        UtilityData.demoTrack = 0;
        UtilityData.sceneMode = SceneMode.FreeDrive;
        game.Engine.Scenes.LoadNow(TracksDemolitionScene.Name);
        game.Frames(30);
        var loader = SceneObject.FindFirstOfType<SceneLoader>()!;
        var car = loader.freeDriveCar!;
        Assert.True(car.canControl);
        Assert.Equal(Ruckmoor.Game.Garage.Cars.GetSelectedCarID(), car.GetComponent<Ruckmoor.Game.Garage.CarInfo>()!.saveID);
        Assert.NotNull(car.GetComponent<CarPlayer>());
        var spawn = loader.freeDriveSpawn!.Transform.Position;
        // Height is left out, so the car may settle vertically; only the distance along the ground
        // must stay below 1.
        Assert.True(new Vector2(car.Transform.Position.X - spawn.X, car.Transform.Position.Z - spawn.Z).Length() < 1f);
    }

    [Fact]
    public void The_command_line_sets_the_run_state_before_the_first_scene_is_built()
    {
        // Starts at -1 so that a scene that was never built cannot pass for track 3.
        int seen = -1;
        var game = new ProbeGame(() => seen = UtilityData.demoTrack);
        var options = HostOptions.Parse(new[] { "--scene", "Probe", "--track", "3", "--difficulty", "2" }, out _, ((IGame)game).Options)!;
        int track = UtilityData.demoTrack, difficulty = UtilityData.difficultyDemo;
        try
        {
            using var engine = new Engine();
            Assert.True(FrameLoop.Boot(engine, game, options));
            Assert.Equal(3, seen);
            Assert.Equal(2, UtilityData.difficultyDemo);
            // Each option sets two values: --track 3 goes to demoTrack and raceTrack, --difficulty
            // 2 to both difficulties.
            Assert.Equal(2, UtilityData.difficultyRace);
            Assert.Equal(3, UtilityData.raceTrack);
        }
        finally
        {
            UtilityData.demoTrack = track;
            UtilityData.difficultyDemo = difficulty;
        }
    }

    sealed class ProbeGame(Action built) : IGame
    {
        /// <summary>
        /// The scene builds nothing; it only calls back, so the test reads demoTrack at the moment
        /// of building.
        /// </summary>
        public void Register(Engine engine) => engine.Scenes.Register("Probe", 0, _ => built());
        public string StartScene => "Probe";
        public IReadOnlyList<GameOption> Options => MatchOptions.All;
    }

    /// <summary>A preview match of a set length on arena 0 from a seed, run to its end.</summary>
    static (List<ReplayBase.Car> Cars, PreviewMatch Match) Preview(int seed, float seconds)
    {
        using var game = new Game();
        UtilityData.demoTrack = 0;
        // Seeded before loading, so random draws made while the scene is built repeat too.
        RandomSource.Seed(seed);
        game.Engine.Scenes.LoadNow(ArenaPreviewScene.Name);
        var match = SceneObject.FindFirstOfType<PreviewMatch>()!;
        match.matchSeconds = seconds;
        // The cap of 2400 frames, 40 s of play, ends the loop even if the match does not.
        for (int i = 0; i < 60 * 40 && !match.gameOver; i++) game.Frames(1);
        game.Frames(10);
        // Both values are taken before the using disposes the game; the caller reads them after
        // the engine has closed.
        return (ReplayBase.I!.cars, match);
    }

    [Fact]
    public void A_preview_match_recorded_twice_from_one_seed_gives_the_same_samples()
    {
        // 1.5 s from "1" to the release and 28.5 s of play: a 30 s recording
        var (first, match) = Preview(5, 28.5f);
        Assert.True(match.startedReplay);
        Assert.Equal(12, first.Count);
        // 30 s at one sample every 0.02 s is 1500, with one either way allowed.
        Assert.InRange(first[0].states.Count, 1499, 1501);
        // the cars drove: every one of them moved off its spawn point
        foreach (var car in first) Assert.True(Vector3.Distance(car.states[0].pos, car.states[^1].pos) > 5f, car.transform.Name);

        var (second, _) = Preview(5, 28.5f);
        Assert.Equal(first.Count, second.Count);
        for (int c = 0; c < first.Count; c++)
        {
            Assert.Equal(first[c].states.Count, second[c].states.Count);
            for (int k = 0; k < first[c].states.Count; k++)
            {
                // Compared exactly, without tolerance: the same seed must give the same floats,
                // and the message names the first step that differs.
                Assert.True(first[c].states[k].pos == second[c].states[k].pos && first[c].states[k].rot == second[c].states[k].rot,
                    $"car {c} differs at step {k}");
                Assert.True(first[c].wheelRotations[k].Equals(second[c].wheelRotations[k]), $"car {c}'s wheels differ at step {k}");
            }
        }
    }

    [Fact]
    public void An_arena_short_of_spawn_points_starts_with_the_cars_that_fit()
    {
        using var game = new Game();
        UtilityData.demoTrack = 0;
        game.Engine.Scenes.LoadNow(ArenaPreviewScene.Name);
        var match = SceneObject.FindFirstOfType<PreviewMatch>()!;
        // Set after loading but before the first frame, when the match has not yet placed its
        // cars.
        match.cars = 40;
        using var log = Log.Capture();
        game.Frames(2);
        int points = SceneObject.FindFirstOfType<Spawnpoints>()!.GetSpawnpointsTransformOrder().Length;
        Assert.Equal(points, match.activeCars.Count);
        Assert.True(log.Contains($"Only {points} of 40 cars fit"), log.ToString());
        Assert.Equal(MatchPhase.CountingDown, match.Phase);
    }
}
