using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The crash lab: scripted cars ram each other at set speeds, head-on, into the side, from behind,
/// and a battered car is hit until a wheel comes off and it dies into a wreck. Each run shows
/// the crash label the player's car earns, the sparks, the cracking glass and each car's health.
/// A last run parks cars at each stage of damage side by side. Keys 1 to 5 pick a run, Space runs it again, S slows time down, C brings the camera closer; the runs follow one another on their own.
/// </summary>
public static class CrashLabScene
{
    public const string Name = SceneNames.CrashLab;

    public static void Build(Scene scene)
    {
        scene.Lighting.FogStart = 90f;
        scene.Lighting.FogEnd = 450f;
        Sun(48f, -40f);
        AudioManager.Create();
        Ground();
        CarDamageKit.AddCollisionManager(new SceneObject("CollisionManager"));

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(14f, 6f, -14f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<AudioListener>();

        var lab = new SceneObject("CrashLab").AddComponent<CrashLab>();
        lab.cam = cam.Transform;
    }

    static void Ground()
    {
        var size = new Vector3(140f, 1f, 180f);
        var o = new SceneObject("Lab floor") { Layer = Layers.Ground };
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshSketch.TiledBox(size, 6f);
        r.SharedMaterial = new Material(ShaderKind.Lit, "Lab floor") { MainTexture = GroundTextures.Concrete() };
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = PhysicsMaterial.Named("Concrete");
        // the lanes' marks, so speeds and angles read
        var paint = Surface(new Color(0.92f, 0.78f, 0.2f), 0.2f);
        Solid("Lane", Primitives.Box(new Vector3(0.15f, 0.02f, 70f)), new Vector3(-3f, 0.01f, 0f), paint);
        Solid("Lane", Primitives.Box(new Vector3(0.15f, 0.02f, 70f)), new Vector3(3f, 0.01f, 0f), paint);
        Solid("Cross lane", Primitives.Box(new Vector3(8f, 0.02f, 0.15f)), new Vector3(0f, 0.01f, 0f), paint);
    }
}

/// <summary>
/// One car of a lab run: which kit car, where, which way, when and how fast it goes. A car with a
/// target comes on at its delay, placed from where the target car is then (start is the offset
/// from it) and aimed at the target's front left wheel, or its middle.
/// </summary>
public sealed record LabCar(int design, Vector3 start, float heading, float speed, Color paint, float delay = 0.3f, bool player = false,
    float maxHealth = 40f, float health = 28f, int target = -1, bool atWheel = false, bool wheelOff = false, float wheelHealth = 1f);

/// <summary>A lab run: its title, how long it lasts, where the camera looks (and how many of the first cars it follows) and its cars.</summary>
public sealed record LabRun(string title, float seconds, Vector3 focus, int watched, Vector3 view, params LabCar[] cars);

/// <summary>Runs the crash lab: spawns a run's cars, follows them with the camera, shows labels and health, clears up.</summary>
public sealed class CrashLab : Behaviour
{
    // (before the runs: static fields are set in the order they are written)
    static readonly Vector3 SouthEast = new(7f, 3.2f, -6f);
    static readonly Color Player = new(0.95f, 0.72f, 0.1f), Red = new(0.75f, 0.1f, 0.08f), Blue = new(0.12f, 0.3f, 0.72f), Green = new(0.15f, 0.5f, 0.22f);

