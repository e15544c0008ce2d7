using System.Numerics;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.AI;

/// <summary>
/// The demolition driver. It switches at random between roaming to one of the arena's points and
/// chasing another car, aiming where that car will be, and backs off when it stands against
/// something. Each action lasts a random time; then the next is chosen.
/// </summary>
public sealed class CarAI : Behaviour
{
    public enum State { Idle = 0, Chase = 1, Reversing = 2 }

    public State state;
    /// <summary>Steering limit; each driver lowers it by up to 0.1 on its first frame.</summary>
    public float maxSteer = 1f;
    /// <summary>Throttle while chasing; each driver lowers it by up to 0.2 on its first frame.</summary>
    public float maxGas = 1f;
    /// <summary>A roaming point counts as reached this close.</summary>
    public float minDistanceToWP = 5f;
    /// <summary>Shortest and longest chase, seconds (a roam lasts half as long).</summary>
    public Vector2 actionTimerMinMax = new(1f, 3f);

    public float gas, brake, newSteer;
    /// <summary>Whether this frame asks for nitro: only on a chase's final approach.</summary>
    public bool nitro;
    /// <summary>Seconds since the current action began.</summary>
    public float actionTimer;
    /// <summary>How long the current action lasts.</summary>
    public float actionTimerNew;

    public IDemolitionMatch? game;
    public SceneObject? wp;
    public SceneObject? target;
    public Rigidbody? targetRigidbody;
    public Zefo_CarControllerV3? car;

    /// <summary>
    /// At or below this speed (m/s) a driver choosing its next action looks for something in its
    /// way. Not only a standstill: a car shoving nose to nose at a crawl hurts nobody (a hit takes
    /// health from about 10 m/s), so it backs off for a run-up instead of pushing on.
    /// </summary>
    public const float StandstillSpeed = 3f;
    /// <summary>How far ahead (m) the look for something in the way reaches, from this height above the car's position.</summary>
    public const float LookAhead = 5f, LookHeight = 0.75f;
    /// <summary>
    /// The two outer looks start this far (m) to either side of the centre one, at the front
    /// corners: a car wedged on its corner has the obstacle off its centre line.
    /// </summary>
    public const float LookSide = 0.8f;
    /// <summary>
    /// After standing still this long (s) with the throttle open, a driver choosing its next action
    /// backs off even when it sees nothing ahead: it is wedged where its looks don't reach.
    /// </summary>
    public const float Patience = 3f;
    /// <summary>How long backing off lasts, seconds.</summary>
    public const float ReverseMin = 2f, ReverseMax = 3f;
    /// <summary>Share of <see cref="maxGas"/> used while roaming.</summary>
    public const float RoamGas = 0.7f;
    /// <summary>The aim leads the target by its distance ÷ this, in seconds, up to <see cref="MaxLead"/>.</summary>
    public const float LeadDistance = 100f, MaxLead = 2f;

    Rigidbody? rigid;
    DriverDice dice = null!;
    readonly List<RaycastHit> hits = new();
    readonly List<SceneObject> candidates = new();
    readonly List<SceneObject> inSight = new();
    bool toldNoWaypoints;
    /// <summary>Seconds this driver has stood still with the throttle open and the engine running.</summary>
    public float standingFor;

    protected override void OnCreated() => dice = new DriverDice();

    protected override void OnFirstFrame()
    {
        game ??= SceneObject.FindFirstOfType<IDemolitionMatch>();
        car ??= GetComponent<Zefo_CarControllerV3>();
        rigid = GetComponent<Rigidbody>();
        if (game == null) Log.Warning($"{SceneObject.Name}: there is no demolition match in the scene; the driver waits.");
        maxGas -= dice.Range(0f, 0.2f);
        maxSteer -= dice.Range(0f, 0.1f);
        game?.DriverStarted(this);
    }

