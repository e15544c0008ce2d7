using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The in-match display both kinds of match share: the big countdown text in the middle of the
/// screen, the black image that fades the match in, and the pause button (which a match may lack).
/// </summary>
public class UIIngameBase : Behaviour
{
    public Label? txtCountdown;
    public Image? imgFadeIn;
    public Button? btnPause;

    [ThreadStatic] static UIIngameBase? cached;

    /// <summary>The scene's display, looked up when not yet known; null when the scene has none.</summary>
    public static UIIngameBase? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<UIIngameBase>(includeInactive: true);
            return cached;
        }
    }

    /// <summary>Shows the countdown text, or hides it for null.</summary>
    public void ShowCountdown(string? text)
    {
        if (txtCountdown == null) return;
        if (text != null) txtCountdown.Text = text;
        txtCountdown.SceneObject.SetActive(text != null);
    }

    /// <summary>The text the countdown shows now, or null while it is hidden.</summary>
    public string? CountdownShown => txtCountdown is { SceneObject.ActiveSelf: true } t ? t.Text : null;

    /// <summary>
    /// A display on its own canvas: the fade image over the whole screen and the countdown text
    /// large in the middle, in white with a dark shadow so it reads on any arena.
    /// </summary>
    public static UIIngameBase Build(int sortOrder = 20, bool withPauseButton = false)
    {
        var canvas = Widgets.Canvas("IngameUI", sortOrder);
        var root = new SceneObject("UIIngame", canvas.Transform);
        root.AddComponent<RectLayout>().Stretch();
        var ui = root.AddComponent<UIIngameBase>();

        var fade = Widgets.Panel(root.Transform, "FadeIn", new Color(0f, 0f, 0f, 1f));
        fade.Layout.Stretch();
        fade.RaycastTarget = false;
        ui.imgFadeIn = fade;

        var text = Widgets.Label(root.Transform, "Countdown", "", 190f, TextAlign.Center, Color.White);
        text.Font = "DejaVuSans-Bold";
        text.Shadow = true;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        text.ShadowOffset = new Vector2(6f, -6f);
        text.Layout.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 260f));
        text.SceneObject.SetActive(false);
        ui.txtCountdown = text;

        if (withPauseButton)
        {
            var pause = Widgets.Button(root.Transform, "Pause", "II");
            pause.Layout().At(new Vector2(1f, 1f), new Vector2(-70f, -60f), new Vector2(80f, 80f));
            ui.btnPause = pause;
        }
        return ui;
    }
}
