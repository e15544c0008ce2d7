using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Simulation;

public class WheelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ParkedCarStaysPutForAMinuteWithoutJitter(bool meshGround)
    {
        using var t = new TestEngine();
        Collider ground = meshGround ? PhysicsScene.MeshGround() : PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(2f, 0.05f, -3f), yawDegrees: 30f);
        t.Steps(100); // settle
        Vector3 start = car.Position;
        float minY = float.MaxValue, maxY = float.MinValue, maxSpeed = 0f;
        for (int i = 0; i < 3000; i++)
        {
            t.Steps(1);
            minY = MathF.Min(minY, car.Position.Y);
            maxY = MathF.Max(maxY, car.Position.Y);
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length());
        }
        Assert.True(Vector3.Distance(start, car.Position) < 0.01f, $"drifted {Vector3.Distance(start, car.Position)} m");
        Assert.True(maxY - minY < 0.001f, $"bobbed {maxY - minY} m");
        Assert.True(maxSpeed < 0.002f, $"moved at up to {maxSpeed} m/s");
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(ground, hit.collider);
            Assert.InRange(hit.force, 0.8f * 300f * 9.81f, 1.2f * 300f * 9.81f);
        }
        Assert.Equal(1200f, car.Wheels.Sum(x => x.sprungMass), 1f);
        // every strut is evaluated from the same state: left and right carry the same load
        car.FrontLeft.GetGroundHit(out var fl);
        car.FrontRight.GetGroundHit(out var fr);
        Assert.Equal(fl.force, fr.force, fl.force * 0.002f);
        // at rest the springs sit at their target: wheel centre 0.2 × 0.5 below full compression
        car.FrontLeft.GetWorldPose(out var pos, out _);
        Assert.Equal(TestCar.WheelRadius, pos.Y, 0.02f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(14f)]
    public void BrakedCarHoldsOnASlope(float slopeDegrees)
    {
        using var t = new TestEngine();
        var ground = PhysicsScene.BoxGround();
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f);
        // facing uphill along +Z; the ground rises towards +Z
        var car = new TestCar(new Vector3(0f, 0.3f, 0f));
        car.Root.Transform.Rotation = ground.Transform.Rotation;
        car.Drive(0f, brake: 1f);
        t.Steps(150);
        Vector3 start = car.Position;
        t.Steps(1500);
        Assert.True(Vector3.Distance(start, car.Position) < 0.01f, $"crept {Vector3.Distance(start, car.Position)} m in 30 s");

        // and without the brake it rolls down
        car.Drive(0f, brake: 0f);
        t.Steps(100);
        Assert.True(car.ForwardSpeed < -0.3f, $"rolling speed {car.ForwardSpeed}");
    }

    [Fact]
    public void DroppedCarSettlesWithoutBouncing()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.5f, 0f));
        float restY = 0f; // where the parked car's origin sits: the springs at their target
        bool landed = false;
        float lowest = float.MaxValue, reboundPeak = float.MinValue;
        for (int i = 0; i < 250; i++)
        {
            t.Steps(1);
            float y = car.Position.Y;
            if (!landed && car.Wheels.All(w => w.isGrounded)) landed = true;
            if (!landed) continue;
            if (y < lowest) { lowest = y; reboundPeak = float.MinValue; }
            else reboundPeak = MathF.Max(reboundPeak, y);
        }
        Assert.True(landed);
        Assert.True(reboundPeak - restY < 0.05f * 0.5f, $"rebounded to {reboundPeak} (rest {restY})");
        Assert.Equal(restY, car.Position.Y, 0.005f);
        Assert.True(car.Body.Velocity.Length() < 0.01f);
        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
    }

    [Fact]
    public void CarAcceleratesTurnsRightAndBrakes()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        t.Steps(50);
        car.Drive(1f);
        t.Steps(250);
        Assert.InRange(car.ForwardSpeed, 10f, 30f);
        Assert.Equal(0f, car.Position.Y, 0.01f); // the ride height holds at speed
        Assert.True(car.RearLeft.rpm > 0f && car.FrontLeft.rpm > 0f);
        Assert.True(MathF.Abs(car.Position.X) < 0.2f, "drove straight");

        car.Drive(0.3f, steer: 1f);
        t.Steps(50);
        Assert.True(car.Heading > 10f, $"heading {car.Heading}: positive steering turns right");
        Assert.True(car.Position.X > 0.5f);

        car.Drive(0f, brake: 1f);
        t.Steps(200);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.05f, $"still rolling at {car.ForwardSpeed}");
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.rpm, 1f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SteeredCarCreepsOffOnATightCircle(float steer)
    {
        // front wheels turned, rear ones straight: the four can't all roll without sliding,
        // yet a light throttle must still pull the car away and round
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        t.Steps(50);
        car.Drive(0.12f, steer: steer);
        Vector3 start = car.Position;
        t.Steps(250);
        Assert.True(Vector3.Distance(start, car.Position) > 1f, $"moved {Vector3.Distance(start, car.Position)} m in 5 s");
        // 2.7 m wheelbase at 30°: a circle of about 4.7 m radius, so the heading follows the path
        float radius = Vector3.Distance(start, car.Position) / (MathF.Abs(car.Heading) * MathF.PI / 180f);
        Assert.True(car.Heading * steer > 20f, $"heading {car.Heading}");
        Assert.InRange(radius, 3.5f, 7f);
        Assert.True(car.Position.X * steer > 0.2f, $"sideways {car.Position.X}");
        // and it rolls rather than drags: the speed stays a crawl on a circle, not a slide
        Assert.InRange(car.ForwardSpeed, 0.2f, 6f);
    }

    [Theory]
    // rear wheels spun up by a big torque: they turn faster than the ground
    [InlineData("spin", 1f)]
    // rolling car with locked wheels: they turn slower than the ground
    [InlineData("lock", -1f)]
    public void ForwardSlipIsPositiveWhenTheWheelOutrunsTheGround(string how, float sign)
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        t.Steps(50);
        if (how == "spin")
        {
            car.RearLeft.motorTorque = car.RearRight.motorTorque = 4000f;
        }
        else
        {
            car.Body.Velocity = car.Root.Transform.Forward * 15f;
            t.Steps(5);
            car.Drive(0f, brake: 1f);
            foreach (var w in car.Wheels) w.brakeTorque = 20000f;
        }
        t.Steps(10);
        Assert.True(car.RearLeft.GetGroundHit(out var hit));
        Assert.True(hit.forwardSlip * sign > 0.3f, $"forward slip {hit.forwardSlip}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SidewaysSlipIsPositiveWhenTheContactMovesToTheWheelsRight(float towardsRight)
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f), yawDegrees: 60f);
        t.Steps(50);
        car.Body.Velocity = car.Root.Transform.Right * (5f * towardsRight);
        t.Steps(2);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.sidewaysSlip * towardsRight > 0.3f, $"{w.Name}: sideways slip {hit.sidewaysSlip}");
            Assert.True(Vector3.Dot(hit.sidewaysDir, car.Root.Transform.Right) > 0.99f);
        }
    }

    [Fact]
    public void LowerSidewaysStiffnessLetsTheCarSlideFurther()
    {
        float SlideSpeedAfterHalfASecond(float stiffness)
        {
            using var t = new TestEngine();
            PhysicsScene.BoxGround();
            var car = new TestCar(new Vector3(0f, 0.03f, 0f));
            t.Steps(50);
            foreach (var w in car.Wheels)
            {
                var c = w.sidewaysFriction;
                c.stiffness = stiffness;
                w.sidewaysFriction = c;
            }
            car.Body.Velocity = car.Root.Transform.Right * 8f;
            t.Steps(25);
            return Vector3.Dot(car.Body.Velocity, car.Root.Transform.Right);
        }
        float grippy = SlideSpeedAfterHalfASecond(1f);
        float icy = SlideSpeedAfterHalfASecond(0.2f);
        Assert.True(icy > grippy + 2f, $"icy {icy} vs grippy {grippy}");
    }

    [Fact]
    public void WorldPoseFollowsSuspensionSteeringAndSpin()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        t.Steps(50);
        car.Drive(0f, steer: 1f);
        car.FrontRight.GetWorldPose(out var pos, out var rot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.Equal(MathF.Sin(30f * MathF.PI / 180f), fwd.X, 0.01f);
        Assert.Equal(TestCar.WheelRadius, pos.Y, 0.02f);

        // rolling forward turns the top of the wheel forwards
        car.Drive(0f);
        car.RearLeft.GetWorldPose(out _, out var before);
        car.Body.Velocity = new Vector3(0f, 0f, 2f);
        t.Steps(3);
        car.RearLeft.GetWorldPose(out _, out var after);
        Vector3 topBefore = Vector3.Transform(Vector3.UnitY, before), topAfter = Vector3.Transform(Vector3.UnitY, after);
        Assert.True(topAfter.Z > topBefore.Z + 0.05f);
    }

    [Fact]
    public void AirborneWheelReportsNoGroundAndSpinsFreely()
    {
        using var t = new TestEngine();
        var car = new TestCar(new Vector3(0f, 50f, 0f));
        car.Body.UseGravity = false;
        car.RearLeft.motorTorque = 100f;
        t.Steps(10);
        Assert.False(car.RearLeft.GetGroundHit(out var hit));
        Assert.Null(hit.collider);
        // torque over the wheel's inertia (½·m·r²) for 0.2 s, less a trace of rolling resistance
        float expectedRpm = 100f / (0.5f * 20f * TestCar.WheelRadius * TestCar.WheelRadius) * 0.2f * 60f / (2f * MathF.PI);
        Assert.Equal(expectedRpm, car.RearLeft.rpm, expectedRpm * 0.02f);
        car.RearLeft.motorTorque = 0f;
        car.RearLeft.brakeTorque = 1000f;
        t.Steps(2);
        Assert.Equal(0f, car.RearLeft.rpm, 0.01f);
    }
}

