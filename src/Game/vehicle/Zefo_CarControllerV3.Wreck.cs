using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>The end of a car: the wreck, burning, its smoke and fire following it.</summary>
public partial class Zefo_CarControllerV3
{
    /// <summary>Where the wreck's smoke and fire rise (points over the engine bay when the car doesn't name them).</summary>
    public SceneObject? smokeParticleSpawn, fireParticleSpawn;
    /// <summary>The wreck's smoke and fire emitters in the particle pools, made when the car is wrecked.</summary>
    public ParticleSystemCustom? psS, psF;

    /// <summary>Start size range of the wreck's smoke and fire.</summary>
    public static readonly Vector2 WreckParticleSize = new(3f, 3f);

    bool warnedNoPools, warnedNoSmoke, warnedNoFire;

    /// <summary>
    /// Turns the car into a wreck, once: control and driver gone, the match told, neutral inputs
    /// and the engine dead (a start under way is called off), the wreck's layer and material,
    /// silence, the wheels off, then smoke and fire from the particle pools.
    /// </summary>
    public virtual void Destroy()
    {
        if (destroyed) return;
        canControl = false;
        bool hasPlayer = GetComponent<ICarDriver>() is { IsPlayer: true };
        Match?.DestroyedCar(SceneObject, hasPlayer);
        RemoveDrivers();
        Drive(new DriverInputs(Brake: 0.1f));

        var settings = GameSettings.I;
        if (Transform.Find("Body")?.Find("Collider")?.SceneObject.GetComponent<Collider>() is { } hull && settings.materialDestroyed != null)
            hull.Material = settings.materialDestroyed;
        SetLayerAll(SceneObject, settings.layerDestroyed);
        KillEngine();

        // the neutral inputs and the dead engine reach the wheels before they go
        OnFrame();
        OnPhysicsStep();

        SilenceSounds();
        DestroyCornerWheel(FrontLeftWheelCollider);
        DestroyCornerWheel(FrontRightWheelCollider);
        DestroyCornerWheel(RearLeftWheelCollider);
        DestroyCornerWheel(RearRightWheelCollider);
        destroyed = true;

        var pools = ParticleManager.I;
        if (pools != null)
        {
            EnsureWreckSpawns();
            psS = pools.AddPoolEmitter(ParticleManager.IdSmoke, true, WreckParticleSize, this);
            psF = pools.AddPoolEmitter(ParticleManager.IdFire, true, WreckParticleSize, this);
        }
        KeepWheelRenderersUpdating();
        MoveWreckEffects();
    }

    /// <summary>Each frame of a wreck: the smoke and fire follow their points, the fire carrying the wreck's speed.</summary>
    protected virtual void MoveWreckEffects()
    {
        if (psS == null && psF == null)
        {
            WarnOnce(ref warnedNoPools, "has no smoke or fire: there are no particle pools");
            return;
        }
        if (psS == null) WarnOnce(ref warnedNoSmoke, "has no smoke emitter");
        else if (smokeParticleSpawn is { IsDestroyed: false } smoke) psS.pos = smoke.Transform.Position;
        else WarnOnce(ref warnedNoSmoke, "lost the point its smoke rises from; the smoke stays where it was");
        if (psF == null) WarnOnce(ref warnedNoFire, "has no fire emitter");
        else
        {
            if (fireParticleSpawn is { IsDestroyed: false } fire) psF.pos = fire.Transform.Position;
            else WarnOnce(ref warnedNoFire, "lost the point its fire burns at; the fire stays where it was");
            if (rigid != null) psF.vel = rigid.Velocity;
        }
    }

    void WarnOnce(ref bool warned, string what)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"{Name}: the wreck {what}.");
    }

    protected override void OnDestroyed()
    {
        var pools = ParticleManager.IfPresent;
        if (pools == null) return;
        pools.RemoveCustomPS(psS);
        pools.RemoveCustomPS(psF);
    }

    /// <summary>Whatever drives the car (the player's input, a computer driver) leaves it.</summary>
    void RemoveDrivers()
    {
        var drivers = new List<ICarDriver>();
        SceneObject.GetComponents(drivers);
        foreach (var d in drivers) if (d is Component c) SceneObject.Destroy(c);
    }

    static void SetLayerAll(SceneObject o, int layer)
    {
        o.Layer = layer;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerAll(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>Every sound of the car goes quiet with it: their objects are switched off.</summary>
    void SilenceSounds()
    {
        foreach (var s in SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            s.Stop();
            s.SceneObject.SetActive(false);
        }
    }

    static void DestroyCornerWheel(Zefo_WheelCollider? wheel)
    {
        if (Present(wheel)) wheel!.Destroy();
    }

    /// <summary>The merged wheels' renderers keep moving with the wreck while off screen.</summary>
    void KeepWheelRenderersUpdating()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)) r.UpdateWhenOffscreen = true;
    }

    /// <summary>
    /// Points over the engine bay for a car that names none: the fire low in the front third of
    /// the body, the smoke above it at the bonnet.
    /// </summary>
    void EnsureWreckSpawns()
    {
        if (smokeParticleSpawn is { IsDestroyed: false } && fireParticleSpawn is { IsDestroyed: false }) return;
        BodyBox.Of(SceneObject, out var min, out var max);
        float front = min.Z + 0.78f * (max.Z - min.Z);
        float top = max.Y;
        if (fireParticleSpawn is not { IsDestroyed: false })
            fireParticleSpawn = Point("Wreck fire", new Vector3(0.5f * (min.X + max.X), min.Y + 0.55f * (top - min.Y), front));
        if (smokeParticleSpawn is not { IsDestroyed: false })
            smokeParticleSpawn = Point("Wreck smoke", new Vector3(0.5f * (min.X + max.X), min.Y + 0.8f * (top - min.Y), front));
    }

    SceneObject Point(string name, Vector3 local)
    {
        var o = new SceneObject(name, Transform) { Layer = SceneObject.Layer };
        o.Transform.LocalPosition = local;
        return o;
    }
}
