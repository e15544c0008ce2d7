/*
 * Holds the proportions and driving figures of the cars as plain data, which CarDamageKit and
 * CarExtras read to size boxes, pieces and fittings. Each entry of All copies a body style using
 * with, so a field it doesn't name keeps the style's value. Static fields are set in the order
 * written, so the styles must stay above All, and saloon above coupe and estate. Names must
 * differ, as CarDamageKit caches pieces by them. Look cars up by saveID, not by index: Chiffchaff
 * has saveID 11 at index 8. Throughout, rearBase < rearTop < screenTop < screenBase, and
 * noseHeight <= cowlHeight <= beltHeight < roofHeight.
 */
using Ruckmoor.Game.Shell;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// Every car of the kit. Each class has a few body styles; each car varies its style's
/// proportions, wheels and extras. The saveIDs are the ones the catalogue, the car groups and
/// the saved profiles use.
/// </summary>
public static class CarDesigns
{
    // body styles at their usual proportions ---------------------------------------------------

    static readonly BodyDesign hatch = new()
    {
        style = BodyStyle.Hatchback, length = 3.85f, width = 1.72f, wheelbase = 2.45f, wheelRadius = 0.31f, tyreWidth = 0.2f,
        floor = 0.22f, noseHeight = 0.7f, cowlHeight = 0.9f, beltHeight = 0.94f, deckHeight = 0.94f, roofHeight = 1.45f,
        screenBase = 0.7f, screenTop = 0.56f, rearTop = 0.1f, rearBase = 0.02f, roofNarrow = 0.84f, taper = 0.12f,
        mass = 1050f, torque = 2300f, topSpeed = 175f,
    };

    /// <summary>
    /// Base of the coupe and estate styles as well as of cars, so an edit here spreads further than
    /// it looks. A new wheelRadius, for instance, reaches saloons, coupes and estates alike,
    /// because neither derived style sets its own. A new roofHeight reaches only the saloons that
    /// don't give one, such as Heron, since coupe and estate both replace it.
    /// </summary>
    static readonly BodyDesign saloon = new()
    {
        style = BodyStyle.Saloon, length = 4.55f, width = 1.8f, wheelbase = 2.75f, wheelRadius = 0.33f, tyreWidth = 0.22f,
        floor = 0.2f, noseHeight = 0.72f, cowlHeight = 0.9f, beltHeight = 0.93f, deckHeight = 0.92f, roofHeight = 1.42f,
        screenBase = 0.7f, screenTop = 0.56f, rearTop = 0.3f, rearBase = 0.16f, roofNarrow = 0.82f, taper = 0.1f,
        mass = 1350f, torque = 2900f, topSpeed = 200f,
    };

    /// <summary>
    /// Keeps the saloon's width 1.8, wheelRadius 0.33, tyreWidth 0.22, floor 0.2 and taper 0.1, and
    /// replaces the roof line and figures. The style also decides how CarDamageKit cuts the doors,
    /// up to 1.2 long here against 1.0 on a saloon. The price class isn't part of the style: coupes
    /// appear in Class2, Class3 and Class5, so each car has to name its own type.
    /// </summary>
    static readonly BodyDesign coupe = saloon with
    {
        style = BodyStyle.Coupe, length = 4.4f, wheelbase = 2.6f, roofHeight = 1.32f, beltHeight = 0.88f, deckHeight = 0.88f,
        cowlHeight = 0.85f, noseHeight = 0.66f, screenBase = 0.68f, screenTop = 0.5f, rearTop = 0.33f, rearBase = 0.12f,
        roofNarrow = 0.78f, mass = 1300f, torque = 3300f, topSpeed = 225f,
    };

