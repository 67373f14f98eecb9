namespace VerticesOperations;

/// <summary>How one selected vertex moves and recolours.</summary>
public sealed class VertexMoveSettings
{
    /// <summary>Target height in the local coordinates of the vertex's mesh holder.</summary>
    public float targetValue;

    public float animationTime;

    /// <summary>Horizontal distance from the drop centre divided by the radius (may exceed 1 in square corners).</summary>
    public float distanceNormalized;

    /// <summary>Index of the vertex in its mesh.</summary>
    public int id;

    /// <summary>Seconds after the start delay before the vertex starts moving.</summary>
    public float delay;

    /// <summary>The vertex changes colour but keeps its height.</summary>
    public bool onlyColor;
}
