namespace Ruckmoor.Platform.Rendering;

/// <summary>What the renderer draws: the live renderers, lights and cameras of the engine.</summary>
public sealed class RenderWorld
{
    public readonly List<Renderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<Camera> Cameras = new();
    /// <summary>Things drawn over the 3-D picture (interface, labels), in the order they joined.</summary>
    public readonly List<IOverlay> Overlays = new();

    /// <summary>Enabled cameras in drawing order (lowest depth first).</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras) if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }
}
