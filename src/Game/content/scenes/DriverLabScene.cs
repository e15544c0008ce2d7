using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using System.Text;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The computer drivers' test ground: the first demolition arena with twelve catalogue cars on
/// its spawn points, each driven by a <see cref="CarAI"/> and scored by a <see cref="FightTally"/>,
/// all fighting at once from the first frame. The camera chases one car (Tab or N: next, P:
/// previous) or looks over the whole arena (O). At the end of a run the lab logs each car's hits,
/// longest standstill and distance.
/// </summary>
public static class DriverLabScene
{
    public const string Name = SceneNames.DriverLab;
    public const int CarCount = 12;

    public static void Build(Scene scene)
    {
        Sun(48f, -35f);
        scene.Lighting.FogStart = 120f;
        scene.Lighting.FogEnd = 500f;

        var marker = new SceneObject("Spawnpoints").AddComponent<Spawnpoints>();
        var arena = DemolitionArenas.Build(marker)[0];
        foreach (var part in arena.parts) part.SetActive(true);
        var lab = new SceneObject("Driver lab").AddComponent<DriverLab>();
        lab.arenaName = arena.name;
        lab.waypoints = arena.pathContainer?.GetComponent<WaypointGroup>()?.GetWaypoints() ?? Array.Empty<SceneObject>();

        var points = SpawnPoints(arena, marker);
        if (points.Count < CarCount) Log.Warning($"{Name}: arena '{arena.name}' has {points.Count} spawn points for {CarCount} cars; {points.Count} drive.");
        var catalogue = Catalogue.I;
        var racers = catalogue.aiRacers;
        for (int i = 0; i < Math.Min(CarCount, points.Count); i++)
        {
            var info = catalogue.GetRandomCar()?.Spawn(points[i].Position, points[i].Rotation);
            if (info?.cc == null) continue;
            if (racers.Length > 0) info.SetupAI(racers[i % racers.Length], 1);
            info.SceneObject.Name = racers.Length > 0 ? racers[i % racers.Length].name + " (" + info.carName + ")" : info.carName + " " + i;
            info.cc.canControl = true;
            var driver = info.SceneObject.AddComponent<CarAI>();
            driver.game = lab;
            driver.car = info.cc;
            info.SceneObject.AddComponent<FightTally>();
            lab.cars.Add(info.SceneObject);
        }

        var cam = new SceneObject("Lab camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 62f;
        cam.AddComponent<DriverLabCamera>().lab = lab;
        var label = cam.AddComponent<ScreenLabel>();
        label.Size = 20f;
        label.Offset = new Vector2(16f, -12f);
        var fps = new SceneObject("Frame rate").AddComponent<ScreenLabel>();
        fps.Anchor = ScreenAnchor.TopRight;
        fps.Size = 20f;
        fps.Offset = new Vector2(-16f, -12f);
        fps.SceneObject.AddComponent<FrameRateLabel>();
    }

    /// <summary>The arena's spawn points: the children of its parts that hang below the scene's spawn-point marker.</summary>
    static List<Transform> SpawnPoints(Track arena, Spawnpoints marker)
    {
        var found = new List<Transform>();
        foreach (var part in arena.parts)
            if (part.Transform.Parent == marker.Transform)
                foreach (var p in part.Transform.Children) found.Add(p);
        return found;
    }
}

/// <summary>
/// The lab's stand-in for the demolition match: the cars still on the arena, its roaming points,
/// no countdown. A car that falls off the arena leaves the fight. An arena open at its edge gets a
/// wall and a few concrete blocks, so that the drivers meet walls and props as in a real arena.
/// </summary>
public sealed class DriverLab : Behaviour, IDemolitionMatch
{
    public string arenaName = "";
    public readonly List<SceneObject> cars = new();
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    /// <summary>Every car that took part, for the report (cars that fell off stay here).</summary>
    public readonly List<SceneObject> entrants = new();
    /// <summary>Below this height a car has fallen off the arena.</summary>
    public const float FallenBelow = -10f;

    public IReadOnlyList<SceneObject> ActiveCars => cars;
    public IReadOnlyList<SceneObject> Waypoints => waypoints;
    public bool Countdown => false;
    public void DriverStarted(CarAI driver) { }

