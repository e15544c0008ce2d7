/*
 * Forwards static calls to the current engine's InputSystem, which polls the device once per frame
 * in BeginFrame.
 */
using System.Numerics;

namespace Ruckmoor.Platform.Input;

/// <summary>The running engine's input, for game code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every call, so a change of current engine takes effect at once.
    /// </summary>
    static InputSystem S => Engine.Current.Input;

    public static float GetAxis(string name) => S.GetAxis(name);
    /// <summary>
    /// Digital input wins unsmoothed: D held with the stick at 0.4 gives 1.
    /// </summary>
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    /// <summary>
    /// Mouse buttons count even while text entry blocks the keys; pad buttons don't.
    /// </summary>
    public static bool AnyKey => S.AnyKey;
    public static string TypedText => S.TypedText;

    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>
    /// Includes fingers that ended this frame.
    /// </summary>
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// An index out of range gives a default Touch, whose phase reads Began.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector3 Acceleration => S.Acceleration;
}