/// <summary>What the wheels carry and report: weight shares, rolling resistance and slips.</summary>
public class WheelLoadTests
{
    [Theory]
    // centre of mass (x to the right, z forward) -> weight carried by each front and rear wheel on the left and right
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.54f)]   // front-heavy: 70 % on the front axle
    [InlineData(0.32f, -0.27f)] // towards the right rear
    public void EachWheelCarriesItsShareOfTheWeight(float comX, float comZ)
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        car.Body.CenterOfMass = new Vector3(comX, 0.45f, comZ);
        t.Steps(100);
        // wheels at x = ±0.8, z = ±1.35: the shares that balance the centre of mass
        float Share(float x, float z) => 1200f * (0.25f + comX * x / (4f * 0.8f * 0.8f) + comZ * z / (4f * 1.35f * 1.35f));
        Assert.Equal(Share(-0.8f, 1.35f), car.FrontLeft.sprungMass, 6f);
        Assert.Equal(Share(0.8f, 1.35f), car.FrontRight.sprungMass, 6f);
        Assert.Equal(Share(-0.8f, -1.35f), car.RearLeft.sprungMass, 6f);
        Assert.Equal(Share(0.8f, -1.35f), car.RearRight.sprungMass, 6f);
        // and the springs hold the car level under it
        Assert.True(MathF.Abs(car.Root.Transform.Forward.Y) < 0.002f && MathF.Abs(car.Root.Transform.Right.Y) < 0.002f);
    }

    /// <summary>A wheel more on the test car, at <paramref name="at"/> on its body.</summary>
    static WheelCollider ExtraWheel(TestCar car, string name, Vector3 at)
    {
        var o = new SceneObject(name, car.Root.Transform);
        o.Transform.LocalPosition = at;
        var w = o.AddComponent<WheelCollider>();
        w.radius = TestCar.WheelRadius;
        w.suspensionDistance = 0.2f;
        return w;
    }

    [Fact]
    public void ASixWheelerWithAWheelOffAndOneInTheAirRestsOnItsSprings()
    {
        // the struts are worked four wheels at a time: the middle pair shares its four with a
        // wheel that never touches the ground and room for one more; a wheel taken off is in none
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        WheelCollider Add(string name, Vector3 at) => ExtraWheel(car, name, at);
        var middleLeft = Add("MiddleLeft", new Vector3(-0.8f, 0.45f, 0f));
        var middleRight = Add("MiddleRight", new Vector3(0.8f, 0.45f, 0f));
        var spare = Add("Spare", new Vector3(0f, 1.3f, -1.6f));
        spare.suspensionDistance = 0.05f;
        Add("Off", new Vector3(0f, 0.45f, 1.9f)).Enabled = false;
        t.Steps(150);

        var grounded = car.Wheels.Append(middleLeft).Append(middleRight).ToArray();
        float load = 0f;
        foreach (var w in grounded)
        {
            Assert.True(w.GetGroundHit(out var hit), w.Name);
            load += hit.force;
        }
        // the grounded six hold the whole car (the spare's share of the weight included), left as right
        Assert.Equal(1200f * 9.81f, load, 1200f * 9.81f * 0.01f);
        float Force(WheelCollider w) => w.GetGroundHit(out var h) ? h.force : 0f;
        Assert.Equal(Force(car.FrontLeft), Force(car.FrontRight), Force(car.FrontLeft) * 0.005f);
        Assert.Equal(Force(middleLeft), Force(middleRight), Force(middleLeft) * 0.005f);
        Assert.Equal(Force(car.RearLeft), Force(car.RearRight), Force(car.RearLeft) * 0.005f);
        Assert.False(spare.isGrounded);
        Assert.True(MathF.Abs(car.Root.Transform.Right.Y) < 0.002f);
    }

    [Fact]
    public void ASixWheelersMiddlePairAloneDrivesAndBrakesIt()
    {
        // the tyres are worked four wheels at a time as well: the middle pair, the only one driven
        // and braked, is in the second four with room for two more
        using var t = new TestEngine();
        PhysicsScene.BoxGround(size: 2000f);
        var car = new TestCar(new Vector3(0f, 0.03f, -400f));
        WheelCollider Add(string name, Vector3 at) => ExtraWheel(car, name, at);
        var middle = new[] { Add("MiddleLeft", new Vector3(-0.8f, 0.45f, 0f)), Add("MiddleRight", new Vector3(0.8f, 0.45f, 0f)) };
        t.Steps(50);

        foreach (var w in middle) w.motorTorque = 400f;
        t.Steps(100);
        Assert.True(car.ForwardSpeed > 3f, $"{car.ForwardSpeed} m/s after 2 s");
        Assert.True(MathF.Abs(car.Heading) < 0.5f && MathF.Abs(car.Position.X) < 0.05f, $"heading {car.Heading}°, {car.Position.X} m off");
        foreach (var w in middle)
        {
            Assert.True(w.GetGroundHit(out var hit) && hit.forwardSlip > 0.005f, $"{w.Name} pulls with a slip of {hit.forwardSlip}");
            Assert.True(w.rpm > 0f);
        }
        Assert.True(car.FrontLeft.GetGroundHit(out var rolling) && MathF.Abs(rolling.forwardSlip) < 0.05f, $"a front wheel rolls with a slip of {rolling.forwardSlip}");

        foreach (var w in middle) { w.motorTorque = 0f; w.brakeTorque = 1e5f; }
        float before = car.ForwardSpeed;
        t.Steps(10);
        // the locked middle pair slides and drags the car down on its share of the weight
        foreach (var w in middle) Assert.True(w.GetGroundHit(out var hit) && hit.forwardSlip < -0.9f && MathF.Abs(w.rpm) < 0.5f, $"{w.Name} slips {hit.forwardSlip} at {w.rpm} rpm");
        Assert.True(car.ForwardSpeed < before - 0.3f, $"{before} -> {car.ForwardSpeed} m/s");
        Assert.True(MathF.Abs(car.Heading) < 0.5f, $"heading {car.Heading}°");
    }

    [Theory]
    [InlineData("centre of mass")]
    [InlineData("mass")]
    [InlineData("wheel moved")]
    [InlineData("wheels taken off and put back")]
    public void TheWeightShareFollowsChangesMadeToACarOnTheMove(string change)
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        car.Drive(0.3f);
        t.Steps(20);
        switch (change)
        {
            case "centre of mass": car.Body.CenterOfMass = new Vector3(0.3f, 0.45f, 0.4f); break;
            case "mass": car.Body.Mass = 1500f; break;
            case "wheel moved": car.RearLeft.Transform.LocalPosition = new Vector3(-0.9f, 0.45f, -1.7f); break;
            default:
                // the same number of wheels as before the last step, but not the same ones
                car.RearRight.Enabled = false;
                t.Steps(1);
                car.FrontLeft.Enabled = false;
                car.RearRight.Enabled = true;
                break;
        }
        // a car built as the first one is now, whose wheels share its weight for the first time
        var fresh = new TestCar(new Vector3(12f, 0.03f, 0f));
        fresh.Body.CenterOfMass = car.Body.CenterOfMass;
        fresh.Body.Mass = car.Body.Mass;
        for (int i = 0; i < 4; i++)
        {
            fresh.Wheels[i].Transform.LocalPosition = car.Wheels[i].Transform.LocalPosition;
            fresh.Wheels[i].Enabled = car.Wheels[i].Enabled;
        }
        t.Steps(2);
        for (int i = 0; i < 4; i++)
            if (car.Wheels[i].Enabled) Assert.Equal(fresh.Wheels[i].sprungMass, car.Wheels[i].sprungMass, 0.5f);
    }

    [Theory]
    // damping rate -> share of the weight that resists rolling
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.01f)]
    [InlineData(4f, 0.16f)]
    public void RollingResistanceGrowsWithTheSquareOfTheDampingRate(float rate, float share)
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround(size: 2000f);
        var car = new TestCar(new Vector3(0f, 0.03f, -300f));
        car.Body.Drag = 0f;
        foreach (var w in car.Wheels) w.wheelDampingRate = rate;
        t.Steps(50);
        car.Body.Velocity = new Vector3(0f, 0f, 15f);
        t.Steps(10);
        float before = car.ForwardSpeed;
        t.Steps(100);
        float slowing = (before - car.ForwardSpeed) / 2f;
        Assert.Equal(share * 9.81f, slowing, 0.01f + 0.1f * share * 9.81f);
    }

    [Theory]
    // speed along the wheels and sideways, with every wheel locked
    [InlineData(15f, 0f)]
    [InlineData(10f, 3f)]
    [InlineData(0f, 4f)] // no speed along the wheel: the slips are over the 1 m/s floor
    public void ReportedSlipIsTheSlideOverTheGroundSpeed(float along, float sideways)
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        t.Steps(50);
        foreach (var w in car.Wheels) w.brakeTorque = 1e6f;
        car.Body.Velocity = new Vector3(sideways, 0f, along);
        t.Steps(1);
        Assert.True(car.RearLeft.GetGroundHit(out var hit));
        // the slide left after this step's push, over the ground speed left (at least 1 m/s)
        var patch = car.Body.GetPointVelocity(hit.point);
        float v = Vector3.Dot(patch, hit.forwardDir), side = Vector3.Dot(patch, hit.sidewaysDir);
        Assert.True(along == 0f || v > 0.8f * along, $"stopped at once from {along} m/s");
        Assert.Equal(-v / MathF.Max(MathF.Abs(v), 1f), hit.forwardSlip, 0.02f);
        Assert.Equal(side / MathF.Max(MathF.Abs(v), 1f), hit.sidewaysSlip, 0.05f);
    }
}

