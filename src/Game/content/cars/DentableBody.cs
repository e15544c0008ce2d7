using System.Numerics;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// A kit car's body as a template keeps it: the fine mesh that dents (faces cut into triangles of
/// about 10 cm), the coarse one shown from afar, and the fine mesh's vertex groups, all made once
/// per design and shared by every car of it.
/// </summary>
internal sealed record DentableBody(Mesh Fine, Mesh Coarse, PreparedMesh Groups, Vector4 NumberRect)
{
    /// <summary>Beyond this distance (metres) from the camera a car shows its coarse body: a dent is a few pixels there.</summary>
    public const float FarDistance = 20f;

    /// <summary>Most triangles of a fine body: a bigger vehicle (a van, a bus) is cut a little coarser to stay within it.</summary>
    public const int TriangleBudget = 8000;

    public static DentableBody Of(BodyDesign d)
    {
        float edge = BodyShape.DentEdge;
        var fine = BodyShape.Build(d, out var rect, out var riders, edge);
        for (int tries = 0; tries < 4 && Triangles(fine) > TriangleBudget; tries++)
        {
            // most panels are strips cut along one side, so the count falls about as fast as the edge grows
            edge *= Triangles(fine) / (float)TriangleBudget * 1.02f;
            fine = BodyShape.Build(d, out rect, out riders, edge);
        }
        var coarse = BodyShape.Build(d, out _);
        return new DentableBody(fine, coarse, PreparedMesh.Of(fine, riders), rect);
    }

    public static int Triangles(Mesh m)
    {
        int t = 0;
        for (int s = 0; s < m.SubMeshCount; s++) t += m.GetTriangles(s).Length / 3;
        return t;
    }

    /// <summary>
    /// Shows the body on a renderer and gives the car a deformer for it, wired to the controller's
    /// step. An undented body looks the same coarse or fine, so it shows the coarse mesh until its
    /// first dent; from then on its own fine copy near the camera and the coarse one far away.
    /// </summary>
    public MeshDeform Fit(SceneObject root, MeshRenderer body, Zefo_CarControllerV3 car)
    {
        body.Mesh = Coarse;
        body.FarMesh = Coarse;
        body.FarDistance = FarDistance;
        var deform = root.AddComponent<MeshDeform>();
        deform.AddPrepared(body, Groups, Fine);
        car.meshDeformer = deform;
        return deform;
    }
}
