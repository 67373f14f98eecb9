namespace VerticesOperations;

/// <summary>Shape of the area in which a vertex-move tap selects vertices.</summary>
public enum Form
{
    Circle = 0,
    Rectangle = 1,
}
