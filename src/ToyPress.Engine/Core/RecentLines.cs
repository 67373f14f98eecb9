/*
 * Lines sit in a ring: line i, counted from the oldest, is in slot (start + i) modulo the array
 * length, and the indexer, Add and the resize in Capacity all rely on that mapping.
 */
using System.Collections;

namespace ToyPress.Engine.Core;

/// <summary>The last <see cref="Capacity"/> lines written, oldest first; adding to a full buffer drops the oldest in O(1).</summary>
public sealed class RecentLines : IReadOnlyList<string>
{
    private string[] buffer;
    private int start;
    private int count;

    public RecentLines(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        buffer = new string[capacity];
    }

    public int Capacity
    {
        get => buffer.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == buffer.Length) return;
            var kept = new string[value];
            int keep = Math.Min(count, value);
            for (int i = 0; i < keep; i++) kept[i] = this[count - keep + i];
            buffer = kept;
            start = 0;
            count = keep;
        }
    }

    public int Count => count;

    public string this[int index]
    {
        get
        {
            // A negative index cast to uint becomes huge, so one comparison rejects both ends.
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return buffer[(start + index) % buffer.Length];
        }
    }

    public void Add(string line)
    {
        if (count < buffer.Length)
        {
            buffer[(start + count) % buffer.Length] = line;
            count++;
            return;
        }
        // When full, the oldest line's slot is also the next to write; with capacity 3, start goes
        // 2 to 0.
        buffer[start] = line;
        start = (start + 1) % buffer.Length;
    }

    public void Clear()
    {
        // Drops the references, so the old strings can be collected.
        Array.Clear(buffer);
        start = 0;
        count = 0;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
