/*
 * Draws small scenes through the Raylib renderer and asserts on the colours of captured pixels. A
 * test hands Draw a callback that builds the scene; Draw runs it on the fixture's window thread
 * with a new engine, steps some frames, captures the last one and disposes the engine. Anything
 * that needs the live engine, such as projecting a world point, goes in the inspect callback and
 * comes out through captured locals, and the assertions then run on the test's own thread. Tests
 * that compare two states of one engine call window.Run themselves. Screen points count y from the
 * bottom while picture rows count from the top, so positions are flipped before a pixel is read.
 */
using System.Numerics;
using Ruckmoor.Game.Content;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Rendering;

/// <summary>Pictures drawn by the real renderer in a window, checked pixel by pixel.</summary>
[Collection("Window")]
public class WindowRenderingTests
{
    /// <summary>
    /// The fixture is shared by the tests of the "Window" collection, so they draw into one window
    /// in turn. Engines are made, run and disposed inside its Run, because OpenGL calls belong to
    /// its thread.
    /// </summary>
    readonly WindowFixture window;
    public WindowRenderingTests(WindowFixture window) { this.window = window; }

    /// <summary>Runs a scene built by <paramref name="build"/> for a few frames and captures the last.</summary>
    RgbImage Draw(Action<Engine> build, Action<Engine, RgbImage>? inspect = null, int frames = 3) => window.Run(() =>
    {
        // Disposed when the lambda returns, still on the window's thread. The picture outlives it,
        // but cameras and scene objects should be asked for what they know in inspect.
        using var engine = NewEngine();
        build(engine);
        // Runs all frames but the last, which Frame draws and captures: with the default of 3, two
        // go by unseen. A count of 1 or less still gives one frame.
        for (int i = 0; i < frames - 1; i++) engine.RunFrame(1f / 60f);
        var shot = Frame(engine);
        // Called after the last frame and before the engine is disposed, so Camera.Main and the
        // transforms still stand as they did for the captured picture.
        inspect?.Invoke(engine, shot);
        return shot;
    });

    static Engine NewEngine()
    {
        var engine = new Engine(new RaylibRenderer());
        GameWindow.SyncScreen(engine);
        return engine;
    }

    /// <summary>Runs one frame and returns the picture it drew.</summary>
    static RgbImage Frame(Engine engine)
    {
        RgbImage? shot = null;
        // The capture has to be registered before RunFrame, since it is that frame's end that
        // fills shot.
        engine.AtEndOfFrame(() => shot = engine.Renderer.CaptureFrame());
        engine.RunFrame(1f / 60f);
        // Fails if the end of the frame came and went without the callback. The exception is
        // caught on the window's thread and reaches the test wrapped in an AggregateException.
        Assert.NotNull(shot);
        return shot!;
    }

    /// <summary>
    /// Makes a camera tagged as the main one, which is how the tests find it again through
    /// Camera.Main. With the identity rotation it looks along +Z. The solid black background makes
    /// a pixel that nothing covers fail the bright colour checks.
    /// </summary>
    static Camera LookingForward(Vector3 position, Quaternion rotation)
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(position, rotation);
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    /// <summary>
    /// Unlit keeps the picture's colour close to the material's, whatever lights the scene has.
    /// Each call makes its own material, so a test can change the shader or texture of one object
    /// without touching the others; tests about light switch it to Lit.
    /// </summary>
    static MeshRenderer Flat(string name, Mesh mesh, Vector3 at, Color color, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(ShaderKind.Unlit, name) { Color = color };
        return r;
    }

    /// <summary>Mean pixel position (x from the left, y from the top) of the pixels a test accepts.</summary>
    static Vector2? Centroid(RgbImage img, Func<(byte R, byte G, byte B), bool> accept)
    {
        // Doubles, because the sums outgrow a float's exact whole numbers: over a full 640 by 360
        // picture the x positions add up to about 73.6 million, past 16.7 million.
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (accept(img[x, y])) { sx += x; sy += y; n++; }
        // Fewer than 20 accepted pixels count as not found, so a few stray ones can't pass for an
        // object and the caller's Assert.NotNull fails instead. This also keeps n = 0 from the
        // division.
        return n < 20 ? null : new Vector2((float)(sx / n), (float)(sy / n));
    }

