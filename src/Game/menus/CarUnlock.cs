using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Garage;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Menus;

/// <summary>One prize crate of the show: its walls (burst off when it is the one), and where the blast and the car sit in it.</summary>
public sealed class UnlockContainer : Behaviour
{
    public SceneObject[] walls = Array.Empty<SceneObject>();
    /// <summary>The blast's centre from the crate, in the crate's frame.</summary>
    public Vector3 explosionOffset = new(0f, 2f, 0f);
    /// <summary>Where the prize car stands in the crate, in the crate's frame.</summary>
    public Vector3 carOffset;
    /// <summary>How the prize car is turned in the crate, Euler degrees.</summary>
    public Vector3 carRotation;
}

/// <summary>
/// The prize-crate show: crates on a ring round the stand, the stand spinning up and slowing
/// while the timer runs, then the crate nearest <see cref="unlockClosest"/> bursts open with a
/// car inside and the others drop away. It is a show only: nothing is stored and no car is given.
/// </summary>
public sealed class CarUnlock : Behaviour, IService
{
    public const float ExplosionForce = 1000f, ExplosionRadius = 30f, ExplosionUpwards = 1f;
    public const float WallLifetime = 2f, MaxFallSpeed = 5f, FallenLifetime = 4f;

    public int numObjects = 12;
    public float radius = 12f;
    /// <summary>Builds one crate (the root gets its <see cref="UnlockContainer"/>).</summary>
    public Action<SceneObject>? crate;
    public float timeUntilUnlock = 5f;
    public float timer;
    /// <summary>The stand's turning; its speed is set here, radians per second.</summary>
    public RotateAround? rotator;
    /// <summary>Share of <see cref="maxRotationSpeed"/> over the run of the timer (0 at the start, 1 at the end).</summary>
    public Curve rotationSpeedCurve = new(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
    public float maxRotationSpeed = 3f;
    public bool inProgress;
    public readonly List<UnlockContainer> containers = new();
    /// <summary>The crate nearest this point is the one that opens.</summary>
    public Transform? unlockClosest;
    /// <summary>The cars that can come out.</summary>
    public PlayerCar[] cars = Array.Empty<PlayerCar>();
    /// <summary>The camera that turns to the opened crate, and how close it then comes (0 keeps its distance).</summary>
    public SmoothFollow? followCamera;
    public float followDistance = 10f, followHeight = 3.5f;
    /// <summary>Picks the prize (a number in [0, count)); random by default.</summary>
    public Func<int, int> pick = count => Random.Shared.Next(count);

    /// <summary>The crate that opened, and the car that came out, once the show is over.</summary>
    public UnlockContainer? opened;
    public SceneObject? prize;

    public static CarUnlock? I => Services.Find<CarUnlock>();

    protected override void OnFirstFrame() => Setup();

    /// <summary>Puts the crates on the ring, each facing the centre, and holds the stand still.</summary>
    public void Setup()
    {
        if (containers.Count > 0) return;
        for (int i = 0; i < numObjects; i++)
        {
            float angle = i * 360f / Math.Max(1, numObjects);
            float a = angle * Maths.Deg2Rad;
            var local = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            var at = Transform.TransformPoint(local);
            var facing = Transform.Rotation * Maths.Euler(0f, angle + 180f, 0f);
            var o = crate != null ? SceneObject.Engine.Templates.Build("Prize crate " + i, crate, at, facing, Transform) : new SceneObject("Prize crate " + i, Transform);
            var c = o.GetComponent<UnlockContainer>() ?? o.AddComponent<UnlockContainer>();
            containers.Add(c);
        }
        if (rotator != null) rotator.rotationSpeed = 0f;
    }

    /// <summary>Starts the show; ignored while one runs or after it has ended.</summary>
    public void InitUnlock()
    {
        if (inProgress || opened != null) return;
        Setup();
        timer = timeUntilUnlock;
        inProgress = true;
    }

    protected override void OnFrame()
    {
        if (!inProgress) return;
        float t = timeUntilUnlock > 0f ? (timeUntilUnlock - timer) / timeUntilUnlock : 1f;
        if (rotator != null) rotator.rotationSpeed = rotationSpeedCurve.Evaluate(Maths.Clamp01(t)) * maxRotationSpeed;
        timer -= Time.DeltaTime;
        if (timer <= 0f) Open();
    }

    /// <summary>The crate nearest the point (the first one on a tie), or null with no crates.</summary>
    public static UnlockContainer? Nearest(IReadOnlyList<UnlockContainer> crates, Vector3 point)
    {
        UnlockContainer? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < crates.Count; i++)
        {
            float d = Vector3.DistanceSquared(crates[i].Transform.Position, point);
            if (d < bestDistance) { bestDistance = d; best = crates[i]; }
        }
        return best;
    }

    void Open()
    {
        inProgress = false;
        timer = 0f;
        if (rotator != null) rotator.rotationSpeed = 0f;
        var chosen = Nearest(containers, unlockClosest?.Position ?? Transform.Position);
        if (chosen == null) return;
        opened = chosen;
        foreach (var c in containers)
            if (c != chosen) Drop(c);
        Burst(chosen);
        if (cars.Length > 0)
        {
            var rotation = chosen.Transform.Rotation * Maths.Euler(chosen.carRotation);
            var car = cars[Math.Clamp(pick(cars.Length), 0, cars.Length - 1)].Spawn(chosen.Transform.TransformPoint(chosen.carOffset), rotation);
            if (car?.cc != null) car.cc.runEngineAtAwake = false; // a show car, standing quiet
            prize = car?.SceneObject;
        }
        if (followCamera != null)
        {
            followCamera.target = chosen.Transform;
            if (followDistance > 0f) followCamera.distance = followDistance;
            if (followHeight > 0f) followCamera.height = followHeight;
        }
    }

    // a crate that lost: it falls away through its hatch and is gone a little later
    void Drop(UnlockContainer c)
    {
        c.Transform.SetParent(null, true);
        var body = c.SceneObject.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, -(float)Random.Shared.NextDouble() * MaxFallSpeed, 0f);
        SceneObject.Destroy(c.SceneObject, FallenLifetime);
    }

    // the winner: every wall is blown off from just above the crate's middle
    void Burst(UnlockContainer c)
    {
        var centre = c.Transform.TransformPoint(c.explosionOffset);
        foreach (var wall in c.walls)
        {
            if (wall == null || wall.IsDestroyed) continue;
            wall.Transform.SetParent(null, true);
            if (wall.GetComponent<Collider>() == null && wall.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
            {
                var box = wall.AddComponent<BoxCollider>();
                box.Center = mesh.Bounds.center;
                box.Size = mesh.Bounds.size;
            }
            var body = wall.GetComponent<Rigidbody>() ?? wall.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, ExplosionUpwards);
            SceneObject.Destroy(wall, WallLifetime);
        }
    }
}

/// <summary>The show's button: hides itself and starts the show.</summary>
public sealed class UICarUnlock : Behaviour
{
    public Ruckmoor.Platform.UI.Button? btnUnlock;
    /// <summary>The button's navigation element, selected from the start so keys and pads press it.</summary>
    public Ruckmoor.Game.UI.UINavigationElement? navUnlock;

    protected override void OnFirstFrame() => navUnlock?.Select(Ruckmoor.Game.UI.Direction.None);

    public void Unlock()
    {
        btnUnlock?.SceneObject.SetActive(false);
        CarUnlock.I?.InitUnlock();
    }
}
