/*
 * Assembles the object tree of the in-match display and returns the MobileControls that runs it.
 * Build makes the canvas and root first, then section methods hang their pieces beneath, using the
 * shared helpers Shape, Text and Touch. Pieces reach MobileControls in two ways: readouts and
 * groups are stored straight in its fields, while pedals, nitro and turn buttons are found later
 * by name in SetupControls. No state is kept here, so a second Build makes a second interface. A
 * car must still be bound through Setup or Toggle.
 */
using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// Builds the in-match touch interface: turn buttons (or the tilt hint or the steering wheel) at
/// the bottom left, brake, gas and nitro at the bottom right, the speedometer with gear, speed and
/// nitro bar at the bottom centre, a camera button and the key guide at the top, the car's part
/// indicators under it, and the crash pop-up. The pieces carry the names the controls look for.
/// </summary>
public static class DrivingHud
{
    const string Bold = "DejaVuSans-Bold";
    /// <summary>
    /// Anchors run from 0 to 1 with y upward, so offsets from a right or top edge are negative:
    /// (-36, 36) lies 36 units in from the bottom right corner.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);

    public const string CanvasName = "TouchInterface";
    public const string KeyGuide = "W/S or arrows  gas / brake     A/D  steer     Space  handbrake     Shift  nitro     C  camera";

    public static MobileControls Build(int sortOrder = 10)
    {
        var canvas = Widgets.Canvas(CanvasName, sortOrder);
        // The root must sit directly under the canvas: MobileControls.Toggle switches the root's
        // parent object, which hides the whole canvas, crash pop-up included.
        var root = new SceneObject("MobileControls", canvas.Transform);
        root.AddComponent<RectLayout>().Stretch();
        var mobile = root.AddComponent<MobileControls>();

        var carUI = Group(root.Transform, "CarUI");
        mobile.carUI = carUI.SceneObject;
        carUI.SceneObject.AddComponent<TouchControlsFade>();
        // SetupControls shows the entry whose index equals the stored SteerType value, so this
        // order must follow that enum. The sets all stay active until it has run.
        mobile.steeringControls = new SceneObject?[]
        {
            TurnButtons(carUI.Transform),
            TiltHint(carUI.Transform),
            WheelControls(carUI.Transform),
        };
        // SetupControls searches for these names below the root and takes the UITouchInput on the
        // object found. Under another name the field stays null and the pedal reads as not
        // pressed.
        Pedal(carUI.Transform, MobileControls.BrakeName, "BRAKE", HudArt.Brake, new Vector2(-210f, 36f), new Vector2(120f, 150f));
        Pedal(carUI.Transform, MobileControls.AccelerateName, "GAS", HudArt.Gas, new Vector2(-36f, 36f), new Vector2(150f, 210f));
        NitroButton(carUI.Transform);

        Speedometer(root.Transform, mobile);
        CameraButton(root.Transform, mobile);
        KeyGuidePanel(root.Transform);
        CrashPopup(root.Transform, mobile);
        PartIndicatorPanel(root.Transform);

        mobile.tankUI = Group(root.Transform, "TankUI").SceneObject;
        mobile.policeUI = Group(root.Transform, "PoliceUI").SceneObject;
        mobile.weaponObject = Group(root.Transform, "Weapons").SceneObject;
        mobile.tankUI.SetActive(false);
        mobile.policeUI.SetActive(false);
        mobile.weaponObject.SetActive(false);
        return mobile;
    }

    static RectLayout Group(Transform parent, string name) => Widgets.Element(parent, name).Stretch();

    /// <summary>
    /// Puts a white HudArt mask on a panel and lets the panel's colour tint it, so one cached
    /// texture can serve pieces of different colours.
    /// </summary>
    static Image Shape(Transform parent, string name, Texture2D art, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Widgets.Panel(parent, name, color);
        image.Sprite = art;
        image.Layout.At(anchor, position, size);
        return image;
    }

