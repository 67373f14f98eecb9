using System.Globalization;
using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;

/// <summary>Debug aid: logs its object's position and every vertex of its mesh on the first frame.</summary>
public sealed class CheckMeshVertexes : Component
{
    private Mesh? meshToCheck;

    protected override void Start()
    {
        meshToCheck = GetComponent<MeshHolder>()?.SharedMesh;
        // Invariant numbers: the lines must read the same on every machine.
        DebugLog.Write(string.Create(CultureInfo.InvariantCulture, $"MyTransform position: {Transform.Position}"));
        if (meshToCheck is null) return;
        foreach (var vertex in meshToCheck.Vertices)
            DebugLog.Write(string.Create(CultureInfo.InvariantCulture, $"Vertex pos: {vertex}"));
    }
}
