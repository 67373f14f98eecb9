using System.Globalization;
using ToyPress.Engine.Core;
using ToyPress.Engine.Rendering;

namespace Mechanics.Pressing;

/// <summary>Counts pressed pieces by the shared material of their renderer, in the order materials are first met.</summary>
public static class MaterialCounts
{
    public static List<MaterialCountData> Generate<T>(List<T> pieces) where T : Component
    {
        var counts = new List<MaterialCountData>();
        foreach (var piece in pieces)
        {
            var renderer = piece.GetComponent<MeshRenderer>();
            if (renderer is null) continue;
            DebugLog.Write("Found Material ");
            var shared = renderer.SharedMaterial;
            MaterialCountData? known = null;
            for (int i = 0; i < counts.Count && known is null; i++)
                if (ReferenceEquals(counts[i].material, shared)) known = counts[i];
            if (known is not null)
            {
                known.particlesCount++;
                DebugLog.Write("Particle count ++");
            }
            else
            {
                counts.Add(new MaterialCountData { material = shared, particlesCount = 1 });
                DebugLog.Write("Particle count data Add");
            }
        }
        foreach (var c in counts) DebugLog.Write(c.particlesCount.ToString(CultureInfo.InvariantCulture));
        return counts;
    }
}
