/*
 * Turns the command-line arguments into one settings object that the hosts read while they start,
 * run and stop the game. Parse walks the arguments once, and the first mistake it meets ends it
 * with null and a message instead of a half-filled object. Options the host doesn't know are
 * looked up among the game's own: their values are checked while parsing but only stored, and take
 * effect when FrameLoop.Boot calls ApplyGameValues, after the game has registered and before its
 * first scene loads. Scene names can't be judged during parsing, so CheckScene tests them
 * separately against a list the caller supplies.
 */
using System.Globalization;

namespace Ruckmoor.Platform.Hosting;

/// <summary>How the game was started: the executable's command line.</summary>
public sealed class HostOptions
{
    /// <summary>--help or -h: print the usage and stop.</summary>
    public bool Help { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// Null leaves the choice to the game: FrameLoop.Boot then loads its StartScene.
    /// </summary>
    public string? Scene { get; set; }
    /// <summary>
    /// Null means no limit. When both this and Frames are set, FrameLoop.Done stops at whichever is
    /// reached first.
    /// </summary>
    public double? Seconds { get; set; }
    public int? Frames { get; set; }
    public int? Seed { get; set; }
    public string? Screenshot { get; set; }
    public string? Bench { get; set; }
    public string? RecordAudio { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Frame length of the headless host in seconds.</summary>
    public float HeadlessFrameTime { get; set; } = 1f / 60f;
    /// <summary>The game's options given on the command line with their values, in the order given.</summary>
    public List<(GameOption Option, string Value)> GameValues { get; } = new();

    public const string Usage =
        "usage: Ruckmoor [--headless] [--scene NAME] [--seconds N | --frames N] [--seed N]\n" +
        "                [--screenshot FILE.png] [--bench NAME] [--record-audio FILE.wav] [--size WxH] [--help]\n" +
        "  --headless          no window, sound or GPU; fixed frame time, as fast as it can\n" +
        "  --scene NAME        start in this scene instead of the start-up scene\n" +
        "  --seconds N         stop after N seconds\n" +
        "  --frames N          stop after N frames\n" +
        "  --seed N            seed of the random source (runs repeat exactly)\n" +
        "  --screenshot FILE   save the last frame as PNG, then quit (frame 120 when neither\n" +
        "                      --frames nor --seconds is given); needs the window\n" +
        "  --bench NAME        run a built-in measurement and print its result as JSON\n" +
        "  --record-audio FILE write the mixed sound as WAV\n" +
        "  --size WxH          the window's size in pixels (default 1280x720)\n" +
        "  -h, --help          print this and stop";

    static bool TrySize(string? text, out int width, out int height)
    {
        // Both are set up front because the && chain below can stop before either TryParse assigns
        // them.
        width = height = 0;
        var parts = text?.Split('x', 'X');
        // NumberStyles.None takes digits only, so "1920x1080" passes while "-640x480", "640 x 480"
        // and "640x480x2" fail. Null text leaves parts null, which fails the pattern too.
        return parts is { Length: 2 }
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    /// <summary>Reads the command line; on a mistake, <paramref name="error"/> says what is wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error, IReadOnlyList<GameOption>? gameOptions = null)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                // A following "--" argument is taken as the next option, so "--scene --headless"
                // reports a missing name. A single dash still counts as a value, which lets
                // "--seed -5" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Moves the loop's own index, so the value isn't read again as an option on the
                // next pass.
                string v = args[++i];
                return string.IsNullOrWhiteSpace(v) ? null : v;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--scene": o.Scene = Value(); if (o.Scene == null) { error = "--scene needs a scene name"; return null; } break;
                case "--seconds":
                    // A missing value arrives as null, which TryParse turns down. NaN gets past "s
                    // <= 0" because its comparisons are false, so the finite test has to catch it
                    // along with infinity.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || !double.IsFinite(s))
                    { error = "--seconds needs a positive number"; return null; }
                    o.Seconds = s; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f <= 0)
                    { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = f; break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (o.Screenshot == null) { error = "--screenshot needs a file name"; return null; }
                    if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = $"--screenshot saves PNG images; name the file .png (not '{o.Screenshot}')"; return null; }
                    break;
                case "--bench": o.Bench = Value(); if (o.Bench == null) { error = "--bench needs a name"; return null; } break;
                case "--record-audio": o.RecordAudio = Value(); if (o.RecordAudio == null) { error = "--record-audio needs a file name"; return null; } break;
                case "--size":
                    if (!TrySize(Value(), out int w, out int h)) { error = "--size needs a width and height such as 1920x1080 (320x240 to 7680x4320)"; return null; }
                    o.Width = w; o.Height = h;
                    break;
                default:
                    // Reached only when no host option matches, so a game option can't take over a
                    // host option's name.
                    var option = Find(gameOptions, a);
                    if (option == null) { error = $"unknown option '{a}'"; return null; }
                    string? value = Value();
                    if (value == null) { error = $"{a} needs {option.ValueName}"; return null; }
                    if (option.Check(value) is { } wrong) { error = $"{a}: {wrong}"; return null; }
                    // Repeats are kept as separate entries and applied in turn, whereas a repeated
                    // host option overwrites its earlier value.
                    o.GameValues.Add((option, value));
                    break;
            }
        }
        // Help skips the check below, but a mistake anywhere in the arguments has already returned
        // an error.
        if (o.Help) return o;
        // Tested after the loop because the two options may come in either order.
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; leave out --headless"; return null; }
        return o;
    }

    static GameOption? Find(IReadOnlyList<GameOption>? options, string name)
    {
        if (options == null) return null;
        foreach (var option in options)
            if (option.Name == name) return option;
        return null;
    }

    /// <summary>Applies the game's options given on the command line, in the order given.</summary>
    public void ApplyGameValues()
    {
        foreach (var (option, value) in GameValues) option.Apply(value);
    }

    /// <summary>The usage lines of the game's options, laid out as the host's are.</summary>
    public static string GameUsage(IReadOnlyList<GameOption> options)
    {
        var text = new System.Text.StringBuilder();
        foreach (var option in options)
        {
            string left = option.Name + " " + option.ValueName;
            // Two spaces, 19 padded characters and one more space start the help in the same
            // column as in Usage. A longer name isn't cut; it pushes its help to the right.
            text.Append("  ").Append(left.PadRight(19)).Append(' ').AppendLine(option.Help);
        }
        return text.ToString().TrimEnd();
    }

    /// <summary>Checks the options against the game's scenes; null when they fit, else what is wrong.</summary>
    public string? CheckScene(IReadOnlyCollection<string> scenes)
    {
        // A bench run skips the check, whatever scene was named.
        if (Scene == null || Bench != null || scenes.Contains(Scene)) return null;
        // Case is ignored only to suggest a name: "garage" is still refused when the scene is
        // "Garage".
        foreach (var name in scenes)
            if (string.Equals(name, Scene, StringComparison.OrdinalIgnoreCase)) return $"unknown scene '{Scene}' (scene names are exact: did you mean {name}?)";
        return $"unknown scene '{Scene}'; the scenes are {string.Join(", ", scenes)}";
    }
}