/// <summary>How the tyre grips when it slides or is braked: the direction of its push and the grip of a fresh brake.</summary>
public class TyreGripTests
{
    static readonly float Deg = MathF.PI / 180f;

    /// <summary>The test car on flat ground, rolling straight ahead at <paramref name="speed"/> with its wheels turning.</summary>
    static TestCar Rolling(TestEngine t, float speed)
    {
        PhysicsScene.BoxGround(size: 2000f);
        var car = new TestCar(new Vector3(0f, 0.03f, -400f));
        t.Steps(50);
        car.Body.Velocity = new Vector3(0f, 0f, speed);
        t.Steps(10); // the tyres spin the wheels up to the ground's speed
        return car;
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) / Deg;

    [Fact]
    public void FourLockedWheelsPushAgainstTheSlideNotTheHeading()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround(size: 2000f);
        var car = new TestCar(new Vector3(0f, 0.03f, 0f));
        t.Steps(50);
        // sliding 10° to the right of the heading with every wheel held
        car.Body.Velocity = new Vector3(MathF.Sin(10f * Deg), 0f, MathF.Cos(10f * Deg)) * 20f;
        foreach (var w in car.Wheels) w.brakeTorque = 20000f;
        t.Steps(2);
        Vector3 before = car.Body.Velocity;
        t.Steps(10);
        Vector3 change = car.Body.Velocity - before;
        float slide = Yaw(before) - car.Heading, push = Yaw(-change) - car.Heading;
        Assert.InRange(slide, 8f, 11f);
        // the push opposes the slide; a push towards the ellipse's diagonal would point about 40° off
        Assert.True(MathF.Abs(push - slide) < 2.5f, $"slide {slide}°, push {push}° off the heading");
    }

    [Fact]
    public void LockedFrontWheelsBarelySteer()
    {
        float HeadingChange(float frontBrake)
        {
            using var t = new TestEngine();
            var car = Rolling(t, 20f);
            car.Drive(0f, steer: 0.5f);
            car.FrontLeft.brakeTorque = car.FrontRight.brakeTorque = frontBrake;
            t.Steps(100);
            return MathF.Abs(car.Heading);
        }
        float locked = HeadingChange(20000f), rolling = HeadingChange(0f);
        Assert.True(locked < 6f, $"locked front wheels turned the car {locked}°");
        Assert.True(rolling > 30f, $"rolling front wheels turned the car only {rolling}°");
    }

    /// <summary>
    /// A car rolling straight ahead and sliding sideways is held back by what its sideways curve
    /// gives at the slide's slip: on the rise, past the peak where the curve falls, further down the
    /// fall and on the asymptote (the slip the push leaves and the one it met bound the grip).
    /// </summary>
    [Theory]
    [InlineData(1f)]   // slip 0.05: on the rise
    [InlineData(5f)]   // slip 0.25: just past the peak
    [InlineData(9f)]   // slip 0.45: down the fall
    [InlineData(30f)]  // slip 1.5: on the asymptote
    public void ASidewaysSlideGripsAsItsCurveGivesAtItsSlip(float sideways)
    {
        var curve = new WheelFrictionCurve(0.15f, 1.1f, 0.8f, 0.6f);
        using var t = new TestEngine();
        var car = Rolling(t, 20f);
        car.Body.Drag = 0f;
        foreach (var w in car.Wheels) w.sidewaysFriction = curve;
        car.Body.Velocity += new Vector3(sideways, 0f, 0f);
        t.Steps(1);
        float before = car.Body.Velocity.X;
        t.Steps(1);
        float after = car.Body.Velocity.X;
        float grip = (before - after) / (0.02f * 9.81f);
        float slipMet = before / car.ForwardSpeed, slipLeft = after / car.ForwardSpeed;
        float low = MathF.Min(curve.Evaluate(slipMet), curve.Evaluate(slipLeft)), high = MathF.Max(curve.Evaluate(slipMet), curve.Evaluate(slipLeft));
        Assert.True(grip > 0.95f * low && grip < 1.05f * high, $"at slip {slipMet:F3}..{slipLeft:F3} the tyres held with {grip:F3}, the curve gives {low:F3}..{high:F3}");
    }

    [Theory]
    [InlineData(2500f)]   // the car's own brake: locks the wheel in a few steps
    [InlineData(20000f)]  // a brake that locks it at once
    public void ABrakeGripsFullyFromItsFirstStep(float torque)
    {
        using var t = new TestEngine();
        var car = Rolling(t, 25f);
        float v0 = car.ForwardSpeed;
        foreach (var w in car.Wheels) w.brakeTorque = torque;
        t.Steps(1);
        float first = v0 - car.ForwardSpeed, v1 = car.ForwardSpeed;
        t.Steps(5);
        float later = (v1 - car.ForwardSpeed) / 5f;
        Assert.True(later > 0.05f, $"slows by {later} m/s a step");
        Assert.True(first > 0.85f * later, $"first step slows by {first} m/s, later ones by {later}");
    }
}

