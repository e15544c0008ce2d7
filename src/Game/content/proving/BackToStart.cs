using System.Numerics;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// The test drive's way back: the key puts the car upright on its wheels at the start, standing
/// still. It jumps there (no blend from where it was).
/// </summary>
public sealed class BackToStart : Behaviour
{
    public const KeyCode Key = KeyCode.R;
    public const string Help = "R  back to the start";

    public Vector3 start;
    public float headingDegrees;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key)) Reset();
    }

    /// <summary>Puts the car at the start, upright, with no speed or spin.</summary>
    public void Reset()
    {
        var upright = Maths.Euler(0f, headingDegrees, 0f);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Teleport(start, upright);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else Transform.SetPositionAndRotation(start, upright);
    }

    /// <summary>The key's line of help, under the driving keys in the top left.</summary>
    public static void ShowHelp()
    {
        var canvas = Widgets.Canvas("BackToStart Help");
        var panel = Widgets.Panel(canvas.Transform, "Panel", new Color(0.03f, 0.04f, 0.06f, 0.42f));
        panel.Sprite = HudArt.RoundedBox(220f, 30f, 10f);
        panel.RaycastTarget = false;
        panel.Layout.At(new Vector2(0f, 1f), new Vector2(28f, -70f), new Vector2(220f, 30f), new Vector2(0f, 1f));
        var label = Widgets.Label(panel.Transform, "Text", Help, 16f, TextAlign.Center, HudArt.Soft);
        label.Layout.Stretch();
        label.Shadow = true;
    }
}
