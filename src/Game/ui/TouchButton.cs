using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The first touch button, drawn straight onto the screen: its left edge and bottom are fractions
/// of the screen, its width a fraction of the screen's width and its height follows the texture's
/// proportions. Neither the player's car nor the touch interface reads it.
/// </summary>
public sealed class TouchButton : Behaviour, IOverlay
{
    public Texture2D? texture;
    /// <summary>Bottom-left corner as fractions of the screen.</summary>
    public Vector2 position;
    /// <summary>Width as a fraction of the screen's width.</summary>
    public float size = 0.1f;
    public bool pressed;

    public int SortOrder { get; set; } = 5;

    /// <summary>The button's screen box, bottom-left origin.</summary>
    public (Vector2 Min, Vector2 Size) Box(int screenWidth, int screenHeight)
    {
        float w = size * screenWidth;
        float h = texture != null && texture.Width > 0 ? w / texture.Width * texture.Height : w;
        return (new Vector2(position.X * screenWidth, position.Y * screenHeight), new Vector2(w, h));
    }

    protected override void OnEnabled() => SceneObject.Engine.RenderWorld.Overlays.Add(this);
    protected override void OnDisabled() => SceneObject.Engine.RenderWorld.Overlays.Remove(this);

    protected override void OnFrame()
    {
        var screen = SceneObject.Engine.Screen;
        var (min, extent) = Box(screen.Width, screen.Height);
        pressed = false;
        int n = Input.TouchCount;
        for (int i = 0; i < n && !pressed; i++)
        {
            var t = Input.GetTouch(i);
            pressed = t.IsDown && t.position.X >= min.X && t.position.Y >= min.Y && t.position.X <= min.X + extent.X && t.position.Y <= min.Y + extent.Y;
        }
    }

    public void Draw(IScreenPainter painter)
    {
        if (texture == null) return;
        var (min, extent) = Box(painter.Width, painter.Height);
        painter.DrawTexture(texture, min, extent, new Vector4(0f, 0f, 1f, 1f), pressed ? new Color(0.8f, 0.8f, 0.8f) : Color.White);
    }
}
