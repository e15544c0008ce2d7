/*
 * Builds the prize-crate show entirely in code: light, floor, a round stand, a camera, an
 * on-screen button and the crates. Build makes the stand and camera first, because the CarUnlock
 * component it then puts on the stand is given the stand's rotator and the camera. Crates are not
 * made here; PrizeCrate.Maker hands the show a delegate that fills an object with a finished
 * crate. The two classes meet in their measures: the stand's collider is as high as the crates'
 * base plates, and the hatches are cut to the crates' footprint.
 */
using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// "PrizeCrates", the prize-crate show on its own: a lit hall floor, the turning stand with a ring
/// of twelve wooden crates on their hatches, the follow camera and the button that starts it.
/// </summary>
public static class PrizeCratesScene
{
    public const string Name = SceneNames.PrizeCrates;
    /// <summary>
    /// Radius runs from the stand's axis to the middle of each hatch and is also the show's radius,
    /// so hatches and crates stay lined up. StandTop is both the disc's thickness and the height of
    /// its upper face.
    /// </summary>
    public const float Radius = 12f, StandTop = 0.1f;

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.SkyTop = new Color(0.12f, 0.16f, 0.28f);
        l.SkyHorizon = new Color(0.78f, 0.56f, 0.42f);
        l.Ambient = new Color(0.4f, 0.41f, 0.48f);
        l.FogStart = 70f;
        l.FogEnd = 260f;
        l.ShadowDistance = 60f;
        Sun(48f, 210f, 1f, new Color(1f, 0.88f, 0.72f), 0.75f);

        Floor();
        var stand = Stand();
        var camera = FollowCamera(stand.Transform);

        var show = stand.AddComponent<CarUnlock>();
        // Stand has already added this component; the show drives the same instance.
        show.rotator = stand.GetComponent<RotateAround>();
        show.radius = Radius;
        // One call to Maker means one set of materials for the crates this delegate builds.
        show.crate = PrizeCrate.Maker();
        show.cars = Garage.Cars.I.playerCars;
        show.followCamera = camera;
        // A fixed marker at z = -18, 6 beyond the ring of hatches. It is not a child of the stand,
        // so it stays put while the stand turns.
        var closest = new SceneObject("Unlock closest");
        closest.Transform.Position = new Vector3(0f, 0f, -Radius - 6f); // the crate on the camera's side opens
        show.unlockClosest = closest.Transform;

