/*
 * Covers typing into an InputField and cloning a UI tree, using a UiRig that scripts keys and taps
 * and returns what was drawn. Keys and text are queued on rig.Script and reach the field when
 * rig.Frame runs, so a frame comes between typing and checking. OpenField hands the field tests a
 * focused field. The clone test builds a button template, copies it and changes the copy to see
 * that the template stays as it was.
 */
using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Tests.Platform.UI;

public class FieldAndCloneTests
{
    /// <summary>
    /// The field's corner lies at the canvas origin and it measures 300 by 44, so the tap at (20,
    /// 20) lands inside. A limit of 0 means that the length is not limited.
    /// </summary>
    static InputField OpenField(UiRig rig, int limit, InputContent content)
    {
        var f = Widgets.InputField(rig.Canvas.Transform, "Name", "Your name", limit);
        f.Content = content;
        f.Layout().At(Vector2.Zero, Vector2.Zero, new Vector2(300f, 44f), Vector2.Zero);
        rig.Tap(new Vector2(20f, 20f)); // a click opens it
        Assert.True(f.IsFocused);
        return f;
    }

    /// <summary>
    /// Characters that are filtered out don't use up the limit: 9x87654 with a limit of 3 gives
    /// 987. Cutting to three first and filtering afterwards would leave only 98.
    /// </summary>
    [Theory]
    [InlineData(0, InputContent.Standard, "Ann 42!", "Ann 42!")]
    [InlineData(4, InputContent.Standard, "Ann 42!", "Ann ")]
    [InlineData(0, InputContent.Digits, "a1b2c3", "123")]
    [InlineData(3, InputContent.Digits, "9x87654", "987")]
    public void TypingKeepsToTheLimitAndTheKindOfCharacters(int limit, InputContent content, string typed, string expected)
    {
        using var rig = new UiRig();
        var f = OpenField(rig, limit, content);
        rig.Script.Type(typed);
        rig.Frame();
        Assert.Equal(expected, f.Text);
        Assert.Equal(expected, f.TextLabel!.Text);
        Assert.False(f.Placeholder!.Enabled);
        f.Text = typed; // set from code: filtered the same way
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void BackspaceEnterAndEscapeWhileTyping()
    {
        using var rig = new UiRig();
        var f = OpenField(rig, 0, InputContent.Standard);
        var ended = new List<string>();
        f.OnEndEdit.Add(ended.Add);
        rig.Script.Type("Bob");
        rig.Frame();
        rig.Script.Press(KeyCode.Backspace);
        rig.Frame();
        Assert.Equal("Bo", f.Text);
        Assert.False(rig.T.Engine.Input.GetButtonDown("Cancel")); // typing, so Backspace isn't Cancel
        rig.Script.Release(KeyCode.Backspace);
        rig.Script.Press(KeyCode.Enter);
        rig.Frame();
        Assert.False(rig.T.Engine.Input.GetButtonDown("Submit"));
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "Bo" }, ended);
        rig.Script.Release(KeyCode.Enter);

        // Opening the field again takes a new text to go back to. Escape therefore restores Bo,
        // and not the empty text from before the first edit.
        f.Activate();
        rig.Script.Type("bby");
        rig.Frame();
        rig.Script.Press(KeyCode.Escape); // back out: the text it had when opened
        rig.Frame();
        Assert.Equal("Bo", f.Text);
        Assert.False(rig.T.Engine.Input.GetKeyDown(KeyCode.Escape)); // the field had it, not the game's back key
        // Backing out also ends the edit, so the event fires a second time, now with the restored
        // text.
        Assert.Equal(new[] { "Bo", "Bo" }, ended);
    }

    [Fact]
    public void TheCaretBlinksAtTheEndOfTheText()
    {
        using var rig = new UiRig();
        var f = OpenField(rig, 0, InputContent.Standard);
        rig.Script.Type("abc");
        rig.Frame();
        var caretFrames = new List<bool>();
        // Forty frames are long enough to catch both halves of the blink, so the list must hold
        // frames with the caret and frames without it.
        for (int i = 0; i < 40; i++)
        {
            rig.Frame();
            caretFrames.Add(rig.Draw().Any(c => c.kind == PaintKind.Rect && c.color == f.CaretColor));
        }
        Assert.Contains(true, caretFrames);
        Assert.Contains(false, caretFrames);
        f.CaretBlinkRate = 0f; // steady
        var caret = rig.Draw().Single(c => c.kind == PaintKind.Rect && c.color == f.CaretColor);
        Assert.Equal(10f + 3 * 11f + 1f, caret.a.X, 3); // inset 10, three characters of 22/2
        f.Deactivate();
        Assert.DoesNotContain(rig.Draw(), c => c.kind == PaintKind.Rect && c.color == f.CaretColor);
    }

    [Fact]
    public void ACloneKeepsEverySettingAndLivesOnItsOwn()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var row = Widgets.Button(rig.Canvas.Transform, "Row", "Template", () => clicks.Add("template"));
        row.Layout().At(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(320f, 60f));
        // Settings are changed on the template before it is cloned, so that a copy built anew from
        // the caption alone would not pass.
        row.Interactable = false;
        var image = (Image)row.TargetGraphic!;
        image.Color = Color.Red;
        image.Kind = ImageKind.Filled; image.FillMethod = FillMethod.Radial360; image.FillAmount = 0.4f;
        row.SceneObject.SetActive(false); // templates are kept hidden

        var copy = Cloning.Clone(row.SceneObject, rig.Canvas.Transform);
        // The copy takes over the hidden state as well, so whoever clones a template has to switch
        // the copy on.
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        var b = copy.GetComponent<Button>()!;
        var img = copy.GetComponent<Image>()!;
        // The button's caption is a Label on a child named Text, so finding it here also shows
        // that children are cloned.
        var label = copy.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(("Row", false), (copy.Name, b.Interactable));
        Assert.Same(img, b.TargetGraphic); // references inside the tree point into the copy
        Assert.Equal((Color.Red, ImageKind.Filled, FillMethod.Radial360, 0.4f), (img.Color, img.Kind, img.FillMethod, img.FillAmount));
        Assert.Equal(row.Layout().AnchoredPosition, copy.GetComponent<RectLayout>()!.AnchoredPosition);
        Assert.Equal(("Template", 24f, TextAlign.Center), (label.Text, label.FontSize, label.Alignment));

        label.Text = "Copy";
        img.Color = Color.Blue;
        b.Interactable = true;
        b.OnClick.Add(() => clicks.Add("copy"));
        // Runs the actions in the order they were added: first the one cloned from the template,
        // then the copy's own.
        b.Press();
        Assert.Equal(new[] { "template", "copy" }, clicks); // the template's actions came along
        Assert.Equal("Template", row.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal(Color.Red, image.Color);
        // The action added to the copy must not show up here. A count of 2 would mean that both
        // buttons share one list.
        Assert.Equal(1, row.OnClick.Count);
    }
}