    /// <summary>
    /// The bonnet bulge comes with the style, so a muscle car has it unless it sets extras itself,
    /// as Plough Ox does with None. Strength goes into Health.carStrength when the car is fitted,
    /// and flare widens the body's damage box: 1.9 + 0.3 + 2 * 0.04 = 2.28.
    /// </summary>
    static readonly BodyDesign muscle = new()
    {
        style = BodyStyle.Muscle, length = 4.8f, width = 1.9f, wheelbase = 2.8f, wheelRadius = 0.35f, tyreWidth = 0.27f,
        floor = 0.2f, noseHeight = 0.82f, cowlHeight = 0.92f, beltHeight = 0.93f, deckHeight = 0.93f, roofHeight = 1.34f,
        screenBase = 0.62f, screenTop = 0.48f, rearTop = 0.34f, rearBase = 0.2f, roofNarrow = 0.8f, flare = 0.04f, taper = 0.05f,
        extras = BodyExtras.BonnetBulge, mass = 1600f, torque = 4000f, topSpeed = 235f, strength = 1.2f,
    };

    /// <summary>
    /// Sets its own extras, so the roof rack is passed on to Plover and Rook, while Tern Sport
    /// drops it with None. The rack is fitted between the rear and front ends of the roof, so
    /// moving rearTop or screenTop changes its length too. Wheelbase, floor and the heights up to
    /// the belt still come from the saloon.
    /// </summary>
    static readonly BodyDesign estate = saloon with
    {
        style = BodyStyle.Estate, length = 4.65f, roofHeight = 1.46f, rearTop = 0.06f, rearBase = 0.02f, screenTop = 0.58f,
        extras = BodyExtras.RoofRack, mass = 1450f, torque = 2800f, topSpeed = 190f,
    };

    /// <summary>
    /// The cab's back is nearly upright, as rearTop and rearBase lie only 0.02 apart. Move them as
    /// a pair and keep rearTop the larger: Ox shifts both, to 0.38 and 0.36, and so keeps the
    /// slope. Moose raises the floor from 0.34 to 0.4 along with its bigger wheels, which also
    /// lifts the lower edge of its damage box, from 0.19 to 0.25.
    /// </summary>
    static readonly BodyDesign pickup = new()
    {
        style = BodyStyle.Pickup, length = 5.2f, width = 1.92f, wheelbase = 3.1f, wheelRadius = 0.38f, tyreWidth = 0.26f,
        floor = 0.34f, noseHeight = 1.05f, cowlHeight = 1.12f, beltHeight = 1.14f, deckHeight = 1.14f, roofHeight = 1.82f,
        screenBase = 0.7f, screenTop = 0.62f, rearTop = 0.44f, rearBase = 0.42f, roofNarrow = 0.88f, flare = 0.03f, taper = 0.04f,
        mass = 1900f, torque = 3600f, topSpeed = 180f, strength = 1.4f, suspension = 0.28f, spring = 42000f,
    };

    /// <summary>
    /// This style and the bus are the only ones to set frontOverhangShare; the others leave it at
    /// the default of BodyDesign. A longer van needs a new wheelbase as well as a new length, as
    /// Carthorse shows with 5.4 and 3.4, because the wheelbase doesn't follow the length by itself.
    /// Its rack follows the taller roof: 2.2 + 0.06 puts the rails at 2.26.
    /// </summary>
    static readonly BodyDesign van = new()
    {
        style = BodyStyle.Van, length = 4.9f, width = 1.92f, wheelbase = 3.0f, wheelRadius = 0.34f, tyreWidth = 0.22f,
        frontOverhangShare = 0.6f, floor = 0.28f, noseHeight = 0.92f, cowlHeight = 1.08f, beltHeight = 1.12f, deckHeight = 1.1f,
        roofHeight = 2.0f, screenBase = 0.86f, screenTop = 0.76f, rearTop = 0.015f, rearBase = 0.005f, roofNarrow = 0.92f, taper = 0.06f,
        mass = 2000f, torque = 3000f, topSpeed = 160f, strength = 1.3f, suspension = 0.24f, spring = 42000f,
    };

