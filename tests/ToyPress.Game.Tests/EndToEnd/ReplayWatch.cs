using Game;
using Mechanics.FragmentedMaterial;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using UI.GamePlay;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// Plays a replay file headless through the program's own session (the build order's level, the recorded seed,
/// the data folder) and writes down, frame by frame, what a player would have seen of the first level's flow.
/// </summary>
public sealed class ReplayWatch
{
    private LevelController? watched;

    public int StartLevel { get; private set; } = -1;

    public int FinalLevel { get; private set; } = -1;

    /// <summary>The plane allowed finishing while still filling (the fill threshold was passed).</summary>
    public bool FillThresholdPassed { get; private set; }

    /// <summary>The plane allowed finishing after the switch to pressing.</summary>
    public bool PressThresholdPassed { get; private set; }

    public int PressStageStarts { get; private set; }

    public int Completions { get; private set; }

    /// <summary>Frame of the first frame the end panel was up, or -1.</summary>
    public int EndPanelFrame { get; private set; } = -1;

    /// <summary>Frame in which another level replaced the first one, or -1.</summary>
    public int NextLevelFrame { get; private set; } = -1;

    /// <summary>Highest slider value seen while filling and while pressing.</summary>
    public float FillSliderPeak { get; private set; }

    public float PressSliderPeak { get; private set; }

    public static ReplayWatch Play(string replayFile, string dataDir)
    {
        var options = OptionParser.Parse(["--headless", "--replay", replayFile, "--data-dir", dataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        var watch = new ReplayWatch();
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        int frames = session.Replay!.LastFrame + HeadlessRunner.ReplayTailFrames;
        for (int frame = 1; frame <= frames; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            watch.Look(session, frame);
        }
        watch.FinalLevel = session.Levels.Loader.ActiveBuildIndex;
        return watch;
    }

    private void Look(GameSession session, int frame)
    {
        var controller = LevelController.Instance;
        if (controller is null) return;
        if (watched is null)
        {
            watched = controller;
            StartLevel = session.Levels.Loader.ActiveBuildIndex;
            var plane = controller.VertexMovePlane;
            plane.OnAllowedToFinish += (_, _) =>
            {
                if (plane.IsFillMode) FillThresholdPassed = true;
                else PressThresholdPassed = true;
            };
            controller.OnPressStageStart += (_, _) => PressStageStarts++;
            controller.OnLevelCompleted += (_, _) => Completions++;
        }
        if (!ReferenceEquals(controller, watched))
        {
            if (NextLevelFrame < 0) NextLevelFrame = frame;
            return;
        }

        if (EndPanelFrame < 0 && session.Scene.FindObjectOfType<FinishedPanel>() is { } panel && panel.SceneObject.ActiveInHierarchy)
            EndPanelFrame = frame;
        if (session.Scene.FindObjectOfType<ProgressSlider>() is { } slider && slider.SceneObject.ActiveInHierarchy)
        {
            float value = slider.SceneObject.GetComponent<ToyPress.Engine.UI.Slider>()!.Value;
            if (controller.VertexMovePlane.IsFillMode) FillSliderPeak = MathF.Max(FillSliderPeak, value);
            else PressSliderPeak = MathF.Max(PressSliderPeak, value);
        }
    }
}
