/*
 * Each frame moves a 0-to-1 blend towards the button's pressed state and mixes the face's idle and
 * held colours by it.
 */
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>Lights a touch button's face while it is held, so the player sees the press.</summary>
public sealed class TouchInputLook : Behaviour
{
    public UITouchInput? button;
    public Image? face;
    public Color idle, held;
    float shown;

    protected override void OnCreated()
    {
        button ??= GetComponent<UITouchInput>();
        face ??= GetComponent<Image>();
    }

    protected override void OnFrame()
    {
        if (button == null || face == null) return;
        float target = button.pressed ? 1f : 0f;
        // The blend lands exactly on its target, so equality ends the work; until the first press
        // the face keeps its own colour, not idle.
        if (shown == target) return;
        shown = Maths.MoveTowards(shown, target, 12f * Ruckmoor.Platform.Timing.Time.UnscaledDeltaTime);
        face.Color = Color.Lerp(idle, held, shown);
    }
}
