using System.Numerics;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// A car's identity and the handles to repaint it, swap its wheels and chassis and apply its
/// engine upgrade. Every drivable car carries one on its root.
/// </summary>
public sealed class CarInfo : Behaviour
{
    public int saveID;
    public string carName = "CarName";
    public int carCost;
    public int carAdsNum;
    public Zefo_CarControllerV3? cc;
    public CarType typeCar = CarType.Class0;
    /// <summary>Catalogue icon (drawn by the garage when it needs one).</summary>
    public Texture2D? iconCar;
    /// <summary>Damage taken is divided by this.</summary>
    public float carStrength = 1f;
    public int nitroUnlockCost = 1000;
    public MeshRenderer? bodyMR;
    public int bodyMatIndex;
    public MeshRenderer? windowMR;
    public int windowMatIndex;
    public bool switchChassisModel = true;
    /// <summary>True: the chassis of an upgrade level comes from the shared upgrade table; false: from <see cref="engineUpgrades"/>.</summary>
    public bool defaultEngineUpgrade = true;
    public bool switchableWheelModels = true;
    public SceneObject? chassis;
    public SceneObject? wheelFL, wheelFR, wheelRL, wheelRR;
    /// <summary>Template names of this car's own chassis models by upgrade level.</summary>
    public string[] engineUpgrades = Array.Empty<string>();

    protected override void OnCreated() => cc ??= GetComponent<Zefo_CarControllerV3>();

    Zefo_CarControllerV3? Controller => cc ??= GetComponent<Zefo_CarControllerV3>();

    // Whole looks -------------------------------------------------------------------------------

    /// <summary>Applies the saved look and upgrade; indices that are out of range fall back to 0 with a log line.</summary>
    public void ApplyCustomization()
    {
        var custom = CarCustomization.I;
        SetBodyColor(SavedColor(custom, CarColorSlot.Body, "body"), false);
        SetWindowColor(SavedColor(custom, CarColorSlot.Window, "windows"), false);
        if (custom.wheels.Length > 0) SetWheels(custom.wheels[custom.WheelIndex(GetWheelIndex())].model, -1);
        SetDecalColor(SavedColor(custom, CarColorSlot.Decal, "decal"), false);
        SetDecal(GetDecalIndex(), false);
        if (saveID != Cars.NoNumberCarID) SetNumberTexture(custom.PlayerNumberTexture());
        GetComponent<WheelMeshMerger>()?.CombineWheelMeshes();
        ApplyUpgrade(GetCurrentUpgradeLevel());
    }

    Color SavedColor(CarCustomization custom, CarColorSlot slot, string what)
    {
        int i = CarProfile.GetColor(saveID, slot);
        return custom.ColorAt(i == CarProfile.NoColor ? 0 : i, what);
    }

    /// <summary>Applies a computer racer's look and a random upgrade level up to <paramref name="diff"/>.</summary>
    public void SetupAI(AIRacer r, int diff)
    {
        var custom = CarCustomization.I;
        SceneObject.Name = r.name;
        if (custom.wheels.Length > 0) SetWheels(custom.wheels[custom.WheelIndex(r.indexWheels)].model, -1);
        SetBodyColor(custom.ColorAt(r.indexBodyColor, "body"), false);
        if (saveID != Cars.NoNumberCarID) SetNumberTexture(r.aiTex ??= custom.GetAITexture(r.carDigit1, r.carDigit2, r.carDigit3));
        SetWindowColor(custom.ColorAt(r.indexWindowColor, "windows"), false);
        SetDecal(RandomSource.Range(0, Math.Max(1, custom.decals.Length)), false);
        SetDecalColor(custom.ColorAt(r.indexDecalColor, "decal"), false);
        GetComponent<WheelMeshMerger>()?.CombineWheelMeshes();
        ApplyUpgrade(AIUpgradeLevel(RandomSource.Value, diff));
    }

