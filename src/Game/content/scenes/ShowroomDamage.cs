using System.Numerics;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The showroom's damage preview: a key puts random damage on every car shown (new damage at each
/// press, the same for the same press on the same car), another shows them undamaged again.
/// </summary>
public sealed class ShowroomDamage : Behaviour
{
    public const KeyCode DamageKey = KeyCode.D, RepairKey = KeyCode.R;
    public const string Hint = "D  random damage     R  repair";
    /// <summary>Blows of damage per press, and how hard each one is against the garage's standard blow.</summary>
    public float strength = 30f, multiplier = 5f;

    readonly List<MeshDeformEditor> previews = new();
    int presses;

    /// <summary>Gives a shown car its preview of damage (on copies of its body, never its own).</summary>
    public void Show(CarInfo car)
    {
        if (car.bodyMR == null) return;
        var preview = car.SceneObject.AddComponent<MeshDeformEditor>();
        preview.meshFilters.Add(car.bodyMR);
        preview.deformationMultiplier = multiplier;
        preview.setup = false;
        preview.Setup();
        previews.Add(preview);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(DamageKey)) Damage();
        else if (Input.GetKeyDown(RepairKey)) Repair();
    }

    public void Damage()
    {
        presses++;
        for (int i = 0; i < previews.Count; i++)
        {
            previews[i].seed = presses * 7919 + i;
            previews[i].GarageDeform(strength);
        }
        Log.Info("Showroom: random damage " + presses + " on " + previews.Count + " cars");
    }

    public void Repair()
    {
        foreach (var p in previews) p.ResetDeformation();
    }

    /// <summary>The keys' line at the foot of the screen.</summary>
    public static void ShowHint()
    {
        var hint = new SceneObject("Damage Hint").AddComponent<ScreenLabel>();
        hint.Text = Hint;
        hint.Size = 20f;
        hint.Anchor = ScreenAnchor.Bottom;
        hint.Offset = new Vector2(0f, 28f);
        hint.Color = new Color(1f, 1f, 1f, 0.92f);
    }
}
