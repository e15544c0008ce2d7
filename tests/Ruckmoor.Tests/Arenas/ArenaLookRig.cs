using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Arenas;

/// <summary>The arena look scene run headless: every arena built, twelve catalogue cars, one arena shown at a time.</summary>
sealed class ArenaLookRig : IDisposable
{
    readonly TempStore store = new();
    public readonly Engine Engine = new();
    public readonly ArenaLook Look;

    public ArenaLookRig()
    {
        new RuckmoorGame().Register(Engine);
        Engine.Scenes.LoadNow(ArenaLookScene.Name);
        Look = SceneObject.FindFirstOfType<ArenaLook>()!;
        Frames(1); // the look's first frame shows its start arena
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(1f / 60f);
    }

    public void Dispose()
    {
        Engine.Dispose();
        store.Dispose();
    }
}
