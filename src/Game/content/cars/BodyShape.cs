using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// Lofts a car body from its profile: the lower body with arches, sills, bonnet and boot; the
/// cabin with its windscreen, side and rear glass and pillars; bumpers, grille, lamps and mirrors.
/// Submeshes: 0 paint, 1 glass, 2 trim, 3 lamps, 4 bright metal.
/// </summary>
internal static class BodyShape
{
    public const int Paint = 0, Glass = 1, Trim = 2, Lamps = 3, Bright = 4, SubMeshes = 5;

    // paint masks: which of the three paint colours a face takes
    public static readonly Color32 Main = new(255, 0, 0), Roof = new(0, 255, 0), Lower = new(0, 0, 255), Clear = new(255, 255, 255);
    public static readonly Color32 Black = new(24, 24, 26), Underbody = new(16, 16, 17), Rubber = new(34, 34, 36);
    public static readonly Color32 Plate = new(236, 236, 228), Headlamp = new(255, 250, 226), Taillamp = new(235, 28, 22);
    public static readonly Color32 Indicator = new(255, 160, 30), Chrome = new(205, 208, 214), Interior = new(14, 14, 16);

    /// <summary>Edge length of the fine body's triangles: close enough for a dent to show where it lands.</summary>
    public const float DentEdge = 0.1f;

    /// <summary>
    /// The body mesh, and where the number plate sits on the side mapping (centre, half size).
    /// With <paramref name="edge"/> above zero every face is cut into triangles of about that size.
    /// </summary>
    public static Mesh Build(BodyDesign d, out Vector4 numberRect, float edge = 0f) => Build(d, out numberRect, out _, edge);

    /// <summary>The body mesh, and which of its vertices ride on a panel (lamps, plates, grille).</summary>
    public static Mesh Build(BodyDesign d, out Vector4 numberRect, out bool[] riders, float edge = 0f)
    {
        var p = new BodyProfile(d);
        var b = new PolyBuilder(SubMeshes) { EdgeLength = edge };
        float height = MathF.Max(d.roofHeight, 0.5f);
        b.Uv = c => new Vector2((c.Z - d.RearZ) / d.length, c.Y / height);
        b.Shade = SideFlag;
        LowerBody(b, p);
        if (d.style != BodyStyle.Tracked) Cabin(b, p);
        Ends(b, p);
        CarExtras.Add(b, p);
        numberRect = NumberRect(d, p);
        riders = b.Riders;
        return b.Build(d.name + " body");
    }

    /// <summary>Paint faces carry which side they face in their alpha (1 right, 0 left, ½ neither) for the number decal.</summary>
    static Color32 SideFlag(int sub, Vector3 n, Color32 c)
    {
        if (sub != Paint) return c;
        c.a = n.X > 0.6f ? (byte)255 : n.X < -0.6f ? (byte)0 : (byte)128;
        return c;
    }

    static Vector4 NumberRect(BodyDesign d, BodyProfile p)
    {
        float z = (d.FrontAxle + d.RearAxle) * 0.5f;
        float sill = p.FloorAt(z) + 0.1f, waist = p.TopAt(z) - 0.1f;
        float h = Math.Clamp((waist - sill) * 0.7f, 0.2f, 0.46f);
        float w = h * 1.5f;
        float y = (sill + waist) * 0.5f;
        float height = MathF.Max(d.roofHeight, 0.5f);
        return new Vector4((z - d.RearZ) / d.length, y / height, w * 0.5f / d.length, h * 0.5f / height);
    }

    // the right half of a lower-body section, from the underbody's middle round to the top's middle
    static void Section(BodyProfile p, float z, Span<Vector2> s)
    {
        var d = p.Design;
        float w = p.HalfWidthAt(z), floor = p.FloorAt(z), top = p.TopAt(z);
        float side = p.SideBottomAt(z, out bool arch);
        float inner = arch ? MathF.Min(d.TrackHalf - d.tyreWidth * 0.5f - 0.05f, w - 0.15f) : w - 0.12f;
        float swage = MathF.Max(floor + 0.33f * (top - floor), side + 0.08f);
        swage = MathF.Min(swage, top - 0.14f);
        s[0] = new Vector2(0f, floor);
        s[1] = new Vector2(inner, floor);
        s[2] = new Vector2(inner, side);
        s[3] = new Vector2(w - 0.035f, side);
        s[4] = new Vector2(w, MathF.Min(side + 0.05f, swage - 0.01f));
        s[5] = new Vector2(w, swage);
        s[6] = new Vector2(w, top - 0.09f);
        s[7] = new Vector2(w - 0.08f, top);
        s[8] = new Vector2(0f, top + 0.03f);
    }

