/*
 * Checks that RecentLines drops its oldest lines once full and reads back oldest first, also after
 * its capacity changes.
 */
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tests.Core;

public class RecentLinesTests
{
    [Theory]
    [InlineData(3, 2, "0 1")]
    [InlineData(3, 3, "0 1 2")]
    [InlineData(3, 7, "4 5 6")]
    [InlineData(1, 4, "3")]
    public void A_full_buffer_keeps_the_latest_lines_oldest_first(int capacity, int written, string kept)
    {
        var lines = new RecentLines(capacity);
        for (int i = 0; i < written; i++) lines.Add(i.ToString());
        Assert.Equal(kept.Split(' '), lines);
        Assert.Equal(kept.Split(' ')[^1], lines[lines.Count - 1]);
    }

    [Fact]
    public void Shrinking_keeps_the_newest_lines_and_growing_keeps_them_all()
    {
        var lines = new RecentLines(4);
        for (int i = 0; i < 6; i++) lines.Add(i.ToString());
        // Six lines in four places leave 2, 3, 4 and 5, so halving the capacity must drop 2 and 3.
        lines.Capacity = 2;
        Assert.Equal(new[] { "4", "5" }, lines);
        lines.Capacity = 5;
        lines.Add("6");
        Assert.Equal(new[] { "4", "5", "6" }, lines);
        lines.Clear();
        Assert.Empty(lines);
    }
}
