/*
 * Assembles a drivable yard from primitives: lighting, ground and walls, ramps, a crate-dropping
 * gantry, then the shared driving objects and on-screen labels. Build is the only entry point and
 * calls the private helpers in turn, each adding its own objects to the scene. The helpers share
 * the constants at the top, so the ground, the walls and the gantry scale or move with them. What
 * happens after building is left to the components, two of which get callbacks here: one equips
 * the car, the other dresses each crate.
 */
using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// "TestDriveYard": a walled asphalt yard with two ramps and a kicker, a gantry that drops a
/// crate every second onto the lane below, and the player's selected car to drive with the keys.
/// </summary>
public static class TestDriveYardScene
{
    public const string Name = SceneNames.TestDriveYard;
    /// <summary>
    /// Measured from the centre to a wall, so the yard is 90 by 90 and runs from -45 to 45 on both
    /// axes.
    /// </summary>
    public const float HalfSize = 45f, WallHeight = 2.4f;
    /// <summary>
    /// Fifteen metres in from the wall at negative Z, on the line of the lane marks.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0.6f, -30f);
    /// <summary>Where the gantry drops its crates, metres above the lane.</summary>
    public static readonly Vector3 DropPoint = new(-12f, 6.5f, 8f);

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.FogStart = 120f;
        l.FogEnd = 500f;
        l.ShadowDistance = 50f;
        Sun(42f, -35f, 1.05f, new Color(1f, 0.93f, 0.82f));

        Yard();
        Ramps();
        Dropper();

