using System.Numerics;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The base of the in-match managers: spawning cars on the ground, holding them through the
/// countdown and releasing them, the flags that say where the match stands, the match clock's
/// text and the calls that record the match and play it back. A derived manager answers only
/// what differs: which cars to spawn (<see cref="SpawnCars"/>), what happens at the release and
/// at the end.
/// </summary>
public abstract class GameManagerBase : Behaviour
{
    /// <summary>The player's car; set by the derived manager when it spawns it.</summary>
    public SceneObject? playerCarTransform;
    /// <summary>True from the start of the countdown up to "GO!".</summary>
    public bool countdown;
    /// <summary>True from the release until the derived manager ends the match.</summary>
    public bool playing;
    /// <summary>Set when the match has ended.</summary>
    public bool gameOver;
    /// <summary>Set once replay playback has started in this scene.</summary>
    public bool startedReplay;
    /// <summary>The cars still in play; the release walks it.</summary>
    public List<SceneObject> activeCars = new();
    /// <summary>The computer-driven cars of a demolition match.</summary>
    public List<SceneObject> ememyCars = new();
    /// <summary>The spawn points in the order the derived manager uses them.</summary>
    public SceneObject[] spawnpoints = Array.Empty<SceneObject>();
    public UIIngameBase? ui;
    /// <summary>A car below this height (m) has fallen out and is put back at the first spawn point.</summary>
    public float resetHeight = -20f;
    /// <summary>Minutes, seconds and hundredths of the last <see cref="FormatTime"/>.</summary>
    public int m, s, ms;

    /// <summary>Held cars may settle and turn but not slide: position frozen along X and Z (the value 10).</summary>
    public const RigidbodyConstraints HoldConstraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
    /// <summary>The spawn ray starts this far above the spawn point and reaches this far down.</summary>
    public const float SpawnRayLift = 1f, SpawnRayLength = 5f;
    /// <summary>A car is spawned this far above the ground it snapped to.</summary>
    public const float SpawnAboveGround = 0.75f;
    /// <summary>The countdown's sounds play at this share of the effect volume.</summary>
    public const float CountdownVolume = 0.7f;

    /// <summary>What the countdown text shows, in order.</summary>
    public static readonly string[] CountdownTexts = { "3", "2", "1", "GO!" };

    /// <summary>Raised whenever the match moves to another phase.</summary>
    public event Action<MatchPhase>? PhaseChanged;

    [ThreadStatic] static GameManagerBase? cached;

    bool countdownDone;
    AudioSource? voice;
    int lastClock = -1;
    string clockText = "";

