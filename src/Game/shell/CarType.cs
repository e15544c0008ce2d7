namespace Ruckmoor.Game.Shell;

/// <summary>The class of a car.</summary>
public enum CarType { Class0 = 0, Class1 = 1, Class2 = 2, Class3 = 3, Class4 = 4, Class5 = 5, Special = 6 }
