using System.Numerics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content;

/// <summary>Turns its object steadily about the world's up axis.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 20f;

    /// <summary>A long frame (a scene load, a stall) turns the table by at most this much time.</summary>
    const float LongestStep = 1f / 30f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * MathF.Min(Time.DeltaTime, LongestStep), Space.World);
}
