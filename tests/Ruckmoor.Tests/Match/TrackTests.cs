/*
 * Builds small scenes in code and checks how TrackLoader, TrackCheck, SceneLoader and the option
 * parser answer good and bad input. FourTracks supplies the scene for the loader and checker
 * tests, and its two parameters make the tracks deficient on request. Problems reach the tests as
 * log text, so a test opens Log.Capture before the call whose messages it reads. The option tests
 * need no scene and call HostOptions directly.
 */
using System.Numerics;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Match;

/// <summary>The track loader, the checks of a scene's tracks, the free-drive car and the match options of the command line.</summary>
public class TrackTests
{
    /// <summary>Four tracks of two parts each, all hidden, below one spawn-point container.</summary>
    static TrackLoader FourTracks(int points = 12, bool waypoints = true)
    {
        // The container and the loader sit on separate root objects. Each track then owns one root
        // of its own and one group under the shared container, so showing a track means switching
        // both parts.
        var container = new SceneObject("Spawnpoints").AddComponent<Spawnpoints>();
        var loader = new SceneObject("Tracks").AddComponent<TrackLoader>();
        loader.tracks = new Track[4];
        for (int k = 0; k < 4; k++)
        {
            var root = new SceneObject("Track " + k);
            var group = new SceneObject("Points " + k, container.Transform);
            for (int i = 0; i < points; i++) new SceneObject("P" + i, group.Transform);
            var path = new SceneObject("Path " + k, root.Transform);
            path.AddComponent<WaypointGroup>();
            // The WaypointGroup is there in either case; without waypoints it simply has no child,
            // which is what the checker has to notice.
            if (waypoints) new SceneObject("W", path.Transform);
            // Parts are hidden only after their children are in place, and before the loader sees
            // them, so a part found active later was switched on by LoadTrack.
            root.SetActive(false);
            group.SetActive(false);
            loader.tracks[k] = new Track { name = "Track " + k, parts = new[] { root, group }, pathContainer = path };
        }
        return loader;
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(99, 3)]
    public void Loading_a_track_shows_it_alone_and_clamps_to_the_list(int asked, int shown)
    {
        // The engine comes before the scene objects, and the capture starts after the set-up, so
        // the log holds only what LoadTrack and later calls write.
        using var t = new TestEngine();
        var loader = FourTracks();
        using var log = Log.Capture();
        var track = loader.LoadTrack(asked);
        Assert.Same(loader.tracks[shown], track);
        for (int k = 0; k < 4; k++)
            foreach (var part in loader.tracks[k].parts) Assert.Equal(k == shown, part.ActiveSelf);
        // A clamped request still gets a message with the number asked for: -3 shows track 0 and
        // logs "There is no track -3", while 2 logs no such line.
        Assert.Equal(asked != shown, log.Contains($"There is no track {asked}"));
        // the chosen track's points are the container's points
        Assert.Equal(12, track.SpawnpointContainer()!.GetComponent<Spawnpoints>()!.GetSpawnpointsTransformOrder().Length);
    }

    /// <summary>Counts how often each part is switched on or off.</summary>
    sealed class SwitchCounter : Behaviour
    {
        /// <summary>
        /// One counter serves both directions, so hiding a part and showing it again adds two and
        /// can't cancel out to look like no change.
        /// </summary>
        public int switches;
        protected internal override void OnEnabled() => switches++;
        protected internal override void OnDisabled() => switches++;
    }

    [Fact]
    public void Loading_the_track_already_shown_touches_nothing_and_no_tracks_give_an_empty_record()
    {
        using var t = new TestEngine();
        var loader = FourTracks();
        loader.LoadTrack(1);
        var counters = new List<SwitchCounter>();
        foreach (var track in loader.tracks)
            foreach (var part in track.parts) counters.Add(part.AddComponent<SwitchCounter>());
        // The baseline is read after the counters are attached, so whatever attaching them to an
        // active part counts drops out of the comparison.
        int before = counters.Sum(c => c.switches);
        loader.LoadTrack(1);
        Assert.Equal(before, counters.Sum(c => c.switches));
        loader.LoadTrack(2);
        // one track off and one on: four parts switched, no others
        Assert.Equal(before + 4, counters.Sum(c => c.switches));

        // This loader never gets a track list. LoadTrack must still return a record whose parts
        // can be looped over, not null.
        var none = new SceneObject("No tracks").AddComponent<TrackLoader>();
        var empty = none.LoadTrack(0);
        Assert.Empty(empty.parts);
        Assert.Null(empty.pathContainer);
    }

