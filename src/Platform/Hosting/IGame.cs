namespace Ruckmoor.Platform.Hosting;

/// <summary>What a host runs: the game registers its scenes and templates and picks the first scene.</summary>
public interface IGame
{
    /// <summary>Registers scenes, templates and resources with a fresh engine.</summary>
    void Register(Engine engine);
    /// <summary>The scene started when none is named on the command line.</summary>
    string StartScene { get; }
    /// <summary>The game's own command-line options (none unless the game has some).</summary>
    IReadOnlyList<GameOption> Options => Array.Empty<GameOption>();
}
