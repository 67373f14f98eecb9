/*
 * Turns parts into an in-memory glTF model, which the caller then saves in the form it wants.
 * Model converts each part's positions, normals and triangles to glTF's axes, and Vertices packs
 * each vector array into its own buffer view and accessor. Every part becomes one mesh with a
 * single primitive.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace ToyPress.ModelMaker;

/// <summary>Writes parts as the meshes of one glTF model, each placed by a node of its own name at the origin.</summary>
public static class GltfWriter
{
    public static ModelRoot Model(params Part[] parts)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Copyright = "ToyPress; made by tools/ToyPress.ModelMaker, under the project's own licence";
        var scene = model.UseScene("Scene");
        foreach (var part in parts)
        {
            var mesh = model.CreateMesh(part.Name);
            var prim = mesh.CreatePrimitive();
            // glTF is right-handed with counter-clockwise fronts: X mirrored, the winding turned.
            var positions = part.Positions.Select(static p => new Vector3(-p.X, p.Y, p.Z)).ToArray();
            // Mirrored like the positions so they still point out of the surface, then scaled to
            // the unit length glTF requires.
            var normals = part.Normals.Select(static n => Vector3.Normalize(new Vector3(-n.X, n.Y, n.Z))).ToArray();
            var indices = new uint[part.Triangles.Count];
            // Steps by whole triangles, so the index count must be a multiple of three. Triangle
            // (0, 1, 2) is written as (0, 2, 1).
            for (int i = 0; i < indices.Length; i += 3)
            {
                indices[i] = (uint)part.Triangles[i];
                indices[i + 1] = (uint)part.Triangles[i + 2];
                indices[i + 2] = (uint)part.Triangles[i + 1];
            }
            prim.SetVertexAccessor("POSITION", Vertices(model, positions));
            prim.SetVertexAccessor("NORMAL", Vertices(model, normals));
            var view = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var index = model.CreateAccessor();
            index.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
            prim.SetIndexAccessor(index);
            scene.CreateNode(part.Name).Mesh = mesh;
        }
        return model;
    }

    private static Accessor Vertices(ModelRoot model, Vector3[] values)
    {
        // Vector3 is three packed floats, so its raw bytes already match Float3: two vectors give
        // 24 bytes, with no padding between them.
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        return accessor;
    }
}