    /// <summary>The runs, in the order they play.</summary>
    public static readonly LabRun[] Runs =
    {
        new("Head-on: 86 km/h into 58 km/h", 6f, new Vector3(0f, 0f, 5f), 2, SouthEast,
            new LabCar(0, new Vector3(0f, 0f, -32f), 0f, 24f, Player, player: true),
            new LabCar(4, new Vector3(0f, 0f, 32f), 180f, 16f, Red)),
        new("Side: 79 km/h into a parked car's door", 6f, new Vector3(0f, 0f, 0f), 2, SouthEast,
            new LabCar(2, new Vector3(0f, 0f, -30f), 0f, 22f, Player, player: true),
            new LabCar(5, new Vector3(0.25f, 0f, 0f), 90f, 0f, Blue)),
        new("Rear: 79 km/h into a car at 29 km/h", 6.5f, new Vector3(0f, 0f, 10f), 2, SouthEast,
            new LabCar(13, new Vector3(0f, 0f, -30f), 0f, 22f, Player, player: true),
            new LabCar(1, new Vector3(0f, 0f, -4f), 0f, 8f, Green)),
        new("Wreck: a battered car rammed three times", 10f, new Vector3(0f, 0f, 0f), 1, new Vector3(9f, 3.4f, 0.5f),
            new LabCar(6, new Vector3(0f, 0f, 0f), 90f, 0f, Blue, health: 12f, wheelHealth: 0.1f),
            new LabCar(16, new Vector3(1.2f, 0f, 22f), 180f, 26f, Player, delay: 0.4f, player: true, target: 0, atWheel: true),
            new LabCar(17, new Vector3(1.2f, 0f, 22f), 180f, 26f, Red, delay: 3.4f, target: 0, atWheel: true),
            new LabCar(18, new Vector3(-0.6f, 0f, -22f), 0f, 27f, Green, delay: 6.4f, target: 0)),
        new("Damage stages: health 100, 75, 50, 25 and 5 %, a wheel off, a wreck", 12f, new Vector3(-3f, 0f, 0f), 0, new Vector3(6f, 4.2f, -12f),
            new LabCar(4, new Vector3(-12f, 0f, 0f), 200f, 0f, Blue, health: 40f),
            new LabCar(4, new Vector3(-9f, 0f, 0f), 200f, 0f, Blue, health: 30f),
            new LabCar(4, new Vector3(-6f, 0f, 0f), 200f, 0f, Blue, health: 20f),
            new LabCar(4, new Vector3(-3f, 0f, 0f), 200f, 0f, Blue, health: 10f),
            new LabCar(4, new Vector3(0f, 0f, 0f), 200f, 0f, Blue, health: 2f, wheelOff: true),
            new LabCar(4, new Vector3(3.5f, 0f, 0.5f), 200f, 0f, Red, health: 0f)),
    };

    public Transform? cam;
    /// <summary>The time scale while slow motion is on (S).</summary>
    public const float SlowMotion = 0.2f;

    int run = -1;
    bool closeUp;
    float clock, labelTime;
    readonly List<SceneObject> spawned = new();
    readonly List<SceneObject?> cars = new();
    readonly List<(Health Health, ScreenLabel Label, float Shown)> tags = new();
    ScreenLabel? title, crash;
    Action<string>? onCrash;
    Action<Health>? onDeath;
    Action<CarPart>? onWheel;

    protected override void OnFirstFrame()
    {
        title = Label("Title", ScreenAnchor.TopLeft, new Vector2(16f, -12f), 26f, Color.White);
        crash = Label("Crash label", ScreenAnchor.Top, new Vector2(0f, -90f), 64f, new Color(1f, 0.86f, 0.32f));
        onCrash = ShowCrash;
        if (CollisionManager.I is { } judge) judge.onPlayerCrash += onCrash;
        Start(0);
    }

    static ScreenLabel Label(string name, ScreenAnchor anchor, Vector2 offset, float size, Color color)
    {
        var l = new SceneObject(name).AddComponent<ScreenLabel>();
        l.Anchor = anchor;
        l.Offset = offset;
        l.Size = size;
        l.Color = color;
        l.Font = "DejaVuSans-Bold";
        return l;
    }

    void ShowCrash(string label)
    {
        if (crash == null) return;
        crash.Text = label;
        labelTime = 1.6f;
    }

