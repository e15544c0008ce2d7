/*
 * Loads four shipped JSON assets, first intact and then broken one field at a time, and checks
 * that the load report names the broken field and that the asset still holds usable values. The
 * variants come from BrokenFiles.Of; Unjudged drops those where no complaint is expected, and
 * Insane, helped by the reflective walk in Nulls, inspects what was loaded. Failures collect in
 * two lists that are asserted after the loops, so one run shows many of them. The constructor
 * hands the shipped CarCustomization to Use, because the racer checks read CarCustomization.I.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Xunit.Abstractions;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Content;

/// <summary>Every shipped data file broken one field at a time still loads sane values, and says what was wrong.</summary>
public sealed class BrokenContentTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly TestEngine engine = new();

    public BrokenContentTests(ITestOutputHelper output)
    {
        this.output = output;
        CarKit.Register(engine.Engine.Templates);
        SoundLibrary.Register();
        // The report is dropped here because the test itself asserts that the intact file loads
        // clean.
        CarCustomization.Use(Parse<CarCustomization>(Shipped("CarCustomization"), "CarCustomization.json", out _));
    }

    public void Dispose()
    {
        // Use belongs to the type, not to an instance, so the table would outlast this test if it
        // weren't withdrawn.
        CarCustomization.Use(null);
        engine.Dispose();
    }

    static string Shipped(string name) => File.ReadAllText(Resources.PathOf("ScriptableObjects/" + name, ".json"));

    static T Parse<T>(string json, string file, out AssetReport report) where T : DataAsset, new() => Resources.ParseAsset<T>(json, file, out report);

    /// <summary>
    /// Parse is generic, so each lambda fixes one asset type and returns it as a DataAsset, which
    /// lets a single loop drive them. Name is both the shipped file's name and, with ".json", the
    /// prefix expected in reports. An asset added here gets just the null and finite checks until
    /// Insane has a case for it.
    /// </summary>
    static readonly (string Name, Func<string, string, (DataAsset, AssetReport)> Load)[] assets =
    {
        ("CarCustomization", (j, f) => { var a = Parse<CarCustomization>(j, f, out var r); return (a, r); }),
        ("Cars", (j, f) => { var a = Parse<Catalogue>(j, f, out var r); return (a, r); }),
        ("CarEffects", (j, f) => { var a = Parse<CarEffects>(j, f, out var r); return (a, r); }),
        ("GameSettings", (j, f) => { var a = Parse<GameSettings>(j, f, out var r); return (a, r); }),
    };

    [Fact]
    public void Every_broken_field_is_named_and_the_asset_keeps_sane_values()
    {
        var silent = new List<string>();
        var unsafeValues = new List<string>();
        int count = 0;
        foreach (var (name, load) in assets)
        {
            var (good, goodReport) = load(Shipped(name), name + ".json");
            // A complaint already present in the intact file could pass for the report of a broken
            // one, so the baseline has to be clean.
            Assert.True(goodReport.IsClean, string.Join("\n", goodReport.Problems));
            foreach (var broken in BrokenFiles.Of(name + ".json", Shipped(name)))
            {
                if (Unjudged(broken)) continue;
                count++;
                var (asset, report) = load(broken.Json, broken.File);
                // This is a prefix match: breaking aiRacers in Cars.json is also satisfied by a
                // problem that starts "Cars.json: aiRacers[0]".
                if (!report.Problems.Any(p => p.StartsWith($"{broken.File}: {broken.Field}", StringComparison.Ordinal)))
                    silent.Add($"{broken}: {string.Join(" | ", report.Problems)}");
                // Values are checked whether or not the break was reported, so one variant can
                // land in both lists.
                foreach (var fault in Insane(asset, name)) unsafeValues.Add($"{broken}: {fault}");
            }
        }
        output.WriteLine($"{count} broken files, {silent.Count} silent, {unsafeValues.Count} with unsafe values");
        Assert.True(silent.Count == 0, $"{silent.Count} of {count} broken files went unreported:\n" + string.Join("\n", silent.Take(40)));
        Assert.True(unsafeValues.Count == 0, string.Join("\n", unsafeValues.Take(40)));
    }

    /// <summary>
    /// Cases no check can call wrong: any text is a racer's or a material's name; the surface sound
    /// names and the effect templates are looked up only when they are used, and the settings load
    /// before the templates exist; ignoring no layer for shadows is a fair choice.
    /// </summary>
    static bool Unjudged(BrokenFile b) =>
        (b.How == "is nonsense text" && (b.Field.EndsWith(".name", StringComparison.Ordinal) || b.Field.EndsWith("Sound", StringComparison.Ordinal)
            || b.Field.EndsWith("Prefab", StringComparison.Ordinal) || b.Field.EndsWith("collisionPrefab", StringComparison.Ordinal)
            || b.Field.EndsWith("PrefabDefault", StringComparison.Ordinal) || b.Field == "crashParticles"))
        || (b.Field == "shadowIgnoreLayers" && b.How == "is an empty list");

    /// <summary>What the game can't start from: nulls, numbers that aren't finite, tables it indexes left empty.</summary>
    static IEnumerable<string> Insane(DataAsset asset, string name)
    {
        foreach (var fault in Nulls(asset, name, 0)) yield return fault;
        switch (asset)
        {
            case CarCustomization c:
                if (c.colors.Length == 0 || c.upgrades.Length == 0) yield return "no colours or upgrade levels";
                break;
            case Catalogue cars:
                // Racers are judged against the customization installed by the constructor, not
                // against a broken one.
                var custom = CarCustomization.I;
                if (cars.aiRacers.Length == 0) yield return "no racers";
                // An index equal to the table's length is already outside. Math.Max(1, ...) lets
                // wheel index 0 stand when there are no wheels, while index 1 would then fail.
                foreach (var r in cars.aiRacers)
                    if (r.indexBodyColor >= custom.colors.Length || r.indexWheels >= Math.Max(1, custom.wheels.Length) || r.carDigit1 is < 0 or > 9)
                        yield return $"racer {r.name} points outside the tables";
                foreach (var p in cars.playerCars) if (p.Template == null) yield return $"'{p.car}' builds nothing";
                break;
            case CarEffects e:
                // Written as a negated <= because a comparison with NaN is false, so a NaN bound
                // is caught along with a reversed range.
                if (e.glassMaterials.Length == 0 || !(e.crashVolume.X <= e.crashVolume.Y)) yield return "no glass or an upside-down volume range";
                break;
            case GameSettings s:
                // Equal lap limits pass: 3 and 3 is a valid range, 3 and 2 is not.
                if (s.difficulties.Length == 0 || s.lapsMin < 1 || s.lapsMax < s.lapsMin || s.rbCurve.Length == 0 || s.groundLayers.value == 0)
                    yield return "no difficulties, laps, catch-up curve or ground layers";
                if (s.GetGroundType(PhysicsMaterial.Named(Surfaces.Asphalt)) == null) yield return "no ground type for asphalt";
                break;
        }
    }

    static IEnumerable<string> Nulls(object o, string path, int depth)
    {
        // The asset itself is depth 0 and objects down to depth 6 are opened; the limit ends the
        // walk if objects refer back to each other.
        if (depth > 6) yield break;
        foreach (var f in o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Ignored fields aren't filled from the JSON, so a null there says nothing about the
            // load.
            if (f.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            var v = f.GetValue(o);
            string at = $"{path}.{f.Name}";
            // A missing PhysicsMaterial is accepted. The continue applies either way, as the
            // checks below need a value.
            if (v == null) { if (f.FieldType != typeof(PhysicsMaterial)) yield return at + " is null"; continue; }
            if (v is float x && !float.IsFinite(x)) yield return $"{at} is {x}";
            // Strings and structs end here, so numbers inside a struct field aren't looked at.
            if (v is string || f.FieldType.IsValueType) continue;
            if (v is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] == null) yield return $"{at}[{i}] is null";
                    else if (!list[i]!.GetType().IsValueType && list[i] is not string)
                        foreach (var inner in Nulls(list[i]!, $"{at}[{i}]", depth + 1)) yield return inner;
                }
                continue;
            }
            // Opening just the project's own types keeps the walk out of the internals of
            // framework objects.
            if (v.GetType().Namespace?.StartsWith("Ruckmoor", StringComparison.Ordinal) == true && v is not Color)
                foreach (var inner in Nulls(v, at, depth + 1)) yield return inner;
        }
    }
}
