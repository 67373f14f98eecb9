/*
 * Tests mesh assets end to end: a model file and a small level that names it go into a temporary
 * folder, the level is read and built through LevelReader, and the finished mesh is taken from the
 * scene. Gltf composes the text of small models, Write stores it, Asset loads it through a level,
 * and Refusal expects that load to throw and returns the shortened message. A model must be in the
 * folder before Asset or Refusal is called. The folder belongs to one test instance: the
 * constructor makes it and Dispose deletes it.
 */
using System.Numerics;
using System.Text;
using Fixtures;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Tests.Meshes;

/// <summary>Mesh assets from glTF files: what is taken from a file, and the files that are refused with one line.</summary>
public sealed class ModelFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID keeps cases and parallel runs out
    /// of each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "toypress-models-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One level below root, so a test can put a file outside levels/ that Dispose still removes.
    /// </summary>
    private string Levels => Path.Combine(root, "levels");

    public ModelFileTests()
    {
        // Level text names component types by string, so the assembly is registered before a level
        // is read.
        LevelReader.RegisterAssembly(typeof(Gadget).Assembly);
        Directory.CreateDirectory(Path.Combine(Levels, "models"));
        File.WriteAllText(Path.Combine(Levels, LevelCatalog.BuildOrderFile), "[]");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A hand-written .gltf, as other tools write them: one buffer, embedded as a data URI or beside the file.</summary>
    private static string Gltf(float[] positions, int mode = 4, ushort[]? indices = null, float[]? colors = null,
        string meshName = "Thing", string? bufferFile = null, string node = "{ \"mesh\": 0 }")
    {
        // The buffer holds positions, then colours, then indices, then zeros up to a multiple of
        // four. Quad with six indices and no colours takes bytes 0-47 for positions and 48-59 for
        // indices.
        var bytes = new List<byte>();
        void Floats(float[] f) { foreach (var x in f) bytes.AddRange(BitConverter.GetBytes(x)); }
        Floats(positions);
        int posLength = bytes.Count, colorOffset = bytes.Count;
        if (colors is not null) Floats(colors);
        int indexOffset = bytes.Count;
        if (indices is not null) foreach (var i in indices) bytes.AddRange(BitConverter.GetBytes(i));
        while (bytes.Count % 4 != 0) bytes.Add(0);
        int vertices = positions.Length / 3;
        var min = new float[3];
        var max = new float[3];
        // glTF requires the bounds of the POSITION accessor, so they are worked out per axis. Min
        // and Max throw on an empty sequence: positions must hold at least one vertex.
        for (int k = 0; k < 3; k++)
        {
            min[k] = Enumerable.Range(0, vertices).Min(v => positions[3 * v + k]);
            max[k] = Enumerable.Range(0, vertices).Max(v => positions[3 * v + k]);
        }
        // Views and accessors refer to each other by list index, and positions are 0 in both.
        // Later entries use Count - 1 just after an Add, so the order of the Adds matters: indices
        // are accessor 2 when there are colours and 1 when there are none.
        var views = new List<string> { $"{{ \"buffer\": 0, \"byteOffset\": 0, \"byteLength\": {posLength} }}" };
        var accessors = new List<string>
        {
            $"{{ \"bufferView\": 0, \"componentType\": 5126, \"count\": {vertices}, \"type\": \"VEC3\", \"min\": [{string.Join(", ", min)}], \"max\": [{string.Join(", ", max)}] }}",
        };
        var attributes = "\"POSITION\": 0";
        if (colors is not null)
        {
            // Four bytes a float. The accessor below counts vertices, so colors must hold four
            // floats for each vertex.
            views.Add($"{{ \"buffer\": 0, \"byteOffset\": {colorOffset}, \"byteLength\": {colors.Length * 4} }}");
            accessors.Add($"{{ \"bufferView\": {views.Count - 1}, \"componentType\": 5126, \"count\": {vertices}, \"type\": \"VEC4\" }}");
            attributes += $", \"COLOR_0\": {accessors.Count - 1}";
        }
        var indexKey = "";
        if (indices is not null)
        {
            // Two bytes an index, matching component type 5123, unsigned short.
            views.Add($"{{ \"buffer\": 0, \"byteOffset\": {indexOffset}, \"byteLength\": {indices.Length * 2} }}");
            accessors.Add($"{{ \"bufferView\": {views.Count - 1}, \"componentType\": 5123, \"count\": {indices.Length}, \"type\": \"SCALAR\" }}");
            indexKey = $", \"indices\": {accessors.Count - 1}";
        }
        // A bufferFile changes only the URI: the bytes are not written anywhere, so the caller
        // must put that file in place if it is to be read.
        var uri = bufferFile ?? "data:application/octet-stream;base64," + Convert.ToBase64String(bytes.ToArray());
        return $$"""
            { "asset": { "version": "2.0", "generator": "by hand" },
              "scene": 0, "scenes": [ { "nodes": [0] } ], "nodes": [ {{node}} ],
              "meshes": [ { "name": "{{meshName}}", "primitives": [ { "attributes": { {{attributes}} }, "mode": {{mode}}{{indexKey}} } ] } ],
              "buffers": [ { "byteLength": {{bytes.Count}}, "uri": "{{uri}}" } ],
              "bufferViews": [ {{string.Join(", ", views)}} ],
              "accessors": [ {{string.Join(", ", accessors)}} ] }
            """;
    }

    // A unit quad in the x-y plane facing +Z (counter-clockwise seen from +Z), as four vertices.
    private static readonly float[] Quad = { 0, 0, 0, 1, 0, 0, 1, 1, 0, 0, 1, 0 };

    private string Write(string name, string text)
    {
        var path = Path.Combine(Levels, "models", name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Writes toy.json anew on each call, with one mesh asset "m" and one object whose MeshHolder
    /// refers to it as "#m". The model path is relative to levels/. The extra text is pasted
    /// straight after the mesh value, so it must start with a comma, as in ", \"nodeTransform\":
    /// true".
    /// </summary>
    private Mesh Asset(string model, string mesh = "Thing", string extra = "")
    {
        var level = Path.Combine(Levels, "toy.json");
        File.WriteAllText(level, $$"""
            { "assets": { "m": { "kind": "mesh", "model": "{{model}}", "mesh": "{{mesh}}"{{extra}} } },
              "objects": [ { "components": [ { "type": "MeshHolder", "sharedMesh": "#m" } ] } ] }
            """);
        // A fresh scene for each call, so Single finds just the object of this level even when a
        // test loads several models.
        var scene = new ToyPress.Engine.Core.Scene();
        LevelReader.ReadFile(level).Build(scene);
        return scene.EnumerateObjects().Single().GetComponent<MeshHolder>()!.SharedMesh!;
    }

    /// <summary>
    /// Assert.Throws accepts exactly LevelDataException, so another exception type fails the test.
    /// The temporary folder is cut from the message, which lets expected texts start with
    /// "toy.json: ".
    /// </summary>
    private string Refusal(string model, string mesh = "Thing", string extra = "")
    {
        var e = Assert.Throws<LevelDataException>(() => Asset(model, mesh, extra));
        return e.Message.Replace(Levels + Path.DirectorySeparatorChar, "");
    }

    /// <summary>
    /// The three index lists describe the same two triangles. The strip 1, 2, 0, 3 gives (1, 2, 0)
    /// and then (2, 3, 0): a strip turns its second triangle round, and without that turn one half
    /// of the quad would face -Z.
    /// </summary>
    [Theory]
    [InlineData(4, new ushort[] { 0, 1, 2, 0, 2, 3 })] // triangles
    [InlineData(5, new ushort[] { 1, 2, 0, 3 })]       // a strip
    [InlineData(6, new ushort[] { 0, 1, 2, 3 })]       // a fan
    public void Strips_and_fans_become_triangles_whose_front_faces_the_same_way(int mode, ushort[] indices)
    {
        Write("quad.gltf", Gltf(Quad, mode, indices));
        var mesh = Asset("models/quad.gltf");
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
        // X is mirrored into the engine's left-handed world; the quad still faces +Z, so its computed normals do.
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Vertices[1]);
        foreach (var n in mesh.Normals) Assert.True(Vector3.Distance(n, Vector3.UnitZ) < 1e-5f, $"normal {n}");
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            // Checks the index order apart from the stored normals, since normals could be right
            // while a triangle is wound backwards.
            var face = Mesh.FaceNormal(mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            Assert.True(face.Z > 0, $"triangle {t / 3} faces {face}");
        }
    }

    [Fact]
    public void Colours_a_neighbouring_buffer_and_the_node_s_place_are_taken()
    {
        // Four floats a vertex, RGBA: vertex 1 is green and vertex 3 is white at half alpha, the
        // two that are checked below.
        var colors = new float[] { 1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 1, 1, 1, 0.5f };
        var text = Gltf(Quad, 4, new ushort[] { 0, 1, 2, 0, 2, 3 }, colors, node: """{ "mesh": 0, "translation": [2, 0, 5] }""");
        // The same buffer as a file beside the model.
        var uri = text.Split("\"uri\": \"")[1].Split('"')[0];
        // Decodes the base64 after the comma of the data URI, so quad.bin holds the very bytes
        // that were embedded and the offsets in the text still fit.
        File.WriteAllBytes(Path.Combine(Levels, "models", "quad.bin"), Convert.FromBase64String(uri.Split(',')[1]));
        Write("quad.gltf", text.Replace(uri, "quad.bin"));
        var mesh = Asset("models/quad.gltf", extra: ", \"nodeTransform\": true");
        // Vertex 1 at (1, 0, 0) moves by (2, 0, 5) to (3, 0, 5), and mirroring X then gives (-3,
        // 0, 5).
        Assert.Equal(new Vector3(-3, 0, 5), mesh.Vertices[1]);
        Assert.Equal(new ToyPress.Engine.Maths.ColorRgba(0, 1, 0, 1), mesh.Colors[1]);
        Assert.Equal(new ToyPress.Engine.Maths.ColorRgba(1, 1, 1, 0.5f), mesh.Colors[3]);
        // Without nodeTransform the node's translation is ignored; had it been applied, vertex 0
        // would be at (-2, 0, 5).
        Assert.Equal(new Vector3(0, 0, 0), Asset("models/quad.gltf").Vertices[0]);
    }

    [Fact]
    public void The_shipped_tool_models_read_with_their_parts()
    {
        var shipped = LevelCatalog.FindFolder()!;
        // The whole folder is copied because a .gltf can keep its buffer in a file beside it, as
        // waffle-stamp.gltf has waffle-stamp.bin.
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "models")))
            File.Copy(f, Path.Combine(Levels, "models", Path.GetFileName(f)));
        foreach (var (model, mesh) in new[] { ("models/jug.glb", "Pot"), ("models/jug.glb", "Spout"), ("models/jug.glb", "Handle"), ("models/waffle-stamp.gltf", "WaffleHead") })
        {
            var m = Asset(model, mesh);
            Assert.True(m.TriangleCount > 20, $"{mesh}: {m.TriangleCount} triangles");
            Assert.True(m.HasNormals);
            // Each part stays within the simple mesh it replaced.
            Assert.InRange(m.Bounds.Size.X, 0.1f, 1.0f);
            Assert.InRange(m.Bounds.Size.Y, 0.2f, 1.0f);
        }
    }

    /// <summary>
    /// Columns are the file under models/, the mesh name, extra JSON for the asset, and the start
    /// of the message. The key in the message tells where the trouble lies: "model" for the path or
    /// the file as a whole, "mesh" for what is inside it. The test writes neither outside.glb nor
    /// quad.obj, so those two must be refused for their path and extension, not for a failed open.
    /// </summary>
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        { "lines.gltf", "Thing", "", "toy.json: assets.m.mesh: \"models/lines.gltf\": mesh \"Thing\" primitive 0 draws LINES: only triangles make a mesh, not points or lines" },
        { "points.gltf", "Thing", "", "toy.json: assets.m.mesh: \"models/points.gltf\": mesh \"Thing\" primitive 0 draws POINTS: only triangles make a mesh, not points or lines" },
        { "quad.gltf", "Other", "", "toy.json: assets.m.mesh: \"models/quad.gltf\": no mesh named \"Other\" (the file has \"Thing\")" },
        { "torn.glb", "Thing", "", "toy.json: assets.m.model: \"models/torn.glb\": not a glTF 2.0 file that can be read: " },
        { "../../outside.glb", "Thing", "", "toy.json: assets.m.model: \"models/../../outside.glb\" leads out of levels/; a model is a path inside it" },
        { "quad.obj", "Thing", "", "toy.json: assets.m.model: \"models/quad.obj\": a model file is a .gltf or a .glb file" },
        { "far.gltf", "Thing", "", "toy.json: assets.m.mesh: \"models/far.gltf\": mesh \"Thing\" primitive 0: vertex 1 is not a position within ±10000" },
        { "escape.gltf", "Thing", "", "toy.json: assets.m.model: \"models/escape.gltf\": \"../../secret.bin\" leads out of the level's folder" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_bad_model_is_one_line_naming_the_file_and_what_is_wrong(string file, string mesh, string extra, string expected)
    {
        Write("quad.gltf", Gltf(Quad, 4, new ushort[] { 0, 1, 2, 0, 2, 3 }));
        Write("lines.gltf", Gltf(Quad, 1, new ushort[] { 0, 1, 2, 3 }));
        Write("points.gltf", Gltf(Quad, 0));
        // One triangle without indices; vertex 1 has X at 1,000,000, far beyond the limit of
        // 10000.
        Write("far.gltf", Gltf(new float[] { 0, 0, 0, 1e6f, 0, 0, 0, 1, 0 }));
        Write("escape.gltf", Gltf(Quad, bufferFile: "../../secret.bin"));
        // The target of escape.gltf exists and has the 48 bytes its buffer declares, so neither a
        // missing file nor a wrong size can cause the refusal.
        File.WriteAllBytes(Path.Combine(root, "secret.bin"), new byte[48]);
        File.WriteAllBytes(Path.Combine(Levels, "models", "torn.glb"), Encoding.ASCII.GetBytes("glTF\u0002\0\0\0\u00ff\0\0\0JSON"));
        var message = Refusal("models/" + file, mesh, extra);
        // Only the start is compared, because the torn.glb row leaves the reader's own reason
        // open.
        Assert.StartsWith(expected, message);
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void A_model_with_more_vertices_than_a_mesh_may_have_is_refused_before_its_arrays_are_read()
    {
        // The accessor claims more vertices than its buffer holds; the count alone refuses it.
        var text = Gltf(Quad).Replace("\"count\": 4", "\"count\": 300000");
        // At 12 bytes a position, 300000 vertices would need 3.6 MB, and the buffer holds 48
        // bytes.
        Write("huge.gltf", text);
        Assert.StartsWith("toy.json: assets.m.", Refusal("models/huge.gltf"));
    }

    [Theory]
    [InlineData("jug.glb")]
    [InlineData("waffle-stamp.gltf")]
    [InlineData("waffle-stamp.bin")]
    public void Damaged_model_files_are_refused_in_one_line_or_read(string damaged)
    {
        var shipped = Path.Combine(LevelCatalog.FindFolder()!, "models");
        var bytes = File.ReadAllBytes(Path.Combine(shipped, damaged));
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(25);
        for (int m = 0; m < 60; m++)
        {
            // Restores the shipped files before each round, so damage does not pile up from one
            // round to the next.
            foreach (var f in Directory.GetFiles(shipped)) File.Copy(f, Path.Combine(Levels, "models", Path.GetFileName(f)), overwrite: true);
            var copy = (byte[])bytes.Clone();
            // Flipped bytes, a torn end, or a run of one byte (a length or an offset gone huge).
            switch (m % 3)
            {
                case 0:
                    // From one flip in the first round to ten in the last of this kind (m = 57).
                    // The XOR value is never zero, so a single flip does change its byte.
                    for (int k = 0; k < 1 + m / 6; k++) copy[random.Next(copy.Length)] ^= (byte)random.Next(1, 256);
                    break;
                case 1:
                    // The new length runs from 0 to one less than the old, so an empty file is
                    // possible and at least one byte is lost.
                    copy = copy[..random.Next(copy.Length)];
                    break;
                default:
                    int at = random.Next(copy.Length);
                    // Fills eight bytes, or fewer when the start is close to the end of the file.
                    copy.AsSpan(at, Math.Min(8, copy.Length - at)).Fill((byte)random.Next(256));
                    break;
            }
            File.WriteAllBytes(Path.Combine(Levels, "models", damaged), copy);
            // The .bin cannot be named as a model, so its damage is reached through the .gltf that
            // uses it.
            var model = damaged == "jug.glb" ? "models/jug.glb" : "models/waffle-stamp.gltf";
            var mesh = damaged == "jug.glb" ? "Handle" : "WaffleHead";
            try
            {
                // Damage may miss everything that matters, so a successful load passes too. An
                // exception other than LevelDataException escapes the catch and fails the test.
                Asset(model, mesh);
            }
            catch (LevelDataException e)
            {
                Assert.DoesNotContain('\n', e.Message);
                Assert.StartsWith(Path.Combine(Levels, "toy.json") + ": assets.m.", e.Message);
            }
        }
    }

    [Fact]
    public void Interleaved_vertices_byte_indices_and_given_normals_are_read_as_exporters_write_them()
    {
        // One buffer view, 24 bytes a vertex (position, then normal), and byte indices: a common export layout.
        var data = new List<byte>();
        // The normal (0.6, 0, 0.8) has length 1 and leans away from the triangle's own Z
        // direction, so normals computed from the face would not pass for the file's.
        var vertices = new[] { (0f, 0f, 0f), (1f, 0f, 0f), (0f, 1f, 0f) };
        foreach (var (x, y, z) in vertices)
            foreach (var f in new[] { x, y, z, 0.6f, 0, 0.8f }) data.AddRange(BitConverter.GetBytes(f));
        // Indices start at byte 72, after three vertices of 24 bytes. The fourth byte pads the
        // buffer to 76 and stays outside the index view, which is 3 bytes long.
        data.AddRange(new byte[] { 0, 1, 2, 0 });
        var text = $$"""
            { "asset": { "version": "2.0", "generator": "an exporter" },
              "scene": 0, "scenes": [ { "nodes": [0] } ], "nodes": [ { "name": "Piece", "mesh": 0, "rotation": [0, 0, 0, 1] } ],
              "meshes": [ { "name": "Thing", "primitives": [ { "attributes": { "POSITION": 0, "NORMAL": 1 }, "indices": 2 } ] } ],
              "buffers": [ { "byteLength": {{data.Count}}, "uri": "data:application/octet-stream;base64,{{Convert.ToBase64String(data.ToArray())}}" } ],
              "bufferViews": [ { "buffer": 0, "byteOffset": 0, "byteLength": 72, "byteStride": 24, "target": 34962 },
                               { "buffer": 0, "byteOffset": 72, "byteLength": 3, "target": 34963 } ],
              "accessors": [
                { "bufferView": 0, "byteOffset": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
                { "bufferView": 0, "byteOffset": 12, "componentType": 5126, "count": 3, "type": "VEC3" },
                { "bufferView": 1, "componentType": 5121, "count": 3, "type": "SCALAR" } ] }
            """;
        Write("exported.gltf", text);
        var mesh = Asset("models/exported.gltf");
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Vertices[1]);
        // The file's normal, mirrored as the positions are: its X turns, its Z stays.
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, new Vector3(-0.6f, 0, 0.8f)) < 1e-5f, $"normal {n}"));
    }
}
