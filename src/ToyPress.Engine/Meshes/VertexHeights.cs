using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace ToyPress.Engine.Meshes;

/// <summary>
/// World heights of mesh vertices, measured in place: only the height is needed, one dot product
/// per vertex with the matrix's height column, eight vertices at a time where the processor can.
/// The heights are computed in the same order of operations on every path, so counts do not depend on it.
/// </summary>
public static class VertexHeights
{
    /// <summary>
    /// Over the vertices whose world height is above <paramref name="cutOff"/>: how many there are, and
    /// the sum of their height minus <paramref name="offset"/>, clamped to 0..1.
    /// </summary>
    public static (int Count, float Total) SumAbove(ReadOnlySpan<Vector3> vertices, in Matrix4x4 toWorld, float cutOff, float offset)
    {
        float a = toWorld.M12, b = toWorld.M22, c = toWorld.M32, d = toWorld.M42;
        int count = 0;
        float total = 0f;
        int i = 0;
        if (Avx2.IsSupported && vertices.Length >= 8)
        {
            ref float start = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(vertices));
            var column = new Column(a, b, c, d);
            var limit = Vector256.Create(cutOff);
            var shift = Vector256.Create(offset);
            var one = Vector256<float>.One;
            var sums = Vector256<float>.Zero;
            var counts = Vector256<int>.Zero;
            for (; i + 8 <= vertices.Length; i += 8)
            {
                var y = Heights(ref start, 3 * i, column);
                var above = Avx.CompareGreaterThan(y, limit);
                counts -= above.AsInt32();
                var term = Avx.Min(Avx.Max(y - shift, Vector256<float>.Zero), one);
                sums += term & above;
            }
            count = Vector256.Sum(counts);
            total = Vector256.Sum(sums);
        }
        for (; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float y = v.X * a + v.Y * b + v.Z * c + d;
            if (y > cutOff)
            {
                count++;
                total += Math.Clamp(y - offset, 0f, 1f);
            }
        }
        return (count, total);
    }

    /// <summary>Over the vertices whose world height is above <paramref name="cutOff"/>: how many, and how many of them are above <paramref name="height"/>.</summary>
    public static (int Checked, int Above) CountAbove(ReadOnlySpan<Vector3> vertices, in Matrix4x4 toWorld, float cutOff, float height)
    {
        float a = toWorld.M12, b = toWorld.M22, c = toWorld.M32, d = toWorld.M42;
        int checkedCount = 0;
        int above = 0;
        int i = 0;
        if (Avx2.IsSupported && vertices.Length >= 8)
        {
            ref float start = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(vertices));
            var column = new Column(a, b, c, d);
            var limit = Vector256.Create(cutOff);
            var level = Vector256.Create(height);
            var checkedCounts = Vector256<int>.Zero;
            var aboveCounts = Vector256<int>.Zero;
            for (; i + 8 <= vertices.Length; i += 8)
            {
                var y = Heights(ref start, 3 * i, column);
                var inRange = Avx.CompareGreaterThan(y, limit);
                checkedCounts -= inRange.AsInt32();
                aboveCounts -= (Avx.CompareGreaterThan(y, level) & inRange).AsInt32();
            }
            checkedCount = Vector256.Sum(checkedCounts);
            above = Vector256.Sum(aboveCounts);
        }
        for (; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float y = v.X * a + v.Y * b + v.Z * c + d;
            if (y > cutOff)
            {
                checkedCount++;
                if (y > height) above++;
            }
        }
        return (checkedCount, above);
    }

    private readonly struct Column(float a, float b, float c, float d)
    {
        public readonly Vector256<float> A = Vector256.Create(a), B = Vector256.Create(b), C = Vector256.Create(c), D = Vector256.Create(d);
    }

    // World heights of the eight vertices (24 floats in three vectors) starting at float index `at`,
    // in the lane order 0, 3, 6, 1, 4, 7, 2, 5: the order does not matter to sums and counts.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Heights(ref float start, int at, in Column m)
    {
        var v0 = Vector256.LoadUnsafe(ref start, (nuint)at);
        var v1 = Vector256.LoadUnsafe(ref start, (nuint)(at + 8));
        var v2 = Vector256.LoadUnsafe(ref start, (nuint)(at + 16));
        // Blend bits pick the second vector in lanes 1, 4, 7 (0b10010010), 2, 5 (0b00100100) or 0, 3, 6 (0b01001001).
        var x = Avx.Blend(Avx.Blend(v0, v1, 0b10010010), v2, 0b00100100);
        var y = Avx.Blend(Avx.Blend(v0, v2, 0b01001001), v1, 0b00100100);
        var z = Avx.Blend(Avx.Blend(v0, v1, 0b01001001), v2, 0b10010010);
        // x holds vertices 0, 3, 6, 1, 4, 7, 2, 5; y and z hold the same vertices one and two lanes further on.
        y = Avx2.PermuteVar8x32(y, Vector256.Create(1, 2, 3, 4, 5, 6, 7, 0));
        z = Avx2.PermuteVar8x32(z, Vector256.Create(2, 3, 4, 5, 6, 7, 0, 1));
        // Same operations, same order as the scalar loop: x·a + y·b + z·c + d.
        return ((x * m.A + y * m.B) + z * m.C) + m.D;
    }
}
