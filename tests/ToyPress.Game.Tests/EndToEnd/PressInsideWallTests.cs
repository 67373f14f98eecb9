using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.Pressing;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The soap's stamp and the cupcakes' piping cap are never drawn through a cup's wall: not while pressing with a
/// finger poking at them (the squash of a touch, the shake of a refused tap), and not as they glide home from
/// carrying height, over the cups, to their places low on the table.
/// </summary>
public sealed class PressInsideWallTests : ProgramRunTests
{
    // Both toys' cups: bowls 0.95 in radius with walls 0.15 thick, their rims at 1.3.
    private const float Inner = 0.8f, Outer = 0.97f, Rim = 1.3f;

    public PressInsideWallTests() : base("toypress-wall-")
    {
    }

    private sealed class Idle : IPointerSource
    {
        public (bool Down, Vector2 Position) Read(int frame) => (false, Vector2.Zero);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void A_press_tool_is_never_drawn_through_a_cups_wall(int level, bool tapsWhilePressing)
    {
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", level.ToString(), "--data-dir", DataDir]),
            interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        var hand = new Hand(new Idle());
        Pointer.Source = hand;
        var cups = new List<Vector3>();
        DragObject stamp = null!;
        int checkedFrames = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                session.Frame(HeadlessRunner.FrameTime);
                if (stamp is null) continue;
                AssertOutsideWalls(stamp, cups);
                checkedFrames++;
            }
        }
        Run(6);
        LevelController.Instance!.FinishedMode();
        Run(60);
        var press = Assert.Single(session.Scene.FindObjectsOfType<PressDragTapAction>());
        stamp = press.GetComponentInParent<DragObject>()!;
        cups.AddRange(session.Scene.FindObjectsOfType<FormDragTarget>().Select(t => t.Transform.Position));
        Assert.Equal(3, cups.Count);

        // Pressed in each cup while the finger pokes at the busy tool.
        foreach (var c in cups)
        {
            stamp.Transform.Position = new Vector3(c.X, 1.6f, c.Z);
            stamp.rigidbody.MovePosition(stamp.Transform.Position);
            Run(12);
            press.Tap(stamp);
            Assert.True(press.IsAnimationGoing, $"no stroke over the cup at {c}");
            var poke = new List<(bool, Vector2)>();
            if (tapsWhilePressing)
                for (int k = 0; k < 8; k++) poke.AddRange(Hand.Tap(() => Hand.VisibleMiddle(stamp.SceneObject), 4));
            else poke.AddRange(Hand.Drag(Hand.VisibleMiddle(stamp.SceneObject), () => Hand.VisibleMiddle(stamp.SceneObject), 2, holdFrames: 70));
            hand.Play(poke);
            Run(150);
            Assert.False(press.IsAnimationGoing);
        }

        // Carried from its place to behind the cups and let go there, where nothing takes it: it goes home, over them.
        var home = stamp.ReturnPoint!.Position;
        stamp.Transform.Position = home;
        stamp.rigidbody.MovePosition(home);
        Run(30);
        var camera = Camera.Main!;
        var behind = camera.WorldToScreenPoint(new Vector3(0, 1.6f, 2.3f));
        hand.Play(Hand.Drag(Hand.VisibleMiddle(stamp.SceneObject), () => new Vector2(behind.X, behind.Y), 40, holdFrames: 20));
        Run(60);
        Assert.True(Vector3.Distance(stamp.Transform.Position, home) > 1, "the drag never carried the tool off its place");
        Run(60);
        Assert.True(Vector3.Distance(stamp.Transform.Position, home) < 0.01f, $"let go behind the cups, the tool stayed at {stamp.Transform.Position}");
        Assert.True(checkedFrames > 500);
    }

    // Every vertex the tool draws below the cups' rims keeps out of their walls.
    private static void AssertOutsideWalls(DragObject tool, List<Vector3> cups)
    {
        foreach (var renderer in tool.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.GetComponent<MeshHolder>()?.DrawnMesh is not { } mesh) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            if (!renderer.DrawTransform.IsIdentity) world *= renderer.DrawTransform;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, world);
                if (p.Y >= Rim) continue;
                foreach (var c in cups)
                {
                    float off = new Vector2(p.X - c.X, p.Z - c.Z).Length();
                    Assert.False(off > Inner && off < Outer,
                        $"{renderer.SceneObject.Name} of {tool.Name} drawn at {p}, {off:0.000} from the middle of the cup at {c}: in its wall");
                }
            }
        }
    }
}
