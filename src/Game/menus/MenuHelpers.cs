using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>A panel that can stay visible while it is laid out and starts hidden: it fills its parent, then hides.</summary>
public sealed class UIStartHelper : Behaviour
{
    public bool resetPosition = true;
    public bool disable = true;

    protected override void OnCreated()
    {
        if (resetPosition && GetComponent<RectLayout>() is { } rect) rect.Stretch();
        if (disable) SceneObject.SetActive(false);
    }
}

/// <summary>The main menu's shared pieces: the coin balance and the areas where a swipe turns the camera.</summary>
public sealed class UIElementsMainMenu : Behaviour
{
    [ThreadStatic] static UIElementsMainMenu? instance;

    public Label? moneyText;
    public RectLayout[] swipeDeadzones = Array.Empty<RectLayout>();

    public static UIElementsMainMenu? I =>
        instance is { IsDestroyed: false } && Engine.HasCurrent && instance.SceneObject.Engine == Engine.Current ? instance : null;

    protected override void OnCreated() => instance = this;
}
