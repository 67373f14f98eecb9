/*
 * Sorts grains by depth and checks that the result holds each grain once and runs from near to
 * far, allowing for the error of a bucket sort. Grain i carries i in its centre's x, which leads
 * from a sorted grain back to its depth.
 */
using System.Numerics;
using ToyPress.Desktop.Rendering;

namespace ToyPress.Desktop.Tests;

public sealed class GrainDepthSortTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(9, false)]
    [InlineData(5000, false)]
    [InlineData(20_000, false)] // more grains than buckets
    [InlineData(300, true)] // all at one depth
    public void GrainsComeOutNearToFarWithinABucketAndNoneIsLost(int count, bool oneDepth)
    {
        var rng = new Random(3);
        var grains = new GrainInstance[count];
        var depths = new float[count];
        for (int i = 0; i < count; i++)
        {
            depths[i] = oneDepth ? 4f : rng.NextSingle() * 20 - 2;
            // The centre's x tells which grain it is.
            grains[i] = new GrainInstance(new Vector3(i, 0, 0), 0.1f, Vector3.One);
        }
        var sorted = new GrainInstance[count];

        new GrainDepthSort().Sort(grains, depths, sorted);

        Assert.Equal(Enumerable.Range(0, count), sorted.Select(g => (int)g.Centre.X).Order());
        // One bucket's width: neighbours may be out of order by that much, with 1% more for
        // rounding. With all grains at one depth it is 0, and equal depths still pass.
        float spread = (depths.Max() - depths.Min()) / Math.Min(count, GrainDepthSort.MaxBuckets);
        for (int k = 1; k < count; k++)
        {
            float before = depths[(int)sorted[k - 1].Centre.X], here = depths[(int)sorted[k].Centre.X];
            Assert.True(here >= before - spread * 1.01f, $"grain {k} at depth {here} after one at {before}");
        }
    }
}
