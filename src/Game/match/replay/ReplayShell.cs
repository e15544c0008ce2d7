using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match.Replay;

/// <summary>
/// Turns a recorded car into a shell for playback: its wheels back where they were registered,
/// the wheels' own bodies gone, its body kinematic without gravity, and nothing of its own left
/// that could move, sound or film it: no game scripts, wheel colliders off, no sound sources, no
/// effects or cameras.
/// </summary>
public static class ReplayShell
{
    static readonly System.Reflection.Assembly engineParts = typeof(Engine).Assembly;

    /// <summary>A game script: a behaviour that isn't one of the engine's own parts.</summary>
    public static bool IsScript(Component c) => c is Behaviour && c.GetType().Assembly != engineParts;

    public static void Make(ReplayBase.Car car)
    {
        for (int i = 0; i < 4; i++)
        {
            var wheel = car.wheelTransforms[i];
            if (wheel == null || wheel.IsDestroyed) continue;
            var parent = car.wheelTransformParents[i];
            if (parent != null && !parent.SceneObject.IsDestroyed) wheel.Transform.SetParent(parent, keepWorldPose: false);
            wheel.Transform.LocalPosition = car.wheelTransformPositions[i];
        }
        for (int i = 0; i < 4; i++)
        {
            var wheel = car.wheelTransforms[i];
            if (wheel == null || wheel.IsDestroyed) continue;
            // out of the simulation at once, gone at the end of the frame
            var own = wheel.GetComponent<Rigidbody>();
            if (own != null) own.Enabled = false;
            SceneObject.Destroy(own);
            var collider = wheel.GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
            SceneObject.Destroy(collider);
        }

        var root = car.transform;
        var body = root.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        Strip(root);
    }

    // this object and every active one below it
    static void Strip(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        foreach (var child in new List<Transform>(o.Transform.Children)) Strip(child.SceneObject);
        var parts = new List<Component>(o.Components);
        foreach (var c in parts)
        {
            if (c is ParticleSystem || c is Camera)
            {
                SceneObject.Destroy(o);
                return;
            }
        }
        foreach (var c in parts)
        {
            if (IsScript(c))
            {
                // off at once, so it can't move the car in what is left of this frame
                ((Behaviour)c).Enabled = false;
                SceneObject.Destroy(c);
            }
            else if (c is WheelCollider wheel) wheel.Enabled = false;
            else if (c is AudioSource) SceneObject.Destroy(c);
        }
    }
}
