using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// A breakable part of a car: its health and the box, in car coordinates, inside which a hit
/// wears it. The box comes from a box collider on the part's object (which then goes: the part
/// has no physical collider) or, without one, from the box fields as the car kit set them.
/// </summary>
public class CarPart : Behaviour
{
    public Part part;
    public float maxHealth = 100f;
    public float currentHealth;
    /// <summary>Divides incoming part damage.</summary>
    public float strength = 1f;
    /// <summary>Raised after every hit (the player's display tints its indicator from it).</summary>
    public event Action<CarPart>? onHealthChange;
    /// <summary><see cref="currentHealth"/> / <see cref="maxHealth"/> after the last hit.</summary>
    public float f = 1f;
    public Vector3 boxCenter, boxSize, boxSizeHalf;
    /// <summary>Centre of the box in car coordinates.</summary>
    public Vector3 relCarCenterOffset;

    bool boxReady;

    protected override void OnCreated()
    {
        currentHealth = maxHealth;
        SetUpBox();
    }

    /// <summary>
    /// Takes the box from the part's box collider (or its box fields) and places it in car
    /// coordinates by adding up the local positions from the part up to, not including, the car's
    /// root: rotations and scales of the objects in between are not applied.
    /// </summary>
    public void SetUpBox()
    {
        if (boxReady) return;
        boxReady = true;
        if (GetComponent<BoxCollider>() is { } box)
        {
            boxSize = box.Size;
            boxCenter = box.Center;
            box.IsTrigger = true;
            SceneObject.Destroy(box);
        }
        PlaceBox();
    }

    void PlaceBox()
    {
        boxSizeHalf = boxSize * 0.5f;
        var offset = boxCenter;
        for (var t = Transform; t.Parent != null; t = t.Parent) offset += t.LocalPosition;
        relCarCenterOffset = offset;
    }

    /// <summary>Gives the part a box (centre and size in its own object's coordinates) and places it in car coordinates.</summary>
    public void SetBox(Vector3 centre, Vector3 size)
    {
        boxReady = true;
        boxCenter = centre;
        boxSize = size;
        PlaceBox();
    }

    /// <summary>Wears the part: damage ÷ strength comes off its health, then listeners hear of it.</summary>
    public virtual void Hit(float damage, bool isPlayer)
    {
        float s = strength != 0f ? strength : 1f;
        currentHealth = Maths.Clamp(currentHealth - damage / s, 0f, maxHealth);
        f = maxHealth > 0f ? currentHealth / maxHealth : 0f;
        onHealthChange?.Invoke(this);
    }

    /// <summary>Red when broken, else from white towards a light red as it wears (never below 0.2).</summary>
    public Color GetColor()
    {
        if (currentHealth <= 0f) return new Color(1f, 0f, 0f, 1f);
        float t = Maths.Clamp(maxHealth > 0f ? currentHealth / maxHealth : 0f, 0.2f, 1f);
        return new Color(1f, t, t, 1f);
    }

    /// <summary>The car's root object.</summary>
    protected SceneObject CarRoot => Transform.Root.SceneObject;
}
