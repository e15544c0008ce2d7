using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Simulation;

namespace Ruckmoor.Tests.Platform;

/// <summary>A renderer that draws nothing and calls back when the frame is drawn (what it sees is what is drawn).</summary>
sealed class DrawProbe : IRenderBackend
{
    public Action? Drawn;
    public void Render(Engine engine) => Drawn?.Invoke();
    public void Present() { }
    public RgbImage? CaptureFrame() => null;
    public void Dispose() { }
}

/// <summary>Runs a hook of the test's in every physics step or frame.</summary>
sealed class Hooks : Behaviour
{
    public Action? Step, Frame;
    protected internal override void OnPhysicsStep() => Step?.Invoke();
    protected internal override void OnFrame() => Frame?.Invoke();
}

public class DrawnMotionTests
{
    static Rigidbody Floating(Vector3 at, Vector3 velocity, bool kinematic = false)
    {
        var body = PhysicsScene.Box(at, name: kinematic ? "Lift" : "Puck");
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        body.Velocity = velocity;
        return body;
    }

    [Theory]
    // frame time, kinematic (moved by MovePosition in the step) or a dynamic body coasting
    [InlineData(1f / 30f, false)]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 144f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(1f / 144f, true)]
    public void ABodyIsDrawnAdvancingEveryFrameWhileTheStepsSeeWholeSteps(float frame, bool kinematic)
    {
        var probe = new DrawProbe();
        using var t = new TestEngine(probe);
        const float speed = 20f;
        var body = Floating(new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, speed), kinematic);
        var wing = new SceneObject("Wing", body.Transform);
        wing.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var hooks = body.SceneObject.AddComponent<Hooks>();
        var stepped = new List<float>();
        hooks.Step = () =>
        {
            stepped.Add(body.Transform.Position.Z);
            if (kinematic) body.MovePosition(body.Transform.Position + new Vector3(0f, 0f, speed * PhysicsScene.Step));
        };
        var drawn = new List<float>();
        float wingOff = 0f;
        probe.Drawn = () =>
        {
            drawn.Add(body.Transform.Position.Z);
            wingOff = MathF.Max(wingOff, Vector3.Distance(body.Transform.Position + new Vector3(2f, 0f, 0f), wing.Transform.Position));
        };

        t.Frames((int)(1f / frame), frame);

        // inside a step the body stands exactly where the steps so far took it: whole steps on
        const float perStep = PhysicsScene.Step * speed;
        for (int k = 1; k < stepped.Count; k++) Assert.Equal(perStep, stepped[k] - stepped[k - 1], 3);
        Assert.Equal(MathF.Round(stepped[0] / perStep) * perStep, stepped[0], 3);
        // drawn, it moves on by speed × frame time every frame (once the first step is behind it)
        for (int i = (int)(0.1f / frame); i < drawn.Count; i++)
            Assert.InRange(drawn[i] - drawn[i - 1], 0.98f * speed * frame, 1.02f * speed * frame);
        // and what hangs from it comes along
        Assert.InRange(wingOff, 0f, 1e-4f);
    }

    [Theory]
    // frame time, spin in radians a second: a few degrees a step and nearly the most a body may turn
    [InlineData(1f / 144f, 2f)]
    [InlineData(1f / 144f, 6.5f)]
    [InlineData(1f / 60f, 6.5f)]
    public void ASpinningBodyIsDrawnTurningEvenlyEveryFrame(float frame, float spin)
    {
        var probe = new DrawProbe();
        using var t = new TestEngine(probe);
        var body = Floating(new Vector3(0f, 5f, 0f), Vector3.Zero);
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(0f, spin, 0f);
        var headings = new List<float>();
        probe.Drawn = () =>
        {
            Vector3 f = body.Transform.Forward;
            headings.Add(MathF.Atan2(f.X, f.Z));
        };

        t.Frames((int)(0.5f / frame), frame);

        for (int i = (int)(0.1f / frame); i < headings.Count; i++)
        {
            float turned = headings[i] - headings[i - 1];
            if (turned < -MathF.PI) turned += 2f * MathF.PI;
            Assert.InRange(turned, 0.98f * spin * frame, 1.02f * spin * frame);
        }
    }

    // how a coasting body (a kinematic one moved on each step for "teleport kinematic") is put far away
    public static TheoryData<string> Teleports => new() { "between frames", "frame hook", "step hook", "move position", "teleport kinematic" };

    [Theory, MemberData(nameof(Teleports))]
    public void ATeleportIsDrawnAtOnceNeverBlendedAcross(string when)
    {
        var probe = new DrawProbe();
        using var t = new TestEngine(probe);
        bool kinematic = when == "teleport kinematic";
        var body = Floating(new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 10f), kinematic);
        var hooks = body.SceneObject.AddComponent<Hooks>();
        var far = new Vector3(500f, 5f, 0f);
        bool jump = false;
        void Jump()
        {
            if (kinematic) body.MovePosition(body.Transform.Position + new Vector3(0f, 0f, 0.2f));
            if (!jump) return;
            jump = false;
            if (kinematic) body.Teleport(far, Quaternion.Identity);
            else if (when == "move position") body.MovePosition(far);
            else body.Transform.Position = far;
        }
        if (when == "frame hook") hooks.Frame = Jump;
        else if (when != "between frames") hooks.Step = Jump;
        var drawnX = new List<float>();
        probe.Drawn = () => drawnX.Add(body.Transform.Position.X);

        t.Frames(30);
        jump = true;
        if (when == "between frames") Jump();
        t.Frames(30);

        // every frame is drawn either at the start or at the far place, none on the way
        Assert.All(drawnX, x => Assert.True(MathF.Abs(x) < 1e-3f || MathF.Abs(x - 500f) < 1e-3f, $"drawn at x = {x}"));
        Assert.True(MathF.Abs(drawnX[^1] - 500f) < 1e-3f);
        Assert.Equal(500f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void DrawingNeverChangesTheSimulation()
    {
        // the same spinning throw in frames of one step and in frames of 1/144 s: bit for bit the same
        (Vector3, Quaternion, Vector3) Throw(float frame, bool rebuildMidFrame)
        {
            using var t = new TestEngine(new DrawProbe());
            var box = PhysicsScene.Box(new Vector3(0f, 3f, 0f), new Vector3(1f, 0.5f, 2f));
            box.Velocity = new Vector3(4f, 6f, 1f);
            box.AngularVelocity = new Vector3(2f, 5f, -1f);
            var hooks = box.SceneObject.AddComponent<Hooks>();
            // a body rebuilt while it is drawn (its centre of mass set again) stays where it was simulated
            if (rebuildMidFrame) hooks.Frame = () => box.CenterOfMass = new Vector3(0f, 0f, 0.25f);
            else box.CenterOfMass = new Vector3(0f, 0f, 0.25f);
            while (t.Engine.Physics.StepIndex < 100) t.Engine.RunFrame(frame);
            return (box.Transform.Position, box.Transform.Rotation, box.Velocity);
        }

        var reference = Throw(PhysicsScene.Step, false);
        Assert.Equal(reference, Throw(1f / 144f, false));
        var (position, _, _) = Throw(1f / 144f, true);
        Assert.InRange(Vector3.Distance(reference.Item1, position), 0f, 1e-3f);
    }
}
