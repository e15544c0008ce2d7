/*
 * Drives buttons, sliders, toggles and scroll lists with scripted mouse, touch and key input, and
 * checks hit testing and selection. A test sets the pointer's state on rig.Script and rig.Frame
 * lets the UI act on it, so press, move and release go into separate frames where the steps
 * between them matter. Many layouts use zero anchors and pivots, which makes their numbers the
 * same as pointer coordinates. Callbacks append to lists, showing how often and in what order they
 * fired.
 */
using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Tests.Platform.UI;

public class InteractionTests
{
    /// <summary>
    /// The lower-left corner goes to the given point and the size is 100 by 50, so a button at
    /// (100, 100) covers x from 100 to 200 and y from 100 to 150. A click adds the button's name to
    /// the caller's list.
    /// </summary>
    static Button MakeButton(UiRig rig, string name, Vector2 at, List<string> clicks, Transform? parent = null)
    {
        var b = Widgets.Button(parent ?? rig.Canvas.Transform, name, name, () => clicks.Add(name));
        b.Layout().At(Vector2.Zero, at, new Vector2(100f, 50f), Vector2.Zero);
        return b;
    }

    [Fact]
    public void AButtonClicksWhenPressedAndReleasedOnIt()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var b = MakeButton(rig, "Go", new Vector2(100f, 100f), clicks);

        rig.Script.MousePosition = new Vector2(150f, 120f);
        rig.Script.PressMouse();
        rig.Frame();
        Assert.True(b.IsPressed);
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(b.SceneObject, UISelection.Current); // a press selects
        rig.Draw();
        Assert.Equal(b.Tints.pressed, ((Image)b.TargetGraphic!).Tint);
        Assert.Empty(clicks);
        rig.Script.ReleaseMouse();
        rig.Frame();
        Assert.Equal(new[] { "Go" }, clicks);
        Assert.False(b.IsPressed);

        // let go somewhere else: no click
        rig.Script.PressMouse(); rig.Frame();
        rig.Script.MousePosition = new Vector2(600f, 600f); rig.Frame();
        rig.Script.ReleaseMouse(); rig.Frame();
        Assert.Single(clicks);

