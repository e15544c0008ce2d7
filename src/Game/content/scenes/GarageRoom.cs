/*
 * Builds the menu's garage and the yard outside it from boxes, planes and cylinders, with no state
 * beyond the constants that set the dimensions. Build first sets the sky, fog and sun, then calls
 * Room, Turntable and Yard, which don't depend on one another's results. Room, Turntable and Yard
 * mostly place shapes through Solid; Wall adds an obstacle collider on top of that. The floor's
 * drawn plane gets no collider here: the large invisible box made in Yard runs under the garage as
 * well, so both areas share one level ground at y = 0.
 */
using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The main menu's garage: a lit workshop with the car's turntable in the middle, tool walls, a
/// lamp strip overhead and a wide door open onto the walled yard where the test drive runs.
/// </summary>
public static class GarageRoom
{
    /// <summary>The room's inside, metres: x from −HalfWidth to HalfWidth, z from Back to Front (the door).</summary>
    public const float HalfWidth = 9f, Back = -9f, Front = 9f, Height = 5.2f;
    /// <summary>The yard beyond the door: x ±YardHalfWidth, z from Front to YardEnd.</summary>
    public const float YardHalfWidth = 60f, YardEnd = 140f;
    /// <summary>
    /// Turntable centres its ring and disc on this point, so moving it moves the turntable but not
    /// the lamps or walls around it.
    /// </summary>
    public static readonly Vector3 Stand = Vector3.Zero;

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.SkyTop = new Color(0.16f, 0.22f, 0.38f);
        l.SkyHorizon = new Color(0.86f, 0.62f, 0.46f);
        l.Ground = new Color(0.2f, 0.19f, 0.2f);
        l.Ambient = new Color(0.42f, 0.43f, 0.5f);
        l.Fog = true;
        l.FogColor = new Color(0.7f, 0.56f, 0.5f);
        // The yard's far wall is 140 m from the stand, inside this 60 to 260 range, so it is hazed
        // but not swallowed.
        l.FogStart = 60f;
        l.FogEnd = 260f;
        l.ShadowDistance = 26f;
        // a low evening sun through the door
        Sun(22f, 200f, 0.85f, new Color(1f, 0.78f, 0.58f), 0.7f);

