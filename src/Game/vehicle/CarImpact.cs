using System.Numerics;
using Ruckmoor.Platform.Physics;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// What the car tells of a hit (the cameras and the display follow it): how fast the two bodies met and
/// the normal of the first contact point.
/// </summary>
public readonly record struct CarImpact(Vector3 relativeVelocity, Vector3 normal)
{
    /// <summary>The impact of a contact report (no points: a normal of zero, which only shakes).</summary>
    public static CarImpact From(Contact contact) =>
        new(contact.RelativeVelocity, contact.ContactCount > 0 ? contact.GetContact(0).normal : Vector3.Zero);
}
