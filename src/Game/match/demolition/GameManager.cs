using System.Numerics;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The demolition match: the player and the computer cars in an arena, everybody rams everybody;
/// the match ends when the player's car is wrecked or only one car is left running. Places go by
/// the order of the wrecks; coins for the first three places and for the damage the player dealt.
/// </summary>
public sealed class GameManager : GameManagerBase, IMatchReferee, ICarMatch, IDemolitionMatch
{
    public CarTemplate? playerCar;
    public SceneObject? Player;
    public CarPlayer? carPlayer;
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    /// <summary>The demolition display (the base's <c>ui</c> keeps the in-match base display).</summary>
    public new UIDemolitionMode? ui;
    public Rank[] places = Array.Empty<Rank>();
    /// <summary>Which places hold a car.</summary>
    public bool[] taken = Array.Empty<bool>();
    public bool playerSurvived = true;
    /// <summary>Seconds of scaled time since the release, up to the end of the match.</summary>
    public float time;
    /// <summary>Seconds of scaled time since the release, running on after the end (the wrecks that follow are timed by it).</summary>
    public float sinceRelease;
    bool released;
    public string playerName = Serialization.DefaultPlayerName;
    public float playerDealtDamage;
    public UIPause? uiP;
    public UIGameOver? uiGO;

    /// <summary>The arena's loader and the scene's spawn-point container.</summary>
    public TrackLoader? trackLoader;
    public Spawnpoints? spawnpointContainer;
    /// <summary>
    /// Full health of every car in the match. The cars' own 100 points make a match of a dozen
    /// cars last far too long at arena speeds (a hit at 50 km/h takes 1 or 2 points); with this
    /// a match ends by wrecks in a few minutes.
    /// </summary>
    public float carHealth = 15f;
    /// <summary>The player's car is driven by a computer driver too (the headless match).</summary>
    public bool autoPilot;

    /// <summary>The place the player took, tracked directly (-1 while running).</summary>
    public int playerSlot = -1;
    /// <summary>The coins paid at the end: for the place, for the damage, and the total after.</summary>
    public int placeReward, damageReward, coinsAfter;
    /// <summary>Times the coins were saved (once per match).</summary>
    public int coinSaves;
    /// <summary>When each car was wrecked (seconds since the release), in order.</summary>
    public readonly List<(SceneObject car, string name, string carName, float at)> wrecks = new();
    /// <summary>Every car that started, player first.</summary>
    public readonly List<SceneObject> entrants = new();
    /// <summary>Raised once when the match ends, with the player's rank.</summary>
    public event Action<int>? MatchEnded;

    [ThreadStatic] static GameManager? cached;

