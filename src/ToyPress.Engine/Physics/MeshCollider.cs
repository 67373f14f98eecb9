using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Physics;

/// <summary>
/// A static triangle mesh: <see cref="SharedMesh"/>, or else what the object's mesh holder shows.
/// Its triangles collide on their front side (vertices clockwise seen from there), so a mold's inner
/// faces must face the inside. It never joins a moving body: it follows its transform like a
/// static collider, and an edit of the mesh (its Version) rebuilds it at the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    [LevelData] private Mesh? sharedMesh;

    private Mesh? builtMesh;
    private int builtMeshVersion = -1;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (ReferenceEquals(sharedMesh, value)) return;
            sharedMesh = value;
            Changed(refile: false);
        }
    }

    /// <summary>The mesh the collider is built from.</summary>
    public Mesh? ActiveMesh => sharedMesh ?? GetComponent<MeshHolder>()?.DrawnMesh;

    internal override bool StaticOnly => true;

    internal override float Volume(Vector3 scale) => 0f;

    internal override bool ShapeSourceChanged()
    {
        var mesh = ActiveMesh;
        return !ReferenceEquals(mesh, builtMesh) || (mesh is not null && mesh.Version != builtMeshVersion);
    }

    internal override void CreateShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        var mesh = ActiveMesh;
        builtMesh = mesh;
        builtMeshVersion = mesh?.Version ?? -1;
        if (mesh is null) return;
        var source = mesh.Vertices;
        var indices = mesh.Triangles;
        if (source.Length < 3 || indices.Length < 3) return;
        var vertices = new JVector[source.Length];
        var centre = Center;
        for (int i = 0; i < source.Length; i++)
        {
            var v = p.Position + Vector3.Transform((source[i] + centre) * p.Scale, p.Rotation);
            vertices[i] = JitterMath.ToJ(v, p.UnitScale);
        }
        int usable = indices.Length - indices.Length % 3;
        for (int i = 0; i < usable; i++)
        {
            if ((uint)indices[i] < (uint)source.Length) continue;
            Core.Diagnostics.Warn($"mesh collider of {SceneObject.Name}: mesh \"{mesh.Name}\" has triangle index {indices[i]} but {source.Length} vertices; no collision");
            return;
        }
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, indices.AsSpan(0, usable), ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Core.Diagnostics.Warn($"mesh collider of {SceneObject.Name}: mesh \"{mesh.Name}\" gives no triangles ({e.Message})");
            return;
        }
        foreach (var t in TriangleShape.CreateAllShapes(triangles)) into.Add(t);
    }
}
