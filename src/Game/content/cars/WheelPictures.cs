using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// Face-on pictures of the wheel sets for the garage's picker, drawn from the same rim designs
/// the wheel meshes are built from: tyre, lip, barrel, spokes and hub, with soft edges.
/// </summary>
public static class WheelPictures
{
    public const int Size = 128;
    static readonly Dictionary<string, Texture2D> made = new(StringComparer.Ordinal);

    /// <summary>The picture of the wheel template of that name, or null when no rim design has it.</summary>
    public static Texture2D? Of(string model)
    {
        lock (made)
        {
            if (made.TryGetValue(model, out var t)) return t;
            var rim = Array.Find(WheelModels.Rims, r => r.Name == model);
            if (rim == null) return null;
            t = Draw(rim);
            made[model] = t;
            return t;
        }
    }

    static Texture2D Draw(RimDesign rim)
    {
        var t = new Texture2D(Size, Size, "Wheel picture " + rim.Name) { Filter = FilterMode.Bilinear };
        var tyre = new Color(0.07f, 0.07f, 0.08f);
        var finish = (Color)rim.Finish;
        var barrel = (Color)rim.Barrel;
        float half = Size * 0.5f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half) / half; // -1..1
                float r = p.Length();
                float a = MathF.Atan2(p.Y, p.X);
                Color c;
                float alpha = Smooth(1f - r, 0.02f);
                if (r > 0.66f) c = Shade(tyre, 1f - (r - 0.66f) * 0.6f);              // tyre wall
                else if (r > 0.6f) c = finish;                                         // the lip
                else if (r < rim.Hub * 0.9f) c = Shade(finish, 0.85f + 0.15f * MathF.Cos(r * 20f)); // hub
                else if (rim.Solid) c = Shade(finish, (((int)(a / MathF.Tau * rim.Spokes * 2f + 16f)) % 2 == 0) ? 0.9f : 0.7f);
                else c = OnSpoke(rim, a, r) ? Shade(finish, 0.95f - r * 0.2f) : Shade(barrel, 0.8f + r * 0.3f);
                c.a = alpha;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static bool OnSpoke(RimDesign rim, float angle, float r)
    {
        float twist = rim.Twist * r * 2f;
        float step = MathF.Tau / rim.Spokes;
        float local = ((angle + twist) % step + step) % step - step * 0.5f;
        float widthAngle = rim.SpokeWidth * 0.8f / MathF.Max(r, 0.05f);
        if (rim.Split)
        {
            float off = widthAngle * 1.4f;
            return MathF.Abs(local - off) < widthAngle * 0.5f || MathF.Abs(local + off) < widthAngle * 0.5f;
        }
        return MathF.Abs(local) < widthAngle * 0.5f;
    }

    static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    static float Smooth(float d, float edge) => Math.Clamp(d / edge, 0f, 1f);
}
