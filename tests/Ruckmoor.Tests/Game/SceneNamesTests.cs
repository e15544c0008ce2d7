/*
 * Registers the whole game on a test engine and compares the build index the engine holds for each
 * scene with the one SceneNames gives. It also pins the start-up scene and the menu to their
 * indices and requires every entry of TestScenes to be registered.
 */
using Ruckmoor.Game;
using Ruckmoor.Game.Shell;

namespace Ruckmoor.Tests.Game;

/// <summary>Scene names and build indices come from one list, and the developer's scenes all exist.</summary>
public class SceneNamesTests
{
    [Fact]
    public void EveryRegisteredSceneHasItsPlaceInTheListWithTheStartAndTheMenuFirst()
    {
        using var store = new Shell.TempStore();
        using var t = new TestEngine();
        new RuckmoorGame().Register(t.Engine);
        var scenes = t.Engine.Scenes;
        var names = scenes.RegisteredNames.ToList();
        // The loop below would pass on an empty list.
        Assert.NotEmpty(names);
        foreach (var name in names)
            Assert.True(SceneNames.BuildIndex(name) == scenes.BuildIndexOf(name),
                $"'{name}' is registered at {scenes.BuildIndexOf(name)}, the list has it at {SceneNames.BuildIndex(name)}");
        Assert.Equal(SceneNames.StartUpIndex, scenes.BuildIndexOf(SceneNames.StartUp));
        Assert.Equal(SceneNames.MenuIndex, scenes.BuildIndexOf(Utility.MainMenuScene));
        foreach (var target in Ruckmoor.Game.Content.Scenes.SceneCatalogue.TestScenes)
            Assert.Contains(target, names);
    }
}