        Room();
        Turntable();
        Yard();
    }

    static void Room()
    {
        var floor = Surface(Color.White, 0.4f, FloorTiles());
        var walls = Surface(new Color(0.52f, 0.54f, 0.58f), 0.25f);
        var trim = Surface(new Color(0.95f, 0.56f, 0.12f), 0.5f);
        var dark = Surface(new Color(0.12f, 0.13f, 0.15f), 0.35f);

        float width = HalfWidth * 2f, depth = Front - Back;
        // The floor's top is y = 0, level with the top of Yard's ground collider; raise one
        // without the other and what is drawn no longer matches what is driven on.
        var f = Solid("Garage floor", Primitives.Plane(width, depth, 8, 4f), new Vector3(0f, 0f, (Front + Back) * 0.5f), floor);
        f.Layer = Layers.Ground;
        f.GetComponent<MeshRenderer>()!.CastShadows = false;

        // Each wall is 0.4 thick and centred 0.2 outside the room's limit, so its inner face lies
        // exactly on Back or ±HalfWidth. The extra 0.8 of width lets the back wall cover the ends
        // of both side walls and close the corners.
        Wall("Back wall", new Vector3(0f, Height * 0.5f, Back - 0.2f), new Vector3(width + 0.8f, Height, 0.4f), walls);
        Wall("Left wall", new Vector3(-HalfWidth - 0.2f, Height * 0.5f, (Front + Back) * 0.5f), new Vector3(0.4f, Height, depth), walls);
        Wall("Right wall", new Vector3(HalfWidth + 0.2f, Height * 0.5f, (Front + Back) * 0.5f), new Vector3(0.4f, Height, depth), walls);
        Solid("Ceiling", Primitives.Box(new Vector3(width + 0.8f, 0.3f, depth + 0.4f)), new Vector3(0f, Height + 0.15f, (Front + Back) * 0.5f), dark);
        // the door frame: a lintel over the opening and a painted sill
        Solid("Lintel", Primitives.Box(new Vector3(width + 0.8f, 1.1f, 0.5f)), new Vector3(0f, Height - 0.55f, Front), walls);
        // The lintel spans y 4.1 to 5.2; this stripe hangs directly under it, from 3.98 to 4.1, so
        // the clear door height is 3.98. It is 0.02 deeper than the lintel, so its faces stand
        // slightly proud.
        Solid("Door stripe", Primitives.Box(new Vector3(width + 0.8f, 0.12f, 0.52f)), new Vector3(0f, Height - 1.16f, Front), trim);

        // a band of orange trim and dark skirting round the three walls
        Solid("Back skirting", Primitives.Box(new Vector3(width, 0.5f, 0.06f)), new Vector3(0f, 0.25f, Back + 0.02f), dark);
        // A strip 0.06 thick centred 0.02 inside the wall face sinks 0.01 into the wall and shows
        // 0.05, which leaves no gap and no two faces in one plane.
        Solid("Back band", Primitives.Box(new Vector3(width, 0.14f, 0.06f)), new Vector3(0f, 1.6f, Back + 0.02f), trim);
        foreach (float side in new[] { -1f, 1f })
        {
            Solid("Side skirting", Primitives.Box(new Vector3(0.06f, 0.5f, depth)), new Vector3(side * (HalfWidth - 0.02f), 0.25f, (Front + Back) * 0.5f), dark);
            Solid("Side band", Primitives.Box(new Vector3(0.06f, 0.14f, depth)), new Vector3(side * (HalfWidth - 0.02f), 1.6f, (Front + Back) * 0.5f), trim);
        }

        ToolWall(new Vector3(-5.2f, 0f, Back + 0.35f));
        Shelves(new Vector3(HalfWidth - 0.5f, 0f, -3.5f));
        TyreStack(new Vector3(-HalfWidth + 0.8f, 0f, -5.8f));
        TyreStack(new Vector3(-HalfWidth + 0.8f, 0f, -4.6f), 3);
        Solid("Toolbox", Primitives.Box(new Vector3(1.1f, 1f, 0.55f)), new Vector3(5.6f, 0.5f, Back + 0.5f), Surface(new Color(0.78f, 0.12f, 0.1f), 0.6f));
        Solid("Toolbox top", Primitives.Box(new Vector3(1.14f, 0.06f, 0.58f)), new Vector3(5.6f, 1.03f, Back + 0.5f), dark);

        // the lamp strip overhead: glowing bars and two warm lamps that light the car
        var glow = new Material(ShaderKind.Unlit, "Lamp strip") { Color = new Color(1f, 0.96f, 0.88f) };
        // The bars are unlit and only look bright; the light in the room comes from the Lamp calls
        // below, placed under them at the same x and z.
        foreach (float x in new[] { -3f, 3f })
            Solid("Lamp bar", Primitives.Box(new Vector3(0.25f, 0.06f, 7f)), new Vector3(x, Height - 0.05f, -1f), glow);
        Lamp("Lamp left", new Vector3(-3f, Height - 0.6f, -1f), new Color(1f, 0.93f, 0.82f), 1.3f, 14f);
        Lamp("Lamp right", new Vector3(3f, Height - 0.6f, -1f), new Color(1f, 0.93f, 0.82f), 1.3f, 14f);
        Lamp("Back glow", new Vector3(0f, 2.2f, Back + 1f), new Color(1f, 0.6f, 0.3f), 0.7f, 8f);
    }

    /// <summary>
    /// The collider repeats the mesh's size on the same object, so the two must change together.
    /// </summary>
    static void Wall(string name, Vector3 centre, Vector3 size, Material look)
    {
        var o = Solid(name, Primitives.Box(size), centre, look);
        o.AddComponent<BoxCollider>().Size = size;
        o.Layer = Layers.Obstacle;
    }

    static void ToolWall(Vector3 at)
    {
        var board = Surface(new Color(0.35f, 0.36f, 0.4f), 0.2f);
        var tool = Surface(new Color(0.82f, 0.84f, 0.86f), 0.9f);
        Solid("Tool board", Primitives.Box(new Vector3(3.4f, 1.6f, 0.05f)), at + new Vector3(0f, 2.6f, 0f), board);
        for (int i = 0; i < 7; i++)
        {
            // The remainder gives uneven but repeatable lengths: for i = 0 to 6 it is 0, 2, 4, 1,
            // 3, 0, 2, so h runs from 0.35 to 0.67. Below, subtracting 0.3 h from the centre makes
            // longer tools hang lower, while their tops stay within about 0.07 of each other.
            float h = 0.35f + (i * 37 % 5) * 0.08f;
            Solid("Tool", Primitives.Box(new Vector3(0.07f, h, 0.05f)), at + new Vector3(-1.35f + i * 0.45f, 2.75f - h * 0.3f, 0.05f), tool);
        }
    }

    static void Shelves(Vector3 at)
    {
        var steel = Surface(new Color(0.26f, 0.28f, 0.32f), 0.5f);
        var cans = new[] { new Color(0.15f, 0.45f, 0.85f), new Color(0.9f, 0.75f, 0.15f), new Color(0.2f, 0.65f, 0.3f) };
        for (int s = 0; s < 3; s++)
        {
            Solid("Shelf", Primitives.Box(new Vector3(0.6f, 0.05f, 3f)), at + new Vector3(0f, 0.5f + s * 0.8f, 0f), steel);
            // Adding the shelf number shifts the colours by one per shelf, so the same colour
            // never stands directly above itself.
            for (int c = 0; c < 5; c++)
                Solid("Can", Primitives.Cylinder(0.12f, 0.3f, 16), at + new Vector3(0f, 0.68f + s * 0.8f, -1.1f + c * 0.55f),
                    Surface(cans[(s + c) % cans.Length], 0.6f));
        }
        foreach (float z in new[] { -1.5f, 1.5f })
            Solid("Shelf post", Primitives.Box(new Vector3(0.05f, 2.3f, 0.05f)), at + new Vector3(0f, 1.15f, z), steel);
    }

    static void TyreStack(Vector3 at, int count = 4)
    {
        var rubber = Surface(new Color(0.07f, 0.07f, 0.08f), 0.3f);
        // Tyres are 0.24 high but stacked every 0.25, which leaves a thin gap that keeps them
        // readable as separate tyres.
        for (int i = 0; i < count; i++)
            Solid("Tyre", Primitives.Cylinder(0.34f, 0.24f, 24), at + new Vector3(0f, 0.12f + i * 0.25f, 0f), rubber);
    }

    static void Turntable()
    {
        var disc = Surface(new Color(0.2f, 0.21f, 0.24f), 0.35f);
        var ring = new Material(ShaderKind.Unlit, "Turntable ring") { Color = new Color(1f, 0.62f, 0.18f) };
        // The ring is wider (3.25 against 3.1) and lower (top at 0.04 against 0.08), so only a
        // band 0.15 wide shows round the disc.
        Solid("Turntable ring", Primitives.Cylinder(3.25f, 0.04f, 64), Stand + new Vector3(0f, 0.02f, 0f), ring);
        var top = Solid("Turntable", Primitives.Cylinder(3.1f, 0.08f, 64), Stand + new Vector3(0f, 0.04f, 0f), disc);
        top.Layer = Layers.Ground;
        var c = top.AddComponent<BoxCollider>();
        // The collider is a square around the round disc, so its corners reach past the visible
        // edge at the same 0.08 height.
        c.Size = new Vector3(6.2f, 0.08f, 6.2f);
    }

    static void Yard()
    {
        var look = new GroundLooks();
        // The plane runs from z = -1 to 150, under the garage floor and past the far wall. It lies
        // 0.01 lower, so the two don't flicker where they overlap.
        var yard = Solid("Yard", Primitives.Plane(YardHalfWidth * 2f, YardEnd - Front + 20f, 24, 24f), new Vector3(0f, -0.01f, (YardEnd + Front) * 0.5f), look.Asphalt);
        yard.Layer = Layers.Ground;
        yard.GetComponent<MeshRenderer>()!.CastShadows = false;
        var ground = new SceneObject("Ground");
        ground.Layer = Layers.Ground;
        // One metre thick and centred at -0.5, the box has its top at y = 0. Measured from Back
        // with 40 to spare, it spans z = -29 to 160 and so carries the garage floor too.
        ground.Transform.Position = new Vector3(0f, -0.5f, (YardEnd + Back) * 0.5f);
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = new Vector3(YardHalfWidth * 2f + 40f, 1f, YardEnd - Back + 40f);
        collider.Material = PhysicsMaterial.Named("Asphalt");

        var concrete = Surface(new Color(0.66f, 0.64f, 0.6f), 0.2f);
        float length = YardEnd - Front;
        Wall("Yard wall north", new Vector3(0f, 1.2f, YardEnd), new Vector3(YardHalfWidth * 2f, 2.4f, 0.6f), concrete);
        Wall("Yard wall west", new Vector3(-YardHalfWidth, 1.2f, Front + length * 0.5f), new Vector3(0.6f, 2.4f, length), concrete);
        Wall("Yard wall east", new Vector3(YardHalfWidth, 1.2f, Front + length * 0.5f), new Vector3(0.6f, 2.4f, length), concrete);
        // Each southern piece is 51 wide and centred at ±34.5, covering 9 to 60 on its side; the
        // 18 m left between them is exactly the garage's width.
        Wall("Yard wall south west", new Vector3(-(YardHalfWidth + HalfWidth) * 0.5f, 1.2f, Front), new Vector3(YardHalfWidth - HalfWidth, 2.4f, 0.6f), concrete);
        Wall("Yard wall south east", new Vector3((YardHalfWidth + HalfWidth) * 0.5f, 1.2f, Front), new Vector3(YardHalfWidth - HalfWidth, 2.4f, 0.6f), concrete);

        // painted lanes and a few cones to weave through
        var paint = look.Paint;
        for (int i = 0; i < 10; i++)
            Solid("Lane mark", Primitives.Box(new Vector3(0.25f, 0.02f, 3f)), new Vector3(0f, 0.01f, Front + 8f + i * 12f), paint);
        var cone = Surface(new Color(1f, 0.45f, 0.08f), 0.5f);
        for (int i = 0; i < 8; i++)
        {
            // Even cones stand at x = -14 and odd ones at -10, nine metres apart along z, which
            // makes the slalom.
            var p = new Vector3(-14f + (i % 2) * 4f, 0.35f, Front + 25f + i * 9f);
            Solid("Cone", Primitives.Cylinder(0.22f, 0.7f, 16), p, cone);
        }
        // a long ramp to jump
        var ramp = Solid("Ramp", Primitives.Box(new Vector3(6f, 0.4f, 10f)), new Vector3(18f, 0.9f, Front + 60f), concrete);
        ramp.Transform.Rotation = Maths.Euler(-10f, 0f, 0f);
        ramp.Layer = Layers.Ground;
        // The collider sits on the rotated object, so it tilts with the mesh and needs only the
        // same size.
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.4f, 10f);
    }

    static Texture2D FloorTiles()
    {
        const int size = 256, joint = 3;
        var t = new Texture2D(size, size, "Garage floor") { Filter = FilterMode.Trilinear, Wrap = WrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The texture holds two by two tiles of 128 pixels, and dark joints fill the first
                // three pixels of each, such as x = 0 to 2 and 128 to 130. With an even number of
                // tiles the chequer continues across the repeat without a seam.
                bool edge = x % 128 < joint || y % 128 < joint;
                float shade = ((x / 128 + y / 128) % 2 == 0) ? 0.3f : 0.26f;
                // A hash of the pixel's position gives the same grain on each run. The products
                // may overflow and turn negative, but the mask keeps the low eight bits, so the
                // result stays between 0 and 0.025.
                float grain = (((x * 73856093) ^ (y * 19349663)) & 255) / 255f * 0.025f;
                float v = edge ? 0.12f : shade + grain;
                t.SetPixel(x, y, new Color(v, v * 1.01f, v * 1.05f));
            }
        t.Apply();
        return t;
    }
}
