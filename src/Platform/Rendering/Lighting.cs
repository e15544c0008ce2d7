using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Rendering;

public enum LightKind { Directional, Point }

/// <summary>A light: the sun (directional, along the object's forward) or a point light.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Only the first directional light with shadows casts them.</summary>
    public bool Shadows { get; set; }
    public float ShadowStrength { get; set; } = 0.75f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => SceneObject.Engine.RenderWorld.Lights.Add(this);
    protected internal override void OnDisabled() => SceneObject.Engine.RenderWorld.Lights.Remove(this);
}

/// <summary>The scene's ambient light, sky and fog.</summary>
public sealed class SceneLighting
{
    public Color Ambient = new(0.38f, 0.42f, 0.5f);
    public Color SkyTop = new(0.32f, 0.55f, 0.85f);
    public Color SkyHorizon = new(0.75f, 0.84f, 0.92f);
    public Color Ground = new(0.35f, 0.33f, 0.3f);
    public bool Fog = true;
    public Color FogColor = new(0.75f, 0.84f, 0.92f);
    public float FogStart = 60f;
    public float FogEnd = 400f;
    /// <summary>Half-size in metres of the area around the camera that receives sun shadows.</summary>
    public float ShadowDistance = 60f;
}