public class WheelFrictionCurveTests
{
    static readonly WheelFrictionCurve curve = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(5f, 0.5f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.6f, 0.75f)]
    public void PassesThroughItsPoints(float slip, float expected) => Assert.Equal(expected, curve.Evaluate(slip), 3);

    [Fact]
    public void RisesToTheExtremumFallsToTheAsymptoteAndScalesWithStiffness()
    {
        float last = 0f;
        for (float s = 0.01f; s <= 0.4f; s += 0.01f) { Assert.True(curve.Evaluate(s) >= last); last = curve.Evaluate(s); }
        for (float s = 0.41f; s <= 1f; s += 0.01f) { Assert.True(curve.Evaluate(s) <= last + 1e-6f); last = curve.Evaluate(s); }
        var half = curve;
        half.stiffness = 0.5f;
        Assert.Equal(curve.Evaluate(0.3f) * 0.5f, half.Evaluate(0.3f), 5);
    }

    [Theory]
    [InlineData(0.3f, 0.25f)] // asymptote slip below the extremum's
    [InlineData(0.3f, 0.3f)]  // the same slip
    public void ACurveWhoseAsymptoteComesFirstStillFallsSmoothly(float extremumSlip, float asymptoteSlip)
    {
        var c = new WheelFrictionCurve(extremumSlip, 1f, asymptoteSlip, 0.75f);
        Assert.Equal(1f, c.Evaluate(extremumSlip), 4);
        Assert.Equal(0.75f, c.Evaluate(2f), 4);
        float last = c.Evaluate(extremumSlip);
        for (float s = extremumSlip; s <= 1f; s += 0.005f)
        {
            float v = c.Evaluate(s);
            Assert.True(v <= last + 1e-6f && last - v < 0.03f, $"grip {last} -> {v} at slip {s}");
            last = v;
        }
    }
}

