/*
 * Checks the prize-crate show from the ring at rest to the opened crate. The constructor sets up a
 * stand carrying the turntable and the show, and one frame builds twelve crates around it. The
 * first two tests examine the ring and the nearest-crate rule; the last runs the whole show in
 * time order, so its frame counts build on one another. It ends by comparing the coins and the
 * saved file with their state before the start.
 */
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Menus;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Menus;

/// <summary>The prize-crate show: the ring of crates, the spin, the crate that opens, and that it gives nothing away.</summary>
public sealed class PrizeCrateShowTests : IDisposable
{
    /// <summary>
    /// Away from the origin on all three axes, so a crate placed or measured from the world's
    /// origin would fail.
    /// </summary>
    static readonly Vector3 Centre = new(3f, 0.5f, -2f);

    readonly TempStore store = new();
    readonly TestEngine t = new();
    readonly CarUnlock show;
    readonly SmoothFollow camera;

    public PrizeCrateShowTests()
    {
        CarKit.Register(t.Engine.Templates);
        Catalogue.Use(Resources.ParseAsset<Catalogue>(File.ReadAllText(Resources.PathOf("ScriptableObjects/Cars", ".json")), "Cars.json", out _));
        var stand = new SceneObject("Stand");
        stand.Transform.Position = Centre;
        var turn = stand.AddComponent<RotateAround>();
        // A speed other than zero, so that the zero read after the first frame proves that the
        // show stopped the stand.
        turn.rotationSpeed = 2f;
        show = stand.AddComponent<CarUnlock>();
        show.rotator = turn;
        show.crate = PrizeCrate.Maker();
        show.cars = Catalogue.I.playerCars;
        // Replaces the choice of prize with a fixed one, the first candidate, so every run gives
        // the same car.
        show.pick = _ => 0;
        camera = new SceneObject("Camera").AddComponent<SmoothFollow>();
        show.followCamera = camera;
        var closest = new SceneObject("Closest");
        // Thirty units out along negative Z, well outside the ring of radius 12. The crate that
        // has turned to this side when the spin ends is the one to open.
        closest.Transform.Position = Centre + new Vector3(0f, 0f, -30f);
        show.unlockClosest = closest.Transform;
        t.Frames(1);
    }

    /// <summary>
    /// The catalogue is held statically, so it is cleared here and not left for the next test.
    /// </summary>
    public void Dispose()
    {
        Catalogue.Use(null);
        t.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// The angle is measured from positive Z towards positive X. Crate 0 stands at the centre plus
    /// (0, 0, 12), and crate 1, at 30 degrees, at the centre plus about (6, 0, 10.39).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(11)]
    public void CrateIStandsAtITimesThirtyDegreesOnTheRingFacingTheCentre(int i)
    {
        Assert.Equal(12, show.containers.Count);
        Assert.Equal(0f, show.rotator!.rotationSpeed); // the stand holds still until the show starts
        var crate = show.containers[i].Transform;
        float a = i * 30f * MathF.PI / 180f;
        var expected = Centre + new Vector3(MathF.Sin(a) * 12f, 0f, MathF.Cos(a) * 12f);
        Assert.True(Vector3.Distance(expected, crate.Position) < 1e-3f, $"crate {i} at {crate.Position}, expected {expected}");
        var inward = Vector3.Normalize(Centre - crate.Position);
        // A dot product above 0.9999 allows less than one degree of error in the facing.
        Assert.True(Vector3.Dot(crate.Forward, inward) > 0.9999f);
        // Being children of the stand is what makes the crates travel round when it turns.
        Assert.Same(show.Transform, crate.Parent);
        Assert.Equal(5, show.containers[i].walls.Length);
    }

    /// <summary>
    /// The points lie at different distances beyond the ring, so the direction alone decides the
    /// crate. At 345 degrees crates 11 and 0 are equally near, and the lower index wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0)]     // straight out from crate 0
    [InlineData(90f, 20f, 3)]    // out from crate 3
    [InlineData(180f, 13f, 6)]
    [InlineData(15f, 40f, 0)]    // halfway between crates 0 and 1: the first one wins
    [InlineData(345f, 40f, 0)]   // halfway between crates 11 and 0: crate 0 comes first
    public void TheCrateNearestThePointOpensAndTheFirstWinsATie(float degrees, float distance, int expected)
    {
        float a = degrees * MathF.PI / 180f;
        var point = Centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance;
        Assert.Same(show.containers[expected], CarUnlock.Nearest(show.containers, point));
    }

    [Fact]
    public void TheShowSpinsStopsOpensOneCrateAndStoresNothing()
    {
        // A store that has not been written has no file. It is read as empty text, so a file
        // created by the show would count as a change once it holds anything.
        var before = File.Exists(store.FilePath) ? File.ReadAllText(store.FilePath) : "";
        int coins = Ruckmoor.Game.Shell.Serialization.GetCoins();
        // The button is given no reference to the show, so it has to find it in the scene.
        var ui = new SceneObject("Show button").AddComponent<UICarUnlock>();
        ui.Unlock();
        Assert.True(show.inProgress);
        t.Frames(60); // a second into five
        Assert.True(show.rotator!.rotationSpeed > 0f);
        // 310 frames in all, just past the five seconds of the spin.
        t.Frames(250);
        Assert.False(show.inProgress);
        Assert.Equal(0f, show.rotator.rotationSpeed);

        var opened = show.opened!;
        // The stand is at rest again, so measuring now gives the same crate the show picked when
        // it stopped.
        Assert.Same(CarUnlock.Nearest(show.containers, show.unlockClosest!.Position), opened);
        Assert.NotNull(show.prize);
        Assert.True(Vector3.Distance(opened.Transform.TransformPoint(opened.carOffset), show.prize!.Transform.Position) < 1f);
        Assert.Same(opened.Transform, camera.target);
        // The opened crate gives up its own body and its walls get one each, so they can fly
        // apart. The other crates stay whole, with a single body on the crate.
        foreach (var wall in opened.walls) Assert.NotNull(wall.GetComponent<Rigidbody>());
        foreach (var c in show.containers)
            Assert.Equal(c != opened, c.GetComponent<Rigidbody>() != null);

        // The blast centre and the starting distances are taken once, after the walls have been
        // released. Each wall must then gain more than one unit within half a second.
        var centre = opened.Transform.TransformPoint(opened.explosionOffset);
        var start = Array.ConvertAll(opened.walls, w => Vector3.Distance(w.Transform.Position, centre));
        t.Frames(30); // half a second: the walls are flying off, still there
        for (int i = 0; i < opened.walls.Length; i++)
        {
            Assert.False(opened.walls[i].IsDestroyed);
            Assert.True(Vector3.Distance(opened.walls[i].Transform.Position, centre) > start[i] + 1f, opened.walls[i].Name + " wasn't blown off");
        }
        t.Frames(100); // past the walls' two seconds
        Assert.All(opened.walls, w => Assert.True(w.IsDestroyed));
        // Only the walls are cleared away; the crate object stays, and the camera was given its
        // transform as target.
        Assert.False(opened.IsDestroyed);
        Assert.Equal(coins, Ruckmoor.Game.Shell.Serialization.GetCoins());
        Assert.Equal(before, File.Exists(store.FilePath) ? File.ReadAllText(store.FilePath) : "");
        show.InitUnlock(); // a second start after the show does nothing
        Assert.False(show.inProgress);
    }
}
