namespace Ruckmoor.Platform.Rendering;

/// <summary>Something drawn in screen space after the scene (the interface toolkit, labels).</summary>
public interface IOverlay
{
    int SortOrder { get; }
    void Draw(IScreenPainter painter);
}
