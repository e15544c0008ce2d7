using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// An arena's sky, ambient light and haze: when the arena is switched on, its mood becomes the
/// scene's lighting (the arena's sun and lamps are parts of their own beside it).
/// </summary>
public sealed class ArenaMood : Behaviour
{
    /// <summary>The lighting this arena brings; copied into the scene's when enabled.</summary>
    public SceneLighting lighting = new();

    protected override void OnEnabled()
    {
        var scene = SceneObject.Scene;
        if (scene != null) CopyLighting(lighting, scene.Lighting);
    }

    /// <summary>Every value of one lighting into another.</summary>
    public static void CopyLighting(SceneLighting from, SceneLighting to)
    {
        to.Ambient = from.Ambient;
        to.SkyTop = from.SkyTop;
        to.SkyHorizon = from.SkyHorizon;
        to.Ground = from.Ground;
        to.Fog = from.Fog;
        to.FogColor = from.FogColor;
        to.FogStart = from.FogStart;
        to.FogEnd = from.FogEnd;
        to.ShadowDistance = from.ShadowDistance;
    }
}
