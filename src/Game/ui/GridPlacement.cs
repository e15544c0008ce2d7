using System.Numerics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>Lays its active children out in rows from the top left: cells of one size, a gap between them.</summary>
public sealed class GridPlacement : Behaviour
{
    public int columns = 4;
    public Vector2 cell = new(80f, 80f);
    public float gap = 8f;
    /// <summary>The grid's own height follows its rows (for grids stacked in a list).</summary>
    public bool fitHeight;
    int placed = -1;

    protected override void OnAfterFrame()
    {
        int count = 0;
        foreach (var child in Transform.Children) if (child.SceneObject.ActiveSelf) count++;
        if (count == placed) return;
        placed = count;
        int k = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<RectLayout>() is not { } rect) continue;
            int row = k / Math.Max(1, columns), col = k % Math.Max(1, columns);
            rect.At(new Vector2(0f, 1f), new Vector2(col * (cell.X + gap), -row * (cell.Y + gap)), cell, new Vector2(0f, 1f));
            k++;
        }
        if (fitHeight && GetComponent<RectLayout>() is { } own)
        {
            int rows = (k + Math.Max(1, columns) - 1) / Math.Max(1, columns);
            own.SizeDelta = new Vector2(own.SizeDelta.X, MathF.Max(0f, rows * (cell.Y + gap) - gap));
        }
    }
}
