namespace ToyPress.Engine.Levels;

/// <summary>
/// How much one level file can make: objects, components, list items, mesh vertices and texture pixels. With the
/// file size bound, the particle room of a scene and the spawn budget of templates, these keep a level's memory bounded.
/// </summary>
internal sealed partial class LevelCompiler
{
    public const int MaxObjects = 10_000;
    public const int MaxComponents = 20_000;
    public const int MaxListItems = 10_000;

    /// <summary>Vertices of one mesh asset (a 511 × 511 grid).</summary>
    public const int MaxMeshVertices = 262_144;

    /// <summary>Vertices of all mesh assets of a level together.</summary>
    public const int MaxLevelMeshVertices = 1_048_576;

    /// <summary>Side of a generated texture, in pixels.</summary>
    public const int MaxTextureSize = 1024;

    /// <summary>Pixels of all generated textures of a level together (sixteen of the largest).</summary>
    public const long MaxLevelTexturePixels = 16L * MaxTextureSize * MaxTextureSize;

    private int objectCount;
    private int componentCount;
    private long meshVertices;
    private long texturePixels;

    private void CheckCount(long count, long max, string what, string path)
    {
        if (count > max) throw Fail(path, $"{count} {what} are more than the {max} a level may have here");
    }

    private void CountObject(string path) => CheckCount(++objectCount, MaxObjects, "objects", path);

    private void CountComponent(string path) => CheckCount(++componentCount, MaxComponents, "components", path);

    /// <summary>A mesh asset's vertices, before it is built: refused alone or when the level's meshes get too many together.</summary>
    private void CountMeshVertices(long vertices, string path)
    {
        if (vertices > MaxMeshVertices) throw Fail(path, $"this mesh would have {vertices} vertices, more than the {MaxMeshVertices} a mesh may have");
        meshVertices += vertices;
        if (meshVertices > MaxLevelMeshVertices)
            throw Fail(path, $"the level's meshes would have {meshVertices} vertices together, more than the {MaxLevelMeshVertices} a level may have");
    }

    private void CountTexturePixels(long pixels, string path)
    {
        texturePixels += pixels;
        if (texturePixels > MaxLevelTexturePixels)
            throw Fail(path, $"the level's generated textures would have {texturePixels} pixels together, more than the {MaxLevelTexturePixels} a level may have");
    }
}