    /// <summary>round(value × diff), halves to the even neighbour.</summary>
    public static int AIUpgradeLevel(float value01, int diff) => (int)MathF.Round(value01 * diff, MidpointRounding.ToEven);

    // Single aspects ----------------------------------------------------------------------------

    Material? BodyMaterial => bodyMR != null ? bodyMR.GetOwnMaterial(bodyMatIndex) : null;

    public void SetBodyColor(Color c, bool save)
    {
        var m = BodyMaterial;
        if (m != null) CarPaint.Paint(m, c);
        if (save) CarProfile.SetColor(saveID, CarColorSlot.Body, CarCustomization.I.GetColorIndex(c));
    }

    /// <summary>Puts a fresh window material on the windows, tinted <paramref name="c"/> with the alpha the old one had.</summary>
    public void SetWindowColor(Color c, bool save)
    {
        if (windowMR != null && windowMatIndex >= 0)
        {
            var mats = windowMR.SharedMaterials;
            var glass = new Material(CarEffects.I.Glass);
            float alpha = mats.Length > windowMatIndex && mats[windowMatIndex] is { } old ? old.Color.a : glass.Color.a;
            glass.Color = new Color(c.r, c.g, c.b, alpha);
            // only the glass slot changes: the paint the loose pieces share stays the body's own
            windowMR.SetOwnMaterial(windowMatIndex, glass);
        }
        if (save) CarProfile.SetColor(saveID, CarColorSlot.Window, CarCustomization.I.GetColorIndex(c));
    }

    public void SetDecal(int i, bool save)
    {
        var custom = CarCustomization.I;
        var m = BodyMaterial;
        if (m != null && custom.decals.Length > 0) m.SetTexture(CarPaint.DecalTex1, custom.decals[custom.DecalIndex(i)].Texture);
        if (save) CarProfile.SetDecal(saveID, i);
    }

    public void SetDecalColor(Color c, bool save)
    {
        BodyMaterial?.SetColor(CarPaint.DecalColor1, c);
        if (save) CarProfile.SetColor(saveID, CarColorSlot.Decal, CarCustomization.I.GetColorIndex(c));
    }

    /// <summary>Skid colours are not customisable.</summary>
    public void SetSkidColor(Color c, bool save) { }

    /// <summary>The racing-number decal of the body.</summary>
    public void SetNumberTexture(Texture2D t) => BodyMaterial?.SetTexture(CarPaint.DecalTex2, t);

    /// <summary>Replaces the four wheel models (and the extra wheels' models) with new instances of <paramref name="w"/>.</summary>
    public void SetWheels(string w, int i)
    {
        if (!switchableWheelModels) return;
        var car = Controller;
        float radius = car?.RearRightWheelCollider?.wheelCollider?.radius ?? 0.35f;
        wheelFL = SwapModel(wheelFL, w, radius);
        wheelFR = SwapModel(wheelFR, w, radius);
        wheelRL = SwapModel(wheelRL, w, radius);
        wheelRR = SwapModel(wheelRR, w, radius);
        if (car != null)
            foreach (var extra in car.extraWheels)
            {
                var model = extra?.wheelModel;
                if (model == null || model.Transform.ChildCount == 0) continue;
                SwapModel(model.Transform.GetChild(0).SceneObject, w, extra!.wheelCollider?.radius ?? radius);
            }
        // wheels merged before are gone: the new ones are merged in their place
        if (GetComponent<WheelMeshMerger>() is { IsMerged: true } merger) merger.CombineWheelMeshes();
        CarProfile.SetWheels(saveID, i);
    }

    static SceneObject? SwapModel(SceneObject? old, string template, float scale)
    {
        if (old == null || old.IsDestroyed) return old;
        var made = Make(template, old.Transform.Parent);
        if (made == null) return old;
        made.Transform.SetLocalPositionAndRotation(old.Transform.LocalPosition, old.Transform.LocalRotation);
        made.Transform.LocalScale = new Vector3(scale);
        SceneObject.DestroyImmediate(old);
        return made;
    }

