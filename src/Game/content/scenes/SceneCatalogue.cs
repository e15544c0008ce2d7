using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>Every scene of the game with its build index.</summary>
public static class SceneCatalogue
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SandboxScene.Name, 0, SandboxScene.Build);
        scenes.Register(ProvingGroundScene.Name, 1, ProvingGroundScene.Build);
        scenes.Register(UiDemoScene.Name, 2, UiDemoScene.Build);
        scenes.Register(SoundCheckScene.Name, 3, SoundCheckScene.Build);
        scenes.Register(ShowroomScene.Name, 4, ShowroomScene.Build);
        scenes.Register(EffectsScene.Name, 5, EffectsScene.Build);
    }
}
