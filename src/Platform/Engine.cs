using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Platform;

/// <summary>
/// One running game: its scenes, clock, routines, physics, input and renderer. The host calls
/// <see cref="RunFrame"/> once per frame. Game code reaches the engine of its thread through
/// <see cref="Current"/> and the static facades (Time, Input, Screen, …).
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    readonly List<Action> endOfFrameActions = new();

    public Engine(IRenderBackend? renderer = null)
    {
        current = this;
        Clock = new Clock();
        Registry = new ComponentRegistry();
        Services = new Services();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
        RenderWorld = new RenderWorld();
        Particles = new ParticleWorld();
        Screen = new ScreenInfo();
        Quality = new QualityLevels();
        Input = new InputSystem();
        UI = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Renderer = renderer ?? new NullRenderBackend();
        Audio = new AudioSystem(this);
        Lifecycle.PhysicsStep.Profile = Lifecycle.Frame.Profile = Lifecycle.AfterFrame.Profile = Profile;
        Lifecycle.PhysicsStep.ProfileGroup = Profile.PhysicsHooks;
        Lifecycle.Frame.ProfileGroup = Profile.FrameHooks;
        Lifecycle.AfterFrame.ProfileGroup = Profile.AfterFrameHooks;
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static bool HasCurrent => current != null;

    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public Templates Templates { get; }
    /// <summary>This engine's services (components marked <see cref="IService"/>) and its shared state.</summary>
    public Services Services { get; }
    public RenderWorld RenderWorld { get; }
    /// <summary>The enabled particle systems, moved once per frame after the frame's updates.</summary>
    public ParticleWorld Particles { get; }
    public ScreenInfo Screen { get; }
    /// <summary>The drawing quality levels and the one in use (the renderer reads it).</summary>
    public QualityLevels Quality { get; }
    public InputSystem Input { get; }
    public UiSystem UI { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public IRenderBackend Renderer { get; set; }
    /// <summary>Where the frame's time goes, section by section (off unless turned on).</summary>
    public StepProfile Profile { get; } = new();
    internal ComponentRegistry Registry { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public int? ExitCode { get; private set; }
    /// <summary>Raised once when the application quits, after the behaviours heard it.</summary>
    public event Action? Quitting;

    /// <summary>Makes this the engine of the calling thread (hosts and tests that switch engines).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Calls an action at the end of this frame, after drawing and before showing it.</summary>
    public void AtEndOfFrame(Action action) => endOfFrameActions.Add(action);

    /// <summary>One whole frame, in the engine's fixed order.</summary>
    public void RunFrame(float realDelta)
    {
        current = this;
        var p = Profile;
        p.Begin(p.Frame);
        Input.BeginFrame(realDelta);
        Clock.BeginFrame(realDelta);
        Scenes.AdvanceLoads();
        Lifecycle.PromoteDelayedDestroys();

        int steps = 0;
        while (Clock.TakeStep(steps++))
        {
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.PhysicsStep.Walk(static b => b.OnPhysicsStep(), nameof(Behaviour.OnPhysicsStep));
                p.Begin(p.PhysicsStep);
                Physics.Step(Clock.FixedDeltaTime);
                p.End();
                p.Begin(p.ContactHooks);
                Physics.DeliverEvents();
                p.End();
                p.Begin(p.Routines);
                Routines.Resume(WaitKind.PhysicsStep);
                p.End();
            }
            finally { Clock.InPhysicsStep = false; }
        }
        // from here to the end of the frame moving bodies stand where they are drawn
        p.Begin(p.DrawnPoses);
        Physics.ShowDrawnPoses(Clock.StepBlend);
        p.End();

        p.Begin(p.Starts);
        Lifecycle.RunPendingStarts();
        p.End();
        // the interface lays out and takes pointer events only where there is a screen to show it on
        p.Begin(p.Interface);
        if (!Screen.Headless) UI.Update();
        p.End();
        Lifecycle.Frame.Walk(static b => b.OnFrame(), nameof(Behaviour.OnFrame));
        p.Begin(p.Routines);
        Routines.Resume(WaitKind.Frame);
        p.End();
        Lifecycle.AfterFrame.Walk(static b => b.OnAfterFrame(), nameof(Behaviour.OnAfterFrame));
        p.Begin(p.Particles);
        Particles.Update(Clock.FrameDeltaTime);
        p.End();
        p.Begin(p.Audio);
        Audio.Update(realDelta);
        p.End();

        p.Begin(p.Render);
        try { Renderer.Render(this); }
        catch (Exception e) { Log.Error($"Drawing the frame failed: {e}"); }

        Routines.Resume(WaitKind.EndOfFrame);
        RunEndOfFrameActions();
        Physics.ShowSimulatedPoses();
        Renderer.Present();
        p.End();
        p.Begin(p.Destroys);
        Lifecycle.FlushDestroyQueue();
        p.End();
        p.End();
    }

    void RunEndOfFrameActions()
    {
        if (endOfFrameActions.Count == 0) return;
        var batch = endOfFrameActions.ToArray();
        endOfFrameActions.Clear();
        foreach (var a in batch)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"End-of-frame action failed: {e}"); }
        }
    }

    /// <summary>Asks the host to end the game after this frame; quit hooks run once.</summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        Lifecycle.RunQuit();
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"A quit handler failed: {e}"); }
    }

    public void Dispose()
    {
        if (!QuitRequested) Quit();
        foreach (var s in Scenes.SearchScenes().ToArray())
            foreach (var r in s.RootObjects.ToArray()) Lifecycle.DestroyNow(r);
        Physics.Dispose();
        Audio.Dispose();
        Renderer.Dispose();
        Resources.UnloadAll();
        if (current == this) current = null;
    }
}
