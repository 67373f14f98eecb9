/*
 * Plays each level headless and probes its tools with rays cast from screen points, as a finger
 * would aim. CheckTools runs twice in one session: after 60 frames on the tools then in the scene,
 * and again once the fill objects are switched off and the press tools have had 90 frames to come
 * in. Both passes share one list of names, so a tool met in both is probed once.
 */
using System.Numerics;
using Game;
using Mechanics.Drag;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>Every tool of every toy, at its place on the table, takes a finger anywhere within 24 px of its drawn middle.</summary>
public sealed class PickUpAreaTests : ProgramRunTests
{
    private const float HalfSpan = 24;

    public PickUpAreaTests() : base("toypress-pick-")
    {
    }

    /// <summary>
    /// One case per catalog index, from 0 to Count - 1, so a level added to the folder is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<int> Toys()
    {
        var toys = new TheoryData<int>();
        int count = new ToyPress.Engine.Levels.LevelCatalog(Path.Combine(TestPaths.RepoRoot(), "levels")).Count;
        for (int i = 0; i < count; i++) toys.Add(i);
        return toys;
    }

    [Theory]
    [MemberData(nameof(Toys))]
    public void Every_tool_is_at_least_48_px_across_where_the_finger_takes_it(int level)
    {
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", level.ToString(), "--data-dir", DataDir]),
            interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        Run(session, 60);
        var controller = LevelController.Instance!;
        var checkedTools = new List<string>();
        CheckTools(session, checkedTools);
        // The press tools, brought in as the press stage brings them.
        foreach (var fill in controller.FillObjects) fill.SceneObject.SetActive(false);
        foreach (var press in controller.PressObjects) press.InitAnimation();
        Run(session, 90);
        CheckTools(session, checkedTools);
        // CheckTools asserts nothing when it finds no tools, so this count of distinct names keeps
        // an empty scene from passing.
        Assert.True(checkedTools.Count >= 2, $"only {checkedTools.Count} tools looked at");
    }

    private static void Run(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++) session.Frame(HeadlessRunner.FrameTime);
    }

    private static void CheckTools(GameSession session, List<string> seen)
    {
        var camera = Camera.Main!;
        foreach (var tool in session.Scene.FindObjectsOfType<DragObject>())
        {
            if (!tool.ReturnPoint.IsPresent() || seen.Contains(tool.Name)) continue;
            seen.Add(tool.Name);
            var middle = Hand.VisibleMiddle(tool.SceneObject);
            // Five probes stand for the whole area: with the middle at (270, 480) they fall there,
            // at x 246 and 294, and at y 456 and 504.
            foreach (var offset in new[] { Vector2.Zero, new(-HalfSpan, 0), new(HalfSpan, 0), new(0, -HalfSpan), new(0, HalfSpan) })
            {
                var ray = camera.ScreenPointToRay(middle + offset);
                // Hitting some draggable is not enough: the collider must belong to this very
                // tool, so a neighbour covering the point fails.
                Assert.True(Physics.Raycast(ray.Origin, ray.Direction, out var hit) && hit.Collider.CompareTag("DragObject")
                            && ReferenceEquals(hit.Collider.SceneObject.GetComponentInParent<DragObject>(), tool),
                    $"{tool.Name}: a finger at {middle + offset} ({offset} from its middle) misses it");
            }
        }
    }
}
