/*
 * Builds a small display scene from code alone: lighting and fog first, then the ground, the
 * shapes, two lamps, the camera and the screen labels. Build does the work in one pass and keeps
 * nothing afterwards; movement is left to the components it attaches, such as Turntable on the
 * cube and OrbitCamera on the camera. Shapes go through Solid and Surface, and Lamp adds a light
 * to a shape made the same way. GroundTexture paints the ground's pixels from a formula, so the
 * pattern is the same at each build.
 */
using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// A small lit scene that shows the engine working: a tiled ground, shaded shapes throwing sun
/// shadows on it and on each other, two point lights, fog, and a camera circling the middle.
/// </summary>
public static class SandboxScene
{
    public const string Name = SceneNames.Sandbox;

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.SkyTop = new Color(0.29f, 0.5f, 0.84f);
        l.SkyHorizon = new Color(0.78f, 0.85f, 0.92f);
        l.Ground = new Color(0.42f, 0.4f, 0.36f);
        l.Ambient = new Color(0.5f, 0.53f, 0.6f);
        l.Fog = true;
        // Fog takes the horizon's colour, so the far ground fades into the sky instead of ending
        // at a visible edge. Change the two together.
        l.FogColor = l.SkyHorizon;
        l.FogStart = 25f;
        l.FogEnd = 150f;
        l.ShadowDistance = 24f;

        Sun(48f, -35f, 1.1f, new Color(1f, 0.95f, 0.86f), 0.8f);

        var ground = Solid("Ground", Primitives.Plane(260f, 260f, 52, 65f), Vector3.Zero, Surface(Color.White, 0.1f, GroundTexture()));
        ground.Layer = Layers.Ground;
        ground.GetComponent<MeshRenderer>()!.CastShadows = false; // flat ground shades nothing

        // One material shared by the plinth and the three parts of the arch; a change to it shows
        // on all four.
        var stone = Surface(new Color(0.86f, 0.84f, 0.79f), 0.2f);
        // Positions are centres, so a shape stands on the ground when its y is half its height:
        // 0.4 high gives 0.2 here. The cube rests on the plinth's top in the same way, 0.4 + 1.6 /
        // 2 = 1.2.
        Solid("Plinth", Primitives.Cylinder(2.2f, 0.4f, 48), new Vector3(0f, 0.2f, 0f), stone);
        var cube = Solid("Turning cube", Primitives.Box(1.6f), new Vector3(0f, 1.2f, 0f), Surface(new Color(0.9f, 0.33f, 0.28f), 0.65f));
        cube.AddComponent<Turntable>().degreesPerSecond = 20f;

        Solid("Column", Primitives.Cylinder(0.5f, 5f, 40), new Vector3(-4.2f, 2.5f, 2.6f), Surface(new Color(0.93f, 0.93f, 0.91f), 0.3f));
        Solid("Blue sphere", Primitives.Sphere(1f, 48), new Vector3(3.3f, 1f, 1.6f), Surface(new Color(0.22f, 0.43f, 0.86f), 0.85f));
        Solid("Yellow sphere", Primitives.Sphere(0.6f, 40), new Vector3(-2.3f, 0.6f, -2.9f), Surface(new Color(0.96f, 0.78f, 0.2f), 0.6f));
        Solid("Teal block", Primitives.Box(1.6f), new Vector3(4.2f, 0.8f, -3f), Surface(new Color(0.18f, 0.62f, 0.58f), 0.35f));
        // Stacked on the teal block, whose top is at 0.8 + 0.8 = 1.6: half of 0.9 more gives 2.05.
        // Moving or resizing the lower block means recomputing this.
        var top = Solid("Orange block", Primitives.Box(0.9f), new Vector3(4.3f, 2.05f, -3.1f), Surface(new Color(0.96f, 0.56f, 0.18f), 0.45f));
        top.Transform.Rotation = Maths.Euler(0f, 25f, 0f);
        Solid("Green capsule", Primitives.Capsule(0.5f, 2f, 40), new Vector3(-4.6f, 1f, -1.6f), Surface(new Color(0.42f, 0.74f, 0.34f), 0.5f));
        Solid("Bench", Primitives.Box(new Vector3(4f, 0.5f, 1f)), new Vector3(-0.4f, 0.25f, -5.6f), Surface(new Color(0.55f, 0.5f, 0.72f), 0.3f));
        Solid("Arch left", Primitives.Box(new Vector3(0.5f, 2.4f, 0.5f)), new Vector3(1.2f, 1.2f, 5.2f), stone);
        Solid("Arch right", Primitives.Box(new Vector3(0.5f, 2.4f, 0.5f)), new Vector3(3.6f, 1.2f, 5.2f), stone);
        // The posts' tops are at 2.4 and this beam's underside at 2.62 - 0.225 = 2.395, so they
        // overlap slightly and no gap shows. It reaches from x 0.8 to 4, 0.15 past each post.
        Solid("Arch top", Primitives.Box(new Vector3(3.2f, 0.45f, 0.7f)), new Vector3(2.4f, 2.62f, 5.2f), stone);

