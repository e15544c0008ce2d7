using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content;

/// <summary>
/// Until the menus exist: from the start-up scene, Enter (or the pad's Submit) opens the test
/// drive and 1 to 4 the showroom, effects, interface and sound check; from any other scene the
/// back key (Escape) returns to the start-up scene. Lives across scene loads.
/// </summary>
public sealed class SceneShortcuts : Behaviour
{
    public static readonly (KeyCode Key, string Number, string Scene, string Label)[] Shortcuts =
    {
        (KeyCode.Digit1, "1", SceneNames.Showroom, "showroom"),
        (KeyCode.Digit2, "2", SceneNames.Effects, "effects"),
        (KeyCode.Digit3, "3", SceneNames.UiDemo, "interface"),
        (KeyCode.Digit4, "4", SceneNames.SoundCheck, "sounds"),
    };

    public const string DriveScene = SceneNames.ProvingGround;

    public string startScene = "";

    /// <summary>The hint the start-up scene shows.</summary>
    public static string Hint
    {
        get
        {
            var parts = new List<string> { "Enter: test drive" };
            foreach (var s in Shortcuts) parts.Add($"{s.Number}: {s.Label}");
            parts.Add("Esc: back here");
            return string.Join("     ", parts);
        }
    }

    /// <summary>Makes the shortcuts for a game whose start-up scene is <paramref name="start"/>.</summary>
    public static void Create(string start)
    {
        var o = new SceneObject("SceneShortcuts");
        SceneObject.KeepAcrossLoads(o);
        o.AddComponent<SceneShortcuts>().startScene = start;
    }

    protected override void OnFrame()
    {
        var scenes = SceneObject.Engine.Scenes;
        if (scenes.IsLoading) return;
        if (scenes.ActiveScene.Name != startScene)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Open(startScene);
            return;
        }
        if (Input.GetButtonDown("Submit")) Open(DriveScene);
        foreach (var s in Shortcuts)
            if (Input.GetKeyDown(s.Key)) Open(s.Scene);
    }

    static void Open(string scene)
    {
        var utility = Utility.I;
        if (utility != null) utility.LoadLevel(scene);
        else Engine.Current.Scenes.LoadAsync(scene);
    }
}
