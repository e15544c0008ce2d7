using Ruckmoor.Game.Garage;
using Ruckmoor.Platform.Scenes;
using Xunit;

namespace Ruckmoor.Tests.Garage;

public class AssetCheckTests
{
    [Fact]
    public void A_broken_customization_file_names_its_fields_and_keeps_safe_values()
    {
        const string json = """
            { "colors": [], "upgrades": [ { "topSpeedMultiplier": -3, "cost": -10 } ], "digits": ["a"], "numberCoords": [1.5, 0.97], "stray": 1 }
            """;
        var asset = Resources.ParseAsset<CarCustomization>(json, "CarCustomization.json", out var report);
        string all = string.Join("\n", report.Problems);
        foreach (var field in new[] { "'colors'", "'upgrades[0].topSpeedMultiplier'", "'digits'", "'numberCoords.x'", "'stray'" })
            Assert.Contains(field, all);
        Assert.Single(asset.colors);
        Assert.Equal(0.1f, asset.upgrades[0].topSpeedMultiplier);
        Assert.Equal(0, asset.upgrades[0].cost);
        Assert.Equal(1f, asset.numberCoords.X);
        Assert.Null(asset.Digit(3)); // a digit that isn't named paints nothing instead of failing
    }

    [Fact]
    public void Effects_without_window_materials_get_plain_glass_and_an_ordered_volume_range()
    {
        var asset = Resources.ParseAsset<CarEffects>("""{ "crashVolume": [0.9, 0.2] }""", "CarEffects.json", out var report);
        Assert.Contains(report.Problems, p => p.Contains("'glassMaterials'"));
        Assert.Contains(report.Problems, p => p.Contains("'crashVolume'"));
        Assert.True(asset.Glass.Color.a < 1f);
        Assert.Equal(asset.crashVolume.X, asset.crashVolume.Y);
    }
}
