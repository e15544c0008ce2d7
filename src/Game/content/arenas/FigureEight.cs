using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// A tarmac figure-eight under an overcast sky: two kerbed loops joined by straights that cross in
/// a painted junction in the middle, where everybody meets everybody side-on. Tyre walls ring the
/// two infields, grass run-off leads out to a concrete wall with a catch fence, and stands line
/// both long sides. Every car starts on a straight, nose to the crossing.
/// </summary>
public static class FigureEight
{
    public const string Name = "Crossover Eight";
    /// <summary>Distance of each loop's middle from the crossing, the loops' centre-line radius, the road's width.</summary>
    public const float LoopOffset = 26f, LoopRadius = 16f, RoadWidth = 12f;
    /// <summary>Half-width of the wall round everything (and radius of its ends round each loop).</summary>
    public const float WallReach = 28f;
    /// <summary>The straights stop this far from the crossing; the junction's disc covers the rest.</summary>
    const float JunctionStart = 7.8f, JunctionRadius = 10.6f, JunctionLift = 0.015f;

    /// <summary>Half the angle between the two straights (each touches both loops).</summary>
    static float HalfAngle => MathF.Asin(LoopRadius / LoopOffset);
    /// <summary>Length of a straight from the crossing to where it meets a loop.</summary>
    static float StraightLength => MathF.Sqrt(LoopOffset * LoopOffset - LoopRadius * LoopRadius);

    public static void Build(ArenaBuilder b)
    {
        var looks = b.Looks;
        b.Bounds.radius = LoopOffset + WallReach;
        b.Bounds.resetHeight = -10f;
        b.Bounds.lookout = new Vector3(-21f, 2.4f, 3f);
        Overcast(b);

        float th = HalfAngle, len = StraightLength;
        var d1 = new Vector3(MathF.Sin(th), 0f, MathF.Cos(th));
        var d2 = new Vector3(-MathF.Sin(th), 0f, MathF.Cos(th));
        var loopA = new Vector3(0f, 0f, LoopOffset);
        var loopB = new Vector3(0f, 0f, -LoopOffset);
        float arc = 180f + 2f * th * Maths.Rad2Deg;
        var arcA = Arc(loopA, 90f + th * Maths.Rad2Deg, -arc);
        var arcB = Arc(loopB, 90f - th * Maths.Rad2Deg, arc);

        var road = new ArenaMesh();
        var kerbs = b.Batch(looks.Kerb, castsShadows: false);
        Strip(road, arcA, RoadWidth, 0f, 8f);
        Strip(road, arcB, RoadWidth, 0f, 8f);
        Kerbs(kerbs, arcA);
        Kerbs(kerbs, arcB);
        foreach (var d in new[] { d1, d2 })
            for (int side = -1; side <= 1; side += 2)
                Strip(road, new[] { d * (side * JunctionStart), d * (side * len) }, RoadWidth, 0f, 8f);
        Junction(road);
        b.Ground("Road", road.Build("Road"), looks.Asphalt, "Asphalt");
        JunctionPaint(b.Batch(looks.Paint, castsShadows: false), d1, d2);

        // grass everywhere else, just under the road, and beyond the wall
        b.GroundSlab(looks.Grass, "Grass", Vector3.Zero, new Vector2(2f * WallReach + 4f, 2f * (LoopOffset + WallReach) + 4f), -0.02f, 10f);
        b.Batch(looks.Grass, castsShadows: false).Quad(new Vector3(-220f, -0.05f, -240f), new Vector3(-220f, -0.05f, 240f),
            new Vector3(220f, -0.05f, 240f), new Vector3(220f, -0.05f, -240f), 10f);

        Infield(b, loopA);
        Infield(b, loopB);
        Wall(b);
        ArenaProps.Grandstand(b, new Vector3(WallReach + 3f, 0f, LoopOffset), new Vector3(WallReach + 3f, 0f, -LoopOffset), 10);
        ArenaProps.Grandstand(b, new Vector3(-WallReach - 3f, 0f, -LoopOffset), new Vector3(-WallReach - 3f, 0f, LoopOffset), 10);

        // two lanes, two rows on each of the four straights, all pointing at the crossing
        foreach (var d in new[] { d1, d2 })
        {
            var right = new Vector3(d.Z, 0f, -d.X);
            for (int side = -1; side <= 1; side += 2)
                foreach (float s in new[] { 11.5f, 17f })
                    for (int lane = -1; lane <= 1; lane += 2)
                        b.Spawn(d * (side * s) + right * (lane * 3f));
        }

        // roaming points round the whole eight and the crossing itself
        b.Waypoint(Vector3.Zero);
        foreach (var d in new[] { d1, d2 })
            foreach (float s in new[] { -15f, -9f, 9f, 15f })
                b.Waypoint(d * s);
        for (int i = 1; i < arcA.Length - 1; i += 4)
        {
            b.Waypoint(arcA[i]);
            b.Waypoint(arcB[i]);
        }
    }

