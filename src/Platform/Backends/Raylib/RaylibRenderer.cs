using Raylib_cs;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>Draws the engine's world with OpenGL through Raylib.</summary>
public sealed class RaylibRenderer : IRenderBackend
{
    bool drawing;

    public void Render(Engine engine)
    {
        Raylib_cs.Raylib.BeginDrawing();
        drawing = true;
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(60, 80, 100, 255));
    }

    public void Present()
    {
        if (!drawing) return;
        Raylib_cs.Raylib.EndDrawing();
        drawing = false;
    }

    public unsafe RgbImage? CaptureFrame()
    {
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[img.Width * img.Height * 3];
            new ReadOnlySpan<byte>(img.Data, rgb.Length).CopyTo(rgb);
            return new RgbImage(img.Width, img.Height, rgb);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    public void Dispose() { }
}
