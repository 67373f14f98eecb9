/*
 * Checks when a progress plane raises its changed and allowed events and how it turns progress
 * into the displayed share. Plane builds either kind of plane over the same four vertices, and
 * Recorder subscribes to both events and keeps them in the order they arrive. Thresholds and modes
 * are set before the first update, because DisplayProgress depends on the mode and, in press mode,
 * on a start value recorded by the first press update. Updates come from direct calls or from
 * frames run on the ProgressScene.
 */
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Progress;

public sealed class ProgressNotificationTests
{
    private static (ProgressScene, VertexProgress) Plane(string kind)
    {
        var s = new ProgressScene();
        // Four counted vertices, one of them done: the height plane measures 0.25.
        var holder = s.Holder("Surface", 0.5f, 0.5f, 0.5f, 2f);
        VertexProgress plane = kind == "height" ? s.HeightPlane(holder) : s.FillMovePlane(holder);
        return (s, plane);
    }

    /// <summary>
    /// Handlers run in the order they subscribe, so a recorder made before a test adds its own
    /// handler notes an event before that handler can react to it. The sender is checked on each
    /// call.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<(string Event, float Value)> Calls = new();

        public Recorder(VertexProgress plane)
        {
            plane.OnFillProgressChanged += (sender, v) =>
            {
                Assert.Same(plane, sender);
                Calls.Add(("changed", v));
            };
            plane.OnAllowedToFinish += (sender, v) =>
            {
                Assert.Same(plane, sender);
                Calls.Add(("allowed", v));
            };
        }