    /// <summary>
    /// Extras are replaced as a whole, never added to. Badger names none and keeps the spare wheel,
    /// Stoat asks for a roof rack and so loses it, and Polecat has to list SpareWheel again beside
    /// its other two. The spare takes its size from wheelRadius, so Polecat's 0.4 enlarges it along
    /// with the road wheels.
    /// </summary>
    static readonly BodyDesign suv = new()
    {
        style = BodyStyle.Suv, length = 4.5f, width = 1.88f, wheelbase = 2.7f, wheelRadius = 0.37f, tyreWidth = 0.25f,
        floor = 0.36f, noseHeight = 0.98f, cowlHeight = 1.1f, beltHeight = 1.14f, deckHeight = 1.12f, roofHeight = 1.82f,
        screenBase = 0.72f, screenTop = 0.62f, rearTop = 0.06f, rearBase = 0.02f, roofNarrow = 0.9f, flare = 0.035f, taper = 0.06f,
        extras = BodyExtras.SpareWheel, mass = 1850f, torque = 3500f, topSpeed = 185f, strength = 1.35f, suspension = 0.28f, spring = 40000f,
    };

    /// <summary>
    /// The one style whose deckHeight (0.86) lies above its beltHeight (0.82), so don't assume that
    /// the belt is the higher of the two. The low roof makes for a shallow damage box: 1.18 - 0.14
    /// + 0.3 = 1.34 high, against 1.53 on the hatchback. Like the bus, it sets steer itself instead
    /// of taking the default.
    /// </summary>
    static readonly BodyDesign sports = new()
    {
        style = BodyStyle.Sports, length = 4.35f, width = 1.95f, wheelbase = 2.6f, wheelRadius = 0.34f, tyreWidth = 0.28f,
        floor = 0.14f, noseHeight = 0.55f, cowlHeight = 0.78f, beltHeight = 0.82f, deckHeight = 0.86f, roofHeight = 1.18f,
        screenBase = 0.66f, screenTop = 0.5f, rearTop = 0.32f, rearBase = 0.1f, roofNarrow = 0.72f, flare = 0.05f, taper = 0.1f,
        mass = 1280f, torque = 4200f, topSpeed = 270f, steer = 34f, spring = 42000f,
    };

    /// <summary>
    /// Both ends are close to upright: the screen runs from 0.97 to 0.94 and the rear from 0.004 to
    /// 0.012, so small edits can upset their order. CarDamageKit gives this style bumpers but
    /// neither bonnet nor doors. Omnibus changes no dimension, so these numbers are the ones it is
    /// built from.
    /// </summary>
    static readonly BodyDesign bus = new()
    {
        style = BodyStyle.Bus, length = 8.2f, width = 2.3f, wheelbase = 4.9f, wheelRadius = 0.45f, tyreWidth = 0.3f,
        frontOverhangShare = 0.55f, floor = 0.36f, noseHeight = 1.2f, cowlHeight = 1.3f, beltHeight = 1.35f, deckHeight = 1.35f,
        roofHeight = 2.85f, screenBase = 0.97f, screenTop = 0.94f, rearTop = 0.012f, rearBase = 0.004f, roofNarrow = 0.95f, taper = 0.03f,
        mass = 6500f, torque = 9000f, topSpeed = 120f, strength = 1.7f, steer = 34f, suspension = 0.26f, spring = 120000f,
    };

    /// <summary>
    /// The only style that carries its own type, which is why Bulwark names none. CarDamageKit
    /// treats it apart: the body box ends at beltHeight, the engine box sits at the back up to
    /// deckHeight, and only bumpers come off. The Turret extra also builds the tracks, so a tracked
    /// car with other extras must keep that flag or lose both. A roofNarrow isn't set, so the
    /// default of BodyDesign applies.
    /// </summary>
    static readonly BodyDesign tracked = new()
    {
        style = BodyStyle.Tracked, length = 5.6f, width = 2.5f, wheelbase = 3.6f, wheelRadius = 0.42f, tyreWidth = 0.4f,
        floor = 0.42f, noseHeight = 0.95f, cowlHeight = 1.25f, beltHeight = 1.25f, deckHeight = 1.2f, roofHeight = 1.3f,
        screenBase = 0.8f, screenTop = 0.7f, rearTop = 0.2f, rearBase = 0.1f, taper = 0.08f,
        extras = BodyExtras.Turret, mass = 5000f, torque = 9000f, topSpeed = 90f, strength = 1.7f, suspension = 0.22f, spring = 110000f,
        type = CarType.Special,
    };