    protected override void OnFrame()
    {
        for (int k = 0; k < Runs.Length; k++)
            if (Input.GetKeyDown(KeyCode.Digit1 + k)) Start(k);
        if (Input.GetKeyDown(KeyCode.Space)) Start(run);
        if (Input.GetKeyDown(KeyCode.S)) Time.TimeScale = Time.TimeScale < 1f ? 1f : SlowMotion;
        if (Input.GetKeyDown(KeyCode.C)) closeUp = !closeUp;
        clock += Time.DeltaTime;
        if (clock > Runs[run].seconds) Start((run + 1) % Runs.Length);
        Latecomers();
        labelTime -= Time.DeltaTime;
        if (crash != null) crash.Enabled = labelTime > 0f;
        UpdateTags();
    }

    protected override void OnAfterFrame() => FollowCars();

    protected override void OnDestroyed() => Time.TimeScale = 1f;

    /// <summary>Starts a run afresh (its cars from the start, the clock at zero).</summary>
    public void Start(int index)
    {
        Clear();
        run = index;
        clock = 0f;
        labelTime = 0f;
        var r = Runs[index];
        if (title != null) title.Text = $"CrashLab {index + 1}/{Runs.Length}: {r.title}      keys 1-{Runs.Length}, Space again, S slow, C close";
        onDeath ??= Wrecked;
        onWheel ??= WheelHit;
        cars.Clear();
        for (int i = 0; i < r.cars.Length; i++) cars.Add(r.cars[i].target < 0 ? Spawn(r.cars[i], r.cars[i].start, r.cars[i].heading) : null);
    }

    /// <summary>Brings on the cars with a target when their time comes, aimed at where the target is now.</summary>
    void Latecomers()
    {
        var r = Runs[run];
        for (int i = 0; i < r.cars.Length; i++)
        {
            var c = r.cars[i];
            if (cars[i] != null || c.target < 0 || clock < c.delay) continue;
            var target = cars[c.target];
            if (target == null || target.IsDestroyed) continue;
            var at = target.Transform.Position + c.start;
            var wheel = target.GetComponent<Zefo_CarControllerV3>()?.FrontLeftWheelTransform;
            var aim = (c.atWheel && wheel is { IsDestroyed: false } ? wheel.Transform.Position : target.Transform.Position) - at;
            float heading = MathF.Atan2(aim.X, aim.Z) * (180f / MathF.PI);
            cars[i] = Spawn(c with { delay = 0f }, new Vector3(at.X, 0f, at.Z), heading);
        }
    }

    SceneObject? Spawn(LabCar c, Vector3 start, float heading)
    {
        var design = CarDesigns.All[Math.Clamp(c.design, 0, CarDesigns.All.Length - 1)];
        var o = Engine.Current.Templates.Instantiate(CarKit.TemplateName(design), start, Maths.Euler(0f, heading, 0f));
        if (o == null) return null;
        o.Name = design.name;
        spawned.Add(o);
        o.GetComponent<Garage.CarInfo>()?.SetBodyColor(c.paint, false);
        var ram = o.AddComponent<RamDriver>();
        ram.speed = c.speed;
        ram.delay = c.delay;
        ram.actsAsPlayer = c.player;
        if (c.target >= 0 && c.target < cars.Count) ram.target = cars[c.target]?.GetComponent<Zefo_CarControllerV3>();
        ram.atWheel = c.atWheel;
        ram.leaves = c.target >= 0;
        var health = o.GetComponent<Health>()!;
        health.maxHealth = c.maxHealth;
        health.SetUp();
        health.onDeath += onDeath;
        if (c.health < c.maxHealth)
        {
            health.ChangeHealth(c.health - c.maxHealth, false);
            health.ChangeHealth(0f, false); // the marks catch up with the health
        }
        foreach (var wheel in o.GetComponentsInChildren<CarPartWheel>())
        {
            if (c.wheelOff && wheel.part == Part.Wheel_FL) wheel.FallOff();
            else if (c.wheelHealth < 1f) wheel.currentHealth = wheel.maxHealth * c.wheelHealth;
        }
        foreach (var piece in health.disconnectOnDeath) if (piece != null) spawned.Add(piece);
        var controller = o.GetComponent<Zefo_CarControllerV3>()!;
        foreach (var w in new[] { controller.FrontLeftWheelTransform, controller.FrontRightWheelTransform, controller.RearLeftWheelTransform, controller.RearRightWheelTransform })
            if (w != null) spawned.Add(w);
        foreach (var part in o.GetComponentsInChildren<CarPartWheel>()) part.onHealthChange += onWheel;

        var tag = new SceneObject(design.name + " health");
        spawned.Add(tag);
        var label = tag.AddComponent<ScreenLabel>();
        label.Size = 20f;
        label.Color = c.player ? new Color(1f, 0.86f, 0.32f) : Color.White;
        tags.Add((health, label, -1f));
        return o;
    }

