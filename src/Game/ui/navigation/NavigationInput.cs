using Ruckmoor.Platform.Input;

namespace Ruckmoor.Game.UI;

/// <summary>The menu's reading of the input configuration: both axis pairs count, either sign.</summary>
public static class NavigationInput
{
    public const string Horizontal = "Horizontal", Horizontal2 = "Horizontal2";
    public const string Vertical = "Vertical", Vertical2 = "Vertical2";
    public const string Submit = "Submit", Cancel = "Cancel", Gas = "Gas", Start = "Start";

    /// <summary>The stronger of the two horizontal axes, with its sign.</summary>
    public static float X => Stronger(Input.GetAxisRaw(Horizontal), Input.GetAxisRaw(Horizontal2));

    /// <summary>The stronger of the two vertical axes, with its sign (up is positive).</summary>
    public static float Y => Stronger(Input.GetAxisRaw(Vertical), Input.GetAxisRaw(Vertical2));

    static float Stronger(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;
}
