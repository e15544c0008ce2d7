/*
 * Tests the world poses and version numbers of transforms nested below others. World poses are
 * compared with ones multiplied out afresh from the local poses, so a stored value that has gone
 * stale shows up as a difference. The version is treated as a change counter that must grow
 * whenever something above the transform changes, its place in the tree included. Reading a pose
 * is often part of the setup, since it decides what has been worked out before the next change.
 */
using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Platform;

public class TransformPoseTests
{
    /// <summary>
    /// The first three scales are equal on all axes: unchanged, enlarged and mirrored. The negative
    /// one would catch a sign lost while turning a world pose back into a local one.
    /// </summary>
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
        // With a turned object in between, the world pose given to the child has to be undone
        // through two levels and not just through the scaled root.
        mid.Transform.SetLocalPositionAndRotation(new Vector3(0.5f, 1f, -1f), Maths.Euler(0f, -70f, 15f));
        var child = new SceneObject("Child", mid.Transform);

        var position = new Vector3(-4f, 5f, 12f);
        var rotation = Maths.Euler(30f, 200f, 5f);
        child.Transform.SetPositionAndRotation(position, rotation);
        Assert.InRange(Vector3.Distance(position, child.Transform.Position), 0f, 1e-4f);
        // A quaternion and its negative describe the same rotation, so the dot product is judged
        // by its absolute value, which is 1 when the two agree.
        Assert.InRange(MathF.Abs(Quaternion.Dot(rotation, child.Transform.Rotation)), 1f - 1e-5f, 1f + 1e-5f);

        // the property setters agree
        child.Transform.Position = position + Vector3.UnitX;
        Assert.InRange(Vector3.Distance(position + Vector3.UnitX, child.Transform.Position), 0f, 1e-4f);
    }

    /// <summary>The world matrix worked out afresh from the local poses up the tree.</summary>
    static Matrix4x4 WorldFromLocals(Transform t)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        // System.Numerics uses row vectors, so the leftmost matrix is applied first: scale,
        // rotation, translation, then the parent's matrix on the right. Walking up from the
        // transform itself gives that order.
        for (var p = t; p != null; p = p.Parent)
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return m;
    }

    /// <summary>
    /// Position alone would not show a wrong rotation or scale, so the z axis is carried through
    /// both ways as well; TransformNormal leaves the translation out of it.
    /// </summary>
    static void AssertWorldPoseFollowsLocals(Transform t)
    {
        Assert.InRange(Vector3.Distance(WorldFromLocals(t).Translation, t.Position), 0f, 1e-4f);
        Assert.InRange(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitZ, WorldFromLocals(t)), t.TransformVector(Vector3.UnitZ)), 0f, 1e-4f);
    }

    /// <summary>
    /// Each string picks a case in the switch of the test below. One without a case there would
    /// change nothing, and the version check would fail.
    /// </summary>
    public static TheoryData<string> ChangesAbove => new()
    {
        "grandparent moves", "grandparent turns", "grandparent scaled", "parent moves",
        "re-parented under a fresh object", "re-parented to the top", "grandparent re-parented under a fresh object",
    };

    [Theory, MemberData(nameof(ChangesAbove))]
    public void AChangeAboveATransformChangesItsVersionAndWorldPose(string change)
    {
        using var t = new TestEngine();
        var root = new SceneObject("Root");
        for (int i = 0; i < 20; i++) root.Transform.LocalPosition = new Vector3(i, 1f, 2f); // a version well above a fresh one's
        var mid = new SceneObject("Mid", root.Transform);
        mid.Transform.SetLocalPositionAndRotation(new Vector3(0.5f, 1f, -1f), Maths.Euler(0f, -70f, 15f));
        var leaf = new SceneObject("Leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var fresh = new SceneObject("Fresh");
        fresh.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        _ = leaf.Transform.Position; // everything worked out: nothing left dirty
        int before = leaf.Transform.Version;

        switch (change)
        {
            case "grandparent moves": root.Transform.Position += new Vector3(0f, 0f, 5f); break;
            case "grandparent turns": root.Transform.Rotate(new Vector3(0f, 30f, 0f)); break;
            case "grandparent scaled": root.Transform.LocalScale = new Vector3(2f, 2f, 2f); break;
            case "parent moves": mid.Transform.LocalPosition += Vector3.UnitX; break;
            // fresh was moved only once while root was moved twenty times, so a version simply
            // taken over from the new parent could go down. With keepWorldPose false the local
            // pose stays and the world pose changes.
            case "re-parented under a fresh object": leaf.Transform.SetParent(fresh.Transform, keepWorldPose: false); break;
            case "re-parented to the top": leaf.Transform.SetParent(null, keepWorldPose: false); break;
            case "grandparent re-parented under a fresh object": root.Transform.SetParent(fresh.Transform, keepWorldPose: false); break;
        }

        Assert.True(leaf.Transform.Version > before, $"the version went from {before} to {leaf.Transform.Version}");
        AssertWorldPoseFollowsLocals(leaf.Transform);
    }

    [Fact]
    public void AMoveIsNeverMissedBelowATransformThatWasAlreadyChanged()
    {
        using var t = new TestEngine();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root.Transform);
        mid.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var leaf = new SceneObject("Leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var versions = new List<int>();

        // each move lands on a tree worked out to a different depth
        var steps = new (Action Move, Transform Read)[]
        {
            (() => root.Transform.LocalPosition = new Vector3(0f, 1f, 0f), leaf.Transform),
            (() => root.Transform.LocalPosition = new Vector3(0f, 2f, 0f), mid.Transform),  // the leaf is left behind
            (() => root.Transform.Rotate(new Vector3(0f, 90f, 0f)), mid.Transform),          // ... and still is
            (() => mid.Transform.LocalPosition = new Vector3(3f, 0f, 0f), leaf.Transform),
            (() => root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f), root.Transform),
            (() => root.Transform.LocalPosition = new Vector3(4f, 0f, 0f), leaf.Transform),
            (() => leaf.Transform.SetParent(root.Transform, keepWorldPose: false), mid.Transform), // moved up beside its old parent
            (() => root.Transform.LocalPosition = new Vector3(5f, 0f, 0f), mid.Transform),
            (() => leaf.Transform.SetParent(mid.Transform, keepWorldPose: false), root.Transform),
            (() => root.Transform.Rotate(new Vector3(0f, -45f, 0f)), leaf.Transform),
        };
        foreach (var (move, read) in steps)
        {
            move();
            _ = read.Position;
            // The version must have grown even when only mid or root was read since the move and
            // nobody has asked for the leaf's own pose yet.
            versions.Add(leaf.Transform.Version);
            AssertWorldPoseFollowsLocals(mid.Transform);
            AssertWorldPoseFollowsLocals(leaf.Transform);
        }
        // Ten moves give nine comparisons between neighbours. A version that stays the same fails
        // just like one that falls, since a reader comparing versions would miss the move.
        for (int i = 1; i < versions.Count; i++) Assert.True(versions[i] > versions[i - 1], $"move {i} left the leaf's version at {versions[i]}");
    }
}
