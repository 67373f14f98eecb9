using System.Numerics;
using SharpGLTF.Schema2;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Services;

namespace ToyPress.Engine.Meshes;

/// <summary>
/// Meshes from glTF 2.0 files (.gltf with embedded or neighbouring buffers, or .glb), read with SharpGLTF.
/// Every triangle primitive of the named mesh joins one mesh: positions, normals (computed when the file has
/// none), texture coordinates and COLOR_0; strips and fans are unrolled; points and lines are refused. glTF is
/// right-handed with counter-clockwise fronts, the engine left-handed with clockwise ones: X is mirrored and
/// the winding turned. Sizes are bounded before anything large is read.
/// </summary>
public static class ModelFile
{
    /// <summary>A model file, and each buffer or image file it names.</summary>
    public const long MaxFileBytes = 16 * RegularFile.Megabyte;

    /// <summary>A model file and every file it names, together.</summary>
    public const long MaxTotalBytes = 32 * RegularFile.Megabyte;

    /// <summary>Triangle indices of one mesh (four times the vertices of the largest mesh, three to a triangle).</summary>
    public const long MaxIndices = 3L * 4 * 262_144;

    /// <summary>Coordinates beyond this are refused, as level numbers are.</summary>
    public const float MaxCoordinate = 10_000;

