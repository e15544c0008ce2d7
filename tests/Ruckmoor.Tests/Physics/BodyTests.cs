using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Simulation;

public class BodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BoxFallsAndRestsOnTheGround(bool meshGround)
    {
        using var t = new TestEngine();
        if (meshGround) PhysicsScene.MeshGround(); else PhysicsScene.BoxGround();
        var box = PhysicsScene.Box(new Vector3(0.3f, 3f, -0.2f));
        t.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(MathF.Abs(box.Transform.Position.X - 0.3f) < 0.02f);
    }
}
