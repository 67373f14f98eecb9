namespace Mechanics.Drag;

/// <summary>Which horizontal plane an object is dragged over.</summary>
public enum DragPlane
{
    Fill = 0,
    Press = 1,
}
