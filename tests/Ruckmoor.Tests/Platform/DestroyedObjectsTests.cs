/*
 * Checks that a destroyed scene object, its renderer and its mesh can all be garbage collected
 * while the engine is still running, using weak references that don't keep them alive themselves.
 */
using System.Runtime.CompilerServices;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Platform;

public class DestroyedObjectsTests
{
    /// <summary>
    /// Without inlining, the strong references in these locals end with the call and can't linger
    /// in the test's own stack frame, where they would keep the object alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference Obj, WeakReference Renderer, WeakReference Mesh) AddObject()
    {
        var o = new SceneObject("Dropped");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(1f);
        return (new WeakReference(o), new WeakReference(r), new WeakReference(r.Mesh));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void DestroyIt() => SceneObject.Destroy(SceneObject.Find("Dropped"));

    [Fact]
    public void TheEngineLetsGoOfDestroyedObjects()
    {
        // the GPU copies of a mesh are freed only once nothing holds the mesh
        using var t = new TestEngine();
        var refs = AddObject();
        t.Frames(2);
        DestroyIt();
        t.Frames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that only became free once their finalizers had
        // run.
        GC.Collect();
        Assert.False(refs.Obj.IsAlive, "the object is still held");
        Assert.False(refs.Renderer.IsAlive, "its renderer is still held");
        Assert.False(refs.Mesh.IsAlive, "its mesh is still held");
    }
}