public class WheelGroundTests
{
    /// <summary>
    /// Ground of every kind, tilted, scaled and moved off its body's centre, and bodies: a long
    /// plank whose bounds start far to the left of most casts over it, with small blocks between.
    /// </summary>
    static void BuildYard()
    {
        var slab = new SceneObject("Slab");
        slab.Transform.SetPositionAndRotation(new Vector3(0f, -0.5f, 0f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.1f));
        slab.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        var b = slab.AddComponent<BoxCollider>();
        b.Center = new Vector3(0.5f, 0f, 1f);
        b.Size = new Vector3(6f, 1f, 12f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(3f, 0f, -2f);
        ball.AddComponent<SphereCollider>().Radius = 1.5f;
        PhysicsScene.MeshGround(size: 20f, cells: 8, y: -1.2f);
        var crate = PhysicsScene.Box(new Vector3(-2f, 1f, 2f), new Vector3(1.5f, 1f, 2f), mass: 10f);
        crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f);
        PhysicsScene.Box(new Vector3(0f, 1.2f, -3.5f), new Vector3(13f, 0.2f, 3f), mass: 50f, name: "Plank");
        for (int i = 0; i < 3; i++) PhysicsScene.Box(new Vector3(-4f + 3f * i, 2.2f, -3.5f), new Vector3(0.6f, 0.4f, 0.6f), mass: 2f, name: "Block");
    }

