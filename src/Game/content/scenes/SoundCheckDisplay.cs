using System.Numerics;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The sound check's screen: the name of what plays, a level meter with a peak that holds a
/// moment, and the waveform of the last frames mixed, all read from the mixer's output.
/// </summary>
public sealed class SoundCheckDisplay : Behaviour
{
    public const int Columns = 160;
    const float WaveWidth = 880f, WaveHeight = 220f, MeterWidth = 880f, Floor = -48f;
    static readonly Color Paper = new(0.93f, 0.95f, 0.98f), Dim = new(0.6f, 0.65f, 0.72f);
    static readonly Color Quiet = new(0.25f, 0.8f, 0.45f), Loud = new(1f, 0.7f, 0.15f), Clipping = new(1f, 0.25f, 0.2f);
    /// <summary>The level readings "-48 dB" to "0 dB", made once so the meter's text costs nothing a frame.</summary>
    static readonly string[] Readings = MakeReadings();

    public SoundCheck? check;
    public Label? playing, reading;
    public Image? level, peakMark;
    public Image[] bars = Array.Empty<Image>();

    public OutputMeter Meter { get; } = new();
    /// <summary>The meter's level as shown, 0 (at the floor) to 1 (full scale).</summary>
    public float Shown { get; private set; }

    readonly float[] samples = new float[2048];
    float held, heldFor;

