using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Match.Replay;

/// <summary>
/// Records the motion of every car of a match, one sample per physics step, and plays it back:
/// at the physics rate, looping, forwards or backwards at a whole number of samples a step,
/// paused, or at any point of the bar. Sample k of every car belongs to the same step, and
/// playing sample k puts every car and its wheels where they were at that step. Between steps a
/// car is drawn on its way as in live play; a jump (restart, loop, scrub) snaps it there.
/// </summary>
public sealed class ReplayBase : Behaviour
{
    /// <summary>A car's pose at one step.</summary>
    public struct CarState
    {
        public Vector3 pos;
        public Quaternion rot;
    }

    /// <summary>The world rotations of a car's four wheels at one step.</summary>
    public struct WheelRotations
    {
        public Quaternion fl, fr, rl, rr;
    }

    /// <summary>One recorded car: its object, its wheels as registered and its samples.</summary>
    public sealed class Car
    {
        public SceneObject transform = null!;
        /// <summary>Front left, front right, rear left, rear right (an entry may be missing).</summary>
        public SceneObject?[] wheelTransforms = new SceneObject?[4];
        public Transform?[] wheelTransformParents = new Transform?[4];
        public Vector3[] wheelTransformPositions = new Vector3[4];
        public List<CarState> states = new();
        public List<WheelRotations> wheelRotations = new();
        // the car's body, found once for playback
        internal Rigidbody? body;
        internal bool bodyLooked;

        internal Rigidbody? Body
        {
            get
            {
                if (!bodyLooked || (body != null && body.IsDestroyed)) { body = transform.GetComponent<Rigidbody>(); bodyLooked = true; }
                return body;
            }
        }
    }

    /// <summary>Bytes one car's sample takes: a pose (7 floats) and four wheel rotations (16 floats).</summary>
    public static readonly int BytesPerSample = System.Runtime.CompilerServices.Unsafe.SizeOf<CarState>() + System.Runtime.CompilerServices.Unsafe.SizeOf<WheelRotations>();

    /// <summary>Playback moves more samples a step than this only by a jump, which snaps.</summary>
    public const int FastestSpeed = 4;

    public const string NoCameraError = "Could not add a replay camera! Please ensure that you have an active PlayerCamera in your scene.";

    public List<Car> cars = new();
    public int progress;
    public int progressMax;
    public float progressPercent;
    public bool capture;
    public bool playback;
    public int playbackSpeed = 1;

    /// <summary>Samples each car's lists are made ready for when recording starts (a minute at 50 steps a second).</summary>
    public int reserveSamples = 3000;

    [ThreadStatic] static ReplayBase? cached;

    // the sample the cars show, and whether the next one shown is a jump
    int shown = -1;
    bool seek = true;
    bool reported;