        public int Count(string e) => Calls.Count(c => c.Event == e);
    }

    [Theory]
    [InlineData(0.25f, 0)] // equal to the threshold: not yet
    [InlineData(0.2499f, 1)]
    [InlineData(0.3f, 0)]
    public void AllowedToFinishOnlyStrictlyAboveTheThreshold(float threshold, int expected)
    {
        var (_, plane) = Plane("height");
        plane.Set("minFillToFinish", threshold);
        var rec = new Recorder(plane);

        plane.UpdateProgress();

        Assert.Equal(0.25f, plane.FillProgress);
        Assert.Equal(expected, rec.Count("allowed"));
        // The changed event comes first, even when the allowed event follows in the same update.
        Assert.Equal(("changed", 0.25f), rec.Calls[0]);
        if (expected > 0) Assert.Equal(("allowed", 0.25f), rec.Calls[1]);
    }

    [Fact]
    public void ThreeAutomaticUpdatesAboveTheThresholdRaiseThreeTimesWithTheCurrentProgress()
    {
        var (s, plane) = Plane("height");
        plane.Set("minFillToFinish", 0.1f).Set("isAutoUpdating", true).Set("autoUpdateFrequency", 0.1f);
        var rec = new Recorder(plane);
        var holder = plane.PlaneMeshFilter!;

        s.Frames(6); // first frame plus 5/60 s: the first update is not due yet
        Assert.Empty(rec.Calls);

        var seen = new List<float>();
        plane.OnAllowedToFinish += (_, v) => seen.Add(v);
        for (int update = 0; update < 3; update++)
        {
            // Raise one more vertex above the done height before each update.
            ProgressScene.SetHeight(holder, update, 3f);
            int before = seen.Count;
            // Stops at the frame in which the update arrives, so the next vertex is raised before
            // the following update. The cap of 20 frames, over three periods of 6, makes a missing
            // update fail the test instead of hanging it.
            for (int i = 0; i < 20 && seen.Count == before; i++) s.Frames(1);
        }

        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, seen);
        Assert.Equal(3, rec.Count("allowed"));
        Assert.Equal(3, rec.Count("changed"));
    }

    [Theory]
    [InlineData("height")]
    [InlineData("fillMove")]
    public void TheSameProgressTwiceRaisesTheChangedEventTwice(string kind)
    {
        var (_, plane) = Plane(kind);
        var rec = new Recorder(plane);

        plane.UpdateProgress();
        plane.UpdateProgress();

        Assert.Equal(2, rec.Count("changed"));
        Assert.Equal(rec.Calls.First(c => c.Event == "changed"), rec.Calls.Last(c => c.Event == "changed"));
    }

    [Fact]
    public void TheAllowedTestUsesTheProgressAsTheSubscribersLeftIt()
    {
        var (_, plane) = Plane("fillMove");
        // The plane's own measure comes to about 0.74, far below 10, so an allowed event can only
        // come from the 20 written by the handler.
        plane.Set("minFillToFinish", 10f);
        var rec = new Recorder(plane);
        bool rewritten = false;
        plane.OnFillProgressChanged += (_, _) =>
        {
            if (rewritten) return;
            // Must be set before the write: the write raises the event at once, and the handler
            // would otherwise call itself without end.
            rewritten = true;
            plane.FillProgress = 20f;
        };

        plane.UpdateProgress();

        Assert.Equal(20f, plane.FillProgress);
        // The nested write raised once with 20; the outer write then found 20 stored and raised again.
        Assert.Equal(new[] { 20f, 20f }, rec.Calls.Where(c => c.Event == "allowed").Select(c => c.Value));
    }

    [Theory]
    [InlineData("height")]
    [InlineData("fillMove")]
    public void TheFirstPressModeUpdateMakesTheDisplayedProgressZero(string kind)
    {
        var (_, plane) = Plane(kind);
        plane.Set("minPressToFinish", 1f);
        plane.UpdateProgress();
        Assert.NotEqual(0f, plane.DisplayProgress);

        // Switching the mode records nothing yet; the update that follows stores its own result as
        // the press start, so the display begins at 0.
        plane.IsFillMode = false;
        plane.UpdateProgress();
        Assert.Equal(0f, plane.DisplayProgress);

        // The press start stays recorded: pressing the high vertex down to the others brings
        // the press progress to 1, the threshold, so the display reaches 1.
        ProgressScene.SetHeight(plane.Parts[0], 3, 0.5f);
        // The height plane loses its one done vertex and goes from 0.75 to 1. The fill-move
        // average drops from 0.625 to 0.5, which the default limits map to a press progress of 1.
        plane.UpdateProgress();
        Assert.Equal(1f, plane.FillProgress, 5);
        Assert.Equal(1f, plane.DisplayProgress, 5);
    }

    [Theory]
    // The height plane measures 0.25; the fill-move plane averages 0.5, 0.5, 0.5 and 1 (clamped) to
    // 0.625, which the default limits map to (0.625 − 0.1334) ÷ 0.6666.
    [InlineData("height", 0.25f / 0.4f)]
    [InlineData("fillMove", (0.625f - 0.1334f) / (0.8f - 0.1334f) / 0.4f)]
    public void InFillModeTheDisplayedProgressIsTheShareOfTheThreshold(string kind, float expected)
    {
        var (_, plane) = Plane(kind);
        plane.Set("minFillToFinish", 0.4f);
        Assert.Equal(0f, plane.DisplayProgress);

        plane.UpdateProgress();

        // The height plane shows 0.25 ÷ 0.4 = 0.625. The fill-move plane shows about 0.74 ÷ 0.4 =
        // 1.84, so the display is not capped at 1.
        Assert.Equal(expected, plane.DisplayProgress, 5);
    }

    [Fact]
    public void APlaneStartedInPressModeDisplaysAgainstAPressStartOfZero()
    {
        var (_, plane) = Plane("height");
        plane.Set("isFillMode", false).Set("minPressToFinish", 0.5f);

        Assert.Equal(0f, plane.DisplayProgress);
        // Written directly, without an update, so no press start is recorded and the display is
        // 0.25 ÷ 0.5.
        plane.FillProgress = 0.25f;
        Assert.Equal(0.5f, plane.DisplayProgress);
    }

    /// <summary>
    /// Either a cleared flag or a period of 0 is enough to switch automatic updates off. The 60
    /// frames would hold several periods of 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0f)]
    public void WithoutAutomaticUpdatesOnlyOutsideCallsChangeTheProgress(bool isAutoUpdating, float frequency)
    {
        var (s, plane) = Plane("fillMove");
        plane.Set("isAutoUpdating", isAutoUpdating).Set("autoUpdateFrequency", frequency);
        var rec = new Recorder(plane);

        s.Frames(60);
        Assert.Empty(rec.Calls);

        plane.UpdateProgress();
        Assert.Equal(1, rec.Count("changed"));
    }

    [Fact]
    public void ClearingTheAutoUpdateFlagStopsAfterTheNextUpdate()
    {
        var (s, plane) = Plane("fillMove");
        plane.Set("isAutoUpdating", true).Set("autoUpdateFrequency", 0.1f);
        var rec = new Recorder(plane);
        // The first frame plus 7/60 s passes the period of 0.1 s once.
        s.Frames(8);
        Assert.Equal(1, rec.Count("changed"));

        plane.Set("isAutoUpdating", false);
        s.Frames(60);
        // The wait already under way still ends in one update; the flag stops the updates after
        // that one, so a full second adds just one.
        Assert.Equal(2, rec.Count("changed"));
    }
}
