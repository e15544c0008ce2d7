using System.Numerics;
using Raylib_cs;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// Where a frame's scene is drawn before the overlays go on top: straight into the window, into a
/// smaller texture stretched over the window, and/or into a multisampled framebuffer resolved
/// afterwards. The window itself is opened without multisampling, so the graphics setting can
/// turn it on and off while the game runs.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    RenderTexture2D small;
    bool hasSmall;
    uint msFramebuffer, msColor, msDepth;
    int msWidth, msHeight, msSamples;
    bool windowMultisampled, checkedWindow;
    int sceneWidth, sceneHeight, windowWidth, windowHeight, samples;
    bool scaled;

    /// <summary>Samples per pixel of the scene drawn last (0 or 1: none).</summary>
    public int Samples => samples;
    /// <summary>The multisampled framebuffer the scene is being drawn into (0: none).</summary>
    public uint MultisampledFramebuffer => samples > 1 ? msFramebuffer : 0;

    /// <summary>Binds the target for a scene of the given size in a window of the given size.</summary>
    public void Begin(int width, int height, int windowWidth, int windowHeight, int wantedSamples)
    {
        sceneWidth = width; sceneHeight = height; this.windowWidth = windowWidth; this.windowHeight = windowHeight;
        scaled = width < windowWidth || height < windowHeight;
        samples = UsableSamples(wantedSamples);
        if (scaled) EnsureSmall(width, height);
        if (samples > 1 && EnsureMultisampled(width, height, samples))
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(msFramebuffer);
            return;
        }
        samples = 0;
        FreeMultisampled(); // a setting without multisampling doesn't keep its buffers around
        if (scaled) Raylib_cs.Raylib.BeginTextureMode(small);
    }

    /// <summary>Resolves and stretches what was drawn into the window; the window's framebuffer is bound after.</summary>
    public void End(Action<int, int> restoreFlatState)
    {
        if (samples > 1)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            GlExtras.Blit(msFramebuffer, scaled ? small.Id : 0u, sceneWidth, sceneHeight);
        }
        else if (scaled) Raylib_cs.Raylib.EndTextureMode();
        if (!scaled) return;
        restoreFlatState(windowWidth, windowHeight);
        // render textures are stored bottom row first: a negative height turns it upright
        Raylib_cs.Raylib.DrawTexturePro(small.Texture, new Rectangle(0, 0, sceneWidth, -sceneHeight),
            new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    int UsableSamples(int wanted)
    {
        if (wanted <= 1 || !GlExtras.Available) return 0;
        if (!checkedWindow)
        {
            checkedWindow = true;
            // a window opened multisampled already smooths edges; a second pass would only cost
            windowMultisampled = GlExtras.GetInteger(GlExtras.Samples) > 1;
        }
        if (windowMultisampled) return 0;
        return Math.Min(wanted, Math.Max(1, GlExtras.GetInteger(GlExtras.MaxSamples)));
    }

    void EnsureSmall(int width, int height)
    {
        if (hasSmall && small.Texture.Width == width && small.Texture.Height == height) return;
        if (hasSmall) Raylib_cs.Raylib.UnloadRenderTexture(small);
        small = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        hasSmall = true;
    }

    bool EnsureMultisampled(int width, int height, int count)
    {
        if (msFramebuffer != 0 && msWidth == width && msHeight == height && msSamples == count) return true;
        FreeMultisampled();
        msFramebuffer = Rlgl.LoadFramebuffer();
        msColor = GlExtras.MultisampledBuffer(GlExtras.Rgba8, count, width, height);
        msDepth = GlExtras.MultisampledBuffer(GlExtras.DepthComponent24, count, width, height);
        Rlgl.FramebufferAttach(msFramebuffer, msColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(msFramebuffer, msDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = msColor != 0 && msDepth != 0 && Rlgl.FramebufferComplete(msFramebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning($"A {count}x multisampled {width}x{height} target couldn't be made; the scene is drawn without it.");
            FreeMultisampled();
            windowMultisampled = true; // don't try again every frame
            return false;
        }
        msWidth = width; msHeight = height; msSamples = count;
        return true;
    }

    void FreeMultisampled()
    {
        // unloading the framebuffer frees its depth attachment too
        if (msFramebuffer != 0) Rlgl.UnloadFramebuffer(msFramebuffer);
        else GlExtras.DeleteBuffer(msDepth);
        GlExtras.DeleteBuffer(msColor);
        msFramebuffer = msColor = msDepth = 0;
    }

    public void Dispose()
    {
        FreeMultisampled();
        if (hasSmall) Raylib_cs.Raylib.UnloadRenderTexture(small);
        hasSmall = false;
    }
}