    /// <summary>Reads a glTF file; <paramref name="folder"/> is the folder its neighbouring files must stay in.</summary>
    public static ModelRoot Load(string path, string folder, ICollection<string> filesRead)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".glb" or ".gltf")) throw new ModelFileException("a model file is a .gltf or a .glb file");
        long total = 0;
        var main = ReadBounded(path, ref total);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var inside = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var name = Path.GetFileName(path);
        var context = ReadContext.Create(uri =>
        {
            if (uri == name) return new ArraySegment<byte>(main);
            // Neighbouring buffers and images stay inside the level's folder tree.
            var written = Uri.UnescapeDataString(uri);
            if (Path.IsPathRooted(written) || written.Contains("://", StringComparison.Ordinal))
                throw new ModelFileException($"\"{written}\": a model's buffers are files beside it or embedded, not absolute paths or addresses");
            var full = Path.GetFullPath(Path.Combine(dir, written));
            if (!full.StartsWith(inside, StringComparison.Ordinal))
                throw new ModelFileException($"\"{written}\" leads out of the level's folder");
            var bytes = ReadBounded(full, ref total);
            filesRead.Add(full);
            return new ArraySegment<byte>(bytes);
        });
        context.WithSettingsFrom(new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        try
        {
            return context.ReadSchema2(name);
        }
        catch (Exception e) when (Inner<ModelFileException>(e) is { } ours)
        {
            throw ours;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's own refusals (a torn buffer, a bad accessor) come in many types.
            throw new ModelFileException($"not a glTF 2.0 file that can be read: {Core.MessageText.OneLine(e.Message)}");
        }
    }

    /// <summary>The named mesh of a model as an engine mesh; with <paramref name="nodeTransform"/>, placed as the first node using it.</summary>
    public static Mesh ReadMesh(ModelRoot model, string meshName, bool nodeTransform, int maxVertices)
    {
        try
        {
            return Convert(model, meshName, nodeTransform, maxVertices);
        }
        catch (Exception e) when (e is not (ModelFileException or OutOfMemoryException))
        {
            // An accessor the library read without fault may still point past its data.
            throw new ModelFileException($"mesh \"{meshName}\" cannot be read: {Core.MessageText.OneLine(e.Message)}");
        }
    }

    private static Mesh Convert(ModelRoot model, string meshName, bool nodeTransform, int maxVertices)
    {
        var source = model.LogicalMeshes.FirstOrDefault(m => m.Name == meshName);
        if (source is null)
        {
            var names = model.LogicalMeshes.Select(m => $"\"{m.Name}\"").Take(12).ToArray();
            throw new ModelFileException(names.Length == 0 ? "the file has no meshes"
                : $"no mesh named \"{meshName}\" (the file has {string.Join(", ", names)})");
        }

        long vertexCount = 0, indexCount = 0;
        for (int p = 0; p < source.Primitives.Count; p++)
        {
            var prim = source.Primitives[p];
            if (prim.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
                throw new ModelFileException($"mesh \"{meshName}\" primitive {p} draws {prim.DrawPrimitiveType}: only triangles make a mesh, not points or lines");
            var positions = prim.GetVertexAccessor("POSITION") ?? throw new ModelFileException($"mesh \"{meshName}\" primitive {p} has no POSITION");
            vertexCount += positions.Count;
            indexCount += prim.IndexAccessor?.Count ?? positions.Count;
        }
        if (vertexCount > maxVertices) throw new ModelFileException($"mesh \"{meshName}\" has {vertexCount} vertices, more than the {maxVertices} a mesh may have");
        if (vertexCount == 0) throw new ModelFileException($"mesh \"{meshName}\" has no triangles");
        // A strip or fan of n indices makes at most n triangles.
        if (3 * indexCount > MaxIndices) throw new ModelFileException($"mesh \"{meshName}\" has {indexCount} indices, more than {MaxIndices / 3}");

        var matrix = Matrix4x4.Identity;
        if (nodeTransform)
        {
            var node = model.LogicalNodes.FirstOrDefault(n => n.Mesh == source)
                       ?? throw new ModelFileException($"no node places mesh \"{meshName}\"");
            matrix = node.WorldMatrix;
        }
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);

        int n = (int)vertexCount;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var given = new bool[n];
        var uv = new Vector2[n];
        var colors = new ColorRgba[n];
        bool anyUv = false, anyColor = false, allNormals = true;
        var triangles = new List<int>((int)Math.Min(indexCount, MaxIndices));
        int at = 0;
        for (int p = 0; p < source.Primitives.Count; p++)
        {
            var prim = source.Primitives[p];
            var pos = prim.GetVertexAccessor("POSITION").AsVector3Array();
            int count = pos.Count;
            for (int i = 0; i < count; i++)
            {
                var v = Vector3.Transform(pos[i], matrix);
                if (!Finite(v)) throw new ModelFileException($"mesh \"{meshName}\" primitive {p}: vertex {i} is not a position within ±{MaxCoordinate}");
                vertices[at + i] = new Vector3(-v.X, v.Y, v.Z);
                colors[at + i] = ColorRgba.White;
            }
            if (prim.GetVertexAccessor("NORMAL") is { } na)
            {
                var nr = Attribute(na.AsVector3Array(), count, "NORMAL", meshName, p);
                for (int i = 0; i < count; i++)
                {
                    var v = Vector3.TransformNormal(nr[i], normalMatrix);
                    float len = v.Length();
                    if (!(len > 1e-12f && float.IsFinite(len))) continue;
                    normals[at + i] = new Vector3(-v.X, v.Y, v.Z) / len;
                    given[at + i] = true;
                }
            }
            else allNormals = false;
            if (prim.GetVertexAccessor("TEXCOORD_0") is { } ta)
            {
                var t = Attribute(ta.AsVector2Array(), count, "TEXCOORD_0", meshName, p);
                for (int i = 0; i < count; i++)
                    uv[at + i] = float.IsFinite(t[i].X) && float.IsFinite(t[i].Y) ? t[i] : Vector2.Zero;
                anyUv = true;
            }
            if (prim.GetVertexAccessor("COLOR_0") is { } ca)
            {
                var c = Attribute(ca.AsColorArray(1f), count, "COLOR_0", meshName, p);
                for (int i = 0; i < count; i++)
                    colors[at + i] = new ColorRgba(Unit(c[i].X), Unit(c[i].Y), Unit(c[i].Z), Unit(c[i].W));
                anyColor = true;
            }
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                    throw new ModelFileException($"mesh \"{meshName}\" primitive {p}: a triangle names vertex {Math.Max(a, Math.Max(b, c))} of {count}");
                if (triangles.Count + 3 > MaxIndices) throw new ModelFileException($"mesh \"{meshName}\" has more than {MaxIndices / 3} triangles");
                // Mirrored X turns the winding: the front stays the front.
                triangles.Add(at + a);
                triangles.Add(at + c);
                triangles.Add(at + b);
            }
            at += count;
        }

        var mesh = new Mesh(meshName) { Vertices = vertices, Triangles = triangles.ToArray() };
        if (anyColor) mesh.Colors = colors;
        if (anyUv) mesh.Uv = uv;
        if (!allNormals || System.Array.IndexOf(given, false) >= 0)
        {
            var computed = mesh.CalculateNormals();
            for (int i = 0; i < n; i++)
                if (!given[i]) normals[i] = computed[i];
        }
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static IList<T> Attribute<T>(IList<T> list, int count, string name, string mesh, int p)
        => list.Count == count ? list : throw new ModelFileException($"mesh \"{mesh}\" primitive {p}: {list.Count} {name} values for {count} positions");

    private static bool Finite(Vector3 v)
        => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
           && Math.Abs(v.X) <= MaxCoordinate && Math.Abs(v.Y) <= MaxCoordinate && Math.Abs(v.Z) <= MaxCoordinate;

    private static float Unit(float x) => float.IsFinite(x) ? Math.Clamp(x, 0, 1) : 1;

    private static byte[] ReadBounded(string path, ref long total)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileReadException e)
        {
            throw new ModelFileException($"\"{Path.GetFileName(path)}\": {e.Problem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModelFileException($"\"{Path.GetFileName(path)}\": {e.Message}");
        }
        total += bytes.Length;
        if (total > MaxTotalBytes) throw new ModelFileException($"the model and its buffers hold more than {MaxTotalBytes} bytes together");
        return bytes;
    }

    private static T? Inner<T>(Exception? e) where T : Exception
    {
        for (; e is not null; e = e.InnerException)
            if (e is T t) return t;
        return null;
    }
}
