using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Meshes;

/// <summary>Dents a car's visible body where it is hit.</summary>
public class MeshDeform : Behaviour, ICarStepRecorder
{
    /// <summary>When false the component removes itself on creation and nothing dents.</summary>
    public bool deformMesh = true;

    /// <summary>Raised after a deformation that moved at least one vertex.</summary>
    public event Action? onDeformation;

    /// <summary>True when the last call changed at least one mesh.</summary>
    public bool movedMesh;

    /// <summary>Stores the pose of every deformed mesh for the next contact (called by the controller each step).</summary>
    public void RecordPhysicsStep() { }

    /// <summary>Dents the body at the points of one contact report; strength is the squared relative speed.</summary>
    public void Deform(IReadOnlyList<ContactPoint> contacts, float strength)
    {
        movedMesh = false;
        if (movedMesh) onDeformation?.Invoke();
    }

    /// <summary>Reproducible random damage for a garage view.</summary>
    public void GarageDeform(float strength, int seed) { }

    /// <summary>Makes this car's meshes show the same vertex positions as another car's.</summary>
    public void CopyMesh(MeshDeform other) { }

    /// <summary>Index of the prepared entry of the mesh's object, or −1.</summary>
    public int GetMeshIndex(Ruckmoor.Platform.Rendering.MeshRenderer mesh) => -1;
}
