/*
 * Turns a BodyDesign into a complete car on an existing scene object. Build runs the whole
 * sequence: colliders and body first, then the controller, the CarInfo handles, the wheels, the
 * stock chassis and finally the damage kit, because later steps take objects made by earlier ones.
 * Bodies are cached by design name, and the trim, lamp and bright materials are static, so cars
 * share them; paint and glass are created per car. CarEffects.I and CarCustomization.I must be set
 * before Build is called.
 */
using System.Numerics;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using DriveType = Ruckmoor.Game.Vehicle.DriveType;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// Puts a kit car together as a drivable car: rigid body and colliders, the painted body with its
/// glass, trim and lamps, the car controller with four wheels and their models, the wheel merger,
/// the identity with the handles the customization needs, and the stock chassis kit.
/// </summary>
internal static class CarAssembly
{
    /// <summary>
    /// Keyed by design name, so two designs with the same name get the body of whichever was built
    /// first.
    /// </summary>
    static readonly Dictionary<string, DentableBody> bodies = new(StringComparer.Ordinal);
    static Material? trim, lamps, bright;

    public static void Build(SceneObject root, BodyDesign d)
    {
        root.Layer = Layers.Vehicle;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = d.mass;
        var p = new BodyProfile(d);
        var hull = root.AddComponent<BoxCollider>();
        float midTop = p.TopAt((d.FrontAxle + d.RearAxle) * 0.5f);
        // The box ends up spanning from floor + 0.07 to midTop + 0.01: the centre is raised by
        // 0.04 and the height cut by 0.06. That keeps its underside above the body floor and lets
        // it just overlap the cabin box, which starts at midTop.
        hull.Center = new Vector3(0f, (d.floor + midTop) * 0.5f + 0.04f, 0f);
        hull.Size = new Vector3(d.width, midTop - d.floor - 0.06f, d.length * 0.97f);
        // Tracked bodies get only the hull box; other styles add a narrower box from midTop up to
        // the roof.
        if (d.style != BodyStyle.Tracked)
        {
            var cabin = root.AddComponent<BoxCollider>();
            cabin.Center = new Vector3(0f, (midTop + d.roofHeight) * 0.5f, (p.RearBase + p.ScreenBase) * 0.5f);
            cabin.Size = new Vector3(d.width * d.roofNarrow * 0.95f, d.roofHeight - midTop, (p.ScreenBase - p.RearBase) * 0.85f);
        }
        var com = new SceneObject("COM", root.Transform);
        com.Transform.LocalPosition = new Vector3(0f, d.floor + 0.12f, 0.08f);

        var dentable = BodyOf(d);
        var bodyObject = new SceneObject("Body", root.Transform);
        var bodyRenderer = bodyObject.AddComponent<MeshRenderer>();
        // The slot order matters: CarInfo addresses this array through BodyShape.Paint and
        // BodyShape.Glass. Paint and glass are new instances so that changing one car leaves the
        // others alone.
        bodyRenderer.SharedMaterials = new Material?[] { PaintMaterial(dentable.NumberRect), new Material(CarEffects.I.Glass), Trim, Lamps, Bright };

        var car = root.AddComponent<Zefo_CarControllerV3>();
        car.COM = com;
        car.maxspeed = d.topSpeed;
        car.engineTorque = d.torque;
        car.steerAngle = d.steer;
        // Needs the controller as well as the renderer, so it has to come after both are created.
        dentable.Fit(root, bodyRenderer, car);
        // A style not listed here becomes front-wheel drive.
        car.driveType = d.style switch
        {
            BodyStyle.Muscle or BodyStyle.Sports or BodyStyle.Coupe or BodyStyle.Pickup or BodyStyle.Bus => DriveType.RWD,
            BodyStyle.Suv or BodyStyle.Tracked => DriveType.AWD,
            _ => DriveType.FWD,
        };
        root.AddComponent<EngineHum>().car = car; // until the full car audio exists
        var info = root.AddComponent<CarInfo>();
        info.saveID = d.saveID;
        info.carName = d.name;
        info.carCost = d.cost;
        info.carAdsNum = d.adsNum;
        info.typeCar = d.type;
        info.carStrength = d.strength;
        info.cc = car;
        info.bodyMR = bodyRenderer;
        info.bodyMatIndex = BodyShape.Paint;
        info.windowMR = bodyRenderer;
        info.windowMatIndex = BodyShape.Glass;
        info.defaultEngineUpgrade = false;
        info.engineUpgrades = new string[ChassisKits.Levels];
        // Records a template name for each level from 0 to Levels - 1; only the level 0 mesh is
        // built below.
        for (int i = 0; i < ChassisKits.Levels; i++) info.engineUpgrades[i] = ChassisKits.TemplateName(d, i);

        // The wheel colliders are mounted half the suspension travel above the axle. With a
        // suspension of 0.2 they sit at AxleHeight + 0.1, and AddWheel lowers the models by the
        // same 0.1, back to axle height.
        float y = d.AxleHeight + d.suspension * 0.5f;
        float x = d.TrackHalf, zf = d.FrontAxle, zr = d.RearAxle;
        car.FrontLeftWheelCollider = AddWheel(root, d, "FL", new Vector3(-x, y, zf), out car.FrontLeftWheelTransform, out info.wheelFL);
        car.FrontRightWheelCollider = AddWheel(root, d, "FR", new Vector3(x, y, zf), out car.FrontRightWheelTransform, out info.wheelFR);
        car.RearLeftWheelCollider = AddWheel(root, d, "RL", new Vector3(-x, y, zr), out car.RearLeftWheelTransform, out info.wheelRL);
        car.RearRightWheelCollider = AddWheel(root, d, "RR", new Vector3(x, y, zr), out car.RearRightWheelTransform, out info.wheelRR);
        root.AddComponent<WheelMeshMerger>();

        var chassis = new SceneObject("Chassis", root.Transform);
        ChassisKitOnto(chassis, d, 0);
        info.chassis = chassis;
        // Comes last because it receives info with its wheel and chassis handles already filled
        // in.
        CarDamageKit.Fit(root, d, car, info, bodyRenderer);
    }

