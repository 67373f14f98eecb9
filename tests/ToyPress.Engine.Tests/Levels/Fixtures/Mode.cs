/*
 * Levels write these by member name; Idle, being zero, is the default.
 */
namespace Fixtures;

public enum Mode
{
    Idle,
    DragAndTap,
}
