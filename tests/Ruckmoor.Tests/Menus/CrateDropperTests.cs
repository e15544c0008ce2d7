/*
 * Runs a TestDriveSpawnCube in a bare test engine and counts the crates it drops and those still
 * alive. Dropper sets up the component, and its cube callback fills each new object and records it
 * in made. The tests then step whole frames at 60 a second and compare made with the dropper's own
 * count.
 */
using System.Numerics;
using Ruckmoor.Game.Player;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Menus;

/// <summary>The test scenes' crate dropper: one crate each time the cooldown runs out, each gone after its time.</summary>
public sealed class CrateDropperTests : IDisposable
{
    readonly TestEngine t = new();
    readonly List<SceneObject> made = new();

    public void Dispose() => t.Dispose();

    TestDriveSpawnCube Dropper(float cooldown, float despawnAfter)
    {
        var d = new SceneObject("Dropper").AddComponent<TestDriveSpawnCube>();
        d.Transform.Position = new Vector3(0f, 50f, 0f);
        d.cooldown = cooldown;
        d.despawnAfter = despawnAfter;
        d.startVelocity = new Vector3(4f, 0f, -2f);
        // The callback builds on the object it is handed. Keeping the reference lets a test ask
        // later whether that crate has been destroyed.
        d.cube = o =>
        {
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            o.AddComponent<Rigidbody>();
            made.Add(o);
        };
        return d;
    }

    /// <summary>
    /// With 0.5, 0.8 and 2.4, crates drop at about 0.5, 1, 1.5 and 2 s; the first three are gone by
    /// 2.3 s, which leaves one.
    /// </summary>
    [Theory]
    // cooldown, lifetime, seconds run, dropped, still there
    [InlineData(1f, 10f, 0.9f, 0, 0)]
    [InlineData(1f, 10f, 3.5f, 3, 3)]
    [InlineData(1f, 1.5f, 3.4f, 3, 2)]
    [InlineData(0.5f, 0.8f, 2.4f, 4, 1)]
    [InlineData(2f, 0.5f, 4.3f, 2, 1)]
    [InlineData(2f, 0.5f, 4.7f, 2, 0)]
    public void ACrateDropsEachTimeTheCooldownRunsOutAndGoesAfterItsTime(float cooldown, float lifetime, float seconds, int dropped, int alive)
    {
        var d = Dropper(cooldown, lifetime);
        t.Frames((int)MathF.Round(seconds * 60f));
        Assert.Equal(dropped, d.dropped);
        Assert.Equal(dropped, made.Count);
        Assert.Equal(alive, made.Count(o => !o.IsDestroyed));
        Assert.InRange(d.timer, 0f, cooldown);
    }

    [Fact]
    public void ACrateLeavesAtTheDropperWithItsStartVelocity()
    {
        var d = Dropper(1f, 10f);
        // One frame past the one-second cooldown: a single crate is out and has hardly left the
        // dropper.
        t.Frames(61);
        var crate = Assert.Single(made);
        Assert.True(Vector3.Distance(d.Transform.Position, crate.Transform.Position) < 0.5f);
        var v = crate.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(4f, v.X, 3);
        Assert.Equal(-2f, v.Z, 3);
    }
}
