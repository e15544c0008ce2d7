using System.Numerics;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>A rectangle of the screen in pixels with the origin at the top left (y down), as touch controls keep it.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    /// <summary>True when a bottom-left-origin screen point lies strictly inside.</summary>
    public bool ContainsStrictly(Vector2 bottomLeftPoint, int screenHeight)
    {
        float py = screenHeight - bottomLeftPoint.Y;
        return bottomLeftPoint.X > x && bottomLeftPoint.X < x + width && py > y && py < y + height;
    }

    /// <summary>The box an interface element covers on screen now.</summary>
    public static ScreenRect Of(RectLayout layout, int screenHeight)
    {
        var (min, size) = layout.GetScreenRect(refresh: true);
        return new ScreenRect(min.X, screenHeight - (min.Y + size.Y), size.X, size.Y);
    }
}
