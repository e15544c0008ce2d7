using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Player;

/// <summary>
/// Drops a <see cref="cube"/> at its own position every <see cref="cooldown"/> seconds, thrown at
/// <see cref="startVelocity"/>, each one gone <see cref="despawnAfter"/> seconds later: something to
/// knock about in a test scene.
/// </summary>
public sealed class TestDriveSpawnCube : Behaviour
{
    /// <summary>Builds one cube.</summary>
    public Action<SceneObject>? cube;
    public float cooldown = 1f;
    public float despawnAfter = 10f;
    public Vector3 startVelocity;
    public float timer;
    /// <summary>How many cubes were dropped so far.</summary>
    public int dropped;

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer <= cooldown) return;
        timer = 0f;
        Drop();
    }

    void Drop()
    {
        if (cube == null) return;
        var o = SceneObject.Engine.Templates.Build("Cube", cube, Transform.Position, Transform.Rotation);
        dropped++;
        SceneObject.Destroy(o, despawnAfter);
        if (o.GetComponent<Rigidbody>() is { } body) body.Velocity = startVelocity;
    }
}