    public static SoundCheckDisplay Build(SoundCheck check)
    {
        var canvas = Widgets.Canvas("Sound Check Screen");
        var root = canvas.Transform;
        var display = canvas.SceneObject.AddComponent<SoundCheckDisplay>();
        display.check = check;

        var panel = Widgets.Panel(root, "Panel", new Color(0.12f, 0.14f, 0.19f, 0.96f));
        panel.Layout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 600f));
        var title = Widgets.Label(panel.Transform, "Title", "Sound check", 40f, TextAlign.Left, Paper);
        title.Shadow = true;
        title.Layout.At(new Vector2(0f, 1f), new Vector2(40f, -24f), new Vector2(600f, 52f), new Vector2(0f, 1f));
        var caption = Widgets.Label(panel.Transform, "Caption", "Now playing", 18f, TextAlign.Left, Dim);
        caption.Layout.At(new Vector2(0f, 1f), new Vector2(40f, -92f), new Vector2(600f, 26f), new Vector2(0f, 1f));
        display.playing = Widgets.Label(panel.Transform, "Now Playing", "", 30f, TextAlign.Left, Paper);
        display.playing.Layout.At(new Vector2(0f, 1f), new Vector2(40f, -120f), new Vector2(880f, 40f), new Vector2(0f, 1f));

        // the waveform: one bar per column from the lowest to the highest sample it covers
        var wave = Widgets.Panel(panel.Transform, "Waveform", new Color(0.05f, 0.06f, 0.09f));
        wave.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(WaveWidth, WaveHeight), new Vector2(0.5f, 1f));
        var axis = Widgets.Panel(wave.Transform, "Axis", new Color(0.25f, 0.28f, 0.34f));
        axis.Layout.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(WaveWidth, 1f), new Vector2(0f, 0.5f));
        display.bars = new Image[Columns];
        float column = WaveWidth / Columns;
        for (int i = 0; i < Columns; i++)
        {
            var bar = Widgets.Panel(wave.Transform, "Bar", new Color(0.45f, 0.8f, 1f));
            bar.RaycastTarget = false;
            bar.Layout.At(new Vector2(0f, 0.5f), new Vector2((i + 0.5f) * column, 0f), new Vector2(column - 1f, 2f), new Vector2(0.5f, 0.5f));
            display.bars[i] = bar;
        }

        // the level meter under it, with its scale
        var meterLabel = Widgets.Label(panel.Transform, "Level Caption", "Level", 18f, TextAlign.Left, Dim);
        meterLabel.Layout.At(new Vector2(0f, 0f), new Vector2(40f, 112f), new Vector2(200f, 26f), Vector2.Zero);
        display.reading = Widgets.Label(panel.Transform, "Level Reading", Readings[0], 18f, TextAlign.Right, Paper);
        display.reading.Layout.At(new Vector2(1f, 0f), new Vector2(-40f, 112f), new Vector2(200f, 26f), new Vector2(1f, 0f));
        var track = Widgets.Panel(panel.Transform, "Level Track", new Color(0.05f, 0.06f, 0.09f));
        track.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(MeterWidth, 30f), new Vector2(0.5f, 0f));
        display.level = Widgets.Panel(track.Transform, "Level", Quiet);
        display.level.Layout.Stretch(new Vector2(3f, 3f), new Vector2(3f, 3f));
        display.level.Kind = ImageKind.Filled;
        display.level.FillMethod = FillMethod.Horizontal;
        display.level.FillAmount = 0f;
        display.peakMark = Widgets.Panel(track.Transform, "Peak", Paper);
        display.peakMark.Layout.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(3f, 30f), new Vector2(0.5f, 0.5f));
        for (int db = (int)Floor; db <= 0; db += 12)
        {
            var tick = Widgets.Label(panel.Transform, "Scale", db + " dB", 14f, TextAlign.Center, Dim);
            tick.Layout.At(new Vector2(0.5f, 0f), new Vector2((db - Floor) / -Floor * MeterWidth - MeterWidth / 2f, 44f), new Vector2(80f, 22f), new Vector2(0.5f, 0f));
        }
        return display;
    }

    static string[] MakeReadings()
    {
        var r = new string[(int)-Floor + 1];
        r[0] = "silent";
        for (int i = 1; i < r.Length; i++) r[i] = (i + (int)Floor) + " dB";
        return r;
    }

    /// <summary>A peak level (1 is full scale) on the meter's scale: 0 at the floor or below, 1 at full scale and above.</summary>
    public static float MeterScale(float peak)
    {
        if (!(peak > 0f)) return 0f;
        float db = 20f * MathF.Log10(peak);
        return Math.Clamp((db - Floor) / -Floor, 0f, 1f);
    }

    protected override void OnEnabled() => Meter.Attach(SceneObject.Engine.Audio.Mixer);
    protected override void OnDisabled() => Meter.Detach();

    protected override void OnFrame()
    {
        if (playing != null && check != null) playing.Text = check.NowPlaying;

        // the level falls back at 24 dB a second; the peak mark holds for a second, then falls too
        float now = MeterScale(Meter.Peak), dt = Time.UnscaledDeltaTime;
        Shown = MathF.Max(now, Shown - dt * 0.5f);
        if (Shown >= held) { held = Shown; heldFor = 0f; }
        else if ((heldFor += dt) > 1f) held = MathF.Max(Shown, held - dt * 0.5f);
        if (level != null)
        {
            level.FillAmount = Shown;
            level.Color = Shown > 0.95f ? Clipping : Shown > 0.75f ? Loud : Quiet;
        }
        if (peakMark != null) peakMark.Layout.AnchoredPosition = new Vector2(3f + held * (MeterWidth - 6f), 0f);
        if (reading != null) reading.Text = Readings[(int)MathF.Round(Shown * -Floor)];

        // the waveform is scaled to fill the window (up to eight times), the meter tells the level
        Meter.CopyRecent(samples);
        float loudest = 0f;
        for (int k = 0; k < samples.Length; k++) loudest = MathF.Max(loudest, MathF.Abs(samples[k]));
        float gain = 0.9f / MathF.Max(loudest, 0.9f / 8f);
        int per = samples.Length / Math.Max(1, bars.Length);
        for (int c = 0; c < bars.Length; c++)
        {
            float lo = 0f, hi = 0f;
            for (int k = c * per; k < (c + 1) * per; k++)
            {
                float s = samples[k];
                if (s < lo) lo = s;
                if (s > hi) hi = s;
            }
            lo = MathF.Max(lo * gain, -1f);
            hi = MathF.Min(hi * gain, 1f);
            var layout = bars[c].Layout;
            float height = MathF.Max(2f, (hi - lo) * WaveHeight * 0.5f);
            layout.SizeDelta = new Vector2(layout.SizeDelta.X, height);
            layout.AnchoredPosition = new Vector2(layout.AnchoredPosition.X, (hi + lo) * WaveHeight * 0.25f);
        }
    }
}
