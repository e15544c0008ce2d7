/*
 * Checks UI layout and drawing by building a small widget tree on a rig's canvas, drawing it into
 * a recording painter and reading back the recorded calls. Coordinates start at the bottom-left
 * corner with y upwards, and the canvas works in units of a 1280 by 720 reference that it scales
 * to the window. Each test builds its own rig and disposes it. The rig clears the recording before
 * it draws, so a test that changes a widget has to draw again to see the effect.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Tests.Platform.UI;

public class LayoutAndDrawingTests
{
    /// <summary>
    /// The window's width and height ratios to 1280 by 720 are blended as a weighted geometric
    /// mean: 1920 by 720 gives 1.5 and 1, and at match 0.5 the scale is the square root of 1.5,
    /// about 1.2247, where a plain average would give 1.25. Match 0 follows the width alone, match
    /// 1 the height alone.
    /// </summary>
    [Theory]
    // window, match, expected scale
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 720, 0f, 0.5f)]
    [InlineData(640, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    public void TheCanvasScalesTheReferenceResolutionToTheWindow(int w, int h, float match, float scale)
    {
        using var rig = new UiRig(w, h);
        rig.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, rig.Canvas.ScaleFor(w, h), 4);
    }

    /// <summary>
    /// At 1280 by 720 the badge's left edge is 1280 - 10 - 100 = 1170 and its bottom 720 - 10 - 50
    /// = 660. At 2560 by 1440 the margin doubles along with the size: 2560 - 20 - 200 = 2340.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1170f, 660f, 100f, 50f)]
    [InlineData(2560, 1440, 2340f, 1320f, 200f, 100f)]
    public void AnchorsAndPivotPlaceAnElementAtAnyWindowSize(int w, int h, float x, float y, float sw, float sh)
    {
        using var rig = new UiRig(w, h);
        // a badge 10 units in from the top-right corner, and a bar inside it inset by 5 on the left
        var badge = Widgets.Panel(rig.Canvas.Transform, "Badge", Color.Red);
        badge.Layout.At(Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 50f));
        var bar = Widgets.Panel(badge.Transform, "Bar", Color.Blue);
        bar.Layout.Stretch(new Vector2(5f, 0f), Vector2.Zero);

        // The rig finds an image by its final colour, so the badge and the bar need different
        // ones.
        var r = rig.Rect(badge);
        Assert.Equal(new Vector2(x, y), r.a);
        Assert.Equal(new Vector2(sw, sh), r.b);
        float s = sw / 100f;
        var inner = rig.Rect(bar);
        // The inset is in canvas units: at scale 2 it moves the bar 10 pixels right and leaves it
        // 190 wide.
        Assert.Equal(new Vector2(x + 5f * s, y), inner.a);
        Assert.Equal(new Vector2(sw - 5f * s, sh), inner.b);
        Assert.Equal((new Vector2(x, y), new Vector2(sw, sh)), badge.Layout.GetScreenRect());
    }

    [Fact]
    public void OffsetsAndRotationFollowTheParentChain()
    {
        using var rig = new UiRig();
        var panel = Widgets.Panel(rig.Canvas.Transform, "Panel", Color.Red);
        panel.Layout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        panel.Layout.Rotation = 90f;
        var dot = Widgets.Panel(panel.Transform, "Dot", Color.Blue);
        dot.Layout.At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));

        // A turned image is recorded as a quad of four corners, which the rig's Rect doesn't look
        // for. Corners a and c are opposite, so their midpoint is the centre.
        var quad = rig.Draw().Single(c => c.kind == PaintKind.Quad && c.color == Color.Blue);
        // the dot sits at the panel's right edge, which a quarter turn anticlockwise brings to the top
        Vector2 centre = (quad.a + quad.c) / 2f;
        // Without the turn the dot would be centred 100 to the right, at (740, 360); with it, 100
        // above the panel's centre.
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f + 100f, centre.Y, 3);
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f); // the transform's scale is the element's
        quad = rig.Draw().Single(c => c.kind == PaintKind.Quad && c.color == Color.Blue);
        Assert.Equal(360f + 200f, ((quad.a + quad.c) / 2f).Y, 3);

        // Until now the dot reaches 5 either side of its pivot. Moving the lower-left offset
        // leaves the upper-right one at (5, 5), so the width becomes 20 + 5 = 25.
        dot.Layout.OffsetMin = new Vector2(-20f, -5f);
        Assert.Equal(new Vector2(25f, 10f), dot.Layout.SizeDelta);
        Assert.Equal(new Vector2(5f, 5f), dot.Layout.OffsetMax);
    }

    /// <summary>
    /// Origin 1 fills from the far end: a quarter of 100 starts at 75 and its uv at 0.75, so the
    /// texture is cut off rather than squeezed into the smaller rectangle.
    /// </summary>
    [Theory]
    // method, origin, amount, expected min, size, uv
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 40f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 20f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 20f, 100f, 20f, 0f, 0.5f, 1f, 0.5f)]
    public void LinearFillsCutTheRectangleAndItsTexture(FillMethod method, int origin, float amount, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var rig = new UiRig();
        var bar = Widgets.Panel(rig.Canvas.Transform, "Bar", Color.White);
        bar.Layout.At(Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f));
        // With a sprite the image is recorded as a Texture call, the kind whose uv is checked
        // below.
        bar.Sprite = Texture2D.Solid(new Color32(255, 255, 255));
        bar.Kind = ImageKind.Filled; bar.FillMethod = method; bar.FillOrigin = origin; bar.FillAmount = amount;
        var call = rig.Draw().Single(c => c.kind == PaintKind.Texture);
        Assert.Equal(new Vector2(x, y), call.a);
        Assert.Equal(new Vector2(w, h), call.b);
        Assert.Equal(new Vector4(u, v, uw, vh), call.uv);
    }

    /// <summary>
    /// The 200 by 100 texture is halved to fit the width, giving 100 by 50, and the spare 50 of
    /// height is split evenly, so y starts at 25.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 100f, 100f)]
    [InlineData(true, 0f, 25f, 100f, 50f)] // a 2:1 picture in a square box: centred, full width
    public void PreserveAspectKeepsThePictureInProportion(bool preserve, float x, float y, float w, float h)
    {
        using var rig = new UiRig();
        var icon = Widgets.Panel(rig.Canvas.Transform, "Icon", Color.White);
        icon.Layout.At(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        icon.Sprite = new Texture2D(200, 100);
        icon.PreserveAspect = preserve;
        var call = rig.Draw().Single(c => c.kind == PaintKind.Texture);
        Assert.Equal((new Vector2(x, y), new Vector2(w, h)), (call.a, call.b));
    }

    /// <summary>
    /// The sweep is split at each eighth of a turn, so 0.3 covers 2.4 eighths and takes three
    /// triangles. One eighth of this 200 by 100 dial is a triangle with sides of 100 and 50 at a
    /// right angle: 2500, an eighth of 20000. A negative fraction skips the area check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.125f, 1, 0.125f)]
    [InlineData(0.25f, 2, 0.25f)]
    [InlineData(0.5f, 4, 0.5f)]
    [InlineData(0.3f, 3, -1f)] // between eighths: just count
    [InlineData(1f, 0, 1f)]    // full: drawn as the plain rectangle
    public void RadialFillsSweepTheRightArea(float amount, int triangles, float areaFraction)
    {
        using var rig = new UiRig();
        var dial = Widgets.Panel(rig.Canvas.Transform, "Dial", Color.Green);
        dial.Layout.At(Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f));
        dial.Kind = ImageKind.Filled; dial.FillMethod = FillMethod.Radial360; dial.FillAmount = amount;
        var tris = rig.Draw().Where(c => c.kind == PaintKind.Triangle).ToList();
        Assert.Equal(triangles, tris.Count);
        // Absolute areas are summed, so the order of a triangle's corners doesn't matter here.
        if (areaFraction >= 0f && triangles > 0)
            Assert.Equal(areaFraction * 200f * 100f, tris.Sum(t => MathF.Abs(Cross(t.b - t.a, t.c - t.a)) / 2f), 1);
    }

    [Theory]
    [InlineData(true, -1f)]  // from the bottom, clockwise: through the bottom-left quarter
    [InlineData(false, 1f)]  // anticlockwise: the bottom-right quarter
    public void RadialFillTurnsTheChosenWay(bool clockwise, float side)
    {
        using var rig = new UiRig();
        var dial = Widgets.Panel(rig.Canvas.Transform, "Dial", Color.Green);
        dial.Layout.At(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        // The fill origin stays at its default, which starts the sweep at the bottom edge.
        dial.Kind = ImageKind.Filled; dial.FillMethod = FillMethod.Radial360; dial.FillAmount = 0.25f; dial.FillClockwise = clockwise;
        foreach (var t in rig.Draw().Where(c => c.kind == PaintKind.Triangle))
        {
            // Corners can lie on the dividing line x = 50, but a triangle's centroid is strictly
            // inside it and so shows which side it is on.
            Vector2 centroid = (t.a + t.b + t.c) / 3f;
            Assert.Equal(side, MathF.Sign(centroid.X - 50f));
            Assert.True(centroid.Y < 50f);
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by the two edges, hence the halving where it
    /// is used.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void LabelsAlignTheirLinesAndDrawAShadowFirst()
    {
        using var rig = new UiRig();
        var box = Widgets.Element(rig.Canvas.Transform, "Box").At(Vector2.Zero, Vector2.Zero, new Vector2(400f, 100f));
        var label = Widgets.Label(box.Transform, "Title", "ab\nabcd", 20f, TextAlign.Right, Color.White);
        label.VerticalAlignment = VerticalAlign.Top;
        label.Shadow = true;
        var texts = rig.Draw().Where(c => c.kind == PaintKind.Text).ToList();
        Assert.Equal(new[] { "ab", "ab", "abcd", "abcd" }, texts.Select(t => t.text));
        // Each line is recorded as its shadow and then its text, so the text paints over the
        // shadow: entries 0 and 2 are shadows, 1 and 3 the text.
        Assert.Equal(label.ShadowColor, texts[0].color);
        // the recording painter measures half the size per character: 20 and 40 pixels wide
        Assert.Equal(new Vector2(400f - 20f, 100f - 20f), texts[1].a);
        // Each line is aligned by its own width, so the longer one starts further left, at 360,
        // and 23 pixels below the first.
        Assert.Equal(new Vector2(400f - 40f, 100f - 20f - 23f), texts[3].a);
    }

    [Fact]
    public void WrappedLabelsBreakBetweenWordsToFitTheirWidth()
    {
        using var rig = new UiRig();
        var box = Widgets.Element(rig.Canvas.Transform, "Box").At(Vector2.Zero, Vector2.Zero, new Vector2(100f, 200f));
        var label = Widgets.Label(box.Transform, "Message", "one two three four\nfive", 20f); // 10 pixels a character
        label.Wrap = true;
        Assert.Equal(new[] { "one two", "three four", "five" }, rig.Draw().Where(c => c.kind == PaintKind.Text).Select(c => c.text));
        Assert.Same(rig.Draw()[0].text, rig.Draw()[0].text); // broken once, not every frame
    }

    [Fact]
    public void FadeGroupsMultiplyAlphaAndClipsWrapChildren()
    {
        using var rig = new UiRig();
        var group = Widgets.Element(rig.Canvas.Transform, "Group").Stretch();
        group.SceneObject.AddComponent<FadeGroup>().Alpha = 0.5f;
        var list = Widgets.ScrollList(group.Transform, "List");
        list.Layout().At(Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));
        var item = Widgets.Panel(list.Content!.Transform, "Item", new Color(1f, 0f, 0f, 0.8f));
        item.Layout.SizeDelta = new Vector2(0f, 30f);
        var calls = rig.Draw();
        int push = calls.FindIndex(c => c.kind == PaintKind.PushClip);
        int drawn = calls.FindIndex(c => c.kind == PaintKind.Rect && c.color.r == 1f);
        // FindIndex gives -1 for a missing call, and this chain then fails whichever of the three
        // is absent.
        Assert.True(push >= 0 && push < drawn && drawn < calls.FindIndex(c => c.kind == PaintKind.PopClip));
        // The item's own alpha of 0.8 times the group's 0.5.
        Assert.Equal(0.4f, calls[drawn].color.a, 5);
        Assert.Equal(new Vector2(4f, 4f), calls[push].a);

        rig.Canvas.Enabled = false; // the canvas switch hides everything while the objects stay active
        Assert.Empty(rig.Draw());
        Assert.True(item.SceneObject.ActiveInHierarchy);
    }
}
