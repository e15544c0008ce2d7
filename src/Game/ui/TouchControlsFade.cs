using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// Keeps the on-screen pedals and steering out of the way of a player on keys or a pad: they fade
/// out when the car is driven by keys or the pad and come back with the first touch or click. A
/// faded button still takes the press, so the touch that brings them back also drives.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    /// <summary>Seconds a full fade in or out takes (real time, so it also runs in the pause).</summary>
    public float fadeSeconds = 0.25f;

    /// <summary>Whether the controls start shown, before the player has used anything.</summary>
    public bool startShown;

    FadeGroup group = null!;
    bool shown;

    public bool Shown => shown;

    protected override void OnCreated()
    {
        group = SceneObject.GetComponent<FadeGroup>() ?? SceneObject.AddComponent<FadeGroup>();
        shown = startShown;
        group.Alpha = shown ? 1f : 0f;
    }

    protected override void OnFrame()
    {
        if (PointerUsed()) shown = true;
        else if (KeysOrPadUsed()) shown = false;

        float step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        float target = shown ? 1f : 0f;
        group.Alpha = group.Alpha < target ? Math.Min(target, group.Alpha + step) : Math.Max(target, group.Alpha - step);
    }

    static bool PointerUsed() => Input.TouchCount > 0 || Input.GetMouseButtonDown(0);

    static bool KeysOrPadUsed() =>
        Math.Abs(Input.GetAxisRaw("Vertical")) > 0.5f || Math.Abs(Input.GetAxisRaw("Horizontal")) > 0.5f ||
        Input.GetAxisRaw("Gas") > 0.5f || Input.GetAxisRaw("Brake") > 0.5f;
}
