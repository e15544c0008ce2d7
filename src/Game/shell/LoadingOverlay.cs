/*
 * Paints an opaque loading picture while its behaviour is enabled. Enabling adds it to the render
 * world's overlays and disabling takes it out, so the two must stay paired. The bar object only
 * holds a fraction; Draw reads it on each call and lays everything out from the painter's current
 * size.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>A bar filled from the left by a fraction in 0..1.</summary>
public sealed class LoadingBar
{
    float fill;

    public float fillAmount
    {
        get => fill;
        // Math.Clamp lets NaN through, so non-finite values are caught first; even positive
        // infinity gives an empty bar.
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>The full-screen picture shown while a scene loads: a dark screen, a word and the bar.</summary>
public sealed class LoadingOverlay : Behaviour, IOverlay
{
    const string Caption = "Loading";
    static readonly Color Backdrop = new(0.06f, 0.07f, 0.09f, 1f);
    static readonly Color Track = new(0.2f, 0.22f, 0.26f, 1f);
    static readonly Color Fill = new(0.95f, 0.55f, 0.12f, 1f);
    static readonly Color Words = new(0.9f, 0.92f, 0.95f, 1f);

    public readonly LoadingBar bar = new();

    /// <summary>Above every other overlay.</summary>
    public int SortOrder => 10_000;

    protected override void OnEnabled() => SceneObject.Engine.RenderWorld.Overlays.Add(this);
    protected override void OnDisabled() => SceneObject.Engine.RenderWorld.Overlays.Remove(this);

    public void Draw(IScreenPainter painter)
    {
        float w = painter.Width, h = painter.Height;
        painter.FillRect(Vector2.Zero, new Vector2(w, h), Backdrop);
        float barWidth = MathF.Round(w * 0.6f);
        float barHeight = MathF.Max(6f, MathF.Round(h * 0.015f));
        var barMin = new Vector2(MathF.Round((w - barWidth) * 0.5f), MathF.Round(h * 0.18f));
        painter.FillRect(barMin, new Vector2(barWidth, barHeight), Track);
        // Painted after the track from the same corner, so it covers the left part: on a 1000-wide
        // screen the track is 600, and 0.25 fills 150.
        if (bar.fillAmount > 0f) painter.FillRect(barMin, new Vector2(MathF.Round(barWidth * bar.fillAmount), barHeight), Fill);
        float textSize = MathF.Max(16f, MathF.Round(h * 0.035f));
        var size = painter.MeasureText(Caption, textSize, "DejaVuSans-Bold");
        painter.DrawText(Caption, new Vector2(MathF.Round((w - size.X) * 0.5f), barMin.Y + barHeight + textSize), textSize, Words, "DejaVuSans-Bold");
    }
}
