using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Platform;

public class TransformPoseTests
{
    public static TheoryData<Vector3> ParentScales => new()
    {
        Vector3.One,
        new Vector3(2.5f, 2.5f, 2.5f),
        new Vector3(-1f, -1f, -1f),
        new Vector3(1f, 2f, 3f),   // not uniform: through the inverse matrix
    };

    [Theory, MemberData(nameof(ParentScales))]
    public void AWorldPoseSetBelowATurnedScaledParentIsTheOneReadBack(Vector3 parentScale)
    {
        using var t = new TestEngine();
        var root = new SceneObject("Root");
        root.Transform.SetPositionAndRotation(new Vector3(3f, -2f, 7f), Maths.Euler(10f, 40f, -25f));
        root.Transform.LocalScale = parentScale;
        var mid = new SceneObject("Mid", root.Transform);
        mid.Transform.SetLocalPositionAndRotation(new Vector3(0.5f, 1f, -1f), Maths.Euler(0f, -70f, 15f));
        var child = new SceneObject("Child", mid.Transform);

        var position = new Vector3(-4f, 5f, 12f);
        var rotation = Maths.Euler(30f, 200f, 5f);
        child.Transform.SetPositionAndRotation(position, rotation);
        Assert.InRange(Vector3.Distance(position, child.Transform.Position), 0f, 1e-4f);
        Assert.InRange(MathF.Abs(Quaternion.Dot(rotation, child.Transform.Rotation)), 1f - 1e-5f, 1f + 1e-5f);

        // the property setters agree
        child.Transform.Position = position + Vector3.UnitX;
        Assert.InRange(Vector3.Distance(position + Vector3.UnitX, child.Transform.Position), 0f, 1e-4f);
    }
}