    /// <summary>The cars in garage order.</summary>
    public static readonly BodyDesign[] All =
    {
        // Class 0: small cars
        hatch with { name = "Pipit", saveID = 0 },
        hatch with { name = "Wren", saveID = 1, cost = 4000, length = 3.7f, wheelbase = 2.35f, roofHeight = 1.5f, rearTop = 0.05f, noseHeight = 0.66f },
        saloon with { name = "Linnet", saveID = 2, cost = 6000, length = 4.2f, wheelbase = 2.55f, roofHeight = 1.44f, mass = 1150f, torque = 2400f, topSpeed = 180f },
        hatch with { name = "Dunnock", saveID = 3, cost = 7500, adsNum = 3, length = 4.0f, roofHeight = 1.4f, taper = 0.16f, screenTop = 0.52f, rearTop = 0.16f, rearBase = 0.06f },
        // Class 1: family cars
        saloon with { name = "Heron", saveID = 4, type = CarType.Class1, cost = 12000 },
        estate with { name = "Plover", saveID = 5, type = CarType.Class1, cost = 13500 },
        hatch with { name = "Dipper GT", saveID = 6, type = CarType.Class1, cost = 15000, flare = 0.03f, roofHeight = 1.38f, noseHeight = 0.64f, tyreWidth = 0.22f, torque = 2900f, topSpeed = 200f },
        saloon with { name = "Curlew", saveID = 7, type = CarType.Class1, cost = 16000, length = 4.75f, wheelbase = 2.85f, roofHeight = 1.46f, rearTop = 0.27f },
        // Class 0 again: the free second car
        hatch with { name = "Chiffchaff", saveID = 11, length = 3.6f, wheelbase = 2.3f, roofHeight = 1.55f, screenTop = 0.6f, noseHeight = 0.74f, rearTop = 0.04f, roofNarrow = 0.88f },
        // Class 2: coupes and quick saloons
        coupe with { name = "Merlin", saveID = 8, type = CarType.Class2, cost = 22000 },
        coupe with { name = "Hobby", saveID = 9, type = CarType.Class2, cost = 24000, length = 4.25f, roofHeight = 1.3f, rearTop = 0.28f, flare = 0.02f },
        saloon with { name = "Goshawk", saveID = 10, type = CarType.Class2, cost = 26000, flare = 0.025f, torque = 3600f, topSpeed = 230f, roofHeight = 1.4f, tyreWidth = 0.25f },
        estate with { name = "Tern Sport", saveID = 12, type = CarType.Class2, cost = 27000, extras = BodyExtras.None, roofHeight = 1.42f, flare = 0.02f, torque = 3500f, topSpeed = 220f },
        // Class 3: muscle
        muscle with { name = "Bison", saveID = 13, type = CarType.Class3, cost = 35000 },
        muscle with { name = "Marsh Hawk", saveID = 14, type = CarType.Class3, cost = 38000, length = 4.6f, roofHeight = 1.3f, rearTop = 0.3f, rearBase = 0.12f },
        muscle with { name = "Plough Ox", saveID = 15, type = CarType.Class3, cost = 40000, length = 5.0f, wheelbase = 2.95f, extras = BodyExtras.None, noseHeight = 0.86f },
        coupe with { name = "Adder", saveID = 16, type = CarType.Class3, cost = 42000, flare = 0.05f, width = 1.92f, tyreWidth = 0.28f, torque = 4300f, topSpeed = 245f },
        // Class 4: trucks and off-roaders
        pickup with { name = "Mule", saveID = 17, type = CarType.Class4, cost = 30000 },
        suv with { name = "Badger", saveID = 18, type = CarType.Class4, cost = 32000 },
        van with { name = "Packhorse", saveID = 19, type = CarType.Class4, cost = 28000 },
        pickup with { name = "Moose", saveID = 20, type = CarType.Class4, cost = 36000, extras = BodyExtras.PushBar | BodyExtras.Snorkel, wheelRadius = 0.42f, floor = 0.4f, roofHeight = 1.88f },
        // Class 5: sports cars
        sports with { name = "Saker", saveID = 21, type = CarType.Class5, cost = 60000 },
        sports with { name = "Peregrine", saveID = 22, type = CarType.Class5, cost = 65000, length = 4.5f, roofHeight = 1.14f, screenBase = 0.64f },
        coupe with { name = "Buzzard", saveID = 23, type = CarType.Class5, cost = 62000, roofHeight = 1.26f, flare = 0.04f, floor = 0.16f, torque = 4000f, topSpeed = 255f },
        sports with { name = "Osprey", saveID = 24, type = CarType.Class5, cost = 70000, width = 2.0f, flare = 0.06f, rearBase = 0.14f, noseHeight = 0.5f },
        sports with { name = "Kite", saveID = 25, type = CarType.Class5, cost = 75000, length = 4.2f, wheelbase = 2.5f, roofHeight = 1.2f, roofNarrow = 0.75f },
        // further groups
        saloon with { name = "Magpie", saveID = 26, type = CarType.Class1, cost = 14000, length = 4.4f, taper = 0.14f, roofHeight = 1.48f },
        hatch with { name = "Jackdaw", saveID = 27, type = CarType.Class1, cost = 11000, length = 4.1f, wheelbase = 2.6f, rearTop = 0.12f, roofHeight = 1.48f },
        estate with { name = "Rook", saveID = 28, type = CarType.Class1, cost = 15500, length = 4.8f, wheelbase = 2.9f },
        suv with { name = "Stoat", saveID = 29, type = CarType.Class4, cost = 29000, length = 4.2f, wheelbase = 2.5f, extras = BodyExtras.RoofRack, roofHeight = 1.76f },
        van with { name = "Carthorse", saveID = 30, type = CarType.Class4, cost = 31000, length = 5.4f, wheelbase = 3.4f, roofHeight = 2.2f, extras = BodyExtras.RoofRack },
        muscle with { name = "Auroch", saveID = 31, type = CarType.Class3, cost = 44000, flare = 0.06f, width = 1.95f, roofHeight = 1.28f, screenBase = 0.6f },
        saloon with { name = "Constable", saveID = 32, type = CarType.Special, cost = 50000, extras = BodyExtras.LightBar | BodyExtras.PushBar, torque = 3600f, topSpeed = 230f, strength = 1.4f },
        pickup with { name = "Ox", saveID = 33, type = CarType.Class4, cost = 34000, length = 5.5f, wheelbase = 3.4f, rearBase = 0.36f, rearTop = 0.38f },
        suv with { name = "Polecat", saveID = 34, type = CarType.Class4, cost = 38000, extras = BodyExtras.SpareWheel | BodyExtras.Snorkel | BodyExtras.RoofRack, wheelRadius = 0.4f },
        coupe with { name = "Shrike", saveID = 35, type = CarType.Class2, cost = 25000, length = 4.1f, wheelbase = 2.45f, roofHeight = 1.34f },
        sports with { name = "Gyrfalcon", saveID = 36, type = CarType.Class5, cost = 90000, width = 2.02f, flare = 0.07f, torque = 4800f, topSpeed = 290f },
        sports with { name = "Hawk Owl", saveID = 37, type = CarType.Class5, cost = 85000, rearBase = 0.2f, rearTop = 0.36f, roofHeight = 1.22f },
        muscle with { name = "Buffalo", saveID = 38, type = CarType.Class3, cost = 48000, length = 5.1f, wheelbase = 3.0f, roofHeight = 1.36f, flare = 0.05f },
        coupe with { name = "Lanner", saveID = 39, type = CarType.Class5, cost = 80000, flare = 0.06f, width = 1.98f, floor = 0.15f, roofHeight = 1.24f, torque = 4500f, topSpeed = 270f },
        saloon with { name = "Erne", saveID = 40, type = CarType.Class2, cost = 30000, length = 4.9f, wheelbase = 3.0f, roofHeight = 1.44f, torque = 3800f, topSpeed = 240f },
        bus with { name = "Omnibus", saveID = 72, type = CarType.Special, cost = 55000 },
        hatch with { name = "Chafer", saveID = 80, type = CarType.Special, cost = 20000, length = 3.9f, roofHeight = 1.52f, roofNarrow = 0.7f, taper = 0.22f, screenTop = 0.6f, rearTop = 0.22f, rearBase = 0.04f, noseHeight = 0.62f },
        tracked with { name = "Bulwark", saveID = 90, cost = 100000 },
    };
}
