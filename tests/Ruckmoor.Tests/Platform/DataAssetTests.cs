using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Serialization;

namespace Ruckmoor.Tests.Platform;

public class DataAssetTests
{
    public sealed class Row
    {
        public int opponents = 3;
        public float[] rewards = { 300, 200, 100 };
    }

    public sealed class Sample : DataAsset
    {
        public int lapsMax = 10;
        public Row[] difficulties = { new() };
        public Color tint = Color.White;
        public Vector3 offset;
        public LayerMask ground;
        public Curve curve = new();

        public override void Validate(AssetReport report)
        {
            lapsMax = report.InRange(nameof(lapsMax), lapsMax, 1, 99);
            for (int i = 0; i < difficulties.Length; i++)
                if (difficulties[i].opponents < 0)
                {
                    report.Problem($"difficulties[{i}].opponents", "must not be negative; using 0");
                    difficulties[i].opponents = 0;
                }
        }
    }

    [Fact]
    public void ReadsFieldsByTheirNamesWithTheGamesValueFormats()
    {
        var s = Resources.ParseAsset<Sample>("""
            {
              // comments and trailing commas are fine
              "lapsMax": 5,
              "difficulties": [ { "opponents": 2, "rewards": [1, 2, 3] }, ],
              "tint": "#FF8000",
              "offset": [1, 2, 3],
              "ground": ["Ground", "Track"],
              "curve": [[0, 0], [1, 2]],
            }
            """, "Sample.json", out var report);
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
        Assert.Equal(5, s.lapsMax);
        Assert.Equal(2, s.difficulties[0].opponents);
        Assert.Equal(1f, s.tint.r); Assert.Equal(128 / 255f, s.tint.g, 3);
        Assert.Equal(new Vector3(1, 2, 3), s.offset);
        Assert.True(s.ground.Contains(Layers.Ground) && s.ground.Contains(Layers.Track) && !s.ground.Contains(Layers.Vehicle));
        Assert.Equal(1f, s.curve.Evaluate(0.5f), 3);
    }

    [Theory]
    [InlineData("""{ "lapsMax": 500 }""", "Sample.json: field 'lapsMax': 500 is outside [1, 99]")]
    [InlineData("""{ "difficulties": [ {}, { "opponents": -1 } ] }""", "Sample.json: field 'difficulties[1].opponents': must not be negative")]
    [InlineData("""{ "lapsMax": "many" }""", "Sample.json: field 'lapsMax':")]
    [InlineData("""{ "difficulties": [ { "rewards": [1, "x"] } ] }""", "Sample.json: field 'difficulties[0].rewards[1]':")]
    [InlineData("""{ "ground": ["Nowhere"] }""", "Sample.json: field 'ground")]
    [InlineData("""{ "lapsMx": 3 }""", "Sample.json: field 'lapsMx': unknown field")]
    [InlineData("""{ "lapsMax": 3""", "Sample.json: field")]
    public void BadValuesNameTheFileAndFieldAndFallBack(string json, string expected)
    {
        var s = Resources.ParseAsset<Sample>(json, "Sample.json", out var report);
        Assert.Contains(report.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
        Assert.InRange(s.lapsMax, 1, 99);
        Assert.All(s.difficulties, d => Assert.True(d.opponents >= 0));
    }
}
