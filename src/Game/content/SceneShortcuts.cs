using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content;

/// <summary>
/// The way back from the developer's test scenes: in any of them the back key (Escape) returns
/// to the main menu. The game's own scenes answer the back key themselves. Lives across scene loads.
/// </summary>
public sealed class SceneShortcuts : Behaviour
{
    public string homeScene = SceneNames.Menu;
    public readonly HashSet<string> testScenes = new(StringComparer.Ordinal);

    /// <summary>The hint the test scenes show.</summary>
    public const string Hint = "Esc: back to the main menu";

    /// <summary>Makes the way back for these test scenes.</summary>
    public static void Create(string home, IEnumerable<string> tests)
    {
        var o = new SceneObject("SceneShortcuts");
        SceneObject.KeepAcrossLoads(o);
        var s = o.AddComponent<SceneShortcuts>();
        s.homeScene = home;
        s.testScenes.UnionWith(tests);
    }

    protected override void OnFrame()
    {
        var scenes = SceneObject.Engine.Scenes;
        if (scenes.IsLoading || !testScenes.Contains(scenes.ActiveScene.Name)) return;
        if (Input.GetKeyDown(KeyCode.Escape)) Open(homeScene);
    }

    static void Open(string scene)
    {
        var utility = Utility.I;
        if (utility != null) utility.LoadLevel(scene);
        else Engine.Current.Scenes.LoadAsync(scene);
    }
}
