using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>A long flat strip of one surface with a car at its start, for measurements and tests.</summary>
public static class TestStrip
{
    /// <summary>Builds the strip (6 km along +Z, 200 m wide) in the active scene and a car on it.</summary>
    public static Zefo_CarControllerV3 Build(string surface = "Asphalt", float startZ = 0f)
    {
        var ground = new SceneObject("Strip");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 2900f);
        var c = ground.AddComponent<BoxCollider>();
        c.Size = new Vector3(200f, 1f, 6000f);
        c.Material = PhysicsMaterial.Named(surface);
        return PlaceholderCar.Build(new Vector3(0f, 0.3f, startZ), 0f, Color.Red);
    }
}
