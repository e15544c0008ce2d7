using System.Numerics;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>Keeps a screen label centred over a point in the world, as the main camera sees it.</summary>
public sealed class WorldLabel : Behaviour
{
    public ScreenLabel? label;
    public Vector3 lift = new(0f, 2.5f, 0f);

    protected override void OnAfterFrame()
    {
        var cam = Camera.Main;
        if (label == null || cam == null) return;
        var p = cam.WorldToScreenPoint(Transform.Position + lift);
        label.Enabled = p.Z > 0f;
        label.Anchor = ScreenAnchor.Bottom;
        label.Offset = new Vector2(p.X - Screen.Width * 0.5f, p.Y);
    }
}
