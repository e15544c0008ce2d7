using System.Numerics;
using Ruckmoor.Platform.Physics;

namespace Ruckmoor.Tests.Physics;

public class WheelTests
{
    [Fact]
    public void ProbeCar()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.02f, 0f));
        for (int i = 0; i < 20; i++)
        {
            t.Steps(25);
            car.FrontLeft.GetGroundHit(out var h);
            Console.WriteLine($"t={i * 0.5f + 0.5f} pos={car.Position} v={car.Body.Velocity} w={car.Body.AngularVelocity} grounded={car.FrontLeft.isGrounded} force={h.force} sprung={car.FrontLeft.sprungMass} fs={h.forwardSlip} ss={h.sidewaysSlip}");
        }
        car.Drive(1f);
        for (int i = 0; i < 10; i++)
        {
            t.Steps(25);
            car.RearLeft.GetGroundHit(out var h);
            Console.WriteLine($"drive t={i * 0.5f + 0.5f} pos={car.Position} speed={car.ForwardSpeed} rpm={car.RearLeft.rpm} fs={h.forwardSlip}");
        }
        car.Drive(0f, 1f);
        for (int i = 0; i < 10; i++)
        {
            t.Steps(25);
            Console.WriteLine($"turn t={i * 0.5f + 0.5f} pos={car.Position} speed={car.ForwardSpeed} heading={car.Heading}");
        }
        car.Drive(0f, 0f, 1f);
        for (int i = 0; i < 10; i++)
        {
            t.Steps(25);
            car.RearLeft.GetGroundHit(out var h);
            Console.WriteLine($"brake t={i * 0.5f + 0.5f} pos={car.Position} speed={car.ForwardSpeed} rpm={car.RearLeft.rpm} fs={h.forwardSlip}");
        }
    }
}
