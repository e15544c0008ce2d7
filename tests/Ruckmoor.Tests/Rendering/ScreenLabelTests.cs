/*
 * Checks where a screen label places its text box and when it is listed as an overlay. The test
 * engine is created first because scene objects are made without naming an engine, yet their
 * labels turn up in its render world.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Rendering;

public class ScreenLabelTests
{
    public static TheoryData<ScreenAnchor, float, float> Anchors => new()
    {
        // where a 100 x 20 text box lands on an 800 x 600 screen with a (10, -10) offset
        { ScreenAnchor.TopLeft, 10f, 570f },
        { ScreenAnchor.Top, 360f, 570f },
        { ScreenAnchor.TopRight, 710f, 570f },
        { ScreenAnchor.Center, 360f, 280f },
        { ScreenAnchor.BottomLeft, 10f, -10f },
        { ScreenAnchor.BottomRight, 710f, -10f },
    };

    [Theory, MemberData(nameof(Anchors))]
    public void TheTextBoxHangsFromItsAnchor(ScreenAnchor anchor, float x, float y)
    {
        using var t = new TestEngine();
        var label = new SceneObject("Label").AddComponent<ScreenLabel>();
        label.Anchor = anchor;
        label.Offset = new Vector2(10f, -10f);
        // Place returns the box's lower-left corner, y upwards. For Top, x is 400 - 50 + 10 = 360
        // and y is 600 - 20 - 10 = 570. The bottom anchors give -10: the box isn't pushed back
        // onto the screen.
        Assert.Equal(new Vector2(x, y), label.Place(new Vector2(100f, 20f), 800, 600));
    }

    [Fact]
    public void ALabelIsAnOverlayOnlyWhileEnabled()
    {
        using var t = new TestEngine();
        var label = new SceneObject("Label").AddComponent<ScreenLabel>();
        Assert.Contains(label, t.Engine.RenderWorld.Overlays);
        label.Enabled = false;
        Assert.DoesNotContain(label, t.Engine.RenderWorld.Overlays);
    }
}
