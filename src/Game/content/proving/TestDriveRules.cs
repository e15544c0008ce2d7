using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// The test drive's house rules: a car that falls off the ground goes back to the start, K wrecks
/// the test car (and, pressed at the wreck, brings a fresh one), F tips it over to watch it put
/// back on its wheels, and nitro is lent for the drive (given back as it was when the drive ends).
/// </summary>
public sealed class TestDriveRules : Behaviour, ICarMatch
{
    public const KeyCode WreckKey = KeyCode.K, TipKey = KeyCode.F;
    public const string Help = "K  wreck / new car     F  tip over";
    /// <summary>Below the proving ground's lowest field a car has fallen off.</summary>
    public const float FallLimit = -5f;

    public TestDrive.Parts? drive;
    public Vector3 start;
    public float headingDegrees;
    public Color paint = Color.Red;
    public int wrecks;

    bool lentNitro;

    public float ResetHeight => FallLimit;

    public Zefo_CarControllerV3? Car => drive?.Car;

    protected override void OnCreated()
    {
        var utility = Utility.I;
        if (utility == null || utility.isBuyNitro) return;
        utility.BuyNitro();
        lentNitro = true;
    }

    protected override void OnFrame()
    {
        var car = Car;
        if (car == null || car.IsDestroyed) return;
        if (Input.GetKeyDown(WreckKey))
        {
            if (car.destroyed) NewCar();
            else car.Destroy();
        }
        if (Input.GetKeyDown(TipKey) && !car.destroyed) TipOver(car);
    }

    public void CarFell(Zefo_CarControllerV3 car)
    {
        if (car.GetComponent<BackToStart>() is { } back) back.Reset();
        else car.PutBack(start, Maths.Euler(0f, headingDegrees, 0f));
    }

    public void DestroyedCar(SceneObject car, bool hasPlayer)
    {
        wrecks++;
        Log.Info($"{car.Name} is a wreck" + (hasPlayer ? " (the player's car)." : "."));
    }

    /// <summary>Rolls the car onto its roof where it stands, a metre up.</summary>
    public static void TipOver(Zefo_CarControllerV3 car)
    {
        if (car.rigid is not { } body) return;
        var p = car.Transform.Position + new Vector3(0f, 1f, 0f);
        body.Teleport(p, Maths.Euler(0f, car.Transform.EulerAngles.Y, 178f));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The wreck goes; a fresh car takes over at the start, with the player, cameras and controls.</summary>
    public void NewCar()
    {
        if (drive == null) return;
        var old = drive.Car;
        var back = old.GetComponent<BackToStart>();
        drive = TestDrive.Replace(drive, start, headingDegrees, paint);
        if (back != null)
        {
            var again = drive.Car.SceneObject.AddComponent<BackToStart>();
            again.start = back.start;
            again.headingDegrees = back.headingDegrees;
        }
        SceneObject.Destroy(old.SceneObject);
    }

    protected override void OnDestroyed()
    {
        // the nitro was lent for the drive only
        if (lentNitro && Utility.I is { } utility) utility.UseNitro();
    }

    /// <summary>The keys' line of help, under the line of the way back to the start.</summary>
    public static void ShowHelp()
    {
        var canvas = Widgets.Canvas("TestDrive Help");
        var panel = Widgets.Panel(canvas.Transform, "Panel", new Color(0.03f, 0.04f, 0.06f, 0.42f));
        panel.Sprite = HudArt.RoundedBox(300f, 30f, 10f);
        panel.RaycastTarget = false;
        panel.Layout.At(new Vector2(0f, 1f), new Vector2(136f, -116f), new Vector2(300f, 30f), new Vector2(0f, 1f)); // beside the damage display
        var label = Widgets.Label(panel.Transform, "Text", Help, 16f, TextAlign.Center, HudArt.Soft);
        label.Layout.Stretch();
        label.Shadow = true;
    }
}
