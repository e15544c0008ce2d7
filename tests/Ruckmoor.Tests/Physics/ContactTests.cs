/*
 * Checks which contact and trigger reports the engine sends, to which side, how often and with
 * what data. ContactLog is attached to the objects under test, and the engine calls its overrides
 * while steps run; the tests then read its public fields. The counters cover all reports, while
 * the Begin fields keep the values of the first contact. ContactTests puts such a log on one or
 * both objects of a pair, steps the scene and compares the two views, which should mirror each
 * other.
 */
using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Simulation;

/// <summary>Counts the contact and trigger reports its object gets, keeping the first begin.</summary>
public sealed class ContactLog : Behaviour
{
    public int Begins, Stays, Ends, Enters, Exits;
    /// <summary>
    /// These keep their default values until a first contact begins, so check Begins before reading
    /// anything into them.
    /// </summary>
    public Vector3 BeginNormal, BeginRelativeVelocity, BeginImpulse, BeginPoint;
    public float BeginSeparation;
    public Collider? BeginOther, LastTriggerOther;
    public SceneObject? BeginOtherObject;
    public int BeginPointCount;

    protected internal override void OnContactBegin(Contact c)
    {
        // The increment happens on each call and the comparison uses the old value, so the first
        // call goes on to record and later ones are just counted.
        if (Begins++ > 0) return;
        BeginNormal = c.GetContact(0).normal;
        BeginPoint = c.GetContact(0).point;
        BeginSeparation = c.GetContact(0).separation;
        BeginRelativeVelocity = c.RelativeVelocity;
        BeginImpulse = c.Impulse;
        BeginOther = c.OtherCollider;
        BeginOtherObject = c.OtherObject;
        BeginPointCount = c.ContactCount;
    }

    protected internal override void OnContactStay(Contact c) => Stays++;
    protected internal override void OnContactEnd(Contact c) => Ends++;
    /// <summary>
    /// Enter and exit write the same field, so after a full pass it holds the collider named by the
    /// exit.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) { Enters++; LastTriggerOther = other; }
    protected internal override void OnTriggerExit(Collider other) { Exits++; LastTriggerOther = other; }
}

