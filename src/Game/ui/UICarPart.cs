/*
 * Callers set a target colour and each frame closes part of the gap to it; a hit overwrites only
 * the current colour, so the flash fades through the same easing.
 */
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>A car part's picture on the damage display: it eases to its colour, and flashes on a hit.</summary>
public sealed class UICarPart : Behaviour
{
    public Image? image;
    public Color target = Color.White;

    protected override void OnCreated() => image ??= GetComponent<Image>();

    public void SetColorTarget(Color c, bool flash, Color hitFlashColor)
    {
        target = c;
        if (flash && image != null) image.Color = hitFlashColor;
    }

    protected override void OnFrame()
    {
        if (image == null) return;
        var now = image.Color;
        float dr = now.r - target.r, dg = now.g - target.g, db = now.b - target.b, da = now.a - target.a;
        if (dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f) return;
        // A 0.02 s frame gives k = 0.04, closing 4% of the gap; the clamp keeps frames longer than
        // 0.5 s from overshooting.
        float k = Math.Clamp(2f * Time.DeltaTime, 0f, 1f);
        image.Color = new Color(now.r - dr * k, now.g - dg * k, now.b - db * k, now.a - da * k);
    }
}
