/*
 * Eases the camera towards a point behind the target's level heading, then aims it just above the
 * target.
 */
using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>A plain chase view for the proving ground: behind and above the target, smoothed.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 9f;
    public float height = 3.5f;
    public float smoothing = 4f;

    protected override void OnAfterFrame()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        var flatForward = target.Forward with { Y = 0f };
        // A target pointing straight up or down has no level heading, so world +Z stands in.
        flatForward = flatForward.LengthSquared() > 1e-4f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var wanted = target.Position - flatForward * distance + Vector3.UnitY * height;
        // Exponential decay keeps the easing independent of frame rate: smoothing 4 closes about
        // 6% per 1/60 s frame.
        float k = 1f - MathF.Exp(-smoothing * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(target.Position + Vector3.UnitY * 1f);
    }
}
