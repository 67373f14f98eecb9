namespace ToyPress.Engine.Meshes;

/// <summary>
/// How many vertices a mesh may address. Indices are always stored as 32-bit integers; UInt16 only
/// caps the vertex count at 65 536 for hosts that upload 16-bit index buffers.
/// </summary>
public enum MeshIndexFormat
{
    UInt16,
    UInt32,
}
