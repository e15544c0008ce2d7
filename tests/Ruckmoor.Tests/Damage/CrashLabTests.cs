/*
 * Plays the crash lab's scripted runs in the real scene and checks the labels raised and the fate
 * of the battered car. Lab registers the game, loads the scene and returns the lab and its
 * collision manager; each test then starts a run by number and steps frames.
 */
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Damage;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Damage;

/// <summary>The crash lab's scripted runs, headless: each crash earns its label and the battered car ends a wreck.</summary>
public class CrashLabTests
{
    [Theory]
    [InlineData(0, "Headon")]
    [InlineData(1, "Side")]
    [InlineData(2, "Rear")]
    public void Each_run_earns_its_crash_label(int run, string label)
    {
        using var t = new TestEngine();
        var (lab, judge) = Lab(t);
        var labels = new List<string>();
        // Subscribed before the run starts so that no label is missed.
        judge.onPlayerCrash += labels.Add;
        lab.Start(run);
        t.Frames(60 * 4);
        Assert.Contains(label, labels);
    }

    [Fact]
    public void The_battered_car_loses_a_wheel_and_dies_into_a_wreck()
    {
        using var t = new TestEngine();
        var (lab, _) = Lab(t);
        lab.Start(3);
        t.Frames(1); // the last run's cars go at the end of the frame
        // The victim is recognised by its state: a car already below full health once the run has
        // begun.
        var victim = SceneObject.FindAllOfType<Health>().Find(h => h.curHealth < h.maxHealth)!;
        // Collected before the crash, because a wheel that leaves the car's hierarchy couldn't be
        // found through it afterwards.
        var wheels = victim.SceneObject.GetComponentsInChildren<CarPartWheel>();
        int deaths = 0;
        victim.onDeath += _ => deaths++;
        t.Frames(60 * 9);
        Assert.Equal(1, deaths);
        Assert.True(victim.IsDead);
        Assert.Contains(wheels, w => w.FallenOff);
    }

    static (CrashLab, CollisionManager) Lab(TestEngine t)
    {
        new RuckmoorGame().Register(t.Engine);
        t.Engine.Scenes.LoadAsync(CrashLabScene.Name);
        // The load is asynchronous, so frames must pass before the lookups below can succeed.
        t.Frames(20);
        return (SceneObject.FindFirstOfType<CrashLab>()!, CollisionManager.I!);
    }
}
