using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// A concrete pier at night under sodium floodlights, open to the harbour on three sides: only a
/// kerb and a few bollards stand between a car and the black water below, where it is put back.
/// A warehouse closes the landward end; a gantry crane straddles the quay, containers give some
/// cover, and a freighter lies alongside.
/// </summary>
public static class NightDocks
{
    public const string Name = "Pier Nine";
    /// <summary>The deck's half width (x) and its landward and seaward ends (z); its top is at 0.</summary>
    public const float HalfWidth = 28f, LandEnd = -30f, SeaEnd = 40f;
    public const float WaterLevel = -4.5f, ResetHeight = -3f;
    static readonly Vector3 Middle = new(0f, 0f, 6f);

    public static void Build(ArenaBuilder b)
    {
        var looks = b.Looks;
        b.Bounds.centre = Middle;
        b.Bounds.radius = 46f;
        b.Bounds.resetHeight = ResetHeight;
        b.Bounds.lookout = new Vector3(9f, 2.2f, 31f);
        Night(b);

        // the deck: concrete with an asphalt lane along the warehouse, its edges and piles
        float length = SeaEnd - LandEnd, midZ = (SeaEnd + LandEnd) * 0.5f;
        b.GroundSlab(looks.Concrete, "Concrete", new Vector3(0f, 0f, midZ + 4f), new Vector2(2f * HalfWidth, length - 8f), 0f, 12f, depth: 2f);
        b.GroundSlab(looks.Asphalt, "Asphalt", new Vector3(0f, 0f, LandEnd + 4f), new Vector2(2f * HalfWidth, 8f), 0f, 8f, depth: 2f);
        var sides = b.Batch(looks.Concrete, castsShadows: false);
        sides.Quad(new Vector3(HalfWidth, WaterLevel - 1f, LandEnd), new Vector3(HalfWidth, 0f, LandEnd), new Vector3(HalfWidth, 0f, SeaEnd), new Vector3(HalfWidth, WaterLevel - 1f, SeaEnd), 5f);
        sides.Quad(new Vector3(-HalfWidth, WaterLevel - 1f, SeaEnd), new Vector3(-HalfWidth, 0f, SeaEnd), new Vector3(-HalfWidth, 0f, LandEnd), new Vector3(-HalfWidth, WaterLevel - 1f, LandEnd), 5f);
        sides.Quad(new Vector3(HalfWidth, WaterLevel - 1f, SeaEnd), new Vector3(HalfWidth, 0f, SeaEnd), new Vector3(-HalfWidth, 0f, SeaEnd), new Vector3(-HalfWidth, WaterLevel - 1f, SeaEnd), 5f);
        LaneMarks(b.Batch(looks.YellowPaint, castsShadows: false));
        EdgeKerbs(b);
        b.Batch(looks.Water, castsShadows: false).Quad(new Vector3(-300f, WaterLevel, -300f), new Vector3(-300f, WaterLevel, 300f),
            new Vector3(300f, WaterLevel, 300f), new Vector3(300f, WaterLevel, -300f), 12f);

        Warehouse(b);
        Gantry(b);
        Freighter(b, new Vector3(HalfWidth + 9f, 0f, 8f));
        ArenaProps.ContainerStack(b, new Vector3(-19f, 0f, -22f), 90f, 2, 0);
        ArenaProps.ContainerStack(b, new Vector3(-6.5f, 0f, -23.5f), 90f, 3, 3);
        ArenaProps.ContainerStack(b, new Vector3(17f, 0f, 29f), 0f, 1, 2);
        ArenaProps.ContainerStack(b, new Vector3(-15f, 0f, 32f), 90f, 2, 4);

        // sodium floodlights on the quay's corners; each lights its own patch of deck (a software
        // rasteriser pays for every lit pixel, so their reach is kept to that patch)
        var sodium = new Color(1f, 0.68f, 0.36f);
        // the seaward pair are lit heads only: two lit pools cost what the budget allows
        foreach (var at in new[] { new Vector3(-24f, 0f, -12f), new Vector3(24f, 0f, -12f), new Vector3(-24f, 0f, 24f), new Vector3(24f, 0f, 24f) })
            ArenaProps.Floodlight(b, at, Middle, 13f, sodium, 2.4f, at.Z < 0f ? 25f : 0f, looks.SodiumLamp);

        b.SpawnRing(15f, 16, 11.25f);
        foreach (float x in new[] { -20f, -7f, 7f, 20f })
            foreach (float z in new[] { -12f, 3f, 18f, 34f })
                if (!(x > 10f && z > 30f) && !(x < -10f && z > 30f)) b.Waypoint(new Vector3(x, 0f, z));
    }

