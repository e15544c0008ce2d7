using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>Every scene of the game with its build index.</summary>
public static class SceneCatalogue
{
    public static void Register(SceneManager scenes)
    {
        // music plays in build indices 0 and 1 (the start-up scene and the menu); the driving
        // scenes come after them
        scenes.Register(SandboxScene.Name, 0, SandboxScene.Build);
        scenes.Register(UiDemoScene.Name, 1, UiDemoScene.Build);
        scenes.Register(ProvingGroundScene.Name, 2, ProvingGroundScene.Build);
        scenes.Register(SoundCheckScene.Name, 3, SoundCheckScene.Build);
        scenes.Register(ShowroomScene.Name, 4, ShowroomScene.Build);
        scenes.Register(EffectsScene.Name, 5, EffectsScene.Build);
        scenes.Register(DriverLabScene.Name, 6, DriverLabScene.Build);
    }
}
