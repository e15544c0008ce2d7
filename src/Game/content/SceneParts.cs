using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content;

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

    /// <summary>The sun: a shadow-casting directional light shining down at a pitch from a heading.</summary>
    public static Light Sun(float pitch, float heading, float intensity = 1.1f, Color? color = null, float shadowStrength = 0.75f)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = color ?? Color.White;
        sun.Intensity = intensity;
        sun.Shadows = true;
        sun.ShadowStrength = shadowStrength;
        sun.Transform.Rotation = Ruckmoor.Platform.Mathematics.Maths.Euler(pitch, heading, 0f);
        return sun;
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

    /// <summary>A point light.</summary>
    public static Light Lamp(string name, Vector3 position, Color color, float intensity, float range)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.Transform.Position = position;
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    /// <summary>
    /// The scene's main camera (with the listener) circling a target from behind and above, eased
    /// there from where it starts; the caller adds its own controls.
    /// </summary>
    public static SmoothFollow FollowCamera(string name, Transform target, float fieldOfView, float distance, float height, float heightDamping, float rotationDamping)
    {
        var o = new SceneObject(name) { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = 400f;
        o.AddComponent<Ruckmoor.Platform.Audio.AudioListener>();
        var follow = o.AddComponent<SmoothFollow>();
        follow.target = target;
        follow.distance = distance;
        follow.height = height;
        follow.heightDamping = heightDamping;
        follow.rotationDamping = rotationDamping;
        follow.moveToTargetAtStart = true;
        return follow;
    }
}
