using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>Something an interface element draws: an image or a label. It can be a pointer target.</summary>
public abstract class Graphic : Behaviour, ICopyable
{
    RectLayout? layout;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>The colour a widget lays over this graphic for its state (pressed, disabled, …).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectLayout Layout => layout ??= SceneObject.GetComponent<RectLayout>() ?? SceneObject.AddComponent<RectLayout>();

    public float Alpha
    {
        get => Color.a;
        set { var c = Color; c.a = value; Color = c; }
    }

    protected internal override void OnCreated() => _ = Layout;

    protected Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        c.a *= alpha;
        return c;
    }

    internal abstract void Paint(IScreenPainter painter, float alpha);

    public abstract Component AddBlankTo(SceneObject target);

    public virtual void CopySettingsTo(Component copy, CloneMap map)
    {
        var g = (Graphic)copy;
        g.Color = Color; g.RaycastTarget = RaycastTarget; g.Enabled = Enabled;
    }
}
