using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>Putting back a car that fell out of the world or lies on its side or roof.</summary>
public partial class Zefo_CarControllerV3
{
    /// <summary>Seconds the car has lain overturned, added up over separate moments.</summary>
    public float resetTime;
    /// <summary>The last hit of the ray that finds the ground under an overturned car.</summary>
    public RaycastHit hit;
    /// <summary>The scene's match, found on the first frame; null while free driving.</summary>
    public ICarMatch? gm;

    /// <summary>The fall limit with no match.</summary>
    public const float FreeDriveResetHeight = -100f;
    /// <summary>Accumulated seconds on the side or roof before the car is put back on its wheels.</summary>
    public const float OverturnedSeconds = 3f;
    /// <summary>Below this speed (km/h) a car on its side or roof counts as stuck there.</summary>
    public const float OverturnedSpeed = 5f;

    bool matchLooked;

    /// <summary>The scene's match (looked up once, and again after it is gone), or null.</summary>
    public ICarMatch? Match
    {
        get
        {
            if (gm is Component { IsDestroyed: true }) { gm = null; matchLooked = false; }
            if (!matchLooked)
            {
                matchLooked = true;
                gm = SceneObject.FindFirstOfType<ICarMatch>();
            }
            return gm;
        }
    }

    /// <summary>Hands a fallen car to the match and rights a car that has lain on its side or roof for three seconds in all.</summary>
    public virtual void ResetCar()
    {
        var match = Match;
        float limit = match?.ResetHeight ?? FreeDriveResetHeight;
        if (Transform.Position.Y < limit)
        {
            match?.CarFell(this);
            resetTime = 0f;
        }
        if (speed < OverturnedSpeed && rigid is { IsKinematic: false } && IsOverturned(Transform.EulerAngles.Z))
        {
            resetTime += Time.DeltaTime;
            if (resetTime > OverturnedSeconds)
            {
                PutOnWheels();
                resetTime = 0f;
            }
        }
    }

    /// <summary>A roll (degrees, 0 to 360) beyond 60 either way: on the side or on the roof.</summary>
    public static bool IsOverturned(float roll) => roll > 60f && roll < 300f;

    /// <summary>Upright at the same yaw, half a metre above the ground found below (or at the same height when there is none).</summary>
    void PutOnWheels()
    {
        var upright = Maths.Euler(0f, Transform.EulerAngles.Y, 0f);
        var at = Transform.Position;
        int ground = GameSettings.I.groundLayers;
        if (Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out hit, 5f, ground)) at.Y = hit.point.Y + 0.5f;
        if (rigid != null) rigid.Teleport(at, upright);
        else Transform.SetPositionAndRotation(at, upright);
    }

    /// <summary>Puts the car at a pose standing still, without travelling there (a match's spawn point).</summary>
    public void PutBack(Vector3 position, Quaternion rotation)
    {
        if (rigid == null) { Transform.SetPositionAndRotation(position, rotation); return; }
        rigid.Teleport(position, rotation);
        rigid.Velocity = Vector3.Zero;
        rigid.AngularVelocity = Vector3.Zero;
    }
}