    [WindowTheory, InlineData(false), InlineData(true)]
    public void TheGameFrameReachesTheScreenUnmirrored(bool orthographic)
    {
        // Red and blue differ only in the sign of X, so a picture mirrored left to right swaps
        // them, and green above the axis shows one that is upside down.
        Vector3 redAt = new(2f, 0f, 8f), blueAt = new(-2f, 0f, 8f), greenAt = new(0f, 2f, 8f);
        Vector3 redScreen = default;
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Convention");
            var cam = LookingForward(Vector3.Zero, Quaternion.Identity);
            cam.Orthographic = orthographic;
            cam.OrthographicSize = 4f;
            var cube = Primitives.Box(1f);
            Flat("Red", cube, redAt, Color.Red);
            Flat("Blue", cube, blueAt, Color.Blue);
            Flat("Green", cube, greenAt, Color.Green);
        }, (engine, _) => redScreen = Camera.Main!.WorldToScreenPoint(redAt));

        // The limits leave a gap between the colours: a pixel needs its own channel above 200 and
        // both others below 60, so white, grey and blended edge pixels belong to none of the
        // three.
        var red = Centroid(img, p => p.R > 200 && p.G < 60 && p.B < 60);
        var blue = Centroid(img, p => p.B > 200 && p.R < 60 && p.G < 60);
        var green = Centroid(img, p => p.G > 200 && p.R < 60 && p.B < 60);
        Assert.NotNull(red); Assert.NotNull(blue); Assert.NotNull(green);
        Assert.True(red!.Value.X > img.Width / 2f, $"red (+X) is at x {red.Value.X}, not on the right");
        Assert.True(blue!.Value.X < img.Width / 2f, $"blue (-X) is at x {blue.Value.X}, not on the left");
        Assert.True(green!.Value.Y < img.Height / 2f, $"green (+Y) is at row {green.Value.Y}, not in the upper half");
        // the camera's own projection (bottom-left origin) agrees with the picture (rows from the top)
        Assert.InRange(red.Value.X, redScreen.X - 3f, redScreen.X + 3f);
        // Flips the projected height into a row: in a picture 360 high, a point 240 up from the
        // bottom is expected at row 120. The 3 pixels either way allow for the centroid of the
        // visible faces not being exactly the projected centre.
        Assert.InRange(red.Value.Y, img.Height - redScreen.Y - 3f, img.Height - redScreen.Y + 3f);
    }

    /// <summary>
    /// The camera sits at height 0, so a sheet is seen from its front when it lies below and faces
    /// up, or lies above and faces down. The other two combinations show their backs.
    /// </summary>
    public static TheoryData<string, float, float, bool> Sheets => new()
    {
        // name, height of the sheet, its roll in degrees (180 turns its face down), seen?
        { "floor facing up, seen from above", -1f, 0f, true },
        { "ceiling facing down, seen from below", 1f, 180f, true },
        { "ceiling facing up, seen from behind", 1f, 0f, false },
        { "floor facing down, seen from behind", -1f, 180f, false },
    };

    [WindowTheory, MemberData(nameof(Sheets))]
    public void OnlyFrontFacesAreDrawn(string name, float height, float roll, bool seen)
    {
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Culling");
            LookingForward(Vector3.Zero, Quaternion.Identity);
            // Centred 10 ahead and 40 long, the sheet runs from z = -10 to 30 and so passes under
            // or over the camera. That makes it reach the bottom or top edge of the picture, where
            // the pixel is read.
            Flat(name, Primitives.Plane(40f, 40f, 1), new Vector3(0f, height, 10f), Color.White, Maths.Euler(0f, 0f, roll));
        });
        // Reads near the edge on the sheet's side: row 356 of 360 for a floor below, row 3 for a
        // ceiling above. A culled sheet leaves the black background there.
        var (r, g, b) = img[img.Width / 2, height < 0 ? img.Height - 4 : 3];
        Assert.Equal(seen, r > 200 && g > 200 && b > 200);
    }

    /// <summary>The sandbox held where the column's shadow lies in view, with a shadowed and an open ground point.</summary>
    (RgbImage Img, Vector2 Shadowed, Vector2 Open) SandboxShot(Action<Engine>? configure = null, Action<Engine>? afterwards = null)
    {
        Vector2 shadowed = default, open = default;
        var img = Draw(engine =>
        {
            new Ruckmoor.Game.RuckmoorGame().Register(engine);
            // Runs between registration and loading, so the game's services are registered when
            // configure uses them and its settings are in place before the scene loads.
            configure?.Invoke(engine);
            engine.Scenes.LoadNow(SandboxScene.Name);
            // hold the orbit where the sun comes from the side, so the column's shadow lies in view
            var orbit = SceneObject.FindFirstOfType<OrbitCamera>()!;
            orbit.heading = 240f;
            // With the orbit stopped, the camera stands still between frames, so points projected
            // after the last frame match what that frame drew.
            orbit.speed = 0f;
        }, (engine, _) =>
        {
            var cam = Camera.Main!;
            var sun = SceneObject.FindFirstOfType<Light>()!;
            // where the middle of the column throws its shadow, and a patch of open ground in front of the camera
            var column = SceneObject.Find("Column")!.Transform.Position;
            var d = sun.Direction;
            // Follows the sunlight from the column's middle down to the ground at y = 0. From
            // height 2 with direction (0.6, -0.8, 0) the factor is 2 / 0.8 = 2.5, which moves the
            // point by (1.5, -2, 0). The sun must shine downwards: a level direction would divide
            // by zero.
            var shade = column + d * (column.Y / -d.Y);
            shadowed = Pixel(cam.WorldToScreenPoint(shade));
            // open ground near the bottom right of the picture
            var ray = cam.ScreenPointToRay(new Vector2(WindowFixture.Width * 0.85f, WindowFixture.Height * 0.12f));
            // The same step to y = 0 along the camera's ray, then projected back to the screen. It
            // ends near where the ray began, at x 544 and 43 up from the bottom, which Pixel turns
            // into a row of about 317.
            open = Pixel(cam.WorldToScreenPoint(ray.GetPoint(ray.Origin.Y / -ray.Direction.Y)));
            // Runs on the window's thread while the engine is alive, so a test can read the
            // renderer's state as the captured frame left it.
            afterwards?.Invoke(engine);
        }, frames: 2);
        return (img, shadowed, open);
    }

    /// <summary>
    /// Counts distinct colours among every third pixel of every third row, 214 by 120 samples at
    /// the window's size. It tells a shaded scene from a blank or flat one.
    /// </summary>
    static int ColourCount(RgbImage img)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var p = img[x, y];
                // Packs the channels into one number as the set's key, 8 bits each so that no two
                // colours meet: (1, 2, 3) becomes 66051.
                colours.Add(p.R << 16 | p.G << 8 | p.B);
            }
        return colours.Count;
    }

    [WindowFact]
    public void TheSandboxIsALitShadowedPicture()
    {
        var (img, shadowed, open) = SandboxShot();
        int colours = ColourCount(img);
        Assert.True(colours > 500, $"only {colours} colours: not a real picture");
        float dark = Brightness(img, shadowed), lit = Brightness(img, open);
        // Asks for a clear difference instead of any difference: with open ground at 150, the
        // shadowed point must be below 120.
        Assert.True(dark < lit * 0.8f, $"shadowed ground ({dark:0}) is not darker than open ground ({lit:0})");
    }

    [WindowTheory]
    // the player's graphics setting (High 2, Medium 1, Low 0, the lowest 3) through the game-wide
    // service: drawing size, sun shadows and their map's side, samples per pixel
    [InlineData(2, false, true, 2048, 4)]
    [InlineData(1, false, true, 1024, 2)]
    [InlineData(0, false, false, 0, 0)] // no sun shadows, no multisampling
    [InlineData(3, true, false, 0, 0)]  // drawn at 0.6 of the window and stretched over it
    public void TheGraphicsSettingSetsTheDrawingSizeAndTheShadows(int setting, bool scaled, bool shadows, int shadowMap, int samples)
    {
        float renderScale = 0f;
        // The -1 starting values match no expected result. Zero would, for the levels without
        // shadows or multisampling, and would hide a callback that never ran.
        int before = 1, mapSide = -1, drawnSamples = -1;
        // the engine runs on the window's thread: the setting is written and put back there
        var (img, shadowed, open) = SandboxShot(engine =>
        {
            before = Ruckmoor.Game.Shell.Serialization.GetGraphics();
            Ruckmoor.Game.Shell.Serialization.SetGraphics(setting);
            // Writing the setting alone isn't relied on here: it is applied to the engine before
            // the scene loads, and the second callback reads what came of it after the frames.
            Ruckmoor.Game.Shell.Utility.I!.ApplyGraphicsQuality();
        }, engine =>
        {
            renderScale = engine.Quality.RenderScale;
            var renderer = (RaylibRenderer)engine.Renderer;
            mapSide = renderer.ShadowMapSize;
            drawnSamples = renderer.SceneSamples;
            Ruckmoor.Game.Shell.Serialization.SetGraphics(before);
        });
        Assert.Equal(scaled ? 0.6f : 1f, renderScale, 3);
        Assert.Equal(shadowMap, mapSide);
        Assert.Equal(samples, drawnSamples);
        // The capture keeps the window's size even when the scene is drawn smaller: at 0.6 the
        // drawing is 384 wide, but the picture must still be 640.
        Assert.Equal(WindowFixture.Width, img.Width);
        int colours = ColourCount(img);
        Assert.True(colours > 300, $"only {colours} colours: not a real picture");
        // still upright: the sky is above the ground
        var top = img[img.Width / 2, 5];
        var bottom = img[img.Width / 2, img.Height - 5];
        // The top must be bluer than it is red, and its blue and green together may fall at most
        // 40 short of the ground's. The slack lets bright ground pass.
        Assert.True(top.B > top.R && top.B + top.G > bottom.B + bottom.G - 40, $"sky {top} over ground {bottom}?");
        // Both points lie at the same places for all levels, so only the shadow should change
        // their ratio. With shadows it must be below 0.8, without them above 0.85, and a value in
        // between passes neither case.
        float dark = Brightness(img, shadowed), lit = Brightness(img, open);
        if (shadows) Assert.True(dark < lit * 0.8f, $"shadowed ground ({dark:0}) is not darker than open ground ({lit:0})");
        else Assert.True(dark > lit * 0.85f, $"ground under the column ({dark:0}) is shadowed although shadows are off ({lit:0})");
    }

    /// <summary>A texture whose bottom half is red and top half blue (rows go up from the bottom).</summary>
    static Texture2D RedUnderBlue()
    {
        // Point filtering, no mipmaps and clamping keep the two halves from mixing at their border
        // or round the edges, so a sampled pixel is plainly red or plainly blue.
        var t = new Texture2D(8, 8, "Red under blue") { Filter = FilterMode.Point, MipMaps = false, Wrap = WrapMode.Clamp };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, y < 4 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        t.Apply();
        return t;
    }

    sealed class Painting : IOverlay
    {
        /// <summary>
        /// Has to be set before the overlay is first drawn, as Draw uses it without a null check.
        /// </summary>
        public Texture2D? Texture;
        public int SortOrder => 0;
        public void Draw(IScreenPainter p)
        {
            // Measured from the bottom left: x and y from 10 to 50, which are rows 310 to 350 of
            // the picture. The test reads (30, 330), its middle.
            p.FillRect(new Vector2(10f, 10f), new Vector2(40f, 40f), Color.Green);
            // Placed 10 in from the top right corner, on columns 590 to 630 and rows 10 to 50. The
            // colours change at row 30, so the test expects blue at row 15 and red at row 45.
            p.DrawTexture(Texture!, new Vector2(p.Width - 50f, p.Height - 50f), new Vector2(40f, 40f), new Vector4(0f, 0f, 1f, 1f), Color.White);
            p.PushClip(new Vector2(100f, 10f), new Vector2(20f, 20f));
            // Larger than the clip on purpose. The fill covers x 90 to 150 but the clip lets
            // through only 100 to 120, so x = 110 must be yellow and x = 95 must not, although
            // both lie inside the fill.
            p.FillRect(new Vector2(90f, 0f), new Vector2(60f, 60f), Color.Yellow);
            p.PopClip();
        }
    }

    static bool IsRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;
    static bool IsBlue((byte R, byte G, byte B) p) => p.B > 200 && p.R < 60 && p.G < 60;

    [WindowFact]
    public void ACameraWithATargetTextureDrawsIntoItsPixelsAndNotOntoTheScreen()
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        Texture2D? picture = null;
        Camera? photographer = null;
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Picture");
            LookingForward(Vector3.Zero, Quaternion.Identity); // the screen's camera: black
            // a red sheet over a blue one, seen only by the photographer far to the side
            var at = new Vector3(100f, 0f, 0f);
            // Turned by -90 degrees about X, a plane stands upright and faces a camera looking
            // along +Z. Red covers heights -1 to 0 and blue 0 to 1. At x = 100 they are far
            // outside the view of the screen's camera.
            Flat("Red", Primitives.Plane(2f, 1f, 1), at + new Vector3(0f, -0.5f, 3f), Color.Red, Maths.Euler(-90f, 0f, 0f));
            Flat("Blue", Primitives.Plane(2f, 1f, 1), at + new Vector3(0f, 0.5f, 3f), Color.Blue, Maths.Euler(-90f, 0f, 0f));
            picture = new Texture2D(64, 32, "Picture");
            // Left without the main camera's tag, so Camera.Main stays the camera that draws to
            // the screen.
            photographer = new SceneObject("Photographer").AddComponent<Camera>();
            photographer.Transform.Position = at;
            photographer.Clear = CameraClear.SolidColor;
            photographer.BackgroundColor = Color.Green;
            photographer.FieldOfView = 40f;
            photographer.TargetTexture = picture;
        });
        // Checked first, because without a drawn frame the pixels below would say nothing about
        // orientation.
        Assert.True(photographer!.TargetFramesDrawn >= 1);
        // in the texture, rows bottom first: red below, blue above, the green clear round them
        var below = picture!.GetPixel(32, 12);
        var above = picture.GetPixel(32, 20);
        var corner = picture.GetPixel(1, 1);
        Assert.True(below.r > 200 && below.b < 60, $"the bottom of the picture is {below.r},{below.g},{below.b}, not red");
        Assert.True(above.b > 200 && above.r < 60, $"the top of the picture is {above.r},{above.g},{above.b}, not blue");
        Assert.True(corner.g > 200 && corner.r < 60, "the picture's clear colour is missing");
        // the screen shows the screen's camera only
        var (r, g, b) = img[w / 2, h / 2];
        // The middle of the screen is black only if the target camera stayed off it; its own view
        // would bring red, blue or green there.
        Assert.True(r < 30 && g < 30 && b < 30, "the picture camera drew onto the screen");
    }

    [WindowFact]
    public void TexturesAndOverlaysKeepTheBottomLeftOrigin()
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Orientation");
            LookingForward(Vector3.Zero, Quaternion.Identity);
            var sheet = Flat("Sheet", Primitives.Plane(2f, 2f, 1), new Vector3(0f, 0f, 3f), Color.White, Maths.Euler(-90f, 0f, 0f));
            // Flat gave the sheet a white material, so the texture's colours come through
            // untinted.
            sheet.SharedMaterial!.MainTexture = RedUnderBlue();
            engine.RenderWorld.Overlays.Add(new Painting { Texture = RedUnderBlue() });
        });
        // the textured sheet in the middle: red below, blue above
        Assert.True(IsRed(img[w / 2, h / 2 + 20]), "the texture's bottom rows are not at the bottom");
        Assert.True(IsBlue(img[w / 2, h / 2 - 20]), "the texture's top rows are not at the top");
        // overlays: a green square at the bottom left, the texture upright at the top right, a clipped square
        var (r, g, b) = img[30, h - 30];
        Assert.True(g > 200 && r < 60, "the filled square is not at the bottom left");
        Assert.True(IsBlue(img[w - 30, 15]) && IsRed(img[w - 30, 45]), "the overlay texture is upside down or misplaced");
        var inside = img[110, h - 20];
        var outside = img[95, h - 20];
        Assert.True(inside.R > 200 && inside.G > 200 && inside.B < 60, "the clipped square is missing inside its clip");
        Assert.False(outside.R > 200 && outside.G > 200 && outside.B < 60, "the clipped square spills out of its clip");
    }

    [WindowFact]
    public void MeshesBeyondSixteenBitIndicesDrawWholeAndFollowChanges()
    {
        // Uses window.Run directly because it needs two pictures from one engine, with the mesh
        // changed in between.
        var (white, red) = window.Run(() =>
        {
            using var engine = NewEngine();
            engine.Scenes.CreateEmpty("Large mesh");
            LookingForward(Vector3.Zero, Quaternion.Identity);
            // A grid of 256 cells a side has 257 x 257 = 66049 corners, just past 65535, the
            // highest 16-bit index. The assertion below guards this, since a coarser grid would
            // leave the test proving nothing.
            var big = Primitives.Plane(30f, 30f, 256);
            big.Dynamic = true;
            Assert.True(big.VertexCount > 65535);
            Flat("Wall", big, new Vector3(0f, 0f, 5f), Color.White, Maths.Euler(-90f, 0f, 0f));
            var before = Frame(engine);
            // paint every vertex red: the next frame must show it
            var colors = new Color32[big.VertexCount];
            Array.Fill(colors, new Color32(255, 0, 0));
            // The material stays white, so red can reach the second picture only through the new
            // vertex colours of a mesh that has already been drawn once.
            big.Colors = colors;
            return (before, Frame(engine));
        });
        // Samples a grid over the whole picture, as indices that wrapped round would leave holes
        // or misplaced triangles in parts of the wall. At 30 by 30 and 5 away it fills the view.
        for (int y = 10; y < white.Height; y += 37)
            for (int x = 10; x < white.Width; x += 41)
            {
                var p = white[x, y];
                Assert.True(p.R > 200 && p.G > 200 && p.B > 200, $"hole in the large mesh at {x},{y}");
                Assert.True(IsRed(red[x, y]), $"the changed colours didn't reach the screen at {x},{y}");
            }
    }

    [WindowFact]
    public void CamerasDrawInDepthOrderIntoTheirViewportsAndLayers()
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Cameras");
            // the inset camera comes first in the list but has the higher depth, so it draws last
            var inset = LookingForward(Vector3.Zero, Quaternion.Identity);
            // LookingForward tags each camera it makes as the main one; untagging this one leaves
            // only the second with the tag.
            inset.SceneObject.Tag = SceneObject.Untagged;
            inset.Depth = 1f;
            // Left, bottom, width and height as fractions of the window, so this is the top right
            // quarter: columns from 320 on and rows 0 to 179.
            inset.Viewport = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
            inset.BackgroundColor = Color.Green;
            // All layers but the vehicles' one: the shift sets that layer's bit and the complement
            // clears it while setting the rest.
            inset.CullingMask = ~(1 << Layers.Vehicle);
            var main = LookingForward(Vector3.Zero, Quaternion.Identity);
            main.BackgroundColor = Color.Blue;
            var hidden = Flat("Vehicle layer", Primitives.Box(1f), new Vector3(0f, 0f, 2f), Color.Red);
            hidden.SceneObject.Layer = Layers.Vehicle;
            // a half-transparent sheet to the left blends over the background behind it
            var glass = Flat("Glass", Primitives.Plane(0.3f, 0.3f, 1), new Vector3(-0.45f, 0f, 1f), Color.White, Maths.Euler(-90f, 0f, 0f));
            glass.SharedMaterial = new Material(ShaderKind.Transparent) { Color = new Color(1f, 1f, 1f, 0.5f) };
        });
        Assert.True(IsBlue(img[20, h - 20]), "the main camera's background is not behind the picture");
        var inset = img[w - 20, 20];
        Assert.True(inset.G > 200 && inset.R < 60 && inset.B < 60, "the inset camera didn't draw into the top right quarter");
        // Row 180 is the first one below the inset, so at (350, 180) the main camera's cube is
        // visible. The next check reads (480, 90), the inset's middle, where the cube would appear
        // if the mask were ignored.
        Assert.True(IsRed(img[w / 2 + 30, h / 2]), "the main camera lost the red cube");
        Assert.False(IsRed(img[w * 3 / 4, h / 4]), "the inset camera drew a layer it masks out");
        // Multiplies before dividing to stay in whole numbers: 640 * 28 / 100 is 179, while 28 /
        // 100 alone would be 0.
        var blend = img[w * 28 / 100, h / 2];
        // Bare background fails for want of red and an opaque white sheet fails because blue no
        // longer leads red by 60, so only a mixture passes.
        Assert.True(blend.R > 30 && blend.B > blend.R + 60 && blend.B < 250, $"the glass didn't blend over the background ({blend})");
    }

    [WindowFact]
    public void GpuCopiesOfMeshesAndTexturesThatAreGoneAreFreed()
    {
        var (drawn, afterwards) = window.Run(() =>
        {
            using var engine = NewEngine();
            var renderer = (RaylibRenderer)engine.Renderer;
            engine.Scenes.CreateEmpty("Release");
            LookingForward(Vector3.Zero, Quaternion.Identity);
            var keep = Flat("Kept", Primitives.Box(1f), new Vector3(-2f, 0f, 6f), Color.White);
            keep.SharedMaterial!.MainTexture = RedUnderBlue();
            AddThrowaway();
            Frame(engine);
            var before = (renderer.UploadedMeshes, renderer.UploadedTextures);
            DestroyThrowaway();
            // Draws once without the destroyed object before releasing, so the last frame no
            // longer uses its mesh and texture.
            Frame(engine);
            renderer.ReleaseUnused();
            return (before, (renderer.UploadedMeshes, renderer.UploadedTextures));
        });
        // Compares differences, not totals, so uploads the renderer makes for itself don't matter.
        // Exactly one less means the dropped copy went and the one still in use stayed.
        Assert.Equal(drawn.Item1 - 1, afterwards.Item1);
        Assert.Equal(drawn.Item2 - 1, afterwards.Item2);
    }

    /// <summary>An object whose mesh and texture nothing else holds.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void AddThrowaway()
    {
        // Kept out of line so that no local of the calling lambda goes on holding the mesh or
        // texture, which would keep them reachable when the renderer looks for unused ones.
        var r = Flat("Dropped", Primitives.Sphere(0.5f, 12), new Vector3(2f, 0f, 6f), Color.White);
        r.SharedMaterial!.MainTexture = RedUnderBlue();
    }

    /// <summary>
    /// Kept out of line for the same reason: the found object stays out of the caller's stack
    /// frame.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void DestroyThrowaway() => SceneObject.Destroy(SceneObject.Find("Dropped"));

    [WindowFact]
    public void PointLightsLightWhatIsNearThemWithinTheirRange()
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        Vector3 lampAt = new(3f, 0.6f, 0f);
        Vector3 screenNear = default, screenFar = default, screenEdge = default;
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Lamp");
            engine.Scenes.ActiveScene.Lighting.Fog = false;
            // Ambient, sky and ground are black and fog is off, so the lamp is the only source of
            // brightness and a dark pixel means its light didn't arrive.
            engine.Scenes.ActiveScene.Lighting.Ambient = Color.Black;
            engine.Scenes.ActiveScene.Lighting.SkyTop = Color.Black;
            engine.Scenes.ActiveScene.Lighting.Ground = Color.Black;
            // looking straight down at a white floor
            LookingForward(new Vector3(0f, 8f, 0f), Maths.Euler(90f, 0f, 0f));
            var floor = Flat("Floor", Primitives.Plane(30f, 30f, 30), Vector3.Zero, Color.White);
            floor.SharedMaterial!.Shader = ShaderKind.Lit;
            var lamp = new SceneObject("Lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Point;
            lamp.Range = 3f;
            lamp.Intensity = 2f;
            lamp.Transform.Position = lampAt;
            // a tile lying on the floor whose middle is out of the lamp's reach but whose near edge isn't
            var tile = Flat("Tile", Primitives.Plane(4f, 4f, 4), new Vector3(3f, 0.05f, 4.2f), Color.White);
            tile.SharedMaterial!.Shader = ShaderKind.Lit;
        }, (engine, _) =>
        {
            screenNear = Camera.Main!.WorldToScreenPoint(lampAt with { Y = 0f });
            // About 6 from the lamp, twice its range, so the floor here must stay black.
            screenFar = Camera.Main!.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
            screenEdge = Camera.Main!.WorldToScreenPoint(new Vector3(3f, 0.05f, 2.4f));
        });
        // The subtraction turns a height from the bottom into a row, so the projected point must
        // lie inside the picture and above its lowest edge, or the index runs out.
        var near = img[(int)screenNear.X, h - (int)screenNear.Y];
        var far = img[(int)screenFar.X, h - (int)screenFar.Y];
        var edge = img[(int)screenEdge.X, h - (int)screenEdge.Y];
        Assert.True(edge.R > 10, $"the tile's edge within the lamp's reach is dark ({edge})");
        Assert.True(screenNear.X > w / 2f, "the lamp at +X should be on the right of the view");
        Assert.True(near.R > 150, $"the floor under the lamp is dark ({near})");
        Assert.True(far.R < 10, $"the floor out of the lamp's range is lit ({far})");
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void EveryPointLightReachingAnObjectLightsIt(int lamps)
    {
        int h = WindowFixture.Height;
        var spots = new Vector3[lamps];
        // Up to four lamps stand in a row at z = -2, with x at -4.5, -1.5, 1.5 and 4.5, and the
        // next four at z = 2. A ninth would land on the fifth's place.
        for (int i = 0; i < lamps; i++) spots[i] = new Vector3(-4.5f + 3f * (i % 4), 0f, i < 4 ? -2f : 2f);
        var screen = new Vector3[lamps];
        var between = Vector3.Zero;
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Lamps");
            var lighting = engine.Scenes.ActiveScene.Lighting;
            lighting.Fog = false;
            lighting.Ambient = lighting.SkyTop = lighting.Ground = Color.Black;
            LookingForward(new Vector3(0f, 9f, 0f), Maths.Euler(90f, 0f, 0f));
            var floor = Flat("Floor", Primitives.Plane(30f, 30f, 30), Vector3.Zero, Color.White);
            floor.SharedMaterial!.Shader = ShaderKind.Lit;
            for (int i = 0; i < lamps; i++)
            {
                var lamp = new SceneObject("Lamp " + i).AddComponent<Light>();
                lamp.Kind = LightKind.Point;
                // Short enough that the pools of light don't meet. Neighbours are 3 apart, so the
                // floor under a lamp is lit by that lamp alone, and the origin is about 2.5 from
                // the nearest one. The floor is a single object, which all the lamps must light
                // together.
                lamp.Range = 1.4f;
                lamp.Intensity = 2f;
                lamp.Transform.Position = spots[i] with { Y = 0.5f };
            }
        }, (engine, _) =>
        {
            for (int i = 0; i < lamps; i++) screen[i] = Camera.Main!.WorldToScreenPoint(spots[i]);
            between = Camera.Main!.WorldToScreenPoint(Vector3.Zero);
        });
        for (int i = 0; i < lamps; i++)
        {
            var p = img[(int)screen[i].X, h - (int)screen[i].Y];
            Assert.True(p.R > 120, $"lamp {i} of {lamps} leaves the floor under it dark ({p})");
        }
        Assert.True(img[(int)between.X, h - (int)between.Y].R < 10, "the floor between the lamps is lit");
    }

    [WindowTheory]
    [InlineData(false, false, "white")]
    [InlineData(true, false, "blue")]
    [InlineData(false, true, "red")]
    [InlineData(true, true, "red")]
    public void CarPaintShowsItsDecalAndNumberOnTheFlank(bool decal, bool number, string expected)
    {
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Paint");
            var lighting = engine.Scenes.ActiveScene.Lighting;
            lighting.Fog = false;
            // White light from all around and no lamp, so the flank is lit evenly and its colour
            // comes from the paint.
            lighting.Ambient = lighting.SkyTop = lighting.Ground = Color.White;
            LookingForward(new Vector3(0f, 0f, -5f), Quaternion.Identity);
            var mesh = Primitives.Plane(6f, 6f, 1);
            // the first paint colour everywhere, on the right flank
            var colors = new Color32[mesh.VertexCount];
            Array.Fill(colors, new Color32(255, 0, 0, 255));
            mesh.Colors = colors;
            var r = Flat("Flank", mesh, Vector3.Zero, Color.White, Maths.Euler(-90f, 0f, 0f));
            var m = r.SharedMaterial!;
            m.Shader = ShaderKind.MaskedTint;
            m.SetColor("_Color0", Color.White);
            if (decal)
            {
                m.SetTexture("_DecalTex1", Texture2D.Solid(new Color32(0, 0, 255, 255), "Blue decal"));
                m.SetColor("_DecalColor1", Color.White);
            }
            if (number)
            {
                // With both textures set the number must win: the last case expects red although
                // the decal beneath is blue.
                m.SetTexture("_DecalTex2", Texture2D.Solid(new Color32(255, 0, 0, 255), "Red number"));
                m.SetColor("_NumberRect", new Color(0.5f, 0.5f, 0.5f, 0.5f));
                m.SetColor("_NumberUpright", new Color(0.5f, 0.5f, 0.25f, 0.25f));
            }
        });
        var p = img[img.Width / 2, img.Height / 2];
        // Compares channels with each other instead of with fixed levels, so shading may dim the
        // colour: (200, 80, 80) is still red, as 200 exceeds 2 * 80 + 20. An unmatched pixel is
        // put into the text, so the failed comparison shows it.
        string seen = p.R > 2 * p.B + 20 && p.R > 2 * p.G + 20 ? "red"
            : p.B > 2 * p.R + 20 && p.B > 2 * p.G + 20 ? "blue"
            : p.R > 100 && Math.Abs(p.R - p.B) < 30 ? "white" : $"something else {p}";
        Assert.Equal(expected, seen);
    }

    [WindowTheory]
    [InlineData("High", true)]
    [InlineData("Low", false)]
    public void MultisamplingSmoothsEdgesWhenTheQualityAsksForIt(string level, bool smooth)
    {
        var img = Draw(engine =>
        {
            engine.Scenes.CreateEmpty("Edge");
            // Set before the first frame, so the captured picture is drawn at this level.
            engine.Quality.SetLevel(level);
            LookingForward(new Vector3(0f, 0f, -5f), Quaternion.Identity);
            // a white square turned a little, so its edges cross pixels at every fraction
            Flat("Square", Primitives.Plane(3f, 3f, 1), Vector3.Zero, Color.White, Maths.Euler(-90f, 0f, 0f) * Maths.Euler(0f, 0f, 17f));
        });
        int between = 0, white = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img[x, y];
                // Values up to 20 and from 235 to 250 count as neither, so slight deviations from
                // black or white aren't taken for smoothed edges.
                if (p.R > 250) white++;
                else if (p.R > 20 && p.R < 235) between++;
            }
        // Makes sure the square is there at all; otherwise an empty picture would pass the case
        // without smoothing.
        Assert.True(white > 5000, $"the square isn't drawn ({white} white pixels)");
        if (smooth) Assert.True(between > 300, $"only {between} edge pixels between black and white");
        else Assert.True(between < 20, $"{between} pixels between black and white without multisampling");
    }

    /// <summary>
    /// Turns a screen point, measured from the bottom, into a picture position with rows from the
    /// top: (544, 43) becomes (544, 317).
    /// </summary>
    static Vector2 Pixel(Vector3 screen) => new(screen.X, WindowFixture.Height - screen.Y);

    /// <summary>
    /// Mean of all three channels over the 5 by 5 pixels round a point, from 0 to 255, so that one
    /// odd pixel of the ground's texture doesn't decide a comparison.
    /// </summary>
    static float Brightness(RgbImage img, Vector2 at)
    {
        float sum = 0f;
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                // Positions outside the picture are pulled to its edge and still counted, so n is
                // always 25. A point that lies off the picture therefore gives the brightness of
                // the nearest edge, not an error.
                int x = Math.Clamp((int)at.X + dx, 0, img.Width - 1), y = Math.Clamp((int)at.Y + dy, 0, img.Height - 1);
                var p = img[x, y];
                sum += p.R + p.G + p.B;
                n++;
            }
        return sum / (3f * n);
    }
}