    const int SectionPoints = 9;

    static void LowerBody(PolyBuilder b, BodyProfile p)
    {
        var d = p.Design;
        var zs = p.Stations();
        Span<Vector2> s0 = stackalloc Vector2[SectionPoints];
        Span<Vector2> s1 = stackalloc Vector2[SectionPoints];
        bool bed = d.style == BodyStyle.Pickup;
        for (int i = 0; i + 1 < zs.Count; i++)
        {
            float z0 = zs[i], z1 = zs[i + 1];
            Section(p, z0, s0);
            Section(p, z1, s1);
            for (int k = 0; k + 1 < SectionPoints; k++)
            {
                int sub; Color32 col;
                switch (k)
                {
                    case 0: sub = Trim; col = Underbody; break;
                    case 1: case 2: sub = Trim; col = Black; break;
                    case 3: case 4: sub = Paint; col = Lower; break;
                    case 7 when bed && z1 <= p.RearBase + 0.01f: sub = Trim; col = Rubber; break;
                    default: sub = Paint; col = Main; break;
                }
                // the underbody and the wheel wells' inner walls, seen only from below, stay coarse
                float fine = b.EdgeLength;
                if (k <= 1) b.EdgeLength = 0f;
                for (int side = -1; side <= 1; side += 2)
                {
                    var a0 = To3(s0[k], z0, side); var a1 = To3(s0[k + 1], z0, side);
                    var c0 = To3(s1[k], z1, side); var c1 = To3(s1[k + 1], z1, side);
                    var edge = s0[k + 1] - s0[k];
                    var outward = new Vector3(edge.Y * side, -edge.X, 0f);
                    var centre = (a0 + a1 + c0 + c1) * 0.25f;
                    b.Face(sub, col, centre - outward, a0, a1, c1, c0);
                }
                b.EdgeLength = fine;
            }
        }
        Cap(b, p, zs[0], -1f);
        Cap(b, p, zs[^1], 1f);
        if (bed) PickupBed(b, p);
    }

    static Vector3 To3(Vector2 s, float z, int side) => new(s.X * side, s.Y, z);

