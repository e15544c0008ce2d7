using System.Numerics;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// A look at the demolition arenas: every arena built, one shown at a time with twelve catalogue
/// cars parked on its spawn points. Keys 1 to 4 switch the arena, C the camera (from the ground,
/// from above, circling). The arena to start with comes from RUCKMOOR_ARENA (0 to 3) and the
/// camera from RUCKMOOR_ARENA_VIEW ("ground", "above", "orbit").
/// </summary>
public static class ArenaLookScene
{
    public const string Name = SceneNames.ArenaLook;
    public const int CarCount = 12;

    public static void Build(Scene scene)
    {
        var spawnpoints = new SceneObject("Spawnpoints").AddComponent<Spawnpoints>();
        var tracks = DemolitionArenas.Build(spawnpoints);

        var marks = new SceneObject("Skidmarks");
        marks.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(ShaderKind.Transparent, "Skid") { Color = new Color(0.05f, 0.05f, 0.05f, 1f) };
        marks.AddComponent<Zefo_Skidmarks>();

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        cam.NearClip = 0.1f;
        cam.FarClip = 600f;
        var orbit = cam.SceneObject.AddComponent<OrbitCamera>();
        orbit.Enabled = false;

        var title = new SceneObject("Arena name").AddComponent<ScreenLabel>();
        title.Font = "DejaVuSans-Bold";
        title.Size = 28f;
        title.Anchor = ScreenAnchor.TopLeft;
        title.Offset = new Vector2(24f, -20f);
        title.Color = new Color(1f, 1f, 1f, 0.95f);
        var hint = new SceneObject("Hint").AddComponent<ScreenLabel>();
        hint.Text = "1-4  arena     C  camera";
        hint.Size = 18f;
        hint.Anchor = ScreenAnchor.Bottom;
        hint.Offset = new Vector2(0f, 24f);
        hint.Color = new Color(1f, 1f, 1f, 0.85f);

        var look = new SceneObject("Arena look").AddComponent<ArenaLook>();
        look.tracks = tracks;
        look.camera = cam;
        look.orbit = orbit;
        look.title = title;
        look.cars = ParkedCars();
        look.view = ViewFromName(Environment.GetEnvironmentVariable("RUCKMOOR_ARENA_VIEW"));
        int.TryParse(Environment.GetEnvironmentVariable("RUCKMOOR_ARENA"), out look.startArena);
    }

    /// <summary>Twelve catalogue cars in racers' looks, parked out of sight until an arena is shown.</summary>
    static Zefo_CarControllerV3[] ParkedCars()
    {
        var catalogue = Catalogue.I;
        var racers = catalogue.aiRacers;
        var cars = new List<Zefo_CarControllerV3>();
        for (int i = 0; i < CarCount && catalogue.playerCars.Length > 0; i++)
        {
            var info = catalogue.playerCars[(i * 5) % catalogue.playerCars.Length].Spawn(new Vector3(i * 8f, -200f, 0f), Quaternion.Identity);
            if (info?.cc == null) continue;
            if (racers.Length > 0) info.SetupAI(racers[i % racers.Length], 3);
            info.SceneObject.Name = "Car " + i;
            cars.Add(info.cc);
        }
        return cars.ToArray();
    }

    public static ArenaLook.View ViewFromName(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "above" => ArenaLook.View.Above,
        "orbit" => ArenaLook.View.Orbit,
        _ => ArenaLook.View.Ground,
    };
}

/// <summary>Shows one arena of the look scene with the cars on its spawn points, and moves the camera.</summary>
public sealed class ArenaLook : Behaviour
{
    public enum View { Ground, Above, Orbit }

    public Track[] tracks = Array.Empty<Track>();
    public Zefo_CarControllerV3[] cars = Array.Empty<Zefo_CarControllerV3>();
    public Camera? camera;
    public Content.OrbitCamera? orbit;
    public ScreenLabel? title;
    public int startArena;
    public View view;

    /// <summary>The arena on show.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnFirstFrame()
    {
        // looked over before the cars are put on any of them
        foreach (var track in tracks)
            foreach (var problem in DemolitionArenas.Check(track, cars.Length)) Log.Warning(problem);
        Show(startArena);
    }

    protected override void OnFrame()
    {
        for (int k = 0; k < tracks.Length && k < 9; k++)
            if (Input.GetKeyDown(KeyCode.Digit1 + k)) Show(k);
        if (Input.GetKeyDown(KeyCode.C)) SetView((View)(((int)view + 1) % 3));
    }

    /// <summary>Switches arena <paramref name="k"/> on (clamped) and every other off, and parks the cars on its spawn points.</summary>
    public void Show(int k)
    {
        if (tracks.Length == 0) return;
        k = Maths.Clamp(k, 0, tracks.Length - 1);
        for (int i = 0; i < tracks.Length; i++)
            if (i != k) foreach (var part in tracks[i].parts) part.SetActive(false);
        foreach (var part in tracks[k].parts) part.SetActive(true);
        Shown = k;
        if (title != null) title.Text = $"{k + 1}  {tracks[k].name}";
        PlaceCars(tracks[k]);
        SetView(view);
    }

    void PlaceCars(Track track)
    {
        var group = Array.Find(track.parts, p => p.Transform.Parent?.SceneObject.GetComponent<Spawnpoints>() != null);
        if (group == null) return;
        int points = group.Transform.ChildCount;
        int ground = GameSettings.I.groundLayers;
        for (int i = 0; i < cars.Length && points > 0; i++)
        {
            // spread over the ring rather than bunched at its start
            var spot = group.Transform.GetChild(i * points / cars.Length);
            var at = spot.Position;
            if (Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, ground)) at.Y = hit.point.Y + 0.75f;
            var body = cars[i].GetComponent<Rigidbody>();
            if (body == null) continue;
            body.Teleport(at, spot.Rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public void SetView(View v)
    {
        view = v;
        if (camera == null || Shown < 0) return;
        var bounds = tracks[Shown].parts[0].GetComponent<ArenaBounds>();
        var centre = bounds?.centre ?? Vector3.Zero;
        float r = bounds?.radius ?? 40f;
        if (orbit != null) orbit.Enabled = v == View.Orbit;
        var t = camera.Transform;
        switch (v)
        {
            case View.Ground:
                {
                    // the arena's lookout, among the cars, looking across the middle
                    t.Position = bounds?.lookout ?? centre + new Vector3(0f, 2f, -0.6f * r);
                    t.LookAt(centre + new Vector3(0f, 1.2f, 0f));
                    break;
                }
            case View.Above:
                t.Position = centre + new Vector3(0.35f * r, 1.25f * r, -1.05f * r);
                t.LookAt(centre + new Vector3(0f, 0f, 0.05f * r));
                break;
            default:
                if (orbit != null)
                {
                    orbit.target = centre + new Vector3(0f, 1f, 0f);
                    orbit.distance = 0.85f * r;
                    orbit.height = 0.32f * r;
                    orbit.speed = 9f;
                }
                break;
        }
    }
}
