using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The lights a frame is drawn with: the scene's ambient light, sky and fog, the sun (the first
/// enabled directional light) and the point lights nearest the viewer (at most eight).
/// </summary>
internal sealed class FrameLights
{
    public const int MaxPointLights = 8;

    public readonly Vector4[] PointPositions = new Vector4[MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[MaxPointLights];
    readonly float[] pointScores = new float[MaxPointLights];

    public SceneLighting Lighting { get; private set; } = new();
    public Light? Sun { get; private set; }
    /// <summary>Unit vector from surfaces towards the sun (zero without a sun).</summary>
    public Vector3 SunTowards { get; private set; }
    /// <summary>Sun colour × intensity, squared for lighting (black without a sun).</summary>
    public Vector3 SunLinear { get; private set; }
    public Vector3 SunGamma { get; private set; }
    public float ShadowStrength => Sun?.ShadowStrength ?? 0f;
    public int PointCount { get; private set; }

    /// <summary>The frame's point lights that reach the object being drawn (see <see cref="SelectFor"/>).</summary>
    public readonly Vector4[] ObjectPointPositions = new Vector4[MaxPointLights];
    public readonly Vector3[] ObjectPointColors = new Vector3[MaxPointLights];
    public int ObjectPointCount { get; private set; }

    /// <summary>
    /// Picks the point lights whose reach touches a box, so an object out of every light's reach
    /// is drawn without the point-light loop.
    /// </summary>
    public void SelectFor(in Bounds bounds)
    {
        int n = 0;
        Vector3 min = bounds.Min, max = bounds.Max;
        for (int i = 0; i < PointCount; i++)
        {
            var p = PointPositions[i];
            var centre = new Vector3(p.X, p.Y, p.Z);
            // an unbounded box (skinned meshes) has no finite corners: it is reached by every light
            var nearest = Vector3.Clamp(centre, min, max);
            float d = float.IsFinite(nearest.X + nearest.Y + nearest.Z) ? Vector3.DistanceSquared(nearest, centre) : 0f;
            if (d > p.W * p.W) continue;
            ObjectPointPositions[n] = p;
            ObjectPointColors[n] = PointColors[i];
            n++;
        }
        ObjectPointCount = n;
    }

    /// <summary>No point light counts for the next object (the part of it out of every light's reach on screen).</summary>
    public void SelectNone() => ObjectPointCount = 0;

    /// <summary>
    /// The pixels where the object's selected lights can reach, as the union of their spheres' screen
    /// rectangles; false when one of them can't be bounded on screen.
    /// </summary>
    public bool ObjectLightArea(in Matrix4x4 worldToClip, in PixelRect viewport, out PixelRect area)
    {
        area = default;
        for (int i = 0; i < ObjectPointCount; i++)
        {
            var p = ObjectPointPositions[i];
            var sphere = new Bounds(new Vector3(p.X, p.Y, p.Z), new Vector3(2f * p.W));
            if (!PixelRect.Covering(sphere, worldToClip, viewport, out var r)) return false;
            area = area.Union(r);
        }
        return true;
    }

    public void Gather(RenderWorld world, SceneLighting lighting, Vector3 viewer)
    {
        Lighting = lighting;
        Sun = null;
        PointCount = 0;
        ObjectPointCount = 0;
        foreach (var light in world.Lights)
        {
            if (!light.IsActiveAndEnabled || light.Intensity <= 0f) continue;
            if (light.Kind == LightKind.Directional) { Sun ??= light; continue; }
            if (light.Range <= 0f) continue;
            AddPoint(light, Vector3.Distance(light.Transform.Position, viewer) - light.Range);
        }
        if (Sun != null)
        {
            var d = Sun.Direction;
            SunTowards = d.LengthSquared() > 1e-12f ? -Vector3.Normalize(d) : Vector3.UnitY;
            var c = new Vector3(Sun.Color.r, Sun.Color.g, Sun.Color.b);
            SunLinear = c * c * Sun.Intensity;
            SunGamma = Vector3.Min(c * Sun.Intensity, Vector3.One);
        }
        else
        {
            SunTowards = Vector3.UnitY;
            SunLinear = Vector3.Zero;
            SunGamma = Vector3.Zero;
        }
    }

    /// <summary>Keeps the eight lights whose reach comes nearest the viewer, nearest first.</summary>
    void AddPoint(Light light, float score)
    {
        int at = PointCount;
        while (at > 0 && pointScores[at - 1] > score) at--;
        if (at >= MaxPointLights) return;
        int last = Math.Min(PointCount, MaxPointLights - 1);
        for (int i = last; i > at; i--)
        {
            pointScores[i] = pointScores[i - 1];
            PointPositions[i] = PointPositions[i - 1];
            PointColors[i] = PointColors[i - 1];
        }
        var p = light.Transform.Position;
        var c = new Vector3(light.Color.r, light.Color.g, light.Color.b);
        pointScores[at] = score;
        PointPositions[at] = new Vector4(p, light.Range);
        PointColors[at] = c * c * light.Intensity;
        if (PointCount < MaxPointLights) PointCount++;
    }
}
