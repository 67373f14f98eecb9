namespace Mechanics.Drag;

/// <summary>What makes a draggable object run its tap actions.</summary>
public enum ControlType
{
    /// <summary>A short press; a release after a drag leaves the object where it is.</summary>
    DragAndTap = 0,

    /// <summary>Releasing it while its instrument is above a target; otherwise it goes back.</summary>
    DragAndRelease = 1,

    /// <summary>Holding it still for the wait time; an earlier release sends it back.</summary>
    DragAndWait = 2,
}
