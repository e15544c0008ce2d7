using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Platform;

/// <summary>Pins the game's frame: +X right, +Y up, +Z forward, positive yaw turns right, Euler Z then X then Y.</summary>
public class CoordinateTests
{
    public static IEnumerable<object[]> Turns() => new[]
    {
        // euler (x, y, z) degrees, vector, expected image
        new object[] { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },     // yaw right: forward becomes right
        new object[] { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        new object[] { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        new object[] { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },    // pitch +90: nose down
        new object[] { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },     // roll +90: right side up
        // order: z first, then x, then y
        new object[] { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        new object[] { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        new object[] { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },     // roll takes right to up, pitch takes up to forward
    };

    [Theory, MemberData(nameof(Turns))]
    public void EulerTurnsVectorsAsTheGameExpects(Vector3 euler, Vector3 v, Vector3 expected)
    {
        var r = Vector3.Transform(v, Maths.Euler(euler));
        Assert.True(Vector3.Distance(expected, r) < 1e-5f, $"{euler} turned {v} to {r}, not {expected}");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 135, 270)]
    [InlineData(80, 359, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(89.9f, 10, 0)]
    public void EulerRoundTripsToTheSameRotation(float x, float y, float z)
    {
        var q = Maths.Euler(x, y, z);
        var back = Maths.ToEuler(q);
        Assert.InRange(back.X, 0f, 360f); Assert.InRange(back.Y, 0f, 360f); Assert.InRange(back.Z, 0f, 360f);
        Assert.True(Maths.Angle(q, Maths.Euler(back)) < 0.05f, $"{x},{y},{z} came back as {back}");
    }

    [Fact]
    public void TransformHierarchyComposesPoseAndScale()
    {
        using var t = new TestEngine();
        var car = new SceneObject("car");
        car.Transform.Position = new Vector3(10, 0, 5);
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        car.Transform.LocalScale = new Vector3(2, 2, 2);
        var wheel = new SceneObject("wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 1); // front right, in car space

        // the car faces +X: its right is -Z; scaled by 2
        AssertNear(new Vector3(12, 0, 3), wheel.Transform.Position);
        AssertNear(Vector3.UnitX, wheel.Transform.Forward);
        AssertNear(new Vector3(1, 0, 1), car.Transform.InverseTransformPoint(wheel.Transform.Position));
        Assert.Equal(new Vector3(2, 2, 2), wheel.Transform.LossyScale);

        // keep the world pose when re-parenting
        var world = wheel.Transform.Position;
        wheel.Transform.SetParent(null);
        AssertNear(world, wheel.Transform.Position);
        AssertNear(Vector3.UnitX, wheel.Transform.Forward);
    }

    [Fact]
    public void LookAtRotateAroundAndRotate()
    {
        using var t = new TestEngine();
        var cam = new SceneObject("cam").Transform;
        cam.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, cam.Forward);
        Assert.Equal(90f, cam.EulerAngles.Y, 3);

        cam.Position = new Vector3(0, 0, -10);
        cam.Rotation = Quaternion.Identity;
        cam.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        AssertNear(new Vector3(-10, 0, 0), cam.Position);
        AssertNear(Vector3.UnitX, cam.Forward); // still looks at the centre

        cam.Rotation = Quaternion.Identity;
        cam.Rotate(new Vector3(0, 45, 0));
        cam.Rotate(new Vector3(0, 45, 0));
        AssertNear(Vector3.UnitX, cam.Forward);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
