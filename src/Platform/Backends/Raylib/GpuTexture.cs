/*
 * Copies a texture's pixels and sampling settings to OpenGL, repeating only the work a change
 * calls for. Sync compares the texture with the values kept from its last run, uploads if the
 * pixels or storage changed, then has ApplySampling set filter and wrap from those values. Release
 * frees the GL texture.
 */
using Raylib_cs;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The GPU copy of a <see cref="Rendering.Texture2D"/>, kept in its BackendData. Rows go up bottom
/// first, so OpenGL's t = 0 is the texture's bottom row and UVs need no flip.
/// </summary>
internal sealed class GpuTexture
{
    int version = int.MinValue, width, height;
    FilterMode filter;
    WrapMode wrap;
    bool mipMaps;

    public GpuTexture(object owner) { Owner = owner; }

    public object Owner { get; }
    public uint Id { get; private set; }
    public bool Released { get; private set; }

    public unsafe void Sync(Rendering.Texture2D texture)
    {
        if (texture.Version == version && texture.Filter == filter && texture.Wrap == wrap && texture.MipMaps == mipMaps) return;
        var format = PixelFormat.UncompressedR8G8B8A8;
        // A mipmap switch also needs new storage: a 64×64 texture turning mipmaps off would
        // otherwise keep its smaller levels. A filter or wrap change alone uploads nothing.
        bool resized = Id == 0 || texture.Width != width || texture.Height != height || texture.MipMaps != mipMaps;
        if (texture.Version != version || resized)
        {
            fixed (Color32* p = texture.Pixels)
            {
                if (resized)
                {
                    if (Id != 0) Rlgl.UnloadTexture(Id);
                    Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, format, 1);
                }
                else Rlgl.UpdateTexture(Id, 0, 0, texture.Width, texture.Height, format, p);
            }
            // Both upload paths fill level 0 only, so the smaller levels are rebuilt from it after
            // each upload.
            if (texture.MipMaps)
            {
                int levels = 1;
                Rlgl.GenTextureMipmaps(Id, texture.Width, texture.Height, format, &levels);
            }
        }
        // Stored before ApplySampling, which reads these fields and not the texture.
        width = texture.Width; height = texture.Height; mipMaps = texture.MipMaps;
        filter = texture.Filter; wrap = texture.Wrap; version = texture.Version;
        ApplySampling();
    }

    void ApplySampling()
    {
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        // Only minifying reads smaller levels. Without mipmaps a plain filter is required, as
        // OpenGL treats a texture lacking the levels its filter needs as incomplete.
        int min = (filter, mipMaps) switch
        {
            (FilterMode.Point, false) => Rlgl.TEXTURE_FILTER_NEAREST,
            (FilterMode.Point, true) => Rlgl.TEXTURE_FILTER_MIP_NEAREST,
            (_, false) => Rlgl.TEXTURE_FILTER_LINEAR,
            (FilterMode.Bilinear, true) => Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST,
            _ => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
        };
        int w = wrap == WrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_T, w);
    }

    public void Release()
    {
        // Makes a repeated call harmless, so the id is not unloaded twice.
        if (Released) return;
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
        Released = true;
    }
}
