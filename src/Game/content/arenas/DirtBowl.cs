using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// A round bowl of packed dirt at dusk: a flat floor in the middle rising into a banked edge that
/// throws cars back down into the fight, a tyre-lined concrete wall with a catch fence on the
/// rim, grandstands all round and four floodlights glowing against an orange sky.
/// </summary>
public static class DirtBowl
{
    public const string Name = "Dust Bowl";
    /// <summary>Radius of the flat floor, where the bank starts, where it tops out, and of the wall's inner face.</summary>
    public const float FloorRadius = 27f, BankTop = 41f, WallRadius = 43f;
    public const float BankHeight = 4.2f, WallHeight = 1.5f, FenceHeight = 2.6f;
    const int Segments = 72;

    /// <summary>Height of the ground at a distance from the middle.</summary>
    public static float GroundHeight(float r)
    {
        if (r <= FloorRadius) return 0f;
        float t = Maths.Clamp01((r - FloorRadius) / (BankTop - FloorRadius));
        return BankHeight * t * t;
    }

    public static void Build(ArenaBuilder b)
    {
        var looks = b.Looks;
        b.Bounds.radius = WallRadius;
        b.Bounds.resetHeight = -10f;
        b.Bounds.lookout = new Vector3(-6f, 1.9f, -24f);
        Dusk(b);

        // the floor and its bank, one smooth dirt surface out to the wall
        var radii = new List<float>();
        for (float r = 0f; r < FloorRadius; r += 4.5f) radii.Add(r);
        for (int i = 0; i <= 12; i++) radii.Add(FloorRadius + (BankTop - FloorRadius) * i / 12f);
        radii.Add(WallRadius + 0.6f);
        var points = new Vector3[radii.Count, Segments + 1];
        var uv = new Vector2[radii.Count, Segments + 1];
        for (int i = 0; i < radii.Count; i++)
            for (int j = 0; j <= Segments; j++)
            {
                float a = MathF.Tau * j / Segments, r = radii[i];
                var p = new Vector3(MathF.Sin(a) * r, GroundHeight(r), MathF.Cos(a) * r);
                points[i, j] = p;
                uv[i, j] = new Vector2(p.X / 9f, p.Z / 9f);
            }
        var floor = new ArenaMesh();
        floor.Grid(points, uv);
        b.Ground("Bowl floor", floor.Build("Bowl floor"), looks.Dirt, "Dirt");

        // a chalked start circle round the middle, and the trodden ground outside the wall
        Ring(b.Batch(looks.Paint, castsShadows: false), 6f, 6.35f, 0.025f, 1f);
        Ring(b.Batch(looks.Grass, castsShadows: false), WallRadius + 0.6f, 110f, GroundHeight(BankTop), 8f);

        Wall(b);
        for (int k = 0; k < 4; k++)
        {
            float a = (45f + k * 90f) * Maths.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            ArenaProps.Floodlight(b, dir * (WallRadius + 4f) + new Vector3(0f, BankHeight, 0f), Vector3.Zero, 15f,
                new Color(1f, 0.86f, 0.62f), 0f, 0f, looks.Lamp); // lit heads; at dusk the sun still does the lighting
        }
        // grandstands round the outside, with gaps where the floodlights stand
        for (int k = 0; k < 4; k++)
        {
            const int pieces = 5;
            for (int p = 0; p < pieces; p++)
            {
                float a0 = (k * 90f + 54f + p * 72f / pieces) * Maths.Deg2Rad, a1 = (k * 90f + 54f + (p + 1) * 72f / pieces) * Maths.Deg2Rad;
                float r = WallRadius + 2.6f;
                var from = new Vector3(MathF.Sin(a0) * r, BankHeight, MathF.Cos(a0) * r);
                var to = new Vector3(MathF.Sin(a1) * r, BankHeight, MathF.Cos(a1) * r);
                ArenaProps.Grandstand(b, from, to, 8);
            }
        }

        b.SpawnRing(20f, 16, 0f);
        b.WaypointRing(10f, 6, 0f);
        b.WaypointRing(18f, 8, 22.5f);
        float onBank = 33f;
        b.WaypointRing(onBank, 10, 9f, GroundHeight(onBank));
    }

    static void Dusk(ArenaBuilder b)
    {
        var l = b.Lighting;
        l.SkyTop = new Color(0.17f, 0.18f, 0.38f);
        l.SkyHorizon = new Color(0.98f, 0.6f, 0.34f);
        l.Ground = new Color(0.3f, 0.2f, 0.15f);
        l.Ambient = new Color(0.46f, 0.38f, 0.44f);
        l.Fog = true;
        l.FogColor = new Color(0.86f, 0.56f, 0.4f);
        l.FogStart = 70f;
        l.FogEnd = 380f;
        l.ShadowDistance = 45f;
        b.Sun(13f, 250f, 1.15f, new Color(1f, 0.66f, 0.38f), 0.72f);
    }

    /// <summary>The rim wall: concrete faced with old tyres, posts and wire above, a box collider per segment as tall as the fence.</summary>
    static void Wall(ArenaBuilder b)
    {
        var looks = b.Looks;
        float rim = GroundHeight(BankTop);
        float step = 360f / Segments;
        float chord = 2f * (WallRadius + 0.4f) * MathF.Sin(step * 0.5f * Maths.Deg2Rad) + 0.08f;
        var fence = b.Batch(looks.Wire, castsShadows: false);
        for (int j = 0; j < Segments; j++)
        {
            float mid = (j + 0.5f) * step, a = mid * Maths.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var centre = dir * (WallRadius + 0.4f) + new Vector3(0f, rim + WallHeight * 0.5f - 0.5f, 0f);
            b.Shape(looks.WallConcrete, centre, new Vector3(0.8f, WallHeight + 1f, chord), mid + 90f, 2f);
            b.SolidBox("Concrete", centre + new Vector3(0f, FenceHeight * 0.5f, 0f), new Vector3(0.8f, WallHeight + 1f + FenceHeight, chord), mid + 90f);

            // tyres against the wall's face, two high, a stack to each piece of wall
            ArenaProps.TyreStack(b, dir * (WallRadius - 0.62f) + new Vector3(0f, rim, 0f), 2, 0.6f);

            // wire between the posts
            float a0 = j * step * Maths.Deg2Rad, a1 = (j + 1) * step * Maths.Deg2Rad;
            var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * (WallRadius + 0.4f) + new Vector3(0f, rim + WallHeight, 0f);
            var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * (WallRadius + 0.4f) + new Vector3(0f, rim + WallHeight, 0f);
            var up = new Vector3(0f, FenceHeight, 0f);
            fence.Quad(p0, p0 + up, p1 + up, p1, 2.5f, j * chord);
            if (j % 2 == 0) b.Batch(looks.Steel).Cylinder(p0, 0.06f, FenceHeight, 6, 1f, lid: false);
        }
    }

    /// <summary>A flat ring of paint just above the ground.</summary>
    static void Ring(ArenaMesh mesh, float inner, float outer, float y, float tile)
    {
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var lift = new Vector3(0f, y, 0f);
            mesh.Quad(d0 * inner + lift, d0 * outer + lift, d1 * outer + lift, d1 * inner + lift, tile);
        }
    }
}
