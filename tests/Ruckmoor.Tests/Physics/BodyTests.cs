/*
 * Drives rigid bodies and colliders through the engine and checks where they end up, how fast they
 * move and what rays find. Each test starts a TestEngine before it builds scene objects, since
 * those are created without being handed one, and disposes it on leaving. PhysicsScene supplies
 * the grounds and default unit boxes, and its Steps extension runs frames of 0.02 s, so 50 steps
 * are one second. Several tests run one step between building an object and changing it, so that
 * the change meets something already in the world. Ball and Cube supply the vertices for the
 * convex mesh cases of the first theory.
 */
using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Simulation;

public class BodyTests
{
    /// <summary>
    /// Rings run from pole to pole inclusive, so Ball(0.5f, 20, 24) gives 21 × 24 = 504 points,
    /// with 24 duplicates at each pole. The lowest point is exactly one radius below the origin,
    /// which the expected rest height relies on. The one triangle does not describe a ball, so the
    /// collider's shape has to come from the vertices.
    /// </summary>
    static Mesh Ball(float radius, int rings, int segments)
    {
        var verts = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < segments; s++)
            {
                float th = MathF.PI * r / rings, ph = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * radius);
            }
        return new Mesh("Ball") { Vertices = verts.ToArray(), Triangles = new[] { 0, 1, 2 } };
    }

    static Mesh Cube()
    {
        var verts = new List<Vector3>();
        // Bits 0, 1 and 2 of i pick the side on X, Y and Z: i = 5 (binary 101) gives (0.5, -0.5,
        // 0.5).
        for (int i = 0; i < 8; i++) verts.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        return new Mesh("Cube") { Vertices = verts.ToArray(), Triangles = new[] { 0, 1, 2 } };
    }

    /// <summary>
    /// The rest height is the distance from the origin down to the shape's lowest point. An upright
    /// capsule of height 1.6 gives 0.8, a lying one just its radius of 0.3, and a unit box
    /// stretched to twice its height gives 1.
    /// </summary>
    [Theory]
    // shape on a body, ground kind → height the body's origin rests at
    [InlineData("box", false, 0.5f)]
    [InlineData("box", true, 0.5f)]
    [InlineData("sphere", true, 0.5f)]
    [InlineData("capsule along Y", false, 0.8f)]
    [InlineData("capsule along X", false, 0.3f)]
    [InlineData("convex cube mesh", true, 0.5f)]
    [InlineData("convex ball mesh", false, 0.5f)]
    [InlineData("scaled child box", false, 1f)]
    public void BodiesFallAndRestOnTheGround(string shape, bool meshGround, float restY)
    {
        using var t = new TestEngine();
        if (meshGround) PhysicsScene.MeshGround(); else PhysicsScene.BoxGround();
        var o = new SceneObject(shape);
        o.Transform.Position = new Vector3(0.3f, 3f, -0.2f);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule along Y":
            case "capsule along X":
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.3f;
                cap.Height = 1.6f;
                cap.Direction = shape.EndsWith('X') ? CapsuleDirection.X : CapsuleDirection.Y;
                break;
            case "convex cube mesh": var m = o.AddComponent<MeshCollider>(); m.Convex = true; m.SharedMesh = Cube(); break;
            case "convex ball mesh": var b = o.AddComponent<MeshCollider>(); b.Convex = true; b.SharedMesh = Ball(0.5f, 20, 24); break;
            // The collider sits on a child without a body of its own, so the parent's body has to
            // pick it up along with the child's scale.
            case "scaled child box":
                var child = new SceneObject("Child", o.Transform);
                child.Transform.LocalScale = new Vector3(1f, 2f, 1f);
                child.AddComponent<BoxCollider>();
                break;
        }
        // The body comes after its colliders here, whereas the test of moved children adds one to
        // a body already running. Drag on both motions takes out bounce and rolling, so that 200
        // steps (4 s) are enough to come to rest.
        var rb = o.AddComponent<Rigidbody>();
        rb.AngularDrag = 2f;
        rb.Drag = 0.5f;
        t.Steps(200);
        // The band allows 4 cm of sinking in but just 2 cm of floating. The speed check after it
        // rules out a body that is merely passing through this height.
        Assert.InRange(o.Transform.Position.Y, restY - 0.04f, restY + 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void UnusableSettingsAreLoggedAndFallBack()
    {
        using var t = new TestEngine();
        // Capturing starts before the bad settings are made, so a warning is caught whether it is
        // logged on assignment or during a step.
        using var log = Log.Capture();
        PhysicsScene.BoxGround();
        // A width of zero on X cannot make a solid box. The height is still 1, so a usable
        // fallback lands with its centre near 0.5, which the range check below expects.
        var flat = PhysicsScene.Box(new Vector3(0f, 2f, 0f), size: new Vector3(0f, 1f, 1f));
        flat.Mass = -5f;
        new SceneObject("NoMesh").AddComponent<MeshCollider>();
        var lonely = new SceneObject("Lonely").AddComponent<WheelCollider>();
        t.Steps(60);
        Assert.True(log.Contains("unusable size", LogLevel.Warning));
        Assert.True(log.Contains("mass -5", LogLevel.Warning));
        Assert.True(log.Contains("no usable mesh", LogLevel.Warning));
        Assert.True(log.Contains("no Rigidbody above it", LogLevel.Warning));
        // The fallback shows in the property itself: -5 reads back as 1 once the steps have run.
        Assert.Equal(1f, flat.Mass);
        Assert.InRange(flat.Transform.Position.Y, 0.4f, 0.6f);
        Assert.False(lonely.isGrounded);
    }

    [Fact]
    public void StaticCollidersMovedByGameCodeAreFoundWhereTheyWent()
    {
        using var t = new TestEngine();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>();
        // This step puts the wall into the world at z = 5, so the change below concerns a static
        // collider that is already there.
        t.Steps(1);
        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        wall.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        t.Steps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 20f));
        // The scale of 2 on Z makes the wall reach 1 m either side of z = 8, so its near face is
        // at 7. A copy left at the old place would be hit at 4.5, and one moved but not rescaled
        // at 7.5.
        Assert.Equal(7f, h.distance, 0.01f);

        // one hung two levels below the object that moves goes with it
        var track = new SceneObject("Track");
        var section = new SceneObject("Section", track.Transform);
        var post = new SceneObject("Post", section.Transform);
        post.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        post.AddComponent<BoxCollider>();
        t.Steps(1);
        track.Transform.Position = new Vector3(0f, 0f, 3f);
        t.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, -5f), Vector3.UnitZ, out h, 20f));
        // The post inherits z = 3 from the track, which puts its near face at 2.5, and the ray
        // starts at -5: 7.5. Had the post stayed where it was, the distance would be 4.5.
        Assert.Equal(7.5f, h.distance, 0.01f);
    }

    [Fact]
    public void MovedOrDetachedChildCollidersAreRebuilt()
    {
        using var t = new TestEngine();
        var body = PhysicsScene.Box(new Vector3(0f, 10f, 0f));
        // Without gravity the body stays at y = 10, the height at which the rays below are cast.
        body.UseGravity = false;
        t.Steps(1); // built with its own collider alone: the part joins a body already in the world
        var part = new SceneObject("Part", body.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var partCollider = part.AddComponent<BoxCollider>();
        t.Steps(1);
        // The body's own box spans z from -0.5 to 0.5, so a ray at z = 2 can meet just the part,
        // which covers 1.5 to 2.5.
        Assert.True(Physics.Raycast(new Vector3(-5f, 10f, 2f), Vector3.UnitX, out var h, 10f));
        Assert.Same(partCollider, h.collider);

        part.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        t.Steps(1);
        // At local z = 4 the part covers 3.5 to 4.5. A hit at z = 2 would mean that the old shape
        // is still attached to the body.
        Assert.False(Physics.Raycast(new Vector3(-5f, 10f, 2f), Vector3.UnitX, 10f));
        Assert.True(Physics.Raycast(new Vector3(-5f, 10f, 4f), Vector3.UnitX, out h, 10f));
        Assert.Same(body, h.rigidbody);

        // taken off the body, the part stays behind as a static collider
        part.Transform.SetParent(null);
        // Gravity comes on after the part is detached, so the two separate: in 0.4 s the body
        // drops by about 0.8 m while the part should stay.
        body.UseGravity = true;
        t.Steps(20);
        Assert.True(body.Transform.Position.Y < 9.5f);
        // The ray still hits at y = 10 and z = 4, so detaching kept the part's world position and
        // did not reuse its local offset of (0, 0, 4) as the new one.
        Assert.True(Physics.Raycast(new Vector3(-5f, 10f, 4f), Vector3.UnitX, out h, 10f));
        Assert.Null(h.rigidbody);
    }

    /// <summary>
    /// Force is scaled by time and divided by mass: 10 × 0.02 / 2 = 0.1. Acceleration leaves out
    /// the mass (10 × 0.02 = 0.2), Impulse leaves out the time (10 / 2 = 5), and VelocityChange
    /// leaves out both.
    /// </summary>
    [Theory]
    // mode, force → velocity change after one step of 0.02 s on a 2 kg body
    [InlineData(ForceMode.Force, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float force, float expected)
    {
        using var t = new TestEngine();
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f), mass: 2f);
        box.UseGravity = false;
        t.Steps(1);
        // The two calls push along different axes within the same step, so X checks AddForce and Z
        // checks AddRelativeForce without one hiding the other.
        box.AddForce(new Vector3(force, 0f, 0f), mode);
        box.AddRelativeForce(new Vector3(0f, 0f, force), mode); // unrotated body: along world Z
        t.Steps(1);
        Assert.Equal(expected, box.Velocity.X, 4);
        Assert.Equal(expected, box.Velocity.Z, 4);
    }

    [Fact]
    public void TorquesAndOffCentreForcesSpinTheBody()
    {
        using var t = new TestEngine();
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f));
        box.UseGravity = false;
        box.AngularDrag = 0f;
        t.Steps(1);
        // pushing the +X edge forwards turns the box to the left (negative yaw)
        box.AddForceAtPosition(new Vector3(0f, 0f, 1f), box.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        t.Steps(1);
        // The lever arm (0.5, 0, 0) crossed with the impulse (0, 0, 1) is (0, -0.5, 0). A 1 kg
        // unit cube has an inertia of 1/6, so the spin comes to about -3 rad/s. The linear part is
        // the full impulse over the mass, 1 m/s.
        Assert.True(box.AngularVelocity.Y < -1f, $"{box.AngularVelocity}");
        Assert.Equal(1f, box.Velocity.Z, 3);
        Vector3 edge = box.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f);
        // The spin adds ω × r to the body's velocity, about 3 × 0.5 = 1.5 m/s forwards at this
        // edge.
        Assert.True(box.GetPointVelocity(edge).Z > box.Velocity.Z);

        box.AngularVelocity = Vector3.Zero;
        box.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        // The limit is set after the torque was requested but before the step that applies it, and
        // it still holds: 3 rad/s comes out as 2.
        box.MaxAngularVelocity = 2f;
        t.Steps(1);
        Assert.Equal(2f, box.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void ExplosionPushesAwayAndFadesWithDistance()
    {
        using var t = new TestEngine();
        var near = PhysicsScene.Box(new Vector3(2f, 10f, 0f));
        var far = PhysicsScene.Box(new Vector3(-4f, 10f, 0f));
        var outside = PhysicsScene.Box(new Vector3(0f, 10f, 9f));
        foreach (var b in new[] { near, far, outside }) b.UseGravity = false;
        t.Steps(1);
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(100f, new Vector3(0f, 10f, 0f), 5f, 0f, ForceMode.Impulse);
        t.Steps(1);
        Assert.True(near.Velocity.X > 0f && far.Velocity.X < 0f);
        // Falloff is linear in the distance to the box's centre: 2 m out of a radius of 5 leaves
        // 60 % of 100, divided by a mass of 1. The far box at 4 m gets 20, and the one at 9 m is
        // beyond the radius and gets exactly nothing.
        Assert.Equal(100f * (1f - 2f / 5f), near.Velocity.Length(), 2);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void DeactivatedBodyLeavesTheWorldAndComesBackWhereItWas()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        t.Steps(10);
        // The box is still falling after 0.2 s, so a body left in the simulation would show a
        // changed height below.
        box.SceneObject.SetActive(false);
        float y = box.Transform.Position.Y;
        t.Steps(20);
        Assert.Equal(y, box.Transform.Position.Y);
        // The ray may well hit the ground. What must not happen is that the hit belongs to the
        // inactive box.
        Assert.False(Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var h, 100f) && h.collider!.AttachedRigidbody == box);

        box.SceneObject.SetActive(true);
        // No step runs between the activation and this ray, so the box has to be back in the world
        // by the time SetActive returns.
        Assert.True(Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out h, 100f));
        Assert.Same(box, h.rigidbody);
        t.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void DisabledColliderAndDestroyedBodyChangeWhatCollides()
    {
        using var t = new TestEngine();
        var ground = PhysicsScene.BoxGround();
        var box = PhysicsScene.Box(new Vector3(0f, 1f, 0f));
        t.Steps(60);
        // The box has come to rest by now, so taking away the ground has to set a settled body
        // moving again.
        ground.Enabled = false;
        t.Steps(30);
        Assert.True(box.Transform.Position.Y < 0f, "fell through the disabled ground");

        // without its rigid body a collider stays put as a static one
        var crate = PhysicsScene.Box(new Vector3(10f, 3f, 0f));
        // The argument is the Rigidbody component and not its scene object, so the object and its
        // collider live on.
        SceneObject.Destroy(crate);
        // The height is read after this step, once the removal has taken effect, so that a last
        // bit of falling does not count as movement.
        t.Steps(1);
        float y = crate.Transform.Position.Y;
        t.Steps(30);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.True(Physics.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var h, 20f));
        Assert.Null(h.rigidbody);
    }

    [Fact]
    public void MovingTheTransformTeleportsAndKinematicBodiesFollow()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        t.Steps(10);
        box.Transform.Position = new Vector3(20f, 3f, 0f);
        t.Steps(1);
        Assert.Equal(20f, box.Transform.Position.X, 3);
        // The body arrives at the new place and goes on falling from there within the same step.
        Assert.True(box.Transform.Position.Y < 3f);

        var mover = PhysicsScene.Box(new Vector3(-10f, 0.5f, 0f), name: "Mover");
        mover.IsKinematic = true;
        var pushed = PhysicsScene.Box(new Vector3(-8.4f, 0.5f, 0f), name: "Pushed");
        t.Steps(20);
        for (int i = 0; i < 50; i++)
        {
            // The target is built from the current position, so each call needs its own step
            // before the next one. 0.04 m per step is a speed of 2 m/s.
            mover.MovePosition(mover.Transform.Position + new Vector3(0.04f, 0f, 0f));
            t.Steps(1);
        }
        Assert.Equal(-8f, mover.Transform.Position.X, 2);
        // The mover ends at -8 with its front face at -7.5, so a pushed unit box has its centre at
        // -7 or beyond. The limit of -7.1 leaves room for slight overlap.
        Assert.True(pushed.Transform.Position.X > -7.1f, $"pushed to {pushed.Transform.Position.X}");
        Assert.Equal(0.5f, mover.Transform.Position.Y, 3);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        mover.MoveRotation(turn);
        t.Steps(1);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // this allows an error of about 0.03 rad.
        Assert.True(Quaternion.Dot(turn, mover.Transform.Rotation) > 0.9999f);
        // A second step without a new target: the speed that carried the body through the turn
        // must not linger.
        t.Steps(1);
        Assert.True(mover.AngularVelocity.Length() < 1e-3f, "a kinematic body stops once it is there");
    }

    [Fact]
    public void ConstraintsFreezeMotion()
    {
        using var t = new TestEngine();
        var slider = PhysicsScene.Box(new Vector3(0f, 10f, 0f));
        slider.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var pinned = PhysicsScene.Box(new Vector3(5f, 10f, 0f));
        pinned.Constraints = RigidbodyConstraints.FreezeAll;
        t.Steps(1);
        slider.AddForce(new Vector3(5f, 0f, 5f), ForceMode.VelocityChange);
        pinned.AddForce(new Vector3(5f, 0f, 5f), ForceMode.VelocityChange);
        t.Steps(20);
        Assert.Equal(0f, slider.Transform.Position.X, 3);
        Assert.Equal(0f, slider.Transform.Position.Z, 3);
        Assert.True(slider.Transform.Position.Y < 9.8f);
        // Compared without tolerance: neither gravity nor the push may move a fully frozen body at
        // all. The slider, by contrast, still falls, because its Y axis is free.
        Assert.Equal(new Vector3(5f, 10f, 0f), pinned.Transform.Position);
    }

    [Fact]
    public void CentreOfMassIsSettableAndDrivesTheSimulatedPoint()
    {
        using var t = new TestEngine();
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f), size: new Vector3(2f, 1f, 1f), mass: 3f);
        box.UseGravity = false;
        t.Steps(1);
        Assert.Equal(Vector3.Zero, box.CenterOfMass);
        // A solid box has m(h² + d²) / 12 about its X axis, here 3 × 2 / 12 = 0.5. The length of 2
        // along X plays no part in it.
        Assert.Equal(3f * (1f + 1f) / 12f, box.InertiaTensor.X, 3);
        box.CenterOfMass = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(new Vector3(0.5f, 10f, 0f), box.WorldCenterOfMass);
        box.AngularVelocity = new Vector3(0f, 1f, 0f);
        t.Steps(50); // one second: turns about the shifted centre
        Assert.Equal(0.5f, box.WorldCenterOfMass.X, 2);
        Assert.Equal(10f, box.Transform.Position.Y, 3);
        // The origin circles the shifted centre at a radius of 0.5. One radian of turn moves it by
        // a chord of 2 × 0.5 × sin(0.5) ≈ 0.48, whereas turning about the old centre would leave
        // it in place.
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0f, 10f, 0f)) > 0.3f);
    }

    [Fact]
    public void SameSceneRunsTheSameEveryTime()
    {
        Vector3[] Run()
        {
            using var t = new TestEngine();
            PhysicsScene.MeshGround(size: 60f, cells: 12);
            var boxes = new List<Rigidbody>();
            // The 1.1 m spacing in height keeps the unit boxes from overlapping at the start, and
            // the sideways offsets make them land on each other off centre, where small
            // differences would quickly grow.
            for (int i = 0; i < 12; i++) boxes.Add(PhysicsScene.Box(new Vector3(i % 3 * 0.7f, 1f + i * 1.1f, i % 4 * 0.3f)));
            var car = new TestCar(new Vector3(5f, 0.3f, 0f));
            car.Drive(1f, 0.4f);
            t.Steps(200);
            // ToArray reads the positions while the engine still exists. A lazy sequence would be
            // evaluated after t has been disposed.
            return boxes.Select(b => b.Transform.Position).Append(car.Position).ToArray();
        }
        // Each run has an engine of its own, and the positions must match exactly, without
        // tolerance.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void SleepingBodiesWakeWhenPushed()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f));
        t.Steps(150);
        Assert.True(box.IsSleeping);
        box.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        t.Steps(2);
        Assert.False(box.IsSleeping);
        // Two steps at about 5 m/s lift the box by nearly 0.2 m, so the push was applied in full
        // and not spent on waking it.
        Assert.True(box.Transform.Position.Y > 0.55f);

        var car = new TestCar(new Vector3(5f, 0.03f, 0f));
        // This is longer than the 150 steps after which the resting box above was asleep.
        t.Steps(200);
        Assert.False(car.Body.IsSleeping, "cars never fall asleep");
    }
}