    static void Overcast(ArenaBuilder b)
    {
        var l = b.Lighting;
        l.SkyTop = new Color(0.5f, 0.54f, 0.6f);
        l.SkyHorizon = new Color(0.76f, 0.78f, 0.8f);
        l.Ground = new Color(0.32f, 0.34f, 0.3f);
        l.Ambient = new Color(0.66f, 0.68f, 0.72f);
        l.Fog = true;
        l.FogColor = new Color(0.74f, 0.76f, 0.78f);
        l.FogStart = 45f;
        l.FogEnd = 300f;
        l.ShadowDistance = 40f;
        b.Sun(58f, 30f, 0.62f, new Color(0.95f, 0.96f, 1f), 0.38f);
    }

    /// <summary>Points round a loop's centre line from a heading, turning through <paramref name="sweep"/> degrees.</summary>
    static Vector3[] Arc(Vector3 centre, float fromDegrees, float sweep)
    {
        int n = (int)MathF.Ceiling(MathF.Abs(sweep) / 4f);
        var points = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDegrees + sweep * i / n) * Maths.Deg2Rad;
            points[i] = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * LoopRadius;
        }
        return points;
    }

    /// <summary>Unit vector to the right of travel along a flat direction.</summary>
    static Vector3 Right(Vector3 along)
    {
        var d = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
        return new Vector3(d.Z, 0f, -d.X);
    }

    /// <summary>The right-hand vector at each point of a line (averaged over the two pieces it joins).</summary>
    static Vector3[] Sides(Vector3[] line)
    {
        var sides = new Vector3[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            var before = line[Math.Max(0, i - 1)];
            var after = line[Math.Min(line.Length - 1, i + 1)];
            sides[i] = Right(after - before);
        }
        return sides;
    }

    /// <summary>A band of road along a line, from <paramref name="inner"/> to the width to the line's right and left, at a height.</summary>
    static void Strip(ArenaMesh mesh, Vector3[] line, float width, float y, float tile)
    {
        var sides = Sides(line);
        float along = 0f, h = width * 0.5f;
        var lift = new Vector3(0f, y, 0f);
        for (int i = 0; i + 1 < line.Length; i++)
        {
            float next = along + Vector3.Distance(line[i], line[i + 1]);
            Vector3 l0 = line[i] - sides[i] * h + lift, l1 = line[i + 1] - sides[i + 1] * h + lift;
            Vector3 r0 = line[i] + sides[i] * h + lift, r1 = line[i + 1] + sides[i + 1] * h + lift;
            mesh.Quad(l0, l1, r1, r0, new Vector2(0f, along / tile), new Vector2(0f, next / tile),
                new Vector2(width / tile, next / tile), new Vector2(width / tile, along / tile));
            along = next;
        }
    }

    /// <summary>Red and white kerbs a metre wide along both edges of a loop.</summary>
    static void Kerbs(ArenaMesh mesh, Vector3[] line)
    {
        var sides = Sides(line);
        float along = 0f, h = RoadWidth * 0.5f;
        var lift = new Vector3(0f, 0.01f, 0f);
        for (int i = 0; i + 1 < line.Length; i++)
        {
            float next = along + Vector3.Distance(line[i], line[i + 1]);
            for (int side = -1; side <= 1; side += 2)
            {
                // the band between h and h + 1 on this side, wound to face up whichever side it is
                Vector3 in0 = line[i] + sides[i] * (side * h) + lift, in1 = line[i + 1] + sides[i + 1] * (side * h) + lift;
                Vector3 out0 = line[i] + sides[i] * (side * (h + 1f)) + lift, out1 = line[i + 1] + sides[i + 1] * (side * (h + 1f)) + lift;
                Vector2 u0 = new(along / 3f, 0f), u1 = new(next / 3f, 0f), v0 = new(along / 3f, 1f), v1 = new(next / 3f, 1f);
                if (side > 0) mesh.Quad(in0, in1, out1, out0, u0, u1, v1, v0);
                else mesh.Quad(out0, out1, in1, in0, v0, v1, u1, u0);
            }
            along = next;
        }
    }

    /// <summary>The crossing's disc of tarmac, a little above the straights it covers.</summary>
    static void Junction(ArenaMesh road)
    {
        const int n = 40;
        var lift = new Vector3(0f, JunctionLift, 0f);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * JunctionRadius;
            var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * JunctionRadius;
            // a fan of thin quads from the middle, textured from above
            road.Quad(lift, p0 + lift, p1 + lift, lift, new Vector2(0f), new Vector2(p0.X, p0.Z) / 8f, new Vector2(p1.X, p1.Z) / 8f, new Vector2(0f));
        }
    }

    /// <summary>A white X along both straights through the junction and a box round the middle of it.</summary>
    static void JunctionPaint(ArenaMesh paint, Vector3 d1, Vector3 d2)
    {
        float y = JunctionLift + 0.008f;
        foreach (var d in new[] { d1, d2 })
        {
            var right = new Vector3(d.Z, 0f, -d.X);
            for (int side = -1; side <= 1; side += 2)
            {
                // the junction's edge lines continue the straights' edges
                var edge = right * (side * (RoadWidth * 0.5f - 0.4f));
                Vector3 a = -d * JunctionRadius + edge, c = d * JunctionRadius + edge, w = right * 0.25f, up = new(0f, y, 0f);
                paint.Quad(a - w + up, c - w + up, c + w + up, a + w + up, 1f);
            }
        }
        const int n = 40;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var q0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var q1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var up = new Vector3(0f, y, 0f);
            paint.Quad(q0 * 3.2f + up, q0 * 3.6f + up, q1 * 3.6f + up, q1 * 3.2f + up, 1f);
        }
    }

    /// <summary>A loop's infield: a ring of bolted-down tyre stacks, a billboard and a mast with lamps.</summary>
    static void Infield(ArenaBuilder b, Vector3 middle)
    {
        const float ring = LoopRadius - RoadWidth * 0.5f - 1.8f;
        const int stacks = 22, walls = 18;
        for (int i = 0; i < stacks; i++)
        {
            float a = MathF.Tau * i / stacks;
            ArenaProps.TyreStack(b, middle + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * ring, 3, 0.62f);
        }
        float chord = 2f * ring * MathF.Sin(MathF.PI / walls) + 0.3f;
        for (int i = 0; i < walls; i++)
        {
            float a = (i + 0.5f) * 360f / walls;
            var at = middle + new Vector3(MathF.Sin(a * Maths.Deg2Rad), 0f, MathF.Cos(a * Maths.Deg2Rad)) * ring;
            b.SolidBox("Rubber", at + new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, chord), a + 90f);
        }
        // a billboard facing each way along the crossing's axis
        var looks = b.Looks;
        var board = middle + new Vector3(0f, 0f, 0f);
        b.Shape(looks.Steel, board + new Vector3(-3.2f, 2.2f, 0f), new Vector3(0.2f, 4.4f, 0.2f));
        b.Shape(looks.Steel, board + new Vector3(3.2f, 2.2f, 0f), new Vector3(0.2f, 4.4f, 0.2f));
        b.Shape(looks.Hazard, board + new Vector3(0f, 3.8f, 0f), new Vector3(7.6f, 2f, 0.25f), 0f, 2f);
        b.SolidBox("Steel", board + new Vector3(0f, 2.2f, 0f), new Vector3(7f, 4.4f, 0.4f));
        ArenaProps.Floodlight(b, middle + new Vector3(3.5f, 0f, 3.5f), Vector3.Zero, 14f, Color.White, 0f, 0f, looks.Lamp);
    }

    /// <summary>The wall round everything: straight along both sides, half circles round the loops' ends, with a fence on top.</summary>
    static void Wall(ArenaBuilder b)
    {
        var outline = new List<Vector3>();
        const int ends = 24;
        for (int i = 0; i <= ends; i++)
        {
            float a = (-90f + 180f * i / ends) * Maths.Deg2Rad;
            outline.Add(new Vector3(0f, 0f, LoopOffset) + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * WallReach);
        }
        for (int i = 0; i <= ends; i++)
        {
            float a = (90f + 180f * i / ends) * Maths.Deg2Rad;
            outline.Add(new Vector3(0f, 0f, -LoopOffset) + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * WallReach);
        }
        outline.Add(outline[0]);
        ArenaWalls.Barrier(b, outline, 1.1f, 2.2f);
    }
}
