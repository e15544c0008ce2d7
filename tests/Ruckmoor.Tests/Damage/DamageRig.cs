using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Damage;

/// <summary>
/// Bare damageable cars (a box, health and the crash side, no controller) and hand-made contact
/// reports, so the crash rules can be checked without driving anything.
/// </summary>
internal static class DamageRig
{
    public static CarCollision Car(string name, Vector3 position, float heading = 0f, Vector3 velocity = default, float strength = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, Maths.Euler(0f, heading, 0f));
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var health = o.AddComponent<Health>();
        health.maxHealth = 100f;
        health.carStrength = strength;
        health.SetUp();
        var cc = o.AddComponent<CarCollision>();
        cc.lastVelocity = velocity;
        return cc;
    }

    /// <summary>A car's report of touching another object's collider.</summary>
    public static Contact Touch(CarCollision by, SceneObject other, Vector3 relativeVelocity, params Vector3[] points)
    {
        var c = new Contact
        {
            RelativeVelocity = relativeVelocity,
            Collider = by.GetComponent<Collider>(),
            OtherCollider = other.GetComponent<Collider>(),
            OtherObject = other,
        };
        if (points.Length == 0) points = new[] { (by.Transform.Position + other.Transform.Position) * 0.5f };
        foreach (var p in points) c.Points.Add(new ContactPoint { point = p });
        return c;
    }

    public static SceneObject Wall(string name, int layer, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
        return o;
    }

    /// <summary>Five window stages, each told apart by name.</summary>
    public static Material?[] GlassStages()
    {
        var stages = new Material?[5];
        for (int i = 0; i < 5; i++) stages[i] = new Material(ShaderKind.Transparent, "Stage " + i) { Color = new Color(0.2f, 0.2f, 0.2f, 0.4f) };
        return stages;
    }

    /// <summary>A health with a body and a window renderer to watch its marks on.</summary>
    public static Health Marked(Material?[]? glass = null)
    {
        var o = new SceneObject("Marked car");
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = new Material?[] { new Material(ShaderKind.MaskedTint, "Paint"), new Material(ShaderKind.Transparent, "Tinted") { Color = new Color(0.5f, 0.1f, 0.1f, 0.4f) } };
        var h = o.AddComponent<Health>();
        h.bodyMR = r;
        h.bodyMatIndex = 0;
        h.windowMR = r;
        h.windowMatIndex = 1;
        h.glassMaterials = glass ?? GlassStages();
        h.SetUp();
        return h;
    }
}

/// <summary>A match that counts what the damage model tells it.</summary>
internal sealed class CountingReferee : Behaviour, IMatchReferee
{
    public readonly List<Health> wrecks = new();
    public readonly List<float> dealt = new();
    public bool race;

    public void DestroyedCar(Health car) => wrecks.Add(car);
    public void AddPlayerDealtDamage(float amount) => dealt.Add(amount);
    public bool PartsKeepWorking => race;
}
