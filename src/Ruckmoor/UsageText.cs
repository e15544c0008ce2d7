/*
 * Builds the help text and the short text shown under a usage error. SceneNames gathers the scenes
 * from a temporary engine; Program uses that list both to check --scene and to feed Full, so what
 * help lists is what the check is given. Full joins the host's usage, the game's options, the
 * scenes with their notes, the keys and the environment variables.
 */
using Ruckmoor.Game.Content;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor;

/// <summary>What --help prints: the options, the game's scenes, its keys and where it keeps its data.</summary>
public static class UsageText
{
    /// <summary>
    /// Keyed by exact scene name. A scene with no entry is still listed, only without a note, so a
    /// renamed scene loses its note silently.
    /// </summary>
    static readonly Dictionary<string, string> sceneNotes = new(StringComparer.Ordinal)
    {
        ["Startup"] = "the start-up bar; it loads the main menu",
        ["Menu1"] = "the main menu in the garage: play, test drive, settings, developer scenes",
        ["Sandbox"] = "the engine's lit test scene",
        ["UiDemo"] = "the interface toolkit",
        ["ProvingGround"] = "the test drive: your car on asphalt, grass, dirt and sand, ramps and a banked curve",
        ["SoundCheck"] = "every sound and the music",
        ["Showroom"] = "every car on a turntable",
        ["Effects"] = "every particle effect",
        ["TracksDemolition"] = "the demolition arenas (--track K): free drive, or with --difficulty D a match (headless: played to its end, the result as JSON)",
        ["ArenaPreview"] = "arena K (--track K) with 12 cars: countdown, a short free-for-all, then its replay",
    };

    /// <summary>The game's scene names in build order.</summary>
    public static IReadOnlyList<string> SceneNames(IGame game)
    {
        // a scratch engine that only learns the scene names: no window, no content loaded
        using var engine = new Engine();
        Ruckmoor.Game.Content.Scenes.SceneCatalogue.Register(engine.Scenes);
        // A list of its own, which stays usable after the engine is disposed on return.
        var names = new List<string>(engine.Scenes.RegisteredNames);
        // Sorted by build index so that the result does not depend on the order in which
        // RegisteredNames yields them.
        names.Sort((a, b) => engine.Scenes.BuildIndexOf(a).CompareTo(engine.Scenes.BuildIndexOf(b)));
        // A start scene that is not registered is put first, so it is still listed and offered to
        // the --scene check.
        if (!names.Contains(game.StartScene)) names.Insert(0, game.StartScene);
        return names;
    }

    /// <summary>What a usage mistake prints under its message: the synopsis and where to read more.</summary>
    public static string Short
    {
        get
        {
            string usage = HostOptions.Usage;
            // The synopsis ends where the first option line begins, that is, a line starting with
            // two spaces and a dash. "Usage: x\n  --a" is cut to "Usage: x"; when no such line
            // exists the index is -1 and the whole text is used.
            int options = usage.IndexOf("\n  -", StringComparison.Ordinal);
            return (options > 0 ? usage[..options] : usage) + "\n(Ruckmoor --help lists the options, the scenes and the keys.)";
        }
    }

    public static string Full(IGame game, IReadOnlyList<string> scenes)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine(HostOptions.Usage);
        var options = ((IGame)game).Options;
        if (options.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("Match options (they set what the menus would choose):");
            text.AppendLine(HostOptions.GameUsage(options));
        }
        text.AppendLine();
        text.AppendLine($"Scenes (--scene NAME; with none the game starts in {game.StartScene}):");
        // Names are padded to 16, the length of TracksDemolition, the longest name with a note; a
        // longer one would push its note out of the column.
        foreach (var name in scenes)
            text.AppendLine(sceneNotes.TryGetValue(name, out var note) ? $"  {name,-16} {note}" : $"  {name}");
        text.AppendLine();
        text.AppendLine("Keys:");
        text.AppendLine("  menus           arrows or a pad move the selection, Enter or A presses, Backspace or B goes back,");
        text.AppendLine("                  Esc goes back (on the main screen: quit); drag or the wheel turns the garage view");
        text.AppendLine("  test scenes     Esc comes back to the main menu");
        text.AppendLine("  driving         W/S or Up/Down gas and brake, A/D or Left/Right steer, Space handbrake,");
        text.AppendLine("                  Shift nitro, C camera, R back to the start (test drive);");
        text.AppendLine("                  a game controller and the on-screen pedals work too");
        text.AppendLine();
        text.AppendLine("Environment:");
        // Padding to 18 lines up with the spaces typed after DISPLAY below. Main prints the help
        // before it claims the data folder, so Path has to be readable without a claim.
        text.AppendLine($"  {DataFolder.Variable,-18} folder for saved data and the log (now {DataFolder.Path})");
        text.AppendLine("  DISPLAY            the X display the window opens on; without one run under xvfb-run or use --headless");
        // The trailing line break goes because the caller prints with WriteLine, which adds its
        // own.
        return text.ToString().TrimEnd();
    }
}