    protected override void OnFrame()
    {
        if (car == null || game == null || game.Countdown) return;
        if (!car.canControl || car.destroyed) return;
        float dt = Time.DeltaTime;
        actionTimer += dt;
        // a chase on its final approach (last frame's nitro) is seen through to the hit
        if (actionTimer >= actionTimerNew && !(state == State.Chase && nitro && !Standing)) ChooseNextAction();
        gas = 0f;
        brake = 0f;
        nitro = false;
        switch (state)
        {
            case State.Reversing:
                newSteer = 0f;
                brake = 1f;
                break;
            case State.Chase:
                if (!Running(target)) { ChooseNextAction(); break; }
                var at = target!.Transform.Position;
                float distance = Vector3.Distance(Transform.Position, at);
                var aim = at + (targetRigidbody?.Velocity ?? Vector3.Zero) * LeadTime(distance);
                SteerTowards(aim);
                gas = maxGas;
                nitro = LinedUp(Transform.InverseTransformPoint(aim), distance) && InSight(target);
                break;
            default:
                if (wp == null || wp.IsDestroyed || Vector3.Distance(Transform.Position, wp.Transform.Position) < minDistanceToWP)
                {
                    ChooseNextAction();
                    break;
                }
                SteerTowards(wp.Transform.Position);
                gas = maxGas * RoamGas;
                break;
        }
        // standing still with the throttle open and the engine running: stuck, whatever it sees
        if (state == State.Reversing || !Standing) standingFor = 0f;
        else if (gas > 0f && car.engineRunning) standingFor += dt;
        DriverPedals.Write(car, gas, brake, Maths.Clamp(newSteer, -maxSteer, maxSteer), nitro, 0f);
    }

    /// <summary>
    /// A chase burns nitro only on its last stretch, when the aim point is this close (m) and within
    /// <see cref="NitroCone"/> (sine of the angle off the nose): the car starts with an empty
    /// budget that refills slowly, so spent on the way across the arena it would be gone when the
    /// hit comes, and a hit takes health with the square of the speed. Nor with anything but cars
    /// in between: full boost into a wall only climbs it.
    /// </summary>
    public const float NitroRange = 35f, NitroCone = 0.2f;

    /// <summary>Whether an aim point (in the car's own frame) this far away is on the final approach, dead ahead.</summary>
    public static bool LinedUp(Vector3 local, float distance)
    {
        float length = local.Length();
        return distance <= NitroRange && length > 1e-3f && local.Z > 0f && MathF.Abs(local.X) <= NitroCone * length;
    }

    /// <summary>Seconds ahead of a target this far away that a chase aims: distance ÷ 100, at most 2.</summary>
    public static float LeadTime(float distance) => MathF.Min(distance / LeadDistance, MaxLead);

    void SteerTowards(Vector3 point)
    {
        var flat = new Vector3(point.X, Transform.Position.Y, point.Z);
        newSteer = SteerFor(Transform.InverseTransformPoint(flat), maxSteer, car!.direction < 0);
    }

    /// <summary>
    /// The steering towards a point in the car's own frame: twice <paramref name="maxSteer"/> for a
    /// point straight to the side (the write clamps it), negated while driving backwards; 0 for a
    /// point on the car's own position (straight above or below it), where there is no way to turn.
    /// </summary>
    public static float SteerFor(Vector3 local, float maxSteer, bool backwards)
    {
        float length = local.Length();
        if (!(length > 1e-4f)) return 0f;
        float steer = maxSteer * local.X / (0.5f * length);
        return backwards ? -steer : steer;
    }

    /// <summary>Starts the next action: backing off when standing against something, else a roam or a chase at random.</summary>
    public void ChooseNextAction()
    {
        actionTimer = 0f;
        // a back-off that got nowhere (blocked behind too) is followed by a try forwards
        bool stuckBacking = state == State.Reversing && Standing;
        if (Standing && !stuckBacking && (standingFor >= Patience || SomethingInTheWay()))
        {
            state = State.Reversing;
            standingFor = 0f;
            actionTimerNew = dice.Range(ReverseMin, ReverseMax);
            return;
        }
        state = dice.Range(0, 2) == 0 ? State.Idle : State.Chase;
        var waypoints = game?.Waypoints;
        if (state == State.Idle && (waypoints == null || waypoints.Count == 0))
        {
            // roaming needs a point to go to: without one, every action is a chase
            if (!toldNoWaypoints) Log.Warning($"{SceneObject.Name}: the arena has no roaming points; the driver only chases.");
            toldNoWaypoints = true;
            state = State.Chase;
        }
        if (state == State.Chase)
        {
            PickTarget();
            actionTimerNew = dice.Range(actionTimerMinMax.X, actionTimerMinMax.Y);
        }
        else
        {
            wp = waypoints![dice.Range(0, waypoints.Count)];
            actionTimerNew = dice.Range(actionTimerMinMax.X, actionTimerMinMax.Y) * 0.5f;
        }
    }

