using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// A test scene for the arenas: arena k of the demolition scene (the run state's arena, set by
/// --track) with twelve catalogue cars that count down, drive about on their own for a while and
/// then watch their own replay.
/// </summary>
public static class ArenaPreviewScene
{
    public const string Name = SceneNames.ArenaPreview;

    public static void Build(Scene scene)
    {
        var stage = TracksDemolitionScene.BuildStage(scene, UtilityData.demoTrack);
        PlayerCameraRig.Build();
        UIIngameBase.Build();
        new SceneObject("Replay").AddComponent<ReplayBase>();

        var canvas = Widgets.Canvas("ReplayUI", 30);
        var end = EndPanel(canvas.Transform);
        var replay = UIReplay.Setup(UIReplay.BuildTemplate, canvas);
        replay?.SceneObject.SetActive(false);

        var manager = new SceneObject("PreviewMatch");
        manager.SetActive(false);
        var match = manager.AddComponent<PreviewMatch>();
        match.track = stage.Track;
        match.spawnpointContainer = stage.Spawnpoints;
        match.replayScreen = replay;
        match.endPanel = end;
        manager.SetActive(true);

        // back from the replay: the end panel's button brings it up again
        end.GetComponentInChildren<Button>()?.OnClick.Add(() =>
        {
            end.SetActive(false);
            replay?.SceneObject.SetActive(true);
        });
    }

    // the panel the replay screen's exit goes back to
    static SceneObject EndPanel(Transform canvas)
    {
        var panel = Widgets.Panel(canvas, "EndPanel", new Color(0.05f, 0.06f, 0.08f, 0.8f));
        panel.Layout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 200f));
        var title = Widgets.Label(panel.Transform, "Title", "Match over", 40f, TextAlign.Center, Color.White);
        title.Font = "DejaVuSans-Bold";
        title.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(400f, 60f));
        var again = Widgets.Button(panel.Transform, "Replay", "Watch the replay");
        again.Layout().At(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(300f, 60f));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