    /// <summary>The centre of the roaming points (the arena's middle), at ground height.</summary>
    public Vector3 Middle
    {
        get
        {
            if (waypoints.Length == 0) return Vector3.Zero;
            var sum = Vector3.Zero;
            foreach (var w in waypoints) sum += w.Transform.Position;
            return sum / waypoints.Length;
        }
    }

    protected override void OnFirstFrame()
    {
        entrants.AddRange(cars);
        WallInIfOpen();
    }

    protected override void OnFrame()
    {
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            var c = cars[i];
            if (!c.IsDestroyed && c.Transform.Position.Y >= FallenBelow)
            {
                TellLongStandstill(c);
                continue;
            }
            Log.Info($"{DriverLabScene.Name}: {c.Name} fell off the arena at {Time.SinceStart:0.0} s.");
            cars.RemoveAt(i);
        }
    }

    /// <summary>Logs once per standstill what a car was doing when it had stood still for <see cref="LongStandstill"/> seconds.</summary>
    void TellLongStandstill(SceneObject c)
    {
        var t = c.GetComponent<FightTally>();
        if (t == null) return;
        if (t.stillFor < LongStandstill) { told.Remove(c); return; }
        if (!told.Add(c)) return;
        var ai = c.GetComponent<CarAI>();
        var p = c.Transform.Position;
        Log.Info($"{DriverLabScene.Name}: {c.Name} has stood still for {LongStandstill:0} s at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}), up {c.Transform.Up.Y:0.00}, {ai?.state}, gear {c.GetComponent<Zefo_CarControllerV3>()?.direction}.");
    }

    /// <summary>A standstill this long (seconds) is worth a line in the log.</summary>
    readonly HashSet<SceneObject> told = new();

    public const float LongStandstill = 10f;

    protected override void OnApplicationQuit() => Log.Info(Report());

    /// <summary>One line per car: hits dealt, touches at speed, first hit, longest standstill, distance.</summary>
    public string Report()
    {
        var s = new StringBuilder();
        s.AppendLine($"{DriverLabScene.Name} '{arenaName}' after {Time.SinceStart:0.0} s: hits dealt, touches at speed, first hit (s), longest standstill (s), distance (m)");
        foreach (var c in entrants)
        {
            var t = c.GetComponent<FightTally>();
            if (t == null) continue;
            string first = t.firstHitAt >= 0f ? t.firstHitAt.ToString("0.0") : "-";
            string gone = cars.Contains(c) ? "" : "  (off the arena)";
            s.AppendLine($"  {c.Name,-34} {t.hitsDealt,4} {t.touchesAtSpeed,4} {first,6} {t.longestStill,6:0.0} {t.distance,7:0}{gone}");
        }
        return s.ToString().TrimEnd();
    }

    // An open arena --------------------------------------------------------------------------------