    [Fact]
    public void CastsAmongTheGatheredGroundAgreeWithTheSceneRaycast()
    {
        using var t = new TestEngine();
        BuildYard();
        t.Steps(1);
        var world = t.Engine.Physics;
        var ground = new WheelGround();
        var kept = new WheelGroundCache();
        var rnd = new Random(3);
        int hits = 0, plankHits = 0;
        var plank = SceneObject.Find("Plank")!.GetComponent<BoxCollider>();
        Vector3 spot = default, dir = -Vector3.UnitY;
        // the second round runs after the slab and the crate were moved and turned and a new slab
        // was laid right under the last spot: boxes already cast against must be met where they
        // stand now, the new one at once. The rays come in bunches around a spot, so the kept
        // search around the last spot is used again as well as searched anew; a bunch shares one
        // direction, as the wheels of a car do
        for (int round = 0; round < 2; round++)
        {
            if (round == 1)
            {
                var slab = SceneObject.Find("Slab")!.Transform;
                slab.SetPositionAndRotation(new Vector3(0.7f, -0.9f, 0.4f), Quaternion.CreateFromYawPitchRoll(-0.5f, 0.1f, 0.25f));
                var crate = SceneObject.Find("Box")!.Transform;
                crate.SetPositionAndRotation(new Vector3(1f, 0.6f, -1f), Quaternion.CreateFromYawPitchRoll(1.9f, -0.4f, 0.3f));
                var laid = new SceneObject("Laid");
                laid.Transform.Position = spot - new Vector3(0f, 0.8f, 0f);
                laid.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
                t.Steps(1);
            }
            for (int i = 0; i < 300; i++)
            {
                if (i % 10 == 0 && (round == 0 || i > 0))
                {
                    spot = new Vector3(rnd.NextSingle() * 12f - 6f, rnd.NextSingle() * 3f - 0.5f, rnd.NextSingle() * 12f - 6f);
                    dir = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, -1f, rnd.NextSingle() - 0.5f));
                }
                var from = spot + new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f);
                ground.Begin();
                ground.Include(from, from + dir * 3f);
                ground.Gather(world, Physics.DefaultRaycastLayers, null, kept);
                var mine = ground.Raycast(from, dir, 3f, out float distance, out var normal);
                bool scene = world.Queries.Raycast(from, dir, 3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, out var b);
                Assert.Equal(scene, mine != null);
                if (!scene) continue;
                hits++;
                if (b.collider == plank) plankHits++;
                Assert.Same(b.collider, mine);
                Assert.Equal(b.distance, distance, 0.002f);
                Assert.True(Vector3.Dot(normal, b.normal) > 0.999f, $"round {round}: normal {normal} vs {b.normal}");
            }
        }
        Assert.True(hits > 150, $"only {hits} rays hit");
        Assert.True(plankHits > 10, $"only {plankHits} rays hit the plank");
    }

    [Fact]
    public void ABoxTurnedBetweenTwoCastsAlongOneDirectionIsMetWhereItStandsNow()
    {
        using var t = new TestEngine();
        var slab = new SceneObject("Slab");
        slab.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        t.Steps(1);
        var world = t.Engine.Physics;
        var ground = new WheelGround();
        var kept = new WheelGroundCache();
        var from = new Vector3(0.5f, 2f, 0.3f);
        for (int k = 0; k < 2; k++)
        {
            if (k == 1)
            {
                slab.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
                t.Steps(1);
            }
            ground.Begin();
            ground.Include(from, from - Vector3.UnitY * 3f);
            ground.Gather(world, Physics.DefaultRaycastLayers, null, kept);
            Assert.NotNull(ground.Raycast(from, -Vector3.UnitY, 3f, out float distance, out var normal));
            Assert.True(world.Queries.Raycast(from, -Vector3.UnitY, 3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, out var b));
            Assert.Equal(b.distance, distance, 0.002f);
            Assert.True(Vector3.Dot(normal, b.normal) > 0.999f, $"cast {k}: normal {normal} vs {b.normal}");
        }
    }
}

