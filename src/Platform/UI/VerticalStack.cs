using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>
/// Stacks the element's active children from the top down, each keeping its own height and
/// stretched across the width; optionally grows the element to fit them (a scroll list's content).
/// </summary>
public sealed class VerticalStack : Component, ICopyable
{
    public float Spacing { get; set; } = 4f;
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public bool FitHeight { get; set; } = true;

    internal void Arrange()
    {
        float y = PaddingTop;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<RectLayout>();
            if (r == null) continue;
            if (placed++ > 0) y += Spacing;
            float h = r.SizeDelta.Y;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
            r.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, -y);
            y += h;
        }
        if (!FitHeight) return;
        var own = SceneObject.GetComponent<RectLayout>();
        if (own == null) return;
        float height = y + PaddingBottom;
        // with stretched vertical anchors the parent's height counts too; fitting works on point anchors
        if (own.AnchorMin.Y == own.AnchorMax.Y) own.SizeDelta = new Vector2(own.SizeDelta.X, height);
    }

    public Component AddBlankTo(SceneObject target) => target.AddComponent<VerticalStack>();

    public void CopySettingsTo(Component copy, CloneMap map)
    {
        var s = (VerticalStack)copy;
        s.Spacing = Spacing; s.PaddingTop = PaddingTop; s.PaddingBottom = PaddingBottom;
        s.PaddingLeft = PaddingLeft; s.PaddingRight = PaddingRight; s.FitHeight = FitHeight;
    }
}
