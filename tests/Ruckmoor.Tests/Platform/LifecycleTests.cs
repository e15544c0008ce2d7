using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Platform;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string tag = "";
        void Add(string hook) => Calls.Add($"{tag}:{hook}");
        protected internal override void OnCreated() => Add("created");
        protected internal override void OnEnabled() => Add("enabled");
        protected internal override void OnDisabled() => Add("disabled");
        protected internal override void OnFirstFrame() => Add("first");
        protected internal override void OnFrame() => Add("frame");
        protected internal override void OnAfterFrame() => Add("after");
        protected internal override void OnPhysicsStep() => Add("step");
        protected internal override void OnDestroyed() => Add("destroyed");
    }

    [Fact]
    public void HooksRunInTheFrameOrder()
    {
        Recorder.Calls.Clear();
        using var t = new TestEngine();
        var r = new SceneObject("A").AddComponent<Recorder>();
        r.tag = "a";
        // 0.02 s frames: exactly one physics step each
        t.Frames(2, 0.02f);
        SceneObject.Destroy(r.SceneObject);
        t.Frames(1, 0.02f);
        Assert.Equal(new[]
        {
            ":created", ":enabled", // created and enabled at once, before the tag was set
            "a:first", "a:frame", "a:after",
            "a:step", "a:frame", "a:after",
            "a:step", "a:frame", "a:after", "a:disabled", "a:destroyed",
        }, Recorder.Calls);
        Assert.True(r.IsDestroyed);
    }
}
