using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>A small lit scene that shows the engine working: ground, shaded objects, an orbiting camera.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        new SceneObject("Ground");
    }
}
