/*
 * Builds the demolition arenas in a headless engine and tests them three ways: as built, through
 * DemolitionArenas.Check, and by driving cars in them. Built supplies an engine with an empty
 * scene, the shared Spawnpoints object and the finished tracks, while the ramming test uses
 * ArenaLookRig, which shows one arena at a time with its cars. Yard adds one small arena of its
 * own to a Built, so that a single thing can be broken and the resulting problem text looked for.
 * Both helpers own an engine and must be disposed by the test that makes them.
 */
using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Arenas;

/// <summary>The demolition arenas: what the track loader and the match get, that each is fit to fight in, and that a full field of cars can fight in it.</summary>
public class DemolitionArenaTests
{
    /// <summary>
    /// Rows are arena indices taken from DemolitionArenas.Count, so an arena added there is covered
    /// by the theories below without a change here.
    /// </summary>
    public static TheoryData<int> EveryArena()
    {
        var data = new TheoryData<int>();
        for (int k = 0; k < DemolitionArenas.Count; k++) data.Add(k);
        return data;
    }

    /// <summary>All arenas built into an empty live scene, as the demolition scene builds them.</summary>
    sealed class Built : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order, so the store exists before the engine is made;
        /// Dispose releases the two in reverse.
        /// </summary>
        readonly TempStore store = new();
        public readonly Engine Engine = new();
        public readonly Spawnpoints Spawnpoints;
        public readonly Track[] Tracks;

        public Built()
        {
            // The game is registered before any scene exists, and the scene is created before the
            // first SceneObject, which needs a live scene to go into.
            new RuckmoorGame().Register(Engine);
            Engine.Scenes.CreateEmpty("Arenas");
            Spawnpoints = new SceneObject("Spawnpoints").AddComponent<Spawnpoints>();
            Tracks = DemolitionArenas.Build(Spawnpoints);
        }

