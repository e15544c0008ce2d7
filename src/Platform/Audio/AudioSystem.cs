using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Audio;

/// <summary>
/// The engine's sound: the voices that sources play, worked out each frame from the sources and
/// the listener and handed to the <see cref="Mixer"/>. A sound device pulls the mixer on its own
/// thread; with none (headless, tests) the mixer runs here, frame by frame: it renders when
/// something listens (a recording), else it only moves the voices on. A streamed clip is held
/// (kept ready) while a voice plays it and let go <see cref="ReleaseDelay"/> after the voice ends,
/// once the mixer has surely faded it out.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    readonly Engine engine;
    readonly VoiceParams[] voices;
    readonly VoiceReport[] reports;
    readonly AudioSource?[] owners;
    readonly float[] scales;
    readonly bool[] oneShots;
    readonly int[] free;
    int freeCount;
    int nextPlayId = 1;
    readonly List<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    readonly float[] offline = new float[2 * 2048];
    /// <summary>Streamed clips whose voices ended, let go once the mixer is surely done fading them.</summary>
    readonly List<(AudioClip Clip, double Due)> releases = new(8);
    double realTime;
    double owedFrames;
    float master = 1f;
    bool warnedFull;
    bool publishedAny = true; // whether the mixer's last hand-over held a voice
    bool warnedMix;
    WavRecorder? recorder;
    bool recordingFailed;

    public AudioSystem(Engine engine, int voiceCount = Mixer.DefaultVoices)
    {
        this.engine = engine;
        Mixer = new Mixer(voiceCount);
        int n = Mixer.VoiceCount;
        voices = new VoiceParams[n];
        reports = new VoiceReport[n];
        owners = new AudioSource?[n];
        scales = new float[n];
        oneShots = new bool[n];
        free = new int[n];
        for (int i = 0; i < n; i++) free[i] = n - 1 - i;
        freeCount = n;
    }

    public Mixer Mixer { get; }
    /// <summary>Set by a sound device that pulls the mixer on its own thread.</summary>
    public bool DeviceDriven { get; set; }
    public float MasterVolume { get => master; set => master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public bool Paused { get; set; }
    public IReadOnlyList<AudioSource> Sources => sources;
    /// <summary>
    /// Whether anything hears the mix: always with a screen, and with no screen only while it is
    /// recorded. Sounds that only feed the ears may be left out when not.
    /// </summary>
    public bool Heard => !engine.Screen.Headless || Mixer.Tap != null;
    /// <summary>Voices in use (main clips and one-shots).</summary>
    public int ActiveVoices => Mixer.VoiceCount - freeCount;

    /// <summary>Writes everything mixed from now on into a WAV file (closed when the engine ends).</summary>
    public bool StartRecording(string path)
    {
        StopRecording();
        recorder = WavRecorder.Open(path);
        if (recorder == null) { recordingFailed = true; return false; }
        Mixer.Tap = recorder;
        return true;
    }

    /// <summary>Closes the recording, if one is being made.</summary>
    public void StopRecording()
    {
        if (recorder == null) return;
        if (ReferenceEquals(Mixer.Tap, recorder)) Mixer.Tap = null;
        recorder.Dispose();
        if (recorder.Failed) recordingFailed = true;
        recorder = null;
    }

    /// <summary>True when a recording was asked for and couldn't be opened or written to its end (hosts exit non-zero).</summary>
    public bool RecordingFailed => recordingFailed || recorder is { Failed: true };

    // Sources and listeners --------------------------------------------------------------------

    internal void AddSource(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }

    internal void RemoveSource(AudioSource s)
    {
        sources.Remove(s);
        StopAllOf(s);
    }

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>Real seconds a stopped streamed clip stays held: its voice may still be fading out in the mixer.</summary>
    public const float ReleaseDelay = 0.25f;

    internal int StartVoice(AudioSource owner, AudioClip clip, long startFrame, float scale, bool oneShot)
    {
        if (freeCount == 0)
        {
            if (!warnedFull) Log.Warning($"All {Mixer.VoiceCount} sound voices are busy; '{clip.Name}' and later sounds are dropped until voices are free.");
            warnedFull = true;
            return -1;
        }
        int v = free[--freeCount];
        owners[v] = owner;
        scales[v] = scale;
        oneShots[v] = oneShot;
        voices[v] = new VoiceParams { Clip = clip, PlayId = NextPlayId(), StartFrame = startFrame };
        if (clip.IsStreamed) clip.Hold();
        Describe(v, ListenerPose());
        return v;
    }

    internal void Restart(int voice, long startFrame)
    {
        voices[voice].PlayId = NextPlayId();
        voices[voice].StartFrame = startFrame;
    }

    internal void StopVoice(int voice)
    {
        if (voice < 0 || owners[voice] == null) return;
        owners[voice] = null;
        var clip = voices[voice].Clip;
        if (clip != null && clip.IsStreamed) releases.Add((clip, realTime + ReleaseDelay));
        voices[voice] = default;
        free[freeCount++] = voice;
        warnedFull = false;
    }

    internal void StopAllOf(AudioSource s)
    {
        for (int v = 0; v < owners.Length; v++)
            if (ReferenceEquals(owners[v], s)) StopVoice(v);
    }

    /// <summary>Frames into its clip a voice has played, as last reported by the mixer.</summary>
    internal double PositionOf(int voice) =>
        reports[voice].PlayId == voices[voice].PlayId ? reports[voice].Position : voices[voice].StartFrame;

    int NextPlayId()
    {
        int id = nextPlayId++;
        if (nextPlayId == int.MaxValue) nextPlayId = 1;
        return id;
    }

    // Each frame -------------------------------------------------------------------------------

    /// <summary>Hears what the mixer played, works out every voice for this frame and hands them over.</summary>
    public void Update(float realDelta)
    {
        if (float.IsFinite(realDelta) && realDelta > 0f) realTime += realDelta;
        if (releases.Count > 0) ReleaseDue(realTime);
        if (freeCount == voices.Length && !publishedAny)
        {
            // nothing plays and the mixer already heard so: only the clock moves on
            if (!DeviceDriven) MixHere(realDelta);
            return;
        }
        Mixer.CollectReports(reports);
        for (int v = 0; v < voices.Length; v++)
        {
            var o = owners[v];
            if (o == null) continue;
            if (reports[v].PlayId != voices[v].PlayId || !reports[v].Finished) continue;
            bool main = !oneShots[v];
            StopVoice(v);
            if (main) o.MainVoiceEnded();
        }

        var pose = ListenerPose();
        for (int v = 0; v < voices.Length; v++)
            if (owners[v] != null) Describe(v, pose);
        Mixer.Publish(voices);
        publishedAny = freeCount < voices.Length;

        if (!DeviceDriven) MixHere(realDelta);
    }

    /// <summary>
    /// With no sound device the frame's sound is mixed here when something listens (a recording),
    /// else the voices only move on, so clips end and their voices come free as they would.
    /// </summary>
    void MixHere(float realDelta)
    {
        if (!(realDelta > 0f)) return;
        owedFrames += Math.Min(realDelta, 1f) * Mixer.SampleRate;
        int frames = (int)owedFrames;
        owedFrames -= frames;
        if (Mixer.Tap == null) { Mixer.Advance(frames); return; }
        while (frames > 0)
        {
            int n = Math.Min(frames, offline.Length / 2);
            try { Mixer.Render(offline.AsSpan(0, n * 2)); }
            catch (Exception e)
            {
                if (!warnedMix) Log.Error($"Mixing sound failed (later failures are not logged): {e}");
                warnedMix = true;
            }
            frames -= n;
        }
    }

    void ReleaseDue(double now)
    {
        for (int i = releases.Count - 1; i >= 0; i--)
        {
            if (releases[i].Due > now) continue;
            releases[i].Clip.Release();
            releases.RemoveAt(i);
        }
    }

    (Vector3 Position, Quaternion Rotation) ListenerPose()
    {
        foreach (var l in listeners)
            if (l.IsActiveAndEnabled) return (l.Transform.Position, l.Transform.Rotation);
        Camera? any = null;
        foreach (var c in engine.RenderWorld.Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.CompareTag(Camera.MainCameraTag)) { any = c; break; }
            any ??= c;
        }
        return any != null ? (any.Transform.Position, any.Transform.Rotation) : (Vector3.Zero, Quaternion.Identity);
    }

    void Describe(int v, (Vector3 Position, Quaternion Rotation) listener)
    {
        var o = owners[v]!;
        ref var p = ref voices[v];
        float gain = o.Mute ? 0f : o.Volume * scales[v] * master;
        float pan = 0f;
        float blend = o.SpatialBlend;
        if (blend > 0f && gain > 0f)
        {
            Vector3 at = o.Transform.Position;
            float attenuation = SpatialGains.DistanceGain(Vector3.Distance(at, listener.Position), o.MinDistance, o.MaxDistance, o.RolloffMode);
            gain *= 1f + (attenuation - 1f) * blend;
            pan = SpatialGains.PanOf(at, listener.Position, listener.Rotation) * blend;
        }
        SpatialGains.Pan(pan, out float l, out float r);
        p.GainL = gain * l;
        p.GainR = gain * r;
        var clip = p.Clip!;
        p.Step = o.Pitch * clip.Frequency / Mixer.SampleRate;
        p.Loop = !oneShots[v] && o.Loop;
        p.Paused = Paused || o.HeldPaused;
        var filter = o.Filter;
        if (filter != null && filter.IsActiveAndEnabled)
        {
            p.HighPassCutoff = filter.CutoffFrequency;
            p.HighPassQ = filter.HighpassResonanceQ;
        }
        else p.HighPassCutoff = 0f;
    }

    public void Dispose()
    {
        StopRecording();
        for (int v = 0; v < owners.Length; v++) StopVoice(v);
        ReleaseDue(double.MaxValue);
    }
}