        Controls();
    }

    static void Floor()
    {
        var concrete = new GroundLooks().Concrete;
        var floor = Solid("Floor", Primitives.Plane(140f, 140f, 20, 14f), Vector3.Zero, concrete);
        floor.Layer = Layers.Ground;
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The box is 1 thick and centred at -0.5, which puts its upper face at y = 0, level with
        // the visible plane.
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(140f, 1f, 140f);
        // a warm lamp over the stand and two cooler ones to the sides
        Lamp("Stand lamp", new Vector3(0f, 14f, 0f), new Color(1f, 0.9f, 0.75f), 1.4f, 40f);
        Lamp("Lamp west", new Vector3(-20f, 8f, -14f), new Color(0.75f, 0.85f, 1f), 0.8f, 30f);
        Lamp("Lamp east", new Vector3(20f, 8f, -14f), new Color(0.75f, 0.85f, 1f), 0.8f, 30f);
    }

    // the turning disc with a hatch under every crate place, and the hub in the middle
    static SceneObject Stand()
    {
        var disc = Surface(new Color(0.2f, 0.21f, 0.24f), 0.35f);
        var ring = new Material(ShaderKind.Unlit, "Stand ring") { Color = new Color(1f, 0.62f, 0.18f) };
        var hatch = Surface(new Color(0.06f, 0.06f, 0.07f), 0.2f);
        var steel = Surface(new Color(0.5f, 0.52f, 0.56f), 0.7f);
        // Radius 16.2 against the disc's 16 leaves a glowing rim 0.2 wide. It lies on the floor
        // and is not parented to the stand, so it does not turn.
        Solid("Stand ring", Primitives.Cylinder(Radius + 4.2f, 0.05f, 96), new Vector3(0f, 0.025f, 0f), ring);
        // the crates stand on the disc's top; what lands on the stand lands on their base plates
        var stand = new SceneObject("Stand");
        // The stand's origin lies on the disc's upper face, so local y = 0 is the surface for
        // everything parented to it.
        stand.Transform.Position = new Vector3(0f, StandTop, 0f);
        stand.AddComponent<RotateAround>().rotationSpeed = 0f;
        var deck = new SceneObject("Stand deck") { Layer = Layers.Ground };
        // The collider is 0.1 + 0.14 = 0.24 high and centred at half that, so it reaches from the
        // floor to the top of a crate's base plate. It stands apart from the turning stand.
        deck.Transform.Position = new Vector3(0f, (StandTop + PrizeCrate.BaseHeight) * 0.5f, 0f);
        deck.AddComponent<BoxCollider>().Size = new Vector3(2f * Radius + 8f, StandTop + PrizeCrate.BaseHeight, 2f * Radius + 8f);
        var top = Solid("Stand top", Primitives.Cylinder(Radius + 4f, StandTop, 96), Vector3.Zero, disc);
        top.Transform.SetParent(stand.Transform, false);
        // Lowered by half its thickness so that its upper face meets the stand's origin.
        top.Transform.LocalPosition = new Vector3(0f, -StandTop * 0.5f, 0f);
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close the circle, so count and step must change together.
            // For i = 3 the angle is 90 degrees: the hatch sits at (12, 0.01, 0) and is turned by
            // the same 90, so its long side points outward from the hub.
            float a = i * 30f * Maths.Deg2Rad;
            var h = Solid("Hatch", Primitives.Box(new Vector3(3.3f, 0.02f, 5.7f)), Vector3.Zero, hatch);
            h.Transform.SetParent(stand.Transform, false);
            h.Transform.LocalPosition = new Vector3(MathF.Sin(a) * Radius, 0.01f, MathF.Cos(a) * Radius);
            h.Transform.LocalRotation = Maths.Euler(0f, i * 30f, 0f);
        }
        var hub = Solid("Hub", Primitives.Cylinder(1.6f, 1.2f, 48), Vector3.Zero, steel);
        hub.Transform.SetParent(stand.Transform, false);
        hub.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var cap = Solid("Hub cap", Primitives.Cylinder(1.7f, 0.1f, 48), Vector3.Zero, ring);
        cap.Transform.SetParent(stand.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        return stand;
    }

    static SmoothFollow FollowCamera(Transform stand)
    {
        // The camera follows this unmoving pivot over the middle, so the stand's turning does not
        // carry the view round.
        var view = new SceneObject("View pivot");
        view.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // The class name is needed: this method has the same name and would hide the statically
        // imported one.
        var follow = SceneParts.FollowCamera("Show camera", view.Transform, 50f, 27f, 11f, 1.5f, 1.5f);
        return follow;
    }

    static void Controls()
    {
        var canvas = Widgets.Canvas("Prize crates", sortOrder: 5);
        var root = canvas.Transform;
        var screen = new SceneObject("Show screen", root);
        Widgets.Layout(screen).Stretch();
        var menu = screen.AddComponent<UINavigationMenu>();
        var title = MenuStyle.Text(root, "Title", "Prize crates", new Vector2(0f, 1f), new Vector2(MenuStyle.Margin, -20f), new Vector2(500f, 48f), MenuStyle.TitleSize, bold: true);
        title.Shadow = true;
        var hint = MenuStyle.Text(root, "Hint", SceneShortcuts.Hint, new Vector2(1f, 0f), new Vector2(-MenuStyle.Margin, MenuStyle.Margin), new Vector2(400f, 24f), MenuStyle.SmallSize, TextAlign.Right, MenuStyle.Muted);
        hint.Shadow = true;
        // Made before the button, which takes ui.Unlock as its action; the button is then handed
        // back to it below.
        var ui = screen.AddComponent<UICarUnlock>();
        var open = MenuStyle.Button(screen.Transform, "Open", "Open a prize crate", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(360f, 64f), ui.Unlock, 26f);
        // With the pivot on the bottom edge, the button grows upward from its offset of 40 instead
        // of being centred on it.
        open.SceneObject.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0f);
        ui.btnUnlock = open.GetComponent<Button>();
        ui.navUnlock = open;
        menu.firstSelected = open;
    }
}

/// <summary>
/// A prize crate: a steel base, four plank walls and a lid, each wall its own object with steel
/// edges and an amber band, so the show can blow them off one by one.
/// </summary>
public static class PrizeCrate
{
    /// <summary>
    /// Width and Length are measured over the walls' outer faces. The 0.14 written out in Build is
    /// this same BaseHeight, which the stand's collider also uses, so they must change together.
    /// </summary>
    public const float Width = 3f, Length = 5.4f, Height = 2.5f, Board = 0.12f, BaseHeight = 0.14f;

    sealed record Looks(Material Planks, Material Steel, Material Band);

    /// <summary>A builder of crates that share one set of materials.</summary>
    public static Action<SceneObject> Maker()
    {
        var looks = new Looks(Surface(new Color(0.86f, 0.7f, 0.5f), 0.2f, ArenaTextures.Planks()), Surface(new Color(0.3f, 0.32f, 0.36f), 0.6f), Surface(new Color(1f, 0.62f, 0.18f), 0.45f));
        // The closure keeps the materials, so changing one of them alters every crate from this
        // builder.
        return root => Build(root, looks);
    }

