using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests;

/// <summary>A fresh engine on the test's thread with an empty active scene; frames of a fixed length.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(IRenderBackend? renderer = null)
    {
        Engine = new Engine(renderer);
        Scene = Engine.Scenes.CreateEmpty("Test");
    }

    public Engine Engine { get; }
    public Scene Scene { get; }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(dt);
    }

    public void Dispose() => Engine.Dispose();
}
