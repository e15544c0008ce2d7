using Ruckmoor.Game;
using Ruckmoor.Game.Content;
using Ruckmoor.Game.Shell;

namespace Ruckmoor.Tests.Game;

/// <summary>Scene names and build indices come from one list, and the shortcuts open scenes that exist.</summary>
public class SceneNamesTests
{
    [Fact]
    public void EveryRegisteredSceneHasItsPlaceInTheListAndTheStartAndMenuPlacesStayFree()
    {
        using var store = new Shell.TempStore();
        using var t = new TestEngine();
        new RuckmoorGame().Register(t.Engine);
        var scenes = t.Engine.Scenes;
        var names = scenes.RegisteredNames.ToList();
        Assert.NotEmpty(names);
        foreach (var name in names)
            Assert.True(SceneNames.BuildIndex(name) == scenes.BuildIndexOf(name),
                $"'{name}' is registered at {scenes.BuildIndexOf(name)}, the list has it at {SceneNames.BuildIndex(name)}");
        Assert.DoesNotContain(names, n => scenes.BuildIndexOf(n) is SceneNames.StartUpIndex or SceneNames.MenuIndex);
        Assert.Equal(SceneNames.MenuIndex, SceneNames.BuildIndex(Utility.MainMenuScene));
        foreach (var target in SceneShortcuts.Shortcuts.Select(s => s.Scene).Append(SceneShortcuts.DriveScene))
            Assert.Contains(target, names);
    }
}
