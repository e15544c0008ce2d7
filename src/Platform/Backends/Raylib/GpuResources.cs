using Raylib_cs;
using Mesh = Ruckmoor.Platform.Rendering.Mesh;
using Material = Ruckmoor.Platform.Rendering.Material;
using Color = Ruckmoor.Platform.Rendering.Color;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The GPU copies of meshes and textures one renderer made. Each copy sits in its object's
/// BackendData; a weak reference per copy lets <see cref="Sweep"/> free copies whose object is gone.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    readonly List<WeakReference<Mesh>> meshRefs = new();
    readonly List<GpuMesh> meshes = new();
    readonly List<WeakReference<Rendering.Texture2D>> textureRefs = new();
    readonly List<GpuTexture> textures = new();
    readonly VertexScratch scratch = new();

    public int MeshCount => meshes.Count;
    /// <summary>The id <see cref="Texture"/> gives for no texture: Raylib's white texel.</summary>
    public uint WhiteTexture => Rlgl.GetTextureIdDefault();
    public int TextureCount => textures.Count;

    public GpuMesh Mesh(Mesh mesh)
    {
        if (mesh.BackendData is not GpuMesh gpu || gpu.Owner != this || gpu.Released)
        {
            gpu = new GpuMesh(this);
            mesh.BackendData = gpu;
            meshRefs.Add(new WeakReference<Mesh>(mesh));
            meshes.Add(gpu);
        }
        gpu.Sync(mesh, scratch);
        return gpu;
    }

    /// <summary>The texture's GL id, uploading it first if needed; Raylib's white texture for none.</summary>
    public uint Texture(Rendering.Texture2D? texture)
    {
        if (texture == null) return Rlgl.GetTextureIdDefault();
        if (texture.BackendData is not GpuTexture gpu || gpu.Owner != this || gpu.Released)
        {
            gpu = new GpuTexture(this);
            texture.BackendData = gpu;
            textureRefs.Add(new WeakReference<Rendering.Texture2D>(texture));
            textures.Add(gpu);
        }
        gpu.Sync(texture);
        return gpu.Id;
    }

    /// <summary>Frees the copies whose mesh or texture has been collected.</summary>
    public void Sweep()
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            if (meshRefs[i].TryGetTarget(out _)) continue;
            meshes[i].Release();
            RemoveAt(meshes, i);
            RemoveAt(meshRefs, i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            if (textureRefs[i].TryGetTarget(out _)) continue;
            textures[i].Release();
            RemoveAt(textures, i);
            RemoveAt(textureRefs, i);
        }
    }

    static void RemoveAt<T>(List<T> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Release();
        foreach (var t in textures) t.Release();
        meshes.Clear(); meshRefs.Clear(); textures.Clear(); textureRefs.Clear();
    }
}