    static void ChassisKitOnto(SceneObject o, BodyDesign d, int level)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ChassisKits.MeshOf(d, level);
        r.SharedMaterials = ChassisKits.Materials;
    }

    static DentableBody BodyOf(BodyDesign d)
    {
        // The lock is held while the body is being made, so concurrent calls for one design cannot
        // build it twice.
        lock (bodies)
        {
            if (bodies.TryGetValue(d.name, out var made)) return made;
            made = DentableBody.Of(d);
            bodies[d.name] = made;
            return made;
        }
    }

    /// <summary>A fresh paint material (each car paints its own) with the number block layout of the number decal.</summary>
    static Material PaintMaterial(Vector4 numberRect)
    {
        var custom = CarCustomization.I;
        var m = new Material(CarPaint.Shader, "Car paint");
        m.SetFloat(Material.GlossinessProperty, 0.72f);
        CarPaint.Paint(m, custom.ColorAt(0, "body"));
        m.SetColor(CarPaint.DecalColor1, Color.White);
        var number = custom.SponsorTextureOriginal;
        // The digit blocks are worked out from the original sponsor texture's size, so the
        // shader's layout follows that texture.
        var (up, flip) = NumberPainter.Blocks(number.Width, number.Height, custom.numberCoords, custom.numberCoordsFlipped, CarCustomization.DigitWidth, CarCustomization.DigitHeight);
        // The rectangles are plain numbers packed into colours, X, Y, Z, W in channel order, not
        // tints.
        m.SetColor(CarPaint.NumberRect, new Color(numberRect.X, numberRect.Y, numberRect.Z, numberRect.W));
        m.SetColor(CarPaint.NumberUpright, new Color(up.X, up.Y, up.Z, up.W));
        m.SetColor(CarPaint.NumberFlipped, new Color(flip.X, flip.Y, flip.Z, flip.W));
        return m;
    }

    /// <summary>
    /// These three are created on first use and then shared, so altering one changes every car that
    /// uses it.
    /// </summary>
    static Material Trim => trim ??= Surface("Trim", ShaderKind.Lit, 0.25f);
    static Material Lamps => lamps ??= Surface("Lamps", ShaderKind.Unlit, 0f);
    static Material Bright => bright ??= Surface("Bright trim", ShaderKind.Lit, 0.9f);

    static Material Surface(string name, ShaderKind kind, float gloss)
    {
        var m = new Material(kind, name);
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }

    /// <summary>
    /// Makes two siblings under root: the collider object, and a pivot holding the rim model. The
    /// pivot goes to the controller and the model to CarInfo, so the rim can be replaced without
    /// disturbing what the controller moves.
    /// </summary>
    static Zefo_WheelCollider AddWheel(SceneObject root, BodyDesign d, string name, Vector3 localPosition, out SceneObject pivot, out SceneObject model)
    {
        var w = new SceneObject("Wheel" + name, root.Transform);
        w.Transform.LocalPosition = localPosition;
        var wc = w.AddComponent<WheelCollider>();
        wc.radius = d.wheelRadius;
        wc.suspensionDistance = d.suspension;
        var spring = wc.suspensionSpring;
        spring.spring = d.spring;
        // Damping scales with stiffness: a spring of 30000 gives a damper of 3900.
        spring.damper = d.spring * 0.13f;
        spring.targetPosition = 0.5f;
        wc.suspensionSpring = spring;
        var wheel = w.AddComponent<Zefo_WheelCollider>();

        // the controller moves the pivot; the wheel set's model sits in it and is swapped by the customization
        pivot = new SceneObject("WheelModel" + name, root.Transform);
        // Must use the same half travel that Build added to the mount height, or the wheels would
        // start off the axle line.
        pivot.Transform.LocalPosition = localPosition - new Vector3(0f, d.suspension * 0.5f, 0f);
        model = new SceneObject(WheelModels.Rims[0].Name, pivot.Transform);
        // Uniform scaling by the radius lets one rim mesh serve every wheel size.
        model.Transform.LocalScale = new Vector3(d.wheelRadius);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = WheelModels.MeshOf(WheelModels.Rims[0]);
        r.SharedMaterial = WheelModels.Material;
        return wheel;
    }
}
