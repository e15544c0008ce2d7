using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>Every scene of the game with its build index.</summary>
public static class SceneCatalogue
{
    /// <summary>The developer's scenes: reached from the main menu's developer screen or by --scene.</summary>
    public static readonly string[] TestScenes =
        [SandboxScene.Name, UiDemoScene.Name, ProvingGroundScene.Name, SoundCheckScene.Name, ShowroomScene.Name, EffectsScene.Name];

    public static void Register(SceneManager scenes)
    {
        // music plays in build indices 0 and 1 (the start-up scene and the menu); the driving
        // scenes come after them
        scenes.Register(StartupScene.Name, 0, StartupScene.Build);
        scenes.Register(MainMenuScene.Name, 1, MainMenuScene.Build);
        scenes.Register(SandboxScene.Name, 2, SandboxScene.Build);
        scenes.Register(UiDemoScene.Name, 3, UiDemoScene.Build);
        scenes.Register(ProvingGroundScene.Name, 4, ProvingGroundScene.Build);
        scenes.Register(SoundCheckScene.Name, 5, SoundCheckScene.Build);
        scenes.Register(ShowroomScene.Name, 6, ShowroomScene.Build);
        scenes.Register(EffectsScene.Name, 7, EffectsScene.Build);
    }
}