    /// <summary>The scene's manager, looked up when not yet known; null when the scene has none.</summary>
    public static GameManagerBase? Instance
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<GameManagerBase>();
            return cached;
        }
    }

    /// <summary>Where the match stands.</summary>
    public MatchPhase Phase =>
        startedReplay ? MatchPhase.Replaying
        : gameOver ? MatchPhase.Over
        : playing ? MatchPhase.Playing
        : countdown ? MatchPhase.CountingDown
        : countdownDone ? MatchPhase.AboutToRelease
        : MatchPhase.SetUp;

    /// <summary>Pausing is allowed only while the match runs after the countdown.</summary>
    public bool CanPause => playing && !countdown;

    protected override void OnCreated() => ui = UIIngameBase.I;

    // The phase machine ------------------------------------------------------------------------

    /// <summary>
    /// Starts the match: a fresh recording, the cars spawned by <see cref="SpawnCars"/>, each held
    /// and registered with the recorder, then the countdown.
    /// </summary>
    public void StartMatch()
    {
        ReplayCaptureInit();
        var cars = SpawnCars();
        for (int i = 0; i < cars.Count; i++)
        {
            Hold(cars[i]);
            var controller = cars[i].GetComponent<Zefo_CarControllerV3>();
            if (controller != null) ReplayAddRacer(controller);
        }
        StartRoutine(Countdown());
    }

    /// <summary>
    /// Spawns the match's cars (with <see cref="SpawnCar"/>) and fills <see cref="activeCars"/>;
    /// returns every car to hold and record. The base spawns none.
    /// </summary>
    protected virtual IReadOnlyList<SceneObject> SpawnCars() => activeCars;

    /// <summary>Ends the match: play stops, the recording ends, then the derived end of match runs.</summary>
    public void FinishMatch()
    {
        if (gameOver) return;
        playing = false;
        gameOver = true;
        ReplayCaptureEnd();
        Changed();
        EndGame();
    }

    /// <summary>The derived manager's end of match; nothing in the base.</summary>
    public virtual void EndGame() { }

    void Changed() => PhaseChanged?.Invoke(Phase);

    // Spawning, holding, releasing ---------------------------------------------------------

    /// <summary>
    /// A new car from the template at a pose; with <paramref name="setToGround"/> dropped onto the
    /// ground below (see <see cref="GroundedSpawn"/>). The caller names, fits and registers it.
    /// </summary>
    public SceneObject SpawnCar(CarTemplate template, Vector3 position, Quaternion rotation, bool setToGround, bool isPlayer)
    {
        if (setToGround) position = GroundedSpawn(position);
        return SceneObject.Engine.Templates.Build(template.Name, template.Build, position, rotation);
    }

    /// <summary>
    /// The spawn position on the ground: a ray from 1 m above the point reaching 5 m down against
    /// the ground layers; on a hit 0.75 m above it, otherwise the point itself.
    /// </summary>
    public static Vector3 GroundedSpawn(Vector3 position)
    {
        int ground = GameSettings.I.groundLayers;
        if (Physics.Raycast(position + new Vector3(0f, SpawnRayLift, 0f), -Vector3.UnitY, out var hit, SpawnRayLength, ground))
            return new Vector3(position.X, hit.point.Y + SpawnAboveGround, position.Z);
        return position;
    }

    /// <summary>Holds a car for the countdown: it may settle and turn but not slide.</summary>
    public static void Hold(SceneObject car)
    {
        var body = car.GetComponent<Rigidbody>();
        if (body != null) body.Constraints = HoldConstraints;
    }

    /// <summary>Releases the cars in <see cref="activeCars"/>: control on, no constraints.</summary>
    public virtual void OnCountdownEnd()
    {
        for (int i = 0; i < activeCars.Count; i++) Release(activeCars[i]);
    }

    /// <summary>Gives a held car its control and frees its body.</summary>
    public static void Release(SceneObject car)
    {
        var controller = car.GetComponent<Zefo_CarControllerV3>();
        if (controller != null) controller.canControl = true;
        var body = car.GetComponent<Rigidbody>();
        if (body != null) body.Constraints = RigidbodyConstraints.None;
    }

    // The countdown -------------------------------------------------------------------------

    /// <summary>
    /// The fade-in on scaled time, then "3", "2", "1" a real second apart with a beep each (the
    /// recording starts at "1"), "GO!", and half a real second later the release.
    /// </summary>
    public IEnumerator<object?> Countdown()
    {
        countdown = true;
        Changed();
        var pause = ui?.btnPause;
        if (pause != null) pause.Interactable = false;
        ui?.ShowCountdown(null);

        var fade = ui?.imgFadeIn;
        float t = 0f;
        while (t < 1f)
        {
            if (fade != null) fade.Alpha = Math.Clamp(1f - t, 0f, 1f);
            t += Time.DeltaTime;
            yield return null;
        }
        yield return WaitForRealSeconds(0.5f);

        for (int i = 0; i < 3; i++)
        {
            ui?.ShowCountdown(CountdownTexts[i]);
            Beep(AudioManager.I?.countdownAudioBeep);
            if (i == 2) ReplayCaptureStart();
            yield return WaitForRealSeconds(1f);
        }

        ui?.ShowCountdown(CountdownTexts[3]);
        Beep(AudioManager.I?.countdownAudioStart);
        countdown = false;
        countdownDone = true;
        Changed();
        yield return WaitForRealSeconds(0.5f);

        Time.TimeScale = 1f;
        fade?.SceneObject.SetActive(false);
        ui?.ShowCountdown(null);
        if (pause != null) pause.Interactable = true;
        OnCountdownEnd();
        playing = true;
        Changed();
    }

    void Beep(AudioClip? clip)
    {
        if (clip == null) return;
        if (voice == null)
        {
            voice = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            voice.PlayOnAwake = false;
        }
        voice.PlayOneShot(clip, (AudioManager.I?.volumeMulSounds ?? 1f) * CountdownVolume);
    }

    /// <summary>Ends once <paramref name="delay"/> seconds of real time have passed, whatever the time scale.</summary>
    public static IEnumerator<object?> WaitForRealSeconds(float delay)
    {
        float start = Time.RealSinceStart;
        while (Time.RealSinceStart < start + delay) yield return null;
    }

    // The clock -------------------------------------------------------------------------------

    /// <summary>The clock text MM:SS:HH (hundredths after the second colon); minutes may run past two digits.</summary>
    public string FormatTime(float t)
    {
        s = (int)t % 60;
        m = (int)MathF.Floor(t / 60f);
        ms = (int)(t * 100f) % 100;
        int key = (m * 60 + s) * 100 + ms;
        if (key != lastClock)
        {
            lastClock = key;
            clockText = Two(m) + ":" + Two(s) + ":" + Two(ms);
        }
        return clockText;
    }

    static string Two(int v) => v <= 9 ? "0" + v : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Recording and playback -----------------------------------------------------------------

    public void ReplayCaptureInit() => ReplayBase.I?.CaptureReset();
    public void ReplayCaptureStart() => ReplayBase.I?.CaptureStart();
    public void ReplayCaptureEnd() => ReplayBase.I?.CaptureEnd();

    /// <summary>Registers a car with the recorder with its wheels front left, front right, rear left, rear right.</summary>
    public void ReplayAddRacer(Zefo_CarControllerV3 controller)
    {
        var wheels = new[]
        {
            controller.FrontLeftWheelTransform, controller.FrontRightWheelTransform,
            controller.RearLeftWheelTransform, controller.RearRightWheelTransform,
        };
        ReplayBase.I?.AddCar(controller.SceneObject, wheels);
    }

    /// <summary>Turns the scene over to replay playback.</summary>
    public void ReplayPlaybackStart()
    {
        startedReplay = true;
        Changed();
        ClearRacersForReplay();
        ReplayBase.I?.PlaybackRestart();
    }

    /// <summary>
    /// Reduces every recorded car to a shell that only the recorder moves: wheels back on the car
    /// where they were, wheel bodies gone, the body kinematic without gravity, no game scripts,
    /// wheel colliders off, no sounds, no effects or cameras.
    /// </summary>
    public virtual void ClearRacersForReplay()
    {
        var replay = ReplayBase.I;
        if (replay == null) return;
        foreach (var car in replay.cars) ReplayShell.Make(car);
    }
}
