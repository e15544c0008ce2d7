using System.Runtime.InteropServices;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The few OpenGL calls Raylib's GL layer does not wrap: multisampled render buffers, framebuffer
/// blits and depth-compare sampling. Raylib's native library keeps the GL entry points it loaded
/// in exported pointer variables; they are read once after the window made its context. Where
/// the library does not export them, <see cref="Available"/> is false and the callers go without.
/// </summary>
internal static unsafe class GlExtras
{
    public const int Renderbuffer = 0x8D41, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000, Nearest = 0x2600, Samples = 0x80A9, MaxSamples = 0x8D57;
    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E, Less = 0x0201, Lequal = 0x0203, None = 0;

    static bool tried;
    static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    static delegate* unmanaged<int, uint, void> bindFramebuffer;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<int, int*, void> getIntegerv;
    static delegate* unmanaged<void> flush;
    static delegate* unmanaged<int, void> depthFunc;

    /// <summary>True when every call here can be made (needs an open window).</summary>
    public static bool Available
    {
        get
        {
            if (!tried) Load();
            return genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
                && renderbufferStorageMultisample != null && bindFramebuffer != null && blitFramebuffer != null
                && bindTexture != null && texParameteri != null && getIntegerv != null;
        }
    }

    static void Load()
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return; // the pointers are filled in with the context
        tried = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glad_glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glad_glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Entry(lib, "glad_glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Entry(lib, "glad_glRenderbufferStorageMultisample");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Entry(lib, "glad_glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Entry(lib, "glad_glBlitFramebuffer");
        bindTexture = (delegate* unmanaged<int, uint, void>)Entry(lib, "glad_glBindTexture");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Entry(lib, "glad_glTexParameteri");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Entry(lib, "glad_glGetIntegerv");
        flush = (delegate* unmanaged<void>)Entry(lib, "glad_glFlush");
        depthFunc = (delegate* unmanaged<int, void>)Entry(lib, "glad_glDepthFunc");
        if (!Available) Log.Info("The GL library lacks multisampled targets; the scene is drawn without them.");
    }

    static nint Entry(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var variable) && variable != 0 ? *(nint*)variable : 0;

    public static void Flush()
    {
        if (flush != null) flush();
    }

    /// <summary>Whether <see cref="DepthFunc"/> can be called.</summary>
    public static bool HasDepthFunc { get { if (!tried) Load(); return depthFunc != null; } }

    /// <summary>The depth comparison (<see cref="Lequal"/> is the one everything else is drawn with).</summary>
    public static void DepthFunc(int func) => depthFunc(func);

    public static int GetInteger(int what)
    {
        int v = 0;
        getIntegerv(what, &v);
        return v;
    }

    /// <summary>A render buffer with <paramref name="samples"/> samples per pixel (0 when it couldn't be made).</summary>
    public static uint MultisampledBuffer(int format, int samples, int width, int height)
    {
        uint id = 0;
        genRenderbuffers(1, &id);
        if (id == 0) return 0;
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteBuffer(uint id)
    {
        if (id != 0) deleteRenderbuffers(1, &id);
    }

    /// <summary>Copies (and, from a multisampled source, resolves) the colour of one framebuffer into another.</summary>
    public static void Blit(uint from, uint to, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        bindFramebuffer(ReadFramebuffer, 0);
        bindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>Makes a depth texture compare on sampling (hardware shadow filtering), or plain again.</summary>
    public static void DepthCompare(uint texture, bool compare)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureCompareMode, compare ? CompareRefToTexture : None);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        bindTexture(Texture2D, 0);
    }
}
