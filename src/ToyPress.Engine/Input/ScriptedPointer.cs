using System.Numerics;

namespace ToyPress.Engine.Input;

/// <summary>A pointer driven by a list of changes by frame: how tests and replays press, drag and release.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly SortedList<int, (bool Down, Vector2 Position)> changes = new();
    private (bool Down, Vector2 Position) state;
    private int nextIndex;

    /// <summary>From <paramref name="frame"/> on the pointer is as given.</summary>
    public ScriptedPointer At(int frame, bool down, Vector2 position)
    {
        changes[frame] = (down, position);
        return this;
    }

    public ScriptedPointer Down(int frame, float x, float y) => At(frame, true, new Vector2(x, y));

    public ScriptedPointer Up(int frame, float x, float y) => At(frame, false, new Vector2(x, y));

    public ScriptedPointer Move(int frame, float x, float y) => At(frame, true, new Vector2(x, y));

    public (bool Down, Vector2 Position) Read(int frame)
    {
        while (nextIndex < changes.Count && changes.Keys[nextIndex] <= frame)
        {
            state = changes.Values[nextIndex];
            nextIndex++;
        }
        return state;
    }
}
