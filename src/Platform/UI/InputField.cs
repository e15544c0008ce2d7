/*
 * Keeps one line of text and edits it from keyboard input while the field is focused. Setter
 * calls, typing, Backspace and Escape all pass through SetText, which filters the value, refreshes
 * the label and placeholder, and then notifies. Activate remembers the text and takes the UI
 * focus; OnFrame then reads the keys until Deactivate gives the focus back and reports the end of
 * the edit. The canvas calls PaintCaret during drawing, and the caret is placed from the label's
 * measured text.
 */
using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

public enum InputContent { Standard, Digits }

/// <summary>
/// A one-line text field. Clicking it (or <see cref="Activate"/>) opens it for typing: typed
/// characters go in at the end, Backspace takes the last one off (repeating while held), Enter
/// closes it and Escape closes it with the text it had when opened. The caret blinks at the
/// end of the text while it is open.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    string text = "", textWhenOpened = "";
    /// <summary>
    /// Real time in seconds from which a held Backspace deletes again; each deletion by key moves
    /// it on.
    /// </summary>
    double backspaceRepeatAt;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters the field takes; 0 is no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContent Content { get; set; } = InputContent.Standard;
    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 2f;
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Null counts as empty. An unchanged value still refreshes the label and placeholder but
    /// raises no event. The field is assigned before the event runs, so handlers that read Text see
    /// the new value.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value = Filter(value ?? "");
        if (value == text) { Show(); return; }
        text = value;
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>
    /// Digits are picked out before the cut, so dropped characters don't use up the limit: "a1b2c3"
    /// with a limit of 2 gives "12".
    /// </summary>
    string Filter(string value)
    {
        if (Content == InputContent.Digits && !AllDigits(value))
        {
            var kept = new System.Text.StringBuilder(value.Length);
            foreach (char c in value) if (char.IsAsciiDigit(c)) kept.Append(c);
            value = kept.ToString();
        }
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        return value;
    }

    static bool AllDigits(string s)
    {
        foreach (char c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    bool Accepts(char c) => Content != InputContent.Digits || char.IsAsciiDigit(c);

    void Show()
    {
        if (TextLabel != null && !TextLabel.IsDestroyed) TextLabel.Text = text;
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = text.Length == 0;
    }

    /// <summary>Opens the field for typing and selects it.</summary>
    public void Activate()
    {
        if (!IsInteractable || IsFocused) return;
        // Set before the calls into the UI, so a nested Activate returns at once.
        IsFocused = true;
        textWhenOpened = text;
        var ui = SceneObject.Engine.UI;
        ui.Focus(this);
        if (ui.Selected != SceneObject) ui.Select(SceneObject);
    }

    /// <summary>Closes the field and runs the end-of-edit actions.</summary>
    public void Deactivate()
    {
        if (!IsFocused) return;
        // Cleared before the handlers run, so one that closes or disables the field again doesn't
        // raise OnEndEdit twice.
        IsFocused = false;
        SceneObject.Engine.UI.Unfocus(this);
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(in PointerEvent e) => Activate();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        // Disabling an open field ends the edit and keeps what was typed, unlike Escape.
        Deactivate();
    }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        var input = SceneObject.Engine.Input;
        // Escape and Enter return early, so characters typed in the same frame are dropped.
        if (input.RawKeyDown(KeyCode.Escape))
        {
            SetText(textWhenOpened, notify: true);
            Deactivate();
            return;
        }
        if (input.RawKeyDown(KeyCode.Enter) || input.RawKeyDown(KeyCode.KeypadEnter)) { Deactivate(); return; }

        var typed = input.Typed;
        if (typed.Length > 0)
        {
            // With a limit of 5 and "abc" in the field, room is 2. Rejected characters take no
            // room, and a zero or negative room adds nothing.
            int room = CharacterLimit > 0 ? CharacterLimit - text.Length : int.MaxValue;
            Span<char> add = stackalloc char[typed.Length];
            int n = 0;
            foreach (char c in typed) if (n < room && Accepts(c)) add[n++] = c;
            if (n > 0) SetText(string.Concat(text.AsSpan(), add[..n]), notify: true);
        }

        double now = SceneObject.Engine.Clock.RealSinceStart;
        // The press deletes at once, the first repeat follows after 0.5 s and later ones every
        // 0.05 s, at most one per frame.
        if (input.RawKeyDown(KeyCode.Backspace)) { RemoveLast(); backspaceRepeatAt = now + 0.5; }
        else if (input.RawKey(KeyCode.Backspace) && now >= backspaceRepeatAt) { RemoveLast(); backspaceRepeatAt = now + 0.05; }
    }

    void RemoveLast()
    {
        if (text.Length > 0) SetText(text[..^1], notify: true);
    }

    internal void PaintCaret(IScreenPainter painter, float alpha)
    {
        if (!IsFocused || TextLabel == null || TextLabel.IsDestroyed || !TextLabel.IsActiveAndEnabled) return;
        // The default rate of 0.85 gives a period of about 1.18 s, with the caret shown for the
        // first half. A rate of zero or less keeps it lit.
        float period = CaretBlinkRate > 0f ? 1f / CaretBlinkRate : 0f;
        if (period > 0f && SceneObject.Engine.Clock.RealSinceStart % period > period * 0.5f) return;
        var label = TextLabel.Layout;
        float width = TextLabel.MeasureLastLine(painter, out float size);
        Span<Vector2> c = stackalloc Vector2[4];
        label.Corners(label.RectMin, label.RectSize, c);
        var (min, box) = RectLayout.Bounds(c);
        // Finds the right end of the text. Centred text 40 wide in a box of 100 spans 30 to 70,
        // and (100 + 40) / 2 gives 70.
        float x = TextLabel.Alignment switch
        {
            TextAlign.Center => min.X + (box.X + width) * 0.5f,
            TextAlign.Right => min.X + box.X,
            _ => min.X + width,
        };
        float y = min.Y + (box.Y - size) * 0.5f;
        var colour = CaretColor;
        colour.a *= alpha;
        painter.FillRect(new Vector2(x + 1f, y), new Vector2(MathF.Max(1f, CaretWidth * label.PixelsPerUnit), size), colour);
    }

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<InputField>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var f = (InputField)copy;
        f.TextLabel = map.Map(TextLabel); f.Placeholder = map.Map(Placeholder);
        f.CharacterLimit = CharacterLimit; f.Content = Content; f.CaretBlinkRate = CaretBlinkRate;
        f.CaretWidth = CaretWidth; f.CaretColor = CaretColor;
        f.OnValueChanged.CopyFrom(OnValueChanged); f.OnEndEdit.CopyFrom(OnEndEdit);
        // Written straight to the field, so copying runs no handlers. Focus isn't copied, so the
        // copy doesn't open with its source.
        f.text = text;
    }
}
