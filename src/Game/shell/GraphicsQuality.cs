namespace Ruckmoor.Game.Shell;

/// <summary>The drawing quality the player chose: 0 Low, 1 Medium, 2 High, 3 UltraLow; None = nothing applied yet.</summary>
public enum GraphicsQuality { Low = 0, Medium = 1, High = 2, UltraLow = 3, None = 4 }