public class ContactTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingBoxReportsBeginStayEndToBothSides(bool meshGround)
    {
        using var t = new TestEngine();
        Collider ground = meshGround ? PhysicsScene.MeshGround() : PhysicsScene.BoxGround();
        // The ground has no rigid body, yet its log must be told about the contact as well.
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var box = PhysicsScene.Box(new Vector3(0f, 3f, 0f));
        var log = box.SceneObject.AddComponent<ContactLog>();

        t.Steps(120);
        // One begin and no end means that the contact is counted per pair, not per point or
        // triangle, and that the box does not bounce free.
        Assert.Equal(1, log.Begins);
        Assert.Equal(0, log.Ends);
        // The fall takes about 0.7 s, or 36 of the 120 steps, which leaves ample time for more
        // than 30 stays.
        Assert.True(log.Stays > 30, $"stays {log.Stays}");
        Assert.True(log.BeginNormal.Y > 0.99f, $"box normal {log.BeginNormal}: from the ground into the box");
        // The velocity is the receiver's own minus the other's. A drop of 2.5 m gives about -7 m/s
        // on Y for the box, and the same with the opposite sign in the ground's log.
        Assert.True(log.BeginRelativeVelocity.Y < -5f, $"relative velocity {log.BeginRelativeVelocity}: the box fell onto the ground");
        Assert.True(log.BeginImpulse.Y > 0f);
        Assert.True(log.BeginSeparation < 0.02f);
        Assert.InRange(log.BeginPoint.Y, -0.1f, 0.05f);
        Assert.Same(ground, log.BeginOther);
        Assert.Same(ground.SceneObject, log.BeginOtherObject);

        Assert.Equal(1, groundLog.Begins);
        Assert.True(groundLog.BeginNormal.Y < -0.99f, "the static side's normal points from the box into the ground");
        Assert.True(groundLog.BeginRelativeVelocity.Y > 5f);

        box.Transform.Position = new Vector3(0f, 5f, 0f);
        // Two steps are enough to notice the separation, but far too short to fall back 4.5 m, so
        // Begins must still be 1.
        t.Steps(2);
        Assert.Equal(1, log.Ends);
        Assert.Equal(1, groundLog.Ends);
        Assert.Equal(1, log.Begins);
    }

    [Fact]
    public void NearMissesAreNotContacts()
    {
        using var t = new TestEngine();
        PhysicsScene.BoxGround();
        // hovering 3 cm over the ground and sliding past a resting box 3 cm away
        var hover = PhysicsScene.Box(new Vector3(0f, 0.53f, 0f));
        hover.UseGravity = false;
        hover.Velocity = new Vector3(1f, 0f, 0f);
        var log = hover.SceneObject.AddComponent<ContactLog>();
        var other = PhysicsScene.Box(new Vector3(1.5f, 1.53f + 1.03f, 0f));
        other.UseGravity = false;
        t.Steps(100);
        Assert.Equal(0, log.Begins);
        // At 1 m/s for 2 s the box ends near x = 2. Without this check, a box that had not moved
        // would also pass with zero begins.
        Assert.True(hover.Transform.Position.X > 1.5f, "it did slide past");
    }

    [Fact]
    public void TwoBodiesGetOppositeNormalsAndRelativeVelocities()
    {
        using var t = new TestEngine();
        var a = PhysicsScene.Box(new Vector3(-2f, 5f, 0f), name: "A");
        var b = PhysicsScene.Box(new Vector3(2f, 5f, 0f), name: "B");
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(4f, 0f, 0f);
        b.Velocity = new Vector3(-2f, 0f, 0f);
        var la = a.SceneObject.AddComponent<ContactLog>();
        var lb = b.SceneObject.AddComponent<ContactLog>();
        // The facing sides are 3 m apart and close at 6 m/s, so they meet after about 0.5 s, or 25
        // steps.
        t.Steps(60);
        Assert.Equal(1, la.Begins);
        Assert.Equal(1, lb.Begins);
        Assert.True(la.BeginNormal.X < -0.99f, $"A's normal {la.BeginNormal} points from B into A");
        Assert.True(lb.BeginNormal.X > 0.99f);
        // Own velocity minus the other's: 4 - (-2) = 6 for A and -2 - 4 = -6 for B. Both are
        // speeds from before the impact, although they are read long after it.
        Assert.Equal(6f, la.BeginRelativeVelocity.X, 0.1f);
        Assert.Equal(-6f, lb.BeginRelativeVelocity.X, 0.1f);
        Assert.Same(b, la.BeginOther!.AttachedRigidbody);
        Assert.Same(b.SceneObject, la.BeginOtherObject);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TriggerReportsEnterAndExitOncePerBody(int colliders)
    {
        using var t = new TestEngine();
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0f, 5f, 0f);
        var volume = gate.AddComponent<BoxCollider>();
        volume.Size = new Vector3(4f, 4f, 1f);
        volume.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();

        var body = PhysicsScene.Box(new Vector3(0f, 5f, -5f));
        // Starts at 1 because the body's own box is the first collider, so a count of 1 adds no
        // parts.
        for (int i = 1; i < colliders; i++)
        {
            var part = new SceneObject("Part", body.Transform);
            // The spheres sit at x = 0.8 and 1.6 with a radius of 0.3, inside the volume's half
            // width of 2, so each of them passes through the gate too.
            part.Transform.LocalPosition = new Vector3(0.8f * i, 0f, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 5f);
        var bodyLog = body.SceneObject.AddComponent<ContactLog>();

        t.Steps(100);
        // 5 m/s for 2 s takes the body from z = -5 to about 5. Falling short would mean that the
        // trigger had slowed it.
        Assert.True(body.Transform.Position.Z > 4f, "went through the volume untouched");
        // The box reaches 0.5 m ahead of the centre and the spheres 0.3 m, so they cross the
        // gate's faces at different times. The body still counts as one visitor: in with the first
        // collider, out with the last.
        Assert.Equal(new[] { 1, 1 }, new[] { gateLog.Enters, gateLog.Exits });
        Assert.Equal(new[] { 1, 1 }, new[] { bodyLog.Enters, bodyLog.Exits });
        Assert.Same(volume, bodyLog.LastTriggerOther);
        Assert.Same(body, gateLog.LastTriggerOther!.AttachedRigidbody);
        Assert.Equal(0, bodyLog.Begins);
    }

    [Fact]
    public void IgnoredLayersNeitherCollideNorTrigger()
    {
        using var t = new TestEngine();
        Physics.IgnoreLayerCollision(Layers.Vehicle, Layers.Ground);
        Physics.IgnoreLayerCollision(Layers.Vehicle, Layers.Trigger);
        // Asked with the layers swapped: the setting belongs to the pair and not to an order.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Ground, Layers.Vehicle));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Ground, Layers.Default));

        var ground = PhysicsScene.BoxGround();
        ground.SceneObject.Layer = Layers.Ground;
        var zone = new SceneObject("Zone") { Layer = Layers.Trigger };
        zone.Transform.Position = new Vector3(0f, 2f, 0f);
        var volume = zone.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();

        var ghost = PhysicsScene.Box(new Vector3(0f, 4f, 0f), name: "Ghost");
        ghost.SceneObject.Layer = Layers.Vehicle;
        // Stays on its default layer as the control. At x = 3 it falls clear of the zone, which
        // reaches just 0.5 m to each side, so an entry in the zone's log could come from the ghost
        // alone.
        var solid = PhysicsScene.Box(new Vector3(3f, 4f, 0f), name: "Solid");
        var ghostLog = ghost.SceneObject.AddComponent<ContactLog>();
        t.Steps(100);
        Assert.True(ghost.Transform.Position.Y < -5f, "fell through the ground");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, ghostLog.Begins + ghostLog.Enters);
        Assert.Equal(0, zoneLog.Enters);

        // an object moved to an ignored layer while resting on the ground drops through it
        solid.SceneObject.Layer = Layers.Vehicle;
        // The layer is changed on a body already at rest, so the existing contact has to be
        // dropped as well, not merely new ones refused.
        t.Steps(30);
        Assert.True(solid.Transform.Position.Y < 0f);

        Physics.IgnoreLayerCollision(Layers.Vehicle, Layers.Ground, false);
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Vehicle, Layers.Ground));
    }
}