    /// <summary>Looks out from the middle at a man's height: if any way out meets nothing, walls the ground's edge in.</summary>
    void WallInIfOpen()
    {
        var middle = Middle + new Vector3(0f, 1f, 0f);
        bool open = false;
        for (int i = 0; i < 16 && !open; i++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, i * 22.5f, 0f));
            open = !Physics.Raycast(middle, dir, 400f, ~(1 << Layers.Vehicle));
        }
        if (!open) return;
        float east = GroundEdge(middle, Vector3.UnitX), west = GroundEdge(middle, -Vector3.UnitX);
        float north = GroundEdge(middle, Vector3.UnitZ), south = GroundEdge(middle, -Vector3.UnitZ);
        var look = SceneParts.Surface(Color.White, 0.2f, GroundTextures.Concrete());
        float x0 = middle.X - west, x1 = middle.X + east, z0 = middle.Z - south, z1 = middle.Z + north;
        const float h = 2.2f, t = 1f;
        Block("Lab wall north", new Vector3((x0 + x1) / 2f, h / 2f, z1 - t / 2f), new Vector3(x1 - x0, h, t), look);
        Block("Lab wall south", new Vector3((x0 + x1) / 2f, h / 2f, z0 + t / 2f), new Vector3(x1 - x0, h, t), look);
        Block("Lab wall east", new Vector3(x1 - t / 2f, h / 2f, (z0 + z1) / 2f), new Vector3(t, h, z1 - z0), look);
        Block("Lab wall west", new Vector3(x0 + t / 2f, h / 2f, (z0 + z1) / 2f), new Vector3(t, h, z1 - z0), look);
        // blocks in the middle and between the roaming points and the wall
        Block("Lab block", new Vector3(middle.X, 0.75f, middle.Z), new Vector3(3f, 1.5f, 3f), look);
        float r = 0.45f * MathF.Min(MathF.Min(east, west), MathF.Min(north, south)); // inside the spawn ring
        for (int i = 0; i < 4; i++)
        {
            var at = Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, 45f + i * 90f, 0f)) * r;
            Block("Lab block", new Vector3(middle.X + at.X, 0.75f, middle.Z + at.Z), new Vector3(2.5f, 1.5f, 5f), look);
        }
        Log.Info($"{DriverLabScene.Name}: arena '{arenaName}' is open at its edge; the lab walls it in at x {x0:0}..{x1:0}, z {z0:0}..{z1:0} and puts five blocks on it.");
    }

    /// <summary>How far from <paramref name="from"/> along <paramref name="dir"/> there is still ground under foot (2 m steps).</summary>
    static float GroundEdge(Vector3 from, Vector3 dir)
    {
        float d = 0f;
        while (d < 400f && Physics.Raycast(from + dir * (d + 2f), -Vector3.UnitY, 5f, ~(1 << Layers.Vehicle))) d += 2f;
        return MathF.Max(d, 10f);
    }

    static void Block(string name, Vector3 centre, Vector3 size, Material look)
    {
        var o = new SceneObject(name) { Layer = Layers.Obstacle };
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshSketch.TiledBox(size, 3f);
        r.SharedMaterial = look;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = PhysicsMaterial.Named("Concrete");
    }
}

/// <summary>
/// The lab's camera: behind one car (Tab or N for the next, P for the previous) or high over the
/// arena (O), with a line about the followed car on its label.
/// </summary>
public sealed class DriverLabCamera : Behaviour
{
    public DriverLab? lab;
    public int index;
    public bool overview;
    public float distance = 9f, height = 3.6f;

    ScreenLabel? label;
    float labelDue;
    int labelFor = -1;
    Vector3 at;
    bool placed;

    protected override void OnFirstFrame() => label = GetComponent<ScreenLabel>();

    protected override void OnAfterFrame()
    {
        if (lab == null || lab.entrants.Count == 0) return;
        int n = lab.entrants.Count;
        int was = index;
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.N)) index = (index + 1) % n;
        if (Input.GetKeyDown(KeyCode.P)) index = (index + n - 1) % n;
        if (Input.GetKeyDown(KeyCode.O)) overview = !overview;
        index = Math.Clamp(index, 0, n - 1);
        // another car or back from the overview: a cut, not a swoop across the arena
        if (index != was || overview) placed = false;
        var car = lab.entrants[index];
        if (overview) Overlook();
        else Follow(car.Transform);
        // the line is written four times a second, not every frame
        labelDue -= Time.UnscaledDeltaTime;
        if (label != null && (labelDue <= 0f || index != labelFor))
        {
            label.Text = Describe(car);
            labelDue = 0.25f;
            labelFor = index;
        }
    }

    void Follow(Transform car)
    {
        var back = car.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var goal = car.Position - back * distance + new Vector3(0f, height, 0f);
        at = placed ? Vector3.Lerp(at, goal, Cameras.PlayerCameraBase.Ease(4f, Time.DeltaTime)) : goal;
        placed = true;
        Transform.Position = at;
        Transform.LookAt(car.Position + new Vector3(0f, 1f, 0f));
    }

    void Overlook()
    {
        var middle = lab!.Middle;
        at = middle + new Vector3(0f, 70f, -60f);
        Transform.Position = at;
        Transform.LookAt(middle);
    }

    static string Describe(SceneObject car)
    {
        var ai = car.GetComponent<CarAI>();
        var t = car.GetComponent<FightTally>();
        var cc = car.GetComponent<Zefo_CarControllerV3>();
        string doing = ai == null ? "" : ai.state switch
        {
            CarAI.State.Chase => "chasing " + (ai.target?.Name ?? "nobody"),
            CarAI.State.Reversing => "backing off",
            _ => "roaming",
        };
        return $"{car.Name}: {doing}, {cc?.speed ?? 0f:0} km/h, {t?.hitsDealt ?? 0} hits   [Tab/N next, P previous, O overview]";
    }
}
