using System.Numerics;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>
/// Keeps a screen label on a point in the world as the main camera sees it: the text's top
/// centre hangs from the point (the foot of what it names), so it never drifts over a
/// neighbour's effect. Hidden while the point is behind the camera.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    public ScreenLabel? label;
    /// <summary>The pinned point, from the object's position.</summary>
    public Vector3 pin;

    /// <summary>Where the pinned point is in the world.</summary>
    public Vector3 Pinned => Transform.Position + pin;

    protected override void OnAfterFrame()
    {
        var cam = Camera.Main;
        if (label == null || cam == null) return;
        var p = cam.WorldToScreenPoint(Pinned);
        label.Enabled = p.Z > 0f;
        label.Anchor = ScreenAnchor.Top;
        label.Offset = new Vector2(p.X - Screen.Width * 0.5f, p.Y - Screen.Height);
    }
}
