using Ruckmoor.Game.Shell;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>How the back of the cabin ends.</summary>
public enum BodyStyle { Hatchback, Saloon, Coupe, Muscle, Estate, Pickup, Van, Suv, Sports, Bus, Tracked }

/// <summary>Roof-mounted or bolted-on extras that set a car apart.</summary>
[Flags]
public enum BodyExtras
{
    None = 0,
    LightBar = 1,
    PushBar = 2,
    RoofRack = 4,
    BonnetBulge = 8,
    SpareWheel = 16,
    Turret = 32,
    Snorkel = 64,
}

/// <summary>
/// One car of the kit: its identity in the catalogue, its proportions (metres; z runs from the
/// rear bumper to the front bumper, y up from the ground) and its driving character.
/// </summary>
public sealed record BodyDesign
{
    public string name = "Car";
    public int saveID;
    public int cost;
    public int adsNum;
    public CarType type = CarType.Class0;
    public float strength = 1f;
    public BodyStyle style = BodyStyle.Hatchback;
    public BodyExtras extras;

    public float length = 4.0f;
    public float width = 1.76f;
    public float wheelbase = 2.5f;
    /// <summary>Share of the overhang in front of the front axle (the rest is behind the rear axle).</summary>
    public float frontOverhangShare = 0.55f;
    public float wheelRadius = 0.33f;
    public float tyreWidth = 0.22f;
    public float floor = 0.22f;
    /// <summary>Height of the nose top, the bonnet at the windscreen, the waist and the boot deck.</summary>
    public float noseHeight = 0.72f;
    public float cowlHeight = 0.92f;
    public float beltHeight = 0.95f;
    public float deckHeight = 0.9f;
    public float roofHeight = 1.45f;
    /// <summary>Fractions of the length (0 rear, 1 front): windscreen base and top, rear window top and base.</summary>
    public float screenBase = 0.68f, screenTop = 0.55f, rearTop = 0.25f, rearBase = 0.12f;
    /// <summary>Roof half width as a share of the waist half width.</summary>
    public float roofNarrow = 0.82f;
    /// <summary>Extra half width over the wheels.</summary>
    public float flare = 0.0f;
    /// <summary>How far the nose and tail corners are pulled in.</summary>
    public float taper = 0.1f;

    // driving
    public float mass = 1200f;
    public float torque = 2800f;
    public float topSpeed = 200f;
    public float steer = 38f;
    public float suspension = 0.2f;
    public float spring = 35000f;

    public float FrontZ => length * 0.5f;
    public float RearZ => -length * 0.5f;
    public float FrontAxle => FrontZ - (length - wheelbase) * frontOverhangShare;
    public float RearAxle => FrontAxle - wheelbase;
    public float HalfWidth => width * 0.5f;
    public float TrackHalf => HalfWidth - tyreWidth * 0.5f - 0.05f;
    /// <summary>The wheel centre's height when the car stands on its springs.</summary>
    public float AxleHeight => wheelRadius + 0.02f;
    public float AtLength(float fraction) => RearZ + length * fraction;
}
