using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Cameras;

/// <summary>Turns its object steadily: <see cref="rot"/> grows along the axis and is read as Euler angles in radians.</summary>
public sealed class RotateAround : Behaviour
{
    public Vector3 rotateAround = Vector3.UnitY;
    /// <summary>Radians per second.</summary>
    public float rotationSpeed = 1f;
    /// <summary>The point the turning is meant to be about; the motion itself doesn't read it.</summary>
    public Transform? rotationCenter;
    /// <summary>The angles turned so far, radians.</summary>
    public Vector3 rot;

    protected override void OnFrame()
    {
        rot += rotateAround * Time.DeltaTime * rotationSpeed;
        Transform.LocalRotation = Maths.Euler(rot * Maths.Rad2Deg);
    }
}
