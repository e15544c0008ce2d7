using System.Numerics;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>What the tour driver does on the way to a point of its route.</summary>
public enum Manoeuvre { Cruise, Weave, HandbrakeTurn }

/// <summary>A point of a tour: where to head, how fast to arrive (km/h) and what to do on the way.</summary>
public readonly record struct TourPoint(float X, float Z, float Kmh, Manoeuvre Manoeuvre = Manoeuvre.Cruise);

/// <summary>
/// Drives a car round a closed route for as long as the run lasts (the headless test drive):
/// steers for the next point, holds the speed each point asks for, weaves or throws a handbrake
/// turn where the route says so, and when something stops the car it backs off with the wheels
/// turned the other way and carries on. It never parks.
/// </summary>
public sealed class TourDriver : Behaviour
{
    public Zefo_CarControllerV3? car;
    public TourPoint[] route = ProvingGroundTour;
    /// <summary>A point counts as reached this close (m).</summary>
    public float reach = 12f;
    /// <summary>Heading error (degrees) that asks for full lock.</summary>
    public float fullLock = 30f;

    public int Next { get; private set; }
    public int Laps { get; private set; }
    public bool Reversing => reverseLeft > 0f;

    float stuckFor, reverseLeft, reverseSteer;

    /// <summary>
    /// Up the strip fast with a hard stop half way, round the banked bend, down the grass
    /// weaving, a handbrake turn at the south end and back onto the strip.
    /// </summary>
    public static readonly TourPoint[] ProvingGroundTour =
    {
        new(0f, -100f, 90f), new(0f, 10f, 120f), new(0f, 28f, 15f), new(0f, 60f, 80f), new(0f, 130f, 130f),
        new(30f, 165f, 110f), new(40f, 190f, 110f),
        new(40f * 0.866f, 200f + 40f * 0.5f, 110f), new(20f, 200f + 40f * 0.866f, 110f), new(0f, 240f, 110f),
        new(-20f, 200f + 40f * 0.866f, 110f), new(-40f * 0.866f, 200f + 40f * 0.5f, 110f), new(-40f, 190f, 100f),
        new(-40f, 150f, 70f), new(-40f, 40f, 60f, Manoeuvre.Weave), new(-40f, -120f, 60f, Manoeuvre.Weave),
        new(-40f, -165f, 45f), new(-28f, -185f, 35f, Manoeuvre.HandbrakeTurn), new(-10f, -185f, 30f, Manoeuvre.HandbrakeTurn),
        new(0f, -165f, 40f),
    };

    protected override void OnFrame()
    {
        if (car == null || route.Length == 0) return;
        car.Drive(Steer(Time.DeltaTime));
    }

    /// <summary>The pedals and steering for this moment, moving on along the route as points are reached.</summary>
    public DriverInputs Steer(float dt)
    {
        var pos = car!.Transform.Position;
        var point = route[Next];
        var to = new Vector2(point.X - pos.X, point.Z - pos.Z);
        if (to.Length() < reach)
        {
            Next = (Next + 1) % route.Length;
            if (Next == 0) Laps++;
            point = route[Next];
            to = new Vector2(point.X - pos.X, point.Z - pos.Z);
        }
        var forward = car.Transform.Forward;
        float error = Maths.DeltaAngle(MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg, MathF.Atan2(to.X, to.Y) * Maths.Rad2Deg);
        float steer = Maths.Clamp(error / fullLock, -1f, 1f);
        float speed = car.speed;

        if (reverseLeft > 0f)
        {
            // backing off whatever stopped us, wheels turned the other way
            reverseLeft -= dt;
            return new DriverInputs(Brake: 1f, Steer: reverseSteer);
        }
        // held on the gas without moving: something is in the way
        stuckFor = speed < 3f ? stuckFor + dt : 0f;
        if (stuckFor > 2f)
        {
            stuckFor = 0f;
            reverseLeft = 1.8f;
            reverseSteer = steer >= 0f ? -1f : 1f;
            return new DriverInputs(Brake: 1f, Steer: reverseSteer);
        }

        float target = point.Kmh;
        // facing well away from the point: slow down to turn
        if (MathF.Abs(error) > 60f) target = MathF.Min(target, 35f);
        if (point.Manoeuvre == Manoeuvre.Weave) steer = Maths.Clamp(steer + 0.5f * MathF.Sin(Time.SinceStart * 1.7f), -1f, 1f);
        float gas = Maths.Clamp((target - speed) / 15f + 0.3f, 0f, 1f);
        // braking at a crawl would select reverse: only brake while moving
        float brake = speed > 10f && speed > target + 6f ? Maths.Clamp((speed - target) / 25f, 0.3f, 0.9f) : 0f;
        if (brake > 0f) gas = 0f;
        float handbrake = point.Manoeuvre == Manoeuvre.HandbrakeTurn && MathF.Abs(error) > 45f && speed > 20f ? 1f : 0f;
        return new DriverInputs(gas, brake, steer, handbrake);
    }
}