        b.Press();
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// Three ways to block a button: its own flag, a FadeGroup on the canvas above it, and an
    /// inactive object. Each has to stop the tap as well as a Press from code, and each reports the
    /// Disabled state.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("inactive")]
    public void AButtonThatCantBePressedIgnoresClicksAndPresses(string how)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var b = MakeButton(rig, "Go", new Vector2(100f, 100f), clicks);
        switch (how)
        {
            case "button": b.Interactable = false; break;
            case "group": rig.Canvas.SceneObject.AddComponent<FadeGroup>().Interactable = false; break;
            case "inactive": b.SceneObject.SetActive(false); break;
        }
        rig.Tap(new Vector2(150f, 120f));
        b.Press();
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, b.State);
        // An inactive object takes no part in drawing, so there is no tint to compare in that
        // case.
        if (how != "inactive")
        {
            rig.Draw();
            Assert.Equal(b.Tints.disabled, ((Image)b.TargetGraphic!).Tint);
        }
    }

    [Fact]
    public void TwoFingersHoldTwoButtonsAtOnce()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var gas = MakeButton(rig, "Gas", new Vector2(1100f, 50f), clicks);
        var brake = MakeButton(rig, "Brake", new Vector2(100f, 50f), clicks);

        // The ids 4 and 9 neither start at 0 nor follow each other, so a finger has to be matched
        // by its id and not by its place in a list.
        rig.Script.TouchDown(4, new Vector2(1150f, 70f));
        rig.Frame();
        rig.Script.TouchDown(9, new Vector2(150f, 70f));
        rig.Frame();
        Assert.True(gas.IsPressed && brake.IsPressed);
        rig.Script.TouchMove(4, new Vector2(1152f, 72f)); // a small wobble is not a drag
        rig.Script.TouchUp(9);
        rig.Frame();
        Assert.True(gas.IsPressed);
        Assert.False(brake.IsPressed);
        Assert.Equal(new[] { "Brake" }, clicks);
        rig.Script.TouchUp(4);
        rig.Frame();
        Assert.Equal(new[] { "Brake", "Gas" }, clicks);
    }

    [Fact]
    public void HitsGoToTheTopmostTargetAcrossCanvasesClipsAndGroups()
    {
        using var rig = new UiRig();
        var p = new Vector2(50f, 50f);
        var under = Widgets.Panel(rig.Canvas.Transform, "Under", Color.Red);
        under.Layout.Stretch();
        var over = Widgets.Panel(rig.Canvas.Transform, "Over", Color.Blue);
        over.Layout.At(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        // Sort order decides between canvases: 5 lies above the rig's canvas and -5 below it,
        // although both are created later. Within one canvas the later sibling lies on top, so
        // Over comes before Under.
        var top = Widgets.Canvas("Top", sortOrder: 5);
        var popup = Widgets.Panel(top.Transform, "Popup", Color.Green);
        popup.Layout.At(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        var low = Widgets.Canvas("Low", sortOrder: -5);
        Widgets.Panel(low.Transform, "Behind", Color.Gray).Layout.Stretch();
        rig.Frame();

        // Runs a frame before casting, so that the change just made has been taken in.
        SceneObject? Hit() { rig.Frame(); return rig.T.Engine.UI.Raycast(p); }
        Assert.Equal("Popup", Hit()?.Name);
        var group = top.SceneObject.AddComponent<FadeGroup>();
        // From here each step takes out the current winner by another means, and the hit falls to
        // the next one down: a group that lets rays through, then a target flag, then a disabled
        // canvas.
        group.BlocksRaycasts = false;
        Assert.Equal("Over", Hit()?.Name);
        over.RaycastTarget = false;
        Assert.Equal("Under", Hit()?.Name);
        rig.Canvas.Enabled = false;
        Assert.Equal("Behind", Hit()?.Name);

        // a list item scrolled out of its viewport can't be hit there
        rig.Canvas.Enabled = true;
        var list = Widgets.ScrollList(rig.Canvas.Transform, "List");
        list.Layout().At(Vector2.Zero, new Vector2(0f, 200f), new Vector2(200f, 100f), Vector2.Zero);
        var item = Widgets.Panel(list.Content!.Transform, "Item", Color.White);
        // The view spans y from 200 to 300, and an item 300 high hangs from its top far below
        // that. Of the two points tested, y 250 is inside the view and y 150 is not.
        item.Layout.SizeDelta = new Vector2(0f, 300f);
        rig.Frame();
        Assert.Equal("Item", rig.T.Engine.UI.Raycast(new Vector2(50f, 250f))?.Name);
        Assert.Equal("Under", rig.T.Engine.UI.Raycast(new Vector2(50f, 150f))?.Name); // the item reaches there, clipped
    }

    [Fact]
    public void SelectionChangesOnlyWhenAskedOrPressed()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var a = MakeButton(rig, "A", new Vector2(0f, 0f), clicks);
        var b = MakeButton(rig, "B", new Vector2(200f, 0f), clicks);
        var changes = new List<string>();
        // A dash stands for no selection, so the first entry goes from nothing to A and the last
        // one is the clearing.
        UISelection.Changed += (from, to) => changes.Add($"{from?.Name ?? "-"}>{to?.Name ?? "-"}");
        UISelection.Select(a);
        rig.Script.Press(KeyCode.Enter); // no built-in submit, no navigation
        rig.Script.Press(KeyCode.RightArrow);
        rig.Frame(5);
        Assert.Empty(clicks);
        Assert.Equal(a.SceneObject, UISelection.Current);
        rig.Tap(new Vector2(250f, 10f));
        UISelection.Clear();
        Assert.Equal(new[] { "->A", "A>B", "B>-" }, changes);
    }

    [Fact]
    public void SlidersFollowThePointerAndSnapToWholeNumbers()
    {
        using var rig = new UiRig();
        var s = Widgets.Slider(rig.Canvas.Transform, "Volume", 0f, 10f);
        s.Layout().At(Vector2.Zero, Vector2.Zero, new Vector2(200f, 30f), Vector2.Zero);
        s.WholeNumbers = true;
        var values = new List<float>();
        s.OnValueChanged.Add(values.Add);
        // 74 of 200 pixels is 0.37 of the range from 0 to 10, so 3.7, which snaps to 4.
        rig.Script.TouchDown(0, new Vector2(74f, 15f)); // 37 % along
        rig.Frame();
        rig.Script.TouchMove(0, new Vector2(190f, 15f));
        rig.Frame();
        // The move to 190 gave 9.5, which snaps to 10. This one is held at the maximum, also 10,
        // and as the value stays the same no third event is recorded.
        rig.Script.TouchMove(0, new Vector2(400f, 15f)); // past the end
        rig.Frame();
        Assert.Equal(new[] { 4f, 10f }, values);
        Assert.Equal(new Vector2(1f, 1f), s.FillRect!.AnchorMax);
        s.Value = 2.5f;
        Assert.Equal(2f, s.Value); // halves to even
        // The handle's anchor follows the snapped value: 2 of 10 is 0.2, where the 2.5 assigned
        // would have given 0.25.
        Assert.Equal(0.2f, s.HandleRect!.AnchorMin.X, 5);
    }

    [Fact]
    public void TogglesFlipOnClick()
    {
        using var rig = new UiRig();
        var t = Widgets.Toggle(rig.Canvas.Transform, "Music", "Music", isOn: true);
        t.Layout().At(Vector2.Zero, Vector2.Zero, new Vector2(240f, 40f), Vector2.Zero);
        var seen = new List<bool>();
        t.OnValueChanged.Add(seen.Add);
        // The toggle starts on, so the two taps report false and then true. The check mark is
        // hidden by disabling it, in step with the value.
        rig.Tap(new Vector2(10f, 20f));
        Assert.False(t.IsOn);
        Assert.False(t.Check!.Enabled);
        rig.Tap(new Vector2(10f, 20f));
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void DraggingAListScrollsItInsteadOfClickingTheRowUnderTheFinger()
    {
        using var rig = new UiRig();
        var list = Widgets.ScrollList(rig.Canvas.Transform, "List", spacing: 0f);
        list.Layout().At(Vector2.Zero, Vector2.Zero, new Vector2(200f, 208f), Vector2.Zero); // viewport 200 high
        var clicks = new List<string>();
        // Ten rows of 100 without spacing are 1000 high. Less the viewport's 200 that leaves 800
        // to scroll, the divisor used further down. Position 1 is the top of the list and 0 the
        // bottom.
        for (int i = 0; i < 10; i++)
        {
            var row = Widgets.Button(list.Content!.Transform, $"Row{i}", $"Row {i}", () => clicks.Add("row"));
            row.Layout().SizeDelta = new Vector2(0f, 100f);
        }
        rig.Frame();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 4);

        rig.Script.TouchDown(0, new Vector2(100f, 50f)); rig.Frame();
        // Moving this far turns the press into a drag, so the row under the finger loses its
        // click.
        rig.Script.TouchMove(0, new Vector2(100f, 130f)); rig.Frame(); // drag up 80 pixels
        rig.Script.TouchUp(0); rig.Frame();
        Assert.Empty(clicks);
        // 80 of the 800 pixels is a tenth, so the position goes from 1 to 0.9. Dragging up brings
        // later rows into view and lowers the value.
        Assert.Equal(1f - 80f / 800f, list.VerticalNormalizedPosition, 3);

        // Positions outside 0 to 1 are clamped when set from code, and the wheel and the long drag
        // below have to stop at the same ends.
        list.VerticalNormalizedPosition = -3f;
        Assert.Equal(0f, list.VerticalNormalizedPosition, 4);
        list.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, list.VerticalNormalizedPosition, 4);

        rig.Script.MousePosition = new Vector2(100f, 100f);
        rig.Script.Scroll = new Vector2(0f, 100f); // far past the top
        rig.Frame();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 4);
        rig.Script.TouchDown(0, new Vector2(100f, 50f)); rig.Frame();
        rig.Script.TouchMove(0, new Vector2(100f, 5000f)); rig.Frame();
        rig.Script.TouchUp(0); rig.Frame();
        Assert.Equal(0f, list.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// One row of 100 in a view 400 high leaves nothing to scroll, so both ends of the range must
    /// give the same picture. Content height less view height is negative here, and using it as it
    /// is could push the row away from the top.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void AListShorterThanItsViewStaysAtTheTopWhereverItIsScrolled(float position)
    {
        using var rig = new UiRig();
        var list = Widgets.ScrollList(rig.Canvas.Transform, "List", spacing: 0f);
        list.Layout().At(Vector2.Zero, Vector2.Zero, new Vector2(200f, 400f), Vector2.Zero);
        var row = Widgets.Button(list.Content!.Transform, "Only row", "Only row");
        row.Layout().SizeDelta = new Vector2(0f, 100f);
        rig.Frame();
        list.VerticalNormalizedPosition = position;
        rig.Frame();
        var (min, size) = row.Layout().GetScreenRect();
        // y grows upward, so min.Y + size.Y is the row's top edge. The list ends at 400, and the
        // range leaves 10 pixels for the padding.
        Assert.InRange(min.Y + size.Y, 390f, 400f); // its top edge at the view's top, inside the list's padding
    }
}