    /// <summary>In the lab a broken wheel always comes off, so the run shows it every time.</summary>
    static void WheelHit(CarPart part)
    {
        if (part is CarPartWheel wheel && wheel.currentHealth <= 0f) wheel.FallOff();
    }

    /// <summary>The wreck burns; the controller's own wreck effects take over where they exist.</summary>
    static void Wrecked(Health h)
    {
        var pools = ParticleManager.IfPresent;
        if (pools != null)
            foreach (var e in pools.customParticleSystems)
                if (e.psId == ParticleManager.IdFire && e.owner != null && e.owner.SceneObject == h.SceneObject) return;
        var fire = new SceneObject("Wreck fire", h.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 1f, 0.8f);
        fire.AddComponent<ParticleSmoke>();
    }

    void UpdateTags()
    {
        var view = Camera.Main;
        for (int i = 0; i < tags.Count; i++)
        {
            var (h, label, shown) = tags[i];
            if (label.IsDestroyed) continue;
            if (h.IsDestroyed) { label.Enabled = false; continue; }
            float now = h.alive ? h.curHealth : -1f;
            if (now != shown)
            {
                label.Text = h.alive ? $"{h.Name}  {h.curHealth:0}/{h.maxHealth:0}" : $"{h.Name}  WRECKED";
                tags[i] = (h, label, now);
            }
            if (view == null) continue;
            var p = view.WorldToScreenPoint(h.Transform.Position + new Vector3(0f, 2.2f, 0f));
            label.Enabled = p.Z > 0f;
            label.Anchor = ScreenAnchor.Top;
            label.Offset = new Vector2(p.X - Ruckmoor.Platform.Device.Screen.Width * 0.5f, p.Y - Ruckmoor.Platform.Device.Screen.Height);
        }
    }

    /// <summary>The camera watches the run's first cars from the run's side (the crash point before they come on), easing after them.</summary>
    void FollowCars()
    {
        if (cam == null || run < 0) return;
        var focus = Runs[run].focus;
        int n = 0;
        var sum = Vector3.Zero;
        for (int i = 0; i < cars.Count && i < Runs[run].watched; i++)
        {
            if (cars[i] is not { IsDestroyed: false } car) continue;
            sum += car.Transform.Position;
            n++;
        }
        if (n > 0 && clock > 1.2f) focus = Vector3.Lerp(focus, sum / n, n == 1 ? 1f : 0.7f);
        var view = Runs[run].view * (closeUp ? 0.5f : 1f);
        var want = focus + view;
        float ease = clock < 0.05f ? 1f : 1f - MathF.Exp(-1.5f * Time.DeltaTime);
        cam.Position = Vector3.Lerp(cam.Position, want, ease);
        cam.LookAt(cam.Position - view + new Vector3(0f, 0.4f, 0f));
    }

    void Clear()
    {
        foreach (var o in spawned) if (!o.IsDestroyed) SceneObject.Destroy(o);
        spawned.Clear();
        tags.Clear();
    }
}