    /// <summary>The scene's recorder, looked up when not yet known; null when the scene has none.</summary>
    public static ReplayBase? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<ReplayBase>();
            return cached;
        }
    }

    // Recording ------------------------------------------------------------------------------

    /// <summary>A new, empty car list.</summary>
    public void CaptureReset()
    {
        cars = new List<Car>();
        capture = playback = false;
        progress = progressMax = 0;
        progressPercent = 0f;
        playbackSpeed = 1;
        reported = false;
    }

    /// <summary>Registers a car and its wheels (front left, front right, rear left, rear right), noting where each wheel sits.</summary>
    public void AddCar(SceneObject car, IReadOnlyList<SceneObject?> wheels)
    {
        var entry = new Car { transform = car };
        for (int i = 0; i < 4 && i < wheels.Count; i++)
        {
            var w = wheels[i];
            entry.wheelTransforms[i] = w;
            entry.wheelTransformParents[i] = w?.Transform.Parent;
            entry.wheelTransformPositions[i] = w?.Transform.LocalPosition ?? Vector3.Zero;
        }
        cars.Add(entry);
    }

    public void CaptureStart()
    {
        capture = true;
        foreach (var car in cars)
        {
            car.states.EnsureCapacity(reserveSamples);
            car.wheelRotations.EnsureCapacity(reserveSamples);
        }
    }

    /// <summary>Recording stops; the sample count is the first car's (0 with no car). Logs the memory taken.</summary>
    public void CaptureEnd()
    {
        capture = false;
        progressMax = cars.Count > 0 ? cars[0].states.Count : 0;
        if (cars.Count > 0) Report();
    }

    protected override void OnPhysicsStep()
    {
        if (Time.TimeScale == 0f) return;
        // with no screen nobody will watch it: nothing is recorded
        if (capture) { if (!SceneObject.Engine.Screen.Headless) Record(); }
        else if (playback) Advance();
    }

    internal void Record()
    {
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var t = car.transform.Transform;
            car.states.Add(new CarState { pos = t.Position, rot = t.Rotation });
            car.wheelRotations.Add(new WheelRotations
            {
                fl = WheelRotation(car, 0), fr = WheelRotation(car, 1),
                rl = WheelRotation(car, 2), rr = WheelRotation(car, 3),
            });
        }
    }

    static Quaternion WheelRotation(Car car, int i)
    {
        var w = car.wheelTransforms[i];
        return w != null && !w.IsDestroyed ? w.Transform.Rotation : Quaternion.Identity;
    }

    // Playback -------------------------------------------------------------------------------

    void Advance()
    {
        progress += playbackSpeed;
        if (progress >= progressMax) PlaybackRestart();
        else if (progress < 0)
        {
            progress = 0;
            playbackSpeed = 1;
        }
        int count = cars.Count > 0 ? cars[0].states.Count : 0;
        progressPercent = count > 0 ? (float)progress / count : 0f;
        Show(progress);
    }

    /// <summary>Puts every car and wheel at sample <paramref name="k"/>; a jump snaps, a step travels.</summary>
    public void Show(int k)
    {
        bool jump = seek || shown < 0 || Math.Abs(k - shown) > FastestSpeed;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if ((uint)k >= (uint)car.states.Count) continue;
            var state = car.states[k];
            var body = car.Body;
            if (jump && body != null) body.Teleport(state.pos, state.rot);
            else car.transform.Transform.SetPositionAndRotation(state.pos, state.rot);
            var wheels = car.wheelRotations[k];
            SetWheel(car, 0, wheels.fl);
            SetWheel(car, 1, wheels.fr);
            SetWheel(car, 2, wheels.rl);
            SetWheel(car, 3, wheels.rr);
        }
        shown = k;
        seek = false;
    }

    static void SetWheel(Car car, int i, Quaternion rotation)
    {
        var w = car.wheelTransforms[i];
        if (w != null && !w.IsDestroyed) w.Transform.Rotation = rotation;
    }

    /// <summary>Starts playback from the first sample: the chase view, the replay camera on it, the screen faded in.</summary>
    public void PlaybackRestart()
    {
        playback = true;
        progress = 0;
        seek = true;
        var cameras = PlayerCameraManager.I;
        cameras?.Set3rdPersonCam();
        if (SceneObject.FindFirstOfType<ReplayCamera>() == null)
        {
            var chase = SceneObject.FindFirstOfType<PlayerCamera3rdPerson>();
            if (chase == null) Log.Error(NoCameraError);
            else
            {
                var camera = chase.SceneObject.AddComponent<ReplayCamera>();
                camera.target = GameManagerBase.Instance?.playerCarTransform;
            }
        }
        UIReplay.I?.FadeIn(1f);
    }

    public void PlaybackPauseToggle() => playbackSpeed = playbackSpeed == 0 ? 1 : 0;

    public void PlaybackPause() => playbackSpeed = 0;

    /// <summary>Jumps to a share of the recording (halves round to even).</summary>
    public void SetReplayProgress(float f)
    {
        progress = Maths.RoundToInt(progressMax * f);
        seek = true;
    }

    /// <summary>A speed button: pressed again at its own speed it returns to normal speed in that direction.</summary>
    public void AdjustSpeed(int s)
    {
        if (s == playbackSpeed) s = Math.Clamp(s, -1, 1);
        playbackSpeed = s;
    }

    // Memory ---------------------------------------------------------------------------------

    /// <summary>Samples recorded of all cars together.</summary>
    public long SampleCount
    {
        get
        {
            long n = 0;
            for (int i = 0; i < cars.Count; i++) n += cars[i].states.Count;
            return n;
        }
    }

    /// <summary>Bytes the samples take (not counting the lists' spare room).</summary>
    public long MemoryBytes => SampleCount * BytesPerSample;

    /// <summary>The one-line memory report written to the log.</summary>
    public string MemoryReport()
    {
        int steps = cars.Count > 0 ? cars[0].states.Count : 0;
        float seconds = steps * Time.FixedDeltaTime;
        long reservedBytes = 0;
        foreach (var car in cars) reservedBytes += (long)car.states.Capacity * System.Runtime.CompilerServices.Unsafe.SizeOf<CarState>()
            + (long)car.wheelRotations.Capacity * System.Runtime.CompilerServices.Unsafe.SizeOf<WheelRotations>();
        return $"Replay memory: {cars.Count} cars x {steps} steps ({seconds:0.0} s) = {MemoryBytes / 1024.0:0.0} KiB " +
               $"({BytesPerSample} B per car per step; {reservedBytes / 1024.0:0.0} KiB reserved)";
    }

    void Report()
    {
        Log.Info(MemoryReport());
        reported = true;
    }

    protected override void OnApplicationQuit()
    {
        // a run stopped while still recording reports what it had
        if (!reported && cars.Count > 0) Report();
    }
}
