/*
 * Lays out the catalogue's cars in rows on plinths and moves a camera along them. Build first
 * spawns and dresses the cars out of sight, because a row's spacing depends on its longest car,
 * and only then places them, stops their physics and driving, and hands them to ShowroomDamage.
 * The row widths found on the way go to ShowroomTour, which runs each frame and steps back further
 * for wider rows. Cars that fail to spawn are left out, and if none remain a message takes the
 * place of the key hint.
 */
using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Game.Vehicle;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// Every catalogue car on its own turntable, in rows of four: the first car of each pair in its
/// default look, the second in a random racer's look. The camera visits the rows one after another.
/// D puts random damage on the cars, R repairs them.
/// </summary>
public static class ShowroomScene
{
    public const string Name = SceneNames.Showroom;
    public const int PerRow = 4;
    /// <summary>
    /// Spacing is the least distance between neighbours, widened for long cars; RowStep is fixed
    /// and is also passed to the camera's tour.
    /// </summary>
    public const float Spacing = 5.6f, RowStep = 9f;

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.SkyTop = new Color(0.3f, 0.48f, 0.78f);
        l.SkyHorizon = new Color(0.8f, 0.84f, 0.9f);
        l.Ground = new Color(0.3f, 0.3f, 0.32f);
        l.Ambient = new Color(0.55f, 0.57f, 0.62f);
        l.Fog = true;
        l.FogColor = l.SkyHorizon;
        l.FogStart = 40f;
        l.FogEnd = 160f;
        l.ShadowDistance = 30f;

        Sun(52f, 150f, 1.05f, new Color(1f, 0.96f, 0.9f), 0.7f);

        // The alias is needed because plain Cars would mean the namespace
        // Ruckmoor.Game.Content.Cars here.
        var cars = Catalogue.I;
        // Integer division rounds the row count up: 9 cars give 12 / 4 = 3 rows and a depth of 47.
        // It counts listed cars, as none has been spawned yet, so the floor may run longer than
        // the rows need.
        float depth = (cars.playerCars.Length + PerRow - 1) / PerRow * RowStep + 20f;
        // The floor runs from z = -30 to depth + 10, which puts ground behind the camera's usual
        // place at z = -10 as well as beyond the last row.
        var floor = Solid("Floor", Primitives.Plane(120f, depth + 40f, 60, 30f), new Vector3(0f, 0f, depth * 0.5f - 10f), Surface(Color.White, 0.55f, FloorTexture()));
        floor.Layer = Layers.Ground;
        floor.AddComponent<BoxCollider>().Size = new Vector3(120f, 0.1f, depth + 40f);

