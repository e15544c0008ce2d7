/*
 * Checks what rays, sphere casts, line casts and overlap queries find, and at which distance. Lane
 * builds a fixed row of colliders, and the Rays table runs the same cases through both the ray and
 * the sphere test. No physics step is run in these tests, so the queries have to see colliders as
 * soon as they have been added. The mesh test uses an engine of its own with a triangle ground.
 */
using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Simulation;

public class QueryTests
{
    /// <summary>
    /// Along +Z at height 1 from z = −5: the caster's own box (faces at z = ±0.5), a trigger
    /// (faces at z = 2.5, 3.5), an obstacle box on its own layer (faces at z = 4.5, 5.5).
    /// </summary>
    sealed class Lane : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists by the time the
        /// first scene object is made.
        /// </summary>
        public readonly TestEngine T = new();
        public readonly Rigidbody Own;
        public readonly BoxCollider Trigger, Obstacle;

        public Lane()
        {
            PhysicsScene.BoxGround();
            Own = PhysicsScene.Box(new Vector3(0f, 1f, 0f), name: "Own");
            Own.IsKinematic = true;
            var trig = new SceneObject("Trigger");
            trig.Transform.Position = new Vector3(0f, 1f, 3f);
            Trigger = trig.AddComponent<BoxCollider>();
            Trigger.IsTrigger = true;
            var obs = new SceneObject("Obstacle") { Layer = Layers.Obstacle };
            obs.Transform.Position = new Vector3(0f, 1f, 5f);
            Obstacle = obs.AddComponent<BoxCollider>();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Distances are the near faces less the start at z = -5: -0.5 gives 4.5, 2.5 gives 7.5 and 4.5
    /// gives 9.5. The "too short" limit of 9 also stays below the 9.25 that the sphere would
    /// travel, so both tests miss. The last row allows triggers and does not skip the own body, so
    /// the mask alone must keep those two out.
    /// </summary>
    public static TheoryData<string, int, bool, bool, float, string?, float> Rays => new()
    {
        // name, mask, triggers, ignore own body, max distance → what is hit and at which distance
        { "nearest", Physics.DefaultRaycastLayers, false, false, 100f, "Own", 4.5f },
        { "own body skipped", Physics.DefaultRaycastLayers, false, true, 100f, "Obstacle", 9.5f },
        { "trigger asked for", Physics.DefaultRaycastLayers, true, true, 100f, "Trigger", 7.5f },
        { "layer masked out", ~(1 << Layers.Obstacle), false, true, 100f, null, 0f },
        { "too short", Physics.DefaultRaycastLayers, false, true, 9f, null, 0f },
        { "only the obstacle's layer", 1 << Layers.Obstacle, true, false, 100f, "Obstacle", 9.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastHonoursMasksTriggersAndTheIgnoredBody(string name, int mask, bool triggers, bool ignoreOwn, float max, string? expected, float distance)
    {
        using var lane = new Lane();
        var origin = new Vector3(0f, 1f, -5f);
        var how = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        bool hit = Physics.Raycast(origin, Vector3.UnitZ, out var h, max, mask, how, ignoreOwn ? lane.Own : null);
        Assert.True(hit == (expected != null), name);
        // A miss leaves no hit data worth comparing, so those rows end here.
        if (expected == null) return;
        Assert.Equal(expected, h.collider!.SceneObject.Name);
        Assert.Equal(distance, h.distance, 0.01f);
        Assert.Equal(origin + Vector3.UnitZ * distance, h.point);
        Assert.True(h.normal.Z < -0.99f, $"{name}: normal {h.normal} faces the caster");
        // Of the three, just the caster's own box has a rigid body; the trigger and the obstacle
        // are static and report none.
        if (expected == "Own") { Assert.Same(lane.Own, h.rigidbody); Assert.Same(lane.Own.Transform, h.transform); }
        else Assert.Null(h.rigidbody);
    }

    [Theory]
    [MemberData(nameof(Rays))]
    public void SphereCastAgreesWithTheRayLessItsRadius(string name, int mask, bool triggers, bool ignoreOwn, float max, string? expected, float distance)
    {
        using var lane = new Lane();
        const float r = 0.25f;
        var how = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        bool hit = Physics.SphereCast(new Vector3(0f, 1f, -5f), r, Vector3.UnitZ, out var h, max, mask, how, ignoreOwn ? lane.Own : null);
        Assert.True(hit == (expected != null), name);
        if (expected == null) return;
        Assert.Equal(expected, h.collider!.SceneObject.Name);
        // The reported distance is how far the centre travels, which is one radius short of the
        // face. The touching point lies on the face itself, so its z needs no such correction: 9.5
        // - 5 = 4.5 for the obstacle.
        Assert.Equal(distance - r, h.distance, 0.02f);
        Assert.Equal(distance - 5f, h.point.Z, 0.02f);
        Assert.True(h.normal.Z < -0.9f);
    }

    [Fact]
    public void RaycastAllLinecastAndOverlapSphere()
    {
        using var lane = new Lane();
        var hits = Physics.RaycastAll(new Vector3(0f, 1f, -5f), Vector3.UnitZ, 100f);
        // The order matters: nearest first. The trigger lies between the two but is left out by
        // default.
        Assert.Equal(new[] { "Own", "Obstacle" }, hits.Select(h => h.collider!.SceneObject.Name));
        Assert.True(hits[0].distance < hits[1].distance);

        Assert.True(Physics.Linecast(new Vector3(0f, 1f, 1f), new Vector3(0f, 1f, 6f), out var line));
        Assert.Same(lane.Obstacle, line.collider);
        // The line ends at z = 4, half a metre before the obstacle. It does cross the trigger,
        // which again must not count.
        Assert.False(Physics.Linecast(new Vector3(0f, 1f, 1f), new Vector3(0f, 1f, 4f)));
        // The ray starts at the centre of the own box and ends at z = 3, short of the obstacle, so
        // a hit could come just from the box around it or from the trigger.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 3f, ignoreBody: null), "a ray starting inside a collider does not hit it");

        // The sphere covers z from 3.3 to 4.7, reaching both the trigger's face at 3.5 and the
        // obstacle's at 4.5. Its lowest point is at y = 0.3, clear of the ground.
        var near = Physics.OverlapSphere(new Vector3(0f, 1f, 4f), 0.7f);
        Assert.Equal(new[] { "Obstacle" }, near.Select(c => c.SceneObject.Name));
        var withTriggers = Physics.OverlapSphere(new Vector3(0f, 1f, 4f), 0.7f, triggers: QueryTriggerInteraction.Collide);
        Assert.Equal(2, withTriggers.Length);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 1f, 4f), 0.7f, ~(1 << Layers.Obstacle)));
    }

    [Fact]
    public void TriangleMeshIsHitFromItsFrontOnly()
    {
        using var t = new TestEngine();
        var ground = PhysicsScene.MeshGround(size: 100f, cells: 50, y: 0.5f);
        Assert.True(Physics.Raycast(new Vector3(3.3f, 10f, -7.1f), -Vector3.UnitY, out var h, 20f));
        Assert.Same(ground, h.collider);
        Assert.Equal(9.5f, h.distance, 0.001f);
        Assert.True(h.normal.Y > 0.999f);
        // The same spot from below: the ray meets the backs of the triangles and passes through.
        Assert.False(Physics.Raycast(new Vector3(3.3f, -10f, -7.1f), Vector3.UnitY, 20f));
        Assert.True(Physics.SphereCast(new Vector3(3.3f, 10f, -7.1f), 0.5f, -Vector3.UnitY, out var s, 20f));
        // From 10 down to the surface at 0.5 is 9.5, less the radius of 0.5.
        Assert.Equal(9f, s.distance, 0.02f);
    }
}