public class WheelContactTests
{
    [Theory]
    [InlineData(5f, 0f, 1f)]  // ground falling away to the side under a level car, front wheels steered right
    [InlineData(0f, 3f, 0f)]  // ground climbing ahead of a level car
    [InlineData(3f, 1.5f, -1f)] // both, steered left
    public void TheTyreFrameLiesAlongTheGroundHoweverTheBodySitsOnIt(float rollDegrees, float pitchDegrees, float steer)
    {
        using var t = new TestEngine();
        var ground = PhysicsScene.BoxGround();
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDegrees * MathF.PI / 180f);
        var car = new TestCar(Vector3.Zero);
        car.Drive(0f, steer: steer);
        t.Steps(1); // the body is still level: the ground's normal is off its up axis

        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), $"{w.SceneObject.Name} should touch the ground");
            Vector3 n = hit.normal, fwd = hit.forwardDir, side = hit.sidewaysDir;
            Assert.True(Vector3.Dot(n, Vector3.UnitY) < 0.9999f, "the ground should be tilted under the wheel");
            Assert.Equal(0f, Vector3.Dot(fwd, n), 4);
            Assert.Equal(1f, fwd.Length(), 4);
            Assert.Equal(1f, side.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(side, fwd), 4);
            float steerRadians = w.steerAngle * MathF.PI / 180f;
            var heading = new Vector3(MathF.Sin(steerRadians), 0f, MathF.Cos(steerRadians));
            Assert.True(Vector3.Dot(Vector3.Normalize(fwd with { Y = 0f }), heading) > 0.999f, $"{w.SceneObject.Name}: rolls along {fwd}, steered along {heading}");
        }
    }

    [Fact]
    public void ACarOnARisingLiftRidesAtItsRestingHeight()
    {
        using var t = new TestEngine();
        var lift = PhysicsScene.Box(new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f), mass: 1000f, name: "Lift");
        lift.IsKinematic = true;
        var car = new TestCar(new Vector3(0f, 0.05f, 0f));
        car.Drive(0f, brake: 1f);
        t.Steps(100);
        float restGap = car.Position.Y - (lift.Transform.Position.Y + 0.5f);
        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            lift.MovePosition(lift.Transform.Position + new Vector3(0f, 1f * PhysicsScene.Step, 0f));
            t.Steps(1);
            // past the start-up, the struts must answer the lift's motion, not see it as a bump
            if (i >= 100) worst = MathF.Max(worst, MathF.Abs(car.Position.Y - (lift.Transform.Position.Y + 0.5f) - restGap));
        }
        Assert.True(lift.Transform.Position.Y > 3f, "the lift should have risen");
        Assert.True(worst < 0.01f, $"rode {worst} m off its resting height on the lift");
    }

    [Fact]
    public void ASofterDamperLetsADroppedCarBounceMore()
    {
        float Rebound(float damper)
        {
            using var t = new TestEngine();
            PhysicsScene.BoxGround();
            var car = new TestCar(new Vector3(0f, 0.5f, 0f));
            foreach (var w in car.Wheels) w.suspensionSpring = new JointSpring(35000f, damper, 0.5f);
            float lowest = float.MaxValue, peak = float.MinValue;
            for (int i = 0; i < 200; i++)
            {
                t.Steps(1);
                float y = car.Position.Y;
                if (y < lowest) { lowest = y; peak = float.MinValue; }
                else peak = MathF.Max(peak, y);
            }
            return peak - lowest;
        }
        float soft = Rebound(800f), firm = Rebound(4500f);
        Assert.True(soft > 2f * firm + 0.005f, $"rebound {soft} m with a soft damper, {firm} m with a firm one");
    }
}
