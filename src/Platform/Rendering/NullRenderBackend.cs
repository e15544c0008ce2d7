namespace Ruckmoor.Platform.Rendering;

/// <summary>The headless renderer: draws nothing, captures nothing.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(Engine engine) { }
    public void Present() { }
    public RgbImage? CaptureFrame() => null;
    public void Dispose() { }
}
