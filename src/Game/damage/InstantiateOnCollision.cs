using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>Makes an effect where a prop is hit hard enough (sparks off a barrier, splinters off a fence).</summary>
public sealed class InstantiateOnCollision : Behaviour
{
    public bool onlySpawnOnce;
    /// <summary>Least relative speed (m/s) of a hit that makes the effect.</summary>
    public float minForce = 20f;
    /// <summary>Where the effect appears; the component's own object when none.</summary>
    public SceneObject? spawnPos;
    /// <summary>Template of the effect.</summary>
    public string prefab = "";
    /// <summary>Seconds each effect lives.</summary>
    public float lifeTime = 3f;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.RelativeVelocity.Length() < minForce || prefab.Length == 0) return;
        var at = (spawnPos != null && !spawnPos.IsDestroyed ? spawnPos.Transform : Transform).Position;
        var made = SceneObject.Engine.Templates.Instantiate(prefab, at);
        if (made != null) SceneObject.Destroy(made, lifeTime);
        if (onlySpawnOnce) SceneObject.Destroy(this);
    }
}
