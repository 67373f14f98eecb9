namespace ToyPress.Engine.Meshes;

/// <summary>A run of the triangle index list drawn as one part (one material slot).</summary>
public readonly record struct SubMeshRange(int IndexStart, int IndexCount);
