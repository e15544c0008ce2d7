using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The test ground for driving: a long asphalt strip with grass, dirt and sand fields beside it,
/// a banked bend, ramps, fenced walls, tyre stacks, floodlights and loose crates, with the
/// player's car at the start line of the strip.
/// </summary>
public static class ProvingGroundScene
{
    public const string Name = SceneNames.ProvingGround;

    /// <summary>Where the first car starts, facing +Z down the strip.</summary>
    public static readonly Vector3 StartPoint = ProvingGround.StartPoint;

    public static void Build(Scene scene)
    {
        ProvingGround.Build();
        Sun(50f, -30f);
        var marks = new SceneObject("Skidmarks");
        marks.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(ShaderKind.Transparent, "Skid") { Color = new Color(0.05f, 0.05f, 0.05f, 1f) };
        marks.AddComponent<Zefo_Skidmarks>();
        scene.Lighting.FogStart = 150f;
        scene.Lighting.FogEnd = 700f;

        // the player drives: chase camera first, C or Y cycles cockpit and wheel views; R puts
        // the car back at the start
        // walls and crates cost the car health (a wall at 90 km/h about 3 points, its parts 30)
        var crashes = CarDamageKit.AddCollisionManager(new SceneObject("CollisionManager"));
        crashes.damageMultipliers = new[] { crashes.damageMultipliers[0], new DamageMultiplier(Layers.Ground, 0.5f), new DamageMultiplier(Layers.Default, 0.6f) };
        var drive = TestDrive.Build(StartPoint, 0f, new Color(0.8f, 0.12f, 0.1f));
        var back = drive.Car.SceneObject.AddComponent<BackToStart>();
        back.start = StartPoint;
        BackToStart.ShowHelp();
    }

    /// <summary>Inner faces of the perimeter walls: west and east x, south and north z.</summary>
    public const float WallX = ProvingGround.WallX, WallSouth = ProvingGround.WallSouth, WallNorth = ProvingGround.WallNorth;
    public const float WallHeight = ProvingGround.WallHeight, FenceHeight = ProvingGround.FenceHeight;

    /// <summary>The ground without the car (tests and benches).</summary>
    public static void BuildGround() => ProvingGround.Build();
}
