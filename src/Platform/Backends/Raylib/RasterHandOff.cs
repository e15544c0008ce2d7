namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// Hands what has been sent so far over to the rasteriser in parts. A software rasteriser sorts a
/// whole pass into screen tiles on the calling thread before its worker threads shade any of it,
/// so unsplit, a frame costs the sorting and the shading end to end; handed over every few draws,
/// the workers shade one part while the calling thread sorts the next. A GPU driver takes the same
/// few flushes a frame in its stride.
/// </summary>
internal sealed class RasterHandOff
{
    /// <summary>Draws in one part: enough that a part is worth the hand-over.</summary>
    public const int DrawsPerPart = 16;
    /// <summary>Indices in one part: a few big meshes make a part on their own.</summary>
    public const int IndicesPerPart = 48_000;

    int draws, indices;

    public bool Enabled { get; set; } = true;

    /// <summary>Parts handed over since the frame began (for tests and diagnostics).</summary>
    public int Parts { get; private set; }

    public void BeginFrame()
    {
        Parts = 0;
        draws = indices = 0;
    }

    /// <summary>Counts a draw of <paramref name="indexCount"/> indices; true when it completed a part, which was handed over.</summary>
    public bool Drawn(int indexCount)
    {
        if (!Enabled) return false;
        draws++;
        indices += indexCount;
        if (draws < DrawsPerPart && indices < IndicesPerPart) return false;
        HandOver();
        return true;
    }

    /// <summary>Hands over what was drawn since the last part, if anything.</summary>
    public void HandOver()
    {
        if (draws == 0) return;
        // only a flush: the surfaces went to GL directly, and handing over Raylib's batch would unbind the program
        GlExtras.Flush();
        draws = indices = 0;
        Parts++;
    }
}
