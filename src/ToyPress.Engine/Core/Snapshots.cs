namespace ToyPress.Engine.Core;

/// <summary>
/// Lists to copy a collection into before walking it while callbacks may change it (activation, removal):
/// taken and given back, so walking a hierarchy makes no new array each time. One stack per thread, as
/// scenes of tests run side by side.
/// </summary>
internal static class Snapshots<T>
{
    [ThreadStatic] private static Stack<List<T>>? free;

    public static List<T> Take(IReadOnlyList<T> source)
    {
        // Made roomy: lists go round the stack in any order, and one that grows is garbage in its own right.
        var list = free is { Count: > 0 } ? free.Pop() : new List<T>(64);
        for (int i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    public static void Give(List<T> list)
    {
        list.Clear();
        (free ??= new Stack<List<T>>()).Push(list);
    }
}
