using ModelRoot = SharpGLTF.Schema2.ModelRoot;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Mesh assets from model files: { "kind": "mesh", "model": "models/jug.glb", "mesh": "Jug" }, with
/// "nodeTransform": true to place the mesh as the file's first node using it does. Each file is read once a level.
/// </summary>
internal sealed partial class LevelCompiler
{
    /// <summary>Distinct model files one level may read.</summary>
    public const int MaxModelFiles = 64;

    private readonly Dictionary<string, ModelRoot> models = new(StringComparer.Ordinal);

    private Mesh ModelMesh(AssetKeys k, string name)
    {
        var written = k.Required<string>("model");
        var meshName = k.Required<string>("mesh");
        bool nodeTransform = k.Get("nodeTransform", false);
        var at = k.Path + ".model";
        var full = ResolveInside(written, at, "a model");
        if (!models.TryGetValue(full, out var model))
        {
            if (models.Count >= MaxModelFiles) throw Fail(at, $"more than {MaxModelFiles} model files in one level");
            var read = new List<string>();
            try
            {
                model = ModelFile.Load(full, includeRoot!, read);
            }
            catch (ModelFileException e)
            {
                throw Fail(at, $"\"{written}\": {e.Message}");
            }
            models[full] = model;
            sources.Add(full);
            sources.AddRange(read);
        }
        Mesh mesh;
        try
        {
            mesh = ModelFile.ReadMesh(model, meshName, nodeTransform, MaxMeshVertices);
        }
        catch (ModelFileException e)
        {
            throw Fail(k.Path + ".mesh", $"\"{written}\": {e.Message}");
        }
        CountMeshVertices(mesh.VertexCount, k.Path + ".mesh");
        mesh.Name = name;
        return mesh;
    }
}
