using System.Numerics;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.AI;

/// <summary>A match as the demolition drivers see it: the cars in a list, roaming points, a countdown switch.</summary>
sealed class TestMatch : IDemolitionMatch
{
    public readonly List<SceneObject> Cars = new();
    public readonly List<SceneObject> Points = new();
    public bool Holding;
    public int Started;

    public IReadOnlyList<SceneObject> ActiveCars => Cars;
    public IReadOnlyList<SceneObject> Waypoints => Points;
    public bool Countdown => Holding;
    public void DriverStarted(CarAI driver) => Started++;
}

/// <summary>A flat concrete yard on a fresh engine, with placeholder cars driven by demolition drivers and walls to put in their way.</summary>
sealed class ArenaRig : IDisposable
{
    public readonly TestEngine Test = new();
    public readonly TestMatch Match = new();

    public ArenaRig(int seed = 7)
    {
        RandomSource.Seed(seed);
        var ground = new SceneObject("Yard") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
    }

    /// <summary>A placeholder car at a spot facing a heading, with a demolition driver on it and in the match's list.</summary>
    public CarAI Driver(Vector3 at, float heading = 0f, string name = "Car")
    {
        var car = PlaceholderCar.Build(at + new Vector3(0f, 0.3f, 0f), heading, Color.Red, release: true, name: name);
        var ai = car.SceneObject.AddComponent<CarAI>();
        ai.game = Match;
        Match.Cars.Add(car.SceneObject);
        return ai;
    }

    /// <summary>A car in the match with nobody at the wheel.</summary>
    public Zefo_CarControllerV3 Parked(Vector3 at, string name)
    {
        var car = PlaceholderCar.Build(at + new Vector3(0f, 0.3f, 0f), 0f, Color.White, release: true, name: name);
        Match.Cars.Add(car.SceneObject);
        return car;
    }

    public SceneObject Point(Vector3 at)
    {
        var p = new SceneObject("Point " + Match.Points.Count);
        p.Transform.Position = at;
        Match.Points.Add(p);
        return p;
    }

    /// <summary>A wall across the way at a distance: its near face <paramref name="faceZ"/> along +Z.</summary>
    public SceneObject WallAcross(float faceZ, float width = 20f)
    {
        var w = new SceneObject("Wall") { Layer = Layers.Obstacle };
        w.Transform.Position = new Vector3(0f, 1.5f, faceZ + 0.5f);
        w.AddComponent<BoxCollider>().Size = new Vector3(width, 3f, 1f);
        return w;
    }

    public void Seconds(float s) => Test.Frames((int)MathF.Round(s * 60f));

    public void Dispose() => Test.Dispose();
}
