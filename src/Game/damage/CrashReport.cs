using System.Numerics;
using Ruckmoor.Platform.Physics;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// A copy of a contact report a car accepted: the engine reuses its reports, so whatever is judged
/// later keeps its own relative velocity and points. Its point list is reused from copy to copy.
/// </summary>
public sealed class CrashReport
{
    public Vector3 relativeVelocity;
    public readonly List<ContactPoint> points = new(4);

    public float RelativeSpeed => relativeVelocity.Length();
    public int ContactCount => points.Count;
    public ContactPoint GetContact(int index) => points[index];

    /// <summary>Copies a report's velocity and points over this one.</summary>
    public void CopyFrom(Contact c)
    {
        relativeVelocity = c.RelativeVelocity;
        points.Clear();
        for (int i = 0; i < c.Points.Count; i++) points.Add(c.Points[i]);
    }

    public void CopyFrom(CrashReport c)
    {
        relativeVelocity = c.relativeVelocity;
        points.Clear();
        for (int i = 0; i < c.points.Count; i++) points.Add(c.points[i]);
    }
}