    /// <summary>The scene's demolition manager, or null.</summary>
    public static GameManager? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<GameManager>();
            return cached;
        }
    }

    /// <summary>Difficulty index in range of the settings.</summary>
    public static int Difficulty => Math.Clamp(UtilityData.difficultyDemo, 0, Math.Max(0, GameSettings.I.difficulties.Length - 1));

    protected override void OnCreated()
    {
        base.OnCreated();
        cached = this;
    }

    protected override void OnFirstFrame() => StartMatch();

    // The seams ----------------------------------------------------------------------------------

    public IReadOnlyList<SceneObject> ActiveCars => activeCars;
    public IReadOnlyList<SceneObject> Waypoints => waypoints;
    bool IDemolitionMatch.Countdown => countdown || !playing && !gameOver;
    public void DriverStarted(CarAI driver)
    {
        if (driver.SceneObject == Player) return;
        var h = driver.GetComponent<Health>();
        if (h != null) UIHealthAI.I?.AddCar(h, driver.Transform);
    }
    public float ResetHeight => resetHeight;
    public bool PartsKeepWorking => false;
    public void AddPlayerDealtDamage(float d) => playerDealtDamage += d;
    /// <summary>The wreck operation reports every wreck (<see cref="DestroyedCar(SceneObject, bool)"/>); nothing more to do here.</summary>
    void IMatchReferee.DestroyedCar(Health car) { }

    /// <summary>A fallen car goes back to the first spawn point, standing still.</summary>
    public void CarFell(Zefo_CarControllerV3 car)
    {
        if (spawnpoints.Length == 0) return;
        var p = spawnpoints[0].Transform;
        car.PutBack(GroundedSpawn(p.Position), p.Rotation);
    }

    public void AddCar(SceneObject g) => activeCars.Add(g);

    /// <summary>Puts a car back on the spawn point farthest from every other running car.</summary>
    public void PutBackOnFreeSpawn(Zefo_CarControllerV3 car)
    {
        if (spawnpoints.Length == 0) return;
        Transform? best = null;
        float bestGap = -1f;
        foreach (var point in spawnpoints)
        {
            float gap = float.MaxValue;
            foreach (var other in entrants) // wrecks too: a car put back beside a burning wreck is stuck again
                if (other != car.SceneObject && !other.IsDestroyed)
                    gap = MathF.Min(gap, System.Numerics.Vector3.DistanceSquared(other.Transform.Position, point.Transform.Position));
            if (gap > bestGap) { bestGap = gap; best = point.Transform; }
        }
        if (best != null) car.PutBack(GroundedSpawn(best.Position), best.Rotation);
    }

    /// <summary>One open place per car.</summary>
    public void ResetPlaces(int count)
    {
        places = new Rank[count];
        Array.Fill(places, Rank.Open);
        taken = new bool[count];
    }
    public void RemoveCar(SceneObject g) => activeCars.Remove(g);

    // Set-up -------------------------------------------------------------------------------------

    protected override IReadOnlyList<SceneObject> SpawnCars()
    {
        ui = UIDemolitionMode.I;
        var loader = trackLoader ?? TrackLoader.I;
        var track = loader?.LoadTrack(UtilityData.demoTrack) ?? new Track();
        string arena = track.name.Length > 0 ? track.name : "arena " + UtilityData.demoTrack;
        if (UtilityData.demoTrackName.Length == 0) UtilityData.demoTrackName = arena;
        waypoints = track.pathContainer?.GetComponent<WaypointGroup>()?.GetWaypoints() ?? Array.Empty<SceneObject>();
        if (waypoints.Length == 0) Log.Warning($"Arena '{arena}' has no roaming points; the computer drivers only chase.");
        spawnpoints = (spawnpointContainer ?? SceneObject.FindFirstOfType<Spawnpoints>())?.GetSpawnpointsRandomOrder() ?? Array.Empty<SceneObject>();
        if (spawnpoints.Length == 0)
        {
            Log.Error($"Arena '{arena}' has no spawn points: no match.");
            return activeCars;
        }

        var catalogue = Catalogue.I;
        int carId = Catalogue.GetSelectedCarID();
        playerCar = catalogue.GetPlayerCar(carId)?.Template;
        playerName = DemolitionRules.PlayerName(Serialization.GetPlayerName());
        SpawnPlayer(arena);

        int difficulty = Difficulty;
        int wanted = GameSettings.I.difficulties.Length > 0 ? GameSettings.I.difficulties[difficulty].opponents : 0;
        if (MatchOverrides.Current.opponents >= 0) wanted = MatchOverrides.Current.opponents;
        int fit = Math.Max(0, Math.Min(wanted, spawnpoints.Length - 1));
        if (fit < wanted) Log.Warning($"Arena '{arena}' has {spawnpoints.Length} spawn points for {wanted + 1} cars; {fit} opponents start.");
        var group = GroupCars(difficulty, arena);
        int k = DemolitionRules.GroupOpponents(difficulty, RandomSource.Range);
        for (int i = 0; i < fit; i++) SpawnOpponent(i, i < k ? group : null, difficulty);

        ResetPlaces(activeCars.Count);
        playerSurvived = true;
        ui?.SetCarsLeft(activeCars.Count);
        entrants.AddRange(activeCars);
        return activeCars;
    }

    void SpawnPlayer(string arena)
    {
        var template = playerCar ?? (Catalogue.I.playerCars.Length > 0 ? Catalogue.I.playerCars[0].Template : null);
        if (template == null) { Log.Error($"Arena '{arena}': there is no car to give the player."); return; }
        var point = spawnpoints[0].Transform;
        var car = SpawnCar(template, point.Position, point.Rotation, setToGround: true, isPlayer: true);
        Player = car;
        playerCarTransform = car;
        int upgrade = Ruckmoor.Platform.Storage.Prefs.GetInt(ProfileKeys.CurrentUpgrade, 0);
        if (upgrade != -1) Log.Info($"Weapon upgrade {upgrade} is armed once the weapons exist.");
        var health = FitHealth(car);
        if (health != null)
        {
            health.isPlayer = true;
            PlayerHeathbar.I?.Follow(health);
        }
        var controller = car.GetComponent<Zefo_CarControllerV3>();
        if (autoPilot)
        {
            var ai = car.AddComponent<CarAI>();
            ai.game = this;
            ai.car = controller;
        }
        else
        {
            carPlayer = car.GetComponent<CarPlayer>() ?? car.AddComponent<CarPlayer>();
            if (controller != null) MobileControls.I?.Setup(controller);
        }
        car.GetComponent<CarInfo>()?.ApplyCustomization();
        PlayerCameraManager.I?.SetPlayerCar(car);
        car.Name = playerName;
        car.Tag = Replay.ReplayCamera.PlayerTag;
        activeCars.Add(car);
    }

    void SpawnOpponent(int i, int[]? group, int difficulty)
    {
        var catalogue = Catalogue.I;
        var racer = catalogue.aiRacers.Length > 0 ? catalogue.GetAIRacer(i % catalogue.aiRacers.Length) : null;
        var entry = group is { Length: > 0 } ? catalogue.GetCar(group[RandomSource.Range(0, group.Length)]) : catalogue.GetRandomCar();
        var template = entry?.Template;
        if (template == null) return;
        var point = spawnpoints[i + 1].Transform;
        var car = SpawnCar(template, point.Position, point.Rotation, setToGround: true, isPlayer: false);
        var player = car.GetComponent<CarPlayer>();
        if (player != null) SceneObject.Destroy(player);
        var ai = car.AddComponent<CarAI>();
        ai.game = this;
        ai.car = car.GetComponent<Zefo_CarControllerV3>();
        FitHealth(car);
        var info = car.GetComponent<CarInfo>();
        if (racer != null) info?.SetupAI(racer, difficulty);
        else car.Name = "Opponent " + (i + 1);
        car.Tag = "Opponent";
        activeCars.Add(car);
        ememyCars.Add(car);
    }

    Health? FitHealth(SceneObject car)
    {
        var h = car.GetComponent<Health>();
        if (h == null || carHealth <= 0f) return h;
        h.maxHealth = carHealth;
        h.SetUp();
        return h;
    }

    /// <summary>The car ids of the difficulty's group; an empty group is reported and the first opponents take random cars.</summary>
    static int[]? GroupCars(int difficulty, string arena)
    {
        var groups = GameSettings.I.racingCarGroups;
        int g = DemolitionRules.CarGroup(difficulty);
        if (g < groups.Count && groups[g].cars.Length > 0) return groups[g].cars;
        Log.Warning($"Arena '{arena}': car group {g} for difficulty {difficulty} is empty; the opponents take random cars.");
        return null;
    }

    public override void OnCountdownEnd()
    {
        base.OnCountdownEnd();
        time = sinceRelease = 0f;
        released = true;
        // the crash judge credits the player's car whoever drives it (a computer driver in an unattended match)
        var crash = Player?.GetComponent<CarCollision>();
        if (crash != null) crash.isPlayer = true;
    }

    // Each frame ---------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (playing) time += Time.DeltaTime;
        if (released) sinceRelease += Time.DeltaTime;
        // Escape opens the menu and closes it again; the Start button (Enter, the pad's Start) only opens it,
        // so the Enter that presses a menu button doesn't also close the menu
        if (Input.GetKeyDown(KeyCode.Escape)) PauseGame(uiP is not { IsShown: true });
        else if (Input.GetButtonDown(NavigationInput.Start) && uiP is not { IsShown: true }) PauseGame(true);
    }

    /// <summary>Pauses (true) or resumes (false); only while playing after the countdown, else it only makes the menu.</summary>
    public void PauseGame(bool b)
    {
        uiP ??= ui?.MakePauseMenu(this);
        if (!CanPause) return;
        if (base.ui?.btnPause != null) base.ui.btnPause.Interactable = !b;
        Time.TimeScale = b ? 0f : 1f;
        uiP?.Show(b);
    }

    /// <summary>The player gives up: the car dies at once (unless invincible) and the match ends through the wreck.</summary>
    public void ManualEndGame()
    {
        if (uiP is { IsShown: true }) PauseGame(false);
        var h = Player?.GetComponent<Health>();
        if (h != null) h.ChangeHealth(-h.maxHealth, false);
    }

    // Wrecks and places --------------------------------------------------------------------------

    /// <summary>A car was wrecked; each car counts once.</summary>
    public void DestroyedCar(SceneObject g, bool player)
    {
        if (!activeCars.Contains(g)) return;
        player = g == Player;
        if (playerSurvived) playerSurvived = !player;
        RemoveCar(g);
        string name = player ? playerName : g.Name;
        string carName = g.GetComponent<CarInfo>()?.carName ?? "";
        wrecks.Add((g, name, carName, sinceRelease));
        UIMessageFeed.I?.AddMessage(player ? "You have" + " been destroyed!" : g.Name + " has" + " been destroyed!");
        AddPlayerToRanking(name, player, false, carName);
        bool lastOne = activeCars.Count == 1;
        if (lastOne)
        {
            var last = activeCars[0];
            bool lastIsPlayer = last == Player;
            AddPlayerToRanking(lastIsPlayer ? playerName : last.Name, lastIsPlayer && playerSurvived, true, last.GetComponent<CarInfo>()?.carName ?? "");
        }
        if (player || (lastOne && playing)) GameOver(GetPlayerRank());
        ui?.SetCarsLeft(activeCars.Count);
    }

    /// <summary>Puts a car in the highest open place and updates the end screen's row when it is up.</summary>
    public void AddPlayerToRanking(string s, bool isPlayer, bool lastCar, string carName)
    {
        int i = DemolitionRules.Place(places, taken, s, carName);
        if (i < 0) return;
        if (isPlayer) playerSlot = i;
        uiGO?.SetRow(i, places[i], lastCar ? DemolitionRules.Running : DemolitionRules.Wrecked, isPlayer);
    }

    /// <summary>The player's place, 1 = first; 0 while the player holds none.</summary>
    public int GetPlayerRank() => playerSlot >= 0 ? playerSlot + 1 : 0;

    /// <summary>Ends the match once: rewards, the coins saved, the end screen.</summary>
    public void GameOver(int rank)
    {
        if (!playing) return;
        FinishMatch();
        var settings = GameSettings.I;
        var rewards = settings.difficulties.Length > 0 ? settings.difficulties[Difficulty].rewards : Vector3.Zero;
        damageReward = DemolitionRules.DamageReward(playerDealtDamage);
        placeReward = DemolitionRules.PlaceReward(rank, rewards);
        coinsAfter = Serialization.GetCoins() + placeReward + damageReward;
        Serialization.SetCoins(coinsAfter);
        coinSaves++;
        uiGO = ui?.MakeGameOver(this);
        uiGO?.Fill(this, rank);
        MatchEnded?.Invoke(rank);
    }

    /// <summary>The end of play: the player's car loses control, the display gives way to the game-over camera.</summary>
    public override void EndGame()
    {
        var controller = Player?.GetComponent<Zefo_CarControllerV3>();
        if (controller != null) controller.canControl = false;
        ui?.HideIngame();
        MobileControls.I?.SceneObject.SetActive(false);
        if (Player != null) PlayerCameraManager.I?.SetGameOverCamera(Player.Transform);
    }

    /// <summary>The row name shown for a place: "-" for an empty name.</summary>
    public static string ShownName(Rank r) => r.name.Length == 0 ? Rank.Empty : r.name;
}