        var plinth = Surface(new Color(0.86f, 0.87f, 0.9f), 0.8f);
        var rim = Surface(new Color(0.15f, 0.16f, 0.18f), 0.4f);
        var racers = cars.aiRacers;
        var shown = new List<(CarInfo Car, float Length)>();
        for (int i = 0; i < cars.playerCars.Length; i++)
        {
            // Held far below the floor until the second loop gives the car its place.
            var info = cars.playerCars[i].Spawn(new Vector3(0f, -50f, 0f), Quaternion.Identity);
            if (info == null) continue;
            // Parity follows the catalogue index, so a car that failed to spawn doesn't swap the
            // looks of those after it. With no racers listed, every car takes its default look.
            if (i % 2 == 0 || racers.Length == 0) info.ApplyCustomization();
            else info.SetupAI(racers[RandomSource.Range(0, racers.Length)], 3);
            // A car without a body mesh counts as 4.5 long.
            float length = info.bodyMR?.Mesh?.Bounds.size.Z ?? 4.5f;
            shown.Add((info, length));
        }
        // rows of four, each as wide as its longest car needs to turn
        var damage = new SceneObject("Damage Preview").AddComponent<ShowroomDamage>();
        var rowWidths = new float[(shown.Count + PerRow - 1) / PerRow];
        for (int r = 0; r < rowWidths.Length; r++)
        {
            float longest = 0f;
            for (int k = r * PerRow; k < Math.Min(shown.Count, (r + 1) * PerRow); k++) longest = MathF.Max(longest, shown[k].Length);
            // A longest car of 5.2 gives 5.9 between centres; up to 4.9 the minimum of 5.6 holds.
            float spacing = MathF.Max(Spacing, longest + 0.7f);
            rowWidths[r] = spacing * PerRow;
            for (int k = r * PerRow; k < Math.Min(shown.Count, (r + 1) * PerRow); k++)
            {
                // Columns lie at -1.5, -0.5, 0.5 and 1.5 spacings, so at 5.6 the first is at x =
                // -8.4. A short last row keeps these places and isn't centred.
                var spot = new Vector3(((k % PerRow) - (PerRow - 1) * 0.5f) * spacing, 0f, r * RowStep);
                float radius = MathF.Max(2.6f, shown[k].Length * 0.5f + 0.3f);
                Solid("Plinth rim", Primitives.Cylinder(radius + 0.15f, 0.08f, 48), spot + new Vector3(0f, 0.04f, 0f), rim);
                // The plinth's top is at 0.12, 0.04 above the wider rim, and the car is set down
                // at that same height.
                Solid("Plinth", Primitives.Cylinder(radius, 0.12f, 48), spot + new Vector3(0f, 0.06f, 0f), plinth);
                var car = shown[k].Car;
                // a three-quarter front view from where the camera stops for this row
                float towardCamera = MathF.Atan2(-spot.X, -10f) * Maths.Rad2Deg;
                // Only the starting angle, since OnDisplay adds a turntable. The -10 used for it
                // is ShowroomTour's 2.5 - 12.5, so it must follow any change there.
                car.Transform.SetPositionAndRotation(spot + new Vector3(0f, 0.12f, 0f), Maths.Euler(0f, towardCamera + 40f, 0f));
                OnDisplay(car);
                damage.Show(car);
            }
        }
        int rows = rowWidths.Length;
        // One lamp for two rows: its range of 16 reaches past the next row, 9 further on.
        for (int r = 0; r < rows; r += 2)
            Lamp("Row lamp", new Vector3(0f, 4.5f, r * RowStep + 1f), new Color(1f, 0.9f, 0.75f), 1.1f, 16f);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 46f;
        cam.NearClip = 0.1f;
        cam.FarClip = 300f;
        var tour = cam.SceneObject.AddComponent<ShowroomTour>();
        tour.rowWidths = rowWidths;
        tour.rowStep = RowStep;

        if (shown.Count == 0) NothingToShow(cars.playerCars.Length);
        else ShowroomDamage.ShowHint();

