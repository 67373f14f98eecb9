namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Orders grains near to far by their depth, in buckets (a counting sort: two passes over the grains
/// whatever their number). Grains in one bucket keep the order they came in; for the depth test a
/// bucket's spread (the depth range over up to 4,096 buckets) is as good as exact.
/// </summary>
public sealed class GrainDepthSort
{
    public const int MaxBuckets = 4096;

    private readonly int[] starts = new int[MaxBuckets + 1];

    /// <summary>Writes <paramref name="grains"/> into <paramref name="sorted"/> by increasing depth.</summary>
    public void Sort(ReadOnlySpan<GrainInstance> grains, ReadOnlySpan<float> depths, Span<GrainInstance> sorted)
    {
        int n = grains.Length;
        if (depths.Length != n || sorted.Length < n) throw new ArgumentException("grains, depths and sorted differ in length");
        if (n == 0) return;
        float near = float.MaxValue, far = float.MinValue;
        foreach (float d in depths)
        {
            if (d < near) near = d;
            if (d > far) far = d;
        }
        int buckets = Math.Clamp(n, 1, MaxBuckets);
        // NaN depths (a grain at the eye) land in the first bucket.
        float scale = far > near ? (buckets - 1) / (far - near) : 0f;
        var counts = starts.AsSpan(0, buckets + 1);
        counts.Clear();
        for (int i = 0; i < n; i++) counts[Bucket(depths[i]) + 1]++;
        for (int b = 1; b <= buckets; b++) counts[b] += counts[b - 1];
        for (int i = 0; i < n; i++) sorted[counts[Bucket(depths[i])]++] = grains[i];

        int Bucket(float d) => Math.Clamp((int)((d - near) * scale), 0, buckets - 1);
    }
}