    /// <summary>
    /// A random running car other than this one, nearer ones likelier (<see cref="NearWeight"/>),
    /// the player's no likelier than any other at the same distance, from those it can drive straight at when there are any (a car behind a container
    /// stack or an infield wall is one it would only push the wall for); none (the next frame
    /// chooses again) when no other car runs.
    /// </summary>
    public void PickTarget()
    {
        candidates.Clear();
        var cars = game?.ActiveCars;
        var own = Transform.Root.SceneObject;
        if (cars != null)
            for (int i = 0; i < cars.Count; i++)
                if (cars[i] != own && Running(cars[i])) candidates.Add(cars[i]);
        if (candidates.Count == 0)
        {
            target = null;
            targetRigidbody = null;
            return;
        }
        inSight.Clear();
        for (int i = 0; i < candidates.Count; i++)
            if (InSight(candidates[i])) inSight.Add(candidates[i]);
        var from = inSight.Count > 0 ? inSight : candidates;
        target = from[Nearer(from)];
        targetRigidbody = target.GetComponent<Rigidbody>();
    }

    /// <summary>
    /// A car this far away (m) is half as likely to be chosen as one right beside this one, at
    /// twice the distance a third as likely: a near target is reached while the chase lasts.
    /// </summary>
    public const float NearDistance = 30f;

    /// <summary>The chance weight of a target this far away: <see cref="NearDistance"/> ÷ (that + distance).</summary>
    public static float NearWeight(float distance) => NearDistance / (NearDistance + MathF.Max(0f, distance));

    /// <summary>An index into the cars drawn with <see cref="NearWeight"/> of each one's distance from this car.</summary>
    int Nearer(List<SceneObject> from)
    {
        var here = Transform.Position;
        float total = 0f;
        for (int i = 0; i < from.Count; i++) total += NearWeight(Vector3.Distance(here, from[i].Transform.Position));
        float draw = dice.Range(0f, total);
        for (int i = 0; i < from.Count; i++)
        {
            draw -= NearWeight(Vector3.Distance(here, from[i].Transform.Position));
            if (draw < 0f) return i;
        }
        return from.Count - 1;
    }

    /// <summary>What can stand between two cars: everything but the ground (ramps included) and the track.</summary>
    static readonly int SightLayers = Physics.AllLayers & ~(1 << Layers.Ground) & ~(1 << Layers.Track);

    /// <summary>
    /// Whether the straight way to another car is clear, looking from <see cref="LookHeight"/> over
    /// this car's position to the same height over the other's: nothing but cars in between.
    /// </summary>
    public bool InSight(SceneObject other)
    {
        var from = Transform.Position + Transform.Up * LookHeight;
        var way = other.Transform.Position + other.Transform.Up * LookHeight - from;
        float length = way.Length();
        if (!(length > 1e-3f)) return true;
        if (!Physics.Raycast(from, way / length, out var hit, length, SightLayers, QueryTriggerInteraction.Ignore, rigid)) return true;
        return hit.collider is { } c && c.Transform.Root.SceneObject.GetComponent<Zefo_CarControllerV3>() != null;
    }

    bool Standing => rigid != null && rigid.Velocity.Length() <= StandstillSpeed;

    /// <summary>A car that is still there and not a wreck.</summary>
    static bool Running(SceneObject? o) =>
        o != null && !o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<Zefo_CarControllerV3>() is not { destroyed: true };

    /// <summary>
    /// Whether something other than this car stands within <see cref="LookAhead"/> in front of it:
    /// straight ahead of its middle or of either front corner.
    /// </summary>
    public bool SomethingInTheWay()
    {
        var origin = Transform.Position + Transform.Up * LookHeight;
        var side = Transform.Right * LookSide;
        return Seen(origin) || Seen(origin + side) || Seen(origin - side);
    }

    bool Seen(Vector3 origin)
    {
        Physics.RaycastAll(origin, Transform.Forward, hits, LookAhead, Physics.AllLayers, QueryTriggerInteraction.Ignore, rigid);
        var own = Transform.Root;
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].collider is { } c && c.Transform.Root != own) return true;
        return false;
    }

    /// <summary>Damage to this car changes nothing in how it drives.</summary>
    public void CalculateDamage() { }
}
