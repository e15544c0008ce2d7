using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>The small pieces the visual scenes are made of: lit surfaces and solid shapes.</summary>
public static class SceneParts
{
    /// <summary>A lit material of a colour and gloss, optionally textured.</summary>
    public static Material Surface(Color color, float gloss, Texture2D? texture = null)
    {
        var m = new Material(ShaderKind.Lit) { Color = color };
        m.SetFloat(Material.GlossinessProperty, gloss);
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    /// <summary>A drawn shape at a world position.</summary>
    public static SceneObject Solid(string name, Mesh mesh, Vector3 position, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}