    [Theory]
    [InlineData(12, true, null)]
    [InlineData(8, true, "8 spawn points for 12 cars")]
    [InlineData(12, false, "no waypoints")]
    public void A_track_short_of_what_a_match_needs_is_named_with_what_it_lacks(int points, bool waypoints, string? problem)
    {
        using var t = new TestEngine();
        var loader = FourTracks(points, waypoints);
        using var log = Log.Capture();
        // Twelve is the number of cars to place, so 12 points just suffice and 8 give "8 spawn
        // points for 12 cars".
        bool fine = TrackCheck.CheckAll("Arenas", loader.tracks, 12);
        Assert.Equal(problem == null, fine);
        // All four tracks have the same defect and each must be named, so the check may not stop
        // at the first one it finds.
        if (problem != null)
            for (int k = 0; k < 4; k++) Assert.True(log.Contains($"Arenas: track {k} 'Track {k}' has {problem}"), log.ToString());
    }

    [Fact]
    public void An_empty_car_group_is_a_data_error_of_the_scene()
    {
        using var t = new TestEngine();
        var settings = new GameSettings();
        // Group 0 has cars, group 1 exists but is empty, and group 2 is past the end of the list:
        // one case for each answer of CarGroupProblem.
        settings.racingCarGroups.Add(new RaceGroup { cars = new[] { 1, 2 } });
        settings.racingCarGroups.Add(new RaceGroup());
        GameSettings.Use(settings);
        // The settings are set through a static call and would outlast this test, so the finally
        // block clears them even when an assertion fails.
        try
        {
            Assert.Null(TrackCheck.CarGroupProblem(0));
            Assert.Equal("car group 1 of difficulty 1 has no cars", TrackCheck.CarGroupProblem(1));
            Assert.Equal("car group 2 of difficulty 2 doesn't exist", TrackCheck.CarGroupProblem(2));
            using var log = Log.Capture();
            // These tracks have all their points and waypoints, so the false result comes from the
            // car groups.
            Assert.False(TrackCheck.CheckAll("Arenas", FourTracks().tracks, 12));
            Assert.True(log.Contains("Arenas: car group 1 of difficulty 1 has no cars."), log.ToString());
            // Group and difficulty are separate numbers: they agree for the first entries, but
            // difficulty 3 is reported with group 5.
            Assert.True(log.Contains("Arenas: car group 5 of difficulty 3 doesn't exist."), log.ToString());
        }
        finally { GameSettings.Use(null); }
    }

    [Theory]
    [InlineData(UtilityData.NoCar, 7, 7)]
    [InlineData(0, 7, 0)]   // car 0 is a real car
    [InlineData(12, 7, 12)]
    public void Free_drive_takes_the_run_state_car_or_the_selected_one(int freeDriveCar, int selected, int driven)
    {
        // Only the NoCar value hands over to the selected car. A test for zero in its place would
        // turn car 0 into car 7 in the second case.
        Assert.Equal(driven, SceneLoader.FreeDriveCarID(freeDriveCar, selected));
    }

    [Theory]
    [InlineData("--track|2", null)]
    [InlineData("--track|2|--difficulty|3", null)]
    [InlineData("--track", "--track needs K")]
    [InlineData("--track|-1", "--track: '-1' isn't a whole number from 0")]
    [InlineData("--difficulty|hard", "--difficulty: 'hard' isn't a whole number from 0")]
    [InlineData("--laps|3", "unknown option '--laps'")]
    public void The_match_options_are_read_with_the_host_options(string line, string? error)
    {
        // The bar marks the gaps between arguments, so "--track|2" arrives as two strings. Parse
        // gives either options and a null error, or null and the reason.
        var options = HostOptions.Parse(line.Split('|'), out var wrong, MatchOptions.All);
        Assert.Equal(error, wrong);
        Assert.Equal(error == null, options != null);
    }

    [Fact]
    public void The_match_options_are_unknown_to_a_host_without_the_game()
    {
        // The third argument is left out here, so the parser hasn't been told of the game's
        // options and refuses even a well-formed one.
        Assert.Null(HostOptions.Parse(new[] { "--track", "1" }, out var wrong));
        Assert.Equal("unknown option '--track'", wrong);
        string usage = HostOptions.GameUsage(MatchOptions.All);
        Assert.Contains("--track K", usage);
        Assert.Contains("--difficulty D", usage);
    }
}
