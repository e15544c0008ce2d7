using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// A match without rules for looking at an arena: catalogue cars spawned on its ground, the
/// countdown, then every car let loose to wander the arena's roaming points in an order of its own; after a set time
/// the match ends and its replay plays with the replay screen and camera.
/// </summary>
public sealed class PreviewMatch : GameManagerBase
{
    /// <summary>Cars in the match (fewer when the arena has fewer spawn points).</summary>
    public int cars = 12;
    /// <summary>Seconds of play after the release before the match ends.</summary>
    public float matchSeconds = 25f;
    /// <summary>Speed the drivers hold between roaming points (km/h).</summary>
    public float cruiseKmh = 55f;
    /// <summary>The arena the match is in.</summary>
    public Track? track;
    public Spawnpoints? spawnpointContainer;
    /// <summary>The replay screen, shown when the match ends, and the panel its exit goes back to.</summary>
    public UIReplay? replayScreen;
    public SceneObject? endPanel;

    float endsAt = float.PositiveInfinity;

    protected override void OnFirstFrame() => StartMatch();

    protected override IReadOnlyList<SceneObject> SpawnCars()
    {
        spawnpoints = spawnpointContainer?.GetSpawnpointsRandomOrder() ?? Array.Empty<SceneObject>();
        int count = Math.Min(cars, spawnpoints.Length);
        if (count < cars) Log.Warning($"Only {count} of {cars} cars fit the arena's {spawnpoints.Length} spawn points.");
        var catalogue = Garage.Cars.I;
        int difficulty = Math.Clamp(UtilityData.difficultyDemo, 0, Math.Max(0, GameSettings.I.difficulties.Length - 1));
        var opponents = OpponentCars(difficulty);
        var route = Route();

        for (int i = 0; i < count; i++)
        {
            var entry = i == 0 ? catalogue.GetCar(Garage.Cars.GetSelectedCarID()) : catalogue.GetCar(opponents[(i - 1) % opponents.Length]);
            var template = entry?.Template ?? CarTemplates.Find(catalogue.playerCars.Length > 0 ? catalogue.playerCars[0].car : "");
            if (template == null)
            {
                Log.Error("There is no car in the catalogue to spawn.");
                break;
            }
            var point = spawnpoints[i].Transform;
            var car = SpawnCar(template, point.Position, point.Rotation, setToGround: true, isPlayer: i == 0);
            var info = car.GetComponent<CarInfo>();
            if (i == 0)
            {
                info?.ApplyCustomization();
                car.Name = "PlayerCar";
                car.Tag = ReplayCamera.PlayerTag;
                playerCarTransform = car;
            }
            else
            {
                var racer = catalogue.aiRacers.Length > 0 ? catalogue.GetAIRacer((i - 1) % catalogue.aiRacers.Length) : null;
                if (racer != null) info?.SetupAI(racer, difficulty);
                ememyCars.Add(car);
            }
            var controller = car.GetComponent<Zefo_CarControllerV3>();
            if (controller != null && route.Length > 0)
            {
                var driver = car.AddComponent<TourDriver>();
                driver.car = controller;
                driver.route = Wander(route);
                driver.reach = 7f;
            }
            activeCars.Add(car);
        }
        if (playerCarTransform != null) PlayerCameraManager.I?.SetPlayerCar(playerCarTransform);
        return activeCars;
    }

    /// <summary>The cars of the demolition group of a difficulty (the whole catalogue when that group is empty).</summary>
    static int[] OpponentCars(int difficulty)
    {
        var groups = GameSettings.I.racingCarGroups;
        int g = GameSettings.GetDemolitionCarGroup(difficulty);
        if (g < groups.Count && groups[g].cars.Length > 0) return groups[g].cars;
        var all = Garage.Cars.I.playerCars;
        var ids = new int[Math.Max(1, all.Length)];
        for (int i = 0; i < all.Length; i++) ids[i] = all[i].saveID;
        return ids;
    }

    /// <summary>The tour through the arena's roaming points; round the spawn ring when it has none.</summary>
    TourPoint[] Route()
    {
        var points = track?.pathContainer?.GetComponent<WaypointGroup>()?.GetWaypoints();
        var at = points is { Length: > 0 } ? points : spawnpoints;
        var route = new TourPoint[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var p = at[i].Transform.Position;
            route[i] = new TourPoint(p.X, p.Z, cruiseKmh);
        }
        return route;
    }

    /// <summary>The points in an order of the car's own (from the seeded random source), so the cars cross each other's paths.</summary>
    static TourPoint[] Wander(TourPoint[] route)
    {
        var order = (TourPoint[])route.Clone();
        for (int i = 0; i < order.Length; i++)
        {
            int j = RandomSource.Range(i, order.Length);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    public override void OnCountdownEnd()
    {
        base.OnCountdownEnd();
        endsAt = Time.SinceStart + matchSeconds;
    }

    protected override void OnFrame()
    {
        if (playing && Time.SinceStart >= endsAt) FinishMatch();
    }

    /// <summary>The match is over: the replay screen comes up and playback starts.</summary>
    public override void EndGame()
    {
        if (replayScreen != null)
        {
            replayScreen.prevPanel = endPanel;
            replayScreen.SceneObject.SetActive(true);
        }
        ReplayPlaybackStart();
    }
}
