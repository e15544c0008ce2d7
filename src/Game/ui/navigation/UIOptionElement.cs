using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// One entry of a pickable list or grid (a colour, a decal, a wheel set, a track): its button, its
/// lock badge (shown while locked) and its two borders, the chosen one and the one under the
/// selection.
/// </summary>
public class UIOptionElement : Behaviour, ICopyable
{
    public Button? button;
    /// <summary>The lock badge; the option is locked while it is shown.</summary>
    public SceneObject? locked;
    public SceneObject? borderSelected;
    public SceneObject? borderHighlighted;

    public bool IsLocked => locked is { IsDestroyed: false, ActiveSelf: true };

    public void Highlight(bool on) => Show(borderHighlighted, on);

    public void MarkChosen(bool on) => Show(borderSelected, on);

    public void ShowLock(bool on) => Show(locked, on);

    static void Show(SceneObject? o, bool on)
    {
        if (o is { IsDestroyed: false } && o.ActiveSelf != on) o.SetActive(on);
    }

    public virtual Component AddBlankTo(SceneObject target) => target.AddComponent<UIOptionElement>();

    /// <summary>A list row made from a template keeps its references inside the new row.</summary>
    public virtual void CopySettingsTo(Component copy, CloneMap map)
    {
        var c = (UIOptionElement)copy;
        c.button = map.Map(button);
        c.locked = map.Map(locked);
        c.borderSelected = map.Map(borderSelected);
        c.borderHighlighted = map.Map(borderHighlighted);
        c.Enabled = Enabled;
    }
}
