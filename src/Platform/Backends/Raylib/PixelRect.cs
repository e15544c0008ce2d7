using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>A rectangle of pixels, bottom-left origin, max edges exclusive (as GL's scissor counts them).</summary>
internal readonly struct PixelRect
{
    public readonly int X0, Y0, X1, Y1;

    public PixelRect(int x0, int y0, int x1, int y1) { X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }

    public bool Empty => X1 <= X0 || Y1 <= Y0;
    public long Area => Empty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    public PixelRect Intersect(in PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public PixelRect Union(in PixelRect o) =>
        Empty ? o : o.Empty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>
    /// The pixels a box can cover in a viewport, a pixel wider on each side; false when that can't
    /// be bounded (a corner at or behind the eye, or an unbounded box).
    /// </summary>
    public static bool Covering(in Bounds box, in Matrix4x4 worldToClip, in PixelRect viewport, out PixelRect rect)
    {
        rect = default;
        var min = box.Min;
        var size = box.size;
        if (!float.IsFinite(min.X + min.Y + min.Z + size.X + size.Y + size.Z) || size.LengthSquared() > 1e12f) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = min + new Vector3((i & 1) * size.X, ((i >> 1) & 1) * size.Y, ((i >> 2) & 1) * size.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), worldToClip);
            if (clip.W <= 1e-4f) return false;
            float nx = clip.X / clip.W, ny = clip.Y / clip.W;
            x0 = MathF.Min(x0, nx); x1 = MathF.Max(x1, nx);
            y0 = MathF.Min(y0, ny); y1 = MathF.Max(y1, ny);
        }
        float w = viewport.X1 - viewport.X0, h = viewport.Y1 - viewport.Y0;
        // clamped in normalised space first, so a box far off screen can't overflow the pixel ints
        x0 = Math.Clamp(x0, -2f, 2f); x1 = Math.Clamp(x1, -2f, 2f); y0 = Math.Clamp(y0, -2f, 2f); y1 = Math.Clamp(y1, -2f, 2f);
        var r = new PixelRect(
            viewport.X0 + (int)MathF.Floor((x0 * 0.5f + 0.5f) * w) - 1, viewport.Y0 + (int)MathF.Floor((y0 * 0.5f + 0.5f) * h) - 1,
            viewport.X0 + (int)MathF.Ceiling((x1 * 0.5f + 0.5f) * w) + 1, viewport.Y0 + (int)MathF.Ceiling((y1 * 0.5f + 0.5f) * h) + 1);
        rect = r.Intersect(viewport);
        return true;
    }
}
