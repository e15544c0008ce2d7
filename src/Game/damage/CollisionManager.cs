using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// Judges the scene's crashes. Cars register contacts as they begin; once per physics step every
/// pending pair of root objects is judged exactly once: each car is damaged by the square of the
/// other car's speed (or by its own speed and a per-layer factor when it hit the world), the
/// winner of a car-to-car exchange decides the player's damage score and crash label, and crash
/// sounds and sparks play under scene-wide cooldowns.
/// </summary>
public sealed class CollisionManager : Behaviour
{
    /// <summary>Relative speed (m/s) a pair must exceed to deal damage.</summary>
    public const float DamageSpeed = 6f;
    /// <summary>Damage is this times a speed squared.</summary>
    public const float DamagePerSpeedSquared = 0.01f;
    /// <summary>Seconds a spark effect stays out before it goes back to the pool.</summary>
    public const float SparkLifetime = 5f;
    public const string CrashSoundName = "Crash Sound AudioSource";
    public const string LabelHeadon = "Headon", LabelSide = "Side", LabelRear = "Rear", LabelCrash = "Crash";

    /// <summary>A car's speed took health from another car: the one answerable, and the health taken.</summary>
    public event Action<CarCollision, float>? DamageDealt;

    public float defaultMultiplier = 0.2f;
    public DamageMultiplier[] damageMultipliers = Array.Empty<DamageMultiplier>();
    public float minForceCrashSound = 6f;
    public float minForceCrashParticles = 6f;
    public float crashSoundCooldown;
    public float crashParticleCooldown;
    public float cooldownCrashSound = 0.1f;
    public float cooldownCrashParticles = 0.05f;
    /// <summary>Crash sound volume range (x lowest, y highest), times the sound setting.</summary>
    public Vector2 crashVolume = new(0.3f, 1f);
    public AudioClip?[] crashAudio = Array.Empty<AudioClip?>();
    /// <summary>Spark effect templates, taken from the object pool.</summary>
    public string[] crashParticles = Array.Empty<string>();

    /// <summary>Raised when the player's car wins an exchange, with the crash label to show.</summary>
    public event Action<string>? onPlayerCrash;

    readonly Dictionary<CustomCollisionID, int> collisions = new();
    readonly List<CustomCollision> pending = new();
    readonly List<CustomCollision> spare = new();
    readonly List<(SceneObject Effect, float ReturnAt)> sparksOut = new();
    Dictionary<int, float>? dmgMultipliers;

    [ThreadStatic] static CollisionManager? cached;

