/*
 * Steps a headless scene frame by frame to check how a ProgressSlider eases its Slider toward a
 * plane's displayed progress. Tests set vertex heights and call UpdateProgress; the slider's
 * routine then closes 1/120 of the remaining gap per step until it ends on the target.
 * RunUntilIdle steps frames until the scene has no routine left, so assertions after it see the
 * settled value and those before it see single steps. The first test takes its plane from the
 * LevelController instead of the fixture.
 */
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.UI;
using UI.GamePlay;

namespace ToyPress.Game.Tests.Progress;

public sealed class ProgressSliderTests
{
    private sealed class Fixture
    {
        public readonly ProgressScene S = new();
        public readonly MeshHolder Holder;
        public readonly VertexHeightProgress Plane;
        public readonly Slider Slider;

        public Fixture(bool setPlane = true)
        {
            // Four counted vertices, one done: fill progress 0.25, displayed 0.5 against a threshold of 0.5.
            Holder = S.Holder("Surface", 0.5f, 0.5f, 0.5f, 2f);
            Plane = S.HeightPlane(Holder);
            var ui = S.Scene.CreateObject("Progress");
            Slider = ui.AddComponent<Slider>();
            var progress = ui.AddComponent<ProgressSlider>();
            progress.Set("slider", Slider);
            if (setPlane) progress.Set("plane", Plane);
            // Automatic plane updates are off, so the slider is still at 0 when a test makes its
            // first write.
            S.Frames(1);
        }

        /// <summary>Runs frames until no routine is left; returns how many it took.</summary>
        public int RunUntilIdle(int limit = 5000)
        {
            for (int i = 0; i < limit; i++)
            {
                if (S.Scene.RunningRoutineCount == 0) return i;
                S.Frames(1);
            }
            // Throwing, instead of returning the limit, keeps a routine that never ends from
            // passing as a settled slider.
            throw new Xunit.Sdk.XunitException($"still {S.Scene.RunningRoutineCount} routines after {limit} frames");
        }
    }

    [Fact]
    public void WithoutAPlaneTheSliderFollowsTheLevelControllersPlane()
    {
        var s = new ProgressScene();
        var plane = s.HeightPlane(s.Holder("Surface", 0.5f, 0.5f, 0.5f, 2f)).Set("minFillToFinish", 0.5f);
        // Disposal destroys the controller, so its class-wide instance does not carry this plane
        // into the next test.
        using var level = new LevelPlane(s.Scene, plane);
        var ui = s.Scene.CreateObject("Progress");
        var slider = ui.AddComponent<Slider>();
        ui.AddComponent<ProgressSlider>().Set("slider", slider);
        s.Frames(1);

        plane.UpdateProgress();
        for (int i = 0; i < 2000 && s.Scene.RunningRoutineCount > 0; i++) s.Frames(1);

        Assert.Same(plane, level.Controller.VertexMovePlane);
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(0, s.Scene.RunningRoutineCount);
    }

    /// <summary>
    /// With one vertex of four done, 0.25 ÷ 0.2502 is about 0.9992 and must settle on AlmostFull;
    /// 0.25 ÷ 0.25 is exactly 1 and may show full.
    /// </summary>
    [Theory]
    [InlineData(0.2502f, ProgressSlider.AlmostFull)]
    [InlineData(0.25f, 1f)]
    public void AStageAHairShortOfItsThresholdNeverLooksFull(float threshold, float shown)
    {
        // A quarter of the vertices done: just short of the threshold, or on it.
        var f = new Fixture();
        f.Plane.Set("minFillToFinish", threshold);
        f.Plane.UpdateProgress();

        f.RunUntilIdle(20_000);

        Assert.Equal(shown, f.Slider.Value, 3);
    }

    [Fact]
    public void TheSliderEasesTowardTheDisplayedProgressAndStopsOnIt()
    {
        var f = new Fixture();
        f.Plane.UpdateProgress();
        Assert.Equal(0.5f, f.Plane.DisplayProgress);

        // The first step runs at once: 0.5 × (1/60 × 0.5) of the gap.
        Assert.Equal(0.5f / 120f, f.Slider.Value, 6);
        f.S.Frames(1);
        Assert.Equal(0.5f / 120f + (0.5f - 0.5f / 120f) / 120f, f.Slider.Value, 6);

        int frames = f.RunUntilIdle();

        Assert.Equal(0.5f, f.Slider.Value);
        // Easing alone only shrinks the gap, by 119/120 a frame: from 0.5 it is about 0.0033 after
        // 600 frames and 0.0003 after 900. The range therefore bounds how close the slider gets
        // before it is set exactly on the target.
        Assert.InRange(frames, 600, 900);
    }

    [Fact]
    public void OneRoutineFollowsEveryLaterWrite()
    {
        var f = new Fixture();
        // The ten writes span 60 frames, when roughly 0.3 of the 0.5 gap is still open, so a
        // routine started per write would show up in the count.
        for (int i = 0; i < 10; i++)
        {
            f.Plane.UpdateProgress();
            f.S.Frames(6);
        }
        Assert.Equal(1, f.S.Scene.RunningRoutineCount);

        // The target moves to 1 (two done vertices); the same routine goes on toward it.
        ProgressScene.SetHeight(f.Holder, 0, 3f);
        f.Plane.UpdateProgress();
        Assert.Equal(1, f.S.Scene.RunningRoutineCount);
        f.RunUntilIdle();

        Assert.Equal(1f, f.Slider.Value);
    }

    [Fact]
    public void AWriteThatLeavesTheTargetShownEndsAtOnce()
    {
        var f = new Fixture();
        f.Plane.UpdateProgress();
        f.RunUntilIdle();

        f.Plane.UpdateProgress();

        // No frame runs after the second write, so whatever it started must have ended inside the
        // call.
        Assert.Equal(0, f.S.Scene.RunningRoutineCount);
        Assert.Equal(0.5f, f.Slider.Value);
    }

    [Fact]
    public void AfterTheSwitchToPressModeTheSliderEasesDownFromWhereFillingLeftIt()
    {
        var f = new Fixture();
        f.Plane.UpdateProgress();
        f.RunUntilIdle();

        f.Plane.IsFillMode = false;
        f.Plane.UpdateProgress();
        Assert.Equal(0f, f.Plane.DisplayProgress);
        Assert.Equal(0.5f - 0.5f / 120f, f.Slider.Value, 6);
        f.RunUntilIdle();

        Assert.Equal(0f, f.Slider.Value);
    }

    [Fact]
    public void ATargetBeyondTheSlidersRangeEndsAtTheRangesEnd()
    {
        var f = new Fixture();
        ProgressScene.SetHeight(f.Holder, 0, 3f);
        ProgressScene.SetHeight(f.Holder, 1, 3f);
        f.Plane.UpdateProgress();
        // Three of four vertices are done: 0.75 ÷ 0.5 = 1.5. Aiming at a clamped 1 would make the
        // first step 1/120 instead of 1.5/120.
        Assert.Equal(1.5f, f.Plane.DisplayProgress);
        // The steps still aim at the plane's value; only the end test uses what the slider can show.
        Assert.Equal(1.5f / 120f, f.Slider.Value, 6);

        f.RunUntilIdle();

        Assert.Equal(1f, f.Slider.Value);
    }
}