        public void Dispose()
        {
            Engine.Dispose();
            store.Dispose();
        }
    }

    [Fact]
    public void Every_arena_comes_switched_off_with_its_own_spawn_group_roaming_points_bounds_and_mood()
    {
        using var built = new Built();
        Assert.True(built.Tracks.Length >= 4);
        Assert.Equal(DemolitionArenas.Count, built.Tracks.Length);
        var names = new HashSet<string>();
        for (int k = 0; k < built.Tracks.Length; k++)
        {
            var t = built.Tracks[k];
            Assert.Equal(DemolitionArenas.Name(k), t.name);
            // HashSet.Add returns false for a name already present, so a duplicate fails here with
            // the name in the message.
            Assert.True(names.Add(t.name), $"two arenas are called {t.name}");
            Assert.All(t.parts, p => Assert.False(p.ActiveSelf, $"{t.name}: {p.Name} is on after building"));
            // The first part is the arena's root and carries its bounds and mood; the ramming test
            // below relies on that position too.
            var root = t.parts[0];
            Assert.NotNull(root.GetComponent<ArenaBounds>());
            Assert.NotNull(root.GetComponent<ArenaMood>());
            // Exactly one part hangs directly under the shared Spawnpoints object: this arena's
            // own group of points. SpawnpointContainer, checked below, returns the shared parent
            // and not that group.
            Assert.Single(t.parts, p => p.Transform.Parent == built.Spawnpoints.Transform);
            Assert.NotNull(t.pathContainer?.GetComponent<WaypointGroup>());
            Assert.Same(built.Spawnpoints.SceneObject, t.SpawnpointContainer());
        }
        // out-of-range indices are clamped, not thrown
        Assert.Equal(DemolitionArenas.Name(0), DemolitionArenas.Name(-3));
        // 99 stands for an index past the end, which holds while there are fewer than 100 arenas.
        Assert.Equal(DemolitionArenas.Name(DemolitionArenas.Count - 1), DemolitionArenas.Name(99));
    }

    [Theory]
    [MemberData(nameof(EveryArena))]
    public void Every_arena_passes_its_check_for_a_full_field(int k)
    {
        using var built = new Built();
        // The arena is still switched off when it is handed over, so the check has to cope with
        // inactive parts and leave them inactive. An empty list means fit to use; otherwise the
        // assert prints all the problems at once.
        var problems = DemolitionArenas.Check(built.Tracks[k], DemolitionArenas.SpawnPointsPerArena);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // the check puts everything back as it was
        Assert.All(built.Tracks[k].parts, p => Assert.False(p.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(EveryArena))]
    public void Twelve_cars_ram_each_other_in_every_arena_and_stay_in_it(int k)
    {
        using var rig = new ArenaLookRig();
        // Capture starts after the rig is built, so the error check at the end covers showing the
        // arena and driving in it, not loading the scene.
        using var log = Log.Capture();
        rig.Look.Show(k);
        var track = rig.Look.tracks[k];
        var bounds = track.parts[0].GetComponent<ArenaBounds>()!;
        Assert.Equal(track.parts[0].GetComponent<ArenaMood>()!.lighting.SkyTop, track.parts[0].Scene!.Lighting.SkyTop);
        for (int other = 0; other < rig.Look.tracks.Length; other++)
            if (other != k) Assert.All(rig.Look.tracks[other].parts, p => Assert.False(p.ActiveSelf));

        var cars = rig.Look.cars;
        Assert.Equal(12, cars.Length);
        foreach (var car in cars) car.canControl = true;
        // settle, drive at the middle and into each other, then brake
        for (int frame = 0; frame < 420; frame++)
        {
            // At 60 frames a second this is 1 s on the brakes to settle, 4 s at 0.7 throttle, then
            // 2 s of braking. The pedals are written again before each frame.
            foreach (var car in cars)
            {
                if (frame < 60) DriverPedals.Write(car, 0f, 1f, 0f, false);
                else if (frame < 300) DriverPedals.Write(car, 0.7f, 0f, 0f, false);
                else DriverPedals.Write(car, 0f, 1f, 0f, false);
            }
            rig.Frames(1);
            foreach (var car in cars)
            {
                var p = car.Transform.Position;
                // A NaN or infinity in any coordinate carries through the sum, so one test covers
                // all three.
                Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{car.SceneObject.Name} went to {p}");
                // Checked after each frame and not just at the end, so even a brief drop below the
                // reset height fails and names the frame.
                Assert.True(p.Y > bounds.resetHeight, $"{car.SceneObject.Name} fell out of {track.name} at {p} (frame {frame})");
            }
        }
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // Half of the twelve cars within 20 m of the centre is enough, since collisions can throw
        // some of them aside. Without this, cars that never moved would pass.
        Assert.True(cars.Count(c => Vector3.Distance(c.Transform.Position, bounds.centre) < 20f) >= 6, "the cars never got to the middle");
    }

    // The check on a small yard with one fault each ------------------------------------------

    /// <summary>A flat dirt yard with a ring of sixteen spawn points and six roaming points, built to be broken.</summary>
    sealed class Yard : IDisposable
    {
        /// <summary>
        /// The yard is built inside a Built because it needs a live scene and a Spawnpoints object;
        /// the real arenas are there as well, switched off.
        /// </summary>
        readonly Built built = new();
        public readonly ArenaBuilder Builder;
        public readonly Track Track;

        public Yard()
        {
            Builder = new ArenaBuilder("Test yard", built.Spawnpoints, new ArenaLooks());
            // Both rings, at 14 and 6, lie well within this radius of 30, so the unbroken yard has
            // nothing out of reach.
            Builder.Bounds.radius = 30f;
            Builder.GroundSlab(Builder.Looks.Dirt, "Dirt", Vector3.Zero, new Vector2(60f, 60f), 0f, 8f);
            Builder.SpawnRing(14f, 16, 0f);
            Builder.WaypointRing(6f, 6, 0f);
            Track = Builder.Finish();
        }

        /// <summary>
        /// The spawn group is found as the part whose parent carries Spawnpoints; the root has no
        /// such parent. The lookup goes through Track.parts, so it fails once the "no spawn group"
        /// fault has replaced that array.
        /// </summary>
        public Transform Spawn(int i) => Array.Find(Track.parts, p => p.Transform.Parent?.SceneObject.GetComponent<Spawnpoints>() != null)!.Transform.GetChild(i);
        public Transform Waypoint(int i) => Track.pathContainer!.Transform.GetChild(i);

        public void Dispose() => built.Dispose();
    }

    /// <summary>
    /// The baseline for the fault test: with all 16 points asked for and no problems reported,
    /// whatever the next test finds comes from the fault it introduces.
    /// </summary>
    [Fact]
    public void The_unbroken_yard_passes()
    {
        using var yard = new Yard();
        var problems = DemolitionArenas.Check(yard.Track, 16);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("more cars than points", "has 16 spawn points for 20 cars")]
    [InlineData("two points together", "less than a car length")]
    [InlineData("a point facing out", "degrees away from the middle")]
    [InlineData("a point tilted", "is not upright")]
    [InlineData("a point in the air", "m above the ground")]
    [InlineData("a point over nothing", "Spawn 5 at (100.0, 0.5, 0.0) has no ground under it")]
    [InlineData("a point in a box", "has no room for a car")]
    [InlineData("a roaming point off the yard", "lies outside the arena's reach")]
    [InlineData("a roaming point in a box", "is inside something solid")]
    [InlineData("a roaming point on a wall of a slope", "too steep to drive")]
    [InlineData("too few roaming points", "has 3 roaming points")]
    [InlineData("no roaming points", "has no group of roaming points")]
    [InlineData("no spawn group", "has no group of spawn points")]
    [InlineData("no name", "has no name")]
    public void The_check_names_each_fault(string fault, string expected)
    {
        using var yard = new Yard();
        var b = yard.Builder;
        // Twelve cars fit the 16 points, so only the first fault, with 20, runs short.
        int cars = 12;
        switch (fault)
        {
            case "more cars than points": cars = 20; break;
            case "two points together": yard.Spawn(1).Position = yard.Spawn(0).Position + new Vector3(1.5f, 0f, 0f); break;
            // Multiplying on the right turns the point about its own axes, so half a turn faces it
            // outwards whatever its place on the ring.
            case "a point facing out": yard.Spawn(3).Rotation = yard.Spawn(3).Rotation * Maths.Euler(0f, 180f, 0f); break;
            case "a point tilted": yard.Spawn(3).Rotation = yard.Spawn(3).Rotation * Maths.Euler(0f, 0f, 20f); break;
            case "a point in the air": yard.Spawn(4).Position += new Vector3(0f, 3f, 0f); break;
            case "a point over nothing": yard.Spawn(5).Position = new Vector3(100f, 0.5f, 0f); break;
            // The box stands 2 m to the side of the point, so it is the space a car would fill
            // that is blocked, not the point itself.
            case "a point in a box": b.SolidBox("Steel", yard.Spawn(6).Position + new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 1f)); break;
            case "a roaming point off the yard": yard.Waypoint(2).Position = new Vector3(0f, 0f, 45f); break;
            case "a roaming point in a box": b.SolidBox("Steel", yard.Waypoint(1).Position + new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)); break;
            case "a roaming point on a wall of a slope":
                // The three 4s make a slope rising 4 m over 4 m, 45 degrees. It starts at z = -2,
                // so at z = 0 its surface is 2 m up, which is where the point is put.
                b.Ramp(b.Looks.Concrete, "Concrete", new Vector3(20f, 0f, -2f), 0f, 4f, 4f, 4f);
                yard.Waypoint(0).Position = new Vector3(20f, 2f, 0f);
                break;
            case "too few roaming points":
                // Destroyed from the last child down, because each removal takes effect at once
                // and would shift the indices above it. Points 0, 1 and 2 remain.
                for (int i = 5; i >= 3; i--) SceneObject.DestroyImmediate(yard.Waypoint(i).SceneObject);
                break;
            case "no roaming points": yard.Track.pathContainer = null; break;
            // Only the root is kept in the list; the spawn group still exists in the scene but no
            // longer belongs to the track.
            case "no spawn group": yard.Track.parts = new[] { yard.Track.parts[0] }; break;
            case "no name": yard.Track.name = ""; break;
        }
        var problems = DemolitionArenas.Check(yard.Track, cars);
        // Looks for a fragment among all the problems, so a fault may cause others too without
        // failing the test.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
