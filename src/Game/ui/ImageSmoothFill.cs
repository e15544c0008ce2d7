/*
 * Moves the fill amount of its object's image a share of the way toward a stored target each
 * frame, on unscaled time.
 */
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>A filled bar that eases to its target.</summary>
public sealed class ImageSmoothFill : Behaviour
{
    public float changeSpeed = 5f;
    public float target;
    Image? image;

    public void SetTarget(float t) => target = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;

    public float GetTarget() => target;

    protected override void OnCreated() => image = GetComponent<Image>();

    protected override void OnFrame()
    {
        if (image == null || image.FillAmount == target) return;
        image.FillAmount += (target - image.FillAmount) * Math.Clamp(Time.UnscaledDeltaTime * changeSpeed, 0f, 1f);
        // Snaps the last 0.0005, since steps that shrink with the gap would otherwise linger near
        // the target.
        if (MathF.Abs(image.FillAmount - target) < 0.0005f) image.FillAmount = target;
    }
}