    static Label Text(Transform parent, string name, string text, float size, Color color, string font = Bold)
    {
        var label = Widgets.Label(parent, name, text, size, TextAlign.Center, color);
        label.Font = font;
        label.Shadow = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        return label;
    }

    /// <summary>
    /// Takes the face's present colour as the idle look, so the face needs its resting colour
    /// before this call. The brake, for instance, rests at alpha 0.32 and gets 0.75 for held.
    /// </summary>
    static UITouchInput Touch(Image face, Color held)
    {
        var input = face.SceneObject.AddComponent<UITouchInput>();
        var look = face.SceneObject.AddComponent<TouchInputLook>();
        look.button = input;
        look.face = face;
        look.idle = face.Color;
        look.held = held;
        return input;
    }

    static SceneObject TurnButtons(Transform parent)
    {
        var set = Group(parent, "TouchSteerControls");
        var disc = HudArt.Disc(150f);
        foreach (var (name, glyph, x) in new[] { (MobileControls.TurnLeftName, "\u25C0", 36f), (MobileControls.TurnRightName, "\u25B6", 206f) })
        {
            var face = Shape(set.Transform, name, disc, HudArt.Glass, BottomLeft, new Vector2(x, 36f), new Vector2(150f, 150f));
            Touch(face, new Color(1f, 1f, 1f, 0.55f));
            Text(face.Transform, "Arrow", glyph, 58f, new Color(1f, 1f, 1f, 0.92f));
        }
        return set.SceneObject;
    }

    static SceneObject TiltHint(Transform parent)
    {
        var set = Group(parent, "TiltControls");
        var panel = Shape(set.Transform, "TiltHint", HudArt.RoundedBox(280f, 56f, 16f), HudArt.Glass, BottomLeft, new Vector2(36f, 36f), new Vector2(280f, 56f));
        Text(panel.Transform, "Text", "Tilt to steer  (Q / E)", 22f, HudArt.Soft);
        return set.SceneObject;
    }

    static SceneObject WheelControls(Transform parent)
    {
        var set = Group(parent, "WheelControls");
        var face = Shape(set.Transform, "SteeringWheel", HudArt.SteeringWheel(250f), new Color(1f, 1f, 1f, 0.6f), BottomLeft, new Vector2(40f, 30f), new Vector2(250f, 250f));
        // Moves the pivot from the corner to the hub so that rotating the layout spins the wheel
        // in place. The position shifts by half of 250 to match (40 + 125 = 165), which keeps the
        // wheel where it was.
        face.Layout.Pivot = new Vector2(0.5f, 0.5f);
        face.Layout.AnchoredPosition = new Vector2(40f + 125f, 30f + 125f);
        var wheel = face.SceneObject.AddComponent<UISteeringWheel>();
        wheel.wheel = face.Layout;
        return set.SceneObject;
    }

