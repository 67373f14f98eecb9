using Mechanics.Pressing;

namespace ToyPress.Game.Tests.Pressing;

/// <summary>Which moved vertices of a mesh went down alone, so a stamp's sliver would show as a spike.</summary>
public sealed class LoneVerticesTests
{
    // A 3×3 grid of vertices (0..8, row by row) in two triangles a cell, and vertex 9 that no triangle uses.
    private static readonly int[] Grid =
    [
        0, 1, 3, 1, 4, 3, 1, 2, 4, 2, 5, 4,
        3, 4, 6, 4, 7, 6, 4, 5, 7, 5, 8, 7,
    ];

    [Theory]
    [InlineData(new[] { 4 }, new[] { 4 })]
    [InlineData(new[] { 4, 5 }, new int[0])]
    [InlineData(new[] { 0, 8 }, new[] { 0, 8 })]
    [InlineData(new[] { 0, 1, 4 }, new int[0])]
    [InlineData(new[] { 9 }, new int[0])]
    public void OnlyVerticesMovedWithoutAnyNeighbourAreLone(int[] movedOnes, int[] lone)
    {
        var moved = new bool[10];
        foreach (int i in movedOnes) moved[i] = true;
        var found = new List<int>();
        byte[] scratch = [];

        LoneVertices.Find(Grid, moved, found, ref scratch);

        Assert.Equal(lone, found);
    }
}