        var title = new SceneObject("Title").AddComponent<ScreenLabel>();
        title.Text = $"Ruckmoor 2 — showroom ({shown.Count} cars)";
        title.Font = "DejaVuSans-Bold";
        title.Size = 26f;
        title.Anchor = ScreenAnchor.TopLeft;
        title.Offset = new Vector2(24f, -20f);
    }

    public const string EmptyMessage = "No cars to show";

    /// <summary>An empty showroom says so in the middle of the screen, and why.</summary>
    static void NothingToShow(int listed)
    {
        var big = new SceneObject("Empty").AddComponent<ScreenLabel>();
        big.Text = EmptyMessage;
        big.Font = "DejaVuSans-Bold";
        big.Size = 44f;
        big.Anchor = ScreenAnchor.Center;
        big.Offset = new Vector2(0f, 30f);
        var why = new SceneObject("Empty Reason").AddComponent<ScreenLabel>();
        // Tells an empty catalogue from one whose cars all failed to spawn, which need different
        // remedies.
        why.Text = listed == 0
            ? "The car catalogue (content/ScriptableObjects/Cars.json) lists none."
            : $"None of the {listed} catalogue cars could be built; the log says why.";
        why.Size = 22f;
        why.Color = new Color(0.9f, 0.92f, 0.95f);
        why.Anchor = ScreenAnchor.Center;
        why.Offset = new Vector2(0f, -24f);
        Log.Warning("Showroom: " + EmptyMessage.ToLowerInvariant() + ". " + why.Text);
    }

    /// <summary>A display car: held by its turntable, engine and wheels at rest.</summary>
    static void OnDisplay(CarInfo info)
    {
        // Kinematic, so that gravity and collisions don't work against the turntable. A car
        // lacking either component is simply left as it is.
        if (info.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (info.GetComponent<Zefo_CarControllerV3>() is { } car) { car.runEngineAtAwake = false; car.Enabled = false; }
        info.SceneObject.AddComponent<Turntable>().degreesPerSecond = 14f;
    }

    static void Lamp(string name, Vector3 position, Color color, float intensity, float range)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.Transform.Position = position;
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    /// <summary>Large polished tiles with fine joints.</summary>
    static Texture2D FloorTexture()
    {
        const int size = 256, joint = 2;
        var t = new Texture2D(size, size, "Showroom floor") { Filter = FilterMode.Trilinear, Wrap = WrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool edge = x % 128 < joint || y % 128 < joint;
                float shade = ((x / 128 + y / 128) % 2 == 0) ? 0.36f : 0.33f;
                float grain = (((x * 73856093) ^ (y * 19349663)) & 255) / 255f * 0.02f;
                // Joints stay a flat 0.22; grain only brightens the tiles, by up to 0.02.
                float v = edge ? 0.22f : shade + grain;
                t.SetPixel(x, y, new Color(v, v, v * 1.04f));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Frames one row of the showroom after another, holding on each for a while.</summary>
public sealed class ShowroomTour : Behaviour
{
    /// <summary>How wide each row is; the camera stands further back from wide rows.</summary>
    public float[] rowWidths = { 22f };
    public float rowStep = 9f;
    /// <summary>Frames spent at each row, counting the move to it.</summary>
    public int framesPerRow = 150;
    /// <summary>
    /// The camera's place for a row 22 wide or less; Place scales both up for wider ones.
    /// </summary>
    public float distance = 12.5f, height = 6.5f;
    const float FramedWidth = 22f;

    int frame;

    protected override void OnFirstFrame() => Place(0f);

    protected override void OnAfterFrame()
    {
        frame++;
        // framesPerRow must be above zero. With 150, frame 435 is stop 2 at t = 0.9, so glide is
        // 0.67, eased to 0.74, and the camera stands at row 2.74 if there are more rows.
        int stop = frame / framesPerRow;
        float t = (frame % framesPerRow) / (float)framesPerRow;
        // hold for the first part of each stop, then glide to the next row
        float glide = t < 0.7f ? 0f : (t - 0.7f) / 0.3f;
        glide = glide * glide * (3f - 2f * glide);
        int rows = Math.Max(1, rowWidths.Length);
        // The last row has no glide, as nothing lies beyond it; the tour then cuts straight back
        // to row 0.
        Place((stop % rows) + (stop % rows == rows - 1 ? 0f : glide));
    }

    void Place(float row)
    {
        // An empty array would leave no valid index below, so one standard row takes its place.
        if (rowWidths.Length == 0) rowWidths = new[] { FramedWidth };
        int a = Math.Clamp((int)row, 0, rowWidths.Length - 1), b = Math.Min(a + 1, rowWidths.Length - 1);
        // Blends the widths on either side, so the camera draws back gradually during a glide: row
        // 1.25 between 22.4 and 24 gives 22.8.
        float width = rowWidths[a] + (rowWidths[b] - rowWidths[a]) * (row - a);
        float back = MathF.Max(1f, width / FramedWidth);
        var target = new Vector3(0f, 0.7f, row * rowStep + 2.5f);
        // Height grows with the square of back but distance only in proportion, so wide rows are
        // seen from a steeper angle: 1.1 gives 7.87 up and 13.75 away.
        Transform.Position = target + new Vector3(0f, height * back * back, -distance * back);
        Transform.LookAt(target);
    }
}
