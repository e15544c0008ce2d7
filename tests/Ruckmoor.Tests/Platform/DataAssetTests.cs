/*
 * Parses a small sample asset from JSON text with Resources.ParseAsset and checks both the loaded
 * values and the problems reported. Good holds one field per line, so a test can swap a single
 * line, parse again and compare field by field against a load of the untouched text. Fields makes
 * that comparison possible by turning each field into compact JSON text. Sample's Validate takes
 * part in loading, so its corrections show up in the same results and the same report as parse
 * errors. The last test cuts the text short and expects what was read before the cut to survive.
 */
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.AssetFiles;

namespace Ruckmoor.Tests.Platform;

public class DataAssetTests
{
    public sealed class Row
    {
        /// <summary>
        /// The initialisers act as the values for whatever the JSON leaves out or gets wrong: an
        /// entry of only { "opponents": 4 } still has rewards 300, 200, 100.
        /// </summary>
        public int opponents = 3;
        public float[] rewards = { 300, 200, 100 };
    }

    public enum Weather { Dry, Wet }

    public sealed class Sample : DataAsset
    {
        /// <summary>
        /// The default 10 differs from the 5 in Good and from the limit 99, so a test can tell a
        /// rejected value, a loaded one and a clamped one apart.
        /// </summary>
        public int lapsMax = 10;
        public Row[] difficulties = { new() };
        public Color tint = Color.White;
        public Vector3 offset;
        public LayerMask ground;
        public Curve curve = new();
        public Weather weather;
        public string title = "Untitled";

        public override void Validate(AssetReport report)
        {
            // InRange returns the value to keep as well as reporting, so its result must be
            // assigned back: 500 is reported and becomes 99.
            lapsMax = report.InRange(nameof(lapsMax), lapsMax, 1, 99);
            for (int i = 0; i < difficulties.Length; i++)
                if (difficulties[i].opponents < 0)
                {
                    // The path is spelled the way the parser names nested values, index included,
                    // because the report looks up the line by it and the tests match on that text.
                    report.Problem($"difficulties[{i}].opponents", "must not be negative; using 0");
                    difficulties[i].opponents = 0;
                }
        }
    }

    // one field per line, so that each case breaks one line and the message must name it
    static readonly string[] Good =
    {
        "{",
        "  \"lapsMax\": 5, // comments and trailing commas are fine",
        "  \"difficulties\": [ { \"opponents\": 2, \"rewards\": [1, 2, 3] }, { \"opponents\": 4 }, ],",
        "  \"tint\": \"#FF8000\",",
        "  \"offset\": [1, 2, 3],",
        "  \"ground\": [\"Ground\", \"Track\"],",
        "  \"curve\": [[0, 0], [1, 2]],",
        "  \"weather\": \"Wet\",",
        "  \"title\": \"Proving ground\",",
        "}",
    };

    /// <summary>
    /// Copying the asset options keeps their value formats, while the single-line output matches
    /// the expected strings of the theory, such as [1,1,1,1] for a white tint.
    /// </summary>
    static readonly JsonSerializerOptions compact = new(AssetJson.Options) { WriteIndented = false };

    /// <summary>Every field of a sample as compact JSON, to compare field by field.</summary>
    static Dictionary<string, string> Fields(Sample s) => typeof(Sample).GetFields()
        .Where(f => !f.IsStatic)
        .ToDictionary(f => f.Name, f => JsonSerializer.Serialize(f.GetValue(s), f.FieldType, compact));

    [Fact]
    public void ReadsFieldsByTheirNamesWithTheGamesValueFormats()
    {
        var s = Resources.ParseAsset<Sample>(string.Join("\n", Good), "Sample.json", out var report);
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
        Assert.Equal(5, s.lapsMax);
        Assert.Equal(new[] { 2, 4 }, s.difficulties.Select(d => d.opponents));
        // The second entry gives no rewards, so it must show the defaults and not the 1, 2, 3 of
        // the first.
        Assert.Equal(new float[] { 300, 200, 100 }, s.difficulties[1].rewards);
        // Hex 80 is 128, so green is 128 / 255, about 0.502.
        Assert.Equal(1f, s.tint.r); Assert.Equal(128 / 255f, s.tint.g, 3);
        Assert.Equal(new Vector3(1, 2, 3), s.offset);
        Assert.True(s.ground.Contains(Layers.Ground) && s.ground.Contains(Layers.Track) && !s.ground.Contains(Layers.Vehicle));
        // The keys are (0, 0) and (1, 2), so halfway along the curve the value is 1.
        Assert.Equal(1f, s.curve.Evaluate(0.5f), 3);
        Assert.Equal((Weather.Wet, "Proving ground"), (s.weather, s.title));
    }

