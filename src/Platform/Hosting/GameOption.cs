namespace Ruckmoor.Platform.Hosting;

/// <summary>
/// An option of the command line that belongs to the game, not to the host: its name (with the
/// leading dashes), the name of its value in the usage text, a line of help, a check of the
/// value (null when it is fine, else what is wrong) and what applying it does. Options are
/// applied after the game registers and before the first scene loads.
/// </summary>
public sealed record GameOption(string Name, string ValueName, string Help, Func<string, string?> Check, Action<string> Apply);
