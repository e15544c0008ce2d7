using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Match.Replay;

/// <summary>
/// The replay screen: a progress bar that a finger or the mouse scrubs (scrubbing pauses), the
/// pause button, the speed buttons ×−2, ×−1, ×1, ×2, ×4, the exit back to the screen it came
/// from, and a fade from black when playback (re)starts.
/// </summary>
public sealed class UIReplay : Behaviour
{
    /// <summary>The speeds of the speed buttons, left to right.</summary>
    public static readonly int[] SpeedButtons = { -2, -1, 1, 2, 4 };

    public Image? imgProgressBar;
    /// <summary>The screen area that takes scrubbing touches; its anchors are the bar's edges as shares of the screen width.</summary>
    public RectLayout? inputRect;
    public Image? imgFadeIn;
    /// <summary>The screen to go back to.</summary>
    public SceneObject? prevPanel;
    /// <summary>The bar's left and right edge in pixels, from the last scrub.</summary>
    public Vector2 xBar;
    /// <summary>The element selected first for keys and pads.</summary>
    public SceneObject? firstSelected;

    [ThreadStatic] static UIReplay? cached;
    Routine? fading;

    /// <summary>The scene's replay screen, looked up when not yet known (shown or not); null when the scene has none.</summary>
    public static UIReplay? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<UIReplay>(includeInactive: true);
            return cached;
        }
    }

    /// <summary>Makes the screen from a template under a canvas, keeping its own layout at scale 1.</summary>
    public static UIReplay? Setup(Action<SceneObject> template, Canvas canvas)
    {
        var root = canvas.SceneObject.Engine.Templates.Build("UIReplay", template, parent: canvas.Transform);
        var layout = root.GetComponent<RectLayout>();
        if (layout != null) layout.Scale = Vector2.One;
        var ui = root.GetComponent<UIReplay>();
        if (ui == null) Log.Error("The replay screen's template has no UIReplay.");
        return ui;
    }

    protected override void OnCreated()
    {
        if (imgFadeIn != null) imgFadeIn.Alpha = 0f;
    }

    protected override void OnEnabled() => StartRoutine(SelectFirst());

    IEnumerator<object?> SelectFirst()
    {
        yield return Wait.EndOfFrame;
        UISelection.Clear();
        yield return Wait.EndOfFrame;
        if (firstSelected != null && !firstSelected.IsDestroyed) UISelection.Select(firstSelected);
    }

    protected override void OnFrame()
    {
        Scrub();
        var replay = ReplayBase.I;
        if (imgProgressBar != null && replay != null) imgProgressBar.FillAmount = replay.progressPercent;
    }

    void Scrub()
    {
        if (inputRect == null) return;
        int touches = Input.TouchCount;
        for (int i = 0; i < touches; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.IsDown) ScrubAt(touch.position);
        }
        // the mouse held on the bar scrubs as a finger does
        if (touches == 0 && Input.GetMouseButton(0)) ScrubAt(Input.MousePosition);
    }

    void ScrubAt(Vector2 point)
    {
        if (!inputRect!.Contains(point)) return;
        float width = SceneObject.Engine.Screen.Width;
        xBar = new Vector2(inputRect.AnchorMin.X * width, inputRect.AnchorMax.X * width);
        if (xBar.Y <= xBar.X) return;
        SetReplayTime((point.X - xBar.X) / (xBar.Y - xBar.X));
    }

    /// <summary>Pauses and jumps to a share of the recording.</summary>
    public void SetReplayTime(float f)
    {
        var replay = ReplayBase.I;
        if (replay == null) return;
        replay.PlaybackPause();
        replay.SetReplayProgress(Math.Clamp(f, 0f, 1f));
    }

    public void PauseReplay() => ReplayBase.I?.PlaybackPauseToggle();

    /// <summary>Back to the screen the replay came from; playback goes on behind it.</summary>
    public void ExitReplay()
    {
        prevPanel?.SetActive(true);
        SceneObject.SetActive(false);
    }

    public void AdjustSpeed(int s) => ReplayBase.I?.AdjustSpeed(s);

    /// <summary>Fades in from black over <paramref name="seconds"/>.</summary>
    public void FadeIn(float seconds)
    {
        if (imgFadeIn == null) return;
        StopRoutine(fading);
        if (!SceneObject.ActiveInHierarchy) return;
        fading = StartRoutine(Fade(seconds));
    }

    IEnumerator<object?> Fade(float seconds)
    {
        var image = imgFadeIn!;
        float alpha = 1f;
        image.Alpha = alpha;
        while (alpha > 0f)
        {
            alpha -= Time.DeltaTime / MathF.Max(seconds, 1e-4f);
            image.Alpha = MathF.Max(alpha, 0f);
            yield return null;
        }
    }

    // The screen's look -----------------------------------------------------------------------

    /// <summary>
    /// The replay screen: a "REPLAY" title at the top, at the bottom a dark strip with the bar
    /// across it and the buttons under it, and the fade image over everything.
    /// </summary>
    public static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<RectLayout>().Stretch();
        var ui = root.AddComponent<UIReplay>();
        const string bold = "DejaVuSans-Bold";

        var title = Widgets.Label(root.Transform, "Title", "REPLAY", 44f, TextAlign.Center, new Color(1f, 0.3f, 0.22f));
        title.Font = bold;
        title.Shadow = true;
        title.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(400f, 60f));

        var strip = Widgets.Panel(root.Transform, "Controls", new Color(0.05f, 0.06f, 0.08f, 0.72f));
        strip.Layout.AnchorMin = new Vector2(0f, 0f);
        strip.Layout.AnchorMax = new Vector2(1f, 0f);
        strip.Layout.Pivot = new Vector2(0.5f, 0f);
        strip.Layout.AnchoredPosition = Vector2.Zero;
        strip.Layout.SizeDelta = new Vector2(0f, 150f);

        // the bar sits on the root so its anchors are shares of the screen width
        var track = Widgets.Panel(root.Transform, "ProgressTrack", new Color(1f, 1f, 1f, 0.22f));
        Span(track.Layout, 0.12f, 0.88f, 104f, 22f);
        var fill = Widgets.Panel(root.Transform, "ProgressBar", new Color(1f, 0.3f, 0.22f));
        Span(fill.Layout, 0.12f, 0.88f, 104f, 22f);
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        ui.imgProgressBar = fill;
        var input = Widgets.Element(root.Transform, "ScrubArea");
        Span(input, 0.12f, 0.88f, 92f, 46f);
        ui.inputRect = input;

        float x = -330f;
        Button Add(string name, string text, Action press, float width = 100f)
        {
            var b = Widgets.Button(root.Transform, name, text, press);
            b.Layout().At(new Vector2(0.5f, 0f), new Vector2(x + width / 2f, 24f), new Vector2(width, 52f), new Vector2(0.5f, 0f));
            var label = b.SceneObject.GetComponentInChildren<Label>();
            if (label != null) { label.Font = bold; label.FontSize = 26f; }
            x += width + 12f;
            return b;
        }
        Add("Speed -2", "×-2", () => ui.AdjustSpeed(-2));
        Add("Speed -1", "×-1", () => ui.AdjustSpeed(-1));
        var pause = Add("Pause", "Pause", ui.PauseReplay, 120f);
        Add("Speed 1", "×1", () => ui.AdjustSpeed(1));
        Add("Speed 2", "×2", () => ui.AdjustSpeed(2));
        Add("Speed 4", "×4", () => ui.AdjustSpeed(4));
        x += 20f;
        Add("Exit", "Exit", ui.ExitReplay, 110f);
        ui.firstSelected = pause.SceneObject;

        var fade = Widgets.Panel(root.Transform, "FadeIn", new Color(0f, 0f, 0f, 1f));
        fade.Layout.Stretch();
        fade.RaycastTarget = false;
        ui.imgFadeIn = fade;
    }

    // stretched between two shares of the parent's width, at a height above its bottom
    static void Span(RectLayout layout, float left, float right, float bottom, float height)
    {
        layout.AnchorMin = new Vector2(left, 0f);
        layout.AnchorMax = new Vector2(right, 0f);
        layout.Pivot = new Vector2(0.5f, 0f);
        layout.AnchoredPosition = new Vector2(0f, bottom);
        layout.SizeDelta = new Vector2(0f, height);
    }
}