    /// <summary>
    /// The root's origin is the underside of the crate, and all heights here count up from it.
    /// </summary>
    static void Build(SceneObject root, Looks looks)
    {
        var (planks, steel, band) = looks;
        var c = root.AddComponent<UnlockContainer>();
        c.explosionOffset = new Vector3(0f, 2f, 0f);
        // 0.34 above the root, which is 0.2 clear of the base plate.
        c.carOffset = new Vector3(0f, BaseHeight + 0.2f, 0f);
        c.carRotation = new Vector3(0f, 150f, 0f);
        Part(root.Transform, "Base", new Vector3(Width + 0.1f, 0.14f, Length + 0.1f), new Vector3(0f, 0.07f, 0f), steel);
        // Middle height of the walls: 0.14 + 1.25 = 1.39, so they reach from the base plate at
        // 0.14 up to 2.64.
        float y = 0.14f + Height * 0.5f;
        // The side walls run the full length, while front and back are 3 - 0.24 = 2.76 wide to fit
        // between them. The lid counts as a wall here; the base is left out.
        c.walls =
        [
            Wall(root.Transform, "Left wall", new Vector3(Board, Height, Length), new Vector3(-(Width - Board) * 0.5f, y, 0f), alongZ: true, looks),
            Wall(root.Transform, "Right wall", new Vector3(Board, Height, Length), new Vector3((Width - Board) * 0.5f, y, 0f), alongZ: true, looks),
            Wall(root.Transform, "Front wall", new Vector3(Width - 2f * Board, Height, Board), new Vector3(0f, y, (Length - Board) * 0.5f), alongZ: false, looks),
            Wall(root.Transform, "Back wall", new Vector3(Width - 2f * Board, Height, Board), new Vector3(0f, y, -(Length - Board) * 0.5f), alongZ: false, looks),
            Lid(root.Transform, new Vector3(0f, 0.14f + Height + Board * 0.5f, 0f), looks),
        ];
    }

    static SceneObject Wall(Transform crate, string name, Vector3 size, Vector3 at, bool alongZ, Looks looks)
    {
        var (planks, steel, band) = looks;
        var wall = Part(crate, name, size, at, planks);
        float along = alongZ ? size.Z : size.X;
        // Trim is 0.04 thicker than the board, so it stands out 0.02 on both faces and does not
        // flicker against the planks.
        float skin = (alongZ ? size.X : size.Z) + 0.04f;
        // Turns (along the wall, up, through the wall) into crate axes, so one set of trim
        // measures serves both wall directions.
        Vector3 Across(float a, float h, float s) => alongZ ? new Vector3(s, h, a) : new Vector3(a, h, s);
        // steel posts at both ends, rails top and bottom, an amber band round the middle
        foreach (float end in new[] { -1f, 1f })
            Part(wall.Transform, "Post", Across(0.16f, size.Y, skin), Across(end * (along * 0.5f - 0.08f), 0f, 0f), steel);
        Part(wall.Transform, "Top rail", Across(along, 0.14f, skin), Across(0f, size.Y * 0.5f - 0.07f, 0f), steel);
        Part(wall.Transform, "Bottom rail", Across(along, 0.14f, skin), Across(0f, -size.Y * 0.5f + 0.07f, 0f), steel);
        // Shorter by 0.34, the two 0.16 posts plus 0.01 at each end, so the band stops just short
        // of the posts.
        Part(wall.Transform, "Band", Across(along - 0.34f, 0.22f, skin), Across(0f, 0.1f, 0f), band);
        return wall;
    }

    static SceneObject Lid(Transform crate, Vector3 at, Looks looks)
    {
        var (planks, _, band) = looks;
        // Overhangs the walls by 0.03 on every side.
        var lid = Part(crate, "Lid", new Vector3(Width + 0.06f, Board, Length + 0.06f), at, planks);
        Part(lid.Transform, "Lid cross", new Vector3(Width * 0.9f, Board + 0.04f, 0.22f), Vector3.Zero, band).Transform.LocalRotation = Maths.Euler(0f, 58f, 0f);
        Part(lid.Transform, "Lid cross", new Vector3(Width * 0.9f, Board + 0.04f, 0.22f), Vector3.Zero, band).Transform.LocalRotation = Maths.Euler(0f, -58f, 0f);
        return lid;
    }

    static SceneObject Part(Transform parent, string name, Vector3 size, Vector3 at, Material look)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        // The size goes into the mesh and not into the object's scale, so trim parented to a wall
        // or lid keeps its own measures.
        r.Mesh = Primitives.Box(size);
        r.SharedMaterial = look;
        return o;
    }
}