    /// <summary>The scene's manager, or null: a scene without one deals no collision damage.</summary>
    public static CollisionManager? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached != null && !cached.IsDestroyed && cached.SceneObject.Engine == Engine.Current) return cached;
            cached = SceneObject.FindFirstOfType<CollisionManager>();
            return cached;
        }
    }

    /// <summary>Pairs waiting for the next resolution.</summary>
    public int PendingCount => pending.Count;

    /// <summary>The pending pair at an index, in the order the pairs were first registered.</summary>
    public CustomCollision PendingAt(int index) => pending[index];

    /// <summary>Registers a contact report of a car under the key of the two root objects.</summary>
    public void AddCollision(Contact c, CarCollision cc)
    {
        var other = c.OtherCollider?.SceneObject;
        var key = new CustomCollisionID(c.OtherRoot ?? other, cc.Transform.Root.SceneObject);
        if (collisions.TryGetValue(key, out int index))
        {
            var entry = pending[index];
            // a second collider of the same two objects touching within the step changes nothing
            if (entry.cc1 == cc || entry.c) return;
            entry.cc2 = cc;
            entry.g1 = null;
            entry.contacts2.CopyFrom(c);
            entry.c = true;
            entry.alive2 = cc.Alive;
            return;
        }
        var made = spare.Count > 0 ? TakeSpare() : new CustomCollision();
        made.cc1 = cc;
        made.g1 = other;
        made.contacts.CopyFrom(c);
        made.alive1 = cc.Alive;
        collisions[key] = pending.Count;
        pending.Add(made);
    }

    CustomCollision TakeSpare()
    {
        var e = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        return e;
    }

    /// <summary>The damage factor of world contacts on a layer; a layer listed twice keeps its first factor.</summary>
    public float GetMultiplier(int layer)
    {
        if (dmgMultipliers == null)
        {
            dmgMultipliers = new Dictionary<int, float>();
            foreach (var m in damageMultipliers)
            {
                if (dmgMultipliers.TryAdd(m.layer, m.multiplier)) continue;
                Log.Warning($"{Name}: layer {m.layer} has more than one damage factor; keeping {dmgMultipliers[m.layer]}, ignoring {m.multiplier}.");
            }
        }
        return dmgMultipliers.TryGetValue(layer, out float f) ? f : defaultMultiplier;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        crashSoundCooldown -= dt;
        crashParticleCooldown -= dt;
        ReturnSparks(Time.SinceStart);
    }

    protected override void OnPhysicsStep() => Resolve();

    /// <summary>Judges every pending pair once, in the order they were first registered, then forgets them.</summary>
    public void Resolve()
    {
        for (int i = 0; i < pending.Count; i++) Judge(pending[i]);
        for (int i = 0; i < pending.Count; i++)
        {
            pending[i].Clear();
            spare.Add(pending[i]);
        }
        pending.Clear();
        collisions.Clear();
    }

    void Judge(CustomCollision e)
    {
        var cc1 = e.cc1;
        if (cc1 == null || cc1.IsDestroyed || cc1.SceneObject.IsDestroyed) return;
        var report = e.contacts;
        float r = report.RelativeSpeed;
        bool use1 = cc1.Usable(e.alive1);
        if (r > DamageSpeed)
        {
            if (e.c && e.cc2 is { } cc2) JudgeCars(cc1, cc2, report, use1, cc2.Usable(e.alive2));
            else if (use1)
            {
                float m = 1f;
                if (e.g1 != null && !e.g1.IsDestroyed) m = GetMultiplier(e.g1.Layer);
                cc1.Damage(report.points, DamagePerSpeedSquared * cc1.lastVelocity.LengthSquared() * m);
            }
        }
        if (report.ContactCount == 0) return;
        var point = report.points[0].point;
        if (crashSoundCooldown <= 0f && r > minForceCrashSound)
        {
            crashSoundCooldown = cooldownCrashSound;
            CrashSound(point);
        }
        if (crashParticleCooldown <= 0f && r > minForceCrashParticles)
        {
            crashParticleCooldown = cooldownCrashParticles;
            CollisionParticles(point);
        }
    }

    void JudgeCars(CarCollision cc1, CarCollision cc2, CrashReport report, bool use1, bool use2)
    {
        Vector3 vel1 = cc1.lastVelocity, vel2 = cc2.lastVelocity;
        float d1 = DamagePerSpeedSquared * vel2.LengthSquared();
        float d2 = DamagePerSpeedSquared * vel1.LengthSquared();
        float before1 = cc1.health?.curHealth ?? 0f, before2 = cc2.health?.curHealth ?? 0f;
        if (use1) cc1.Damage(report.points, d1);
        if (use2) cc2.Damage(report.points, d2);
        if (DamageDealt != null)
        {
            // each car is answerable for the health its speed took from the other
            float taken1 = before1 - (cc1.health?.curHealth ?? 0f), taken2 = before2 - (cc2.health?.curHealth ?? 0f);
            if (taken1 > 0f) DamageDealt(cc2, taken1);
            if (taken2 > 0f) DamageDealt(cc1, taken2);
        }
        if (!use1 || !use2) return;
        var t1 = cc1.Transform;
        var t2 = cc2.Transform;
        var (k1, k2) = ExchangeWeights(vel1, vel2, Local(t1, t2.Position), Local(t2, t1.Position));
        float w1 = d1 * k1, w2 = d2 * k2;
        CarCollision player, opponent;
        float dealt;
        if (w2 > w1 && cc1.isPlayer) { player = cc1; opponent = cc2; dealt = w2; }
        else if (w1 > w2 && cc2.isPlayer) { player = cc2; opponent = cc1; dealt = w1; }
        else return;
        MatchReferee.I?.AddPlayerDealtDamage(dealt);
        onPlayerCrash?.Invoke(CrashLabel(player.Transform.Position, player.Transform.Rotation, opponent.Transform.Position, opponent.Transform.Rotation));
    }

    static Vector3 Local(Transform of, Vector3 point) => Vector3.Transform(point - of.Position, Quaternion.Inverse(of.Rotation));

    /// <summary>
    /// Angle in degrees between two directions, 0 to 180; 0 when either is (nearly) zero.
    /// </summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Maths.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// Who won a car-to-car exchange, as factors on each car's damage: the two velocities and each
    /// car's position in the other's frame (p1: car 2 seen from car 1, p2: car 1 seen from car 2).
    /// </summary>
    public static (float K1, float K2) ExchangeWeights(Vector3 vel1, Vector3 vel2, Vector3 p1, Vector3 p2)
    {
        float a = AngleBetween(vel1, vel2);
        if (a > 120f) return (0.75f, 0.75f);
        if (a > 60f) return p1.Z > 0f && MathF.Abs(p2.Z) < 1f ? (0.1f, 1.5f) : (1.5f, 0.1f);
        return MathF.Abs(p2.X) < 1f && MathF.Abs(p1.X) < 1f && p1.Z > 0f && p2.Z < 0f ? (0.33f, 1.2f) : (1.2f, 0.33f);
    }

    /// <summary>The crash label from the player's point of view.</summary>
    public static string CrashLabel(Vector3 playerPos, Quaternion playerRot, Vector3 opponentPos, Quaternion opponentRot)
    {
        var a = Vector3.Transform(opponentPos - playerPos, Quaternion.Inverse(playerRot));
        var b = Vector3.Transform(playerPos - opponentPos, Quaternion.Inverse(opponentRot));
        float beta = AngleBetween(Vector3.Transform(Vector3.UnitZ, playerRot), Vector3.Transform(Vector3.UnitZ, opponentRot));
        if (MathF.Abs(b.X) < 1f && b.Z > 0f && a.Z > 0f && MathF.Abs(a.X) < 1f && beta > 160f) return LabelHeadon;
        if (MathF.Abs(b.Z) < 1f && a.Z > 0f && beta > 70f && beta < 110f) return LabelSide;
        if (MathF.Abs(b.X) < 1f && b.Z < 0f && a.Z > 0f && MathF.Abs(a.X) < 1f && beta < 20f) return LabelRear;
        return LabelCrash;
    }

    void CrashSound(Vector3 point)
    {
        if (crashAudio.Length == 0) return;
        var clip = crashAudio[RandomSource.Range(0, crashAudio.Length)];
        if (clip == null) return;
        float volume = RandomSource.Range(crashVolume.X, crashVolume.Y) * AudioManager.EffectVolume;
        var o = new SceneObject(CrashSoundName);
        o.Transform.Position = point;
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 15f;
        source.Volume = volume;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
        SceneObject.Destroy(o, clip.Length);
    }

    /// <summary>Shows a random spark effect at a point; it goes back to the pool after <see cref="SparkLifetime"/> seconds.</summary>
    public void CollisionParticles(Vector3 point)
    {
        if (crashParticles.Length == 0) return;
        var template = crashParticles[RandomSource.Range(0, crashParticles.Length)];
        var effect = ObjectPool.Take(template, point, Quaternion.Identity);
        if (effect == null) return;
        float at = Time.SinceStart + SparkLifetime;
        // an effect that went back early and came out again keeps only its newest timer
        for (int i = 0; i < sparksOut.Count; i++)
            if (sparksOut[i].Effect == effect) { sparksOut[i] = (effect, at); return; }
        sparksOut.Add((effect, at));
    }

    void ReturnSparks(float now)
    {
        for (int i = sparksOut.Count - 1; i >= 0; i--)
        {
            if (sparksOut[i].ReturnAt > now) continue;
            ObjectPool.Return(sparksOut[i].Effect);
            sparksOut.RemoveAt(i);
        }
    }
}
