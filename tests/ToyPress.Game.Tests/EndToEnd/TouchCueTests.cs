using System.Numerics;
using Game;
using Mechanics.Drag;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// Every tool of every toy, in both stages, answers a finger in the frame it lands: the drag movement decides
/// only tapTime later what the press was, but the player sees the tool squash, lift and light up at once.
/// </summary>
public sealed class TouchCueTests : ProgramRunTests
{
    public TouchCueTests() : base("toypress-cue-")
    {
    }

    /// <summary>Pixels that a point of a tool must move on screen, or the glow it must reach, to count as seen.</summary>
    private const float SeenPixels = 2, SeenGlow = 0.3f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_tool_of_the_toy_answers_a_touch_in_the_frame_the_finger_lands(int level)
    {
        var mouse = new ScriptedPointer();
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", level.ToString(), "--data-dir", DataDir]),
            interactive: false);
        using var session = GameSession.Create(plan, mouse, recordFile: null);
        int frame = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++, frame++) session.Frame(HeadlessRunner.FrameTime);
        }
        Run(30);
        int touched = TouchEachTool(session, mouse, ref frame, Run);

        LevelController.Instance!.FinishedMode();
        Run(90);
        touched += TouchEachTool(session, mouse, ref frame, Run);
        Assert.True(touched >= 2, $"only {touched} tools touched");
    }

    private static int TouchEachTool(GameSession session, ScriptedPointer mouse, ref int frame, Action<int> run)
    {
        int count = 0;
        var tools = session.Scene.FindObjectsOfType<DragObject>().Where(t => t.Collider is BoxCollider).ToList();
        foreach (var tool in tools)
        {
            var camera = Camera.Main!;
            var box = (BoxCollider)tool.Collider!;
            var top = tool.Transform.TransformPoint(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0));
            var centre = camera.WorldToScreenPoint(tool.Transform.TransformPoint(box.Center));
            var renderers = tool.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.DrawnMaterial?.Color.A >= 1).ToList();
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.DrawTransform.IsIdentity && r.Glow == 0, $"{tool.Name} cued before the touch"));

            // The next frame read is frame + 1 (the script counts reads from 1).
            mouse.Down(frame + 1, centre.X, centre.Y);
            run(1);
            var before = camera.WorldToScreenPoint(top);
            var after = camera.WorldToScreenPoint(Vector3.Transform(top, renderers[0].DrawTransform));
            float moved = Vector2.Distance(new(before.X, before.Y), new(after.X, after.Y));
            Assert.True(moved >= SeenPixels || renderers[0].Glow >= SeenGlow,
                $"{tool.Name}: moved {moved:0.0} px, glow {renderers[0].Glow:0.00} in the touch's frame");

            // A short tap, then long enough for every cue and tap action to be over.
            mouse.Up(frame + 5, centre.X, centre.Y);
            run(150);
            Assert.All(renderers, r => Assert.True(r.DrawTransform.IsIdentity && r.Glow == 0, $"{tool.Name} still cued after settling"));
            count++;
        }
        return count;
    }
}
