/*
 * Exercises the lookup of components marked with IService, with a new TestEngine in each test.
 * Board carries the marker and Plain does not, which tells joining the registry apart from merely
 * being a component. The last test runs a second engine on another thread and compares what the
 * two see, in UtilityData as well as in the services.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Platform;

/// <summary>A service joins its engine's registry when added and leaves when destroyed; engines never share one.</summary>
public class ServicesTests
{
    sealed class Board : Behaviour, IService { }
    sealed class Plain : Behaviour { }

    [Fact]
    public void AServiceIsFoundFromItsAddingToItsDestructionAndTheNextTakesOver()
    {
        using var t = new TestEngine();
        Assert.Null(Services.Find<Board>());
        var first = new SceneObject("First").AddComponent<Board>();
        var second = new SceneObject("Second").AddComponent<Board>();
        new SceneObject("Plain").AddComponent<Plain>();
        Assert.Same(first, Services.Find<Board>());
        Assert.Null(Services.Find<Plain>()); // only marked components join

        // the one in use stays in use while it lives, even switched off
        first.Enabled = false;
        Assert.Same(first, Services.Find<Board>());
        SceneObject.Destroy(first.SceneObject);
        t.Frames(1);
        Assert.Same(second, Services.Find<Board>());
        SceneObject.Destroy(second.SceneObject);
        t.Frames(1);
        Assert.Null(Services.Find<Board>());
    }

    [Fact]
    public void AnInactiveServiceIsFoundOnlyWhenAskedFor()
    {
        using var t = new TestEngine();
        var holder = new SceneObject("Hidden");
        holder.SetActive(false);
        // Added below an object that is already inactive, so the service has to be registered
        // without ever having been active.
        var hidden = holder.AddComponent<Board>();
        Assert.Null(Services.Find<Board>());
        Assert.Same(hidden, Services.Find<Board>(includeInactive: true));
    }

    [Fact]
    public void EnginesSideBySideKeepTheirOwnServicesAndRunState()
    {
        using var a = new TestEngine();
        var boardA = new SceneObject("A").AddComponent<Board>();
        UtilityData.laps = 5;
        UtilityData.playerTransform = boardA.Transform;

        Board? seenOnB = null;
        int lapsOnB = 0;
        Transform? playerOnB = null;
        // Results leave the thread in locals and are asserted after Join, because an assertion
        // failing in here would be an unhandled exception on a bare thread.
        var other = new Thread(() =>
        {
            using var b = new TestEngine();
            seenOnB = Services.Find<Board>();
            lapsOnB = UtilityData.laps;
            playerOnB = UtilityData.playerTransform;
            UtilityData.laps = 9;
        });
        other.Start();
        other.Join();

        Assert.Null(seenOnB);
        // A new engine starts with laps at 1. That differs both from a's 5 and from the 0 in the
        // local, so the value was really read.
        Assert.Equal(1, lapsOnB);
        Assert.Null(playerOnB);
        a.Engine.MakeCurrent();
        Assert.Same(boardA, Services.Find<Board>());
        Assert.Equal(5, UtilityData.laps);
    }
}
