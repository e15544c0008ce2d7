using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>A slider: up and down leave it, left and right change its value a step at a time.</summary>
public sealed class UINavigationElementSlider : UINavigationElement
{
    /// <summary>Seconds between two steps of the value (and before leaving).</summary>
    public const float SliderDelay = 0.5f;

    public Slider? slider;

    protected override Selectable? Widget => slider;

    protected override void OnCreated()
    {
        slider ??= GetComponent<Slider>();
        base.OnCreated();
    }

    protected override void WhileSelected()
    {
        if (!KeepToolkitSelection() || slider == null) return;
        ShowFrame(!slider.IsInteractable);
        if (NavigationState.SinceLastNav <= SliderDelay) return;
        float x = NavigationInput.X, y = NavigationInput.Y;
        if (y > 0f && up != null) { MoveTo(up, Direction.Up); return; }
        if (y < 0f && down != null) { MoveTo(down, Direction.Down); return; }
        if (x == 0f || !slider.IsInteractable) return;
        slider.Value = Math.Clamp(slider.Value + MathF.Sign(x), slider.MinValue, slider.MaxValue);
        lastNav = Time.RealSinceStart;
    }
}
