/*
 * Loads the interface demo on a test engine, records what its UI draws, then taps the Race button
 * through scripted touch and reads the result from the Status label.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Tests.Game;

public class UiDemoSceneTests
{
    [Fact]
    public void TheDemoScreenDrawsAndAnswersATap()
    {
        using var t = new TestEngine();
        var script = new ScriptedInput();
        t.Engine.Input.Device = script;
        SceneCatalogue.Register(t.Engine.Scenes);
        t.Engine.Scenes.LoadNow(UiDemoScene.Name);
        t.Frames(3);

        var painter = new RecordingPainter();
        t.Engine.UI.Draw(painter);
        Assert.Contains(painter.Calls, c => c.kind == PaintKind.Text && c.text == "Interface toolkit");
        Assert.Contains(painter.Calls, c => c.kind == PaintKind.Triangle); // the gauge sweeps
        // Each clip pushed while drawing must have been popped again, or it would cut off what is
        // drawn next.
        Assert.Equal(0, painter.ClipDepth);

        var race = SceneObject.Find("Race")!.GetComponent<RectLayout>()!;
        var (min, size) = race.GetScreenRect();
        // Presses the middle of the button, with a frame run after the touch goes down and another
        // after it lifts, so the UI sees both halves of the tap.
        script.TouchDown(0, min + size / 2f); t.Frames(1);
        script.TouchUp(0); t.Frames(1);
        Assert.Equal("Race pressed (1)", SceneObject.Find("Status")!.GetComponent<Label>()!.Text);
    }
}
