/*
 * Starts each toy's level and checks, in reference pixels, that the finish caption's rectangle
 * overlaps no tool that has a resting place, nor any visible button or label. Tools are checked
 * twice: once after the level settles, and again after the test has forced the change to the
 * pressing stage. Tool meshes are projected to the screen and mapped back through UiLayout, so
 * that both sides of the comparison share one coordinate space.
 */
using System.Numerics;
using Game;
using Mechanics.Drag;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>The finish button's words, where they show, cover no tool at its place on the table, in either stage.</summary>
public sealed class FinishCaptionPlaceTests : ProgramRunTests
{
    public FinishCaptionPlaceTests() : base("toypress-caption-")
    {
    }

    [Theory]
    [MemberData(nameof(PickUpAreaTests.Toys), MemberType = typeof(PickUpAreaTests))]
    public void The_finish_caption_is_clear_of_every_resting_tool(int level)
    {
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", level.ToString(), "--data-dir", DataDir]),
            interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        Run(session, 60);
        // Inactive objects are included because the caption may still be hidden; its rectangle is
        // compared all the same. Single also fails if the name is missing or used twice.
        var caption = session.Scene.FindObjectsOfType<UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == "Finish Label");
        var controller = LevelController.Instance!;
        int looked = CheckTools(session, caption.DrawnRect);
        CheckControls(session, caption);
        // Reaches the second stage without playing the first: the fill objects are switched off
        // and the press objects' entry is started by hand, then given 90 frames to finish.
        foreach (var fill in controller.FillObjects) fill.SceneObject.SetActive(false);
        foreach (var press in controller.PressObjects) press.InitAnimation();
        Run(session, 90);
        looked += CheckTools(session, caption.DrawnRect);
        // Guards against a hollow pass, since CheckTools asserts nothing when it finds no tools.
        Assert.True(looked >= 2, $"only {looked} tools looked at");
    }

    private static void Run(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++) session.Frame(HeadlessRunner.FrameTime);
    }

    private static int CheckTools(GameSession session, RectF caption)
    {
        int looked = 0;
        foreach (var tool in session.Scene.FindObjectsOfType<DragObject>())
        {
            // A tool without a return point has no place on the table to keep clear.
            if (!tool.ReturnPoint.IsPresent()) continue;
            looked++;
            var drawn = DrawnBounds(tool.SceneObject);
            // Strict comparisons, so rectangles that only share an edge do not overlap: a right
            // side at 100 clears a left side at 100.
            bool overlap = drawn.Left < caption.Right && caption.Left < drawn.Right && drawn.Top < caption.Bottom && caption.Top < drawn.Bottom;
            Assert.False(overlap, $"{tool.Name}, drawn over {drawn}, is under the finish caption at {caption}");
        }
        return looked;
    }

    // The screen's own controls (a picker, its words) showing while the caption may show.
    private static void CheckControls(GameSession session, UiRect caption)
    {
        var at = caption.DrawnRect;
        foreach (var rect in session.Scene.FindObjectsOfType<UiRect>())
        {
            if (ReferenceEquals(rect, caption) || !rect.SceneObject.ActiveInHierarchy) continue;
            // Only rectangles with a button or words count; a bare container may span the caption
            // without drawing over it.
            if (rect.GetComponent<Button>() is null && rect.GetComponent<Label>() is null) continue;
            var drawn = rect.DrawnRect;
            bool overlap = drawn.Left < at.Right && at.Left < drawn.Right && drawn.Top < at.Bottom && at.Top < drawn.Bottom;
            Assert.False(overlap, $"{rect.SceneObject.Name}, drawn over {drawn}, is under the finish caption at {at}");
        }
    }

    // The tool's meshes' bounds as seen, in the UI's reference pixels (the screen is mapped there by a scale and a shift).
    private static RectF DrawnBounds(SceneObject o)
    {
        var (low, high) = Hand.VisibleBounds(o);
        var min = UiLayout.ScreenToReference(low);
        var max = UiLayout.ScreenToReference(high);
        // The mapping is a positive scale and a shift, so low stays below high and the size cannot
        // turn negative.
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
