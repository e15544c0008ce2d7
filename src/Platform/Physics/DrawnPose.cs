using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// Where a body is drawn between two physics steps. It keeps the pose of the last step and of the
/// one before; after a frame's steps the transform shows the blend of the two by the time left
/// over, and at the end of the frame the simulated pose goes back, bit for bit. A move by game
/// code (a teleport) snaps both poses, so it is never blended across.
/// </summary>
internal struct DrawnPose
{
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation, CurrentRotation;
    // the transform's version when the current pose was taken, and right after the drawn pose was written
    int recordedVersion, shownVersion;
    bool showing;
    // the simulated local pose, kept while the drawn one is shown
    Vector3 simulatedLocalPosition;
    Quaternion simulatedLocalRotation;

    /// <summary>Whether the transform shows the drawn pose and nobody has moved it since.</summary>
    public readonly bool Showing(Transform t) => showing && t.Version == shownVersion;

    /// <summary>Whether something moved the transform since the current pose was taken.</summary>
    public readonly bool MovedSinceRecorded(Transform t) => t.Version != recordedVersion;

    /// <summary>Both poses become the transform's: the body is drawn there at once.</summary>
    public void Snap(Transform t)
    {
        CurrentPosition = PreviousPosition = t.Position;
        CurrentRotation = PreviousRotation = t.Rotation;
        recordedVersion = t.Version;
        showing = false;
    }

    /// <summary>
    /// Before a step: the last step's pose becomes the one drawn from. A body that game code moved
    /// meanwhile jumps when <paramref name="teleports"/> (dynamic bodies); a kinematic one travels
    /// there during the step and is drawn on its way.
    /// </summary>
    public void BeginStep(Transform t, bool teleports)
    {
        if (teleports && MovedSinceRecorded(t)) { Snap(t); return; }
        PreviousPosition = CurrentPosition;
        PreviousRotation = CurrentRotation;
    }

    /// <summary>After a step: the transform's pose is the newest simulated one.</summary>
    public void EndStep(Transform t)
    {
        CurrentPosition = t.Position;
        CurrentRotation = t.Rotation;
        recordedVersion = t.Version;
    }

    /// <summary>After a step: the transform was just given this world pose (the newest simulated one).</summary>
    public void EndStep(Transform t, Vector3 position, Quaternion rotation)
    {
        CurrentPosition = position;
        CurrentRotation = rotation;
        recordedVersion = t.Version;
    }

    /// <summary>Writes the pose <paramref name="blend"/> (0..1) of the way from the previous step to the last; false for a body at rest.</summary>
    public bool Show(Transform t, float blend)
    {
        if (PreviousPosition == CurrentPosition && PreviousRotation == CurrentRotation) return false;
        simulatedLocalPosition = t.LocalPosition;
        simulatedLocalRotation = t.LocalRotation;
        Vector3 position = Vector3.Lerp(PreviousPosition, CurrentPosition, blend);
        Quaternion rotation = Between(PreviousRotation, CurrentRotation, blend);
        // at the top of its tree the blend is the local pose, already of unit length
        if (t.Parent == null) t.RestoreLocalPose(position, rotation);
        else t.SetPositionAndRotation(position, rotation);
        shownVersion = t.Version;
        showing = true;
        return true;
    }

    /// <summary>
    /// The turn <paramref name="blend"/> of the way from <paramref name="from"/> to <paramref name="to"/>, of unit
    /// length: a slerp, or for the small turns of one step (under about 3.6°) the normalised straight
    /// blend, which is the same to a millionth of a radian and needs no inverse cosine and sines.
    /// </summary>
    static Quaternion Between(Quaternion from, Quaternion to, float blend)
    {
        float dot = from.X * to.X + from.Y * to.Y + from.Z * to.Z + from.W * to.W;
        if (MathF.Abs(dot) < 0.9995f) return Quaternion.Normalize(Quaternion.Slerp(from, to, blend));
        return Quaternion.Lerp(from, to, blend);
    }

    /// <summary>
    /// Puts the simulated pose back; true when it did. A transform that game code moved while it
    /// was drawn keeps the new pose, which both poses take (the body will jump there).
    /// </summary>
    public bool Restore(Transform t)
    {
        if (!showing)
        {
            if (MovedSinceRecorded(t)) Snap(t);
            return false;
        }
        showing = false;
        if (t.Version != shownVersion) { Snap(t); return false; }
        t.RestoreLocalPose(simulatedLocalPosition, simulatedLocalRotation);
        recordedVersion = t.Version;
        return true;
    }
}
