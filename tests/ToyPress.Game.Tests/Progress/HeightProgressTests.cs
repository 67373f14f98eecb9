/*
 * Checks the progress plane that measures the share of counted vertices above the done height,
 * along with the log lines it writes. Each test builds a ProgressScene with one holder of known
 * heights, triggers updates by hand or by running frames, and compares the progress or the whole
 * log.
 */
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Progress;

public sealed class HeightProgressTests
{
    // yCheckLimit 0, filledHeight 1: 0 is left out, 1 is counted but not done, only 1.5 is done.
    private static readonly float[] Heights = { 0f, 1f, 0.5f, 0.7f, 1.5f };

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.75f)]
    public void TheProgressIsTheShareOfDoneVerticesOrItsComplement(bool fillMode, float expected)
    {
        // Four vertices count and one of them is done, so fill mode gives 1 ÷ 4 and press mode 1 -
        // 1 ÷ 4.
        var s = new ProgressScene();
        var plane = s.HeightPlane(s.Holder("Surface", Heights)).Set("isFillMode", fillMode);

        plane.UpdateProgress();

        Assert.Equal(expected, plane.FillProgress);
    }

    [Fact]
    public void EveryUpdateLogsThreeLinesWithTheSubscribersBetweenTheSecondAndTheThird()
    {
        var s = new ProgressScene();
        // A threshold below 0.25 makes the allowed event fire as well, so its place in the log can
        // be checked.
        var plane = s.HeightPlane(s.Holder("Surface", Heights)).Set("minFillToFinish", 0.1f);
        plane.OnFillProgressChanged += (_, v) => DebugLog.Write("changed " + v);
        plane.OnAllowedToFinish += (_, v) => DebugLog.Write("allowed " + v);

        plane.UpdateProgress();
        plane.UpdateProgress();

        string[] one =
        {
            "Updating Progress",
            "Pure Progress 0.25 Done Count = 1 yCheckedCount = 4",
            "changed 0.25",
            "allowed 0.25",
            "Progress  = 0.25",
        };
        // The second update measures the same value and must still log and notify in full.
        // Comparing the whole log also requires that nothing was logged before the first update.
        Assert.Equal(one.Concat(one), DebugLog.Lines);
    }

    [Fact]
    public void AutomaticUpdatesLogEvenWhenNothingChanged()
    {
        var s = new ProgressScene();
        s.HeightPlane(s.Holder("Surface", Heights)).Set("isAutoUpdating", true);

        s.Frames(1 + 6 * 3); // three periods of 0.1 s after the first frame

        // Three updates of three lines each; the period of 0.1 s is 6 frames.
        Assert.Equal(9, DebugLog.Lines.Count);
        Assert.Equal(3, DebugLog.Lines.Count(l => l == "Progress  = 0.25"));
    }

    [Fact]
    public void TheLoggedProgressIsWhatTheSubscribersLeft()
    {
        var s = new ProgressScene();
        var plane = s.HeightPlane(s.Holder("Surface", Heights));
        plane.OnFillProgressChanged += (_, v) =>
        {
            // The write raises the event again from inside the handler. The second pass sees 0.5
            // and stops, so the nesting ends after one level.
            if (v < 0.5f) plane.FillProgress = 0.5f;
        };

        plane.UpdateProgress();

        Assert.Equal("Progress  = 0.5", DebugLog.Lines[^1]);
        // The nested write logs its own line before the outer update logs, and both read the value
        // as it stands by then.
        Assert.Equal("Progress  = 0.5", DebugLog.Lines[^2]);
    }

    [Fact]
    public void PartsIsANewListHoldingThePlanesHolder()
    {
        var s = new ProgressScene();
        var holder = s.Holder("Surface", Heights);
        var plane = s.HeightPlane(holder);

        var first = plane.Parts;
        var second = plane.Parts;

        // A new list on each read means that a caller who edits it does not change the plane.
        Assert.NotSame(first, second);
        Assert.Equal(new[] { holder }, first);
        Assert.Equal(new[] { holder }, second);
        Assert.Same(holder, plane.PlaneMeshFilter);
    }
}
