/*
 * Checks scene loading and template instantiation on a TestEngine. Scene builders are iterators
 * that create objects and yield a progress fraction, while templates are callbacks that fill a
 * root object; both are registered under a name and then asked for by that name. Marker components
 * record what was set when OnCreated ran, which shows whether the hook waited for the builder to
 * finish its work. Failures come back as log entries, read through a captured log.
 */
using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Platform;

public class SceneLoadingTests
{
    /// <summary>
    /// OnCreated copies the setting and position of that moment. Had it run inside AddComponent, it
    /// would have recorded 0, because the builders assign setting only after that call returns.
    /// </summary>
    sealed class Marker : Behaviour
    {
        public int setting;
        public int seenAtCreation = -1;
        public Vector3 poseAtCreation;
        protected internal override void OnCreated() { seenAtCreation = setting; poseAtCreation = Transform.Position; }
    }

    /// <summary>
    /// Builds one object per pass and then yields, so a loader can spread the work over frames. The
    /// fractions reported are 0.25, 0.5, 0.75 and 1.
    /// </summary>
    static IEnumerable<float> FourSteps(Scene scene)
    {
        for (int i = 1; i <= 4; i++)
        {
            new SceneObject($"part{i}").AddComponent<Marker>().setting = i;
            yield return i / 4f;
        }
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercentUntilAllowed()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("Arena", 3, FourSteps);
        var loaded = new List<string>();
        var changed = new List<(string, string)>();
        t.Engine.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        t.Engine.Scenes.ActiveSceneChanged += (a, b) => changed.Add((a.Name, b.Name));
        var old = new SceneObject("old");

        var load = t.Engine.Scenes.LoadAsync("Arena")!;
        load.AllowActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++) { t.Frames(1); progress.Add(load.Progress); }

        // Building takes up the first 0.9 of the progress: a yielded 0.25 shows as 0.25 * 0.9 =
        // 0.225. The finished build then waits at 0.9 for as long as activation is held.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 4)));
        Assert.False(load.IsDone);
        Assert.False(old.IsDestroyed);
        // built but not live: nothing of it is found yet
        Assert.Null(SceneObject.FindFirstOfType<Marker>());
        Assert.Empty(loaded);

        load.AllowActivation = true;
        t.Frames(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Arena", t.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(3, t.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "Arena" }, loaded);
        Assert.Equal(new[] { ("Test", "Arena") }, changed);
        var markers = SceneObject.FindAllOfType<Marker>();
        Assert.Equal(4, markers.Count);
        Assert.All(markers, m => Assert.Equal(m.setting, m.seenAtCreation));
    }

    [Fact]
    public void ReloadBuildsAFreshCopyAndUnknownScenesAreLogged()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("Track", 1, FourSteps);
        t.Engine.Scenes.LoadNow("Track");
        var first = SceneObject.FindFirstOfType<Marker>()!;
        t.Engine.Scenes.ReloadActive();
        // Gives the reload time to finish: the builder has four steps, and six frames cover them
        // at one step a frame.
        t.Frames(6);
        Assert.True(first.IsDestroyed);
        Assert.Equal(4, SceneObject.FindAllOfType<Marker>().Count);

        using var log = Log.Capture();
        Assert.Null(t.Engine.Scenes.LoadAsync("Nowhere"));
        Assert.True(log.Contains("Nowhere", LogLevel.Error));
    }

    [Fact]
    public void ABuilderThatThrowsIsLoggedAndTheSceneStillOpens()
    {
        using var t = new TestEngine();
        // This lambda throws when it is called, before any iterator exists, so the failure comes
        // at the start and not halfway through a build.
        t.Engine.Scenes.Register("Broken", 2, _ => throw new InvalidOperationException("no track"));
        using var log = Log.Capture();
        var scene = t.Engine.Scenes.LoadNow("Broken");
        Assert.NotNull(scene);
        Assert.True(log.Contains("no track", LogLevel.Error));
        Assert.Equal("Broken", t.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TemplatesBuildFreshInstancesThatSeeTheirSettingsAndPoseWhenCreated()
    {
        using var t = new TestEngine();
        t.Engine.Templates.Register("Crate", root =>
        {
            root.AddComponent<Marker>().setting = 7;
            new SceneObject("lid", root.Transform).AddComponent<Marker>().setting = 8;
        });
        var a = t.Engine.Templates.Instantiate("Crate", new Vector3(1, 2, 3))!;
        var b = t.Engine.Templates.Instantiate("Crate")!;
        Assert.NotSame(a, b);
        var m = a.GetComponent<Marker>()!;
        Assert.Equal(7, m.seenAtCreation);
        Assert.Equal(new Vector3(1, 2, 3), m.poseAtCreation);
        Assert.Equal(8, a.Transform.Find("lid")!.SceneObject.GetComponent<Marker>()!.seenAtCreation);
        Assert.Same(t.Engine.Scenes.ActiveScene, a.Scene);
        Assert.True(a.ActiveInHierarchy);

        var parent = new SceneObject("shelf");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var c = t.Engine.Templates.Instantiate("Crate", new Vector3(12, 0, 0), null, parent.Transform)!;
        // The position passed in is a world position even when a parent is given: 12 less the
        // shelf's 10 leaves a local x of 2.
        Assert.Equal(new Vector3(2, 0, 0), c.Transform.LocalPosition);

        using var log = Log.Capture();
        Assert.Null(t.Engine.Templates.Instantiate("Missing"));
        Assert.True(log.Contains("Missing", LogLevel.Error));
    }
}
