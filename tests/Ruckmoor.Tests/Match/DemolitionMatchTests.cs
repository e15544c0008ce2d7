/*
 * Checks the demolition match at three levels: the sums and texts of DemolitionRules, the ranking
 * kept by GameManager, and whole matches on a running engine. Bare puts plain scene objects into
 * activeCars and reports wrecks itself, so a test decides the finishing order without physics.
 * Played loads the demolition scene from a seed and runs frames until a condition holds or a frame
 * limit is reached. Coins, the time scale, the random source and UtilityData are static and
 * outlive a test, so both helpers must be disposed, and the class shares a collection that keeps
 * it from running beside other tests of that state.
 */
using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Match;

/// <summary>The demolition match's rules: places, rewards, the texts it shows, pausing, and a whole match played unattended.</summary>
[Collection(RunStateCollection.Name)]
public class DemolitionMatchTests
{
    /// <summary>
    /// The two halves pin the rounding mode together: rounding half up would turn 22.5 into 23, and
    /// cutting would turn 7.5 into 7.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 22)]  // 22.5 goes to the even 22
    [InlineData(0.5f, 8)]   // 7.5 goes to the even 8
    [InlineData(10f, 150)]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 2)]   // 1.5 goes to 2
    public void The_damage_reward_is_fifteen_coins_a_point_rounded_half_to_even(float dealt, int coins) =>
        Assert.Equal(coins, DemolitionRules.DamageReward(dealt));

    /// <summary>
    /// The rewards travel in one vector: X for first place, Y for second, Z for third. Fractions
    /// are cut, so 300.9 pays 300 where rounding would pay 301. A rank outside 1 to 3, 0 included,
    /// pays nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 200)]
    [InlineData(3, 100)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void Only_the_first_three_places_pay_truncated(int rank, int coins) =>
        Assert.Equal(coins, DemolitionRules.PlaceReward(rank, new Vector3(300.9f, 200.5f, 100.99f)));

    /// <summary>
    /// The suffix goes by the whole rank and not by its last digit, which is why 21 and 22 take the
    /// same "th" as 4.
    /// </summary>
    [Theory]
    [InlineData(1, "1st Place", "st")]
    [InlineData(2, "2nd Place", "nd")]
    [InlineData(3, "3rd Place", "rd")]
    [InlineData(4, "4th Place", "th")]
    [InlineData(11, "11th Place", "th")]
    [InlineData(21, "21th Place", "th")]
    [InlineData(22, "22th Place", "th")]
    public void A_rank_reads_as_its_number_and_suffix(int rank, string text, string suffix)
    {
        Assert.Equal(text, DemolitionRules.RankText(rank));
        Assert.Equal(suffix, DemolitionRules.Suffix(rank));
    }

    [Fact]
    public void The_cars_left_text_has_no_plural_form()
    {
        // The range takes in 0 and 1, so the fixed wording is held for an empty field and a single
        // car too.
        for (int n = 0; n <= 24; n++) Assert.Equal(n + " Car Left", DemolitionRules.CarsLeft(n));
    }

    /// <summary>
    /// The columns are the difficulty, its car group, and the fewest and most opponents that may be
    /// drawn. The group isn't simply the difficulty's number: difficulty 3 maps to group 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2)]
    [InlineData(1, 1, 2, 2)]
    [InlineData(2, 2, 2, 3)]
    [InlineData(3, 5, 2, 4)]
    [InlineData(7, 0, 2, 8)]  // past the last difficulty: group 0, the draw as written
    public void The_first_opponents_come_from_the_difficultys_car_group(int difficulty, int group, int fewest, int most)
    {
        Assert.Equal(group, DemolitionRules.CarGroup(difficulty));
        // A fixed seed makes the 400 draws repeatable. The widest range is 2 to 8, seven counts,
        // so 400 draws are plenty to meet each of them.
        var rng = new Random(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(DemolitionRules.GroupOpponents(difficulty, rng.Next));
        Assert.Equal(fewest, seen.Min());
        Assert.Equal(difficulty == 7 ? most : most, seen.Max());
        Assert.Equal(most - fewest + 1, seen.Count); // every count in the range comes up
    }

    // the ranking, on a match of plain cars ----------------------------------------------------

    sealed class Bare : IDisposable
    {
        /// <summary>
        /// Field initializers run from top to bottom, so the store is in place before the engine is
        /// made; Dispose takes them down in the reverse order.
        /// </summary>
        readonly TempStore store = new();
        public readonly TestEngine T = new();
        public readonly GameManager M;
        /// <summary>
        /// Index 0 is the player, and index i from 1 up is "Racer i". The array keeps a car within
        /// reach after the manager has dropped it from activeCars.
        /// </summary>
        public readonly SceneObject[] Cars;

        /// <summary>
        /// Puts the manager straight into play, with no countdown and no spawning.
        /// </summary>
        public Bare(int opponents, string playerName = "You")
        {
            var ui = UIDemolitionMode.Build();
            M = new SceneObject("GameManager").AddComponent<GameManager>();
            M.ui = ui;
            Cars = new SceneObject[opponents + 1];
            for (int i = 0; i < Cars.Length; i++)
            {
                Cars[i] = new SceneObject(i == 0 ? playerName : "Racer " + i);
                M.activeCars.Add(Cars[i]);
            }
            M.Player = Cars[0];
            M.playerName = playerName;
            // One place is opened for each car, the player's included, so three opponents make
            // four places.
            M.ResetPlaces(Cars.Length);
            M.playing = true;
            // A known balance lets the tests read a reward as the difference from 1000.
            Serialization.SetCoins(1000);
        }

        /// <summary>
        /// The second argument tells the manager whether the wreck is the player's, which here
        /// follows from the index and not from the name.
        /// </summary>
        public void Wreck(int i) => M.DestroyedCar(Cars[i], i == 0);

        /// <summary>
        /// Reads one column of the result table from first place down. It needs M.uiGO, so call it
        /// after the match has ended.
        /// </summary>
        public string[] Rows(Func<UIGameOver.Row, Ruckmoor.Platform.UI.Label?> cell) =>
            M.uiGO!.rows.Select(r => cell(r)!.Text).ToArray();

        public void Dispose()
        {
            T.Dispose();
            store.Dispose();
        }
    }

    /// <summary>
    /// Places fill from the bottom: the first of four cars to be wrecked is fourth, and the places
    /// above stay open as "-" until their cars are known.
    /// </summary>
    [Fact]
    public void Three_opponents_and_the_player_wrecked_first_places_the_player_fourth_with_open_rows_above()
    {
        using var b = new Bare(3);
        b.Wreck(0);
        Assert.Equal(4, b.M.GetPlayerRank());
        Assert.False(b.M.playing);
        // Fourth place pays 0 and no damage was dealt, so the balance doesn't move.
        Assert.Equal(1000, Serialization.GetCoins());
        Assert.Equal(new[] { "-", "-", "-", "You" }, b.Rows(r => r.name));
        Assert.Equal(new[] { "-", "-", "-", "Wrecked" }, b.Rows(r => r.status));
        Assert.Equal(new[] { false, false, false, true }, b.M.uiGO!.rows.Select(r => r.highlight!.ActiveSelf).ToArray());
        Assert.Equal("4th Place", b.M.uiGO.txtRank!.Text);
        // later wrecks fill the rows in, without ending the match again
        b.Wreck(2);
        // Racer 2 has just become third and this wreck makes Racer 1 second. That leaves Racer 3
        // alone, so it gets first place, marked "Running".
        b.Wreck(1);
        Assert.Equal(new[] { "Racer 3", "Racer 1", "Racer 2", "You" }, b.Rows(r => r.name));
        Assert.Equal(new[] { "Running", "Wrecked", "Wrecked", "Wrecked" }, b.Rows(r => r.status));
        Assert.Equal(1, b.M.coinSaves);
    }

    [Fact]
    public void The_player_last_running_wins_first_place_and_the_first_reward()
    {
        using var b = new Bare(3);
        // By the damage rule this is worth 22 coins (22.5 to even), paid on top of the place
        // reward.
        b.M.playerDealtDamage = 1.5f;
        // Wrecks in the order 3, 1, 2 fill fourth, third and second place. After two of them the
        // player and Racer 2 remain, so the match must still be on.
        b.Wreck(3);
        b.Wreck(1);
        Assert.True(b.M.playing);
        Assert.Equal("2 Car Left", b.M.ui!.txtCarsLeft!.Text);
        b.Wreck(2);
        Assert.Equal(1, b.M.GetPlayerRank());
        // Read from the settings and cut to a whole number as PlaceReward does, so the test still
        // holds when the reward table is retuned.
        int first = (int)GameSettings.I.difficulties[GameManager.Difficulty].rewards.X;
        Assert.Equal(1000 + first + 22, Serialization.GetCoins());
        Assert.Equal(new[] { "You", "Racer 2", "Racer 1", "Racer 3" }, b.Rows(r => r.name));
        Assert.Equal("Running", b.Rows(r => r.status)[0]);
        Assert.True(b.M.uiGO!.rows[0].highlight!.ActiveSelf);
        Assert.Equal("1st Place", b.M.uiGO.txtRank!.Text);
        Assert.Equal("Demolition\n" + UtilityData.demoTrackName, b.M.uiGO.txtGameModeTrack!.Text);
        Assert.Equal(first.ToString(), b.M.uiGO.txtRewardRank!.Text);
        Assert.Equal("22", b.M.uiGO.txtRewardDmg!.Text);
        Assert.Equal("1 Car Left", b.M.ui.txtCarsLeft.Text);
    }

    /// <summary>
    /// The rank must not be looked up by name. "-" is also the text of an open place, and "Racer 1"
    /// is also the car that takes third here, so a search by name could stop at the wrong row.
    /// </summary>
    [Theory]
    [InlineData("You")]
    [InlineData("-")]
    [InlineData("Racer 1")]  // named like a computer racer
    public void The_player_wrecked_with_one_opponent_left_is_second_whatever_the_name(string name)
    {
        using var b = new Bare(2, name);
        b.Wreck(1);
        b.Wreck(0);
        Assert.Equal(2, b.M.GetPlayerRank());
        Assert.Equal(("Racer 2", "Running"), (b.Rows(r => r.name)[0], b.Rows(r => r.status)[0]));
        Assert.True(b.M.uiGO!.rows[1].highlight!.ActiveSelf);
        Assert.False(b.M.uiGO.rows[0].highlight!.ActiveSelf);
        int second = (int)GameSettings.I.difficulties[GameManager.Difficulty].rewards.Y;
        Assert.Equal(1000 + second, Serialization.GetCoins());
    }

    [Fact]
    public void A_car_reported_wrecked_twice_counts_once()
    {
        // A second report must neither fill another place nor take another car off the list: four
        // cars less one leaves three, and the places above fourth stay open.
        using var b = new Bare(3);
        b.Wreck(2);
        b.Wreck(2);
        Assert.Equal(new[] { "-", "-", "-", "Racer 2" }, b.M.places.Select(p => p.name).ToArray());
        Assert.Equal(3, b.M.activeCars.Count);
    }

    [Fact]
    public void An_empty_player_name_shows_as_You() =>
        Assert.Equal(("You", "You", "Cleo"), (DemolitionRules.PlayerName(""), DemolitionRules.PlayerName(null), DemolitionRules.PlayerName("Cleo")));

    [Fact]
    public void The_feed_stacks_messages_newest_at_the_top_and_fades_them_out_after_five_seconds()
    {
        using var b = new Bare(3);
        var feed = UIMessageFeed.I!;
        // The prefab's own position is the slot for the newest message, and older ones are
        // measured from it.
        var home = feed.prefabObject!.GetComponent<Ruckmoor.Platform.UI.RectLayout>()!.AnchoredPosition;
        b.Wreck(1);
        b.T.Frames(60);
        b.Wreck(2);
        Assert.Equal(new[] { "Racer 1 has been destroyed!", "Racer 2 has been destroyed!" }, feed.messages.Select(m => m.t!.Text).ToArray());
        // The older message has moved down 40 units at once: no frame runs between the second
        // wreck and this check.
        Assert.Equal(new[] { home.Y - 40f, home.Y }, feed.messages.Select(m => m.rT!.AnchoredPosition.Y).ToArray());
        b.T.Frames(60 * 5 + 30);            // the first is 6.5 s old: gone; the second 5.5 s: fading
        Assert.Single(feed.messages);
        // Fading starts at 5 s and takes about one more, so at 5.5 s the alpha is near one half.
        // The 60 frames that follow bring this message to 6.5 s as well.
        Assert.InRange(feed.messages[0].cG!.Alpha, 0.3f, 0.7f);
        b.T.Frames(60);
        Assert.Empty(feed.messages);
    }

    // pausing ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, false, false, true)]   // playing: pauses
    [InlineData(true, true, false, false)]   // counting down: nothing
    [InlineData(false, false, false, false)] // before the release: nothing
    [InlineData(false, false, true, false)]  // after the end: nothing
    public void Pausing_works_only_while_playing_after_the_countdown(bool playing, bool countdown, bool over, bool pauses)
    {
        // The three flags are set directly, so each state is tested without playing up to it. The
        // second row has playing and countdown both true, and there the countdown wins.
        using var b = new Bare(1);
        (b.M.playing, b.M.countdown, b.M.gameOver) = (playing, countdown, over);
        b.M.PauseGame(true);
        Assert.NotNull(b.M.uiP); // the menu is made either way
        Assert.Equal(pauses, b.M.uiP!.IsShown);
        Assert.Equal(pauses ? 0f : 1f, Time.TimeScale);
        Assert.Equal(pauses, Ruckmoor.Platform.Audio.AudioListener.Pause);
        b.M.PauseGame(false);
        // Unpausing must end in the same state whether the pause before it took effect or was
        // refused: menu hidden, time at 1, sound on.
        Assert.Equal((false, 1f, false), (b.M.uiP.IsShown, Time.TimeScale, Ruckmoor.Platform.Audio.AudioListener.Pause));
    }

    [Fact]
    public void Giving_up_wrecks_the_players_car_and_ends_the_match() 
    {
        using var t = new Played(track: 1, seed: 3);
        // Stops on the first frame of play, before the cars have had time to wreck each other.
        t.RunUntil(() => t.M.playing, 60 * 20);
        t.M.PauseGame(true);
        t.M.uiP!.GiveUp();
        Assert.False(t.M.playing);
        // The player is the first car out, so the rank equals the number of places.
        Assert.Equal(t.M.places.Length, t.M.GetPlayerRank());
        // Giving up happens from inside the pause, so it has to start time again and close the
        // menu too.
        Assert.Equal((1f, false), (Time.TimeScale, t.M.uiP.IsShown));
    }

    [Fact]
    public void With_no_screen_the_same_seed_plays_the_same_fight_car_for_car()
    {
        // what is skipped with no screen (skinning, dents, skid-mark meshes, smoke, the replay, the
        // interface's layout, the health bars) must never change a rule: same poses, health, wrecks
        // and random draws
        string Fight(bool headless)
        {
            // Track, seed and difficulty are the same for both runs, so the headless flag is the
            // one thing that can make the texts differ.
            using var t = new Played(track: 2, seed: 7, difficulty: 0, headless: headless);
            Ruckmoor.Game.Shell.BackgroundMusic.I?.random = new Random(1); // the music's picks stay out of the match's draws
            // The condition never holds, so this plays exactly 2700 frames, 45 s of match.
            t.RunUntil(() => false, 60 * 45);
            var text = new System.Text.StringBuilder();
            foreach (var car in t.M.entrants)
            {
                var p = car.Transform.Position;
                // "R" writes a float so that it reads back to the same value, which makes even a
                // difference in the last bit show up in the text.
                text.Append(car.Name).Append(' ').Append(p.X.ToString("R")).Append(' ').Append(p.Y.ToString("R")).Append(' ').Append(p.Z.ToString("R"))
                    .Append(' ').Append(car.GetComponent<Ruckmoor.Game.Damage.Health>()!.curHealth.ToString("R")).Append('\n');
            }
            foreach (var w in t.M.wrecks) text.Append(w.name).Append(" wrecked at ").Append(w.at.ToString("R")).Append('\n');
            // and the game's random numbers ran the same (a wheel's fall-off roll comes from them)
            text.Append("next draw ").Append(RandomSource.Range(0, int.MaxValue)).Append('\n');
            return text.Append(t.M.playerDealtDamage.ToString("R")).ToString();
        }
        // The fights run one after the other, each with an engine of its own, because
        // GameManager.I names a single match at a time.
        var shown = Fight(headless: false);
        Assert.Equal(shown, Fight(headless: true));
    }

    // a whole match ------------------------------------------------------------------------------

    sealed class Played : IDisposable
    {
        readonly TempStore store = new();
        /// <summary>
        /// Captured by the initializer, before the constructor body overwrites the three values, so
        /// Dispose can put them back for the next test.
        /// </summary>
        readonly (int, int, SceneMode) before = (UtilityData.demoTrack, UtilityData.difficultyDemo, UtilityData.sceneMode);
        public readonly Engine Engine = new();
        /// <summary>
        /// Looked up on each use, since the manager exists only once the scene has been loaded.
        /// </summary>
        public GameManager M => GameManager.I!;

        /// <summary>
        /// The headless flag, the seed and the choice of track are set before LoadNow, so that the
        /// scene's setup already sees them.
        /// </summary>
        public Played(int track, int seed, int difficulty = 1, bool headless = false)
        {
            Engine.Screen.Headless = headless;
            RandomSource.Seed(seed);
            new RuckmoorGame().Register(Engine);
            (UtilityData.demoTrack, UtilityData.difficultyDemo, UtilityData.sceneMode) = (track, difficulty, SceneMode.Demolition);
            Engine.Scenes.LoadNow(TracksDemolitionScene.Name);
            Engine.RunFrame(1f / 60f);
        }

        /// <summary>
        /// Asks the condition before each frame, so one that already holds costs no frame. Reaching
        /// the limit isn't reported, so a caller has to check the outcome itself.
        /// </summary>
        public void RunUntil(Func<bool> done, int frames)
        {
            for (int i = 0; i < frames && !done(); i++) Engine.RunFrame(1f / 60f);
        }

        public void Dispose()
        {
            Engine.Dispose();
            store.Dispose();
            (UtilityData.demoTrack, UtilityData.difficultyDemo, UtilityData.sceneMode) = before;
        }
    }

    [Fact]
    public void A_computer_car_that_stands_wedged_is_put_back_on_a_free_spawn_point()
    {
        using var t = new Played(track: 0, seed: 3, difficulty: 0);
        t.RunUntil(() => t.M.playing, 60 * 10);
        var stuck = t.M.activeCars.Find(c => c != t.M.Player)!;
        var body = stuck.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>()!;
        var wedged = stuck.Transform.Position;
        body.Constraints = Ruckmoor.Platform.Physics.RigidbodyConstraints.FreezePosition; // held fast, throttle open
        // The two waits bracket the limit. The first ends 1 s short of it, when the car must still
        // be in place; the second runs 2 s more, to 1 s past it. The put-back must move the car
        // although its body is still frozen.
        t.RunUntil(() => false, (int)(60 * (StuckCars.PutBackAfter - 1f)));
        Assert.True(System.Numerics.Vector3.Distance(wedged, stuck.Transform.Position) < 0.5f, "put back too early");
        t.RunUntil(() => false, 60 * 2);
        Assert.True(System.Numerics.Vector3.Distance(wedged, stuck.Transform.Position) > 2f, "a car held still for over 8 s stayed where it stood");
    }

    [Fact]
    public void A_car_put_back_keeps_clear_of_wrecks_as_well_as_of_running_cars()
    {
        using var t = new Played(track: 0, seed: 3, difficulty: 0);
        t.RunUntil(() => t.M.playing, 60 * 10);
        var others = t.M.activeCars.FindAll(c => c != t.M.Player);
        var wreck = others[0];
        var wreckBody = wreck.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>()!;
        var moved = others[1].GetComponent<Ruckmoor.Game.Vehicle.Zefo_CarControllerV3>()!;
        var movedBody = moved.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>()!;
        wreck.GetComponent<Ruckmoor.Game.Damage.Health>()!.ChangeHealth(-1000f, false);
        wreckBody.Teleport(new Vector3(0f, 1f, 300f), wreck.Transform.Rotation); // out of the way
        // The match gets two frames to notice the lost health and take the car off activeCars,
        // which the next line relies on.
        t.RunUntil(() => false, 2);
        Assert.DoesNotContain(wreck, t.M.activeCars);

        // the start the running cars leave freest; then a wreck parked on it
        t.M.PutBackOnFreeSpawn(moved);
        // With the wreck 300 m away, this records which start the choice favours when running cars
        // alone matter.
        var freest = moved.Transform.Position;
        wreckBody.Teleport(freest + new Vector3(0f, 0.5f, 0f), wreck.Transform.Rotation);
        movedBody.Teleport(new Vector3(0f, 1f, -300f), moved.Transform.Rotation); // nothing else moves in between

        t.M.PutBackOnFreeSpawn(moved);
        // No frame runs between the two put-backs, so the other cars stand where they did. A
        // choice that ignored wrecks would pick the same start again and land within 5 m of it.
        Assert.True(Vector3.Distance(moved.Transform.Position, freest) > 5f, "put back onto the wreck");
    }

    [Fact]
    public void An_unattended_match_plays_to_its_end_with_a_complete_ranking_and_the_coins_saved_once()
    {
        using var t = new Played(track: 2, seed: 7, difficulty: 0);
        var run = SceneObject.FindFirstOfType<DemolitionRun>()!;
        // The run must not close the engine under the test. Its report goes into json instead, and
        // json turning non-null is the sign that the match is over.
        run.quitWhenDone = false;
        // The match's own limit of 150 s comes well before the 300 s of frames allowed below, so a
        // slow fight ends as "timeout" and still delivers a report.
        run.LimitSeconds = 150f;
        string? json = null;
        run.output = s => json = s;
        t.RunUntil(() => json != null, 60 * 300);
        Assert.NotNull(json);
        Assert.Equal(1, t.M.coinSaves);
        Assert.Equal(4, t.M.places.Length);
        Assert.All(t.M.taken, Assert.True);
        // As many different names as places means that no car was ranked twice.
        Assert.Equal(t.M.places.Length, t.M.places.Select(p => p.name).Distinct().Count());
        Assert.InRange(t.M.GetPlayerRank(), 1, 4);
        using var doc = System.Text.Json.JsonDocument.Parse(json!);
        var r = doc.RootElement;
        Assert.Equal(4, r.GetProperty("placings").GetArrayLength());
        Assert.Equal(t.M.GetPlayerRank(), r.GetProperty("playerRank").GetInt32());
        // The coins earned are held against the whole balance, which agrees only when the match
        // starts from zero coins.
        Assert.Equal(Serialization.GetCoins(), r.GetProperty("coinsEarned").GetInt32());
        Assert.Contains(r.GetProperty("endedBy").GetString(), new[] { "wrecks", "timeout" });
    }
}
