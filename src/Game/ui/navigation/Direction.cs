namespace Ruckmoor.Game.UI;

/// <summary>Which way the selection moves (the way a forward keeps going past inactive elements).</summary>
public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3, None = 4 }

/// <summary>A button that presses an element from anywhere on its screen.</summary>
public enum ButtonTrigger { None = 0, A = 1, B = 2 }
