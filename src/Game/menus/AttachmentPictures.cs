/*
 * Draws small icons in software and keeps each as a texture. Of is the way in: it returns the kept
 * texture for an id, or has one of the drawing methods fill a fresh IconCanvas, converts that with
 * ToTexture and stores the result. A drawing method stacks shapes back to front, so the order of
 * its calls decides what covers what. Each shape call reduces to a signed distance function
 * (negative inside) and a bounding box for Paint, which turns distances into soft-edged coverage
 * and has Blend mix the colour into the pixel array.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Menus;

/// <summary>
/// Pictures of the weapon attachments for the garage's list, drawn once in code: painted metal
/// shapes with a dark outline and a light top, in the look of the garage's other pictures.
/// </summary>
public static class AttachmentPictures
{
    public const int Size = 160;
    /// <summary>
    /// Finished textures by id, read and written only under its own lock. Callers asking for the
    /// same id share one texture, so changing or destroying it affects them all.
    /// </summary>
    static readonly Dictionary<int, Texture2D> made = new();

    /// <summary>
    /// The two colours of a pair usually go to a shape as its top and bottom colour; the tubes in
    /// RocketPod swap Tyre and TyreDark, so they are darker at the top.
    /// </summary>
    static readonly Color Steel = new(0.62f, 0.66f, 0.72f), SteelDark = new(0.3f, 0.33f, 0.38f);
    static readonly Color Olive = new(0.42f, 0.48f, 0.26f), OliveDark = new(0.22f, 0.26f, 0.13f);
    static readonly Color Red = new(0.9f, 0.22f, 0.16f), RedDark = new(0.55f, 0.1f, 0.08f);
    static readonly Color Amber = new(1f, 0.7f, 0.2f), AmberDark = new(0.75f, 0.4f, 0.05f);
    static readonly Color Cyan = new(0.45f, 0.9f, 1f), CyanDark = new(0.1f, 0.45f, 0.75f);
    static readonly Color Tyre = new(0.14f, 0.14f, 0.16f), TyreDark = new(0.05f, 0.05f, 0.06f);

    /// <summary>The picture of attachment <paramref name="id"/> (a plain plate for an id with no drawing).</summary>
    public static Texture2D Of(int id)
    {
        // Held through the drawing as well, so two threads asking for a new id can't both draw it;
        // the second waits and finds it kept.
        lock (made)
        {
            if (made.TryGetValue(id, out var t)) return t;
            var canvas = new IconCanvas(Size);
            switch (id)
            {
                case 0: RocketPod(canvas); break;
                case 1: BombRack(canvas); break;
                case 2: Ram(canvas); break;
                case 3: Shield(canvas); break;
                case 4: SpikeHub(canvas); break;
                default: canvas.Box(new Vector2(0.5f), new Vector2(0.3f), 0.06f, Steel, SteelDark); break;
            }
            t = canvas.ToTexture("Attachment picture " + id);
            made[id] = t;
            return t;
        }
    }

    // a launcher box on two roof rails, four red rocket noses in its face
    static void RocketPod(IconCanvas c)
    {
        c.Box(new Vector2(0.5f, 0.78f), new Vector2(0.36f, 0.035f), 0.02f, SteelDark, TyreDark);
        c.Box(new Vector2(0.32f, 0.7f), new Vector2(0.04f, 0.07f), 0.01f, Steel, SteelDark);
        c.Box(new Vector2(0.68f, 0.7f), new Vector2(0.04f, 0.07f), 0.01f, Steel, SteelDark);
        c.Box(new Vector2(0.5f, 0.46f), new Vector2(0.33f, 0.22f), 0.05f, Olive, OliveDark);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 2; col++)
            {
                // Centres fall at x 0.36 and 0.64, y 0.36 and 0.56, all within the olive box,
                // which spans 0.17 to 0.83 across and 0.24 to 0.68 down.
                var at = new Vector2(0.36f + col * 0.28f, 0.36f + row * 0.2f);
                c.Circle(at, 0.085f, TyreDark, Tyre);
                c.Circle(at, 0.055f, Red, RedDark);
                c.Circle(at - new Vector2(0.015f), 0.018f, new Color(1f, 0.7f, 0.6f), Red, outline: 0f);
            }
    }

    // two finned bombs hung from a rail with clamps
    static void BombRack(IconCanvas c)
    {
        c.Box(new Vector2(0.5f, 0.2f), new Vector2(0.38f, 0.04f), 0.02f, Steel, SteelDark);
        for (int i = 0; i < 2; i++)
        {
            float x = 0.32f + i * 0.36f;
            c.Box(new Vector2(x, 0.3f), new Vector2(0.025f, 0.07f), 0.01f, SteelDark, TyreDark);
            // The fin goes before the body: its tip at y 0.72 lies under the capsule, whose round
            // end reaches 0.66 + 0.12 = 0.78.
            c.Polygon([new(x - 0.1f, 0.86f), new(x, 0.72f), new(x + 0.1f, 0.86f)], Amber, AmberDark);
            c.Capsule(new Vector2(x, 0.42f), new Vector2(x, 0.66f), 0.12f, Tyre, TyreDark);
            c.Box(new Vector2(x, 0.5f), new Vector2(0.12f, 0.022f), 0f, Amber, AmberDark, outline: 0f);
            c.Circle(new Vector2(x - 0.045f, 0.4f), 0.025f, new Color(0.5f, 0.5f, 0.56f), Tyre, outline: 0f);
        }
    }

    // a steel wedge plough with hazard stripes and bolts
    static void Ram(IconCanvas c)
    {
        Vector2[] wedge = [new(0.1f, 0.7f), new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.9f, 0.7f), new(0.5f, 0.8f)];
        c.Polygon(wedge, Steel, SteelDark);
        for (int i = 0; i < 4; i++)
        {
            float x = 0.26f + i * 0.16f;
            c.Polygon([new(x, 0.44f), new(x + 0.07f, 0.44f), new(x + 0.02f, 0.58f), new(x - 0.05f, 0.58f)], Amber, AmberDark, outline: 0f);
        }
        for (int i = 0; i < 3; i++) c.Circle(new Vector2(0.34f + i * 0.16f, 0.68f), 0.03f, new Color(0.85f, 0.87f, 0.9f), SteelDark, outline: 0.012f);
        c.Box(new Vector2(0.5f, 0.2f), new Vector2(0.1f, 0.09f), 0.02f, SteelDark, TyreDark);
    }

    // an emitter dome throwing out rings of light
    static void Shield(IconCanvas c)
    {
        var centre = new Vector2(0.5f, 0.56f);
        // The rings' alpha below 1 leaves them see-through. They need outline 0, because Paint
        // lays the outline colour under the whole shape and it would show through.
        c.Ring(centre, 0.4f, 0.03f, new Color(0.45f, 0.9f, 1f, 0.45f), new Color(0.1f, 0.45f, 0.75f, 0.45f), outline: 0f);
        c.Ring(centre, 0.3f, 0.035f, new Color(0.45f, 0.9f, 1f, 0.75f), new Color(0.1f, 0.45f, 0.75f, 0.75f), outline: 0f);
        c.Circle(centre, 0.17f, Cyan, CyanDark);
        c.Circle(centre - new Vector2(0.05f), 0.05f, new Color(0.9f, 1f, 1f), Cyan, outline: 0f);
        c.Box(new Vector2(0.5f, 0.8f), new Vector2(0.2f, 0.06f), 0.03f, SteelDark, TyreDark);
    }

    // a hub with blades round it
    static void SpikeHub(IconCanvas c)
    {
        var centre = new Vector2(0.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            // The blade's base, 0.2 from the centre, is hidden by the tyre circle of radius 0.25
            // drawn afterwards; the tip reaches 0.44.
            c.Polygon([centre + dir * 0.2f + side * 0.07f, centre + dir * 0.44f, centre + dir * 0.2f - side * 0.07f], Steel, SteelDark);
        }
        c.Circle(centre, 0.25f, Tyre, TyreDark);
        c.Circle(centre, 0.16f, Red, RedDark);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            c.Circle(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.09f, 0.022f, new Color(0.85f, 0.87f, 0.9f), SteelDark, outline: 0f);
        }
    }
}

/// <summary>
/// A square picture painted from distance functions in unit coordinates (0,0 top left, 1,1 bottom
/// right): each shape has a dark outline and a colour that runs from its top to its bottom.
/// </summary>
sealed class IconCanvas
{
    static readonly Color Outline = new(0.04f, 0.045f, 0.06f);
    readonly int size;
    /// <summary>
    /// Row by row from the top, index y * size + x. X, Y and Z hold the colour, not multiplied by
    /// alpha, and W the alpha; a new canvas is fully transparent.
    /// </summary>
    readonly Vector4[] px;

    public IconCanvas(int size)
    {
        this.size = size;
        px = new Vector4[size * size];
    }

    public void Circle(Vector2 at, float r, Color top, Color bottom, float outline = 0.02f) =>
        Paint(p => (p - at).Length() - r, at - new Vector2(r), at + new Vector2(r), top, bottom, outline);

    /// <summary>
    /// The band is half the ring's thickness: r 0.4 with band 0.03 covers radii 0.37 to 0.43.
    /// </summary>
    public void Ring(Vector2 at, float r, float band, Color top, Color bottom, float outline = 0.02f) =>
        Paint(p => MathF.Abs((p - at).Length() - r) - band, at - new Vector2(r + band), at + new Vector2(r + band), top, bottom, outline);

    public void Box(Vector2 at, Vector2 half, float corner, Color top, Color bottom, float outline = 0.02f) =>
        Paint(p =>
        {
            // Distance to the box shrunk by the corner radius, which is taken off again at the end
            // to round the corners. Half size (0.33, 0.22) with corner 0.05 gives q = (-0.28,
            // -0.17) at the centre, so the result is -0.17 - 0.05 = -0.22, the depth below the
            // nearest edge.
            var q = Vector2.Abs(p - at) - half + new Vector2(corner);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        }, at - half, at + half, top, bottom, outline);

    public void Capsule(Vector2 a, Vector2 b, float r, Color top, Color bottom, float outline = 0.02f) =>
        Paint(p =>
        {
            Vector2 pa = p - a, ba = b - a;
            // Share of the way from a to b nearest to p, clamped so the ends become round caps.
            // The two points must differ, or this divides zero by zero.
            float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
            return (pa - ba * h).Length() - r;
        }, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), top, bottom, outline);

    /// <summary>
    /// Needs at least one point, and neighbouring points must differ because PolygonDistance
    /// divides by the squared edge length. The last point joins back to the first, and either
    /// winding works.
    /// </summary>
    public void Polygon(Vector2[] v, Color top, Color bottom, float outline = 0.02f)
    {
        Vector2 min = v[0], max = v[0];
        foreach (var p in v) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Paint(p => PolygonDistance(v, p), min, max, top, bottom, outline);
    }

    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Flips the sign for each edge that a horizontal line from p crosses on one side, so
            // an odd count leaves it negative, meaning inside. Pairing >= with < keeps a corner
            // shared by two edges from counting twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    // the outline first (the shape grown), then the shape, each blended over what is there; only
    // the pixels of the shape's box (grown by the outline) are visited; the colour runs down the box
    void Paint(Func<Vector2, float> distance, Vector2 min, Vector2 max, Color from, Color to, float outline)
    {
        // The margin leaves room for the outline and its soft edge: at size 160 a pixel is
        // 0.00625, so an outline of 0.02 grows the box by 0.0325, or 5.2 pixels.
        float pixel = 1f / size, grow = outline + 2f * pixel;
        float top = min.Y, bottom = max.Y;
        // Clamped to the canvas, so a shape reaching past the border is cut off instead of
        // indexing outside the array.
        int x0 = Math.Max(0, (int)((min.X - grow) * size)), x1 = Math.Min(size - 1, (int)((max.X + grow) * size) + 1);
        int y0 = Math.Max(0, (int)((min.Y - grow) * size)), y1 = Math.Min(size - 1, (int)((max.Y + grow) * size) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float d = distance(p);
                // Coverage is already zero half a pixel beyond the outline, so nothing visible is
                // skipped.
                if (d > outline + pixel) continue;
                int i = y * size + x;
                if (outline > 0f) Blend(i, Outline, Coverage(d - outline, pixel));
                // Zero at the top of the shape's box and one at its bottom, outline excluded; a
                // box without height takes the first colour throughout.
                float t = bottom > top ? Math.Clamp((p.Y - top) / (bottom - top), 0f, 1f) : 0f;
                var c = new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
                Blend(i, c, Coverage(d, pixel));
            }
    }

    /// <summary>
    /// One from half a pixel inside the edge, 0.5 on it, zero from half a pixel outside; this
    /// smooths the edges.
    /// </summary>
    static float Coverage(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    void Blend(int i, Color c, float coverage)
    {
        float a = c.a * coverage;
        if (a <= 0f) return;
        var under = px[i];
        float outA = a + under.W * (1f - a);
        if (outA <= 0f) return;
        // Divided by the combined alpha because pixels store unmultiplied colour: alpha 0.45 over
        // an empty pixel keeps the colour as it is and stores 0.45.
        var rgb = (new Vector3(c.r, c.g, c.b) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a)) / outA;
        px[i] = new Vector4(rgb, outA);
    }

    /// <summary>The picture as a texture; the canvas's top row is the texture's top.</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(size, size, name) { Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var v = px[y * size + x];
                // Rows are flipped, canvas row 0 going to texture row size - 1. Adding 0.5 rounds
                // to the nearest byte, since the cast alone would cut the fraction off: 0.5
                // becomes 128, not 127.
                t.SetPixel(x, size - 1 - y, new Color32((byte)(v.X * 255f + 0.5f), (byte)(v.Y * 255f + 0.5f), (byte)(v.Z * 255f + 0.5f), (byte)(v.W * 255f + 0.5f)));
            }
        t.Apply();
        return t;
    }
}