    static void Pedal(Transform parent, string name, string caption, Color tint, Vector2 position, Vector2 size)
    {
        var face = Shape(parent, name, HudArt.RoundedBox(size.X, size.Y, 22f), tint.WithAlpha(0.32f), BottomRight, position, size);
        Touch(face, tint.WithAlpha(0.75f));
        // grooves across the pedal
        var groove = HudArt.RoundedBox(size.X - 44f, 8f, 4f);
        // Grooves lie 6, 28 and 50 units above the centre, clear of the caption below, and are 44
        // narrower than the pedal: 76 on the brake, 106 on the gas. Without raycasts they leave
        // the face as the touch target.
        for (int i = 0; i < 3; i++)
            Shape(face.Transform, "Groove", groove, new Color(1f, 1f, 1f, 0.22f), new Vector2(0.5f, 0.5f), new Vector2(0f, 6f + i * 22f), new Vector2(size.X - 44f, 8f)).RaycastTarget = false;
        var label = Text(face.Transform, "Caption", caption, 26f, Color.White);
        label.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(size.X, 34f), new Vector2(0.5f, 0f));
    }

    static void NitroButton(Transform parent)
    {
        // Centred over the gas pedal: 53 + 58 = 111, the same as 36 + 75. Its lower edge at 262
        // clears the pedal's top at 36 + 210 = 246.
        var face = Shape(parent, MobileControls.NitroName, HudArt.Disc(116f), HudArt.Nitro.WithAlpha(0.35f), BottomRight, new Vector2(-53f, 262f), new Vector2(116f, 116f));
        Touch(face, HudArt.Nitro.WithAlpha(0.8f));
        var ring = Shape(face.Transform, "Ring", HudArt.Ring(116f, 5f), HudArt.Nitro.WithAlpha(0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 116f));
        ring.RaycastTarget = false;
        Text(face.Transform, "Caption", "NITRO", 22f, Color.White);
    }

    static void Speedometer(Transform parent, MobileControls mobile)
    {
        const float d = 200f;
        var dial = Shape(parent, "Speedometer", HudArt.Disc(d), new Color(0.03f, 0.04f, 0.06f, 0.58f), BottomCentre, new Vector2(0f, 12f), new Vector2(d, d));
        dial.RaycastTarget = false;
        var centre = new Vector2(0.5f, 0.5f);
        var ringArt = HudArt.Ring(d - 16f, 12f);
        Shape(dial.Transform, "Track", ringArt, new Color(1f, 1f, 1f, 0.12f), centre, Vector2.Zero, new Vector2(d - 16f, d - 16f)).RaycastTarget = false;

        // The needle is an amber copy of the track ring, shown in part. MobileControls.OnFrame
        // sets its fill to speed over speedoMeterMax, so 120 km/h at the default 240 fills half
        // the ring.
        var needle = Shape(dial.Transform, "Needle", ringArt, HudArt.Amber, centre, Vector2.Zero, new Vector2(d - 16f, d - 16f));
        needle.RaycastTarget = false;
        needle.Kind = ImageKind.Filled;
        needle.FillMethod = FillMethod.Radial360;
        needle.FillOrigin = 0;
        needle.FillClockwise = true;
        needle.FillAmount = 0f;
        mobile.needle = needle;

        var speed = Text(dial.Transform, "Speed", "0", 60f, Color.White);
        speed.Layout.At(centre, new Vector2(0f, 6f), new Vector2(d, 70f));
        mobile.currentSpeed = speed;
        var unit = Text(dial.Transform, "Unit", "km/h", 18f, HudArt.Soft, "DejaVuSans");
        unit.Layout.At(centre, new Vector2(0f, -32f), new Vector2(d, 22f));
        // Gears count from 0, so this reads "Gear 1". The first frame with a bound car writes the
        // real gear, since no gear counts as shown yet.
        var gear = Text(dial.Transform, "Gear", MobileControls.GearText(0), 21f, HudArt.Amber);
        gear.Layout.At(centre, new Vector2(0f, 52f), new Vector2(d, 26f));
        mobile.currentGear = gear;

        var bar = Shape(dial.Transform, "Nitro", HudArt.RoundedBox(104f, 10f, 5f), new Color(1f, 1f, 1f, 0.15f), centre, new Vector2(0f, -58f), new Vector2(104f, 10f));
        bar.RaycastTarget = false;
        // The fill must be the bar's first child: MobileControls is given the bar and takes child
        // 0 as the image to fill. It updates that image only while the car has useNOS set and
        // nitro is bought.
        var fill = Shape(bar.Transform, "Fill", HudArt.RoundedBox(104f, 10f, 5f), HudArt.Nitro, centre, Vector2.Zero, new Vector2(104f, 10f));
        fill.RaycastTarget = false;
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        mobile.nitro = bar.SceneObject;
    }

    static void CameraButton(Transform parent, MobileControls mobile)
    {
        var face = Shape(parent, "CameraButton", HudArt.RoundedBox(168f, 52f, 16f), HudArt.Glass, TopRight, new Vector2(-28f, -24f), new Vector2(168f, 52f));
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // A click calls CycleCameras directly, while the C key goes through
        // MobileControls.OnFrame, which first checks for a car, a time scale of 1 and an active
        // speedometer.
        button.OnClick.Add(mobile.CycleCameras);
        Text(face.Transform, "Caption", "CAMERA  [C]", 20f, Color.White);
    }

    static void KeyGuidePanel(Transform parent)
    {
        var panel = Shape(parent, "KeyGuide", HudArt.RoundedBox(700f, 38f, 12f), new Color(0.03f, 0.04f, 0.06f, 0.42f), TopLeft, new Vector2(28f, -24f), new Vector2(700f, 38f));
        panel.RaycastTarget = false;
        Text(panel.Transform, "Text", KeyGuide, 16f, HudArt.Soft, "DejaVuSans");
    }

    /// <summary>A top view of the car under the key guide: wheels at the corners, the body, the engine at the front.</summary>
    static void PartIndicatorPanel(Transform parent)
    {
        var panel = Shape(parent, "CarParts", HudArt.RoundedBox(92f, 142f, 14f), new Color(0.03f, 0.04f, 0.06f, 0.42f), TopLeft, new Vector2(28f, -116f), new Vector2(92f, 142f));
        panel.RaycastTarget = false;
        var indicators = panel.SceneObject.AddComponent<PartIndicators>();
        var centre = new Vector2(0.5f, 0.5f);
        // Stores the image at its part's enum value, so the images array must reach past the
        // highest value used here, and a second piece for the same part would replace the first.
        Image Piece(Part part, Vector2 at, Vector2 size, float radius)
        {
            var image = Shape(panel.Transform, part.ToString(), HudArt.RoundedBox(size.X, size.Y, radius), Color.White.WithAlpha(0.9f), centre, at, size);
            image.RaycastTarget = false;
            indicators.images[(int)part] = image;
            return image;
        }
        var wheel = new Vector2(13f, 28f);
        // The front points up, so front wheels have positive y. A wheel 13 wide centred 27 out has
        // its inner edge at 20.5, just outside the body's half width of 19.
        Piece(Part.Wheel_FL, new Vector2(-27f, 36f), wheel, 5f);
        Piece(Part.Wheel_FR, new Vector2(27f, 36f), wheel, 5f);
        Piece(Part.Wheel_RL, new Vector2(-27f, -36f), wheel, 5f);
        Piece(Part.Wheel_RR, new Vector2(27f, -36f), wheel, 5f);
        Piece(Part.Body, new Vector2(0f, 0f), new Vector2(38f, 112f), 12f);
        // the engine sits on the body, drawn dark so it reads as a block under the bonnet
        var engine = Piece(Part.Engine, new Vector2(0f, 34f), new Vector2(26f, 26f), 6f);
        var mark = Shape(engine.Transform, "Mark", HudArt.RoundedBox(14f, 14f, 3f), new Color(0.03f, 0.04f, 0.06f, 0.55f), centre, Vector2.Zero, new Vector2(14f, 14f));
        mark.RaycastTarget = false;
    }

    static void CrashPopup(Transform parent, MobileControls mobile)
    {
        var holder = Widgets.Element(parent, "CrashPopup").At(TopCentre, new Vector2(0f, -120f), new Vector2(900f, 70f));
        var fade = holder.SceneObject.AddComponent<FadeGroup>();
        // Starts invisible but active. MobileControls.CrashPopup raises alpha to 1, and after a
        // second OnFrame lowers it by 5 per second, gone in about 0.2 s. Raycast blocking is off
        // because the object stays active while invisible.
        fade.Alpha = 0f;
        fade.BlocksRaycasts = false;
        var label = Text(holder.Transform, "Text", "", 46f, new Color(1f, 0.86f, 0.32f));
        label.ShadowOffset = new Vector2(3f, -3f);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        mobile.txtCrash = label;
        mobile.cGrpCrash = fade;
    }
}