    [Theory]
    // line to break, its new text, the field named, the field that changes and its value after loading
    [InlineData(2, "\"lapsMax\": \"many\",", "lapsMax", "lapsMax", "10")]
    [InlineData(2, "\"lapsMax\": 500,", "lapsMax", "lapsMax", "99")]
    [InlineData(2, "\"lapsMx\": 5,", "lapsMx", "lapsMax", "10")]
    [InlineData(3, "\"difficulties\": [ { \"opponents\": \"x\" }, { \"opponents\": 4 } ],", "difficulties[0].opponents", "difficulties",
        """[{"opponents":3,"rewards":[300,200,100]},{"opponents":4,"rewards":[300,200,100]}]""")]
    [InlineData(3, "\"difficulties\": [ 7, { \"opponents\": 4 } ],", "difficulties[0]", "difficulties",
        """[{"opponents":3,"rewards":[300,200,100]},{"opponents":4,"rewards":[300,200,100]}]""")]
    [InlineData(3, "\"difficulties\": [ { \"opponents\": -1, \"rewards\": [1, \"x\", 3] } ],", "difficulties[0].rewards[1]", "difficulties",
        """[{"opponents":0,"rewards":[1,0,3]}]""")]
    [InlineData(3, "\"difficulties\": { \"opponents\": 2 },", "difficulties", "difficulties", """[{"opponents":3,"rewards":[300,200,100]}]""")]
    [InlineData(4, "\"tint\": \"#GGHHII\",", "tint", "tint", "[1,1,1,1]")]
    [InlineData(4, "\"tint\": [1, 0],", "tint", "tint", "[1,1,1,1]")]
    [InlineData(5, "\"offset\": [1, 2],", "offset", "offset", "[0,0,0]")]
    [InlineData(6, "\"ground\": [\"Nowhere\"],", "ground", "ground", "0")]
    [InlineData(7, "\"curve\": [[0, 0], [1]],", "curve", "curve", "[]")]
    [InlineData(8, "\"weather\": \"Foggy\",", "weather", "weather", "\"Dry\"")]
    [InlineData(9, "\"title\": null,", "title", "title", "\"Untitled\"")]
    public void OneBadFieldCostsOnlyThatFieldAndIsNamedWithItsLine(int line, string text, string named, string changed, string after)
    {
        var good = Fields(Resources.ParseAsset<Sample>(string.Join("\n", Good), "Sample.json", out _));
        var lines = (string[])Good.Clone();
        // The 1-based line becomes a 0-based index. The array is cloned first because Good is
        // shared by the other cases.
        lines[line - 1] = "  " + text;
        var s = Resources.ParseAsset<Sample>(string.Join("\n", lines), "Sample.json", out var report);

        // Looks for one matching problem and allows others, since a line can hold two faults: the
        // entry with opponents -1 and a reward of "x" is corrected in both places.
        Assert.Contains(report.Problems, p => p.StartsWith($"Sample.json: {named} (line {line}): ", StringComparison.Ordinal));
        var fields = Fields(s);
        Assert.Equal(after, fields[changed]);
        foreach (var (name, value) in good)
            if (name != changed) Assert.True(value == fields[name], $"{name} became {fields[name]}, was {value}");
    }

    [Fact]
    public void AFileThatStopsBeingJsonKeepsWhatCameBeforeTheBreak()
    {
        var lines = Good.Take(6).Append("  \"curve\": [[0, 0], [1, 2]").ToArray();
        var s = Resources.ParseAsset<Sample>(string.Join("\n", lines), "Sample.json", out var report);
        Assert.Contains(report.Problems, p => p.StartsWith("Sample.json: (file) (line 7): not valid JSON", StringComparison.Ordinal));
        Assert.Equal(5, s.lapsMax);
        Assert.Equal(new Vector3(1, 2, 3), s.offset);
        Assert.Equal(0, s.curve.Length);

        // entries of a list read before the break are kept too
        var cut = Resources.ParseAsset<Sample>(Good[0] + "\n" + Good[1] + "\n  \"difficulties\": [ { \"opponents\": 2 }, { \"opponents\": 4, \"rew", "Sample.json", out _);
        // The text ends inside the key of the second entry's rewards, after its opponents value
        // was complete, so that 4 is kept.
        Assert.Equal((5, 2, 4), (cut.lapsMax, cut.difficulties[0].opponents, cut.difficulties[1].opponents));

        Resources.ParseAsset<Sample>("", "Sample.json", out var empty);
        Assert.Contains(empty.Problems, p => p.StartsWith("Sample.json: (file)", StringComparison.Ordinal));
    }
}
