using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>Every scene's builder, registered under its name and build index (<see cref="SceneNames"/>).</summary>
public static class SceneCatalogue
{
    /// <summary>The developer's scenes: reached from the main menu's developer screen or by --scene.</summary>
    public static readonly string[] TestScenes =
        [SandboxScene.Name, UiDemoScene.Name, ProvingGroundScene.Name, SoundCheckScene.Name, ShowroomScene.Name, EffectsScene.Name, ArenaPreviewScene.Name, ArenaLookScene.Name, CrashLabScene.Name, DriverLabScene.Name, PrizeCratesScene.Name, TestDriveYardScene.Name];

    public static void Register(SceneManager scenes)
    {
        // music plays in build indices 0 and 1 (the start-up scene and the menu); the game's own
        // scenes come after them, then these showcase and test scenes
        scenes.Register(StartupScene.Name, SceneNames.BuildIndex(StartupScene.Name), StartupScene.Build);
        scenes.Register(MainMenuScene.Name, SceneNames.BuildIndex(MainMenuScene.Name), MainMenuScene.Build);
        scenes.Register(SandboxScene.Name, SceneNames.BuildIndex(SandboxScene.Name), SandboxScene.Build);
        scenes.Register(UiDemoScene.Name, SceneNames.BuildIndex(UiDemoScene.Name), UiDemoScene.Build);
        scenes.Register(ProvingGroundScene.Name, SceneNames.BuildIndex(ProvingGroundScene.Name), ProvingGroundScene.Build);
        scenes.Register(SoundCheckScene.Name, SceneNames.BuildIndex(SoundCheckScene.Name), SoundCheckScene.Build);
        scenes.Register(ShowroomScene.Name, SceneNames.BuildIndex(ShowroomScene.Name), ShowroomScene.Build);
        scenes.Register(EffectsScene.Name, SceneNames.BuildIndex(EffectsScene.Name), EffectsScene.Build);
        scenes.Register(TracksDemolitionScene.Name, SceneNames.BuildIndex(TracksDemolitionScene.Name), TracksDemolitionScene.Build);
        scenes.Register(ArenaPreviewScene.Name, SceneNames.BuildIndex(ArenaPreviewScene.Name), ArenaPreviewScene.Build);
        scenes.Register(ArenaLookScene.Name, SceneNames.BuildIndex(ArenaLookScene.Name), ArenaLookScene.Build);
        scenes.Register(CrashLabScene.Name, SceneNames.BuildIndex(CrashLabScene.Name), CrashLabScene.Build);
        scenes.Register(DriverLabScene.Name, SceneNames.BuildIndex(DriverLabScene.Name), DriverLabScene.Build);
        scenes.Register(PrizeCratesScene.Name, SceneNames.BuildIndex(PrizeCratesScene.Name), PrizeCratesScene.Build);
        scenes.Register(TestDriveYardScene.Name, SceneNames.BuildIndex(TestDriveYardScene.Name), TestDriveYardScene.Build);
    }
}