        var marks = new SceneObject("Skidmarks");
        marks.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderKind.Transparent, "Skid") { Color = new Color(0.05f, 0.05f, 0.05f, 1f) };
        marks.AddComponent<Zefo_Skidmarks>();
        CarDamageKit.AddCollisionManager(new SceneObject("CollisionManager"));

        // the cameras, shadow and touch controls before the car, so it is handed to them on its first frame
        PlayerCameraRig.Build();
        new SceneObject("BlobShadow").AddComponent<BlobShadow>();
        DrivingHud.Build();
        var start = new SceneObject("Spawn point");
        start.Transform.SetPositionAndRotation(SpawnPoint, Maths.Euler(0f, 0f, 0f));
        // Two types named TestDrive are in play: the component from Player added here and the one
        // from Proving used in the callback. The namespace prefixes keep them apart.
        var drive = new SceneObject("Test drive").AddComponent<Player.TestDrive>();
        drive.spawnPoint = start.Transform;
        // Stored here and run later, when the component calls it with a car; a car without cc is
        // left as it is.
        drive.prepareCar = car =>
        {
            if (car.cc != null) Proving.TestDrive.Equip(car.cc, Proving.TestDrive.ExhaustsOf(car));
        };
        Labels();
    }

    static void Yard()
    {
        var looks = new GroundLooks();
        var yard = Solid("Yard", Primitives.Plane(HalfSize * 2f, HalfSize * 2f, 16, 16f), Vector3.Zero, looks.Asphalt);
        yard.Layer = Layers.Ground;
        yard.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The driving surface is a separate box, apart from the visible plane. It is 1 thick and
        // centred at -0.5, so its top lies exactly at height 0, and it reaches 10 metres past the
        // wall lines on every side.
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var c = ground.AddComponent<BoxCollider>();
        c.Size = new Vector3(HalfSize * 2f + 20f, 1f, HalfSize * 2f + 20f);
        c.Material = PhysicsMaterial.Named("Asphalt");
        // Eight marks 3 long, centred every 9 from z = -36 to z = 27, which leaves gaps of 6. Each
        // is 0.02 thick and centred at 0.01, so it rests on the asphalt and its top clears it.
        for (int i = 0; i < 8; i++)
            Solid("Lane mark", Primitives.Box(new Vector3(0.25f, 0.02f, 3f)), new Vector3(0f, 0.01f, -36f + i * 9f), looks.Paint);

        var concrete = Surface(new Color(0.66f, 0.64f, 0.6f), 0.2f, GroundTextures.Concrete());
        var stripes = Surface(Color.White, 0.4f, ArenaTextures.Hazard());
        // Each wall is centred on the yard's edge and at half its height, so it stands on the
        // ground and its inner face is 0.3 inside the edge.
        foreach (var (at, size) in new[]
        {
            (new Vector3(0f, WallHeight * 0.5f, HalfSize), new Vector3(HalfSize * 2f, WallHeight, 0.6f)),
            (new Vector3(0f, WallHeight * 0.5f, -HalfSize), new Vector3(HalfSize * 2f, WallHeight, 0.6f)),
            (new Vector3(HalfSize, WallHeight * 0.5f, 0f), new Vector3(0.6f, WallHeight, HalfSize * 2f)),
            (new Vector3(-HalfSize, WallHeight * 0.5f, 0f), new Vector3(0.6f, WallHeight, HalfSize * 2f)),
        })
        {
            var wall = Solid("Yard wall", Primitives.Box(size), at, concrete);
            wall.Layer = Layers.Obstacle;
            wall.AddComponent<BoxCollider>().Size = size;
            // Adding the negative wall height leaves a band 0.3 high, from 2.1 to 2.4, level with
            // the wall's top. The extra 0.04 lets it stand 0.02 proud of each side face, so the
            // two surfaces don't flicker against each other.
            Solid("Wall stripe", Primitives.Box(size + new Vector3(0.04f, -WallHeight + 0.3f, 0.04f)), at + new Vector3(0f, WallHeight * 0.5f - 0.15f, 0f), stripes);
        }
    }

    static void Ramps()
    {
        var concrete = Surface(new Color(0.7f, 0.68f, 0.64f), 0.25f, GroundTextures.Concrete());
        var steel = Surface(new Color(0.45f, 0.48f, 0.52f), 0.6f, ArenaTextures.Corrugated());
        Ramp("Long ramp", new Vector3(14f, 0f, -4f), new Vector3(6f, 0.4f, 12f), 10f, concrete);
        // Kicker and landing share x = -4 to form a jump toward positive Z, with a gap of roughly
        // 7 between them. The landing's negative pitch makes it slope down in the direction of
        // travel.
        Ramp("Kicker", new Vector3(-4f, 0f, 22f), new Vector3(5f, 0.3f, 4f), 16f, steel);
        Ramp("Landing", new Vector3(-4f, 0f, 34f), new Vector3(5f, 0.3f, 6f), -8f, concrete);
    }

    // a slab tilted about its width, its low edge on the ground
    static void Ramp(string name, Vector3 foot, Vector3 size, float pitch, Material look)
    {
        // The slab turns about its centre, so the centre is lifted by half the slope's height: for
        // the long ramp sin 10° x 12 x 0.5, about 1.04, with the far end at about 2.08. The foot
        // is thus the ground point under the middle of the slab, not under its low edge. Abs makes
        // the lift positive for a downward slope as well.
        float rise = MathF.Sin(MathF.Abs(pitch) * Maths.Deg2Rad) * size.Z * 0.5f;
        var o = Solid(name, Primitives.Box(size), foot + new Vector3(0f, rise, 0f), look);
        // A positive pitch raises the end toward positive Z.
        o.Transform.Rotation = Maths.Euler(-pitch, 0f, 0f);
        o.Layer = Layers.Ground;
        o.AddComponent<BoxCollider>().Size = size;
    }

    // a steel gantry over the lane with a hopper that drops painted crates
    static void Dropper()
    {
        var steel = Surface(new Color(0.3f, 0.32f, 0.36f), 0.6f);
        var amber = Surface(new Color(1f, 0.62f, 0.18f), 0.5f);
        var p = DropPoint;
        foreach (float side in new[] { -1f, 1f })
        {
            // Legs are 7.3 high and centred at half that, 3 to either side of the drop point. The
            // beam's underside is also at 7.3, so it lies on them, and the hopper fills the space
            // from there down to the drop point.
            var leg = Solid("Gantry leg", Primitives.Box(new Vector3(0.4f, p.Y + 0.8f, 0.4f)), new Vector3(p.X + side * 3f, (p.Y + 0.8f) * 0.5f, p.Z), steel);
            leg.Layer = Layers.Obstacle;
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.4f, p.Y + 0.8f, 0.4f);
        }
        Solid("Gantry beam", Primitives.Box(new Vector3(6.6f, 0.5f, 0.5f)), new Vector3(p.X, p.Y + 1.05f, p.Z), amber);
        Solid("Hopper", Primitives.Box(new Vector3(1.6f, 0.8f, 1.6f)), new Vector3(p.X, p.Y + 0.4f, p.Z), steel);
        var crateLook = Surface(new Color(0.86f, 0.7f, 0.5f), 0.2f, ArenaTextures.Planks());
        var dropper = new SceneObject("Crate dropper").AddComponent<TestDriveSpawnCube>();
        // A crate 0.8 high centred here reaches up to 6.2, which keeps it clear of the hopper's
        // underside at 6.5.
        dropper.Transform.Position = p - new Vector3(0f, 0.7f, 0f);
        dropper.cooldown = 1f;
        dropper.despawnAfter = 12f;
        dropper.startVelocity = new Vector3(0f, -1f, 1.5f);
        // Called for each crate made. The material is captured and shared by them all, and the
        // collider must keep the size of the mesh.
        dropper.cube = cube =>
        {
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(0.8f);
            r.SharedMaterial = crateLook;
            cube.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            cube.AddComponent<Rigidbody>().Mass = 30f;
        };
    }

    // under the driving display's key bar, clear of its controls
    static void Labels()
    {
        var title = new SceneObject("Title").AddComponent<ScreenLabel>();
        title.Text = "Test drive yard";
        title.Font = "DejaVuSans-Bold";
        title.Size = 28f;
        title.Anchor = ScreenAnchor.Top;
        // Negative offsets go down from the top edge. The hint sits 34 lower than this, which
        // leaves room for the title's size of 28.
        title.Offset = new Vector2(0f, -112f);
        var hint = new SceneObject("Hint").AddComponent<ScreenLabel>();
        hint.Text = SceneShortcuts.Hint;
        hint.Size = 18f;
        hint.Anchor = ScreenAnchor.Top;
        hint.Offset = new Vector2(0f, -146f);
        hint.Color = new Color(1f, 1f, 1f, 0.9f);
    }
}
