using System.Numerics;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.Progress;

/// <summary>A headless scene with hand-made meshes and progress planes over them.</summary>
public sealed class ProgressScene
{
    public const float Dt = 1f / 60f;

    public ProgressScene()
    {
        Scene = new Scene();
        DebugLog.Clear();
    }

    public Scene Scene { get; }

    /// <summary>A holder whose own mesh has one vertex per height, spread along x.</summary>
    public MeshHolder Holder(string name, params float[] heights)
    {
        var mesh = new Mesh(name) { Vertices = heights.Select((h, i) => new Vector3(i, h, 0)).ToArray() };
        var holder = Scene.CreateObject(name).AddComponent<MeshHolder>();
        holder.Set("sharedMesh", mesh);
        return holder;
    }

    public static void SetHeight(MeshHolder holder, int vertex, float height) => holder.Mesh.Vertices[vertex].Y = height;

    /// <summary>A fill-move plane that updates only when asked (unless the caller turns the updates back on).</summary>
    public VertexFillMovePlane FillMovePlane(params MeshHolder[] parts)
    {
        var plane = Scene.CreateObject("Plane").AddComponent<VertexFillMovePlane>();
        plane.Set("parts", parts.ToList())
            .Set("filledHeight", 1f)
            .Set("initialY", 0f)
            .Set("yCheckLimit", -100f)
            .Set("minFillToFinish", 0.5f)
            .Set("minPressToFinish", 0.5f)
            .Set("isAutoUpdating", false);
        return plane;
    }

    public VertexHeightProgress HeightPlane(MeshHolder holder)
    {
        var plane = Scene.CreateObject("Plane").AddComponent<VertexHeightProgress>();
        plane.Set("planeMeshFilter", holder)
            .Set("filledHeight", 1f)
            .Set("yCheckLimit", 0f)
            .Set("minFillToFinish", 0.5f)
            .Set("minPressToFinish", 0.5f)
            .Set("isAutoUpdating", false);
        return plane;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Frame(Dt);
    }
}