        Lamp("Warm lamp", new Vector3(2.4f, 1.5f, -1.5f), new Color(1f, 0.6f, 0.28f), 1.1f, 5.5f);
        Lamp("Cool lamp", new Vector3(-2.7f, 1.2f, 1f), new Color(0.4f, 0.68f, 1f), 1f, 5f);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.1f;
        cam.FarClip = 400f;
        var orbit = cam.SceneObject.AddComponent<OrbitCamera>();
        orbit.target = new Vector3(0f, 1f, 0f);
        orbit.distance = 14f;
        orbit.height = 5.5f;
        orbit.speed = 8f;
        orbit.heading = 200f;

        var title = new SceneObject("Title").AddComponent<ScreenLabel>();
        title.Text = "Ruckmoor 2 — sandbox";
        title.Font = "DejaVuSans-Bold";
        title.Size = 30f;
        title.Anchor = ScreenAnchor.TopLeft;
        title.Offset = new Vector2(24f, -20f);

        var hint = new SceneObject("Hint").AddComponent<ScreenLabel>();
        hint.Text = SceneShortcuts.Hint;
        hint.Size = 20f;
        hint.Anchor = ScreenAnchor.Bottom;
        hint.Offset = new Vector2(0f, 28f);
        hint.Color = new Color(1f, 1f, 1f, 0.92f);

        var fps = new SceneObject("Frame rate").AddComponent<ScreenLabel>();
        fps.Size = 20f;
        fps.Anchor = ScreenAnchor.TopRight;
        fps.Offset = new Vector2(-24f, -24f);
        fps.Color = new Color(1f, 1f, 1f, 0.9f);
        fps.SceneObject.AddComponent<FrameRateLabel>();
    }

    /// <summary>A point light with a small glowing bulb that casts no shadow.</summary>
    static void Lamp(string name, Vector3 position, Color color, float intensity, float range)
    {
        // The bulb is unlit, so it looks bright whatever light falls on it, and is mixed 55%
        // towards white to look hotter than the light it gives: a green of 0.6 becomes 0.82.
        var bulb = new Material(ShaderKind.Unlit, name) { Color = Color.Lerp(color, Color.White, 0.55f) };
        var o = Solid(name, Primitives.Sphere(0.14f, 20), position, bulb);
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The light shares the bulb's object, so it shines from the bulb's centre and moves with
        // it.
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    /// <summary>Two-tone paving with a thin joint around each of its four tiles.</summary>
    static Texture2D GroundTexture()
    {
        // Two tiles each way, an even number, so the light and dark pattern carries on unbroken
        // where the texture repeats.
        const int size = 256, tile = size / 2, joint = 3;
        var t = new Texture2D(size, size, "Sandbox ground") { Filter = FilterMode.Trilinear, Wrap = WrapMode.Repeat };
        var light = new Color(0.7f, 0.68f, 0.62f);
        var dark = new Color(0.64f, 0.62f, 0.56f);
        var line = new Color(0.54f, 0.52f, 0.47f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int tx = x % tile, ty = y % tile;
                // Only a tile's low sides get a joint; its high sides are closed by the next
                // tile's joint, or by the next repeat of the texture.
                bool edge = tx < joint || ty < joint;
                // For example, x = 130, y = 5 is 2 pixels into the second tile and so joint; x =
                // 140, y = 5 has tile sum 1 and is dark.
                var c = edge ? line : ((x / tile + y / tile) % 2 == 0 ? light : dark);
                // a faint grain so large areas don't look flat
                float grain = (((x * 73856093) ^ (y * 19349663)) & 255) / 255f * 0.025f - 0.0125f;
                // The same grain goes on all three channels, so brightness varies by at most
                // 0.0125 either way and the hue hardly shifts. The mask keeps the low eight bits,
                // so a product that overflows or turns negative still gives 0 to 255.
                t.SetPixel(x, y, new Color(c.r + grain, c.g + grain, c.b + grain));
            }
        t.Apply();
        return t;
    }
}