    static void Night(ArenaBuilder b)
    {
        var l = b.Lighting;
        l.SkyTop = new Color(0.02f, 0.03f, 0.08f);
        l.SkyHorizon = new Color(0.13f, 0.14f, 0.22f);
        l.Ground = new Color(0.03f, 0.03f, 0.05f);
        l.Ambient = new Color(0.13f, 0.14f, 0.22f);
        l.Fog = true;
        l.FogColor = new Color(0.08f, 0.09f, 0.15f);
        l.FogStart = 35f;
        l.FogEnd = 230f;
        l.ShadowDistance = 40f;
        // the moon, and the floodlights' overall wash with it
        b.Sun(42f, 210f, 0.4f, new Color(0.6f, 0.68f, 0.95f), 0.6f);
    }

    /// <summary>Parking bays and a dashed centre line on the lane by the warehouse.</summary>
    static void LaneMarks(ArenaMesh paint)
    {
        var up = new Vector3(0f, 0.012f, 0f);
        for (float x = -HalfWidth + 2f; x < HalfWidth - 3f; x += 6f)
            paint.Quad(new Vector3(x, 0f, LandEnd + 4f) + up, new Vector3(x, 0f, LandEnd + 4.2f) + up,
                new Vector3(x + 3f, 0f, LandEnd + 4.2f) + up, new Vector3(x + 3f, 0f, LandEnd + 4f) + up, 1f);
        // the edge of the concrete: a yellow line all along
        paint.Quad(new Vector3(-HalfWidth, 0f, LandEnd + 7.8f) + up, new Vector3(-HalfWidth, 0f, LandEnd + 8.1f) + up,
            new Vector3(HalfWidth, 0f, LandEnd + 8.1f) + up, new Vector3(HalfWidth, 0f, LandEnd + 7.8f) + up, 1f);
    }

    /// <summary>A low striped kerb along the three open edges, bollards on it with gaps a car can go through.</summary>
    static void EdgeKerbs(ArenaBuilder b)
    {
        var looks = b.Looks;
        const float w = 0.35f, h = 0.18f;
        float length = SeaEnd - LandEnd - 8f, midZ = (SeaEnd + LandEnd + 8f) * 0.5f;
        foreach (int side in new[] { -1, 1 })
            b.Solid(looks.Hazard, "Concrete", new Vector3(side * (HalfWidth - w * 0.5f), h * 0.5f, midZ), new Vector3(w, h, length), 0f, 1f, castsShadows: false);
        b.Solid(looks.Hazard, "Concrete", new Vector3(0f, h * 0.5f, SeaEnd - w * 0.5f), new Vector3(2f * HalfWidth, h, w), 0f, 1f, castsShadows: false);
        for (float z = LandEnd + 12f; z < SeaEnd - 2f; z += 9f)
            foreach (int side in new[] { -1, 1 })
                ArenaProps.Bollard(b, new Vector3(side * (HalfWidth - 0.9f), 0f, z), 0.28f, 0.75f);
        for (float x = -HalfWidth + 6f; x < HalfWidth - 2f; x += 11f) ArenaProps.Bollard(b, new Vector3(x, 0f, SeaEnd - 0.9f), 0.28f, 0.75f);
        // piles under the deck's edges, seen when looking over
        var piles = b.Batch(looks.DarkSteel, castsShadows: false);
        for (float z = LandEnd + 2f; z < SeaEnd; z += 6f)
            foreach (int side in new[] { -1, 1 })
                piles.Cylinder(new Vector3(side * (HalfWidth - 0.6f), WaterLevel - 1f, z), 0.45f, -WaterLevel + 0.9f, 8, 1f, lid: false);
    }

