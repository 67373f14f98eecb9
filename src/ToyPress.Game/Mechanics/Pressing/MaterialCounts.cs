using System.Globalization;
using ToyPress.Engine.Core;
using ToyPress.Engine.Rendering;

namespace Mechanics.Pressing;

/// <summary>Counts pressed pieces by the shared material of their renderer, in the order materials are first met.</summary>
public static class MaterialCounts
{
    [ThreadStatic] private static Stack<MaterialCountData>? spare;

    private static Stack<MaterialCountData> Spare => spare ??= new Stack<MaterialCountData>();

    /// <summary>Makes entries ahead for presses that meet up to this many materials.</summary>
    public static void Reserve(int materials)
    {
        while (Spare.Count < materials) Spare.Push(new MaterialCountData());
    }

    public static List<MaterialCountData> Generate<T>(List<T> pieces) where T : Component
    {
        var counts = new List<MaterialCountData>();
        Generate(pieces, counts);
        return counts;
    }

    /// <summary>
    /// As <see cref="Generate{T}(List{T})"/>, into a list the caller keeps: its entries are used again (set anew),
    /// so a press makes no new ones once it has met as many materials before.
    /// </summary>
    public static void Generate<T>(List<T> pieces, List<MaterialCountData> counts) where T : Component
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(counts);
        int used = 0;
        foreach (var piece in pieces)
        {
            var renderer = piece.GetComponent<MeshRenderer>();
            if (renderer is null) continue;
            DebugLog.Write("Found Material ");
            var shared = renderer.SharedMaterial;
            MaterialCountData? known = null;
            for (int i = 0; i < used && known is null; i++)
                if (ReferenceEquals(counts[i].material, shared)) known = counts[i];
            if (known is not null)
            {
                known.particlesCount++;
                DebugLog.Write("Particle count ++");
            }
            else
            {
                if (used == counts.Count) counts.Add(Spare.TryPop(out var kept) ? kept : new MaterialCountData());
                var entry = counts[used++];
                entry.material = shared;
                entry.particlesCount = 1;
                DebugLog.Write("Particle count data Add");
            }
        }
        // Entries left from an earlier press with more materials wait for a later one, out of the list.
        for (int i = counts.Count - 1; i >= used; i--)
        {
            Spare.Push(counts[i]);
            counts.RemoveAt(i);
        }
        foreach (var c in counts) DebugLog.Write(c.particlesCount.ToString(CultureInfo.InvariantCulture));
    }
}
