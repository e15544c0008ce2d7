using System.Numerics;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// The outline of a car body along its length: waist and deck height, floor, half width with
/// the flares over the wheels, and the wheel-arch cut-outs. Everything the body, cabin and bolt-on
/// parts are shaped from.
/// </summary>
internal sealed class BodyProfile
{
    readonly BodyDesign d;
    readonly Vector2[] top;
    readonly Vector2[] floorLine;

    public BodyProfile(BodyDesign design)
    {
        d = design;
        float zR = d.RearZ, zF = d.FrontZ;
        float zA = ScreenBase, zD = RearBase;
        float bonnetMid = zA + 0.4f * (zF - zA);
        float deckRise = d.style is BodyStyle.Van or BodyStyle.Bus ? 0.04f : 0.1f;
        top = Sorted(
            new Vector2(zR, d.deckHeight - deckRise),
            new Vector2(zR + 0.16f, d.deckHeight),
            new Vector2(MathF.Max(zD, zR + 0.2f), d.beltHeight),
            new Vector2(zA, d.cowlHeight),
            new Vector2(bonnetMid, d.cowlHeight + (d.noseHeight - d.cowlHeight) * 0.55f),
            new Vector2(zF - 0.14f, d.noseHeight),
            new Vector2(zF, d.noseHeight - 0.09f));
        floorLine = Sorted(
            new Vector2(zR, d.floor + 0.1f),
            new Vector2(zR + 0.28f, d.floor),
            new Vector2(zF - 0.3f, d.floor),
            new Vector2(zF, d.floor + 0.09f));
    }

    public BodyDesign Design => d;
    public float ScreenBase => d.AtLength(d.screenBase);
    public float ScreenTop => d.AtLength(d.screenTop);
    public float RearTop => d.AtLength(d.rearTop);
    public float RearBase => d.AtLength(d.rearBase);
    public float ArchRadius => d.wheelRadius + 0.07f;

    static Vector2[] Sorted(params Vector2[] points)
    {
        Array.Sort(points, static (a, b) => a.X.CompareTo(b.X));
        return points;
    }

    static float Along(Vector2[] line, float z)
    {
        if (z <= line[0].X) return line[0].Y;
        for (int i = 1; i < line.Length; i++)
        {
            if (z > line[i].X) continue;
            float span = line[i].X - line[i - 1].X;
            float t = span > 1e-5f ? (z - line[i - 1].X) / span : 1f;
            return line[i - 1].Y + (line[i].Y - line[i - 1].Y) * t;
        }
        return line[^1].Y;
    }

    /// <summary>Height of the body's top (bonnet, waist, boot deck) at <paramref name="z"/>.</summary>
    public float TopAt(float z) => Along(top, z);

    public float FloorAt(float z) => Along(floorLine, z);

    /// <summary>Half width at <paramref name="z"/>: pulled in at the corners, flared over the wheels.</summary>
    public float HalfWidthAt(float z)
    {
        float w = d.HalfWidth;
        float nose = Smooth((d.FrontZ - z) / 0.45f), tail = Smooth((z - d.RearZ) / 0.4f);
        w *= 1f - d.taper * (1f - MathF.Min(nose, tail));
        float r = ArchRadius * 1.6f;
        foreach (float axle in Axles)
        {
            float t = MathF.Abs(z - axle) / r;
            if (t < 1f) w += d.flare * MathF.Cos(t * MathF.PI * 0.5f) * MathF.Cos(t * MathF.PI * 0.5f);
        }
        return w;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public float[] Axles => new[] { d.RearAxle, d.FrontAxle };

    /// <summary>Height of the arch opening's edge at <paramref name="z"/>, or the floor outside the arches.</summary>
    public float SideBottomAt(float z, out bool inArch)
    {
        float floor = FloorAt(z);
        inArch = false;
        float best = floor;
        foreach (float axle in Axles)
        {
            float dz = z - axle;
            if (MathF.Abs(dz) > ArchRadius) continue;
            inArch = true;
            best = MathF.Max(best, d.AxleHeight + MathF.Sqrt(MathF.Max(0f, ArchRadius * ArchRadius - dz * dz)));
        }
        return MathF.Min(best, TopAt(z) - 0.2f);
    }

    /// <summary>The lengthwise stations of the loft: ends, profile breaks and a half circle over each wheel.</summary>
    public List<float> Stations()
    {
        var zs = new List<float>
        {
            d.RearZ, d.RearZ + 0.16f, d.RearZ + 0.32f, RearBase, ScreenBase,
            ScreenBase + 0.4f * (d.FrontZ - ScreenBase), d.FrontZ - 0.36f, d.FrontZ - 0.14f, d.FrontZ,
        };
        for (float z = d.RearZ + 0.5f; z < d.FrontZ - 0.5f; z += 0.6f) zs.Add(z);
        foreach (float axle in Axles)
        {
            zs.Add(axle - ArchRadius - 0.004f);
            zs.Add(axle + ArchRadius + 0.004f);
            for (int k = 0; k <= 8; k++) zs.Add(axle + ArchRadius * MathF.Cos(MathF.PI * k / 8f));
        }
        zs.Sort();
        var kept = new List<float>(zs.Count);
        foreach (float z in zs)
        {
            if (z < d.RearZ - 1e-4f || z > d.FrontZ + 1e-4f) continue;
            if (kept.Count > 0 && z - kept[^1] < 0.003f) continue;
            kept.Add(z);
        }
        return kept;
    }
}
