using Ruckmoor.Platform;

namespace Ruckmoor.Game.Shell;

/// <summary>The game-wide service's graphics quality: the stored setting applied to the engine.</summary>
public sealed partial class Utility
{
    /// <summary>The engine quality level a setting uses (the lowest setting draws "Low" smaller).</summary>
    public static string QualityLevelName(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low or GraphicsQuality.UltraLow => "Low",
        GraphicsQuality.High => "High",
        _ => "Medium",
    };

    /// <summary>
    /// Applies the stored "Graphics" setting unless it is applied already: the quality level of its
    /// name, vertical sync off at 60 frames a second, and the drawing size (0.6 of the window for
    /// the lowest setting).
    /// </summary>
    public void ApplyGraphicsQuality()
    {
        int stored = Serialization.GetGraphics();
        if (stored is < 0 or > (int)GraphicsQuality.UltraLow)
        {
            Log.Warning($"The stored graphics quality {stored} is not one of 0 to 3; using Medium.");
            stored = (int)GraphicsQuality.Medium;
        }
        var q = (GraphicsQuality)stored;
        if (q != graphicsQuality)
        {
            var engine = SceneObject.Engine;
            string level = QualityLevelName(q);
            if (!engine.Quality.SetLevel(level)) Log.Warning($"No quality level is named '{level}'; the current one stays.");
            engine.Screen.VSync = false;
            engine.Screen.TargetFrameRate = 60;
            engine.Quality.ResolutionScale = q == GraphicsQuality.UltraLow ? UltraLowScale : 1f;
            graphicsQuality = q;
        }
        SceneObject.Name = TemplateName;
    }

    /// <summary>The size the scene is drawn at for the captured display size.</summary>
    public Resolution DrawingResolution
    {
        get
        {
            var (w, h) = SceneObject.Engine.Quality.RenderSize(originalRes.width, originalRes.height);
            return new Resolution(w, h, originalRes.refreshRate);
        }
    }
}
