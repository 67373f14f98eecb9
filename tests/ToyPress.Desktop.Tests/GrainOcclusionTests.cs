using ToyPress.Desktop.Rendering;

namespace ToyPress.Desktop.Tests;

public sealed class GrainOcclusionTests
{
    // A big grain at depth 5 in the middle of a 200 × 200 viewport, then the grain asked about.
    [Theory]
    [InlineData(100, 100, 6, 8, true)] // small, farther, behind the middle of the big one
    [InlineData(100, 100, 4, 8, false)] // in front of it
    [InlineData(100, 100, 5, 8, false)] // at its depth: the depth test lets either win
    [InlineData(100, 100, 6, 30, true)] // farther and wide, but inside what the big one surely covers
    [InlineData(100, 100, 6, 38, false)] // farther, but wider than what the big one surely covers
    [InlineData(135, 100, 6, 8, false)] // farther, sticking out at the big one's side
    [InlineData(160, 160, 6, 8, false)] // farther, beside it
    public void OnlyAGrainWhollyBehindANearerOneIsHidden(float x, float y, float depth, float half, bool hidden)
    {
        var occlusion = new GrainOcclusion();
        occlusion.Begin(200, 200);
        occlusion.Cover(new GrainSprite(100, 100, 42, 40, 5));

        Assert.Equal(hidden, occlusion.Hidden(new GrainSprite(x, y, half, half - 1, depth)));
    }

    [Fact]
    public void GrainsTogetherHideWhatNoneOfThemHidesAlone()
    {
        var occlusion = new GrainOcclusion();
        occlusion.Begin(200, 200);
        var behind = new GrainSprite(100, 100, 10, 9, 9);
        occlusion.Cover(new GrainSprite(92, 100, 17, 16, 5));
        Assert.False(occlusion.Hidden(behind));

        occlusion.Cover(new GrainSprite(108, 100, 17, 16, 5));
        occlusion.Cover(new GrainSprite(100, 92, 17, 16, 5));
        occlusion.Cover(new GrainSprite(100, 108, 17, 16, 5));
        occlusion.Cover(new GrainSprite(100, 100, 17, 16, 5));
        Assert.True(occlusion.Hidden(behind));

        occlusion.Begin(200, 200);
        Assert.False(occlusion.Hidden(behind));
    }
}
