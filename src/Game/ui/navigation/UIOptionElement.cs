using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// One entry of a pickable list or grid (a colour, a decal, a wheel set, a track): its button, its
/// lock badge (shown while locked) and its two borders, the chosen one and the one under the
/// selection.
/// </summary>
public class UIOptionElement : Behaviour
{
    public Button? button;
    /// <summary>The lock badge; the option is locked while it is shown.</summary>
    public SceneObject? locked;
    public SceneObject? borderSelected;
    public SceneObject? borderHighlighted;

    public bool IsLocked => locked is { IsDestroyed: false, ActiveSelf: true };

    public void Highlight(bool on)
    {
        if (borderHighlighted is { IsDestroyed: false } b && b.ActiveSelf != on) b.SetActive(on);
    }
}
