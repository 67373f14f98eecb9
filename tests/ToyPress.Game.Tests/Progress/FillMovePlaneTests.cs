using System.Numerics;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Progress;

public sealed class FillMovePlaneTests
{
    [Theory]
    // yCheckLimit 0.2: a vertex exactly there is left out, one a step above is counted.
    [InlineData(0.2f, 0.6f)]
    [InlineData(0.20000002f, 0.40000001f)]
    public void AVertexExactlyAtTheCutOffIsNotCounted(float low, float expected)
    {
        var s = new ProgressScene();
        var plane = s.FillMovePlane(s.Holder("Part", low, 0.6f)).Set("yCheckLimit", 0.2f);

        Assert.Equal(expected, plane.GetPureProgress(), 6);
    }

    [Theory]
    // height, initialY, filledHeight, term: y − initialY ÷ filledHeight, clamped to 0..1
    [InlineData(0.7f, 0f, 3f, 0.7f)] // with initialY 0 the term is the height itself
    [InlineData(0.7f, 1f, 4f, 0.45f)] // (y − initialY) ÷ filledHeight would give a negative, clamped to 0
    [InlineData(0.1f, 1f, 2f, 0f)] // below the offset: clamped up to 0
    [InlineData(1.9f, 1f, 2f, 1f)] // above offset + 1: clamped down to 1
    public void TheHeightTermTakesOnlyInitialYThroughFilledHeight(float height, float initialY, float filledHeight, float term)
    {
        var s = new ProgressScene();
        var plane = s.FillMovePlane(s.Holder("Part", height))
            .Set("initialY", initialY).Set("filledHeight", filledHeight);

        Assert.Equal(term, plane.GetPureProgress(), 6);
    }

    [Theory]
    [InlineData(3, 10)]
    [InlineData(40, 1)]
    public void PartsWeighEquallyWhateverTheirVertexCounts(int highCount, int lowCount)
    {
        var s = new ProgressScene();
        // initialY ÷ filledHeight = 0.5 is taken off each height: the high part gives 1 per vertex,
        // the lower one gives 0 (a (y − initialY) ÷ filledHeight reading would give 0.5 and 0 instead).
        var high = s.Holder("High", Enumerable.Repeat(2f, highCount).ToArray());
        var low = s.Holder("Low", Enumerable.Repeat(0.5f, lowCount).ToArray());
        var plane = s.FillMovePlane(high, low).Set("initialY", 1f).Set("filledHeight", 2f);

        Assert.Equal(0.5f, plane.GetPureProgress());
    }

    [Fact]
    public void HeightsAreMeasuredInWorldSpaceThroughThePartsTransforms()
    {
        var s = new ProgressScene();
        var part = s.Holder("Part", 0f, 0.1f, 0.2f);
        var parent = s.Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(5, 0.25f, -3);
        part.Transform.SetParent(parent.Transform, keepWorld: false);
        part.Transform.LocalScale = new Vector3(1, 2, 1);
        var plane = s.FillMovePlane(part).Set("yCheckLimit", 0.3f);

        // World heights 0.25, 0.45, 0.65: the first is at or below the cut-off.
        Assert.Equal(0.55f, plane.GetPureProgress(), 6);
    }

    [Theory]
    // measure, fill progress, press progress at the default limits
    [InlineData(0.5f, 0.54995f, 1f)]
    [InlineData(0.65f, 0.77498f, 0.5f)]
    [InlineData(0.1f, -0.05011f, 2.33333f)]
    [InlineData(0.9f, 1.15002f, -0.33333f)]
    public void TheMeasureMapsToUnclampedFillAndPressProgress(float height, float fill, float press)
    {
        var s = new ProgressScene();
        var plane = s.FillMovePlane(s.Holder("Part", height, height));

        Assert.Equal(fill, plane.GetFillProgress(), 4);
        Assert.Equal(press, plane.GetPressProgress(), 4);
        plane.UpdateProgress();
        Assert.Equal(fill, plane.FillProgress, 4);
        plane.IsFillMode = false;
        plane.UpdateProgress();
        Assert.Equal(press, plane.FillProgress, 4);
    }

    [Fact]
    public void ThePressStartIsRecordedOnceEvenWhenNegative()
    {
        var s = new ProgressScene();
        var part = s.Holder("Part", 0.9f);
        var plane = s.FillMovePlane(part).Set("isFillMode", false).Set("minPressToFinish", 1f);

        plane.UpdateProgress();
        Assert.Equal(-0.33333f, plane.FillProgress, 4);
        Assert.Equal(0f, plane.DisplayProgress);

        ProgressScene.SetHeight(part, 0, 0.5f);
        plane.UpdateProgress();
        Assert.Equal(1f, plane.DisplayProgress, 5);
    }

    [Fact]
    public void PartsIsThePlanesOwnListAndPlaneMeshFilterIsNotSupported()
    {
        var s = new ProgressScene();
        var plane = s.FillMovePlane(s.Holder("Part", 1f));

        Assert.Same(plane.Parts, plane.Parts);
        Assert.Throws<NotImplementedException>(() => plane.PlaneMeshFilter);
    }

    [Fact]
    public void ThePartsOwnMeshIsMeasuredNotTheSharedOne()
    {
        var s = new ProgressScene();
        var part = s.Holder("Part", 0.2f);
        var plane = s.FillMovePlane(part);
        ProgressScene.SetHeight(part, 0, 0.8f);

        Assert.Equal(0.2f, part.SharedMesh!.Vertices[0].Y);
        Assert.Equal(0.8f, plane.GetPureProgress());
    }

    [Fact]
    public void AutomaticUpdatesStartAPeriodAfterTheFirstFrame()
    {
        var s = new ProgressScene();
        var plane = s.FillMovePlane(s.Holder("Part", 0.8f)).Set("isAutoUpdating", true).Set("autoUpdateFrequency", 0.5f);
        int updates = 0;
        plane.OnFillProgressChanged += (_, _) => updates++;

        s.Frames(30); // first frame + 29/60 s
        Assert.Equal(0, updates);
        s.Frames(1);
        Assert.Equal(1, updates);
        s.Frames(60);
        Assert.Equal(3, updates);
        Assert.Equal(1f, plane.FillProgress, 5);
    }
}