    /// <summary>The warehouse closing the landward end: corrugated walls, shutter doors, lit windows high up.</summary>
    static void Warehouse(ArenaBuilder b)
    {
        var looks = b.Looks;
        const float depth = 14f, height = 11f;
        float front = LandEnd - 0.4f;
        b.Solid(looks.Containers[4], "Concrete", new Vector3(0f, height * 0.5f, front - depth * 0.5f), new Vector3(2f * HalfWidth + 24f, height, depth), 0f, 3f);
        for (int i = -2; i <= 2; i++)
        {
            b.Shape(looks.DarkSteel, new Vector3(i * 11f, 2.4f, front + 0.03f), new Vector3(6f, 4.8f, 0.06f), 0f, 1f, castsShadows: false);
            b.Shape(looks.SodiumLamp, new Vector3(i * 11f + 5.5f, 8.5f, front + 0.03f), new Vector3(3.5f, 1.1f, 0.06f), 0f, 1f, castsShadows: false);
            b.Shape(looks.Lamp, new Vector3(i * 11f, 5.3f, front + 0.2f), new Vector3(1.2f, 0.25f, 0.35f), 0f, 1f, castsShadows: false);
        }
    }

    /// <summary>A gantry crane straddling the deck: four solid legs, a beam high over the fight, a container hanging from it.</summary>
    static void Gantry(ArenaBuilder b)
    {
        var looks = b.Looks;
        const float x = 22f, z0 = -9f, z1 = -1f, height = 17f;
        foreach (float lx in new[] { -x, x })
            foreach (float lz in new[] { z0, z1 })
                b.Solid(looks.YellowPaint, "Steel", new Vector3(lx, height * 0.5f, lz), new Vector3(1.1f, height, 1.1f), 0f, 2f);
        foreach (float lz in new[] { z0, z1 })
            b.Shape(looks.YellowPaint, new Vector3(0f, height + 0.6f, lz), new Vector3(2f * x + 1.2f, 1.2f, 1.2f), 0f, 2f);
        foreach (float lx in new[] { -x, x })
            b.Shape(looks.YellowPaint, new Vector3(lx, height + 0.6f, (z0 + z1) * 0.5f), new Vector3(1.2f, 1.2f, z1 - z0), 0f, 2f);
        b.Shape(looks.DarkSteel, new Vector3(6f, height - 0.5f, (z0 + z1) * 0.5f), new Vector3(3f, 1.6f, z1 - z0 + 1f), 0f, 1f);
        b.Batch(looks.DarkSteel).Cylinder(new Vector3(6f, 10.4f, (z0 + z1) * 0.5f), 0.05f, height - 11.2f, 4, 1f, lid: false);
        ArenaProps.Container(b, new Vector3(6f, 7.8f, (z0 + z1) * 0.5f), 90f, 1, solid: false);
    }

    /// <summary>A freighter moored alongside: a dark hull with a lit bridge at its stern.</summary>
    static void Freighter(ArenaBuilder b, Vector3 side)
    {
        var looks = b.Looks;
        const float beam = 14f, length = 70f;
        var hullCentre = side + new Vector3(beam * 0.5f, 0f, 0f);
        b.Solid(looks.DarkSteel, "Steel", hullCentre + new Vector3(0f, -1.5f, 0f), new Vector3(beam, 7f, length), 0f, 4f);
        b.Shape(looks.RedPaint, hullCentre + new Vector3(0f, -4.6f, 0f), new Vector3(beam + 0.1f, 1.2f, length + 0.1f), 0f, 4f, castsShadows: false);
        b.Shape(looks.Paint, hullCentre + new Vector3(0f, 6f, -length * 0.5f + 6f), new Vector3(beam - 2f, 8f, 8f), 0f, 3f);
        for (int i = 0; i < 4; i++)
            b.Shape(looks.SodiumLamp, hullCentre + new Vector3(-beam * 0.5f + 0.95f, 7.5f, -length * 0.5f + 3.5f + i * 1.7f), new Vector3(0.05f, 0.8f, 1.1f), 0f, 1f, castsShadows: false);
        for (int i = 0; i < 4; i++)
            ArenaProps.ContainerStack(b, hullCentre + new Vector3(0f, 2f, -14f + i * 13f), 0f, 2, i * 2 + 1);
    }
}
