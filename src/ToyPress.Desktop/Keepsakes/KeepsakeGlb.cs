/*
 * Turns a KeepsakeModel into the bytes of a GLB file and back. Write makes one mesh with a
 * primitive for each part, packs the arrays into accessors through the private helpers and merges
 * the buffers. Read checks the size, lets SharpGLTF parse and validate strictly, and hands the
 * result to Parts, which rebuilds the parts and fills in what a primitive lacks. Failures in
 * parsing or rebuilding reach the caller as InvalidDataException, save for running out of memory.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>
/// Keepsakes as binary glTF 2.0, through SharpGLTF: one mesh, one primitive and one material per colour group,
/// with positions, normals and <c>COLOR_0</c> (bytes), metres, Y up. Reading takes back what writing gave.
/// </summary>
public static class KeepsakeGlb
{
    public const long MaxFileBytes = 2 * 1024 * 1024;

    public static byte[] Write(KeepsakeModel model, string name)
    {
        ArgumentNullException.ThrowIfNull(model);
        var root = ModelRoot.CreateModel();
        var mesh = root.CreateMesh(name);
        int group = 0;
        // Keyed by colour, so parts of equal MaterialColor share one material, and the counter in
        // its name advances only when a new one is made.
        var materials = new Dictionary<ColorRgba, Material>();
        foreach (var part in model.Parts)
        {
            if (!materials.TryGetValue(part.MaterialColor, out var material))
            {
                material = root.CreateMaterial($"colour {group++}");
                material.InitializePBRMetallicRoughness();
                var c = part.MaterialColor;
                var baseColour = material.FindChannel("BaseColor")!.Value;
                baseColour.Color = new Vector4(c.R, c.G, c.B, 1f);
                var surface = material.FindChannel("MetallicRoughness")!.Value;
                // glTF takes both factors as 1 when they are not given, which would make the toy
                // look like rough metal.
                surface.SetFactor("MetallicFactor", 0f);
                surface.SetFactor("RoughnessFactor", 0.6f);
                materials[part.MaterialColor] = material;
            }
            var primitive = mesh.CreatePrimitive();
            primitive.Material = material;
            primitive.SetVertexAccessor("POSITION", Vertices(root, part.Positions));
            primitive.SetVertexAccessor("NORMAL", Vertices(root, part.Normals));
            primitive.SetVertexAccessor("COLOR_0", ColourBytes(root, part.Colors));
            primitive.SetIndexAccessor(Indices(root, part.Indices, part.VertexCount));
        }
        var scene = root.UseScene("toy");
        scene.CreateNode(name).Mesh = mesh;
        root.DefaultScene = scene;
        // Each accessor came with a byte array of its own; a GLB carries a single binary chunk, so
        // they are joined before writing.
        root.MergeBuffers();
        return root.WriteGLB().ToArray();
    }

    /// <summary>Reads a keepsake back; a file that is not one (or too large) throws <see cref="InvalidDataException"/>.</summary>
    public static KeepsakeModel Read(byte[] bytes, int maxVertices = ToyCapture.MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes / 1024 / 1024} MB");
        try
        {
            var root = ModelRoot.ParseGLB(bytes, new ReadSettings { Validation = ValidationMode.Strict });
            return Parts(root, maxVertices);
        }
        // The library answers a damaged file with whatever its parser trips on (even NotImplementedException): every
        // one of them means the same to the shelf.
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException("not a glTF binary file (" + e.Message.Split('\n')[0].Trim() + ")", e);
        }
    }

    /// <summary>
    /// Walks the meshes directly rather than the scene's nodes, so positions come back as stored,
    /// with no node transform applied. A file with nothing usable gives a model without parts.
    /// </summary>
    private static KeepsakeModel Parts(ModelRoot root, int maxVertices)
    {
        var parts = new List<KeepsakePart>();
        int vertices = 0;
        foreach (var mesh in root.LogicalMeshes)
        foreach (var primitive in mesh.Primitives)
        {
            // Points, lines, strips and fans are passed over, not refused, as only plain triangle
            // lists fit KeepsakePart.
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            var position = primitive.GetVertexAccessor("POSITION");
            if (position is null) continue;
            int count = position.Count;
            // The limit covers all primitives read from the file together, and is tested before
            // their vertices are copied out.
            vertices += count;
            if (vertices > maxVertices) throw new InvalidDataException($"more than {maxVertices} vertices");
            var p = position.AsVector3Array().ToArray();
            var normalAccessor = primitive.GetVertexAccessor("NORMAL");
            // Missing normals, or ones that do not match the positions in number, become zero
            // vectors, since KeepsakePart demands one a vertex.
            var n = normalAccessor is not null && normalAccessor.Count == count ? normalAccessor.AsVector3Array().ToArray() : new Vector3[count];
            var colourAccessor = primitive.GetVertexAccessor("COLOR_0");
            var c = new ColorRgba[count];
            if (colourAccessor is not null && colourAccessor.Count == count)
            {
                var read = colourAccessor.AsColorArray(1f);
                for (int i = 0; i < count; i++) c[i] = new ColorRgba(read[i].X, read[i].Y, read[i].Z, read[i].W);
            }
            else
            {
                Array.Fill(c, ColorRgba.White);
            }
            int[] idx;
            if (primitive.IndexAccessor is null)
            {
                // Without indices, three vertices in a row make a triangle; leftovers are dropped,
                // so 7 vertices give indices 0 to 5.
                idx = Enumerable.Range(0, count - count % 3).ToArray();
            }
            else
            {
                // An index above int.MaxValue turns negative in this cast, which the i < 0 test
                // below then catches.
                idx = primitive.IndexAccessor.AsIndicesArray().Select(i => (int)i).ToArray();
                if (idx.Length % 3 != 0 || idx.Any(i => i < 0 || i >= count))
                    throw new InvalidDataException($"mesh {mesh.LogicalIndex}: indices outside its {count} vertices");
            }
            // KeepsakeModel.Bounds takes a minimum and maximum over these, which one NaN or
            // infinity would spoil.
            foreach (var v in p)
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                    throw new InvalidDataException($"mesh {mesh.LogicalIndex}: a position that is not a finite number");
            var baseColour = primitive.Material?.FindChannel("BaseColor")?.Color ?? Vector4.One;
            parts.Add(new KeepsakePart(new ColorRgba(Unit(baseColour.X), Unit(baseColour.Y), Unit(baseColour.Z), 1f), p, n, c, idx));
        }
        return new KeepsakeModel(parts);
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static Accessor Vertices(ModelRoot root, Vector3[] values)
    {
        // Vector3 is three floats in a row, so the array's memory already has the 12 bytes a
        // vertex that VEC3 FLOAT asks for.
        var view = root.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = root.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        return accessor;
    }

    private static Accessor ColourBytes(ModelRoot root, ColorRgba[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            bytes[4 * i] = Byte(values[i].R);
            bytes[4 * i + 1] = Byte(values[i].G);
            bytes[4 * i + 2] = Byte(values[i].B);
            bytes[4 * i + 3] = Byte(values[i].A);
        }
        var view = root.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = root.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));
        return accessor;
    }

    /// <summary>
    /// Maps 0..1 to 0..255, with ties going to the even number: 0.5 gives 127.5 and so 128, read
    /// back as about 0.502. Values outside are clamped, and NaN or either infinity counts as 1,
    /// giving 255.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f) * 255f);

    private static Accessor Indices(ModelRoot root, int[] indices, int vertexCount)
    {
        // Two bytes an index while they suffice: with 65535 vertices the highest index is 65534,
        // clear of 65535, which glTF reserves. The ushort cast below relies on every index lying
        // under vertexCount.
        bool shorts = vertexCount <= ushort.MaxValue;
        byte[] bytes;
        if (shorts)
        {
            var s = new ushort[indices.Length];
            for (int i = 0; i < s.Length; i++) s[i] = (ushort)indices[i];
            bytes = MemoryMarshal.AsBytes(s.AsSpan()).ToArray();
            // Each view starts on a four-byte boundary once the buffers are merged.
        }
        else
        {
            bytes = MemoryMarshal.AsBytes(indices.AsSpan()).ToArray();
        }
        var view = root.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = root.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Length, shorts ? IndexEncodingType.UNSIGNED_SHORT : IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }
}
