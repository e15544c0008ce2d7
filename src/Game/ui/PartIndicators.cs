using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The small top view of the player's car on the HUD: body, engine and four wheels, each tinted
/// from white to red as the part wears. The body follows the car's health and flashes on a hit.
/// It binds itself to the player's car when there is one.
/// </summary>
public sealed class PartIndicators : Behaviour
{
    /// <summary>Seconds the body indicator shows its hit flash.</summary>
    public const float FlashTime = 0.25f;

    /// <summary>The indicator of each part, by <see cref="Part"/>.</summary>
    public readonly Image?[] images = new Image?[6];

    Health? health;
    SceneObject? boundTo;
    Color bodyTarget = Color.White;
    float flash;
    Action<CarPart>? onPart;
    Action<Health>? onHealth;
    readonly List<CarPart> found = new();

    protected override void OnFrame()
    {
        // the car the touch interface drives is the player's
        var car = MobileControls.I?.car;
        var target = car != null && !car.IsDestroyed ? car.SceneObject : null;
        if (target != boundTo) Bind(target);
        if (images[(int)Part.Body] is not { } body) return;
        flash -= Time.UnscaledDeltaTime;
        body.Color = (flash > 0f ? Health.HitFlash : bodyTarget).WithAlpha(0.9f);
    }

    /// <summary>Shows a part's state on its indicator (what each part's change event calls).</summary>
    public void DamagedPart(CarPart part)
    {
        int i = (int)part.part;
        if ((uint)i >= (uint)images.Length || images[i] is not { } image) return;
        if (part.part == Part.Body && health != null) return; // the body shows the car's health
        image.Color = part.GetColor().WithAlpha(0.9f);
    }

    void HealthChanged(Health h)
    {
        bodyTarget = Health.IndicatorColor(h.curHealth, h.maxHealth);
        flash = FlashTime;
    }

    void Bind(SceneObject? car)
    {
        onPart ??= DamagedPart;
        onHealth ??= HealthChanged;
        if (boundTo != null && !boundTo.IsDestroyed)
        {
            found.Clear();
            boundTo.GetComponentsInChildren(found, includeInactive: true);
            foreach (var p in found) p.onHealthChange -= onPart;
            if (health != null) health.onHealthChange -= onHealth;
        }
        boundTo = car;
        health = null;
        bodyTarget = Color.White;
        foreach (var image in images) if (image != null) image.Color = Color.White.WithAlpha(0.9f);
        if (car == null) return;
        found.Clear();
        car.GetComponentsInChildren(found, includeInactive: true);
        foreach (var p in found) p.onHealthChange += onPart;
        health = car.GetComponent<Health>();
        if (health != null)
        {
            health.onHealthChange += onHealth;
            if (health.IsDead || health.curHealth > 0f) bodyTarget = Health.IndicatorColor(health.curHealth, health.maxHealth);
        }
        foreach (var p in found) DamagedPart(p);
    }
}