    /// <summary>Closes an end of the lower body with a fan around its middle.</summary>
    static void Cap(PolyBuilder b, BodyProfile p, float z, float facing)
    {
        Span<Vector2> s = stackalloc Vector2[SectionPoints];
        Section(p, z, s);
        var centre = new Vector3(0f, (s[0].Y + s[8].Y) * 0.5f, z);
        var inside = centre - new Vector3(0f, 0f, facing);
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k + 1 < SectionPoints; k++)
                b.Face(Paint, k < 5 ? Lower : Main, inside, centre, To3(s[k], z, side), To3(s[k + 1], z, side));
    }

    static void PickupBed(PolyBuilder b, BodyProfile p)
    {
        var d = p.Design;
        float z0 = d.RearZ + 0.06f, z1 = p.RearBase - 0.02f;
        float top = d.beltHeight;
        float w = p.HalfWidthAt((z0 + z1) * 0.5f) - 0.05f;
        // the rails of the load bed, and the tailgate's top
        b.Box(Paint, Main, new Vector3(-w - 0.04f, top - 0.02f, z0), new Vector3(-w + 0.04f, top + 0.05f, z1));
        b.Box(Paint, Main, new Vector3(w - 0.04f, top - 0.02f, z0), new Vector3(w + 0.04f, top + 0.05f, z1));
        b.Box(Paint, Main, new Vector3(-w, top - 0.02f, z0 - 0.04f), new Vector3(w, top + 0.05f, z0 + 0.04f));
    }

    // ---------------------------------------------------------------------------------------------

    readonly struct CabinStation
    {
        public readonly float Z, BeltY, BeltW, RoofY, RoofW;
        public CabinStation(float z, float beltY, float beltW, float roofY, float roofW) { Z = z; BeltY = beltY; BeltW = beltW; RoofY = roofY; RoofW = roofW; }
    }

    static void Cabin(PolyBuilder b, BodyProfile p)
    {
        var d = p.Design;
        float zD = p.RearBase, zC = p.RearTop, zB = p.ScreenTop, zA = p.ScreenBase;
        CabinStation At(float z, bool roof)
        {
            float beltY = p.TopAt(z) - 0.015f;
            float beltW = p.HalfWidthAt(z) - 0.075f;
            float roofW = beltW * d.roofNarrow;
            return roof ? new CabinStation(z, beltY, beltW, d.roofHeight, roofW) : new CabinStation(z, beltY, beltW, beltY + 0.01f, roofW * 0.97f);
        }
        var stations = new List<CabinStation> { At(zD, false), At(zC, true) };
        int roofSteps = Math.Max(1, (int)((zB - zC) / 0.7f));
        for (int i = 1; i < roofSteps; i++) stations.Add(At(zC + (zB - zC) * i / roofSteps, true));
        stations.Add(At(zB, true));
        stations.Add(At(zA, false));
        bool paintedRearQuarter = d.style is BodyStyle.Saloon or BodyStyle.Coupe or BodyStyle.Muscle or BodyStyle.Sports;
        var inside = new Vector3(0f, (d.beltHeight + d.roofHeight) * 0.5f, (zD + zA) * 0.5f);
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            var s0 = stations[i]; var s1 = stations[i + 1];
            bool rearScreen = i == 0, windscreen = i == stations.Count - 2;
            int roofSub = rearScreen || windscreen ? Glass : Paint;
            int sideSub = rearScreen && paintedRearQuarter ? Paint : Glass;
            for (int side = -1; side <= 1; side += 2)
            {
                var belt0 = new Vector3(s0.BeltW * side, s0.BeltY, s0.Z); var belt1 = new Vector3(s1.BeltW * side, s1.BeltY, s1.Z);
                var edge0 = new Vector3(s0.RoofW * side, s0.RoofY, s0.Z); var edge1 = new Vector3(s1.RoofW * side, s1.RoofY, s1.Z);
                var mid0 = new Vector3(0f, s0.RoofY + 0.03f, s0.Z); var mid1 = new Vector3(0f, s1.RoofY + 0.03f, s1.Z);
                b.Face(sideSub, sideSub == Glass ? Clear : Main, inside, belt0, edge0, edge1, belt1);
                b.Face(roofSub, roofSub == Glass ? Clear : Roof, inside, edge0, mid0, mid1, edge1);
            }
        }
        // the cabin's ends against the body (hidden under the glass but closing the shell)
        Pillars(b, d, stations, inside);
        // a dark interior behind the glass, under the roof
        var a = stations[1]; var z = stations[^2];
        float iw = MathF.Min(a.RoofW, z.RoofW) * 0.92f;
        float floorY = MathF.Min(a.BeltY, z.BeltY) - 0.1f;
        // (hidden behind the glass, so it stays coarse)
        float edge = b.EdgeLength;
        b.EdgeLength = 0f;
        b.Box(Trim, Interior, new Vector3(-iw, floorY, a.Z + 0.05f), new Vector3(iw, d.roofHeight - 0.05f, z.Z - 0.05f));
        b.EdgeLength = edge;
        Mirrors(b, d, stations[^1]);
    }

    /// <summary>Pillar strips proud of the glass: along the windscreen and rear screen edges, and upright ones between the side windows.</summary>
    static void Pillars(PolyBuilder b, BodyDesign d, List<CabinStation> st, Vector3 inside)
    {
        var rear = st[0]; var roofRear = st[1]; var roofFront = st[^2]; var front = st[^1];
        for (int side = -1; side <= 1; side += 2)
        {
            Strip(b, Paint, Main, inside, new Vector3(front.BeltW * side, front.BeltY, front.Z), new Vector3(roofFront.RoofW * side, roofFront.RoofY, roofFront.Z), 0.07f);
            Strip(b, Paint, Main, inside, new Vector3(rear.BeltW * side, rear.BeltY, rear.Z), new Vector3(roofRear.RoofW * side, roofRear.RoofY, roofRear.Z), 0.09f);
            int uprights = d.style == BodyStyle.Bus ? Math.Max(2, (int)((roofFront.Z - roofRear.Z) / 1.1f)) : d.style is BodyStyle.Van or BodyStyle.Estate or BodyStyle.Suv ? 2 : 1;
            for (int u = 1; u <= uprights; u++)
            {
                float t = u / (uprights + 1f);
                if (uprights == 1) t = 0.52f;
                float z = roofRear.Z + (roofFront.Z - roofRear.Z) * t;
                float bw = Lerp(roofRear.BeltW, roofFront.BeltW, t), rw = Lerp(roofRear.RoofW, roofFront.RoofW, t);
                float by = Lerp(roofRear.BeltY, roofFront.BeltY, t);
                Strip(b, Trim, Black, inside, new Vector3(bw * side, by, z), new Vector3(rw * side, roofFront.RoofY, z), 0.06f);
            }
            // the window's lower seal along the waist
            Strip(b, Trim, Black, inside, new Vector3(rear.BeltW * side, rear.BeltY + 0.02f, rear.Z), new Vector3(front.BeltW * side, front.BeltY + 0.02f, front.Z), 0.035f);
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A thin band between two points, lying on the cabin and standing a little proud of it.</summary>
    static void Strip(PolyBuilder b, int sub, Color32 col, Vector3 inside, Vector3 from, Vector3 to, float width)
    {
        var along = Vector3.Normalize(to - from);
        var mid = (from + to) * 0.5f;
        var outward = Vector3.Normalize(new Vector3(mid.X, 0f, 0f) + new Vector3(0f, 0.3f, 0f));
        var across = Vector3.Normalize(Vector3.Cross(along, outward)) * (width * 0.5f);
        var lift = Vector3.Normalize(Vector3.Cross(across, along)) * 0.012f;
        if (Vector3.Dot(lift, mid - inside) < 0f) lift = -lift;
        b.Face(sub, col, inside, from - across + lift, from + across + lift, to + across + lift, to - across + lift);
    }

    static void Mirrors(PolyBuilder b, BodyDesign d, CabinStation front)
    {
        if (d.style is BodyStyle.Bus or BodyStyle.Tracked) return;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = (front.BeltW + 0.04f) * side;
            float z = front.Z - 0.22f;
            var min = new Vector3(side < 0 ? x - 0.16f : x, front.BeltY + 0.06f, z - 0.06f);
            var max = new Vector3(side < 0 ? x : x + 0.16f, front.BeltY + 0.17f, z + 0.06f);
            b.Box(Paint, Main, min, max);
        }
    }

    // ---------------------------------------------------------------------------------------------

    /// <summary>Bumpers, grille, number plates and lamps at both ends.</summary>
    static void Ends(PolyBuilder b, BodyProfile p)
    {
        var d = p.Design;
        foreach (float facing in new[] { 1f, -1f })
        {
            float z = facing > 0 ? d.FrontZ : d.RearZ;
            float w = p.HalfWidthAt(z), floor = p.FloorAt(z), top = p.TopAt(z);
            float face = z + facing * 0.006f;
            var inside = new Vector3(0f, (floor + top) * 0.5f, z - facing);
            // bumper bar across the end, wrapping a little round the corners
            float bz0 = z - facing * 0.16f, bz1 = z + facing * 0.06f;
            b.Box(Trim, d.style is BodyStyle.Suv or BodyStyle.Pickup or BodyStyle.Tracked ? Rubber : Black,
                new Vector3(-w - 0.015f, floor - 0.02f, MathF.Min(bz0, bz1)), new Vector3(w + 0.015f, floor + 0.14f, MathF.Max(bz0, bz1)));
            float plateZ = z + facing * 0.065f;
            b.Riding = true;
            Quad(b, Trim, Plate, inside, new Vector3(-0.26f, floor + 0.02f, plateZ), new Vector3(0.26f, floor + 0.12f, plateZ));
            float lampTop = top - 0.05f, lampBottom = MathF.Max(top - 0.17f, floor + 0.2f);
            if (facing > 0)
            {
                Quad(b, Trim, Black, inside, new Vector3(-(w - 0.38f), floor + 0.17f, face), new Vector3(w - 0.38f, lampTop - 0.03f, face));
                for (int side = -1; side <= 1; side += 2)
                {
                    Quad(b, Lamps, Headlamp, inside, new Vector3(side * (w - 0.34f), lampBottom, face + facing * 0.002f), new Vector3(side * (w - 0.07f), lampTop, face + facing * 0.002f));
                    Quad(b, Lamps, Indicator, inside, new Vector3(side * (w - 0.2f), floor + 0.16f, face + facing * 0.002f), new Vector3(side * (w - 0.07f), floor + 0.22f, face + facing * 0.002f));
                }
            }
            else
            {
                float tailTop = d.style is BodyStyle.Van or BodyStyle.Bus or BodyStyle.Suv ? top - 0.05f : lampTop;
                float tailBottom = d.style is BodyStyle.Van or BodyStyle.Bus ? floor + 0.25f : lampBottom;
                for (int side = -1; side <= 1; side += 2)
                    Quad(b, Lamps, Taillamp, inside, new Vector3(side * (w - 0.3f), tailBottom, face), new Vector3(side * (w - 0.06f), tailTop, face));
            }
            b.Riding = false;
        }
    }

    /// <summary>An upright quad across x and y at one z, facing away from <paramref name="inside"/>.</summary>
    static void Quad(PolyBuilder b, int sub, Color32 col, Vector3 inside, Vector3 min, Vector3 max)
    {
        float z = min.Z;
        b.Face(sub, col, inside, new Vector3(min.X, min.Y, z), new Vector3(max.X, min.Y, z), new Vector3(max.X, max.Y, z), new Vector3(min.X, max.Y, z));
    }
}
