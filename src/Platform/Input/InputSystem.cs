namespace Ruckmoor.Platform.Input;

/// <summary>Reads the input devices once per frame and answers the game's questions about them.</summary>
public sealed class InputSystem
{
    internal void BeginFrame(float realDelta) { }
}