    static SceneObject? Make(string template, Transform? parent)
    {
        if (string.IsNullOrEmpty(template)) return null;
        return Engine.Current.Templates.Instantiate(template, null, null, parent);
    }

    // Upgrades and the chassis ------------------------------------------------------------------

    /// <summary>Multiplies the car's current values by upgrade level <paramref name="i"/> and fits its chassis.</summary>
    public void ApplyUpgrade(int i)
    {
        var custom = CarCustomization.I;
        i = custom.UpgradeIndex(i);
        var u = custom.upgrades[i];
        var car = Controller;
        if (car != null)
        {
            car.maxspeed *= u.topSpeedMultiplier;
            if ((car.rigid ?? GetComponent<Ruckmoor.Platform.Physics.Rigidbody>()) is { } body) body.Mass *= u.wheightMultiplier;
            car.engineTorque *= u.accelerationMultiplier;
            car.tractionHelperStrength *= u.tractionMultiplier;
            car.steerHelperAngularVelStrength *= u.steerHelperMultiplier;
            car.useNOS = true;
        }
        ReplaceChassis(ChassisFor(i));
    }

    string ChassisFor(int level)
    {
        if (defaultEngineUpgrade)
        {
            var ups = CarCustomization.I.upgrades;
            return (uint)level < (uint)ups.Length ? ups[level].chassis : "";
        }
        return (uint)level < (uint)engineUpgrades.Length ? engineUpgrades[level] : "";
    }

    /// <summary>Swaps the chassis model for a new instance of <paramref name="c"/> in the same place.</summary>
    public void ReplaceChassis(string c)
    {
        if (!switchChassisModel || string.IsNullOrEmpty(c)) return;
        var parent = chassis != null && !chassis.IsDestroyed ? chassis.Transform.Parent : Transform;
        var made = Make(c, parent);
        if (made == null) return;
        if (chassis != null && !chassis.IsDestroyed)
        {
            made.Transform.SetLocalPositionAndRotation(chassis.Transform.LocalPosition, chassis.Transform.LocalRotation);
            SceneObject.DestroyImmediate(chassis);
        }
        made.Transform.LocalScale = Vector3.One;
        chassis = made;
    }

    public int GetBodyColorIndex() => Math.Max(0, CarProfile.GetColor(saveID, CarColorSlot.Body));
    public int GetWindowColorIndex() => Math.Max(0, CarProfile.GetColor(saveID, CarColorSlot.Window));
    public int GetDecalColorIndex() => Math.Max(0, CarProfile.GetColor(saveID, CarColorSlot.Decal));
    public int GetDecalIndex() => CarProfile.GetDecal(saveID);
    public int GetWheelIndex() => CarProfile.GetWheels(saveID);
    public int GetCurrentUpgradeLevel() => CarProfile.GetUpgradeLevel(saveID);

    /// <summary>Stores the level in use, fits nitro as bought for the outing and swaps the chassis (the multipliers wait for the next spawn).</summary>
    public void SetCurrentUpgradeLevel(int i)
    {
        CarProfile.SetUpgradeLevel(saveID, i);
        if (Controller is { } car) car.useNOS = NitroUnlocked();
        ReplaceChassis(ChassisFor(i));
    }

    public bool IsUpgradeLevelLocked(int i) => !CarProfile.UpgradeLevelOwned(saveID, i);
    public void UpgradeLevelUnlock(int i) => CarProfile.BuyUpgradeLevel(saveID, i);

    public bool NitroUnlocked() => Utility.I?.isBuyNitro ?? false;
    public void NitroUnlock() => CarProfile.BuyNitro(saveID);

    public static void SetCarDigits(string digits) => RacingNumber.Write(digits);
    public static int[] GetCarDigits() => RacingNumber.Read();
}
