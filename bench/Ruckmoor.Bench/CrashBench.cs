/*
 * Builds one fixed pile-up, then replays the same contact reports into the CollisionManager step
 * after step. Car makes the cars and Report the contacts, all before timing starts, and one engine
 * frame runs between the building and the first step. Step then adds the whole list and resolves
 * it once, untimed during warm-up and timed one by one afterwards. The output gives the median,
 * the 99th percentile and the mean bytes allocated per step.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Game.Damage;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// A pile-up of 12 damageable cars in which every car touches every other with two colliders
/// (264 contact reports, 66 pairs, each car with six part boxes): the cost of registering the
/// reports and judging the pairs for one physics step, and the bytes allocated per step (target
/// none). Headless, no physics step: only the crash code is timed.
/// </summary>
public static class CrashBench
{
    const int Cars = 12, WarmUp = 200, Steps = 2000;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        using var engine = new Engine(new NullRenderBackend());
        engine.Scenes.CreateEmpty("Pile-up");
        var manager = new SceneObject("CollisionManager").AddComponent<CollisionManager>();
        manager.damageMultipliers = new[] { new DamageMultiplier(0, 0.5f) };
        var cars = new CarCollision[Cars];
        for (int i = 0; i < Cars; i++) cars[i] = Car(i);
        var reports = new List<(Contact Contact, CarCollision By)>();
        for (int i = 0; i < Cars; i++)
            for (int j = 0; j < Cars; j++)
            {
                // Both directions of a pair are reported, car i against j and later j against i,
                // once per box of the other car: 12 × 11 × 2 = 264.
                if (i == j) continue;
                foreach (var hull in cars[j].SceneObject.GetComponents<BoxCollider>())
                    reports.Add((Report(cars[i], cars[j], hull), cars[i]));
            }
        engine.RunFrame(1f / 60f);

        // Untimed steps let the JIT compile the code and let reused buffers grow, so neither
        // counts as a cost of a normal step.
        for (int i = 0; i < WarmUp; i++) Step(manager, reports);
        var times = new double[Steps];
        // Read after the times array is made, so that array isn't counted. The counter covers this
        // thread only; work moved to another thread would drop out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(manager, reports);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        // Must be read before the sorting and the JSON output, which may allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorted so that percentiles are plain indices: of 2000 times, p50 is entry 1000 and p99
        // entry 1980.
        Array.Sort(times);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "crashes",
            cars = Cars,
            reportsPerStep = reports.Count,
            pairsPerStep = Cars * (Cars - 1) / 2,
            p50Us = times[Steps / 2],
            p99Us = times[(int)(Steps * 0.99)],
            bytesAllocatedPerStep = (double)allocated / Steps,
        }));
        return 0;
    }

    /// <summary>
    /// All reports go in before the single Resolve, so the pairs are judged with both cars' reports
    /// present.
    /// </summary>
    static void Step(CollisionManager manager, List<(Contact Contact, CarCollision By)> reports)
    {
        for (int i = 0; i < reports.Count; i++) manager.AddCollision(reports[i].Contact, reports[i].By);
        manager.Resolve();
    }

    /// <summary>
    /// Puts car i on a circle of radius 3, facing the centre. The 30° spacing closes the circle at
    /// exactly twelve cars; a thirteenth would land on car 0.
    /// </summary>
    static CarCollision Car(int i)
    {
        float angle = i * 30f;
        var o = new SceneObject("Car " + i);
        o.Transform.SetPositionAndRotation(new Vector3(MathF.Sin(angle * MathF.PI / 180f), 0f, MathF.Cos(angle * MathF.PI / 180f)) * 3f, Maths.Euler(0f, angle + 180f, 0f));
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4f);
        var cabin = o.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.5f, 0.6f, 2f);
        cabin.Center = new Vector3(0f, 0.7f, 0f);
        var health = o.AddComponent<Health>();
        health.maxHealth = 1e9f; // nobody dies: every step judges the whole pile
        var cc = o.AddComponent<CarCollision>();
        // Speeds run from 8 to 19 towards the centre, so cars meet at different speeds: cars 0 and
        // 6 face each other and close at 8 + 14 = 22.
        cc.lastVelocity = o.Transform.Forward * (8f + i);
        var holder = new SceneObject("Parts", o.Transform);
        var parts = new CarPart?[6];
        for (int p = 0; p < 6; p++)
        {
            var part = new SceneObject("Part " + p, holder.Transform).AddComponent<CarPart>();
            // Two columns by three rows: an even p takes x = -0.6, an odd one 0.6, and p / 2 picks
            // z from -1.5, 0 and 1.5. Part 3 is at x = 0.6, z = 0.
            part.SetBox(new Vector3(p % 2 == 0 ? -0.6f : 0.6f, 0.5f, -1.5f + (p / 2) * 1.5f), new Vector3(1.2f, 1.2f, 1.6f));
            part.maxHealth = 1e9f;
            parts[p] = part;
        }
        cc.carParts = parts;
        return cc;
    }

    /// <summary>
    /// The contact as car "by" sees it: swapping the two cars negates the relative velocity. The
    /// points lie just above the midpoint between them, whichever hull is passed.
    /// </summary>
    static Contact Report(CarCollision by, CarCollision other, Collider hull)
    {
        var c = new Contact
        {
            RelativeVelocity = by.lastVelocity - other.lastVelocity,
            Collider = by.GetComponent<Collider>(),
            OtherCollider = hull,
            OtherObject = other.SceneObject,
        };
        var mid = (by.Transform.Position + other.Transform.Position) * 0.5f;
        c.Points.Add(new ContactPoint { point = mid + new Vector3(0f, 0.5f, 0f) });
        c.Points.Add(new ContactPoint { point = mid + new Vector3(0.3f, 0.3f, 0f) });
        return c;
    }
}
