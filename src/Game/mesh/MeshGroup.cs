using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Meshes;

/// <summary>Source meshes merged into one skinned mesh, with their summed counts.</summary>
public sealed class MeshGroup
{
    public int vertCount;
    public int normCount;
    public int triCount;
    public int uvCount;
    public readonly List<MeshRenderer> meshFilters = new();
}
